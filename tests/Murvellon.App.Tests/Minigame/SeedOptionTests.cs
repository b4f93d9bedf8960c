using System.Numerics;

namespace Murvellon.App.Tests.Minigame
{
    [Collection(Murvellon.App.Tests.Shell.ShellCollection.Name)]
    public sealed class SeedOptionTests
    {
        [Theory]
        [InlineData("0", 0)]
        [InlineData("42", 42)]
        [InlineData("2147483647", int.MaxValue)]
        public void The_seed_is_a_whole_number(string value, int seed) =>
            Assert.Equal(seed, CommandLine.Parse(["--seed", value]).Seed);

        [Theory]
        [InlineData("-1")]
        [InlineData("2147483648")]
        [InlineData("seven")]
        [InlineData("1.5")]
        public void Anything_else_is_refused_naming_the_option(string value) =>
            Assert.Contains("--seed", Assert.Throws<FormatException>(() => CommandLine.Parse(["--seed", value])).Message, StringComparison.Ordinal);

        [Fact]
        public void Without_the_option_there_is_no_seed() => Assert.Null(CommandLine.Parse(["--lang", "en"]).Seed);

        [Fact]
        public void With_a_seed_every_game_starts_alike_also_after_play_again()
        {
            using var game = new GameHarness(seed: 1, everyGameSeed: 11, start: false);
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
