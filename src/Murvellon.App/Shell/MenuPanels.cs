using System.Globalization;
using Murvellon.DataLoader;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Tools.TranslationsManager;

namespace Murvellon.Shell
{
    /// <summary>
    /// The two pages of the lesson menu: the lesson list and one lesson's exercise list, one shown at a time. The
    /// exercise list's heading names the lesson shown last by the <see cref="questionsLoader"/>.
    /// </summary>
    public sealed class MenuPanels : Component
    {
        /// <summary>The panel with the lesson cards.</summary>
        public SceneObject? lessonsPanel;

        /// <summary>The panel with one lesson's exercise list.</summary>
        public SceneObject? questionsPanel;

        /// <summary>The heading above the exercise list.</summary>
        public Label? lessonHeading;

        /// <summary>The lessons' list, whose stars are refreshed when it is shown again.</summary>
        public LessonsLoader? lessonsLoader;

        /// <summary>The exercise list, whose lesson gives the heading.</summary>
        public QuestionsLoader? questionsLoader;

        /// <summary>The exercise list's scroll view; it starts at the top for each newly shown lesson.</summary>
        public ScrollRect? questionsScroll;

        private LessonData? shownLesson;

        /// <summary>True while the exercise list is shown.</summary>
        public bool ShowsQuestions => questionsPanel?.ActiveSelf ?? false;

        /// <summary>Shows the lesson's exercise list under a heading such as "Lesson 3: Loops".</summary>
        public void ShowQuestions()
        {
            if (lessonHeading != null && questionsLoader?.lessonData is { } lesson && lessonsLoader?.lessonsData is { } all)
            {
                var number = all.lessons.ToList().IndexOf(lesson) + 1;
                lessonHeading.Text = string.Format(
                    CultureInfo.InvariantCulture,
                    "{0} {1}: {2}",
                    TranslationsManager.TranslateUIID("lesson"),
                    number,
                    TranslationsManager.TranslateCategoryID(lesson.name));
            }

            if (questionsScroll?.Content != null && !ReferenceEquals(shownLesson, questionsLoader?.lessonData))
            {
                questionsScroll.Content.AnchoredPosition = System.Numerics.Vector2.Zero;
                questionsScroll.Velocity = System.Numerics.Vector2.Zero;
            }

            shownLesson = questionsLoader?.lessonData;
            lessonsPanel?.SetActive(false);
            questionsPanel?.SetActive(true);
        }

        /// <summary>Goes back to the lesson list, whose stars are rebuilt to show the current progress.</summary>
        public void ShowLessons()
        {
            questionsPanel?.SetActive(false);
            lessonsPanel?.SetActive(true);
            lessonsLoader?.RefreshStarsFill();
        }
    }
}
