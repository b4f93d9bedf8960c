using Murvellon.App.Scenes;

namespace Murvellon.Testing.Play
{
    /// <summary>
    /// The game's screen as a test's hands and eyes reach it: the interface map of the frame the game ran last, and the
    /// pointer. Points are window pixels from the top left, as in the map. The headless scene tests run frames on a
    /// fixed clock; the real-window tests send real input to a game process and read the map it writes every frame.
    /// </summary>
    public interface IGameScreen
    {
        /// <summary>The map of the last frame the game ran.</summary>
        UiMap Map { get; }

        /// <summary>
        /// Returns the first map that <paramref name="condition"/> holds for, letting the game run meanwhile; fails with a
        /// <see cref="TimeoutException"/> naming <paramref name="what"/> when the game does not get there in time.
        /// </summary>
        UiMap WaitUntil(Func<UiMap, bool> condition, string what);

        /// <summary>Moves the pointer there and returns once the game has seen it there.</summary>
        void MoveTo(float x, float y);

        /// <summary>Presses the button where the pointer is and returns once the game has seen it held.</summary>
        void Press();

        /// <summary>Releases the button and returns once the game has seen it up.</summary>
        void Release();

        /// <summary>
        /// Moves there (seen by the game), then presses and releases the button together, as a quick tap does: both
        /// reach the game before it reads its input again. What the tap leads to is the caller's to wait for.
        /// </summary>
        void Tap(float x, float y);

        /// <summary>Where to look when something fails (the game's log).</summary>
        string Clue { get; }
    }
}
