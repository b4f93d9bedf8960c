/*
 * Drives the exercise screen as a child would, by dragging blocks, clicking controls and letting
 * game time run, and then checks picture results, points, texts and the stored program.
 * TwoPictures and GuessExample build the questions, and a test changes the returned question or
 * the device store before opening it, because the screen is set up from them on opening. The
 * length of each wait matters: a short RunFor stops in the middle of a run, a longer one lets it
 * end.
 */
using Murvellon.App.Scenes;
using Murvellon.BoardElements;
using Murvellon.CodeRunner;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Input;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Tools.TranslationsManager;
using Murvellon.Views.CodeElements;
using static Murvellon.DataModels.Code.ProgramTrees;
using static Murvellon.App.Tests.Scenes.TestExercises;

namespace Murvellon.App.Tests.Scenes
{
    /// <summary>
    /// The exercise kinds beyond "put the blocks in order" on the real "Main" scene: one program judged on several
    /// starting pictures, a fix-the-rabbit puzzle mended with the value chooser, and an example that asks for a guess.
    /// </summary>
    public sealed class ExerciseKindsTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance of the class for each test case, so every case gets its own
        /// harness and Dispose tears it down afterwards.
        /// </summary>
        private readonly MainSceneHarness harness = new();

        public void Dispose() => harness.Dispose();

        /// <summary>
        /// A flag on the second cell, on a plain picture and on one with water on the first cell. The starting blocks come
        /// sorted as draw, right, which misses it on the first picture.
        /// </summary>
        private static Question TwoPictures(string id = "two-pictures")
        {
            var question = Exercise(id, QuestionType.ClassicQuestionType, 3, 1, ProgramText(Right(), Draw("flag2")));
            // This list holds the pictures after the first, so one entry makes two in all, which
            // the strip captions as "1/2" and "2/2".
            question.MoreImagesInBase64 = [TestPictures.Row("water", null, null)];
            return question;
        }

        /// <summary>
        /// Looks up the tile index on the board the child's program has drawn on and turns it into
        /// a block name. Cells count from 1, so x = 1 is the first cell of the only row. The runner
        /// must exist, which means an exercise has to be open.
        /// </summary>
        private static string TileOfChild(BoardGenerator screen, int x) =>
            Murvellon.BlocksManager.BlocksManager.NamesOfBlocks[screen.codeRunner!.CodeInOut.Image.TileIndexAt(x, 1)];

        [Fact]
        public void One_program_runs_on_each_picture_in_turn_and_the_star_needs_both()
        {
            var question = TwoPictures();
            harness.Open(question);
            var screen = harness.Parts.BoardGenerator;
            var strip = harness.Parts.Exercise.Pictures;
            // Counts the ends of whole runs. Going on from the first picture to the second must
            // not raise it: it is 1 after the failed run, still 1 while the second picture is
            // running, and 2 at the end.
            var ends = 0;
            harness.Parts.Exercise.Playback.onRunningEnded.AddListener(() => ends++);
            Assert.True(strip.SceneObject.ActiveSelf);
            Assert.Equal(2, strip.Items.Count);
            Assert.Equal("1/2", strip.caption!.Text);

            // The blocks as they come: wrong on the first picture, so the second is not run.
            harness.Click(harness.Parts.Exercise.Controls.Play);
            harness.Game.RunFor(2);
            Assert.Equal([PictureResult.Wrong, PictureResult.NotRun], screen.Series.Results);
            Assert.Equal(1, ends);
            Assert.False(screen.LastRunSolved);
            Assert.True(harness.Parts.Flow.tryAgain!.ActiveSelf);

            // Mended: the drag starts the run over on the first picture; it then goes on to the second by itself.
            var views = harness.TopLevelViews;
            // Puts right in front of draw, which is the solution. The results of the failed run
            // are cleared by the drag itself, before Play is clicked.
            harness.DragBlock(views[1], before: views[0]);
            Assert.Equal([PictureResult.NotRun, PictureResult.NotRun], screen.Series.Results);
            harness.Click(harness.Parts.Exercise.Controls.Play);
            // 0.8 s is long enough for the first picture to be judged and short enough that the
            // second is still running. In between there must be no point yet and no reported end,
            // and the UI map must still say "Playing".
            harness.Game.RunFor(0.8);
            Assert.Equal(PictureResult.Right, screen.Series.Results[0]);
            Assert.Equal(0, QuestionsPointsManager.GetQuestionPoints(question));
            Assert.Equal(1, ends);
            Assert.Equal("Playing", Murvellon.Testing.Play.Child.Run(Murvellon.App.Scenes.UiMapWriter.Collect(harness.Game.Host)));
            harness.Game.RunFor(3);

            Assert.Equal([PictureResult.Right, PictureResult.Right], screen.Series.Results);
            Assert.Equal(1, screen.Series.Current);
            Assert.Equal("2/2", strip.caption.Text);
            Assert.Equal("water", TileOfChild(screen, 1));
            Assert.Equal("flag2", TileOfChild(screen, 2));
            Assert.Equal(1, QuestionsPointsManager.GetQuestionPoints(question));
            Assert.True(screen.LastRunSolved);
            Assert.Equal(2, ends);

            // A reset goes back to the first picture, none run.
            harness.Click(harness.Parts.Exercise.Controls.Reset);
            Assert.Equal(0, screen.Series.Current);
            Assert.Equal([PictureResult.NotRun, PictureResult.NotRun], screen.Series.Results);
            // Water lies on the first cell of the second picture only, so an empty cell shows that
            // the board itself went back and not just the index.
            Assert.Equal("empty", TileOfChild(screen, 1));
        }

