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
        public SceneObject? container;

        public Template<LessonButton>? lessonButton;

        public LessonsData? lessonsData;

        public QuestionsLoader? questionsLoader;

        /// <summary>Raised after a lesson's exercise list has been built; the scene shows that list.</summary>
        public UiEvent lessonViewOpened { get; } = new();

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

        public bool CheckIfQuestionIsDone(Question questionModel) => LessonsProgress.CheckIfQuestionIsDone(questionModel);
#pragma warning restore CA1822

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

        protected override void OnStarted() => LoadLessons();
    }
}
