using System.Numerics;
using Murvellon.CodeRunner;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.App.Scenes;
using Murvellon.Shell;

namespace Murvellon.BoardElements
{
    /// <summary>
    /// Above the board of an example that asks for a guess: "Which picture will the rabbit draw?" and its pictures as big
    /// buttons (the picture the example's program draws among the wrong ones, in <see cref="GuessChoices.Order"/>). A
    /// tap, or Enter once Tab has reached one, picks it; the panel goes and <see cref="guessed"/> fires (the screen then
    /// runs the program). Until then the screen's play and step wait.
    /// </summary>
    public sealed class GuessPanel : Component
    {
        /// <summary>The panel's height, in canvas units: the question and a row of pictures.</summary>
        public const float Height = 420f;

        /// <summary>The height of the question over the pictures, in canvas units.</summary>
        public const float TitleHeight = 108f;

        /// <summary>The side of the speaker button beside the question.</summary>
        public const float SpeakerSize = 88f;

        /// <summary>The largest height of a picture button.</summary>
        public const float MaxChoiceSize = 280f;

        /// <summary>Space between two picture buttons.</summary>
        public const float Spacing = 28f;

        /// <summary>The colour of a picture button's plate.</summary>
        public static readonly Color ChoiceColor = Color.FromBytes(236, 228, 252);

        /// <summary>The colour of a picture button's rim, and of the panel's.</summary>
        public static readonly Color RimColor = Color.FromBytes(150, 100, 220);

        /// <summary>The question over the pictures.</summary>
        internal Label? title;

        /// <summary>The speaker button beside the question, as tall as the question's band allows.</summary>
        internal RectTransform? speaker;

        /// <summary>The row that holds the picture buttons.</summary>
        internal SceneObject? row;

        /// <summary>Where the goals come from: the same goal runs the screen shows.</summary>
        internal GoalRuns goals = GoalRuns.Shared;

        /// <summary>Fired when the child has picked a picture.</summary>
        internal readonly UiEvent guessed = new();

        private readonly List<Button> choices = [];
        private float aspect = 1f;

        /// <summary>True while the question waits for a pick.</summary>
        public bool IsAsking => SceneObject.ActiveSelf;

        /// <summary>The place of the picked picture from the left (from 0); null before a pick.</summary>
        public int? Picked { get; private set; }

        /// <summary>True when the picked picture is the one the program draws; null before a pick.</summary>
        public bool? PickedRight { get; private set; }

        /// <summary>The rows of the example's picture (1 before one is asked about).</summary>
        public int PictureRows { get; private set; } = 1;

        /// <summary>The picture buttons, from the left.</summary>
        public IReadOnlyList<Button> Choices => choices;

        /// <summary>
        /// Asks for a guess when <paramref name="question"/> is an example that wants one and shows its pictures; hides
        /// the panel otherwise. A picture that cannot be drawn is logged and left out; when the right one cannot, nothing
        /// is asked. True when it asks.
        /// </summary>
        public bool Ask(Question? question)
        {
            Picked = null;
            PickedRight = null;
            Clear();
            if (question == null || !GuessChoices.AsksForGuess(question))
            {
                SceneObject.SetActive(false);
                return false;
            }

            var pictures = new List<(GoalPicture Picture, bool Right)>();
            foreach (var choice in GuessChoices.Order(question))
            {
                try
                {
                    if (choice == GuessChoices.RightAnswer)
                    {
                        var goal = goals.For(question);
                        goal.ThrowUnlessEnded(question.UniqueGuid);
                        pictures.Add((GoalPicture.Of(goal.Width, goal.Height, goal.PixelAt), true));
                    }
                    else
                    {
                        pictures.Add((GoalPicture.OfText(question.GuessImagesInBase64[choice], question.ImageWidth, question.ImageHeight), false));
                    }
                }
                catch (Exception exception) when (exception is not OutOfMemoryException)
                {
                    Device.Log.Warning($"A guess of exercise {question.UniqueGuid} cannot be shown: {exception.Message}");
                    if (choice == GuessChoices.RightAnswer)
                    {
                        SceneObject.SetActive(false);
                        return false;
                    }
                }
            }

            var parent = this.Required(row, nameof(row));
            aspect = Math.Clamp(question.ImageWidth / (float)Math.Max(1, question.ImageHeight), 0.6f, 2.5f);
            PictureRows = Math.Max(1, question.ImageHeight);
            var rights = new List<bool>();
            foreach (var (picture, right) in pictures)
            {
                var place = choices.Count;
                var button = UiFactory.CreateButton(parent, "Guess" + (place + 1), string.Empty, ChoiceColor, new Vector2(MaxChoiceSize, MaxChoiceSize));
                button.SceneObject.FindChild("Text")?.Destroy();
                var plate = button.SceneObject.GetComponent<Image>()!;
                plate.CornerRadius = 24f;
                plate.OutlineColor = RimColor;
                plate.OutlineThickness = 5f;
                var thumbnail = button.SceneObject.CreateChild("Picture", ui: true).AddComponent<GoalThumbnail>();
                thumbnail.RectTransform.StretchToParent(14f, 14f, 14f, 14f);
                thumbnail.picture = picture;
                rights.Add(right);
                button.OnClick.AddListener(() => Pick(place, rights[place]));
                choices.Add(button);
            }

            SceneObject.SetActive(true);
            return true;
        }

