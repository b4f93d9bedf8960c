/*
 * Checks that StartingWay lets a named scene win over an exercise even when it comes later, and
 * returns null when neither is given or --scene has no value.
 */
namespace Murvellon.App.Tests
{
    public sealed class CommandLineTests
    {
        [Theory]
        [InlineData(new string[0], null)]
        [InlineData(new[] { "--lang", "pl" }, null)]
        [InlineData(new[] { "--scene", "Main", "--lang", "en" }, "Main")]
        [InlineData(new[] { "--exercise", "a.xml" }, "exercise")]
        [InlineData(new[] { "--exercise", "a.xml", "--scene", "Game" }, "Game")]
        [InlineData(new[] { "--scene" }, null)]
        public void The_way_of_starting_is_told_before_the_command_line_is_read(string[] args, string? way) =>
            Assert.Equal(way, CommandLine.StartingWay(args));
    }
}
