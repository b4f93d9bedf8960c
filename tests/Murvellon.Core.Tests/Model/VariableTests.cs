/*
 * Checks how a Variable runs, names itself, reports validity and answers drag-and-drop questions.
 * RunInnerCode is called with a value to write, or with null to read, against a picture context
 * made by Context; constants run without one. The drop tests first build a parent element and
 * clear its template flag, because a template element refuses drops, and then ask the element
 * sitting in a slot whether a candidate may replace it. Nothing is shared between tests apart from
 * the UniqueNames case table.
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

    public class VariableTests
    {
        /// <summary>
        /// The same call does both jobs: given a value it stores it and returns null, given null it
        /// returns what is stored. The variable has to exist in the context, since an unknown name
        /// would also give null on the read.
        /// </summary>
        [Fact]
        public void Name_is_lower_case_and_reads_and_writes_that_variable()
        {
            var context = Context(2, 2);
            var variable = ColVar("C1");

            Assert.Equal("c1", variable.Name);
            Assert.Null(variable.RunInnerCode(new Value(1, 2, 3), context));
            var read = variable.RunInnerCode(null, context)!;
            Assert.Equal((1, 2, 3), (read.R, read.G, read.B));
        }

        /// <summary>
        /// Running a constant hands out the very object it was built with, not a copy, so a caller
        /// that changes the result changes the constant.
        /// </summary>
        [Fact]
        public void Constant_returns_its_own_value_object()
        {
            var value = new Value(4L);
            var constant = new Variable(VariableType.constant, value);

            Assert.Same(value, constant.RunInnerCode(null, null));
            Assert.Same(constant.RunInnerCode(null, null), constant.RunInnerCode(null, null));

            // The reset goes through the test's own reference, yet the constant's name turns from
            // 4 into Number0. The name is therefore worked out from the live value when asked for,
            // not stored at construction.
            value.ResetValue();

            Assert.Equal("Number0", constant.GetUniqueName());
        }

        [Fact]
        public void Empty_slot_cannot_run()
        {
            // The context is null here as well, so the slot's own error has to come before any
            // complaint about a missing context.
            var error = Assert.Throws<InvalidOperationException>(() =>
                new Variable(VariableType.epty, ValueType.Number).RunInnerCode(null, null));
            Assert.Equal("cannot run empty variable!", error.Message);
        }

        [Fact]
        public void Unknown_name_reads_as_absent_writes_nothing_and_every_context_read_needs_a_context()
        {
            var context = Context(1, 1);
            // ToList takes the snapshot now. Left as a lazy query, it would be evaluated only in
            // the later comparison and would compare the final state with itself. Value text is
            // included so that a write to the wrong variable shows up too.
            var names = context.CodeStaticVariables.Variables.Select(v => v.Name + "=" + v.Val.CovertToString()).ToList();

            Assert.Null(NumVar("zz").RunInnerCode(new Value(5L), context));
            Assert.Null(NumVar("zz").RunInnerCode(null, context));
            Assert.Equal(names, context.CodeStaticVariables.Variables.Select(v => v.Name + "=" + v.Val.CovertToString()));
            // A missing context is an error, unlike a missing name, which reads as null.
            Assert.Throws<MissingValueException>(() => NumVar("a").RunInnerCode(null, null));
            Assert.Throws<MissingValueException>(() => new Variable(VariableType.imageWidth, ValueType.Number).RunInnerCode(null, null));
            Assert.Throws<MissingValueException>(() => new Variable(VariableType.imageHeight, ValueType.Number).RunInnerCode(null, null));
        }

        [Fact]
        public void Image_size_variables_read_the_picture()
        {
            // Width and height differ so that swapping the two would be noticed.
            var context = Context(6, 4);

            Assert.Equal(6, new Variable(VariableType.imageWidth, ValueType.Number).RunInnerCode(null, context)!.Number);
            Assert.Equal(4, new Variable(VariableType.imageHeight, ValueType.Number).RunInnerCode(null, context)!.Number);
        }

        /// <summary>
        /// Number, colour and image constants are named by value type plus value, and a named
        /// variable by Variable_, type and name, so NumVar("a") gives Variable_Numbera. The other
        /// kinds give just the kind name: a boolean constant does not show its value, and a wrapped
        /// operation says procedure without telling which one.
        /// </summary>
        public static TheoryData<Variable, string> UniqueNames => new()
        {
            { NumVar("a"), "Variable_Numbera" },
            { Num(10), "Number10" },
            { Num(-2), "Number-2" },
            { Col(0, 0, 10), "Color0_0_10" },
            { Img("cactus"), "Imagecactus" },
            { Bool(true), "constant" },
            { new Variable(VariableType.epty, ValueType.Number), "epty" },
            { new Variable(VariableType.imageWidth, ValueType.Number), "imageWidth" },
            { Op(ProceduresTypes.TurtleX), "procedure" },
        };

        [Theory]
        [MemberData(nameof(UniqueNames))]
        public void Unique_name_by_kind(Variable variable, string expected) => Assert.Equal(expected, variable.GetUniqueName());

        [Fact]
        public void Validity_and_flattening()
        {
            // One empty slot deep in the expression is enough to make the whole wrapper invalid,
            // although Num(1) beside it is valid.
            var wrapper = Op(ProceduresTypes.MathPlus, Num(1), new Variable(VariableType.epty, ValueType.Number));

            Assert.False(new Variable(VariableType.epty, ValueType.Number).IsVaildOK());
            Assert.True(Num(1).IsVaildOK());
            Assert.False(wrapper.IsVaildOK());
            // Flattening lists a parent before its children: the wrapper, its procedure, then the
            // parameters in order. The empty slot is listed as well.
            Assert.Equal(["procedure", "MathPlus", "Number1", "epty"], wrapper.InnerCodeElements().Select(e => e.GetUniqueName()));
            Assert.False(Num(1).IsInstruction());
            Assert.Equal(0, Num(1).NumberOfInnerCodeLines());
        }

        [Fact]
        public void A_number_constant_may_not_replace_an_assignment_target_but_a_number_variable_may()
        {
            var assignment = PlacedAssignment();
            // The target is the default slot that the assignment's constructor filled in. It is a
            // number slot, so the colour variable is turned down for its type and the constant
            // because it cannot be assigned to.
            var target = (Variable)assignment.OutputElement!;

            Assert.False(target.CanDragAndDropElement(Num(3)));
            Assert.True(target.CanDragAndDropElement(NumVar("b")));
            Assert.False(target.CanDragAndDropElement(ColVar("c1")));
        }

        [Fact]
        public void Settable_procedures_only_as_assignment_target()
        {
            // Both sides are colour slots, so the different answers below come from the side and
            // the procedure: painting a rectangle fits only the target, computing a colour only
            // the input. MathPlus is refused here though a loop count accepts it.
            var assignment = Assign(AssigmentInstructionType.ClassicAssigmentColor, ColVar("c1"), Col(1, 1, 1));
            assignment.PutIsTemplateElement(false);
            var output = (Variable)assignment.OutputElement!;
            var input = (Variable)assignment.InputElement!;
            var paintRectangle = new Procedure(ProceduresTypes.PutRectangleInColor);
            var getPixel = new Procedure(ProceduresTypes.GetPutPixel);
            var colourOf = new Procedure(ProceduresTypes.GetColorFromRGB);

            Assert.True(output.CanDragAndDropElement(paintRectangle));
            Assert.False(input.CanDragAndDropElement(paintRectangle));
            Assert.True(output.CanDragAndDropElement(getPixel));
            Assert.False(output.CanDragAndDropElement(colourOf));
            Assert.True(input.CanDragAndDropElement(colourOf));
            Assert.False(input.CanDragAndDropElement(new Procedure(ProceduresTypes.MathPlus)));
        }

        [Fact]
        public void Step_variable_takes_only_real_variables()
        {
            var loop = StepLoop(3, "i");
            loop.PutIsTemplateElement(false);
            var step = (Variable)loop.StepVariable!;
            // The count slot serves as the contrast: it accepts the constant and the sum that the
            // step slot refuses.
            var count = (Variable)loop.NumberOfIteration!;

            Assert.True(step.CanDragAndDropElement(NumVar("j")));
            Assert.False(step.CanDragAndDropElement(Num(2)));
            Assert.False(step.CanDragAndDropElement(new Procedure(ProceduresTypes.MathPlus)));
            Assert.True(count.CanDragAndDropElement(new Procedure(ProceduresTypes.MathPlus)));
            Assert.True(count.CanDragAndDropElement(Num(2)));
        }

        [Fact]
        public void Nothing_drops_onto_a_template_or_from_a_placed_element_or_without_a_parent()
        {
            var template = NumVar("a");
            var placed = PlacedAssignment();
            var placedInput = (Variable)placed.InputElement!;
            var loose = NumVar("a");
            // Clearing the template flag leaves the missing parent as the reason for the refusal.
            loose.PutIsTemplateElement(false);

            Assert.False(template.CanDragAndDropElement(NumVar("b")));
            Assert.False(placedInput.CanDragAndDropElement(placed.OutputElement!));
            Assert.False(loose.CanDragAndDropElement(NumVar("b")));
            Assert.False(placedInput.CanDragAndDropElement(Right()));
        }

        private static AssigmentInstruction PlacedAssignment()
        {
            // The constructor supplies both slots, and clearing the flag on the assignment reaches
            // them too; otherwise its target could not accept any drop.
            var assignment = new AssigmentInstruction(AssigmentInstructionType.ClassicAssigmentNumber);
            assignment.PutIsTemplateElement(false);
            return assignment;
        }
    }
}
