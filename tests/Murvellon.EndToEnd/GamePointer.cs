using Murvellon.App.Scenes;

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// The mouse in the game's window, paced by the frames the game reports in its interface map rather than by fixed
    /// sleeps: every move, press and release is sent on its own and the next one waits until the game has read it in a
    /// frame (and, for presses and releases, until one more frame has run), so a slow frame cannot swallow a step or
    /// merge a press with its release.
    /// </summary>
    internal sealed class GamePointer
    {
        /// <summary>How far (in window pixels) the game's pointer may be from where it was sent and still count as arrived.</summary>
        private const float ArrivalTolerance = 1.5f;

        private static readonly TimeSpan StepPatience = TimeSpan.FromSeconds(15);

        /// <summary>How long a move may take to reach the game before it is sent again.</summary>
        private static readonly TimeSpan ResendAfter = TimeSpan.FromMilliseconds(500);

        /// <summary>How long a held button waits for a further frame; a game that draws only on change may not run one.</summary>
        private static readonly TimeSpan FramePatience = TimeSpan.FromSeconds(1);

        private readonly GameProcess game;
        private readonly XdoTool xdo;
        private readonly string window;

        public GamePointer(GameProcess game, XdoTool xdo, string window)
        {
            this.game = game;
            this.xdo = xdo;
            this.window = window;
        }

        /// <summary>
        /// Moves the pointer and waits until the game has seen it there. A single warp of the pointer is one motion
        /// event; when it lands while the game finishes a frame and the game then idles, nothing wakes it, so a move
        /// that has not arrived after a moment is sent again by way of a neighbouring pixel (a real mouse sends many).
        /// </summary>
        public void MoveTo(float x, float y)
        {
            xdo.MoveTo(window, x, y);
            var deadline = DateTime.UtcNow + StepPatience;
            while (!Wait.Until(() => game.ReadMap() is { } map && Near(map.PointerX, x) && Near(map.PointerY, y), ResendAfter, 10))
            {
                if (DateTime.UtcNow > deadline)
                {
                    AwaitMap(map => Near(map.PointerX, x) && Near(map.PointerY, y), $"the pointer at ({x:0}, {y:0})");
                }

                xdo.MoveTo(window, x + 2, y);
                xdo.MoveTo(window, x, y);
            }
        }

        /// <summary>Presses the button where the pointer is; returns once the game has seen it down for two frames.</summary>
        public void Press()
        {
            xdo.ButtonDown(window);
            var seen = AwaitMap(map => map.PointerDown, "the button down");
            AwaitFrameAfter(seen.Frame);
        }

        /// <summary>Releases the button; returns once the game has seen it up and run one more frame.</summary>
        public void Release()
        {
            xdo.ButtonUp(window);
            var seen = AwaitMap(map => !map.PointerDown, "the button up");
            AwaitFrameAfter(seen.Frame);
        }

        /// <summary>A click at a point: move there, press, release, each step seen by the game.</summary>
        public void Click(float x, float y)
        {
            MoveTo(x, y);
            Press();
            Release();
        }

        /// <summary>A click at the centre of an entry of the map.</summary>
        public void Click(UiMapEntry entry) => Click(entry.X + entry.Width / 2, entry.Y + entry.Height / 2);

        /// <summary>Presses at the start, moves in <paramref name="steps"/> steps (each seen by the game) and releases at the end.</summary>
        public void Drag(float fromX, float fromY, float toX, float toY, int steps = 16)
        {
            MoveTo(fromX, fromY);
            Press();
            for (var i = 1; i <= steps; i++)
            {
                var t = i / (float)steps;
                MoveTo(fromX + (toX - fromX) * t, fromY + (toY - fromY) * t);
            }

            // One more frame at the end point, so the drop lands where the last move put the dragged block.
            AwaitFrameAfter(game.ReadMap()?.Frame ?? 0);
            Release();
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

        private void AwaitFrameAfter(long frame) =>
            Wait.Until(() => game.ReadMap() is { } map && map.Frame > frame, FramePatience, 10);

        private static bool Near(float a, float b) => MathF.Abs(a - b) <= ArrivalTolerance;
    }
}
