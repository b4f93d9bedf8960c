using Murvellon.App.Scenes;
using Murvellon.Testing.Play;

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// The real game's window as the child driver's screen: the map is the one the game wrote last, pointer moves,
    /// presses and releases go through <see cref="GamePointer"/> (each seen by the game before the next), a tap is a
    /// press and release sent together, and a wait polls the map until its condition holds (failing after
    /// <see cref="Patience"/>, with the game's log named).
    /// </summary>
    internal sealed class WindowScreen : IGameScreen
    {
        private readonly GameProcess game;
        private readonly XdoTool xdo;
        private readonly string window;
        private readonly GamePointer pointer;

        public WindowScreen(GameProcess game, XdoTool xdo, string window)
        {
            this.game = game;
            this.xdo = xdo;
            this.window = window;
            pointer = new GamePointer(game, xdo, window);
        }

        /// <summary>How long a wait may take on a loaded machine before it fails.</summary>
        public static TimeSpan Patience { get; } = TimeSpan.FromSeconds(40);

        public UiMap Map => WaitUntil(_ => true, "a first interface map");

        public string Clue => "the game's log " + game.LogPath;

        public UiMap WaitUntil(Func<UiMap, bool> condition, string what)
        {
            UiMap? last = null;
            if (Wait.Until(() => (last = game.ReadMap() ?? last) is { } map && condition(map), Patience, 20))
            {
                return last!;
            }

            var seen = last == null ? "no map yet" : $"frame {last.Frame}, {(last.Settled ? "still" : "moving")}, {last.Entries.Count} entries";
            throw new TimeoutException($"The game did not show {what} within {Patience.TotalSeconds} s ({seen}); see {Clue}.");
        }

        public void MoveTo(float x, float y) => pointer.MoveTo(x, y);

        public void Press() => pointer.Press();

        public void Release() => pointer.Release();

        public void Tap(float x, float y)
        {
            pointer.MoveTo(x, y);
            xdo.Tap();
        }

        /// <summary>Presses and releases a key (an X key name such as "Escape" or "ctrl+z") in the window.</summary>
        public void Key(string key) => xdo.KeyTap(window, key);

        /// <summary>Turns the wheel one step over the point the pointer is at: positive away from the user.</summary>
        public void Wheel(int direction) => xdo.WheelStep(direction);
    }
}
