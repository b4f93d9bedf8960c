/*
 * Follows the way through the exercises: choosing one, moving on to the next and going back to the
 * menu. The opener holds the current exercise in openedQuestion and drives scene.Screen, whose
 * Calls list records in order what the screen was told to show. Some tests clear Calls after the
 * opening that sets them up, so that only the step under test is compared. Exercises are told
 * apart by their identity, where L2Q1 is the first exercise of the second lesson.
 */
using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;
using Murvellon.ResourceStorage.UserData;
using static Murvellon.DataModels.Questions.QuestionType;

namespace Murvellon.App.Tests.Shell
{
    public sealed class NavigationTests
    {
        /// <summary>
        /// L1Q3 ends a lesson with another one after it, while L2Q3 ends the whole catalogue. The
        /// tests for moving on rely on both of these places.
        /// </summary>
        private static readonly QuestionType[][] TwoLessonsOfThree = [[InfoType, ClassicQuestionType, ClassicQuestionType], [InfoType, ClassicQuestionType, FreeCodeType]];

        /// <summary>
        /// Crossing into the next lesson has to change three things together: the board and message
        /// on the screen, the opened exercise, and the lesson whose exercises the menu lists.
        /// </summary>
        [Fact]
        public void Moving_on_from_a_lessons_last_exercise_opens_the_next_lessons_first_and_lists_its_exercises()
        {
            using var scene = new ShellScene(TwoLessonsOfThree);
            var opener = scene.Parts.Opener;
            var left = 0;
            scene.Parts.OnLeavingExercise(() => left++);
            scene.Game.Step();
            opener.OpenQuestionView(scene.DocumentOf(1, 3));
            scene.Screen.Calls.Clear();

            opener.OpenNextQuestionView();
            scene.Game.Step();

            Assert.Equal(["CreateBoard L2Q1", "ShowMessage L2Q1"], scene.Screen.Calls);
            Assert.Equal("L2Q1", opener.openedQuestion?.UniqueGuid);
            // One run in total for opening L1Q3 and moving on, so the callback does not fire for
            // both steps.
            Assert.Equal(1, left);
            Assert.Same(scene.LessonsData.lessons[1], scene.Parts.Menu.QuestionsLoader.lessonData);
            Assert.Equal(["Example 1", "Puzzle 1", "Playground"], ShellScene.Titles(scene.Parts.Menu.QuestionsLoader.container!));
        }

        /// <summary>
        /// The end of a lesson is not the end of the way: L1Q3 keeps the button usable because
        /// lesson 2 follows, and only L2Q3 turns it off. IsItLastQuestion must always give the
        /// opposite of the button's state.
        /// </summary>
        [Theory]
        [InlineData(1, 3, true)]
        [InlineData(2, 2, true)]
        [InlineData(2, 3, false)]
        public void The_next_button_is_usable_everywhere_but_at_the_catalogues_last_exercise(int lesson, int question, bool usable)
        {
            using var scene = new ShellScene(TwoLessonsOfThree);

            scene.Parts.Opener.OpenQuestionView(scene.DocumentOf(lesson, question));

            Assert.Equal(usable, scene.Parts.Bar.NextButtonControl.Interactable);
            Assert.Equal(!usable, scene.Parts.Opener.IsItLastQuestion());
        }

        [Fact]
        public void Choosing_an_exercise_in_the_list_shows_the_exercise_screen_with_its_board()
        {
            using var scene = new ShellScene(TwoLessonsOfThree);
            var lessons = ShellScene.Live<LessonButton>(scene.Parts.Menu.LessonsLoader.container!);

            scene.Click(lessons[1].SceneObject);
            // The exercise buttons are read only after the click on the lesson, since that click
            // fills the list with the exercises of lesson 2.
            var exercises = ShellScene.Live<QuestionButton>(scene.Parts.Menu.QuestionsLoader.container!);
            scene.Click(exercises[1].SceneObject);

            Assert.True(scene.Parts.Navigator.ShowsExercise);
            Assert.Equal(["CreateBoard L2Q2", "ShowMessage L2Q2"], scene.Screen.Calls);
            Assert.Equal("Lesson 2: Topic 2", scene.Parts.Menu.Panels.lessonHeading!.Text);
        }

