/*
 * Exercises the conditional instruction in its two modes. In stepping mode, CheckIfConditionIsOK
 * records the outcome, GetNextInstructionAfter uses that record to enter a block, and later calls
 * find their place from the instruction they are given. In straight-through mode, RunInnerCode
 * evaluates the condition and runs one block itself, leaving no record behind. Tests that step
 * past the end of a block first place the condition under Root, because the follower comes from
 * the enclosing block. The remaining tests cover evaluating conditions, building the two blocks
 * and flattening them for display.
 */
namespace Murvellon.Core.Tests.Model
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.Instructions;
    using static Murvellon.DataModels.Code.ProgramTrees;
    using static Murvellon.Core.Tests.RunContexts;

    public class IfThenInstructionTests
    {
        /// <summary>
        /// The first argument is the left operand, so Less with 3 and 4 holds. Equal operands
        /// separate LessEquals from Greater, and -5000000000 lies outside the 32-bit range, so the
        /// comparison has to work on the full long. Constants need nothing from a run, which is why
        /// the context can be null.
        /// </summary>
        [Theory]
        [InlineData(IfThenInstructionType.LessEqals, 4, 4, true)]
        [InlineData(IfThenInstructionType.Greater, 4, 4, false)]
        [InlineData(IfThenInstructionType.GreaterEquals, 3, 4, false)]
        [InlineData(IfThenInstructionType.Less, 3, 4, true)]
        [InlineData(IfThenInstructionType.EqualsNumbers, 3, 3, true)]
        [InlineData(IfThenInstructionType.NotEqualsNumbers, 3, 3, false)]
        [InlineData(IfThenInstructionType.Less, -5000000000, 1, true)]
        public void Number_conditions(IfThenInstructionType type, long a0, long a1, bool expected) =>
            Assert.Equal(expected, If(type, [Num(a0), Num(a1)], []).IsIfThenConditionOK(null));

        [Fact]
        public void Colour_and_image_conditions_use_value_equality()
        {
            // Con() yields a constant of the NULL kind, and such a value equals nothing, not even
            // another NULL. Inequality therefore holds for the pair and equality does not.
            Assert.True(If(IfThenInstructionType.NotEqualsColors, [Con(), Con()], []).IsIfThenConditionOK(null));
            Assert.False(If(IfThenInstructionType.EqualsColors, [Con(), Con()], []).IsIfThenConditionOK(null));
            // An image and a colour can be equal: the cactus tile has the colour (3, 0, 0), and
            // that is what gets compared.
            Assert.True(If(IfThenInstructionType.EqualsImages, [Img("cactus"), Col(3, 0, 0)], []).IsIfThenConditionOK(null));
            Assert.True(If(IfThenInstructionType.NotEqualsImages, [Img("cactus"), Img("water")], []).IsIfThenConditionOK(null));

            static ICodeElement Con() => new DataModels.Code.Variables.Variable(
                DataModels.Code.Variables.VariableType.constant, new Value());
        }

        [Theory]
        [InlineData(3, 0, 0, true)]
        [InlineData(0, 0, 0, false)]
        public void Turtle_sees_a_tile_by_its_colour(int r, int g, int b, bool expected)
        {
            // The picture is a single pixel of the given colour with the turtle standing on it.
            // Cactus has the colour (3, 0, 0), so the image condition and the colour condition
            // must agree in both cases.
            var context = Context(1, 1, r, g, b);

            Assert.Equal(expected, If(IfThenInstructionType.TurtleSeeImage, [Img("cactus")], []).IsIfThenConditionOK(context));
            Assert.Equal(expected, If(IfThenInstructionType.TurtleSeeColor, [Col(3, 0, 0)], []).IsIfThenConditionOK(context));
        }

        [Fact]
        public void Boolean_condition_needs_a_boolean_argument()
        {
            Assert.True(If(IfThenInstructionType.BooleanInstruction, [Bool(true)], []).IsIfThenConditionOK(null));
            // A number is not converted to a truth value; the wrong argument kind surfaces only
            // when the condition is evaluated, not when the instruction is built.
            var error = Assert.Throws<InvalidOperationException>(() =>
                If(IfThenInstructionType.BooleanInstruction, [Num(1)], []).IsIfThenConditionOK(null));
            Assert.Equal("ifelse nie ma boolowskiego typu argumentu!!", error.Message);
        }

        [Fact]
        public void Missing_arguments_fail_by_kind()
        {
            // An absent argument and an argument without a value are different failures. The first
            // is an index error and needs no context; the second needs a real context, whose
            // variables are searched for the name.
            Assert.Throws<IndexOutOfRangeException>(() => If(IfThenInstructionType.Less, [Num(1)], []).IsIfThenConditionOK(null));
            Assert.Throws<MissingValueException>(() =>
                If(IfThenInstructionType.Less, [Num(1), NumVar("nope")], []).IsIfThenConditionOK(Context(1, 1)));
        }

        [Fact]
        public void Holding_condition_with_empty_then_block_continues_after_the_instruction()
        {
            // The else block holds an instruction on purpose: 1 equals 1, so the empty then block
            // must lead past the whole conditional and not fall through into Right().
            var condition = If(IfThenInstructionType.EqualsNumbers, [Num(1), Num(1)], [], Right());
            var after = Up();
            Root(condition, after);

            // The outcome has to be recorded before asking what follows the condition itself;
            // without a record that question throws.
            condition.CheckIfConditionIsOK(null);

            Assert.Same(after, condition.GetNextInstructionAfter(condition, null));
        }

        [Fact]
        public void Then_block_end_skips_the_else_block()
        {
            var first = Right();
            var last = Right();
            var otherwise = Up();
            var condition = If(IfThenInstructionType.EqualsNumbers, [Num(1), Num(1)], [first, last], otherwise);
            var after = Up();
            Root(condition, after);

            // One recorded outcome serves the whole walk. Entering uses it and gives first; after
            // that the position alone decides: first leads to last, while last and otherwise both
            // leave the conditional and reach after.
            condition.CheckIfConditionIsOK(null);
            Assert.Same(first, condition.GetNextInstructionAfter(condition, null));
            Assert.Same(last, condition.GetNextInstructionAfter(first, null));
            Assert.Same(after, condition.GetNextInstructionAfter(last, null));
            Assert.Same(after, condition.GetNextInstructionAfter(otherwise, null));
        }

        [Fact]
        public void Entering_twice_without_a_recorded_condition_or_asking_about_a_stranger_fails()
        {
            var condition = If(IfThenInstructionType.EqualsNumbers, [Num(1), Num(2)], [Right()], Up());
            Root(condition);

            // 1 does not equal 2, so the record says false and the first entry goes to the else
            // block. That entry uses the record up, so the second one throws until the condition
            // is checked again.
            condition.CheckIfConditionIsOK(null);
            Assert.Same(condition.GetElseBlockElements()[0], condition.GetNextInstructionAfter(condition, null));
            Assert.Throws<InvalidOperationException>(() => condition.GetNextInstructionAfter(condition, null));
            // A newly made Right() is in neither block. The exception type is the same as for a
            // missing record, so the message is what tells the two failures apart.
            Assert.Equal("Cannot Find NextInstruction",
                Assert.Throws<InvalidOperationException>(() => condition.GetNextInstructionAfter(Right(), null)).Message);
        }

        [Fact]
        public void Flattening_shows_a_fresh_else_marker_only_with_an_else_block()
        {
            var without = If(IfThenInstructionType.Less, [Num(1), Num(2)], [Right()]);
            var with = If(IfThenInstructionType.Less, [Num(1), Num(2)], [Right()], Up());

            Assert.DoesNotContain(without.InnerCodeElements(), e => e.GetUniqueName() == "ElseSign");
            // The order is the instruction, its arguments, the then block, the marker, the else
            // block. Code that turns a list position back into an instruction depends on it.
            Assert.Equal(["Less", "Number1", "Number2", "TurtleRight", "ElseSign", "TurtleTop"], with.InnerCodeElements().Select(e => e.GetUniqueName()));
            // Index 4 is the marker. Each flattening creates a new one, so it must not be used as
            // a key or compared by reference between calls.
            Assert.NotSame(with.InnerCodeElements()[4], with.InnerCodeElements()[4]);
        }

        [Fact]
        public void Line_count_adds_one_for_a_non_empty_else_block()
        {
            var assign = () => new AssigmentInstruction(AssigmentInstructionType.ClassicAssigmentNumber);

            // The count is 1 for the conditional, 2 for the then block, 1 for the else marker and
            // 1 for the else block, giving 5. Without an else block the marker line disappears,
            // leaving 1 + 1 = 2.
            Assert.Equal(5, If(IfThenInstructionType.Less, [Num(1), Num(2)], [assign(), assign()], assign()).NumberOfInnerCodeLines());
            Assert.Equal(2, If(IfThenInstructionType.Less, [Num(1), Num(2)], [assign()]).NumberOfInnerCodeLines());
        }

        [Fact]
        public void Adding_routes_markers_and_closes_after_the_second()
        {
            var condition = If(IfThenInstructionType.Less, [Num(1), Num(2)], []);
            var first = Right();
            var second = Up();

            // The order of calls is the subject here. Elements go to the then block until the
            // first marker switches to the else block; the second marker is refused and closes the
            // instruction, so even an ordinary Right() is refused afterwards.
            Assert.True(condition.TryToAddBlockElement(first));
            Assert.True(condition.TryToAddBlockElement(Do(AssigmentInstructionType.ElseSign)));
            Assert.True(condition.TryToAddBlockElement(second));
            Assert.False(condition.TryToAddBlockElement(Do(AssigmentInstructionType.ElseSign)));
            Assert.False(condition.TryToAddBlockElement(Right()));

            // The accepted marker only switches the target block and is stored in neither of them.
            Assert.Same(first, Assert.Single(condition.GetBlockElements()));
            Assert.Same(second, Assert.Single(condition.GetElseBlockElements()));
        }

        [Fact]
        public void Straight_through_run_takes_one_block_and_records_nothing()
        {
            var context = Context(3, 3);
            var condition = If(IfThenInstructionType.Less, [Num(1), Num(2)], [Right(), Right()], Up());
            Root(condition);

            // 1 is less than 2, so both Right() moves run and take the turtle from (1, 1) to (3,
            // 1). An unchanged y shows that the else block did not run.
            condition.RunInnerCode(null, context);

            Assert.Equal((3, 1), (context.TurtleX, context.TurtleY));
            // Running straight through leaves no recorded outcome, so stepping afterwards still
            // needs its own check first.
            Assert.Throws<InvalidOperationException>(() => condition.GetNextInstructionAfter(condition, context));
        }

        [Fact]
        public void Drop_accepts_only_itself_and_template_flag_reaches_everything()
        {
            var condition = If(IfThenInstructionType.Less, [Num(1), Num(2)], [Right()], Up());

            condition.PutIsTemplateElement(false);

            Assert.True(condition.CanDragAndDropElement(condition));
            Assert.False(condition.CanDragAndDropElement(Right()));
            // The marker is left out because flattening makes a new one each time, so a flag set
            // earlier cannot have reached it.
            Assert.All(condition.InnerCodeElements().Where(e => e.GetUniqueName() != "ElseSign"), e => Assert.False(e.GetIsTemplateElement()));
        }
    }
}
