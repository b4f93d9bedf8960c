/*
 * Pins the exact text GetPythonCode returns for small program trees, most of them built with the
 * ProgramTrees helpers. Each test makes its tree in memory, passes the indent for the outermost
 * line and compares strings, so spacing and "\r\n" count as much as the words. Instructions write
 * whole lines that begin with the indent, while expressions are written inline with neither indent
 * nor line end. Constructs with no Python form must give a fixed message or "NULL!!" instead of an
 * exception, but a missing parameter does throw.
 */
namespace Murvellon.Core.Tests.Text
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Procedures;
    using Murvellon.DataModels.Code.Variables;
    using ValueType = Murvellon.DataModels.Code.ValueType;
    using static Murvellon.DataModels.Code.ProgramTrees;

    public class PythonExportTests
    {
        [Fact]
        public void Whole_program_with_nesting_by_one_space()
        {
            // Each nesting level adds one space to the indent it was given: the root's header has
            // none, its two children have one, and the draw inside the inner loop has two. Draw(0,
            // 0, 10) also passes through the colour naming, hence Colors.Blue.
            var program = Root(Right(), Loop(3, Draw(0, 0, 10)));

            Assert.Equal("loop 1\r\n Rabbit.GoRight()\r\n loop 3\r\n  Rabbit.Color=Colors.Blue\r\n", program.GetPythonCode(string.Empty));
        }

        [Fact]
        public void Step_loop_names_its_variable()
        {
            // Only the header is compared, so a change to how the body is written would not fail
            // here.
            Assert.StartsWith("loop 5 #i\r\n", StepLoop(5, "i", Right()).GetPythonCode(string.Empty));
        }

        [Fact]
        public void Conditional_with_and_without_else()
        {
            // The two-space indent passed below shows that the caller's indent is kept: the header
            // gets two spaces and the body three.
            var without = If(IfThenInstructionType.LessEqals, [NumVar("a"), Num(3)], [Right()]);
            // TurtleSeeColor takes a single argument, and Rabbit.Color supplies the left side of
            // the comparison. The else line stands at the indent of the if, and its two
            // instructions go one space deeper.
            var with = If(IfThenInstructionType.TurtleSeeColor, [Col(10, 0, 0)], [Right()], Up(), Do(AssigmentInstructionType.BreakAll));

            Assert.Equal("  if a<=3\r\n   Rabbit.GoRight()\r\n", without.GetPythonCode("  "));
            Assert.Equal("if Rabbit.Color == Colors.Red\r\n Rabbit.GoRight()\r\nelse\r\n Rabbit.GoUp()\r\n return\r\n", with.GetPythonCode(string.Empty));
        }

        /// <summary>
        /// The operator comes from the instruction type and not from the arguments, so the colour
        /// comparisons write "==" and "!=" even between the numbers used here. BooleanInstruction
        /// writes just the first argument and ignores the second. The body is empty, so a supported
        /// condition ends after its header. The image conditions give the bare message, without the
        /// indent or a line end.
        /// </summary>
        [Theory]
        [InlineData(IfThenInstructionType.EqualsNumbers, " if 1==2\r\n")]
        [InlineData(IfThenInstructionType.EqualsColors, " if 1==2\r\n")]
        [InlineData(IfThenInstructionType.NotEqualsNumbers, " if 1!=2\r\n")]
        [InlineData(IfThenInstructionType.NotEqualsColors, " if 1!=2\r\n")]
        [InlineData(IfThenInstructionType.Greater, " if 1>2\r\n")]
        [InlineData(IfThenInstructionType.GreaterEquals, " if 1>=2\r\n")]
        [InlineData(IfThenInstructionType.Less, " if 1<2\r\n")]
        [InlineData(IfThenInstructionType.LessEqals, " if 1<=2\r\n")]
        [InlineData(IfThenInstructionType.BooleanInstruction, " if 1\r\n")]
        [InlineData(IfThenInstructionType.TurtleSeeImage, "IMAGES not supported in Python")]
        [InlineData(IfThenInstructionType.EqualsImages, "IMAGES not supported in Python")]
        [InlineData(IfThenInstructionType.NotEqualsImages, "IMAGES not supported in Python")]
        public void Conditions(IfThenInstructionType type, string expected) =>
            Assert.Equal(expected, If(type, [Num(1), Num(2)], []).GetPythonCode(" "));

        /// <summary>
        /// Assign takes the target first and the value second. The "=" goes with the value: without
        /// a value only " a" is left, and without a target the line becomes " =2". ElseSign still
        /// writes its indent and line end, whereas the image instructions return the message alone.
        /// Being an expression-bodied property, this builds new elements at each read.
        /// </summary>
        public static TheoryData<ICodeElement, string> Instructions => new()
        {
            { Do(AssigmentInstructionType.TurtleLeft), " Rabbit.GoLeft()\r\n" },
            { Do(AssigmentInstructionType.TurtleDown), " Rabbit.GoDown()\r\n" },
            { Do(AssigmentInstructionType.TurtleTop), " Rabbit.GoUp()\r\n" },
            { Do(AssigmentInstructionType.BreakAll), " return\r\n" },
            { Do(AssigmentInstructionType.ElseSign), " \r\n" },
            { Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), Num(-4)), " a=-4\r\n" },
            { Assign(AssigmentInstructionType.ClassicAssigmentColor, ColVar("c1"), Col(1, 1, 1)), " c1=Colors.FromRedGreenBlue(1,1,1)\r\n" },
            { Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), null), " a\r\n" },
            { Assign(AssigmentInstructionType.ClassicAssigmentNumber, null, Num(2)), " =2\r\n" },
            { Do(AssigmentInstructionType.DrawTurtleImage), "IMAGES not supported in Python" },
            { Do(AssigmentInstructionType.ClassicAssigmentImage), "IMAGES not supported in Python" },
            { Do(AssigmentInstructionType.ClassicAssigmentImage2Image), "IMAGES not supported in Python" },
        };

        [Theory]
        [MemberData(nameof(Instructions))]
        public void Instruction_lines(ICodeElement instruction, string expected) =>
            Assert.Equal(expected, instruction.GetPythonCode(" "));

        /// <summary>
        /// A colour gets a name only when each channel is exactly 0 or 10, which makes the eight
        /// combinations listed first. Any other mix, such as (10,5,0), is written as a
        /// FromRedGreenBlue call. Channels outside that range are neither clamped nor rejected: -1
        /// and 12 appear as they are.
        /// </summary>
        [Theory]
        [InlineData(0, 0, 0, "Colors.Black")]
        [InlineData(10, 10, 10, "Colors.White")]
        [InlineData(10, 0, 0, "Colors.Red")]
        [InlineData(0, 10, 0, "Colors.Green")]
        [InlineData(0, 0, 10, "Colors.Blue")]
        [InlineData(10, 10, 0, "Colors.Yellow")]
        [InlineData(0, 10, 10, "Colors.Cyan")]
        [InlineData(10, 0, 10, "Colors.Magenta")]
        [InlineData(10, 5, 0, "Colors.FromRedGreenBlue(10,5,0)")]
        [InlineData(-1, 12, 0, "Colors.FromRedGreenBlue(-1,12,0)")]
        public void Colour_constants(int r, int g, int b, string expected) => Assert.Equal(expected, Col(r, g, b).GetPythonCode(string.Empty));

        /// <summary>
        /// The nested rows fix where parentheses go. Arithmetic inside arithmetic gets them even
        /// where precedence makes them needless, as in a+(1*2), and so does an and/or inside
        /// another logical operator or "!=". Arithmetic inside a comparison, or a comparison inside
        /// and/or, stays bare: a+1&lt;b. An operand without a Python form becomes "NULL!!" in
        /// place, and the rest of the expression is still written.
        /// </summary>
        public static TheoryData<ICodeElement, string> Expressions => new()
        {
            { Bool(true), "NULL!!" },
            { Img("cactus"), "NULL!!" },
            { new Variable(VariableType.epty, ValueType.Number), "NULL!!" },
            { new Variable(VariableType.imageWidth, ValueType.Number), "Image.Width" },
            { new Variable(VariableType.imageHeight, ValueType.Number), "Image.Height" },
            { Num(-12), "-12" },
            { Op(ProceduresTypes.GetPutPixel, NumVar("x"), NumVar("y")), "Image.PixelColor(x,y)" },
            { Op(ProceduresTypes.GetPutImage, NumVar("x"), NumVar("y")), "PYTON not supptort Images" },
            { Op(ProceduresTypes.GetNumberOfColorsInRectangle, Num(1)), "NULL!!" },
            { Op(ProceduresTypes.GetNumberOfColorsInX, Num(1), ColVar("c0")), "Image.CountColorInColumn(1,c0)" },
            { Op(ProceduresTypes.GetNumberOfColorsInY, Num(1), ColVar("c0")), "Image.CountColorInRow(1,c0)" },
            { Op(ProceduresTypes.PutRectangleInColor, Num(1), Num(2), Num(3), Num(4)), "Image.RectangleColor(1,2,3,4)" },
            { Op(ProceduresTypes.GetColorFromRGB, Num(1), Num(2), Num(3)), "Colors.FromRedGreenBlue(1,2,3)" },
            { Op(ProceduresTypes.GetR, ColVar("c1")), "Colors.GetRed(c1)" },
            { Op(ProceduresTypes.GetG, ColVar("c1")), "Colors.GetGreen(c1)" },
            { Op(ProceduresTypes.GetB, ColVar("c1")), "Colors.GetBlue(c1)" },
            { Op(ProceduresTypes.TurtleX), "Rabbit.X" },
            { Op(ProceduresTypes.TurtleY), "Rabbit.Y" },
            { Op(ProceduresTypes.TurtleSee), "Rabbit.Color" },
            { Op(ProceduresTypes.MathMinus, NumVar("a"), Num(1)), "a-1" },
            { Op(ProceduresTypes.MathDiv, NumVar("a"), Num(1)), "a/1" },
            { Op(ProceduresTypes.MathMod, NumVar("a"), Num(1)), "a%1" },
            { Op(ProceduresTypes.BoolNotEqual, NumVar("a"), Num(1)), "a!=1" },
            { Op(ProceduresTypes.BoolLessOrEqual, NumVar("a"), Num(1)), "a<=1" },
            { Op(ProceduresTypes.BoolGreaterThan, NumVar("a"), Num(1)), "a>1" },
            { Op(ProceduresTypes.BoolGreaterOrEqual, NumVar("a"), Num(1)), "a>=1" },
            { Op(ProceduresTypes.MathMulti, Op(ProceduresTypes.MathPlus, NumVar("a"), Num(1)), Num(2)), "(a+1)*2" },
            { Op(ProceduresTypes.MathPlus, NumVar("a"), Op(ProceduresTypes.MathMulti, Num(1), Num(2))), "a+(1*2)" },
            { Op(ProceduresTypes.BoolLessThan, Op(ProceduresTypes.MathPlus, NumVar("a"), Num(1)), NumVar("b")), "a+1<b" },
            {
                Op(ProceduresTypes.BoolOR,
                    Op(ProceduresTypes.BoolAND, Op(ProceduresTypes.BoolEqual, NumVar("x"), Num(1)), Op(ProceduresTypes.BoolEqual, NumVar("y"), Num(2))),
                    Op(ProceduresTypes.BoolEqual, NumVar("c"), Num(3))),
                "(x==1 and y==2) or c==3"
            },
            {
                Op(ProceduresTypes.BoolAND,
                    Op(ProceduresTypes.BoolOR, Op(ProceduresTypes.BoolEqual, NumVar("x"), Num(1)), Op(ProceduresTypes.BoolEqual, NumVar("y"), Num(2))),
                    Op(ProceduresTypes.BoolEqual, NumVar("c"), Num(3))),
                "(x==1 or y==2) and c==3"
            },
            { Op(ProceduresTypes.BoolNotEqual, Op(ProceduresTypes.BoolOR, NumVar("x"), NumVar("y")), Bool(true)), "(x or y)!=NULL!!" },
        };

        [Theory]
        [MemberData(nameof(Expressions))]
        public void Expressions_inline(ICodeElement expression, string expected) =>
            Assert.Equal(expected, expression.GetPythonCode(string.Empty));

        [Fact]
        public void Procedure_held_directly_by_a_procedure_counts_as_enclosed()
        {
            // The constructor is used here instead of Op, so sum itself is the parameter of
            // product, with no Variable holding it as InnerProcedure. The parentheses must appear
            // all the same: with a = 3, (a+1)*2 is 8 but a+1*2 is 5.
            var sum = new Procedure(ProceduresTypes.MathPlus, NumVar("a"), Num(1));
            var product = new Procedure(ProceduresTypes.MathMulti, sum, Num(2));

            Assert.Equal("(a+1)*2", product.GetPythonCode(string.Empty));
        }

        [Fact]
        public void Missing_parameter_is_an_index_error()
        {
            // Assert.Throws accepts only the exact exception type, so the
            // ArgumentOutOfRangeException of a List indexer would fail here. Both cases supply one
            // operand where the operator needs two.
            Assert.Throws<IndexOutOfRangeException>(() => Op(ProceduresTypes.MathPlus, Num(1)).GetPythonCode(string.Empty));
            Assert.Throws<IndexOutOfRangeException>(() => If(IfThenInstructionType.Less, [Num(1)], []).GetPythonCode(string.Empty));
        }
    }
}
