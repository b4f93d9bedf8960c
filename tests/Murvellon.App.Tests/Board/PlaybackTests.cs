/*
 * Plays a child's program in the main scene harness and checks when its steps come, which statuses
 * are raised and how often the run ends. OpenMoves hooks the handlers that fill steps, statuses
 * and runsEnded, so it has to come before Play, which notes the time that steps are measured from.
 * The tests then move time on through harness.Game and read those fields. xUnit makes a new
 * instance for each test, so the lists and counts begin empty.
 */
using Murvellon.App.Tests.Scenes;
using Murvellon.BoardElements;
using Murvellon.CodeRunner;
using Murvellon.DataModels.Questions;
using static Murvellon.DataModels.Code.ProgramTrees;
using static Murvellon.App.Tests.Scenes.TestExercises;

namespace Murvellon.App.Tests.Board
{
    /// <summary>The timed playback of the child's program on the fixed clock (a frame every 0.05 s).</summary>
    public sealed class PlaybackTests : IDisposable
    {
        private readonly MainSceneHarness harness = new();
        private readonly List<double> steps = new();
        private readonly List<CodeRunnerStatus> statuses = new();
        private int runsEnded;

        public void Dispose() => harness.Dispose();

        private CodeVisualizator Playback => harness.Parts.Exercise.Playback;

        private CodeRunner.CodeRunner Runner => harness.Parts.BoardGenerator.codeRunner!;

        /// <summary>An info exercise whose child's program is <paramref name="moves"/> moves to the right on a wide picture.</summary>
        private void OpenMoves(int moves)
        {
            harness.Open(Exercise("moves-" + moves, QuestionType.InfoType, moves + 2, 1, ProgramText(Enumerable.Range(0, moves).Select(_ => Right()).ToArray())));
            // The lambda reads start when a step comes, not when it is hooked, so Play can set it
            // afterwards. Rounding to three places removes floating point noise that would break
            // the exact comparison with 0.2 or 0.6.
            Runner.iterationStepChanged += _ => steps.Add(Math.Round(harness.Game.Host.Time.Time - start, 3));
            Runner.codeRunnerStatusChanged += statuses.Add;
            Playback.onRunningEnded.AddListener(() => runsEnded++);
        }

        private double start;

        private void Play()
        {
            start = harness.Game.Host.Time.Time;
            Playback.Play();
        }

        [Fact]
        public void Play_steps_at_once_and_then_every_interval_until_the_run_ends()
        {
            OpenMoves(3);
            Play();
            harness.Game.RunFor(2);

            // Three moves give four step changes: the first comes without a wait and the others
            // 0.2 s apart.
            Assert.Equal(new[] { 0, 0.2, 0.4, 0.6 }, steps);
            Assert.Equal(new[] { CodeRunnerStatus.Playing, CodeRunnerStatus.Ended }, statuses);
            Assert.Equal(1, runsEnded);
            Assert.Equal(0, Playback.PlayingRoutineCount);
        }

        /// <summary>
        /// Each routine steps at 0, 0.2 and 0.4 s, so 0.45 s holds three steps per press: two
        /// presses give 6 and three give 9. Forty moves keep the program far from its end, so no
        /// routine has stopped by then.
        /// </summary>
        [Theory]
        [InlineData(1, 3)]
        [InlineData(2, 6)]
        [InlineData(3, 9)]
        public void Each_further_press_of_play_adds_a_routine_so_the_steps_come_faster(int presses, int stepsAfterFortyFiveHundredths)
        {
            OpenMoves(40);
            start = harness.Game.Host.Time.Time;
            for (var i = 0; i < presses; i++)
            {
                Playback.Play();
            }

            harness.Game.RunFor(0.45);

            Assert.Equal(stepsAfterFortyFiveHundredths, steps.Count);
            Assert.Equal(presses, Playback.PlayingRoutineCount);
        }

