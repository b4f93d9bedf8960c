/*
 * Checks that MistakeFinder names the step, instruction and cells where a run went wrong against a
 * goal picture. Goal and Wrong build program trees, Ran runs one to its end on a black 3 x 2
 * picture, and the finder compares that runner with the goal's final image. A wrong cell counts as
 * a WrongWrite when a step wrote it, and as CellsStillDifferent when the run ended without giving
 * it the goal's colour. The finder has to leave the runner as it found it and stay silent towards
 * listeners.
 */
namespace Murvellon.Core.Tests.Execution
{
    using Murvellon.CodeRunner;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Procedures;
    using static Murvellon.DataModels.Code.ProgramTrees;
    using static Murvellon.Core.Tests.RunContexts;
    using CodeRunner = Murvellon.CodeRunner.CodeRunner;

    public class MistakeFinderTests
    {
        /// <summary>The goal on a black 3 x 2 picture: the bottom row red, the cell above the middle one blue.</summary>
        private static RepeatNTimes Goal() => Root(Loop(3, Draw(10, 0, 0), Right()), Do(AssigmentInstructionType.TurtleLeft), Up(), Draw(0, 0, 10));

        /// <summary>Wrong programs, the mistake expected, the step and the guilty instruction's kind, and the cells.</summary>
        public static TheoryData<string, RunMistakeKind, int, string, string> WrongPrograms => new()
        {
            // The goal's steps: 1 loop, 2 draw (1,1), 3 right, 4 draw (2,1), 5 right, 6 draw (3,1), 7 right, 8 left,
            // 9 up, 10 draw (2,2), 11 end. A wrong program's first step performs its first instruction.
            { "first cell green", RunMistakeKind.WrongWrite, 1, "DrawTurtleColor", "(1,1)" },
            { "top cell green", RunMistakeKind.WrongWrite, 10, "DrawTurtleColor", "(2,2)" },
            { "wrong then mended", RunMistakeKind.WrongWrite, 11, "DrawTurtleColor", "(2,2)" },
            { "blue in the wrong place", RunMistakeKind.WrongWrite, 9, "DrawTurtleColor", "(3,2)" },
            { "rectangle too wide", RunMistakeKind.WrongWrite, 1, "ClassicAssigmentColor", "(1,2) (3,2)" },
            { "top cell missing", RunMistakeKind.CellsStillDifferent, 10, "(end)", "(2,2)" },
            { "stops too early", RunMistakeKind.CellsStillDifferent, 9, "(end)", "(2,2) (3,1)" },
            { "right", RunMistakeKind.None, 11, "(end)", string.Empty },
        };

        /// <summary>
        /// In "wrong then mended" the green of step 1 is painted over at step 3, so the answer is
        /// step 11, the write that nothing corrects. In "stops too early" the turtle reaches x 3 at
        /// step 6, the condition holds at 7, the break is 8 and the end is 9.
        /// </summary>
        [Theory]
        [MemberData(nameof(WrongPrograms))]
        public void The_first_step_after_which_the_goal_is_out_of_reach(string name, RunMistakeKind kind, int step, string element, string cells)
        {
            var goal = Ran(Goal());
            var runner = Ran(Wrong(name));
            // The snapshot is taken on a finished run, so the finder must bring back the end state
            // too, with its step count, turtle, picture, variables and loop counts.
            var before = RunState.Of(runner);

            var mistake = MistakeFinder.FindFirstMistake(runner, goal.CodeInOut.Image, 1000);

            Assert.Equal(kind, mistake.Kind);
            Assert.Equal(step, mistake.Step);
            Assert.Equal(element, mistake.Element?.GetUniqueName() ?? "(end)");
            // Cells are expected in order of x, so (2,2) comes before (3,1).
            Assert.Equal(cells, string.Join(" ", mistake.Cells.Select(c => $"({c.X},{c.Y})")));
            Assert.False(mistake.StepBoundReached);
            Assert.Equal(before, RunState.Of(runner));

            // Going to the reported step shows the moment with the guilty block running.
            runner.GoToStep(mistake.Step);
            // For a mistake reported at the end, both sides are null, which Assert.Same accepts.
            Assert.Same(mistake.Element, runner.CurrentInstruction);
        }

