/*
 * Drives a CodeRunner step by step over small program trees and checks where it stands, what it
 * did to the turtle and picture, and which events it sent. Start builds the runner, hooks a Log to
 * its status, step and element events and resets it; Steps then makes a fixed number of calls,
 * while RunToEnd collects the name of each element arrived at until CurrentInstruction becomes
 * null. One call performs the element it arrives at, and leaving the last element costs a further
 * step, so a program of n plain moves ends on step n + 1.
 */
namespace Murvellon.Core.Tests.Execution
{
    using Murvellon.CodeRunner;
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Variables;
    using Murvellon.Tools.CodeParser;
    using static Murvellon.DataModels.Code.ProgramTrees;
    using static Murvellon.Core.Tests.RunContexts;
    using CodeRunner = Murvellon.CodeRunner.CodeRunner;
    using ValueType = Murvellon.DataModels.Code.ValueType;

    public class CodeRunnerTests
    {
        [Fact]
        public void Reset_state_after_construction_and_reset()
        {
            var (runner, log) = Start(Root(Right()), Context(3, 1));

            Assert.Same(runner.RootElement, runner.CurrentInstruction);
            Assert.Equal(0, runner.NumberOfRunnedInstructions);
            Assert.Equal(["Stopped"], log.Statuses);
        }

        [Fact]
        public void Two_moves_take_three_steps_and_end_once_then_again_on_every_further_call()
        {
            var (runner, log) = Start(Root(Right(), Right()), Context(4, 1));

            // Steps one and two each perform a move, taking x from 1 to 3; step three only leaves
            // the last move and ends the run.
            Steps(runner, 3);
            Assert.Equal((3, 1, 3), (runner.CodeInOut.TurtleX, runner.CodeInOut.TurtleY, runner.NumberOfRunnedInstructions));
            Assert.Equal(["Stopped", "Playing", "Ended"], log.Statuses);
            Assert.Null(runner.CurrentInstruction);

            // A call after the end repeats the Ended status but is not counted, so no fourth step
            // count is logged. The two leading zeros come from the reset inside Start.
            runner.RunNextInstruction();
            Assert.Equal(3, runner.NumberOfRunnedInstructions);
            Assert.Equal(["Stopped", "Playing", "Ended", "Ended"], log.Statuses);
            Assert.Equal([0, 0, 1, 2, 3], log.StepCounts);
        }

        [Fact]
        public void Playing_comes_before_anything_is_performed()
        {
            var context = Context(4, 1);
            var order = new List<string>();
            var runner = new CodeRunner(context, Root(Right()));
            // Resetting before subscribing keeps the Stopped status and the turtle's return to its
            // start out of the list.
            runner.ResetRunning();
            runner.codeRunnerStatusChanged += status => order.Add(status.ToString());
            context.turlePositionChanged += () => order.Add("moved");

            runner.RunNextInstruction();

            Assert.Equal(["Playing", "moved"], order);
        }

        [Fact]
        public void Loop_of_two_arrives_at_the_loop_then_the_move_twice()
        {
            var move = Right();
            var loop = Loop(2, move);
            var (runner, log) = Start(Root(loop), Context(4, 1));

            // Four steps: the loop, the move twice, and the end. Going round leads straight from
            // the last element of the block to its first without arriving at the loop again, so
            // the loop is highlighted once.
            Steps(runner, 4);

            Assert.Equal(["+repeatNtimes", "-repeatNtimes", "+TurtleRight", "-TurtleRight", "+TurtleRight", "-TurtleRight"], log.Elements);
            Assert.Equal(4, runner.NumberOfRunnedInstructions);
            Assert.Equal(3, runner.CodeInOut.TurtleX);
            Assert.Equal("Ended", log.Statuses[^1]);
        }

        [Fact]
        public void Nested_loops_run_the_inner_block_six_times_and_reenter_the_inner_loop()
        {
            var inner = Loop(3, Right());
            var outer = Loop(2, inner, Up());
            var (runner, log) = Start(Root(outer), Context(10, 10));

            var trace = RunToEnd(runner);

            Assert.Equal(
                ["repeatNtimes", "repeatNtimes", "TurtleRight", "TurtleRight", "TurtleRight", "TurtleTop",
                 "repeatNtimes", "TurtleRight", "TurtleRight", "TurtleRight", "TurtleTop", "(end)"],
                trace);
            Assert.Equal((7, 3), (runner.CodeInOut.TurtleX, runner.CodeInOut.TurtleY));
            // Both loops log under the same name, so one entry is taken off for the outer loop;
            // the inner loop, entered anew in each outer pass, accounts for the other two.
            Assert.Equal(2, log.Elements.Count(e => e == "+repeatNtimes") - 1);
        }