        [Fact]
        public void Pause_after_two_presses_stops_every_routine_and_the_play_button_shows_play()
        {
            OpenMoves(40);
            harness.Click(harness.Parts.Exercise.Controls.Play);
            harness.Click(harness.Parts.Exercise.Controls.Play);
            harness.Game.RunFor(0.3);
            Assert.Equal(2, Playback.PlayingRoutineCount);
            var playImage = harness.Parts.Exercise.PlayButtonImage;
            Assert.Same(playImage.fasterSprite, playImage.imageToChange!.Sprite);

            harness.Click(harness.Parts.Exercise.Controls.Pause);
            // Two routines were running, so if the pause had stopped just one, the count would
            // still grow during the next second.
            var before = steps.Count;
            harness.Game.RunFor(1.0);

            Assert.Equal(before, steps.Count);
            Assert.Equal(0, Playback.PlayingRoutineCount);
            Assert.Same(playImage.playSprite, playImage.imageToChange.Sprite);

            Play();
            harness.Game.RunFor(0.3);
            Assert.Equal(1, Playback.PlayingRoutineCount);
            Playback.ResetRunning();
            var afterReset = steps.Count;
            harness.Game.RunFor(1.0);

            Assert.Equal(afterReset, steps.Count);
            Assert.Equal(0, Playback.PlayingRoutineCount);
            // The 40 moves are far from done, and neither the pause nor the reset counts as the
            // end of a run.
            Assert.Equal(0, runsEnded);
        }

        [Fact]
        public void Play_after_the_end_judges_again_fires_the_end_again_and_stops_at_once()
        {
            OpenMoves(1);
            var solved = 0;
            harness.Parts.BoardGenerator.onQuestionSolved.AddListener(() => solved++);
            Play();
            harness.Game.RunFor(1);
            Assert.Equal((1, 1), (solved, runsEnded));

            // No reset comes between the runs, so this press meets a program already at its end,
            // and both counts still go from 1 to 2.
            Play();
            harness.Game.RunFor(1);

            Assert.Equal((2, 2), (solved, runsEnded));
            Assert.Equal(0, Playback.PlayingRoutineCount);
        }

        [Fact]
        public void A_reset_during_playback_redraws_the_initial_picture_without_notices_and_puts_the_rabbit_back()
        {
            harness.Open(Exercise("draw-reset", QuestionType.InfoType, 3, 1, ProgramText(Draw("cactus"), Right(), Draw("cactus"))));
            var board = harness.Parts.Exercise.GameBoard;
            Play();
            // 0.25 s covers the steps at 0 and 0.2 s, enough for the first cactus to be drawn.
            harness.Game.RunFor(0.25);
            Assert.Equal("cactus", board.boardCells.GetCellAt(0, 0).SpriteName);
            var notices = 0;
            // Hooked after the drawing, so the counter sees what the reset raises and not the
            // notices of the program's own steps.
            Runner.CodeInOut.Image.rectModificationEvent += _ => notices++;

            Playback.ResetRunning();
            harness.Game.Step(3);

            Assert.Equal(0, notices);
            Assert.Equal("empty", board.boardCells.GetCellAt(0, 0).SpriteName);
            Assert.Same(board.boardCells.FirstElement, harness.Parts.Exercise.Rabbit.toFollow);
        }

        [Fact]
        public void Starting_a_drag_restarts_a_run_that_has_begun_and_nothing_else()
        {
            OpenMoves(2);
            var restarter = harness.Parts.Exercise.Restarter;
            restarter.OnBeginDrag();
            Assert.False(restarter.CodeEnded);

            harness.Click(harness.Parts.Exercise.Controls.Play);
            harness.Game.RunFor(1);
            Assert.True(restarter.CodeEnded);
            Assert.Equal(3, Runner.NumberOfRunnedInstructions);

            // The same call that changed nothing before the run now takes the count of run
            // instructions from 3 back to 0.
            restarter.OnBeginDrag();

            Assert.False(restarter.CodeEnded);
            Assert.Equal(0, Runner.NumberOfRunnedInstructions);
            Assert.Equal(CodeRunnerStatus.Stopped, statuses[^1]);
        }
    }
}
