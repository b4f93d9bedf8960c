/*
 * Runs the exercise screen of the real scene on the headless backend and checks what a child would
 * see, score and keep. A test builds a Question from a goal program, opens it through the harness,
 * drags blocks or clicks the controls, and lets the fixed clock run before it looks at views,
 * boards, points and the store. Game time passes only when the harness steps the game, so a check
 * on a run's result must come after enough frames. Points, the store and the log sit in static
 * holders, which the harness resets at both ends of its life.
 */
using Murvellon.App.Scenes;
using Murvellon.BoardElements;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Graphics;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Views.CodeElements;
using static Murvellon.DataModels.Code.ProgramTrees;
using static Murvellon.App.Tests.Scenes.TestExercises;

namespace Murvellon.App.Tests.Scenes
{
    /// <summary>The exercise screen of the real "Main" scene, driven by injected pointer input on the fixed clock.</summary>
    public sealed class ExerciseScreenTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance of the class for each test case, so every case starts with
        /// its own scene and an empty store.
        /// </summary>
        private readonly MainSceneHarness harness = new();

        /// <summary>
        /// Disposing the harness resets the static holders, so points and stored programs of one
        /// case do not reach the next.
        /// </summary>
        public void Dispose() => harness.Dispose();

        /// <summary>The goal: a flag on the second cell. The starting blocks come sorted as draw, right, which misses it.</summary>
        private static Question FlagOnSecondCell(string id = "flag-on-second") =>
            Exercise(id, QuestionType.ClassicQuestionType, 3, 1, ProgramText(Right(), Draw("flag2")));

        /// <summary>
        /// Enough blocks to make the program taller than the code area, which the scrolling test
        /// needs and checks for itself.
        /// </summary>
        private static string TwentyFourMovesRight() => ProgramText(Enumerable.Range(0, 24).Select(_ => Right()).ToArray());

        /// <summary>
        /// Works only for views of plain instructions: the cast throws for a loop or another kind
        /// of block, and a view without an element fails too.
        /// </summary>
        private static AssigmentInstructionType KindOf(CodeBlockView view) => ((AssigmentInstruction)view.codeElement!).TypeOfAssigment;

        /// <summary>
        /// Follows one exercise from the wrong starting order to the solved star, and checks the
        /// views, the edited model and the store separately, because a drag has to change all
        /// three.
        /// </summary>
        [Fact]
        public void Solving_by_drag_and_play_awards_the_point_colours_the_star_and_fires_the_solved_event_once()
        {
            var question = FlagOnSecondCell();
            harness.Open(question);
            var screen = harness.Parts.BoardGenerator;
            var solved = 0;
            var pointsWhenRunEnded = new List<int>();
            screen.onQuestionSolved.AddListener(() => solved++);
            // Reads the points inside the event, not after it. The list can equal { 1 } at the end
            // only if the point was already stored when this listener ran and the run ended
            // exactly once.
            harness.Parts.Exercise.Playback.onRunningEnded.AddListener(() => pointsWhenRunEnded.Add(QuestionsPointsManager.GetQuestionPoints(question)));
            Assert.Equal(StarBackgroundColorChanger.NotSolvedColor, harness.Parts.Exercise.Star.GetComponent<Murvellon.Engine.Ui.Image>()!.Color);

            var views = harness.TopLevelViews;
            Assert.Equal(new[] { AssigmentInstructionType.DrawTurtleImage, AssigmentInstructionType.TurtleRight }, views.Select(KindOf));
            harness.DragBlock(views[1], before: views[0]);

            Assert.Equal(new[] { AssigmentInstructionType.TurtleRight, AssigmentInstructionType.DrawTurtleImage }, harness.TopLevelViews.Select(KindOf));
            // The views could be in the new order while the program behind them is not, so the
            // model that will be run is compared as well.
            Assert.Equal(new[] { AssigmentInstructionType.TurtleRight, AssigmentInstructionType.DrawTurtleImage },
                screen.edited!.GetBlockElements().Cast<AssigmentInstruction>().Select(i => i.TypeOfAssigment));
            // The drag alone has stored the program; nothing here has left the exercise or called
            // SaveCode.
            Assert.Equal(screen.edited.GetInternalCode(string.Empty), Device.Store.GetString(EditedCodeManager.EditedCodeKey(question)));

            harness.Click(harness.Parts.Exercise.Controls.Play);
            // At 0.05 s a frame this is 30 frames, time enough for the two instructions to run and
            // the result to be judged.
            harness.Game.RunFor(1.5);

            Assert.Equal(1, QuestionsPointsManager.GetQuestionPoints(question));
            Assert.Equal(StarBackgroundColorChanger.SolvedColor, harness.Parts.Exercise.Star.GetComponent<Murvellon.Engine.Ui.Image>()!.Color);
            Assert.Equal(1, solved);
            Assert.Equal(new[] { 1 }, pointsWhenRunEnded);
            Assert.Equal(0, harness.Parts.Exercise.GameBoard.MarkedCellCount);
        }

