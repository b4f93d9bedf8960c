/*
 * Pins how the finished run of an exercise's program is computed, shared and handed to a runner.
 * GoalRun.OfExercise executes a question's text under the step bound of a RunOptions, GoalRuns
 * keeps one outcome per exercise text, and CodeRunner.TakeFinishedRun jumps a runner straight to
 * such an outcome. Exercise builds the questions, with a picture of zero bytes, and the
 * ProgramTrees helpers build the texts.
 */
namespace Murvellon.Core.Tests.Execution
{
    using Murvellon.CodeRunner;
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Questions;
    using static Murvellon.DataModels.Code.ProgramTrees;
    using CodeRunner = Murvellon.CodeRunner.CodeRunner;

    /// <summary>One goal run per exercise text, under one bound, and a runner brought to its end from it.</summary>
    public class GoalRunTests
    {
        public GoalRunTests() => TestStatics.Reset();

        /// <summary>
        /// The id depends only on the length of the text, so questions made from equal texts match
        /// in content yet are separate objects. The picture takes four bytes a cell: 3 x 1 gives
        /// 12.
        /// </summary>
        private static Question Exercise(string code, int width = 3, int height = 1) => new()
        {
            UniqueGuid = "goal-" + code.Length,
            ImageWidth = width,
            ImageHeight = height,
            ImageInBase64 = Convert.ToBase64String(new byte[4 * width * height]),
            Code = code,
        };

        [Fact]
        public void A_goal_is_run_once_per_exercise_text_and_shared_by_every_request()
        {
            var goals = new GoalRuns();
            var question = Exercise(ProgramText(Right(), Draw("cactus")));
            var sameTexts = Exercise(question.Code!);

            var goal = goals.For(question);

            Assert.Same(goal, goals.For(question));
            Assert.Same(goal, goals.For(sameTexts));
            Assert.Equal(1, goals.Runs);
            Assert.True(goal.Ended);
            Assert.Equal(3, goal.Steps);
            Assert.Equal(Murvellon.BlocksManager.BlocksManager.TileIndexFromColor(0, 0, 0), goal.TileIndexAt(1, 1));
            // The turtle starts at (1, 1), so one move right puts the cactus at (2, 1) and leaves
            // the first cell black.
            Assert.Equal("cactus", Murvellon.BlocksManager.BlocksManager.NamesOfBlocks[goal.TileIndexAt(2, 1)]);

            // The id was built from the old text and stays the same, so the second run shows that
            // For notices a changed Code even on a question it has seen.
            sameTexts.Code = ProgramText(Draw("cactus"));
            Assert.NotSame(goal, goals.For(sameTexts));
            Assert.Equal(2, goals.Runs);
        }

        [Fact]
        public void The_bound_is_the_options_value_passed_in_and_a_failing_step_is_kept_with_its_own_error()
        {
            // 30,000 rounds pass the authoring bound of 20,000 steps but fit under the game's, so
            // the same text ends with one option and is cut off with the other.
            var question = Exercise(ProgramText(Loop(30_000, Right())));

            Assert.True(GoalRun.OfExercise(question, RunOptions.Game).Ended);
            var authored = GoalRun.OfExercise(question, RunOptions.Authoring);
            Assert.False(authored.Ended);
            Assert.True(authored.StepBoundReached);
            Assert.Equal(RunOptions.Authoring.MaxSteps, authored.Steps);
            var bound = Assert.Throws<InvalidOperationException>(() => authored.ThrowUnlessEnded("long"));
            Assert.Contains("not finished after 20000 steps", bound.Message, StringComparison.Ordinal);
            Assert.Throws<ArgumentOutOfRangeException>(() => new RunOptions(0));

            var goals = new GoalRuns();
            // Assigning from an empty variable makes the step throw. This is a third outcome
            // beside ended and cut off: both flags are false, Failure holds the message, and the
            // failed run is shared like a good one.
            var failing = Exercise(ProgramText(Draw("cactus"), Assign(Murvellon.DataModels.Code.Instructions.AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), new Murvellon.DataModels.Code.Variables.Variable(Murvellon.DataModels.Code.Variables.VariableType.epty, Murvellon.DataModels.Code.ValueType.Number))));
            var failed = goals.For(failing);
            Assert.False(failed.Ended);
            Assert.False(failed.StepBoundReached);
            Assert.Equal("cannot run empty variable!", failed.Failure);
            Assert.Same(failed, goals.For(failing));
            var thrown = Assert.ThrowsAny<Exception>(() => failed.ThrowUnlessEnded("failing"));
            Assert.Equal("cannot run empty variable!", thrown.Message);
        }

        [Fact]
        public void A_runner_taking_a_finished_run_ends_with_its_picture_and_a_reset_restores_the_start()
        {
            var question = Exercise(ProgramText(Draw("cactus"), Right(), Draw("water")));
            var goal = GoalRun.OfExercise(question, RunOptions.Game);
            var context = new CodeInOut();
            context.LoadImage(question);
            var start = context.Image.ConvertToBase64();
            var runner = new CodeRunner(context, GameContext.Current.ProgramTexts.Read(question.Code!));
            runner.ResetRunning();
            var statuses = new List<CodeRunnerStatus>();
            var notices = 0;
            // Subscribed after ResetRunning, so the list and the counter hold just what
            // TakeFinishedRun causes: one Ended status and no rectangle notice, although the
            // picture changes.
            runner.codeRunnerStatusChanged += statuses.Add;
            context.Image.rectModificationEvent += _ => notices++;

            runner.TakeFinishedRun(goal);

            Assert.Equal(goal.PictureText, context.Image.ConvertToBase64());
            Assert.Null(runner.CurrentInstruction);
            Assert.Equal(goal.Steps, runner.NumberOfRunnedInstructions);
            Assert.Equal([CodeRunnerStatus.Ended], statuses);
            Assert.Equal(0, notices);

            runner.ResetRunning();
            Assert.Equal(start, context.Image.ConvertToBase64());
            // After the reset the same runner can still execute its program itself, and must
            // arrive at the picture it was handed before.
            runner.RunToEnd(100);
            Assert.Equal(goal.PictureText, context.Image.ConvertToBase64());
        }
    }
}
