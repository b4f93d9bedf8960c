using System.Numerics;
using Murvellon.App.Scenes;
using Murvellon.Engine.Backends.Headless;

namespace Murvellon.Testing.Play
{
    /// <summary>
    /// The screen of a headless game: every action runs the frames it needs on the game's fixed clock, the map is taken
    /// after each frame, and a wait runs frames until its condition holds or <see cref="Patience"/> seconds of game
    /// time have passed. Nothing here sleeps.
    /// </summary>
    public sealed class HeadlessScreen : IGameScreen
    {
        private readonly HeadlessGame game;
        private UiMap? map;

        public HeadlessScreen(HeadlessGame game) => this.game = game;

        /// <summary>How much game time a wait may take before it fails.</summary>
        public double Patience { get; init; } = 30;

        public UiMap Map => map ?? Step();

        public string Clue => "the headless game";

        public UiMap WaitUntil(Func<UiMap, bool> condition, string what)
        {
            var end = game.Host.Time.Time + Patience;
            var current = Map;
            while (!condition(current))
            {
                if (game.Host.Time.Time >= end)
                {
                    throw new TimeoutException($"The game did not show {what} within {Patience} s of game time.");
                }

                current = Step();
            }

            return current;
        }

        public void MoveTo(float x, float y)
        {
            game.Backend.MovePointer(ToScreen(x, y));
            Step();
        }

        public void Press()
        {
            game.Backend.PressPointer();
            Step();
        }

        public void Release()
        {
            game.Backend.ReleasePointer();
            Step();
        }

        public void Tap(float x, float y)
        {
            MoveTo(x, y);
            game.Backend.Tap();
            Step();
        }

        /// <summary>Runs one frame and takes its map; settled when the entries are the frame before's.</summary>
        private UiMap Step()
        {
            game.Step();
            var taken = UiMapWriter.Collect(game.Host);
            var settled = map != null && map.Entries.SequenceEqual(taken.Entries);
            map = taken with { Settled = settled };
            return map;
        }

        private Vector2 ToScreen(float x, float y) => new(x, game.Backend.ScreenHeight - y);
    }
}