        [Fact]
        public void A_run_ending_with_a_different_picture_marks_the_differing_cells_until_the_reset()
        {
            var question = FlagOnSecondCell();
            harness.Open(question);
            harness.Click(harness.Parts.Exercise.Controls.Play);
            harness.Game.RunFor(1.5);

            var board = harness.Parts.Exercise.GameBoard;
            Assert.Equal(0, QuestionsPointsManager.GetQuestionPoints(question));
            // The starting order draws on the first cell and then moves right, while the goal has
            // its flag on the second. Cell 0 therefore has a flag too many and cell 1 lacks one,
            // which makes two differences; cell 2 is empty in both pictures.
            Assert.Equal(2, board.MarkedCellCount);
            Assert.True(board.boardCells.GetCellAt(0, 0).IsMarked);
            Assert.True(board.boardCells.GetCellAt(1, 0).IsMarked);
            Assert.False(board.boardCells.GetCellAt(2, 0).IsMarked);

            harness.Click(harness.Parts.Exercise.Controls.Reset);

            Assert.Equal(0, board.MarkedCellCount);
            Assert.False(board.boardCells.GetCellAt(0, 0).IsMarked);
        }

        [Fact]
        public void The_mark_of_a_differing_cell_is_a_striped_frame_of_light_and_dark_not_only_red()
        {
            harness.Open(FlagOnSecondCell());
            harness.Click(harness.Parts.Exercise.Controls.Play);
            harness.Game.RunFor(1.5);
            // One more frame after the run, so that the draw commands read below belong to a
            // picture drawn with the marks already set.
            harness.Game.Step();

            var cell = harness.Parts.Exercise.GameBoard.boardCells.GetCellAt(0, 0).ScreenRect;
            // Reduces the frame's draw commands to rectangle and colour. Other kinds of command
            // become null and are dropped by OfType; what is left counts as part of the cell when
            // its centre lies inside the cell.
            var inCell = harness.Game.Graphics.Commands
                .Select(command => command switch
                {
                    RectCommand r => (r.Rect, r.Color),
                    OutlineCommand o => (o.Rect, o.Color),
                    _ => ((Rect, Color)?)null,
                })
                .OfType<(Rect Rect, Color Color)>()
                .Where(drawn => drawn.Rect.Width > 0 && cell.Contains(drawn.Rect.Center))
                .ToList();
            // Weighted brightness from 0 for black to 1 for white. Pure red gives about 0.21, so
            // it meets neither the light bound of 0.95 nor the dark bound of 0.2 below, and a
            // frame that is only red fails.
            static float Grey(Color c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);

            // Pieces narrower than half the cell are dashes; the width limit keeps out a fill or
            // outline of the whole cell in the same colour.
            var dashes = inCell.Count(drawn => drawn.Color == ExerciseScreenBuilder.DifferenceColor && drawn.Rect.Width < cell.Width / 2);
            Assert.True(dashes >= 12, $"{dashes} dashes of the mark colour in the frame");
            Assert.Contains(inCell, drawn => drawn.Color.A > 0.9f && Grey(drawn.Color) > 0.95f);
            Assert.Contains(inCell, drawn => drawn.Color.A > 0.9f && Grey(drawn.Color) < 0.2f);
        }

