/*
 * Tests the small goal pictures on the exercise list and the goal run they share with the exercise
 * screen. A GoalPictureCache takes an exercise's document and its question, runs the reference
 * program on the starting picture and keeps the result; the Runs counters show whether a program
 * was really run again. The last two tests follow the picture into the list's buttons and onto the
 * exercise screen's pattern board. Run counts and the log are static state, so each test starts
 * and ends with a reset.
 */
using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.Scripts.Tools;
using Murvellon.Shell;
using static Murvellon.DataModels.Code.ProgramTrees;
using static Murvellon.App.Tests.Scenes.TestExercises;

namespace Murvellon.App.Tests.Shell
{
    public sealed class GoalThumbnailTests : IDisposable
    {
        private readonly RecordingLog log = new();

        /// <summary>
        /// The test framework creates a new instance for each test, so this runs before each one.
        /// The log is set after the reset so that the reset cannot undo it.
        /// </summary>
        public GoalThumbnailTests()
        {
            TestStatics.Reset();
            Device.Log = log;
        }

        public void Dispose() => TestStatics.Reset();

        [Fact]
        public void An_exercises_goal_picture_is_what_its_reference_program_draws_on_its_picture()
        {
            // Drawing starts at the top left cell: cactus goes to (0, 0), the move right leads to
            // (1, 0) and water goes there. The other four cells stay "empty".
            var question = Exercise("goal", QuestionType.ClassicQuestionType, 3, 2, ProgramText(Draw("cactus"), Right(), Draw("water")));

            var picture = new GoalPictureCache().For(DocumentOf(question), question);

            Assert.NotNull(picture);
            Assert.Equal((3, 2), (picture.Width, picture.Height));
            Assert.Equal(["cactus", "water", "empty"], [picture.TileAt(0, 0), picture.TileAt(1, 0), picture.TileAt(2, 0)]);
            Assert.Equal("empty", picture.TileAt(0, 1));
        }

        [Fact]
        public void An_example_that_asks_for_a_guess_shows_its_starting_picture_so_the_list_does_not_give_the_answer_away()
        {
            var question = Exercise("guess-card", QuestionType.InfoType, 3, 1, ProgramText(Right(), Draw("cactus")));
            // The three possible sources differ, so the result tells which was used: the program
            // would put a cactus at (1, 0), the guess picture has one at (2, 0), and the starting
            // picture has none.
            question.ImageInBase64 = TestPictures.Row("water", null, null);
            question.GuessImagesInBase64 = [TestPictures.Row("water", null, "cactus")];

            var picture = new GoalPictureCache().For(DocumentOf(question), question);

            Assert.Equal(["water", "empty", "empty"], [picture!.TileAt(0, 0), picture.TileAt(1, 0), picture.TileAt(2, 0)]);
        }

        [Fact]
        public void A_goal_picture_is_drawn_once_per_exercise_and_again_when_its_document_changes()
        {
            var cache = new GoalPictureCache();
            var first = Exercise("goal", QuestionType.ClassicQuestionType, 2, 1, ProgramText(Draw("cactus")));
            var document = DocumentOf(first);

            var drawn = cache.For(document, first);
            // The question is read anew from the document, so it is a different object with the
            // same content; the same picture must come back without a second run.
            Assert.Same(drawn, cache.For(document, Serializer.XmlFromString<Question>(document.text)));
            Assert.Equal(1, cache.Runs);

            // The id is the same as before and only the program differs, so a cache keyed by id
            // alone would wrongly return the old cactus picture.
            var changed = Exercise("goal", QuestionType.ClassicQuestionType, 2, 1, ProgramText(Right(), Draw("water")));
            var redrawn = cache.For(DocumentOf(changed), changed);

            Assert.Equal(2, cache.Runs);
            Assert.Equal(["empty", "water"], [redrawn!.TileAt(0, 0), redrawn.TileAt(1, 0)]);
        }

