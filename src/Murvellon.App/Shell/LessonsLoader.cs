using System.Globalization;
using Murvellon.App.Scenes;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Extensions;
using Murvellon.Tools.TranslationsManager;

namespace Murvellon.DataLoader
{
    /// <summary>
    /// Builds the lesson menu: one button per lesson of <see cref="lessonsData"/>, in order, each with its title, its
    /// category name and a star filled by the share of the lesson's classic exercises that are solved.
    /// </summary>
    public sealed class LessonsLoader : Component
    {
        /// <summary>Where the lesson buttons are placed.</summary>
        internal SceneObject? container;

        /// <summary>The card copied for each lesson.</summary>
        internal Template<LessonButton>? lessonButton;

        /// <summary>The lessons, in menu order.</summary>
        internal LessonsData? lessonsData;

        /// <summary>Builds a lesson's exercise list when its card is pressed.</summary>
        internal QuestionsLoader? questionsLoader;

        /// <summary>Raised after a lesson's exercise list has been built; the scene shows that list.</summary>
        public UiEvent lessonViewOpened { get; } = new();

        /// <summary>Makes one card per lesson under <see cref="container"/>, numbered from 1.</summary>
        /// <exception cref="InvalidOperationException">The lessons, the card template or the container was not set.</exception>
        public void LoadLessons()
        {
            var lessons = this.Required(lessonsData, nameof(lessonsData)).lessons;
            var template = this.Required(lessonButton, nameof(lessonButton));
            var parent = this.Required(container, nameof(container));
            for (var i = 0; i < lessons.Count; i++)
            {
                var button = template.Instantiate(parent);
                SetupLessonButton(i + 1, lessons[i], button);
            }
        }

        /// <summary>
        /// Sets up one card: "Lesson N", the lesson's name, its star and its count, and opens its list when pressed.
        /// </summary>
        public void SetupLessonButton(int lessonNumber, LessonData lesson, LessonButton lessonButton)
        {
            lessonButton.Title = string.Format(
                CultureInfo.InvariantCulture, "{0} {1}", TranslationsManager.TranslateUIID("lesson"), lessonNumber);
            lessonButton.Description = TranslationsManager.TranslateCategoryID(lesson.name);
            var fill = CalculateProgressForLesson(lesson);
            lessonButton.SetupStarFillAmount(fill);
            var classic = lesson.questions.Count(document => LessonsProgress.TryRead(document)?.IsClassicQuestion() == true);
            lessonButton.SetupProgressCount((int)MathF.Round(fill * classic), classic);
            lessonButton.button?.OnClick.AddListener(() => OpenLessonView(lesson));
        }

#pragma warning disable CA1822 // Operations of the component, called on it by the scene.
        /// <summary>The share of the lesson's classic exercises that are done; 0 for a lesson without any.</summary>
        public float CalculateProgressForLesson(LessonData lessonData) => LessonsProgress.CalculateProgressForLesson(lessonData);

        /// <summary>Whether the exercise has its point.</summary>
        public bool CheckIfQuestionIsDone(Question questionModel) => LessonsProgress.CheckIfQuestionIsDone(questionModel);
#pragma warning restore CA1822

        /// <summary>Builds the lesson's exercise list and raises <see cref="lessonViewOpened"/>.</summary>
        public void OpenLessonView(LessonData lessonData)
        {
            this.Required(questionsLoader, nameof(questionsLoader)).Load(lessonData);
            lessonViewOpened.Invoke();
        }

        /// <summary>Throws the lesson buttons away and builds them again, so that the stars show the current progress.</summary>
        public void RefreshStarsFill()
        {
            this.Required(container, nameof(container)).DestroyChildren();
            LoadLessons();
        }

        /// <summary>Makes the lesson cards when the scene starts.</summary>
        protected override void OnStarted() => LoadLessons();
    }
}
