using System.Globalization;
using Murvellon.DataLoader;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Tools.TranslationsManager;

namespace Murvellon.Shell
{
    /// <summary>
    /// The two pages of the lesson menu: the lesson list and one lesson's exercise list, one shown at a time. The
    /// exercise list's heading names the lesson shown last by the <see cref="questionsLoader"/>. The lesson whose list
    /// is shown is kept in the store under <see cref="LastLessonKey"/> (and forgotten when the child goes back to the
    /// lesson list), so that the next start opens the list of the lesson the child was in.
    /// </summary>
    public sealed class MenuPanels : Component
    {
        /// <summary>The store key of the name of the lesson whose exercise list was shown last; absent on the lesson list.</summary>
        public const string LastLessonKey = "lastLesson";

        /// <summary>The panel with the lesson cards.</summary>
        internal SceneObject? lessonsPanel;

        /// <summary>The panel with one lesson's exercise list.</summary>
        internal SceneObject? questionsPanel;

        /// <summary>The heading above the exercise list.</summary>
        internal Label? lessonHeading;

        /// <summary>The lessons' list, whose stars are refreshed when it is shown again.</summary>
        internal LessonsLoader? lessonsLoader;

        /// <summary>The exercise list, whose lesson gives the heading.</summary>
        internal QuestionsLoader? questionsLoader;

        /// <summary>The exercise list's scroll view; it starts at the top for each newly shown lesson.</summary>
        internal ScrollRect? questionsScroll;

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
            if (shownLesson != null && Device.Store.GetString(LastLessonKey, string.Empty) != shownLesson.name)
            {
                Device.Store.SetString(LastLessonKey, shownLesson.name);
            }
        }

        /// <summary>Goes back to the lesson list, whose stars are rebuilt to show the current progress.</summary>
        public void ShowLessons()
        {
            questionsPanel?.SetActive(false);
            lessonsPanel?.SetActive(true);
            lessonsLoader?.RefreshStarsFill();
            if (Device.Store.HasKey(LastLessonKey))
            {
                Device.Store.DeleteKey(LastLessonKey);
            }
        }

        /// <summary>At the start of the scene: the exercise list of the lesson the child was in, when it still exists.</summary>
        protected override void OnStarted()
        {
            var name = Device.Store.GetString(LastLessonKey, string.Empty);
            if (name.Length == 0 || lessonsLoader?.lessonsData is not { } all)
            {
                return;
            }

            var lesson = all.lessons.FirstOrDefault(candidate => candidate.name == name);
            if (lesson == null)
            {
                Device.Log.Info($"The lesson \"{name}\" shown last is no longer in the lesson list; the menu starts at the lessons.");
                Device.Store.DeleteKey(LastLessonKey);
                return;
            }

            lessonsLoader.OpenLessonView(lesson);
        }
    }
}