        [Fact]
        public void The_finder_tells_the_listeners_nothing()
        {
            var goal = Ran(Goal());
            var runner = Ran(Wrong("first cell green"));
            var told = 0;
            // The listeners are attached after Ran has finished, so the counter sees the finder's
            // work alone and not the run before it.
            runner.codeRunnerStatusChanged += _ => told++;
            runner.iterationStepChanged += _ => told++;
            runner.CodeInOut.turlePositionChanged += () => told++;
            runner.CodeInOut.Image.rectModificationEvent += _ => told++;

            MistakeFinder.FindFirstMistake(runner, goal.CodeInOut.Image, 1000);

            Assert.Equal(0, told);
        }

        [Fact]
        public void A_run_beyond_the_bound_is_reported_on_the_steps_taken()
        {
            var goal = Ran(Goal());
            // Step 1 enters the loop and each later step draws the same green on (1,1), so the
            // bound of 50 cuts the run off in the middle.
            var runner = new CodeRunner(Context(3, 2), Root(Loop(1_000_000, Draw(0, 10, 0))));
            runner.ResetRunning();

            var mistake = MistakeFinder.FindFirstMistake(runner, goal.CodeInOut.Image, 50);

            Assert.True(mistake.StepBoundReached);
            // Steps 2 to 50 all write the wrong colour, and the last of them is the one reported.
            // The cells not drawn yet do not turn the kind into CellsStillDifferent.
            Assert.Equal((RunMistakeKind.WrongWrite, 50), (mistake.Kind, mistake.Step));
            // This runner was only reset, never run, so being left unchanged means standing at
            // step 0 again.
            Assert.Equal(0, runner.NumberOfRunnedInstructions);
        }

        [Fact]
        public void A_goal_of_another_size_is_refused()
        {
            var runner = Ran(Goal());

            // Cells are compared position by position, so a 2 x 2 goal for a 3 x 2 run is refused
            // with an exception instead of being compared in part.
            Assert.Throws<ArgumentException>(() => MistakeFinder.FindFirstMistake(runner, Context(2, 2).Image, 100));
        }

        /// <summary>
        /// Each call builds a new tree, because loops keep their counts in the elements and two
        /// runners must not share them. The names have to match those in WrongPrograms; an unknown
        /// one throws.
        /// </summary>
        private static RepeatNTimes Wrong(string name) => name switch
        {
            "first cell green" => Root(Draw(0, 10, 0), Right(), Loop(2, Draw(10, 0, 0), Right()), Do(AssigmentInstructionType.TurtleLeft), Up(), Draw(0, 0, 10)),
            "top cell green" => Root(Loop(3, Draw(10, 0, 0), Right()), Do(AssigmentInstructionType.TurtleLeft), Up(), Draw(0, 10, 0)),

            // The first cell is drawn green and then red: that wrong write is mended, the top cell is not.
            "wrong then mended" => Root(Draw(0, 10, 0), Loop(3, Draw(10, 0, 0), Right()), Do(AssigmentInstructionType.TurtleLeft), Up(), Draw(0, 10, 0)),
            "blue in the wrong place" => Root(Loop(3, Draw(10, 0, 0), Right()), Up(), Draw(0, 0, 10)),

            // One rectangle paints the whole top row blue: two of its cells stay wrong.
            "rectangle too wide" => Root(
                Assign(AssigmentInstructionType.ClassicAssigmentColor, Op(ProceduresTypes.PutRectangleInColor, Num(1), Num(2), Num(3), Num(2)), Col(0, 0, 10)),
                Loop(3, Draw(10, 0, 0), Right())),
            "top cell missing" => Root(Loop(3, Draw(10, 0, 0), Right()), Do(AssigmentInstructionType.TurtleLeft), Up()),
            "stops too early" => Root(Loop(3, Draw(10, 0, 0), Right(), If(IfThenInstructionType.Greater, [Op(ProceduresTypes.TurtleX), Num(2)], [Do(AssigmentInstructionType.BreakAll)]))),
            "right" => Goal(),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };

        private static CodeRunner Ran(RepeatNTimes program)
        {
            var runner = new CodeRunner(Context(3, 2), program);
            runner.ResetRunning();
            // The longest of these programs takes about a dozen steps, so the bound of 1000 is not
            // met and the runner stands at its end.
            runner.RunToEnd(1000);
            return runner;
        }
    }
}
