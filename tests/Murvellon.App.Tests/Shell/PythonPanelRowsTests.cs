/*
 * Feeds program text to PythonCodePanel.DisplayRows and writes each row as its depth, a #: mark
 * for a comment and the text, so that one joined string fixes order, indentation and comments.
 */
using Murvellon.Shell;

namespace Murvellon.App.Tests.Shell
{
    /// <summary>How the Python panel splits the exported program into rows.</summary>
    public sealed class PythonPanelRowsTests
    {
        /// <summary>
        /// Four spaces make one depth, so eight give 2. A # inside quotes starts no comment, even
        /// after an escaped quote, and a final line break adds no row.
        /// </summary>
        [Theory]
        [InlineData("a = 0\nfor _ in range(2):\n    rabbit.right()\n", "0:a = 0|0:for _ in range(2):|1:rabbit.right()")]
        [InlineData("# Hi\n\nif a < 2:\n        rabbit.up()\n", "0:#:# Hi|0:|0:if a < 2:|2:rabbit.up()")]
        [InlineData("for i in range(1, 4):  # i counts\n    pass\n", "0:#:# i counts|0:for i in range(1, 4):|1:pass")]
        [InlineData("    \"empty # box\",\n", "1:\"empty # box\",")]
        [InlineData("rabbit.draw(Tile(\"a\\\"#\"))  # x\n", "0:#:# x|0:rabbit.draw(Tile(\"a\\\"#\"))")]
        [InlineData("a = 1\r\nb = 2", "0:a = 1|0:b = 2")]
        public void Every_line_gets_a_row_at_its_depth_and_a_trailing_comment_one_above_it(string text, string expected)
        {
            var rows = PythonCodePanel.DisplayRows(text)
                .Select(row => $"{row.Depth}:{(row.IsComment ? "#:" : string.Empty)}{row.Text}");

            Assert.Equal(expected, string.Join("|", rows));
        }
    }
}
