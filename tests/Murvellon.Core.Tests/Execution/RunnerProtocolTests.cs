/*
 * Compares the runner's stepping with that of the program elements, and checks what happens when
 * the tree or the current instruction is changed in the middle of a run. The comparison parses one
 * program text into two trees: CodeRunner steps the first, ByTheElements steps the second through
 * GetNextInstructionAfter, and the traces, pictures and variables must agree. The editing tests
 * run a few steps, change the tree and look at where the next step arrives. The last tests cover
 * RunToEnd, its outcome and the statuses it tells. A run begins with ResetRunning, which puts the
 * runner on the root at step 0.
 */
namespace Murvellon.Core.Tests.Execution
{
    using Murvellon.CodeRunner;
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Procedures;
    using Murvellon.Tools.CodeParser;
    using static Murvellon.DataModels.Code.ProgramTrees;
    using static Murvellon.Core.Tests.RunContexts;
    using CodeRunner = Murvellon.CodeRunner.CodeRunner;

    /// <summary>
    /// The runner steps by its own stack of positions; these tests hold it to the elements' own stepping
    /// protocol, also when the tree changes under a run, and check the bounded run to the end.
    /// </summary>
    public class RunnerProtocolTests
    {
        public static TheoryData<string> ProgramNames => ["workload", "conditions", "step loop", "stop", "empty blocks"];

        [Theory]
        [MemberData(nameof(ProgramNames))]
        public void Runner_arrives_where_the_elements_protocol_leads(string name)
        {
            var (text, width, height) = Program(name);
            var runner = new CodeRunner(PictureFor(name, width, height), CodeStringParser.GenerateModelFromCode(text));
            // The reference needs its own tree and its own picture: loop counts live in the
            // elements and drawing changes the context, so sharing either would let one run
            // disturb the other.
            var reference = CodeStringParser.GenerateModelFromCode(text);
            var referenceContext = PictureFor(name, width, height);

            runner.ResetRunning();
            var trace = new List<string>();
            while (runner.CurrentInstruction != null)
            {
                runner.RunNextInstruction();
                // Names are recorded, not instances, because the two trees hold different objects
                // for the same instruction.
                trace.Add(runner.CurrentInstruction?.GetUniqueName() ?? "(end)");
            }

            // ByTheElements does the reference run as part of this line. The picture and variable
            // checks have to come after it, as until then referenceContext has not been drawn on.
            Assert.Equal(ByTheElements(reference, referenceContext), trace);
            Assert.Equal(referenceContext.Image.ConvertToBase64(), runner.CodeInOut.Image.ConvertToBase64());
            Assert.Equal(Variables(referenceContext), Variables(runner.CodeInOut));
        }

        [Fact]
        public void An_instruction_inserted_during_a_run_is_arrived_at()
        {
            var first = Right();
            var block = Loop(2, first, Right());
            var runner = new CodeRunner(Context(9, 9), Root(block, Draw(10, 0, 0)));
            runner.ResetRunning();
            runner.RunNextInstruction();
            runner.RunNextInstruction();
            // Step 1 arrived at the loop and step 2 at its first block, so the turtle is at (2,1).
            Assert.Same(first, runner.CurrentInstruction);

            var inserted = Up();
            // An insertion has two halves, the block list and the parent link. The runner must
            // find its next block in the list as it is now, not as it was when the loop was
            // entered.
            block.GetBlockElements().Insert(1, inserted);
            inserted.SetParent(block);
            runner.RunNextInstruction();

            Assert.Same(inserted, runner.CurrentInstruction);
            runner.RunToEnd(100);
            // The first round goes right, up, right to (3,2), and the second, which includes the
            // inserted block again, to (5,3). The closing draw does not move the turtle.
            Assert.Equal((5, 3), (runner.CodeInOut.TurtleX, runner.CodeInOut.TurtleY));
        }

        [Fact]
        public void A_block_moved_out_of_its_loop_during_a_run_continues_where_its_new_parent_leads()
        {
            var moved = Up();
            var loop = Loop(3, Right(), moved);
            var after = Draw(10, 0, 0);
            var root = Root(loop, after);
            var runner = new CodeRunner(Context(9, 9), root);
            runner.ResetRunning();
            runner.RunNextInstruction();
            runner.RunNextInstruction();
            runner.RunNextInstruction();
            // Three steps have been taken: the loop, Right, and the block about to be moved. The
            // loop is still in the first of its three rounds.
            Assert.Same(moved, runner.CurrentInstruction);

            // The editor takes the block out of the loop and puts it at the end of the program.
            loop.GetBlockElements().Remove(moved);
            root.GetBlockElements().Add(moved);
            moved.SetParent(root);
            runner.RunNextInstruction();

            // The moved block is now the last one of the root, so the program ends after it.
            // Neither the remaining rounds of the old loop nor the draw before its new place is
            // visited.
            Assert.Null(runner.CurrentInstruction);
        }

        [Fact]
        public void A_caller_may_set_the_current_instruction()
        {
            var target = Up();
            var loop = Loop(2, target, Right());
            var runner = new CodeRunner(Context(9, 9), Root(Right(), loop));
            runner.ResetRunning();
            runner.RunNextInstruction();

            // The caller enters the loop itself and puts the runner on its first block.
            loop.GetNextInstructionAfter(loop, runner.CodeInOut);
            runner.CurrentInstruction = target;
            runner.RunNextInstruction();

            // The runner had been standing on the Right before the loop. Going on from that old
            // position would arrive at the loop, so the name shows that the position set by the
            // caller is followed.
            Assert.Equal("TurtleRight", runner.CurrentInstruction!.GetUniqueName());
        }

