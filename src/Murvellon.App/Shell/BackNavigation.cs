using Murvellon.Engine.Scenes;

namespace Murvellon.Shell
{
    /// <summary>
    /// The back key (Escape or Backspace on a desktop, the engine's back key elsewhere) goes back one screen: the steps
    /// are asked in order and the first that can go back does. It never quits; when no step applies nothing happens.
    /// </summary>
    public sealed class BackNavigation : Component
    {
        private readonly List<Func<bool>> steps = new();

        /// <summary>Adds a step: it goes back and returns true when its screen is shown, else returns false.</summary>
        public void Add(Func<bool> step) => steps.Add(step);

        /// <summary>Adds a step that applies while <paramref name="shown"/> is true and then does <paramref name="back"/>.</summary>
        public void Add(Func<bool> shown, Action back) => steps.Add(() =>
        {
            if (!shown())
            {
                return false;
            }

            back();
            return true;
        });

        /// <summary>Goes back one screen; false when there was nothing to go back from.</summary>
        public bool GoBack()
        {
            foreach (var step in steps)
            {
                if (step())
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>Goes back one screen in the frame the back key is pressed.</summary>
        protected override void OnUpdate()
        {
            if (Host.Input.BackPressed)
            {
                GoBack();
            }
        }
    }
}