        [Fact]
        public void A_reset_in_the_middle_of_a_run_judges_nothing()
        {
            var question = Exercise("info-reset", QuestionType.InfoType, 4, 1, ProgramText(Draw("cactus"), Right(), Draw("cactus"), Right()));
            harness.Open(question);
            var solved = 0;
            harness.Parts.BoardGenerator.onQuestionSolved.AddListener(() => solved++);
            harness.Click(harness.Parts.Exercise.Controls.Play);
            // Six frames, meant to stop the run of four instructions before its end. An info
            // exercise needs no matching picture, so a run that did finish would score and show up
            // below.
            harness.Game.RunFor(0.3);

            harness.Click(harness.Parts.Exercise.Controls.Reset);
            // Gives a run that survived the reset two more seconds to finish and be judged;
            // checking at once would miss it.
            harness.Game.RunFor(2);

            Assert.Equal(0, solved);
            Assert.Equal(0, QuestionsPointsManager.GetQuestionPoints(question));
            // Zero shows both that the reset rewound the runner and that no instruction was
            // performed in the two seconds since.
            Assert.Equal(0, harness.Parts.BoardGenerator.codeRunner!.NumberOfRunnedInstructions);
        }

        [Fact]
        public void An_info_exercise_is_solved_by_its_first_complete_run_and_stores_no_program()
        {
            var question = Exercise("info-run", QuestionType.InfoType, 3, 1, ProgramText(Right(), Draw("cactus")));
            harness.Open(question);
            harness.Click(harness.Parts.Exercise.Controls.Play);
            harness.Game.RunFor(1);
            // Saving is asked for outright, so the missing key below means that the save was
            // declined, not that nobody tried to save.
            harness.Parts.BoardGenerator.SaveCode();

            Assert.Equal(1, QuestionsPointsManager.GetQuestionPoints(question));
            Assert.False(Device.Store.HasKey(EditedCodeManager.EditedCodeKey(question)));
        }

        [Fact]
        public void Leaving_the_exercise_stores_the_program_as_it_stands_and_empties_the_screen()
        {
            var question = FlagOnSecondCell();
            harness.Open(question);
            var program = harness.Parts.BoardGenerator.edited!;
            program.GetBlockElements().Reverse();

            // No block was dragged in this test, so the program found in the store afterwards
            // cannot come from the save that a drag makes.
            harness.Parts.ExitLevelClicked.Raise();
            harness.Game.Step();

            Assert.Equal(program.GetInternalCode(string.Empty), Device.Store.GetString(EditedCodeManager.EditedCodeKey(question)));
            Assert.Empty(harness.TopLevelViews);
            // Cells may remain as children of the boards after leaving, as long as they are
            // inactive, so the check looks at ActiveSelf and not at the number of children.
            Assert.DoesNotContain(harness.Parts.Exercise.GameBoard.SceneObject.Children, cell => cell.ActiveSelf);
            Assert.DoesNotContain(harness.Parts.Exercise.PatternBoard.SceneObject.Children, cell => cell.ActiveSelf);
        }

        [Fact]
        public void Reopening_an_exercise_shows_the_stored_program()
        {
            var question = FlagOnSecondCell();
            harness.Open(question);
            var views = harness.TopLevelViews;
            harness.DragBlock(views[1], before: views[0]);

            // Another exercise with a single block comes in between, so the screen has to be
            // rebuilt and cannot simply still show the dragged order.
            harness.Open(Exercise("other", QuestionType.ClassicQuestionType, 2, 1, ProgramText(Right())));
            Assert.Single(harness.TopLevelViews);
            // This is a new Question object with the same id. The dragged order therefore has to
            // be found again by the key made from the question, not in the object opened first.
            harness.Open(FlagOnSecondCell());

            Assert.Equal(new[] { AssigmentInstructionType.TurtleRight, AssigmentInstructionType.DrawTurtleImage }, harness.TopLevelViews.Select(KindOf));
        }

        [Fact]
        public void An_exercise_opened_after_a_scrolled_one_shows_its_first_block_in_view()
        {
            harness.Open(Exercise("long", QuestionType.InfoType, 3, 1, TwentyFourMovesRight()));
            var codeArea = harness.Parts.Editor.CodeArea.RectTransform.ScreenRect;
            // The wheel acts where the pointer is, so the pointer has to be over the code area
            // before the scroll.
            harness.Game.MovePointer(codeArea.Center);
            harness.Game.Backend.Scroll(-30f);
            harness.Game.Step(3);
            // Heights grow upwards, so a top edge above the area's top edge means that the block
            // has been scrolled out. Without this check the test would also pass if the wheel had
            // done nothing.
            Assert.True(harness.TopLevelViews[0].RectTransform.ScreenRect.YMax > codeArea.YMax, "the wheel scrolled the first block out of view");

            harness.Open(Exercise("long-too", QuestionType.InfoType, 3, 1, TwentyFourMovesRight()));

            // The views are read again because opening the second exercise replaced the program;
            // its first block must have its top edge inside the area.
            var first = harness.TopLevelViews[0].RectTransform.ScreenRect;
            Assert.InRange(first.YMax, codeArea.Y, codeArea.YMax);
        }