        /// <summary>
        /// The most height the panel uses at <paramref name="width"/> canvas units wide: the question and a row of its
        /// pictures as big as they get (a wide picture's buttons are held back by the width before the height).
        /// </summary>
        public float HeightFor(float width)
        {
            var row = width - 32f;
            var side = Math.Clamp(Math.Max(1f, (((row - Spacing) / Math.Max(1, choices.Count)) - Spacing) / aspect), 40f, MaxChoiceSize);
            return TitleHeight + 24f + side;
        }

        /// <summary>Takes the question away without a pick (the exercise is left).</summary>
        public void Hide()
        {
            Clear();
            SceneObject.SetActive(false);
        }

        /// <summary>Lays the picture buttons out in a centred row, as big as the panel allows.</summary>
        protected override void OnUpdate()
        {
            if (choices.Count == 0 || row == null)
            {
                return;
            }

            // A low panel (a small window) gives the question less of its height.
            var titleHeight = Math.Clamp(RectTransform.Size.Y * 0.3f, 44f, TitleHeight);
            if (title != null && Math.Abs(title.RectTransform.OffsetMin.Y + titleHeight) > 0.01f)
            {
                title.RectTransform.OffsetMin = new Vector2(title.RectTransform.OffsetMin.X, -titleHeight);
                row.RectTransform.OffsetMax = new Vector2(row.RectTransform.OffsetMax.X, -titleHeight);
                // Scaled whole, so that its round plate and its icon keep their proportions.
                var scale = Math.Min(SpeakerSize, titleHeight - 12f) / SpeakerSize;
                if (speaker != null)
                {
                    speaker.LocalScale = new Vector2(scale, scale);
                }
            }

            // A wide picture gets a wide button, so that its cells are not drawn tiny.
            var size = row.RectTransform.Size;
            var side = Math.Clamp(Math.Min((((size.X - Spacing) / choices.Count) - Spacing) / aspect, size.Y - 8f), 40f, MaxChoiceSize);
            var width = side * aspect;
            var total = (choices.Count * (width + Spacing)) - Spacing;
            var x = -total / 2f;
            foreach (var choice in choices)
            {
                choice.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(width, side), new Vector2(0f, 0.5f), new Vector2(x, 0f));
                x += width + Spacing;
            }
        }

        private void Pick(int place, bool right)
        {
            if (!IsAsking)
            {
                return;
            }

            Picked = place;
            PickedRight = right;
            Host.Ui.Focus.SetFocus(null, false);
            SceneObject.SetActive(false);
            Clear();
            guessed.Invoke();
        }

        private void Clear()
        {
            foreach (var choice in choices)
            {
                choice.SceneObject.Destroy();
            }

            choices.Clear();
        }
    }
}