        [Fact]
        public void BreakAll_in_a_nested_loop_ends_the_whole_run_on_the_step_that_leaves_it()
        {
            var stop = Do(AssigmentInstructionType.BreakAll);
            var (runner, log) = Start(Root(Loop(5, Loop(5, Right(), stop, Right())), Up()), Context(10, 10));

            var trace = RunToEnd(runner);

            // BreakAll is a step of its own and the next step ends the run, skipping the second
            // move, the remaining passes of both loops and the Up after them.
            Assert.Equal(["repeatNtimes", "repeatNtimes", "TurtleRight", "BreakAll", "(end)"], trace);
            Assert.Equal((2, 1), (runner.CodeInOut.TurtleX, runner.CodeInOut.TurtleY));
            // The outer loop keeps the count it had when the run broke off, 1 of 5.
            Assert.Equal(1, ((RepeatNTimes)runner.RootElement.GetBlockElements()[0]).IteratorN);
            Assert.Equal(5, runner.NumberOfRunnedInstructions);
        }

        [Fact]
        public void Conditional_takes_a_step_of_its_own_then_its_chosen_block()
        {
            // The first pass sees black and moves right onto the pixel it then paints white; the
            // second pass sees that white pixel and takes the else-block.
            var condition = If(IfThenInstructionType.TurtleSeeColor, [Col(0, 0, 0)], [Right()], Up());
            // Each pass costs three steps, the condition, its chosen block and the draw; one right
            // and one up bring the turtle to (2, 2).
            var (runner, _) = Start(Root(Loop(2, condition, Draw(10, 10, 10))), Context(5, 5));

            var trace = RunToEnd(runner);

            Assert.Equal(
                ["repeatNtimes", "TurtleSeeColor", "TurtleRight", "DrawTurtleColor", "TurtleSeeColor", "TurtleTop",
                 "DrawTurtleColor", "(end)"],
                trace);
            Assert.Equal((2, 2), (runner.CodeInOut.TurtleX, runner.CodeInOut.TurtleY));
        }

        [Fact]
        public void Else_marker_in_a_block_is_performed_as_a_no_op_step()
        {
            var (runner, _) = Start(Root(Do(AssigmentInstructionType.ElseSign), Right()), Context(3, 1));

            Assert.Equal(["ElseSign", "TurtleRight", "(end)"], RunToEnd(runner));
        }

        [Fact]
        public void Empty_program_ends_on_its_first_step()
        {
            var (runner, log) = Start(Root(), Context(1, 1));

            runner.RunNextInstruction();

            Assert.Equal(["Stopped", "Playing", "Ended"], log.Statuses);
            Assert.Equal(1, runner.NumberOfRunnedInstructions);
        }

        [Fact]
        public void Reset_in_the_middle_unhighlights_and_restores()
        {
            var context = Context(4, 4, 10, 10, 10);
            var loaded = context.Image.ConvertToBase64();
            var (runner, log) = Start(Root(Loop(3, Draw(0, 0, 0), Right())), context);
            // Three steps arrive at the loop, the draw and the move, so the move is the
            // highlighted element and the only one the reset has to switch off.
            Steps(runner, 3);
            log.Elements.Clear();

            runner.ResetRunning();

            Assert.Equal(["-TurtleRight"], log.Elements);
            Assert.Equal((1, 1), (context.TurtleX, context.TurtleY));
            Assert.Equal(loaded, context.Image.ConvertToBase64());
            Assert.All(runner.RootElement.InnerCodeElements().OfType<RepeatNTimes>(), loop => Assert.Equal(0, loop.IteratorN));
            Assert.Equal("Stopped", log.Statuses[^1]);
            Assert.Equal(["repeatNtimes", "DrawTurtleColor", "TurtleRight"], RunToEnd(runner).Take(3));
        }

        [Fact]
        public void Without_status_events_elements_and_steps_are_still_told()
        {
            var (runner, log) = Start(Root(Right()), Context(2, 1));
            runner.InvokeEvents = false;

            // The move and the end make two steps; the third call comes after the end and adds no
            // count. Neither it nor SendResetEvent gets a status past the switch.
            Steps(runner, 3);
            runner.SendResetEvent();

            Assert.Equal(["Stopped"], log.Statuses);
            Assert.Equal(["+TurtleRight", "-TurtleRight"], log.Elements);
            Assert.Equal([0, 0, 1, 2], log.StepCounts);
        }

        [Fact]
        public void Step_errors_pass_through_with_the_step_counted_and_reset_starts_over()
        {
            var empty = new Variable(VariableType.epty, ValueType.Color);
            var (runner, _) = Start(Root(Right(), Assign(AssigmentInstructionType.DrawTurtleColor, null, empty)), Context(3, 1));

            runner.RunNextInstruction();
            // The empty variable throws when the step evaluates it, after the step was counted and
            // the element became current, so the failing element can be read from
            // CurrentInstruction until the next reset.
            var error = Assert.Throws<InvalidOperationException>(runner.RunNextInstruction);

            Assert.Equal("cannot run empty variable!", error.Message);
            Assert.Equal(2, runner.NumberOfRunnedInstructions);
            Assert.Equal("DrawTurtleColor", runner.CurrentInstruction!.GetUniqueName());

            runner.ResetRunning();
            Assert.Same(runner.RootElement, runner.CurrentInstruction);
            Assert.Equal(0, runner.NumberOfRunnedInstructions);
        }