        [Fact]
        public void An_empty_reference_program_leaves_the_exercise_picture_as_the_goal()
        {
            // With no instructions to draw the goal, the picture carried by the question is the
            // only source for the pattern board.
            var question = Exercise("empty-goal", QuestionType.InfoType, 2, 2, ProgramText());
            var picture = Convert.FromBase64String(question.ImageInBase64!);
            picture[2] = 77; // red channel of the top-left pixel: the tile "cactus" (3, 0, 0)
            question.ImageInBase64 = Convert.ToBase64String(picture);
            harness.Open(question);

            var screen = harness.Parts.BoardGenerator;
            Assert.Equal(Murvellon.CodeRunner.CodeRunnerStatus.Ended, screen.patternStatus);
            Assert.Null(screen.codeRunnerPattern!.CurrentInstruction);
            // The counter reaches 1 although the program has no instruction, so it must not be
            // read as the number of blocks performed.
            Assert.Equal(1, screen.codeRunnerPattern.NumberOfRunnedInstructions);
            var pattern = harness.Parts.Exercise.PatternBoard.boardCells;
            // Rows count from the bottom, so the top-left pixel of the 2 by 2 picture belongs to
            // cell (0, 1). The two empty cells checked next rule out a picture mirrored sideways,
            // which would fill (1, 1), or turned upside down, which would fill (0, 0).
            Assert.Equal("cactus", pattern.GetCellAt(0, 1).SpriteName);
            Assert.Equal("empty", pattern.GetCellAt(1, 1).SpriteName);
            Assert.Equal("empty", pattern.GetCellAt(0, 0).SpriteName);
        }

        [Fact]
        public void The_rabbit_hops_to_the_turtles_cell_and_back_to_the_first_cell_on_reset()
        {
            harness.Open(Exercise("rabbit", QuestionType.InfoType, 3, 2, ProgramText(Right(), Do(AssigmentInstructionType.TurtleTop))));
            var board = harness.Parts.Exercise.GameBoard;
            var rabbit = harness.Parts.Exercise.Rabbit;
            Assert.Same(board.boardCells.FirstElement, rabbit.toFollow);

            harness.Click(harness.Parts.Exercise.Controls.Step);
            harness.Click(harness.Parts.Exercise.Controls.Step);
            harness.Game.Step(5);

            // The first step performs the move right, the second the move up: the turtle stands on (2, 2).
            Assert.Same(board.boardCells.GetCellAt(1, 1), rabbit.toFollow);
            // Following the right cell is not enough: the five frames let the hop finish, and the
            // centres show that the rabbit arrived. GetCellAt counts from zero, so (1, 1) is the
            // cell called (2, 2) above.
            Assert.Equal(board.boardCells.GetCellAt(1, 1).ScreenRect.Center, rabbit.RectTransform.ScreenRect.Center);

            harness.Click(harness.Parts.Exercise.Controls.Reset);
            // Checks only the new target, since no frames are given here for the hop back.
            Assert.Same(board.boardCells.FirstElement, rabbit.toFollow);
        }