        [Fact]
        public void Stepping_goes_on_to_the_next_picture_and_a_step_back_from_a_right_end_stays_on_its_picture()
        {
            var question = TwoPictures("stepping");
            harness.Open(question);
            var views = harness.TopLevelViews;
            harness.DragBlock(views[1], before: views[0]);
            var screen = harness.Parts.BoardGenerator;
            var playback = harness.Parts.Exercise.Playback;
            var controls = harness.Parts.Exercise.Controls;

            // The program has two instructions, right and draw; after three clicks the first
            // picture has been judged right and the playback is waiting to move on.
            for (var i = 0; i < 3; i++)
            {
                harness.Click(controls.Step);
            }

            Assert.True(playback.MovingOn);
            Assert.Equal(PictureResult.Right, screen.Series.Results[0]);
            // Stepping back during that wait cancels the move to the second picture, and the board
            // stays on the first.
            harness.Click(controls.StepBack);
            Assert.False(playback.MovingOn);
            Assert.Equal(0, screen.Series.Current);

            harness.Click(controls.Step);
            Assert.True(playback.MovingOn);
            // A step taken while the playback is moving on brings up the next picture and runs
            // nothing on it: the water of the second picture is there and the instruction count is
            // 0.
            harness.Click(controls.Step);
            Assert.False(playback.MovingOn);
            Assert.Equal(1, screen.Series.Current);
            Assert.Equal("water", TileOfChild(screen, 1));
            Assert.Equal(0, screen.codeRunner!.NumberOfRunnedInstructions);
        }

        [Fact]
        public void The_mistake_is_shown_on_the_first_picture_that_failed()
        {
            // The child's program paints water on the first cell: right where the picture has water, wrong where not.
            var question = Exercise("first-failed", QuestionType.ClassicQuestionType, 3, 1, ProgramText(Right(), Draw("flag2")));
            // The solution leaves the first cell alone. On this picture the cell already holds
            // water, so painting water there changes nothing and the result is right; on the
            // second picture the cell should stay empty, and the same program is wrong.
            question.ImageInBase64 = TestPictures.Row("water", null, null);
            question.MoreImagesInBase64 = [TestPictures.Row(null, null, null)];
            // The child's program has to be in the store before the exercise is opened, because
            // the opening takes it from there in place of the starting blocks.
            Device.Store.SetString(EditedCodeManager.EditedCodeKey(question), ProgramText(Draw("water"), Right(), Draw("flag2")));
            harness.Open(question);
            var screen = harness.Parts.BoardGenerator;

            harness.Click(harness.Parts.Exercise.Controls.Play);
            harness.Game.RunFor(4);

            Assert.Equal([PictureResult.Right, PictureResult.Wrong], screen.Series.Results);
            Assert.Equal(1, screen.Series.Current);
            Assert.Equal(0, QuestionsPointsManager.GetQuestionPoints(question));
            var mistakes = harness.Parts.Tools.Mistakes;
            harness.Click(harness.Parts.Tools.FindMistake);
            // The mistake must come from the second picture: cell (1, 1) holds water where none
            // belongs, and step 1 is the program's first instruction, which painted it.
            Assert.Equal(RunMistakeKind.WrongWrite, mistakes.LastMistake!.Kind);
            Assert.Equal([new PictureCell(1, 1)], mistakes.LastMistake.Cells);
            Assert.Equal(1, mistakes.LastMistake.Step);
        }

