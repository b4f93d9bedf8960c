/*
 * Checks that a run can be taken back one step or moved to any step, and that the result matches
 * what the run looked like there. RunState.Forward records the states of a whole run, with the
 * list index equal to the step count, and later snapshots are compared with that list. Watched
 * adds a log of what the listeners are told, so the tests can also require one compact set of
 * messages per move. Build supplies the programs by name, and a run starts from ResetRunning.
 */
namespace Murvellon.Core.Tests.Execution
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.Instructions;
    using static Murvellon.DataModels.Code.ProgramTrees;
    using static Murvellon.Core.Tests.RunContexts;
    using CodeRunner = Murvellon.CodeRunner.CodeRunner;

    public class StepBackTests
    {
        /// <summary>Programs with loops, a step loop, both branches of conditions, variables changing kind and an early stop.</summary>
        public static TheoryData<string> ProgramNames => ["moves", "nested loops", "conditions", "step loop", "kinds", "stop"];

        /// <summary>
        /// Loop counts, variables, picture and turtle all have to be right at each step. "kinds" is
        /// the hard case: at the end "a" is a colour, yet going back must take the number branch
        /// again, as the run did when "a" was still a number.
        /// </summary>
        [Theory]
        [MemberData(nameof(ProgramNames))]
        public void Going_to_any_step_gives_the_state_the_run_had_there(string name)
        {
            var runner = new CodeRunner(Context(4, 4), Build(name));
            var forward = RunState.Forward(runner);

            // Going down from the end makes each move a step backwards; the jump past the end
            // afterwards starts from step 0 and must stop at the last state.
            for (var step = forward.Count - 1; step >= 0; step--)
            {
                runner.GoToStep(step);
                Assert.Equal(forward[step], RunState.Of(runner));
            }

            runner.GoToStep(forward.Count + 5);
            Assert.Equal(forward[^1], RunState.Of(runner));
        }

        /// <summary>
        /// Step 0 has nothing before it, so StepBack answers false and the log stays empty. Watched
        /// has already reset the runner, which puts it on the root.
        /// </summary>
        [Fact]
        public void Step_back_at_the_start_does_nothing_and_tells_nobody()
        {
            var (runner, log) = Watched(Root(Right(), Right()));

            Assert.False(runner.StepBack());

            Assert.Empty(log);
            Assert.Same(runner.RootElement, runner.CurrentInstruction);
            Assert.Equal(0, runner.NumberOfRunnedInstructions);
        }

        [Fact]
        public void Step_back_inside_a_loop_undoes_the_last_step_and_tells_the_listeners_once()
        {
            var draw = Draw(10, 0, 0);
            var move = Right();
            var (runner, log) = Watched(Root(Loop(3, draw, move)));
            var forward = RunState.Forward(runner);
            runner.GoToStep(5);
            // Forward and GoToStep have filled the log by now, so it is emptied to show the
            // messages of the step back alone.
            log.Clear();

            // Step 5 moved right in the second iteration; going back stands on the second drawing.
            Assert.True(runner.StepBack());

            Assert.Equal(forward[4], RunState.Of(runner));
            Assert.Same(draw, runner.CurrentInstruction);
            // The steps are loop, draw, right, draw, right, so step 4 is the draw of the second
            // round and the count must read 2 again.
            Assert.Equal(2, ((RepeatNTimes)runner.RootElement.GetBlockElements()[0]).IteratorN);
            // The block left is told first, then the one stood on, then the turtle, one change
            // covering the whole picture, and the step. There is no status, since the run was
            // playing before and still is.
            Assert.Equal(["-TurtleRight", "+DrawTurtleColor", "turtle", "picture 4x4", "step 4"], log);
        }

        [Fact]
        public void Step_back_after_the_end_stands_on_the_last_instruction_and_reports_playing()
        {
            var last = Up();
            var (runner, log) = Watched(Root(Right(), last));
            runner.RunToEnd(10);
            log.Clear();

            Assert.True(runner.StepBack());

            Assert.Same(last, runner.CurrentInstruction);
            Assert.Equal((2, 2, 2), (runner.CodeInOut.TurtleX, runner.CodeInOut.TurtleY, runner.NumberOfRunnedInstructions));
            // At the end no instruction was running, so no "-" entry comes before "+TurtleTop".
            // "Playing" is told because the run leaves its ended phase.
            Assert.Equal(["+TurtleTop", "turtle", "picture 4x4", "step 2", "Playing"], log);

            // Two more steps back lead from step 2 to step 0, where the status becomes Stopped and
            // a further StepBack answers false.
            Assert.True(runner.StepBack());
            Assert.True(runner.StepBack());
            Assert.Equal("Stopped", log[^1]);
            Assert.Same(runner.RootElement, runner.CurrentInstruction);
            Assert.False(runner.StepBack());
        }

        [Fact]
        public void After_stepping_back_the_run_goes_on_as_before()
        {
            var runner = new CodeRunner(Context(4, 4), Build("conditions"));
            var forward = RunState.Forward(runner);
            runner.GoToStep(forward.Count / 2);

            runner.StepBack();
            runner.RunNextInstruction();
            runner.RunNextInstruction();

            // With k the middle step, going back gives k - 1 and two steps forward give k + 1.
            // This holds only if loop counts and chosen branches are restored along with the
            // picture.
            Assert.Equal(forward[(forward.Count / 2) + 1], RunState.Of(runner));
        }

        [Fact]
        public void Going_to_the_end_reports_ended_once_the_phase_changes()
        {
            var (runner, log) = Watched(Root(Right()));

            // One move has just steps 0, 1 and 2, the last being the end, so asking for 100 stops
            // there.
            runner.GoToStep(100);

            Assert.Null(runner.CurrentInstruction);
            Assert.Equal("Ended", log[^1]);
            log.Clear();
            // The runner is already at its end, so the phase does not change and "Ended" must not
            // be told a second time.
            runner.GoToStep(100);
            Assert.DoesNotContain("Ended", log);
        }

        private static (CodeRunner Runner, List<string> Log) Watched(RepeatNTimes root)
        {
            var context = Context(4, 4);
            var runner = new CodeRunner(context, root);
            // The reset comes before the listeners are attached, so its messages do not reach the
            // log.
            runner.ResetRunning();
            var log = new List<string>();
            runner.codeRunnerStatusChanged += status => log.Add(status.ToString());
            runner.iterationStepChanged += count => log.Add("step " + count);
            context.turlePositionChanged += () => log.Add("turtle");
            context.Image.rectModificationEvent += rectangle =>
                log.Add(rectangle.IsWriting ? $"picture {rectangle.Width}x{rectangle.Height}" : "read");
            // The root is left out, so standing at the start shows no "+" entry. The name is read
            // inside the loop body, which gives each listener its own copy.
            foreach (var element in root.InnerCodeElements().Where(e => e.IsInstruction() && !ReferenceEquals(e, root)))
            {
                var name = element.GetUniqueName();
                element.codeRunningStatusChanged += status => log.Add((status == RunningStatus.StartRuning ? "+" : "-") + name);
            }

            return (runner, log);
        }

        /// <summary>
        /// Each call builds a new tree, so loop counts from one test do not reach another. "nested
        /// loops" sets TurtleX back to 1 after each row, and "step loop" adds i to x0 each round,
        /// so a variable restored wrongly shows in the sum.
        /// </summary>
        private static RepeatNTimes Build(string name) => name switch
        {
            "moves" => Root(Right(), Up(), Draw(10, 0, 0), Do(AssigmentInstructionType.TurtleLeft)),
            "nested loops" => Root(Loop(2, Loop(3, Draw(0, 10, 0), Right()), Up(), Assign(AssigmentInstructionType.ClassicAssigmentNumber, Op(Murvellon.DataModels.Code.Procedures.ProceduresTypes.TurtleX), Num(1)))),
            "conditions" => Root(Loop(
                6,
                If(IfThenInstructionType.TurtleSeeColor, [Col(0, 0, 0)], [Draw(10, 10, 10), Right()], Up(), Draw(0, 0, 10)))),
            "step loop" => Root(StepLoop(3, "i", Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("x0"), Op(Murvellon.DataModels.Code.Procedures.ProceduresTypes.MathPlus, NumVar("x0"), NumVar("i"))), Right())),

            // "a" starts as a number and becomes a colour during the run, so a reset leaves it a colour;
            // the condition on it then takes the other branch in the next run.
            "kinds" => Root(
                If(IfThenInstructionType.EqualsNumbers, [NumVar("a"), Num(0)], [Right()], Up()),
                Assign(AssigmentInstructionType.ClassicAssigmentColor, NumVar("a"), Col(1, 2, 3)),
                Draw(5, 5, 5)),
            "stop" => Root(Loop(4, Right(), If(IfThenInstructionType.Greater, [Op(Murvellon.DataModels.Code.Procedures.ProceduresTypes.TurtleX), Num(2)], [Do(AssigmentInstructionType.BreakAll)]))),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };

        [Fact]
        public void Replay_starts_from_the_kinds_the_variables_had_when_the_run_started()
        {
            // After a first run "a" is a colour; the second run starts with it a colour and takes the else-branch.
            var runner = new CodeRunner(Context(4, 4), Build("kinds"));
            RunState.Forward(runner);
            var second = RunState.Forward(runner);
            // Step 1 is the condition and step 2 its branch: Up leaves x at 1, where the first
            // run's Right had made it 2.
            Assert.Equal(1, second[2].TurtleX);

            // Going back must start from "a" as a colour, the kind it had when the second run
            // began. Starting from a number would take the first run's branch and give x 2.
            runner.GoToStep(2);

            Assert.Equal(second[2], RunState.Of(runner));
        }
    }
}
