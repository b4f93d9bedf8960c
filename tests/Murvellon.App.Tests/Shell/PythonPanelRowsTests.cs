/*
 * Feeds exported program text to PythonCodePanel.DisplayRows and folds the rows into one string of
 * depth:text pairs joined by "|", with "#" in place of a marker row's text.
 */
using Murvellon.Shell;

namespace Murvellon.App.Tests.Shell
{
    /// <summary>How the Python panel splits the exported text into rows.</summary>
    public sealed class PythonPanelRowsTests
    {
        private const string Marker = PythonCodePanel.NoPythonFormMarker;

        /// <summary>
        /// In the third case two markers before one statement become two rows at depth 1, the depth
        /// of that statement. The fourth ends on a marker with nothing behind it, which still gets
        /// a row.
        /// </summary>
        [Theory]
        [InlineData("loop 1\r\n Rabbit.GoRight()\r\n", "0:loop 1|1:Rabbit.GoRight()")]
        [InlineData("loop 1\r\n loop 3\r\n" + Marker + "  Rabbit.GoRight()\r\n", "0:loop 1|1:loop 3|2:#|2:Rabbit.GoRight()")]
        [InlineData("loop 1\r\n Rabbit.GoUp()\r\n" + Marker + Marker + " Rabbit.GoDown()\r\n", "0:loop 1|1:Rabbit.GoUp()|1:#|1:#|1:Rabbit.GoDown()")]
        [InlineData("loop 1\r\n Rabbit.GoUp()\r\n" + Marker, "0:loop 1|1:Rabbit.GoUp()|1:#")]
        [InlineData("loop 2\r\n" + Marker + " if Rabbit.Color == Colors.Red\r\n  return\r\n", "0:loop 2|1:#|1:if Rabbit.Color == Colors.Red|2:return")]
        public void Every_statement_and_every_marker_gets_its_own_row_at_its_depth(string text, string expected)
        {
            var rows = PythonCodePanel.DisplayRows(text)
                .Select(row => $"{row.Depth}:{(row.IsMarker ? "#" : row.Text)}");

            Assert.Equal(expected, string.Join("|", rows));
        }
    }
}
