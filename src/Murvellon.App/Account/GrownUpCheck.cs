using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.Account
{
    /// <summary>
    /// A check that a grown-up is at the controls: the button must be held down for <see cref="holdSeconds"/> without
    /// letting go (a child's tap or a short press does nothing). The fill shows how far the hold has come; letting go
    /// starts it again. Time is the engine's frame time.
    /// </summary>
    public sealed class GrownUpCheck : Component
    {
        /// <summary>How long the button must be held.</summary>
        public float holdSeconds = 3f;

        /// <summary>The button that is held; set by the builder.</summary>
        public Button? button;

        /// <summary>An image whose fill amount shows the share of the hold done; may be null.</summary>
        public Image? progress;

        private float held;

        /// <summary>Called once the button was held long enough.</summary>
        public UiEvent Passed { get; } = new();

        /// <summary>The share of the hold done, 0 to 1.</summary>
        public float Progress => holdSeconds <= 0f ? 1f : Math.Clamp(held / holdSeconds, 0f, 1f);

        /// <summary>Starts the hold from nothing.</summary>
        public void ResetHold()
        {
            held = 0f;
            Show();
        }

        /// <summary>Counts the time the button is held and raises <see cref="Passed"/> when it is enough.</summary>
        protected override void OnUpdate()
        {
            if (button == null || !button.IsPointerDown || !button.IsInteractable())
            {
                if (held > 0f)
                {
                    ResetHold();
                }

                return;
            }

            held += Host.Time.DeltaTime;
            Show();
            if (held >= holdSeconds)
            {
                held = 0f;
                Show();
                Passed.Invoke();
            }
        }

        private void Show()
        {
            if (progress != null)
            {
                progress.FillAmount = Progress;
            }
        }
    }
}