        [Fact]
        public void Run_to_end_within_the_bound_ends_and_counts_its_steps()
        {
            var runner = new CodeRunner(Context(4, 1), Root(Right(), Right()));
            var statuses = new List<CodeRunnerStatus>();
            runner.codeRunnerStatusChanged += statuses.Add;
            runner.ResetRunning();

            // Two moves and the arrival at the end make three steps. Ending exactly on the bound
            // counts as ended, not as stopped by the bound, which is why the second value is
            // false.
            Assert.Equal(new CodeRunOutcome(true, false, 3), runner.RunToEnd(3));

            // Once ended, the first step is still taken and tells the end again.
            Assert.Equal(new CodeRunOutcome(true, false, 1), runner.RunToEnd(5));
            Assert.Equal([CodeRunnerStatus.Stopped, CodeRunnerStatus.Playing, CodeRunnerStatus.Ended, CodeRunnerStatus.Ended], statuses);
        }

        [Fact]
        public void Run_to_end_of_a_program_that_goes_on_stops_at_the_bound()
        {
            // The turtle steps right and back left, so the loop goes on far beyond 1000 steps
            // without the turtle getting anywhere.
            var runner = new CodeRunner(Context(4, 1), Root(Loop(int.MaxValue, Right(), Do(AssigmentInstructionType.TurtleLeft))));
            runner.ResetRunning();

            var outcome = runner.RunToEnd(1000);

            // Stopped by the bound, the runner keeps its place and its step count. The bound has
            // to be at least one: 0 throws.
            Assert.Equal(new CodeRunOutcome(false, true, 1000), outcome);
            Assert.Equal(1000, runner.NumberOfRunnedInstructions);
            Assert.NotNull(runner.CurrentInstruction);
            Assert.Throws<ArgumentOutOfRangeException>(() => runner.RunToEnd(0));
        }

        /// <summary>The trace of the elements' own protocol, stepped as the runner's rules describe.</summary>
        private static List<string> ByTheElements(RepeatNTimes root, CodeInOut context)
        {
            // The context and the loops are reset separately, because ResetAll is given no tree
            // and so cannot reach counts kept in the elements.
            context.ResetAll();
            foreach (var loop in root.InnerCodeElements().OfType<RepeatNTimes>())
            {
                loop.ResetIterator();
            }

            var trace = new List<string>();
            ICodeElement? current = root;
            while (current != null)
            {
                // Each turn first arrives at an element and then performs it, so an assignment has
                // taken effect before the next element is looked up. The null at the end is traced
                // as "(end)" and matches no case below.
                current = current.GetNextInstructionAfter(current, context);
                trace.Add(current?.GetUniqueName() ?? "(end)");
                switch (current)
                {
                    case AssigmentInstruction assignment:
                        assignment.RunInnerCode(null, context);
                        break;
                    case IfThenInstruction condition:
                        // The condition is evaluated on arrival and its answer is not used here;
                        // the branch shows in what the next GetNextInstructionAfter returns.
                        condition.CheckIfConditionIsOK(context);
                        break;
                    case RepeatNTimes loop:
                        // A loop is reset each time it is arrived at, so an inner loop runs its
                        // full number of rounds again in the next round of the outer one.
                        loop.ResetIterator();
                        break;
                }
            }

            return trace;
        }

        private static string Variables(CodeInOut context) =>
            string.Join(" ", context.CodeStaticVariables.Variables.Select(v => v.Name + "=" + v.Val.CovertToString()));

        /// <summary>
        /// Each call gives a new context, so the runner and the reference start from equal but
        /// separate pictures. Only "workload" loads a picture from a file; Trim removes white space
        /// around the Base64 text.
        /// </summary>
        private static CodeInOut PictureFor(string name, int width, int height)
        {
            if (name != "workload")
            {
                return Context(width, height);
            }

            var context = new CodeInOut();
            context.LoadImage(new Murvellon.DataModels.Questions.Question
            {
                ImageWidth = width,
                ImageHeight = height,
                ImageInBase64 = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "workload", "workload-picture.b64")).Trim(),
            });
            return context;
        }

        /// <summary>
        /// Programs are handed out as text so that the caller can parse as many separate trees as
        /// it needs. The small ones are built as trees and written out with GetInternalCode, which
        /// sends them through the parser as well. "empty blocks" has a loop of zero rounds, a loop
        /// without blocks and a condition without a then-branch.
        /// </summary>
        private static (string Text, int Width, int Height) Program(string name) => name switch
        {
            "workload" => (File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "workload", "workload-program.txt")), 32, 32),
            "conditions" => (Root(Loop(
                5,
                If(IfThenInstructionType.TurtleSeeColor, [Col(0, 0, 0)], [Draw(10, 10, 10), Right()], Up(), Draw(0, 0, 10)),
                If(IfThenInstructionType.Less, [Op(ProceduresTypes.TurtleY), Num(3)], [], Do(AssigmentInstructionType.TurtleDown)))).GetInternalCode(string.Empty), 4, 4),
            "step loop" => (Root(StepLoop(3, "i", StepLoop(2, "j", Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("x0"), Op(ProceduresTypes.MathPlus, NumVar("i"), NumVar("j")))), Right())).GetInternalCode(string.Empty), 4, 4),
            "stop" => (Root(Loop(3, Loop(3, Right(), If(IfThenInstructionType.Greater, [Op(ProceduresTypes.TurtleX), Num(2)], [Do(AssigmentInstructionType.BreakAll)]))), Up()).GetInternalCode(string.Empty), 4, 4),
            "empty blocks" => (Root(Loop(0, Right()), Loop(2), If(IfThenInstructionType.BooleanInstruction, [Bool(true)], []), Up()).GetInternalCode(string.Empty), 4, 4),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
    }
}