        [Fact]
        public void A_reference_program_that_does_not_end_or_cannot_be_read_gives_no_picture_and_a_log_line()
        {
            var cache = new GoalPictureCache();
            // Two billion moves cannot be waited for, so the test finishes only because the run is
            // given up with a "does not end" warning.
            var endless = Exercise("endless", QuestionType.ClassicQuestionType, 2, 1, ProgramText(Loop(2_000_000_000, Right())));
            var unreadable = Exercise("unreadable", QuestionType.ClassicQuestionType, 2, 1, "this is no program");

            Assert.Null(cache.For(DocumentOf(endless), endless));
            Assert.Null(cache.For(DocumentOf(unreadable), unreadable));
            Assert.Null(cache.For(DocumentOf(endless), endless));

            // Three calls were made but only two runs are counted, so a failure must not cost a
            // new run each time the list asks.
            Assert.Equal(2, cache.Runs);
            Assert.Contains(log.Lines, line => line.StartsWith("WARN", StringComparison.Ordinal) && line.Contains("endless", StringComparison.Ordinal) && line.Contains("does not end", StringComparison.Ordinal));
            Assert.Contains(log.Lines, line => line.StartsWith("WARN", StringComparison.Ordinal) && line.Contains("unreadable", StringComparison.Ordinal));
        }

        [Fact]
        public void The_list_shows_the_goal_of_every_readable_exercise_and_a_broken_one_keeps_its_not_available_look()
        {
            using var scene = new ShellScene([[QuestionType.ClassicQuestionType, QuestionType.ClassicQuestionType]], broken: (1, 2));
            var lesson = scene.LessonsData.lessons[0];
            // The document is replaced before the lesson is opened, because the buttons take their
            // goal pictures from the lesson's documents.
            var question = Exercise("L1Q1", QuestionType.ClassicQuestionType, 2, 1, ProgramText(Draw("cactus")));
            ((IList<TextAsset>)lesson.questions)[0] = DocumentOf(question);

            scene.Parts.Menu.LessonsLoader.OpenLessonView(lesson);
            scene.Parts.Menu.QuestionsLoader.RefreshStars();

            var buttons = ShellScene.Live<QuestionButton>(scene.Parts.Menu.QuestionsLoader.container!);
            Assert.Equal("cactus", buttons[0].goal!.picture!.TileAt(0, 0));
            Assert.Null(buttons[1].goal!.picture);
            Assert.False(buttons[1].button!.IsInteractable());
            // One run in all: refreshing the stars does not draw the readable exercise again, and
            // the broken one adds no run.
            Assert.Equal(1, scene.Parts.Menu.QuestionsLoader.goalPictures.Runs);
        }

        [Fact]
        public void The_exercise_screen_shows_the_goal_run_the_list_made_and_runs_no_other()
        {
            using var harness = new Murvellon.App.Tests.Scenes.MainSceneHarness();
            var question = Exercise("shared", QuestionType.ClassicQuestionType, 3, 1, ProgramText(Right(), Draw("cactus")));
            var thumbnail = new GoalPictureCache().For(DocumentOf(question), question);
            // The thumbnail's run is counted in the shared GoalRuns, which is what lets the
            // exercise screen reuse it.
            Assert.Equal(1, Murvellon.CodeRunner.GoalRuns.Shared.Runs);

            // Opened once as a copy read from XML and once as the original object; neither may add
            // a run, so reuse cannot depend on object identity.
            harness.Open(Serializer.XmlFromString<Question>(DocumentOf(question).text));
            harness.Open(question);

            Assert.Equal(1, Murvellon.CodeRunner.GoalRuns.Shared.Runs);
            Assert.Equal("cactus", thumbnail!.TileAt(1, 0));
            var pattern = harness.Parts.BoardGenerator.codeRunnerPattern!;
            Assert.Equal(Murvellon.CodeRunner.GoalRuns.Shared.For(question).PictureText, pattern.CodeInOut.Image.ConvertToBase64());
            Assert.Equal("cactus", harness.Parts.Exercise.PatternBoard.boardCells.GetCellAt(1, 0).SpriteName);
            // No current instruction and a full count show the pattern runner in its finished
            // state, although the screen ran nothing itself. The expected count is 3 for a program
            // of two commands, so it is not simply the number of commands written.
            Assert.Null(pattern.CurrentInstruction);
            Assert.Equal(3, pattern.NumberOfRunnedInstructions);
        }

        /// <summary>
        /// The question is written to XML at the moment of the call, so changes to it must be made
        /// before; it also needs an id, which names the document.
        /// </summary>
        private static TextAsset DocumentOf(Question question) => new(question.UniqueGuid!, Serializer.ObjectToXml(question));
    }
}
