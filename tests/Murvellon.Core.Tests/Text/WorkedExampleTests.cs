/*
 * Checks one small program, a root running once over a loop of two moves right, against its
 * literal internal text in both directions. The Lines table holds that text as indents and
 * contents, and Text joins it into the string both tests use. One test writes a tree built in
 * memory; the other parses Text, inspects the tree and writes it out again.
 */
namespace Murvellon.Core.Tests.Text
{
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.Tools.CodeParser;
    using static Murvellon.DataModels.Code.ProgramTrees;

    public class WorkedExampleTests
    {
        /// <summary>(indent, text) of the 40 lines of a root running once over a loop of two moves right.</summary>
        internal static readonly (int Indent, string Text)[] Lines =
        [
            (0, "{"), (0, "Murvellon.DataModels.Code.Instructions.RepeatNTimes"), (0, "{"), (2, "{"),
            (2, "Murvellon.DataModels.Code.Variables.Variable"), (2, "constant"), (2, "Number"), (2, "1_0_0_0"), (2, ""),
            (2, "{"), (2, "}"), (2, "}"), (0, "}"), (0, "{"), (2, "{"), (2, "Murvellon.DataModels.Code.Instructions.RepeatNTimes"),
            (2, "{"), (4, "{"), (4, "Murvellon.DataModels.Code.Variables.Variable"), (4, "constant"), (4, "Number"), (4, "2_0_0_0"),
            (4, ""), (4, "{"), (4, "}"), (4, "}"), (2, "}"), (2, "{"), (4, "{"),
            (4, "Murvellon.DataModels.Code.Instructions.AssigmentInstruction"), (4, "TurtleRight"), (4, "{"), (4, "}"), (4, "{"),
            (4, "}"), (4, "}"), (2, "}"), (2, "}"), (0, "}"), (0, "}"),
        ];

        /// <summary>
        /// Every line ends in "\r\n", the last one too. The indent is kept even for empty content,
        /// so (2, "") becomes two spaces and a line end, not a blank line.
        /// </summary>
        internal static string Text => string.Concat(Lines.Select(line => new string(' ', line.Indent) + line.Text + "\r\n"));

        [Fact]
        public void Writer_produces_the_forty_lines_byte_for_byte()
        {
            var program = Root(Loop(2, Right()));

            // Checked before the text, so a row lost from the table fails here by its count.
            Assert.Equal(40, Lines.Length);
            Assert.Equal(Text, program.GetInternalCode(string.Empty));
        }

        [Fact]
        public void Reader_reads_the_forty_lines_back()
        {
            var root = CodeStringParser.GenerateModelFromCode(Text);

            // Assert.Single both demands exactly one element and returns it, so an extra or
            // missing instruction fails before the type is examined.
            var loop = Assert.IsType<RepeatNTimes>(Assert.Single(root.GetBlockElements()));
            var move = Assert.IsType<AssigmentInstruction>(Assert.Single(loop.GetBlockElements()));
            Assert.Equal(AssigmentInstructionType.TurtleRight, move.TypeOfAssigment);
            // The counts are named in the order they stand in the text: the root's first, then the
            // inner loop's.
            Assert.Equal("Number1", root.NumberOfIteration!.GetUniqueName());
            Assert.Equal("Number2", loop.NumberOfIteration!.GetUniqueName());
            Assert.Same(root, loop.GetParent());
            Assert.Same(loop, move.GetParent());
            Assert.Equal(Text, root.GetInternalCode(string.Empty));
        }
    }
}
