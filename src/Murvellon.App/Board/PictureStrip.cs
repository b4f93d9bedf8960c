using System.Numerics;
using Murvellon.CodeRunner;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.App.Scenes;
using Murvellon.Shell;

namespace Murvellon.BoardElements
{
    /// <summary>
    /// Over the child's board of an exercise with several starting pictures: which picture runs now ("2/3") and a small
    /// picture of each starting picture, ringed by how it fared (grey not run yet, green right, red wrong; the running
    /// one ringed thicker in blue, and a tick or a cross on those that ran). Hidden for an exercise with one picture; the
    /// screen's flow lowers the board under it while it is shown.
    /// </summary>
    public sealed class PictureStrip : Component
    {
        /// <summary>The strip's height, in canvas units.</summary>
        public const float Height = 128f;

        /// <summary>The side of one small picture.</summary>
        public const float ItemSize = 112f;

        /// <summary>Space between two small pictures.</summary>
        public const float Spacing = 18f;

        /// <summary>The width of the "2/3" caption at the strip's left.</summary>
        public const float CaptionWidth = 120f;

        /// <summary>The height of the "2/3" caption over the pictures when the strip stands upright.</summary>
        public const float CaptionHeight = 76f;

        /// <summary>The ring of a picture not run yet.</summary>
        public static readonly Color NotRunColor = Color.FromBytes(190, 196, 210);

        /// <summary>The ring of a picture drawn right.</summary>
        public static readonly Color RightColor = Color.FromBytes(46, 184, 92);

        /// <summary>The ring of a picture drawn wrong.</summary>
        public static readonly Color WrongColor = Color.FromBytes(232, 84, 84);

        /// <summary>The ring of the picture running now.</summary>
        public static readonly Color CurrentColor = Color.FromBytes(48, 132, 220);

        /// <summary>The exercise screen whose series is shown.</summary>
        internal BoardGenerator? boardGenerator;

        /// <summary>"2/3".</summary>
        internal Label? caption;

        /// <summary>The row that holds the small pictures.</summary>
        internal SceneObject? row;

        /// <summary>The tick and cross pictures.</summary>
        internal Sprite? rightSprite;

        /// <summary>The cross picture.</summary>
        internal Sprite? wrongSprite;

        private readonly List<PictureStripItem> items = [];
        private float aspect = 1f;
        private Murvellon.DataModels.Questions.Question? shownFor;

        /// <summary>
        /// True when the strip stands upright in a slim column beside the board (the caption on top, the pictures under
        /// it), false when it lies in a row over the board; the screen's flow chooses whichever leaves bigger cells.
        /// </summary>
        public bool Upright { get; internal set; }

        /// <summary>The width the strip takes when it stands upright, in canvas units.</summary>
        public float ColumnWidth => Math.Max(CaptionWidth, ItemSize * aspect);

        /// <summary>The columns and rows of the exercise's pictures (1 x 1 before one is shown).</summary>
        public (int Columns, int Rows) PictureCells { get; private set; } = (1, 1);

        /// <summary>The small pictures, in judging order.</summary>
        public IReadOnlyList<PictureStripItem> Items => items;

        /// <summary>Shows the series of the exercise on screen as it stands: called whenever it changes.</summary>
        public void Refresh()
        {
            var question = boardGenerator?.question;
            var series = boardGenerator?.Series;
            var shown = question != null && series is { IsSeries: true };
            SceneObject.SetActive(shown);
            if (!shown)
            {
                shownFor = null;
                return;
            }

            if (!ReferenceEquals(shownFor, question) || items.Count != series!.Count)
            {
                Build(question!, series!.Count);
                shownFor = question;
            }

            for (var i = 0; i < items.Count; i++)
            {
                items[i].Show(series!.Results[i], i == series.Current);
            }

            if (caption != null)
            {
                caption.Text = series!.Caption;
            }
        }

        /// <summary>
        /// Lays the caption and the small pictures out in a centred row, or a centred column when the strip stands
        /// upright, smaller when there is little room.
        /// </summary>
        protected override void OnUpdate()
        {
            if (items.Count == 0)
            {
                return;
            }

            if (Upright)
            {
                LayOutColumn();
                return;
            }

            // A wide picture gets a wide plate, so that its cells are not drawn tiny.
            var width = RectTransform.Size.X;
            var side = Math.Clamp((((width - CaptionWidth) / items.Count) - Spacing) / aspect, 40f, ItemSize);
            var itemWidth = side * aspect;
            var total = CaptionWidth + (items.Count * (itemWidth + Spacing)) - Spacing;
            var x = -total / 2f;
            if (caption != null)
            {
                caption.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(CaptionWidth, Height), new Vector2(0f, 0.5f), new Vector2(x, 0f));
            }

