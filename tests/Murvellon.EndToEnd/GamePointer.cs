using Murvellon.App.Scenes;

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// The mouse in the game's window, paced by the frames the game reports in its interface map rather than by fixed
    /// sleeps: every move, press and release is sent once and the next one waits until the game has read it in a
    /// frame; one that the game does not report in time fails the test.
    /// </summary>
    internal sealed class GamePointer
    {
        /// <summary>How far (in window pixels) the game's pointer may be from where it was sent and still count as arrived.</summary>
        private const float ArrivalTolerance = 1.5f;

        private static readonly TimeSpan StepPatience = TimeSpan.FromSeconds(20);

        private readonly GameProcess game;
        private readonly XdoTool xdo;
        private readonly string window;

        public GamePointer(GameProcess game, XdoTool xdo, string window)
        {
            this.game = game;
            this.xdo = xdo;
            this.window = window;
        }

        /// <summary>Moves the pointer and waits until the game has seen it there.</summary>
        public void MoveTo(float x, float y)
        {
            xdo.MoveTo(window, x, y);
            AwaitMap(map => Near(map.PointerX, x) && Near(map.PointerY, y), $"the pointer at ({x:0}, {y:0})");
        }

        /// <summary>
        /// Presses the button where the pointer is; returns once the game has seen it down and run one more frame (a
        /// held button keeps the game running frames), so the press has gone through the frame's events.
        /// </summary>
        public void Press()
        {
            xdo.ButtonDown(window);
            var seen = AwaitMap(map => map.PointerDown, "the button down");
            AwaitMap(map => map.Frame > seen.Frame, "a frame with the button held");
        }

        /// <summary>Releases the button; returns once the game has seen it up.</summary>
        public void Release()
        {
            xdo.ButtonUp(window);
            AwaitMap(map => !map.PointerDown, "the button up");
        }

        private UiMap AwaitMap(Func<UiMap, bool> condition, string what)
        {
            UiMap? last = null;
            var found = Wait.Until(
                () =>
                {
                    last = game.ReadMap() ?? last;
                    return last != null && condition(last);
                },
                StepPatience,
                10);
            if (!found)
            {
                var where = last == null ? "no map yet" : $"frame {last.Frame}, pointer ({last.PointerX:0}, {last.PointerY:0}) {(last.PointerDown ? "down" : "up")}";
                throw new TimeoutException($"The game did not report {what} within {StepPatience.TotalSeconds} s ({where}); see {game.LogPath}.");
            }

            return last!;
        }

        private static bool Near(float a, float b) => MathF.Abs(a - b) <= ArrivalTolerance;
    }
}