        [Fact]
        public void A_further_picture_that_does_not_load_fails_the_opening_with_a_logged_error()
        {
            var question = TwoPictures("broken-second");
            question.MoreImagesInBase64 = ["not a picture!"];

            // OpenDocument is called directly to get at its result. The bad picture is the second
            // one, so a good first picture must not be enough to show the exercise.
            Assert.False(MainScene.OpenDocument(harness.Parts, question));
            harness.Game.Step(2);

            Assert.False(harness.Parts.Shell.Navigator.ShowsExercise);
            Assert.Contains(harness.Log.Lines, line => line.StartsWith("ERROR The exercise broken-second could not be opened", StringComparison.Ordinal));
        }

        [Fact]
        public void An_exercise_with_one_picture_shows_no_strip_and_keeps_its_board_as_tall_as_ever()
        {
            var frame = harness.Parts.Exercise.BoardArea.SceneObject.FindChild("BoardFrame")!.RectTransform;
            // The frame's top is noted before any exercise is opened. The two-picture exercise
            // comes first and lowers it to make room for the strip, so the later comparison also
            // proves that the height is given back.
            var top = frame.OffsetMax.Y;
            harness.Open(TwoPictures());
            Assert.True(frame.OffsetMax.Y < top);

            harness.Open(Exercise("one-picture", QuestionType.ClassicQuestionType, 3, 1, ProgramText(Right(), Draw("flag2"))));

            Assert.False(harness.Parts.Exercise.Pictures.SceneObject.ActiveSelf);
            Assert.Equal(top, frame.OffsetMax.Y);
            Assert.False(harness.Parts.BoardGenerator.Series.IsSeries);
        }

        [Fact]
        public void A_fix_the_rabbit_puzzle_starts_assembled_and_one_changed_number_mends_it_with_undo_to_take_it_back()
        {
            var question = Exercise("fix-count", QuestionType.ClassicQuestionType, 5, 1, ProgramText(Loop(3, Right()), Draw("flag2")));
            // The rabbit starts on the first cell. Two moves take it to the third cell and three
            // to the fourth, so the starting program puts the flag one cell short of where it
            // belongs.
            question.StartingCode = ProgramText(Loop(2, Right()), Draw("flag2"));
            harness.Open(question);
            var screen = harness.Parts.BoardGenerator;
            Assert.Equal(question.StartingCode, screen.edited!.GetInternalCode(string.Empty));

            // The line over the blocks says that a number or a tile may be changed, not only the order.
            var hint = harness.Parts.Playground.hint!;
            Assert.Equal(TranslationsManager.TranslateUIID("exercise_drag_hint_fix"), hint.Text);

            var chooser = harness.Parts.Tools.Editor.chooser!;
            // Single also checks that the loop count is the only number among the slots; it throws
            // if there is none or more than one.
            var count = harness.Parts.Editor.Content.GetComponentsInChildren<ValueSlot>().Single(IsNumber);
            harness.Game.Click(count.RectTransform.ScreenRect.Center);
            harness.Game.Step();
            Assert.True(chooser.IsOpen);
            // One click on plus turns 2 into 3, and the program then reads the same as the
            // solution. The change is checked after OK has closed the chooser.
            harness.Click(chooser.plus!);
            harness.Click(chooser.ok!);
            harness.Game.Step();
            Assert.False(chooser.IsOpen);
            Assert.Equal(question.Code, screen.edited.GetInternalCode(string.Empty));

            harness.Click(harness.Parts.Exercise.Controls.Play);
            harness.Game.RunFor(3);
            Assert.Equal(1, QuestionsPointsManager.GetQuestionPoints(question));

            harness.Parts.Tools.Editor.Undo();
            Assert.Equal(question.StartingCode, screen.edited!.GetInternalCode(string.Empty));
            // Undo has to reach the saved program as well as the blocks on screen, or reopening
            // the exercise would bring the undone change back.
            Assert.Equal(question.StartingCode, Device.Store.GetString(EditedCodeManager.EditedCodeKey(question)));

            // A puzzle of the usual kind lets nobody change its numbers.
            harness.Open(Exercise("plain-count", QuestionType.ClassicQuestionType, 5, 1, ProgramText(Loop(3, Right()), Draw("flag2"))));
            Assert.Equal(TranslationsManager.TranslateUIID("exercise_drag_hint"), hint.Text);
            var slot = harness.Parts.Editor.Content.GetComponentsInChildren<ValueSlot>().Single(IsNumber);
            harness.Game.Click(slot.RectTransform.ScreenRect.Center);
            harness.Game.Step();
            Assert.False(chooser.IsOpen);
        }

