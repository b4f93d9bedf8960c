/*
 * Checks what one AssigmentInstruction does for its different kinds: which slots it is built with,
 * what it changes when run, and when it counts as valid. Instructions come either from the
 * constructor that takes only a kind, which fills in template slots, or from the Assign helper,
 * which takes the output and input explicitly. Running one acts on a context made by Context: the
 * turtle position, the image and the static variables, which the tests then read back.
 */
namespace Murvellon.Core.Tests.Model
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Procedures;
    using Murvellon.DataModels.Code.Variables;
    using static Murvellon.DataModels.Code.ProgramTrees;
    using static Murvellon.Core.Tests.RunContexts;
    using ValueType = Murvellon.DataModels.Code.ValueType;

    public class AssigmentInstructionTests
    {
        [Theory]
        [InlineData(AssigmentInstructionType.ClassicAssigmentColor, "Variable_Colorc1", "Color0_0_10")]
        [InlineData(AssigmentInstructionType.ClassicAssigmentNumber, "Variable_Numbera", "Number0")]
        [InlineData(AssigmentInstructionType.ClassicAssigmentImage, "Variable_Imageb1", null)]
        [InlineData(AssigmentInstructionType.ClassicAssigmentImage2Image, "Variable_Imageb1", "Imagecactus")]
        [InlineData(AssigmentInstructionType.DrawTurtleColor, null, "Color0_0_10")]
        [InlineData(AssigmentInstructionType.DrawTurtleImage, null, "Imagecactus")]
        [InlineData(AssigmentInstructionType.TurtleLeft, null, null)]
        [InlineData(AssigmentInstructionType.BreakAll, null, null)]
        [InlineData(AssigmentInstructionType.ElseSign, null, null)]
        public void Template_slots_by_kind(AssigmentInstructionType type, string? output, string? input)
        {
            var instruction = new AssigmentInstruction(type);

            Assert.Equal(output, instruction.OutputElement?.GetUniqueName());
            Assert.Equal(input, instruction.InputElement?.GetUniqueName());
            Assert.True(instruction.GetIsTemplateElement());
            // OfType drops null slots, so kinds such as TurtleLeft, which have neither, check
            // nothing here. For the others each slot must point back to the instruction as its
            // parent.
            Assert.All(new[] { instruction.InputElement, instruction.OutputElement }.OfType<ICodeElement>(), slot =>
            {
                Assert.Same(instruction, slot.GetParent());
                Assert.True(slot.GetIsTemplateElement());
            });
            Assert.True(instruction.IsVaildOK());
            Assert.Equal(type.ToString(), instruction.GetUniqueName());
        }

        /// <summary>
        /// Positions count from 1 and y grows upwards: TurtleTop takes y from 1 to 2, and
        /// TurtleDown at y = 1 stays put. The last row starts at the right edge of a field 3 wide,
        /// where x remains 3.
        /// </summary>
        [Theory]
        [InlineData(AssigmentInstructionType.TurtleLeft, 1, 1, 1, 1)]
        [InlineData(AssigmentInstructionType.TurtleRight, 1, 1, 2, 1)]
        [InlineData(AssigmentInstructionType.TurtleTop, 1, 1, 1, 2)]
        [InlineData(AssigmentInstructionType.TurtleDown, 1, 1, 1, 1)]
        [InlineData(AssigmentInstructionType.TurtleRight, 3, 2, 3, 2)]
        public void Turtle_moves_stop_at_the_edges_and_always_notify(AssigmentInstructionType move, int x, int y, int toX, int toY)
        {
            var context = Context(3, 2);
            context.TurtleX = x;
            context.TurtleY = y;
            // Counts notifications, not steps: a move blocked by an edge must still raise the
            // event exactly once.
            var moves = 0;
            context.turlePositionChanged += () => moves++;

            new AssigmentInstruction(move).RunInnerCode(null, context);

            Assert.Equal((toX, toY), (context.TurtleX, context.TurtleY));
            Assert.Equal(1, moves);
        }

        [Fact]
        public void Drawing_a_tile_paints_its_colour_and_reading_it_back_names_the_tile()
        {
            var context = Context(2, 2, 10, 10, 10);

            new AssigmentInstruction(AssigmentInstructionType.DrawTurtleImage).RunInnerCode(null, context);
            // Runs second because it reads the pixel the drawing has just painted and stores the
            // tile's name in b1, the template output of this kind.
            new AssigmentInstruction(AssigmentInstructionType.ClassicAssigmentImage).RunInnerCode(null, context);

            var pixel = context.Image.GetPixelColor(1, 1);
            // A tile is kept in the image as an ordinary pixel colour, (3, 0, 0) for cactus, and
            // reading depends on mapping that colour back to the name.
            Assert.Equal((3, 0, 0), (pixel.R, pixel.G, pixel.B));
            Assert.Equal("cactus", context.CodeStaticVariables.GetVariableValue("b1")!.ImageName);
        }

        [Fact]
        public void Number_assignment_sets_the_variable_and_no_pixel()
        {
            var context = Context(2, 1, 10, 10, 10);
            var before = context.Image.ConvertToBase64();
            // Starts at 9 so that the assignment shows: the template input is the number 0, and a
            // variable left untouched would still read 9.
            context.CodeStaticVariables.SetVariableValue("a", new Value(9L));

            new AssigmentInstruction(AssigmentInstructionType.ClassicAssigmentNumber).RunInnerCode(null, context);

            Assert.Equal(0, context.CodeStaticVariables.GetVariableValue("a")!.Number);
            Assert.Equal(before, context.Image.ConvertToBase64());
        }

        [Fact]
        public void Assigning_or_drawing_an_undefined_variable_fails_with_what_was_missing()
        {
            var context = Context(2, 1);
            // The three cases differ in what is missing: the value of the input variable, the
            // colour to draw, and the output slot itself. The messages must name the variable in
            // the first case and the output in the last.
            var assign = Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), NumVar("nope"));
            var draw = Assign(AssigmentInstructionType.DrawTurtleColor, null, ColVar("nope"));
            var noSlot = Assign(AssigmentInstructionType.ClassicAssigmentNumber, null, Num(1));

            Assert.Contains("nope", Assert.Throws<MissingValueException>(() => assign.RunInnerCode(null, context)).Message);
            Assert.Throws<MissingValueException>(() => draw.RunInnerCode(null, context));
            Assert.Contains("output", Assert.Throws<MissingValueException>(() => noSlot.RunInnerCode(null, context)).Message);
        }

        [Theory]
        [InlineData(AssigmentInstructionType.ClassicAssigmentNumber, 3L)]
        [InlineData(AssigmentInstructionType.ClassicAssigmentImage, null)]
        public void Only_input_to_output_assignments_answer_what_their_output_answers(AssigmentInstructionType type, long? expected)
        {
            // Puts an expression where a variable normally stands. The answer 3 is the output's
            // own result, 1 + 2, and not the input 0. The image kind ignores what its output
            // answers and gives null.
            var answering = Assign(type, Op(ProceduresTypes.MathPlus, Num(1), Num(2)), Num(0));

            Assert.Equal(expected, answering.RunInnerCode(null, Context(1, 1))?.Number);
            // With a plain variable as output there is nothing to pass on, so the same kinds
            // answer null.
            Assert.Null(Assign(type, NumVar("a"), Num(0)).RunInnerCode(null, Context(1, 1)));
        }

        [Fact]
        public void Flattening_lists_output_before_input()
        {
            var assignment = new AssigmentInstruction(AssigmentInstructionType.ClassicAssigmentNumber);

            // The list starts with the instruction itself, then the output, then the input. It has
            // three elements but takes one line, since slots sit inside their instruction's line.
            Assert.Equal(["ClassicAssigmentNumber", "Variable_Numbera", "Number0"], assignment.InnerCodeElements().Select(e => e.GetUniqueName()));
            Assert.True(new AssigmentInstruction(AssigmentInstructionType.ElseSign).IsInstruction());
            Assert.Equal(1, assignment.NumberOfInnerCodeLines());
            Assert.Equal(ValueType.NULL, assignment.GetRetunType());
            Assert.False(assignment.CanDragAndDropElement(assignment));
        }

        [Fact]
        public void A_slot_the_kind_uses_must_be_present_and_valid()
        {
            // Covers a required slot that is null, then one that is present but invalid, an epty
            // variable. A turtle move uses no slots, so their absence does not make it invalid.
            Assert.False(Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), null).IsVaildOK());
            Assert.False(Assign(AssigmentInstructionType.DrawTurtleColor, null, new Variable(VariableType.epty, ValueType.Color)).IsVaildOK());
            Assert.True(new AssigmentInstruction(AssigmentInstructionType.TurtleDown).IsVaildOK());
        }

        [Fact]
        public void Template_flag_reaches_both_slots()
        {
            var assignment = new AssigmentInstruction(AssigmentInstructionType.ClassicAssigmentColor);

            // The constructor marks the instruction and its slots as templates, so a false below
            // can only come from this call. InnerCodeElements includes the instruction, so its own
            // flag is checked too.
            assignment.PutIsTemplateElement(false);

            Assert.All(assignment.InnerCodeElements(), element => Assert.False(element.GetIsTemplateElement()));
        }
    }
}