        [Theory]
        [InlineData("a program that cannot be read", "no program here")]
        [InlineData("a goal that never ends", null)]
        public void An_exercise_that_cannot_be_built_goes_back_to_the_list_with_a_message_and_stores_nothing(string what, string? code)
        {
            // The first exercise is solved by its first run, so a run left wired to the playback would score.
            var first = Exercise("solvable", QuestionType.InfoType, 3, 1, ProgramText(Right(), Draw("cactus")));
            harness.Open(first);
            // Leaves the first program half done, with one of its two instructions performed, so
            // there is a run that could wrongly be carried on after the failed opening.
            harness.Click(harness.Parts.Exercise.Controls.Step);

            // Attribute arguments must be constants, so null stands for the case whose program is
            // built here: it can be read, but its ten million moves go far past the step limit for
            // a goal.
            var broken = Exercise("broken", QuestionType.ClassicQuestionType, 3, 1, code ?? ProgramText(Loop(10_000_000, Right())));
            // Calls the scene directly because harness.Open drops the result, and the result is
            // what tells that the opening failed.
            var opened = MainScene.OpenDocument(harness.Parts, broken);
            harness.Game.Step(2);

            Assert.False(opened, what);
            Assert.False(harness.Parts.Shell.Navigator.ShowsExercise);
            Assert.True(harness.Parts.Shell.Menu.Notice.IsShown);
            Assert.Equal("This puzzle could not be opened. Choose another one.", harness.Parts.Shell.Menu.Notice.Text);
            Assert.Contains(harness.Log.Lines, line => line.StartsWith("ERROR The exercise broken could not be opened", StringComparison.Ordinal));
            // Only the endless goal reaches the step limit; the unreadable text fails before
            // anything is run.
            if (code == null)
            {
                Assert.Contains(harness.Log.Lines, line => line.Contains($"not finished after {BoardGenerator.MaxPatternSteps} steps", StringComparison.Ordinal));
            }

            // Nothing of the old exercise is left to run: play does not step it, judges nothing and scores for nobody.
            var playback = harness.Parts.Exercise.Playback;
            // Two outcomes are accepted: Play throws because there is no runner, or it returns
            // without effect. The checks after the wait hold for both.
            try
            {
                playback.Play();
            }
            catch (InvalidOperationException)
            {
                // The playback has no runner until an exercise is built.
            }

            harness.Game.RunFor(2);
            // Asks for a save while no exercise is built; the warning checked below is the answer
            // to this call.
            harness.Parts.BoardGenerator.SaveCode();

            Assert.Equal(0, QuestionsPointsManager.GetQuestionPoints(broken));
            Assert.Equal(0, QuestionsPointsManager.GetQuestionPoints(first));
            Assert.Contains("WARN The screen of exercise broken was not built, so nothing is stored for it.", harness.Log.Lines);
            Assert.Equal(0, playback.PlayingRoutineCount);
        }

        [Fact]
        public void The_goal_hint_shows_again_right_after_a_reset()
        {
            harness.Open(Exercise("hint-reset", QuestionType.ClassicQuestionType, 3, 1, ProgramText(Draw("cactus"), Right(), Draw("cactus"))));
            var hint = harness.Parts.Exercise.PatternBoard.boardCells.GetCellAt(0, 0);
            Assert.True(hint.foreground!.Enabled);

            harness.Click(harness.Parts.Exercise.Controls.Play);
            harness.Game.RunFor(1.5);
            // The hint has to be gone after the run, or its presence after the reset would prove
            // nothing.
            Assert.False(hint.foreground.Enabled);

            harness.Click(harness.Parts.Exercise.Controls.Reset);
            // A single frame is allowed, which is what makes the hint come back right after the
            // reset and not some time later.
            harness.Game.Step();

            Assert.True(hint.foreground.Enabled);
        }

        [Fact]
        public void After_a_wrong_run_the_reset_is_ringed_and_try_again_shows_after_a_right_run_the_next_is()
        {
            // The one question is first run in its wrong starting order and then in the right one,
            // so the cues of the first run must also be cleared for the second.
            var question = FlagOnSecondCell("cues");
            harness.Open(question);
            var flow = harness.Parts.Flow;
            Assert.False(flow.tryAgain!.ActiveSelf);

            harness.Click(harness.Parts.Exercise.Controls.Play);
            harness.Game.RunFor(1.5);

            Assert.True(flow.resetHighlight!.IsOn);
            Assert.False(flow.nextHighlight!.IsOn);
            Assert.True(flow.tryAgain.ActiveSelf);
            Assert.Equal("Not yet. Try again!", flow.tryAgain.GetComponentInChildren<Murvellon.Engine.Ui.Label>()!.Text);

            harness.Click(harness.Parts.Exercise.Controls.Reset);
            Assert.False(flow.resetHighlight.IsOn);
            Assert.False(flow.tryAgain.ActiveSelf);

            // The starting order is draw, right; moving the second block before the first gives
            // the goal's order.
            var views = harness.TopLevelViews;
            harness.DragBlock(views[1], before: views[0]);
            harness.Click(harness.Parts.Exercise.Controls.Play);
            harness.Game.RunFor(1.5);

            Assert.Equal(1, QuestionsPointsManager.GetQuestionPoints(question));
            Assert.True(flow.nextHighlight.IsOn);
            Assert.False(flow.resetHighlight.IsOn);
            Assert.False(flow.tryAgain.ActiveSelf);
        }
    }
}