        /// <summary>
        /// Tells number slots from others such as tile slots. The slot must hold a constant, as a
        /// null one would throw here.
        /// </summary>
        private static bool IsNumber(ValueSlot slot) => slot.constant!.ValueType == Murvellon.DataModels.Code.ValueType.Number;

        private static Question GuessExample(string id = "guess")
        {
            var question = Exercise(id, QuestionType.InfoType, 4, 1, ProgramText(Right(), Right(), Draw("flag2")));
            // These are the wrong answers, with the flag on the second and the fourth cell. The
            // program moves right twice and draws on the third, and that picture joins them as the
            // right answer, which makes three choices.
            question.GuessImagesInBase64 = [TestPictures.Row(null, "flag2", null, null), TestPictures.Row(null, null, null, "flag2")];
            return question;
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void An_example_asks_which_picture_comes_before_it_runs_then_runs_and_says_how_the_guess_went(bool pickRight)
        {
            var question = GuessExample();
            harness.Open(question);
            var parts = harness.Parts;
            var guess = parts.Exercise.Guess;
            Assert.True(guess.IsAsking);
            Assert.Equal(3, guess.Choices.Count);
            Assert.False(parts.Exercise.Controls.Play.Interactable);
            Assert.False(parts.Exercise.Pattern.SceneObject.ActiveSelf);
            // This call goes round the disabled Play button. The question must still be open
            // afterwards, because the choice is clicked next.
            harness.Parts.Exercise.Playback.RunNextInstruction();

            // The choices are shown in the order that GuessChoices.Order gives, so the place of
            // the right one is looked up there. The wrong pick is the next place, wrapping round:
            // if the right answer is at 2, it takes 0.
            var right = GuessChoices.Order(question).ToList().IndexOf(GuessChoices.RightAnswer);
            var place = pickRight ? right : (right + 1) % 3;
            harness.Click(guess.Choices[place]);

            Assert.False(guess.IsAsking);
            Assert.Equal(pickRight, guess.PickedRight);
            Assert.True(parts.Exercise.Controls.Play.Interactable);
            Assert.True(parts.Exercise.Pattern.SceneObject.ActiveSelf);
            // Play is not clicked: the pick itself starts the run, which must have ended within
            // two seconds.
            harness.Game.RunFor(2);
            Assert.Equal("Ended", Murvellon.Testing.Play.Child.Run(Murvellon.App.Scenes.UiMapWriter.Collect(harness.Game.Host)));
            var note = parts.Exercise.GuessNote;
            Assert.True(note.ActiveSelf);
            Assert.Equal(pickRight ? "Yes! The rabbit drew just that picture." : "The rabbit drew another picture. Let's see why!", note.GetComponentInChildren<Murvellon.Engine.Ui.Label>()!.Text);

            // The example counts as done either way; only a right guess gets the big star and the praise, so that
            // "Let's see why!" is not followed by "Wonderful!".
            Assert.Equal(1, QuestionsPointsManager.GetQuestionPoints(question));
            Assert.Equal(pickRight, harness.Parts.Shell.Feedback.Effect.star!.ActiveSelf);

            // The line goes with the next run, and the question is not asked again until the example is opened again.
            harness.Click(parts.Exercise.Controls.Reset);
            Assert.False(note.ActiveSelf);
            Assert.False(guess.IsAsking);
            // The example already has its point by now, and opening it again must still ask the
            // question.
            harness.Open(question);
            Assert.True(guess.IsAsking);
        }

        [Fact]
        public void A_guess_can_be_made_with_the_keyboard()
        {
            harness.Open(GuessExample("guess-keys"));
            var guess = harness.Parts.Exercise.Guess;
            var focus = harness.Game.Host.Ui.Focus;
            // Tab is pressed until a choice has the focus. With nothing focused the comparison
            // gives null, which is not true, so the loop goes on; the limit of 60 makes an
            // unreachable choice fail the check below and not hang the test.
            for (var i = 0; i < 60 && focus.Focused?.Name.StartsWith("Guess", StringComparison.Ordinal) != true; i++)
            {
                harness.Game.TapKeys(Key.Tab);
            }

            Assert.StartsWith("Guess", focus.Focused!.Name, StringComparison.Ordinal);
            harness.Game.TapKeys(Key.Enter);
            Assert.False(guess.IsAsking);
            // Enter picks whichever choice Tab reached first, right or wrong, so the test asks
            // only that something was picked.
            Assert.NotNull(guess.Picked);
            harness.Game.RunFor(2);
            Assert.True(harness.Parts.Exercise.GuessNote.ActiveSelf);
        }
    }
}
