/*
 * Checks what the lesson menu and its exercise list show, by reading the live buttons back. Each
 * test builds a ShellScene from exercise kinds, one inner array per lesson, then acts through
 * scene.Parts.Menu: OpenLessonView fills the exercise list and RefreshStarsFill recomputes the
 * stars on the lesson buttons. Points are written through the static QuestionsPointsManager, so a
 * test sets them before it opens the list or refreshes the stars. DocumentOf(lesson, question) and
 * the broken pair count from one, while lessonsData.lessons is indexed from zero.
 */
using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Tools.TranslationsManager;
using static Murvellon.DataModels.Questions.QuestionType;

namespace Murvellon.App.Tests.Shell
{
    public sealed class LessonMenuTests
    {
        /// <summary>
        /// Info and classic exercises are counted apart from each other: the second info exercise
        /// sits fifth in the lesson but is titled Example 2, and the classic one after it goes on
        /// with number 3. The free exercise takes no number and breaks neither count.
        /// </summary>
        [Theory]
        [InlineData("EN", "Example 1|Puzzle 1|Puzzle 2|Playground|Example 2|Puzzle 3")]
        [InlineData("PL", "Przykład 1|Zadanie 1|Zadanie 2|Plac zabaw|Przykład 2|Zadanie 3")]
        public void A_lessons_exercises_are_numbered_per_kind_in_the_devices_language_and_the_free_one_is_the_playground(string language, string titles)
        {
            using var scene = new ShellScene([[InfoType, ClassicQuestionType, ClassicQuestionType, FreeCodeType, InfoType, ClassicQuestionType]], language);

            scene.Parts.Menu.LessonsLoader.OpenLessonView(scene.LessonsData.lessons[0]);

            Assert.Equal(titles.Split('|'), ShellScene.Titles(scene.Parts.Menu.QuestionsLoader.container!));
            Assert.True(scene.Parts.Menu.Panels.ShowsQuestions);
        }

        /// <summary>
        /// The first document has a message and the second has none, so the second button must hold
        /// an empty text rather than a placeholder.
        /// </summary>
        [Fact]
        public void An_exercises_description_is_its_message_and_a_missing_one_shows_nothing_and_is_logged_once()
        {
            using var scene = new ShellScene([[InfoType, ClassicQuestionType]]);

            // The lesson is opened twice on purpose. A warning written on each opening would
            // appear twice and fail Assert.Single, and buttons left over from the first opening
            // would make the list of descriptions longer than two.
            scene.Parts.Menu.LessonsLoader.OpenLessonView(scene.LessonsData.lessons[0]);
            scene.Parts.Menu.LessonsLoader.OpenLessonView(scene.LessonsData.lessons[0]);

            var descriptions = ShellScene.Live<QuestionButton>(scene.Parts.Menu.QuestionsLoader.container!).Select(b => b.description!.Text);
            Assert.Equal(["The first one", string.Empty], descriptions);
            Assert.Single(scene.Log.Warnings, line => line.Contains("nothing is shown in its place", StringComparison.Ordinal));
        }

        /// <summary>
        /// The lesson list is there as soon as the scene is built, so nothing is opened first. Both
        /// the numbered title and the topic under it follow the language.
        /// </summary>
        [Theory]
        [InlineData("EN", "Lesson 1|Lesson 2", "Topic 1|Topic 2")]
        [InlineData("PL", "Lekcja 1|Lekcja 2", "Temat 1|Temat 2")]
        public void The_menu_lists_the_lessons_in_order_with_their_names(string language, string titles, string descriptions)
        {
            using var scene = new ShellScene([[ClassicQuestionType], [ClassicQuestionType]], language);

            var buttons = ShellScene.Live<LessonButton>(scene.Parts.Menu.LessonsLoader.container!);

            Assert.Equal(titles.Split('|'), buttons.Select(b => b.Title));
            Assert.Equal(descriptions.Split('|'), buttons.Select(b => b.Description));
        }

        /// <summary>
        /// Lesson 1 has four classic exercises, at places 2 to 5. Points go to its info exercise,
        /// one classic and the free one, and only the classic counts, which gives 1 / 4 and a fill
        /// of 0.25. Lesson 2 has no classic exercise, so despite its points the star stays at 0 and
        /// the progress text is empty instead of reading 0 / 0.
        /// </summary>
        [Fact]
        public void A_lessons_star_counts_only_its_solved_classic_exercises()
        {
            using var scene = new ShellScene([[InfoType, ClassicQuestionType, ClassicQuestionType, ClassicQuestionType, ClassicQuestionType, FreeCodeType], [InfoType]]);
            foreach (var (lesson, question) in new[] { (1, 1), (1, 2), (1, 6), (2, 1) })
            {
                QuestionsPointsManager.SetQuestionPoints(ShellScene.QuestionOf(scene.DocumentOf(lesson, question)), 1);
            }

            // The points were stored after the lesson buttons were built, so the stars are
            // recomputed before they are read.
            scene.Parts.Menu.LessonsLoader.RefreshStarsFill();
            scene.Game.Step();

            var buttons = ShellScene.Live<LessonButton>(scene.Parts.Menu.LessonsLoader.container!);
            Assert.Equal([0.25f, 0f], buttons.Select(b => b.starFill!.FillAmount));
            Assert.Equal(["1 / 4", string.Empty], buttons.Select(b => b.progress!.Text));
        }