            x += CaptionWidth;
            foreach (var item in items)
            {
                item.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(itemWidth, side), new Vector2(0f, 0.5f), new Vector2(x, 0f));
                x += itemWidth + Spacing;
            }
        }

        private void LayOutColumn()
        {
            // Standing upright the strip has height to spare: a tall picture gets a tall plate, as wide as the column.
            var size = RectTransform.Size;
            var shape = Math.Clamp(PictureCells.Columns / (float)PictureCells.Rows, 0.4f, 2.5f);
            var itemWidth = Math.Min(size.X, ItemSize * aspect);
            var side = Math.Clamp(Math.Min(((size.Y - CaptionHeight) / items.Count) - Spacing, itemWidth / shape), 40f, 2.5f * ItemSize);
            var total = CaptionHeight + (items.Count * (side + Spacing));
            var y = total / 2f;
            if (caption != null)
            {
                caption.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size.X, CaptionHeight), new Vector2(0.5f, 1f), new Vector2(0f, y));
            }

            y -= CaptionHeight + Spacing;
            foreach (var item in items)
            {
                item.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(itemWidth, side), new Vector2(0.5f, 1f), new Vector2(0f, y));
                y -= side + Spacing;
            }
        }

        private void Build(Murvellon.DataModels.Questions.Question question, int count)
        {
            var parent = this.Required(row, nameof(row));
            foreach (var old in parent.Children.ToArray())
            {
                old.Destroy();
            }

            items.Clear();
            var pictures = question.AllImagesInBase64();
            aspect = Math.Clamp(question.ImageWidth / (float)Math.Max(1, question.ImageHeight), 1f, 2.5f);
            PictureCells = (Math.Max(1, question.ImageWidth), Math.Max(1, question.ImageHeight));
            for (var i = 0; i < count; i++)
            {
                var itemObject = parent.CreateChild("Picture" + (i + 1), ui: true);
                itemObject.RectTransform.SizeDelta = new Vector2(ItemSize, ItemSize);
                var plate = itemObject.AddComponent<Image>();
                plate.Color = Color.White;
                plate.CornerRadius = 16f;
                plate.RaycastTarget = false;
                var thumbnail = itemObject.CreateChild("Thumbnail", ui: true).AddComponent<GoalThumbnail>();
                thumbnail.RectTransform.StretchToParent(9f, 9f, 9f, 9f);
                try
                {
                    thumbnail.picture = i < pictures.Count ? GoalPicture.OfText(pictures[i], question.ImageWidth, question.ImageHeight) : null;
                }
                catch (FormatException exception)
                {
                    Device.Log.Warning($"Starting picture {i + 1} of exercise {question.UniqueGuid} cannot be shown small: {exception.Message}");
                }

                var badge = itemObject.CreateChild("Badge", ui: true);
                badge.RectTransform.Place(new Vector2(1f, 1f), new Vector2(44f, 44f), new Vector2(0.5f, 0.5f), new Vector2(-8f, -8f));
                var badgeImage = badge.AddComponent<Image>();
                badgeImage.CornerRadius = 22f;
                badgeImage.RaycastTarget = false;
                var icon = UiFactory.CreateImage(badge, "Icon", null, new Vector2(30f, 30f));
                icon.RaycastTarget = false;
                var item = itemObject.AddComponent<PictureStripItem>();
                item.plate = plate;
                item.badge = badgeImage;
                item.icon = icon;
                item.rightSprite = rightSprite;
                item.wrongSprite = wrongSprite;
                items.Add(item);
            }
        }
    }

    /// <summary>One small picture of <see cref="PictureStrip"/>: its result and whether it runs now.</summary>
    public sealed class PictureStripItem : Component
    {
        internal Image? plate;
        internal Image? badge;
        internal Image? icon;
        internal Sprite? rightSprite;
        internal Sprite? wrongSprite;

        /// <summary>How the picture fared in the run.</summary>
        public PictureResult Result { get; private set; }

        /// <summary>True for the picture the program runs on now.</summary>
        public bool IsCurrent { get; private set; }

        /// <summary>Rings the picture by its result and marks it when it runs now.</summary>
        public void Show(PictureResult result, bool current)
        {
            Result = result;
            IsCurrent = current;
            var ring = result switch
            {
                PictureResult.Right => PictureStrip.RightColor,
                PictureResult.Wrong => PictureStrip.WrongColor,
                _ => current ? PictureStrip.CurrentColor : PictureStrip.NotRunColor,
            };
            if (plate != null)
            {
                plate.OutlineColor = current && result == PictureResult.NotRun ? PictureStrip.CurrentColor : ring;
                plate.OutlineThickness = current ? 8f : 5f;
            }

            badge?.SceneObject.SetActive(result != PictureResult.NotRun);
            if (badge != null)
            {
                badge.Color = ring;
            }

            if (icon != null)
            {
                icon.Sprite = result == PictureResult.Right ? rightSprite : wrongSprite;
                icon.PreserveAspect = true;
            }
        }
    }
}
