/*
 * Pins down the block syntax by example, one small source per case. Valid sources go through
 * parsing, emitting and reading back, and the resulting model is flattened to a string of element
 * names. Faulty sources go only as far as ProgramParser, which must name the problem and the line.
 */
using Murvellon.ContentBuilder.Curriculum;
using Murvellon.Tools.CodeParser;

namespace Murvellon.Content.Tests
{
    /// <summary>Each line of the block syntax becomes the program element it names.</summary>
    public sealed class ProgramSyntaxTests
    {
        /// <summary>
        /// Expected strings put an operator or assignment before its operands, target first. "2 * 3
        /// - 1" gives MathMinus, MathMulti, 2, 3, 1, which is (2 * 3) - 1, so multiplication binds
        /// tighter. The operands choose the element: "sees water" becomes TurtleSeeImage but "sees
        /// rgb(3, 3, 6)" TurtleSeeColor, and a repeat with a counter becomes loopAndStep instead of
        /// repeatNtimes. "Assigment" is how the model spells its names, so changing it only here
        /// breaks the match.
        /// </summary>
        [Theory]
        [InlineData("right", "TurtleRight")]
        [InlineData("up", "TurtleTop")]
        [InlineData("draw water", "DrawTurtleImage Imagewater")]
        [InlineData("draw b1", "DrawTurtleImage Variable_Imageb1")]
        [InlineData("set tileat(posx, posy) = b1", "ClassicAssigmentImage2Image procedure GetPutImage procedure TurtleX procedure TurtleY Variable_Imageb1")]
        [InlineData("paint rgb(0, 6, 6)", "DrawTurtleColor Color0_6_6")]
        [InlineData("look", "ClassicAssigmentImage Variable_Imageb1")]
        [InlineData("stop", "BreakAll")]
        [InlineData("set a = 2 * 3 - 1", "ClassicAssigmentNumber Variable_Numbera procedure MathMinus procedure MathMulti Number2 Number3 Number1")]
        [InlineData("set posx = i", "ClassicAssigmentNumber procedure TurtleX Variable_Numberi")]
        [InlineData("set c1 = see", "ClassicAssigmentColor Variable_Colorc1 procedure TurtleSee")]
        [InlineData("set b1 = tileat(i, 1)", "ClassicAssigmentImage2Image Variable_Imageb1 procedure GetPutImage Variable_Numberi Number1")]
        [InlineData("set fill(1, 1, 2, 2) = box", "ClassicAssigmentColor procedure PutRectangleInColor Number1 Number1 Number2 Number2 Imagebox")]
        [InlineData("set a = countrow(1, coinGold) + width", "ClassicAssigmentNumber Variable_Numbera procedure MathPlus procedure GetNumberOfColorsInY Number1 ImagecoinGold imageWidth")]
        [InlineData("repeat 3\n  right", "repeatNtimes Number3 TurtleRight")]
        [InlineData("repeat 3 with i\n  right", "loopAndStep Number3 Variable_Numberi TurtleRight")]
        [InlineData("if sees water\n  right", "TurtleSeeImage Imagewater TurtleRight")]
        [InlineData("if sees rgb(3, 3, 6)\n  right", "TurtleSeeColor Color3_3_6 TurtleRight")]
        [InlineData("if 0 == i % 2\n  right", "EqualsNumbers Number0 procedure MathMod Variable_Numberi Number2 TurtleRight")]
        [InlineData("if 3 >= i\n  right", "GreaterEquals Number3 Variable_Numberi TurtleRight")]
        [InlineData("if water != b1\n  right", "NotEqualsImages Imagewater Variable_Imageb1 TurtleRight")]
        public void A_line_becomes_its_element(string source, string elements)
        {
            var lines = Outline.Parse("test.txt", source);
            var root = CodeStringParser.GenerateModelFromCode(ProgramTextEmitter.Emit(ProgramParser.ParseBlock(lines)));

            // The root and its count of one come first; the rest is the block, in pre-order.
            var names = root.InnerCodeElements().Skip(2).Select(e => e.GetUniqueName());

            // Joining keeps the order of the elements but not their depth: "repeat 3" holding
            // "right" reads as the repeat, its count, then its body.
            Assert.Equal(elements, string.Join(" ", names));
        }

        /// <summary>
        /// The expected line defaults to 1, which also suits the two-line sources whose fault is in
        /// the header. Only "right" with an indented "left" passes 2, since the error belongs to
        /// the nested line. For rgb, 11 is the first value above the allowed 0 to 10.
        /// </summary>
        [Theory]
        [InlineData("draw 3", "draw needs a tile")]
        [InlineData("draw tileat(1, 1)", "draw takes a tile name")]
        [InlineData("draw c1", "draw needs a tile")]
        [InlineData("set a = water", "needs a number")]
        [InlineData("set width = 3", "set can write")]
        [InlineData("if sees 3\n  right", "needs a tile or a colour")]
        [InlineData("if 3 < water\n  right", "cannot compare")]
        [InlineData("if water < b1\n  right", "compares numbers only")]
        [InlineData("repeat 3", "needs the blocks it holds")]
        [InlineData("right\n  left", "only \"repeat\" and \"if\" hold", 2)]
        [InlineData("else", "no else part")]
        [InlineData("paint rgb(11, 0, 0)", "from 0 to 10")]
        [InlineData("set a = rgb(1, 2)", "takes 3 values")]
        [InlineData("repeat 2 with c1\n  right", "not a number variable")]
        public void A_mistake_is_explained_at_its_line(string source, string problem, int line = 1)
        {
            // Nothing is emitted here, so the error has to come from splitting or parsing the
            // source.
            var error = Assert.Throws<ContentException>(() => ProgramParser.ParseBlock(Outline.Parse("test.txt", source)));

            // The expected text is a fragment matched by case, so the wording around it can change
            // freely.
            Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
            Assert.Equal(line, error.Line);
        }
    }
}