        /// <summary>
        /// Points are a yes or no here, not an amount. With two classic exercises, 2 or -1 points
        /// on one of them still fill the star by 1 / 2, neither to the full nor below zero.
        /// </summary>
        [Theory]
        [InlineData(0, 0f)]
        [InlineData(1, 0.5f)]
        [InlineData(2, 0.5f)]
        [InlineData(-1, 0.5f)]
        public void A_classic_exercise_counts_as_done_with_any_nonzero_points(int points, float progress)
        {
            using var scene = new ShellScene([[ClassicQuestionType, ClassicQuestionType]]);
            var question = ShellScene.QuestionOf(scene.DocumentOf(1, 1));
            QuestionsPointsManager.SetQuestionPoints(question, points);

            scene.Parts.Menu.LessonsLoader.RefreshStarsFill();

            var star = Assert.Single(ShellScene.Live<LessonButton>(scene.Parts.Menu.LessonsLoader.container!)).starFill!;
            Assert.Equal(progress, star.FillAmount);
            // CheckIfQuestionIsDone must agree with the star: both treat zero, and only zero among
            // these cases, as not done.
            Assert.Equal(points != 0, scene.Parts.Menu.LessonsLoader.CheckIfQuestionIsDone(question));
        }

        /// <summary>
        /// An info exercise keeps its picture whatever its points, while a classic one changes from
        /// notDone to done. The points are set before the lesson is opened, because the pictures
        /// are checked straight after the list is filled.
        /// </summary>
        [Theory]
        [InlineData(InfoType, 0, "info")]
        [InlineData(InfoType, 1, "info")]
        [InlineData(InfoType, 2, "info")]
        [InlineData(ClassicQuestionType, 0, "notDone")]
        [InlineData(ClassicQuestionType, 1, "done")]
        public void An_exercises_picture_in_the_list_shows_its_kind_and_points(QuestionType kind, int points, string picture)
        {
            using var scene = new ShellScene([[kind]]);
            QuestionsPointsManager.SetQuestionPoints(ShellScene.QuestionOf(scene.DocumentOf(1, 1)), points);

            scene.Parts.Menu.LessonsLoader.OpenLessonView(scene.LessonsData.lessons[0]);

            var button = Assert.Single(ShellScene.Live<QuestionButton>(scene.Parts.Menu.QuestionsLoader.container!));
            Assert.Equal(picture, button.image!.SpriteName);
        }

        /// <summary>
        /// The classic exercise beside the playground is the control: its mark and goal stay
        /// visible, which shows that they are hidden because of the kind and not for the whole
        /// list.
        /// </summary>
        [Theory]
        [InlineData(0)]
        [InlineData(1)]
        public void The_playgrounds_card_shows_no_state_mark_and_no_goal_whatever_its_points(int points)
        {
            using var scene = new ShellScene([[FreeCodeType, ClassicQuestionType]]);
            QuestionsPointsManager.SetQuestionPoints(ShellScene.QuestionOf(scene.DocumentOf(1, 1)), points);

            scene.Parts.Menu.LessonsLoader.OpenLessonView(scene.LessonsData.lessons[0]);

            var cards = ShellScene.Live<QuestionButton>(scene.Parts.Menu.QuestionsLoader.container!);
            Assert.False(cards[0].image!.SceneObject.ActiveSelf);
            Assert.False(cards[0].goal!.SceneObject.ActiveSelf);
            Assert.True(cards[1].image!.SceneObject.ActiveSelf);
            Assert.True(cards[1].goal!.SceneObject.ActiveSelf);
        }

