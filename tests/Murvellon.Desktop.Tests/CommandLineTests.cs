/*
 * Checks the two readings of the command line: StartingWay, which picks out the way of starting
 * without a full parse, and Parse, which fills in the options and refuses a bad seed with a
 * FormatException.
 */
namespace Murvellon.Desktop.Tests
{
    public sealed class CommandLineTests
    {
        /// <summary>
        /// A scene wins over an exercise when both are given, and "--scene" without a value counts
        /// as no way at all.
        /// </summary>
        [Theory]
        [InlineData(new string[0], null)]
        [InlineData(new[] { "--lang", "pl" }, null)]
        [InlineData(new[] { "--scene", "Main", "--lang", "en" }, "Main")]
        [InlineData(new[] { "--exercise", "a.xml" }, "exercise")]
        [InlineData(new[] { "--exercise", "a.xml", "--scene", "Game" }, "Game")]
        [InlineData(new[] { "--scene" }, null)]
        public void The_way_of_starting_is_told_before_the_command_line_is_read(string[] args, string? way) =>
            Assert.Equal(way, CommandLine.StartingWay(args));

        [Theory]
        [InlineData("0", 0)]
        [InlineData("42", 42)]
        [InlineData("2147483647", int.MaxValue)]
        public void The_seed_is_a_whole_number(string value, int seed) =>
            Assert.Equal(seed, CommandLine.Parse(["--seed", value]).Seed);

        /// <summary>
        /// 2147483648 is one more than int.MaxValue, so overflow is refused like text, a sign or a
        /// fraction.
        /// </summary>
        [Theory]
        [InlineData("-1")]
        [InlineData("2147483648")]
        [InlineData("seven")]
        [InlineData("1.5")]
        public void Anything_else_is_refused_naming_the_option(string value) =>
            Assert.Contains("--seed", Assert.Throws<FormatException>(() => CommandLine.Parse(["--seed", value])).Message, StringComparison.Ordinal);

        [Fact]
        public void Without_the_option_there_is_no_seed() => Assert.Null(CommandLine.Parse(["--lang", "en"]).Seed);
    }
}