        [Fact]
        public void Back_to_the_menu_after_a_solve_shows_the_exercise_done_and_the_lessons_star_filled()
        {
            using var scene = new ShellScene([[InfoType, ClassicQuestionType, ClassicQuestionType, ClassicQuestionType, ClassicQuestionType, FreeCodeType]]);
            var document = scene.DocumentOf(1, 3);
            scene.Parts.Opener.OpenQuestionView(document);
            scene.Game.Step();
            // The points arrive while the exercise is open, so the list and the star are both out
            // of date until going back refreshes them.
            QuestionsPointsManager.SetQuestionPoints(ShellScene.QuestionOf(document), 1);

            // Going back takes two steps: the first click leads from the exercise to its lesson's
            // list, the second from there to the lessons.
            scene.Click(scene.Parts.Bar.BackButton.SceneObject);

            Assert.False(scene.Parts.Navigator.ShowsExercise);
            Assert.True(scene.Parts.Menu.Panels.ShowsQuestions);
            var pictures = ShellScene.Live<QuestionButton>(scene.Parts.Menu.QuestionsLoader.container!).Select(b => b.image!.SpriteName);
            // The last entry is the free exercise. Its image has a sprite name too, although the
            // playground's card keeps that image hidden.
            Assert.Equal(["info", "notDone", "done", "notDone", "notDone", "notDone"], pictures);

            scene.Click(scene.Parts.Menu.QuestionsBackButton.SceneObject);

            var star = Assert.Single(ShellScene.Live<LessonButton>(scene.Parts.Menu.LessonsLoader.container!)).starFill!;
            // One of the lesson's four classic exercises is solved; the info and free ones are
            // left out of the count.
            Assert.Equal(0.25f, star.FillAmount);
        }

        /// <summary>
        /// The copy has the same text as L1Q2 and therefore the same identity. The search for the
        /// current place must stop at the first match, whose neighbour is L1Q3; stopping at the
        /// copy would lead to L2Q1.
        /// </summary>
        [Fact]
        public void Two_documents_with_the_same_identity_move_on_after_the_first_of_them()
        {
            using var scene = new ShellScene(TwoLessonsOfThree);
            var opener = scene.Parts.Opener;
            var copy = new TextAsset("copy", scene.DocumentOf(1, 2).text);
            opener.questionAssets = [scene.DocumentOf(1, 1), scene.DocumentOf(1, 2), scene.DocumentOf(1, 3), copy, scene.DocumentOf(2, 1)];
            opener.OpenQuestionView(scene.DocumentOf(1, 2));

            opener.OpenNextQuestionView();

            Assert.Equal("L1Q3", opener.openedQuestion?.UniqueGuid);
        }

        /// <summary>
        /// The board is shown and openedQuestion is set before the document's lesson is looked up,
        /// so both remain in place when that lookup throws.
        /// </summary>
        [Theory]
        [InlineData(0)]
        [InlineData(2)]
        public void A_document_listed_by_no_lesson_or_by_two_fails_after_its_board_is_shown(int listings)
        {
            using var scene = new ShellScene(TwoLessonsOfThree);
            var opener = scene.Parts.Opener;
            var document = new TextAsset("stray", scene.DocumentOf(1, 2).text);
            // Lesson i lists the stray document when i is at most listings: with 0 neither lesson
            // has it, with 2 both do. Each lesson also keeps its own first document, so none is
            // empty.
            opener.lessonsData = new LessonsData(Enumerable.Range(1, 2).Select(i => new LessonData(
                "lesson" + i, i <= listings ? [document, scene.DocumentOf(i, 1)] : [scene.DocumentOf(i, 1)])).ToList());

            var error = Assert.Throws<InvalidOperationException>(() => opener.OpenQuestionView(document));

            Assert.Contains($"\"stray\" must belong to exactly one lesson, but {listings} lessons list it", error.Message, StringComparison.Ordinal);
            Assert.Equal(["CreateBoard L1Q2", "ShowMessage L1Q2"], scene.Screen.Calls);
            Assert.Equal("L1Q2", opener.openedQuestion?.UniqueGuid);
        }

        /// <summary>
        /// The leaving callback runs even though there is nowhere to go. After the exception the
        /// screen has been told nothing new and openedQuestion is unchanged, null if nothing was
        /// open.
        /// </summary>
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void Moving_on_without_an_open_exercise_or_from_the_last_one_fails_after_leaving_it(bool atLast)
        {
            using var scene = new ShellScene(TwoLessonsOfThree);
            var opener = scene.Parts.Opener;
            var left = 0;
            scene.Parts.OnLeavingExercise(() => left++);
            scene.Game.Step();
            if (atLast)
            {
                opener.OpenQuestionView(scene.DocumentOf(2, 3));
                scene.Screen.Calls.Clear();
            }

            Assert.Throws<InvalidOperationException>(opener.OpenNextQuestionView);

            Assert.Empty(scene.Screen.Calls);
            Assert.Equal(1, left);
            Assert.Equal(atLast ? "L2Q3" : null, opener.openedQuestion?.UniqueGuid);
        }
    }
}