        /// <summary>
        /// The broken document stands between two good ones. It keeps its place in the list under
        /// the unavailable text but uses up no number, so the third document becomes Puzzle 2, not
        /// Puzzle 3.
        /// </summary>
        [Fact]
        public void A_broken_document_leaves_the_rest_of_the_exercise_list_numbered_and_usable()
        {
            using var scene = new ShellScene([[ClassicQuestionType, ClassicQuestionType, ClassicQuestionType]], broken: (1, 2));

            scene.Parts.Menu.LessonsLoader.OpenLessonView(scene.LessonsData.lessons[0]);

            var unavailable = TranslationsManager.TranslateUIID(QuestionsLoader.UnavailableKey);
            Assert.Equal(["Puzzle 1", unavailable, "Puzzle 2"], ShellScene.Titles(scene.Parts.Menu.QuestionsLoader.container!));
            // The log line must name the document in quotes, so that the one that failed can be
            // found among the others.
            Assert.Contains(scene.Log.Lines, line => line.StartsWith("ERROR", StringComparison.Ordinal) && line.Contains("\"L1Q2\"", StringComparison.Ordinal));
        }

        /// <summary>
        /// Three lessons are enough to tell the layouts apart: one column puts a single card in the
        /// first row, two columns put two there and leave the third for the next row.
        /// </summary>
        [Theory]
        [InlineData(720, 1280, 1)]
        [InlineData(1600, 900, 2)]
        public void The_menu_fills_tall_and_wide_windows_with_cards_sized_to_their_shape(int width, int height, int columns)
        {
            using var scene = new ShellScene([[ClassicQuestionType], [ClassicQuestionType], [ClassicQuestionType]], width: width, height: height);
            scene.Game.Step(2);

            var menu = scene.Parts.Menu.Panels.RectTransform.ScreenRect;
            Assert.Equal(0.0, menu.X, 0.5);
            Assert.Equal(0.0, menu.Y, 0.5);
            Assert.Equal(width, menu.Width, 0.5);
            Assert.Equal(height, menu.Height, 0.5);
            var cards = ShellScene.Live<LessonButton>(scene.Parts.Menu.LessonsLoader.container!).Select(b => b.RectTransform.ScreenRect).ToList();
            // Columns are counted as the cards whose top lies within one unit of the first card's,
            // which allows for rounding in the layout.
            Assert.Equal(columns, cards.Count(card => MathF.Abs(card.Y - cards[0].Y) < 1f));
            Assert.True(cards.All(card => card.X >= 0f && card.XMax <= width), "every card lies inside the window");
            // The limit follows the window height: 115.2 in the 1280 high window and 81 in the 900
            // high one.
            Assert.True(cards[0].Height >= 0.09f * height, "a card is a big target in both shapes");
        }

        /// <summary>
        /// A document that fails must not take its lesson, or the lessons after it, out of the
        /// menu.
        /// </summary>
        [Fact]
        public void A_broken_document_is_shown_unavailable_in_its_lesson_and_every_lesson_stays_in_the_menu()
        {
            using var scene = new ShellScene([[ClassicQuestionType], [ClassicQuestionType, ClassicQuestionType], [ClassicQuestionType]], broken: (2, 2));

            var buttons = ShellScene.Live<LessonButton>(scene.Parts.Menu.LessonsLoader.container!);
            Assert.Equal(["Lesson 1", "Lesson 2", "Lesson 3"], buttons.Select(b => b.Title));
            // Counted before any lesson is opened, so the error is already logged, exactly once,
            // when the menu has been built.
            Assert.Single(scene.Log.Lines, line => line.StartsWith("ERROR", StringComparison.Ordinal) && line.Contains("\"L2Q2\"", StringComparison.Ordinal));

            scene.Parts.Menu.LessonsLoader.OpenLessonView(scene.LessonsData.lessons[1]);
            var exercises = ShellScene.Live<QuestionButton>(scene.Parts.Menu.QuestionsLoader.container!);
            // The broken exercise still has a button, which keeps the places of the list equal to
            // those of the lesson, but the button takes no clicks.
            Assert.Equal(2, exercises.Count);
            Assert.True(exercises[0].button!.IsInteractable());
            Assert.False(exercises[1].button!.IsInteractable());
            Assert.Equal(TranslationsManager.TranslateUIID(QuestionsLoader.UnavailableKey), exercises[1].title!.Text);
        }

        /// <summary>
        /// A stored value above one must not lock the exercise: its button still takes clicks.
        /// </summary>
        [Fact]
        public void An_exercise_with_points_other_than_zero_or_one_is_listed_as_solved()
        {
            using var scene = new ShellScene([[ClassicQuestionType]]);
            QuestionsPointsManager.SetQuestionPoints(ShellScene.QuestionOf(scene.DocumentOf(1, 1)), 2);

            scene.Parts.Menu.LessonsLoader.OpenLessonView(scene.LessonsData.lessons[0]);

            var exercise = Assert.Single(ShellScene.Live<QuestionButton>(scene.Parts.Menu.QuestionsLoader.container!));
            Assert.True(exercise.button!.IsInteractable());
        }
    }
}