        [Fact]
        public void Step_variable_is_visible_to_the_block()
        {
            var context = Context(10, 1);
            var draw = Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("x0"), NumVar("i"));
            var (runner, _) = Start(Root(StepLoop(3, "i", draw)), context);
            var seen = new List<long>();
            // Read on StopRuning, when the runner leaves the assignment and x0 already has its new
            // value; the last reading comes in the step that ends the run.
            draw.codeRunningStatusChanged += status =>
            {
                if (status == RunningStatus.StopRuning)
                {
                    seen.Add(context.CodeStaticVariables.GetVariableValue("x0")!.Number);
                }
            };

            RunToEnd(runner);

            Assert.Equal([1, 2, 3], seen);
            // The step variable is back at 0 once the loop is done, not left at 3.
            Assert.Equal(0, context.CodeStaticVariables.GetVariableValue("i")!.Number);
        }

        [Fact]
        public void Initialize_resets_then_subscribes()
        {
            var runner = new CodeRunner(Context(2, 1), Root(Right()));
            var statuses = new List<CodeRunnerStatus>();

            // Had Initialize subscribed before its reset, the list would begin with Stopped.
            runner.Initialize(statuses.Add);
            runner.RunNextInstruction();

            Assert.Equal([CodeRunnerStatus.Playing], statuses);
        }

        [Fact]
        public void Reference_program_read_from_text_draws_its_picture()
        {
            // A 3 x 2 picture: the bottom row red, the top row blue, drawn row by row.
            var program = Root(
                Loop(3, Draw(10, 0, 0), Right()),
                Up(),
                Loop(3, Draw(0, 0, 10), Do(AssigmentInstructionType.TurtleLeft)));
            // The tree goes through its text form and back, so writer, parser and runner all have
            // to agree for the picture to match.
            var root = CodeStringParser.GenerateModelFromCode(program.GetInternalCode(string.Empty));
            var (runner, log) = Start(root, Context(3, 2));

            RunToEnd(runner);

            var expected = new CodeInOut();
            // The bytes hold the row at y = 1 first, four to a pixel, with channel 10 written as
            // 255. In the run, the third Right is held at x = 3, which is where the leftward blue
            // row starts.
            expected.Image.LoadFromBase64(Convert.ToBase64String([
                255, 0, 0, 255, 255, 0, 0, 255, 255, 0, 0, 255,
                0, 0, 255, 255, 0, 0, 255, 255, 0, 0, 255, 255]), 3, 2);
            Assert.Equal(expected.Image.ConvertToBase64(), runner.CodeInOut.Image.ConvertToBase64());
            Assert.Equal("Ended", log.Statuses[^1]);
        }

        private static (CodeRunner Runner, Log Log) Start(RepeatNTimes root, CodeInOut context)
        {
            // Order matters: events hooked before ResetRunning catch its Stopped status and its
            // two step counts of 0, with which each log begins.
            var runner = new CodeRunner(context, root);
            var log = new Log();
            runner.codeRunnerStatusChanged += status => log.Statuses.Add(status.ToString());
            runner.iterationStepChanged += log.StepCounts.Add;
            // The root is left out, so its own start and stop do not appear among the elements.
            foreach (var element in root.InnerCodeElements().Where(e => e.IsInstruction() && !ReferenceEquals(e, root)))
            {
                var name = element.GetUniqueName();
                element.codeRunningStatusChanged += status => log.Elements.Add((status == RunningStatus.StartRuning ? "+" : "-") + name);
            }

            runner.ResetRunning();
            return (runner, log);
        }

        private static void Steps(CodeRunner runner, int count)
        {
            for (var i = 0; i < count; i++)
            {
                runner.RunNextInstruction();
            }
        }

        /// <summary>The element each step arrives at, "(end)" for the step that ends the run.</summary>
        private static List<string> RunToEnd(CodeRunner runner)
        {
            var trace = new List<string>();
            // The cap turns a program that never ends into a failure instead of a hanging test.
            for (var step = 0; step < 1000; step++)
            {
                runner.RunNextInstruction();
                trace.Add(runner.CurrentInstruction?.GetUniqueName() ?? "(end)");
                if (runner.CurrentInstruction == null)
                {
                    return trace;
                }
            }

            throw new InvalidOperationException("The program did not end within 1000 steps.");
        }

        /// <summary>
        /// Keeps one list per kind of event, each in order of arrival. The order between kinds is
        /// lost, so a test that needs it has to keep a list of its own.
        /// </summary>
        private sealed class Log
        {
            public List<string> Statuses { get; } = [];

            /// <summary>
            /// A + marks a start and a - a stop, followed by the element's unique name, which two
            /// loops in one program share.
            /// </summary>
            public List<string> Elements { get; } = [];

            public List<int> StepCounts { get; } = [];
        }
    }
}
