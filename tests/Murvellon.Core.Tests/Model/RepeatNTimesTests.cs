/*
 * Steps through counted loops by calling GetNextInstructionAfter, which only says where to go
 * next; executing the returned instruction is up to the caller. Asking with the loop itself starts
 * it and fixes the count, and asking with the last instruction of the block begins the next
 * iteration or leaves the loop. On leaving, the loop passes the question to its parent, so tests
 * that expect a follower use Root, while a loop without a parent ends with null. RunInnerCode is
 * the other path and performs all iterations in one call.
 */
namespace Murvellon.Core.Tests.Model
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Procedures;
    using static Murvellon.DataModels.Code.ProgramTrees;
    using static Murvellon.Core.Tests.RunContexts;

    /// <summary>The loop's own stepping; whole runs are in the runner tests.</summary>
    public class RepeatNTimesTests
    {
        [Theory]
        [InlineData(0)]
        [InlineData(-3)]
        public void Loop_without_iterations_continues_after_itself(long count)
        {
            var context = Context(3, 1);
            // The variable gets a value beforehand so that an unwanted write would show: a loop
            // with no iterations must leave the 7 alone, not reset it to 0.
            context.CodeStaticVariables.SetVariableValue("i", new Value(7L));
            var loop = StepLoop(count, "i", Right());
            var after = Right();
            Root(loop, after);
            var notifications = 0;
            // Counts the loop's progress notifications; skipping the loop must not raise one,
            // since its counter never moves.
            loop.iteratorChangedEvent += () => notifications++;

            Assert.Same(after, loop.GetNextInstructionAfter(loop, context));
            Assert.Equal((0, 0), (loop.IteratorN, notifications));
            Assert.Equal(7, context.CodeStaticVariables.GetVariableValue("i")!.Number);
        }

        [Fact]
        public void After_the_last_iteration_of_the_last_loop_in_the_roots_last_iteration_the_run_ends()
        {
            var context = Context(3, 1);
            var move = Right();
            var loop = Loop(2, move);
            var root = Root(loop);

            // The walk goes root, loop, move for iteration 1, move again for iteration 2. The next
            // question finds the loop finished and the root without iterations left, so the answer
            // is null and both counters are back at 0.
            Assert.Same(loop, root.GetNextInstructionAfter(root, context));
            Assert.Same(move, loop.GetNextInstructionAfter(loop, context));
            Assert.Same(move, loop.GetNextInstructionAfter(move, context));
            Assert.Null(loop.GetNextInstructionAfter(move, context));
            Assert.Equal((0, 0), (loop.IteratorN, root.IteratorN));
        }

        [Fact]
        public void Empty_block_is_skipped_and_colour_counts_are_zero()
        {
            var context = Context(3, 1);
            var empty = Loop(3);
            // A colour in place of a number counts as zero iterations and raises no error, so this
            // loop is passed over although its block is not empty.
            var colourCounted = Loop(Col(5, 5, 5), Right());
            var after = Right();
            Root(empty, colourCounted, after);

            Assert.Same(colourCounted, empty.GetNextInstructionAfter(empty, context));
            Assert.Same(after, colourCounted.GetNextInstructionAfter(colourCounted, context));
        }

        [Fact]
        public void Step_variable_counts_iterations_then_returns_to_zero()
        {
            var context = Context(3, 1);
            var body = Right();
            var loop = StepLoop(3, "i", body);
            var seen = new List<long>();
            var notifications = 0;
            loop.iteratorChangedEvent += () => notifications++;

            // Entering the loop sets i to 1 before the body is handed out, so the body sees 1, 2
            // and 3, never 0. The loop has no parent, so the walk ends with null.
            ICodeElement? at = loop.GetNextInstructionAfter(loop, context);
            while (at != null)
            {
                seen.Add(context.CodeStaticVariables.GetVariableValue("i")!.Number);
                at = loop.GetNextInstructionAfter(at, context);
            }

            Assert.Equal([1, 2, 3], seen);
            Assert.Equal(0, context.CodeStaticVariables.GetVariableValue("i")!.Number);
            Assert.Equal(0, loop.IteratorN);
            // Three notifications come from the iterations and the fourth from the return to 0 at
            // the end.
            Assert.Equal(4, notifications);
            // The limit survives the end of the loop, whereas the counter and the step variable
            // are reset.
            Assert.Equal(3, loop.MaxNumberOfIteration);
        }

        [Fact]
        public void Count_is_fixed_when_the_loop_starts()
        {
            var context = Context(10, 1);
            context.CodeStaticVariables.SetVariableValue("n", new Value(2L));
            // The body overwrites the variable that supplied the count. If the count were read
            // again after each iteration, the loop would run far beyond the 2 steps expected.
            var grow = Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("n"), Num(100));
            var loop = Loop(NumVar("n"), grow);
            var steps = 0;

            for (var at = loop.GetNextInstructionAfter(loop, context); at != null; at = loop.GetNextInstructionAfter(at, context))
            {
                // Stepping alone does not execute anything; without this call n would stay 2 and
                // the test would prove nothing.
                at.RunInnerCode(null, context);
                steps++;
            }

            Assert.Equal(2, steps);
        }

        [Fact]
        public void Straight_through_run_repeats_without_publishing()
        {
            var context = Context(5, 1);
            var loop = StepLoop(3, "i", Right());
            var notifications = 0;
            loop.iteratorChangedEvent += () => notifications++;

            // The turtle goes from column 1 to 4 in a picture 5 wide, so clamping at the edge
            // cannot hide an extra move. This path raises no notifications, yet it still leaves
            // the step variable at 0.
            Assert.Null(loop.RunInnerCode(null, context));

            Assert.Equal(4, context.TurtleX);
            Assert.Equal(0, notifications);
            Assert.Equal(0, context.CodeStaticVariables.GetVariableValue("i")!.Number);
        }

        [Fact]
        public void Stranger_instruction_ends_the_run()
        {
            // An instruction outside the block gives null, which a caller reads as the end of the
            // run. The conditional instruction throws in the same situation.
            var loop = Loop(2, Right());

            Assert.Null(loop.GetNextInstructionAfter(Right(), Context(2, 1)));
        }

        [Fact]
        public void Count_without_value_is_an_error_naming_it()
        {
            // The count is evaluated on entering the loop, so that is where an unknown variable
            // fails, with its name in the message.
            var loop = Loop(NumVar("nope"), Right());

            Assert.Contains("nope", Assert.Throws<MissingValueException>(() => loop.GetNextInstructionAfter(loop, Context(1, 1))).Message);
        }

        [Fact]
        public void Else_marker_is_refused_anything_else_appended_without_parent()
        {
            var loop = Loop(2);
            var move = Right();

            Assert.False(loop.TryToAddBlockElement(Do(AssigmentInstructionType.ElseSign)));
            Assert.True(loop.TryToAddBlockElement(move));
            Assert.Same(move, Assert.Single(loop.GetBlockElements()));
            // Appending does not link the element to the loop. Leaving a block depends on the
            // parent, so whoever appends has to set it separately.
            Assert.Null(move.GetParent());
        }

        [Fact]
        public void Template_constructors_and_contract_answers()
        {
            var plain = new RepeatNTimes();
            var stepping = new RepeatNTimes(RepeatNTimesType.loopAndStep);
            var counted = new RepeatNTimes(4);

            // The constructor without arguments supplies a count of 10, and the stepping type also
            // supplies a number variable named a that already has the loop as its parent.
            Assert.Equal("Number10", plain.NumberOfIteration!.GetUniqueName());
            Assert.Null(plain.StepVariable);
            Assert.Equal("Variable_Numbera", stepping.StepVariable!.GetUniqueName());
            Assert.Same(stepping, stepping.StepVariable.GetParent());
            Assert.Equal("Number4", counted.NumberOfIteration!.GetUniqueName());
            Assert.Equal(("repeatNtimes", "loopAndStep"), (plain.GetUniqueName(), stepping.GetUniqueName()));
            Assert.True(plain.GetIsTemplateElement());
            // The outer loop, its move, the inner loop and the inner move each add one line.
            Assert.Equal(4, Loop(2, Right(), Loop(2, Right())).NumberOfInnerCodeLines());
        }

        [Fact]
        public void Flattening_order_and_template_reach()
        {
            var inner = Right();
            var loop = StepLoop(2, "i", inner);
            loop.PutIsTemplateElement(false);
            loop.PutIsTemplateElement(true);
            // The flag is cleared on the body alone before the loop is set again. The body then
            // stays false while the step variable becomes true, so setting the loop does not reach
            // into its block.
            inner.PutIsTemplateElement(false);
            loop.PutIsTemplateElement(true);

            Assert.Equal(["loopAndStep", "Number2", "Variable_Numberi", "TurtleRight"], loop.InnerCodeElements().Select(e => e.GetUniqueName()));
            Assert.True(loop.StepVariable!.GetIsTemplateElement());
            Assert.False(inner.GetIsTemplateElement());
            Assert.False(loop.CanDragAndDropElement(inner));
        }

        [Fact]
        public void Validity_asks_count_and_block()
        {
            Assert.True(Loop(2, Right()).IsVaildOK());
            // The empty slot lies inside the addition, not directly in the loop, so the check has
            // to descend into the count expression.
            Assert.False(Loop(Op(ProceduresTypes.MathPlus, Num(1), new DataModels.Code.Variables.Variable(
                DataModels.Code.Variables.VariableType.epty, DataModels.Code.ValueType.Number)), Right()).IsVaildOK());
            // The count of 2 is valid here. The refusal comes from the block, whose second
            // instruction is an assignment with neither target nor value.
            Assert.False(Loop(2, Draw(1, 1, 1), Assign(AssigmentInstructionType.ClassicAssigmentNumber, null, null)).IsVaildOK());
        }
    }
}
