using System.Globalization;
using Murvellon.App.Scenes;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Scenes;
using Murvellon.Extensions;
using Murvellon.Tools.TranslationsManager;

namespace Murvellon.DataLoader
{
    /// <summary>
    /// Builds a lesson's exercise list: one button per exercise document, titled "sample n" for examples, "question n"
    /// for classic ones (each kind counted on its own) and "playground" for a free exercise, with the exercise's message
    /// and, but for the playground, the picture of its state and the exercise's goal picture (kept in
    /// <see cref="goalPictures"/> between builds).
    /// </summary>
    public sealed class QuestionsLoader : Component
    {
        /// <summary>Where the exercise buttons are placed.</summary>
        internal SceneObject? container;

        /// <summary>The card copied for each exercise.</summary>
        internal Template<QuestionButton>? questionButton;

        /// <summary>Gives each card the picture of its exercise's state.</summary>
        internal SpriteLoader? spriteLoader;

        /// <summary>Opens an exercise when its card is pressed.</summary>
        internal QuestionOpener? questionOpener;

        /// <summary>The lesson shown last.</summary>
        internal LessonData? lessonData;

        /// <summary>The goal pictures of the exercises listed so far, each drawn once until its document changes.</summary>
        internal Murvellon.Shell.GoalPictureCache goalPictures = new();

        /// <summary>
        /// Replaces the cards under <see cref="container"/> with one card per exercise of
        /// <paramref name="lessonData"/>, in order.
        /// </summary>
        /// <exception cref="InvalidOperationException">The container, the card template or the picture loader was not set.</exception>
        public void Load(LessonData lessonData)
        {
            this.lessonData = lessonData;
            var parent = this.Required(container, nameof(container));
            parent.DestroyChildren();
            var template = this.Required(questionButton, nameof(questionButton));
            var sprites = this.Required(spriteLoader, nameof(spriteLoader));
            var classicNumber = 1;
            var otherNumber = 1;
            foreach (var document in lessonData.questions)
            {
                var button = template.Instantiate(parent);
                var question = LessonsProgress.TryRead(document);
                if (question == null)
                {
                    ShowUnavailable(button);
                    continue;
                }

                // A free exercise is the lesson's playground: named so, without a number, a state mark or a goal.
                var playground = question.QuestionType == QuestionType.FreeCodeType;
                if (playground)
                {
                    SetText(button.title, TranslationsManager.TranslateUIID(PlaygroundKey));
                }
                else
                {
                    var word = question.IsClassicQuestion() ? "question" : "sample";
                    var number = question.IsClassicQuestion() ? classicNumber++ : otherNumber++;
                    SetText(button.title, TranslationsManager.TranslateUIID(word) + " " + number.ToString(CultureInfo.InvariantCulture));
                }

                SetText(button.description, TranslationsManager.QuestionTextToShow(question.UniqueGuid ?? string.Empty));
                if (button.image != null)
                {
                    button.image.Sprite = sprites.LoadSpriteForQuestion(question);
                    button.image.SceneObject.SetActive(!playground);
                }

                if (button.goal != null)
                {
                    button.goal.picture = playground ? null : goalPictures.For(document, question);
                    button.goal.SceneObject.SetActive(!playground);
                }

                button.button?.OnClick.AddListener(() => this.Required(questionOpener, nameof(questionOpener)).OpenQuestionView(document));
            }
        }

        /// <summary>
        /// A document that cannot be read (logged once by <see cref="LessonsProgress.TryRead"/>) keeps its place in the
        /// list as a button that says the exercise is not available and cannot be chosen; the rest of the lesson stays usable.
        /// </summary>
        private static void ShowUnavailable(QuestionButton button)
        {
            SetText(button.title, TranslationsManager.TranslateUIID(UnavailableKey));
            SetText(button.description, string.Empty);
            if (button.button != null)
            {
                button.button.Interactable = false;
            }
        }

        /// <summary>The screen-texts key of a free exercise's title: the lesson's playground.</summary>
        public const string PlaygroundKey = "playground";

        /// <summary>The screen-texts key of the title of an exercise whose document cannot be read.</summary>
        public const string UnavailableKey = "question_unavailable";

        /// <summary>Throws the exercise buttons away and builds the list of <see cref="lessonData"/> again.</summary>
        public void RefreshStars()
        {
            if (lessonData != null)
            {
                Load(lessonData);
            }
        }

        private static void SetText(Engine.Ui.Label? label, string text)
        {
            if (label != null)
            {
                label.Text = text;
            }
        }
    }
}
