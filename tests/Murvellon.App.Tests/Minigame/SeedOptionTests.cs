/*
 * Checks that a seed given for every game lays out the same opening in the first game and after
 * playing again.
 */
using System.Numerics;

namespace Murvellon.App.Tests.Minigame
{
    public sealed class SeedOptionTests
    {
        [Fact]
        public void With_a_seed_every_game_starts_alike_also_after_play_again()
        {
            using var game = new GameHarness(seed: 1, everyGameSeed: 11, start: false);
            // Taken before Start, so that play has not yet moved anything; the restarted game must
            // match it position by position.
            var first = Layout(game);
            game.Start();
            game.Game.RunFor(6.0);
            game.Parts.GameOver.PlayAgainButton();
            game.Game.Step();

            Assert.Equal(2, game.Builds.Count);
            Assert.Equal(first, Layout(game));
        }

        private static Vector2[] Layout(GameHarness game) =>
            game.Live("Carrot").Concat(game.Live("RightObstacle")).Concat(game.Live("LeftObstacle")).Concat(game.Live("Cloud"))
                .Select(o => o.Transform.Position).ToArray();
    }
}
