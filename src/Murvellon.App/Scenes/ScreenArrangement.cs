using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.App.Scenes
{
    /// <summary>
    /// Lays the exercise screen out for the window's shape: in a tall window the board stands above the blocks with the
    /// divider between them; in a wide window the board stands on the left and the blocks on the right. The header keeps
    /// its height in canvas units.
    /// </summary>
    public sealed class ScreenArrangement : Component
    {
        /// <summary>The smallest window the game lays out without overlaps; the window cannot be made smaller.</summary>
        public const int MinWindowWidth = 600;

        /// <summary>The smallest window height; see <see cref="MinWindowWidth"/>.</summary>
        public const int MinWindowHeight = 600;

        /// <summary>The exercise screen's content, which the header, the board area and the code area fill.</summary>
        public RectTransform? content;

        /// <summary>The header: top bar and message.</summary>
        public RectTransform? header;

        /// <summary>The board area.</summary>
        public RectTransform? boardArea;

        /// <summary>The code area with the blocks.</summary>
        public RectTransform? codeArea;

        /// <summary>The divider between board and blocks in a tall window; unused in a wide one.</summary>
        public Divider? divider;

        /// <summary>The share of a wide window's width that the board takes, at least.</summary>
        public float boardShareWide = 0.46f;

        /// <summary>The most of a wide window's width the board takes to give its control row room.</summary>
        public float boardShareMax = 0.55f;

        /// <summary>The width the board's control row needs at full size, in canvas units.</summary>
        public float controlsWidth = ExerciseScreenBuilder.ControlsWidth + (2f * 32f);

        /// <summary>
        /// Windows wider than this share of their height put board and blocks side by side; a square window does too,
        /// where stacking would leave the board a speck under the header.
        /// </summary>
        public float wideAspect = 0.8f;

        /// <summary>The header's height (top bar and message) in canvas units.</summary>
        public float headerHeight = 384f;

        /// <summary>
        /// True when the window is laid out side by side, false when one above the other; null before the first
        /// arrangement.
        /// </summary>
        public bool? IsWide { get; private set; }

        private float headerBottom = -1f;

        private float boardShare = -1f;

        /// <summary>Arranges the screen once when created.</summary>
        protected override void OnCreated() => Arrange();

        /// <summary>Arranges the screen again each frame, as the window changes.</summary>
        protected override void OnUpdate() => Arrange();

        private void Arrange()
        {
            if (content == null || header == null || boardArea == null || codeArea == null)
            {
                return;
            }

            var size = content.Size;
            var wide = size.X > size.Y * wideAspect;
            var share = Math.Clamp(controlsWidth / Math.Max(1f, size.X), boardShareWide, boardShareMax);
            var below = Math.Clamp(1f - headerHeight / Math.Max(1f, size.Y), 0.5f, 0.95f);
            if (IsWide == wide && Math.Abs(below - headerBottom) < 1e-4f && Math.Abs(share - boardShare) < 1e-4f)
            {
                return;
            }

            IsWide = wide;
            headerBottom = below;
            boardShare = share;
            header.AnchorMin = new Vector2(0f, below);
            header.AnchorMax = Vector2.One;
            header.OffsetMin = Vector2.Zero;
            header.OffsetMax = Vector2.Zero;
            if (wide)
            {
                divider?.SceneObject.SetActive(false);
                Fill(boardArea, new Vector2(0f, 0f), new Vector2(share, below));
                Fill(codeArea, new Vector2(share, 0f), new Vector2(1f, below));
            }
            else if (divider != null)
            {
                divider.SceneObject.SetActive(true);
                divider.Arrangement(divider.RectTransform.Position);
            }
        }

        private static void Fill(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax)
        {
            rect.AnchorMin = anchorMin;
            rect.AnchorMax = anchorMax;
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
    }

    /// <summary>
    /// Shrinks the board's control row, when its parent is narrower than the row, so that every control stays inside
    /// the board area, and keeps the board's frame just above the row as it shrinks.
    /// </summary>
    public sealed class ControlRowFitter : Component
    {
        /// <summary>The board's frame, whose lower edge is kept above the row.</summary>
        public RectTransform? frame;

        /// <summary>The room kept free at each side of the row, in canvas units.</summary>
        public float margin = 32f;

        /// <summary>The room kept free below the row (where the divider lies), in canvas units.</summary>
        public float clearance;

        /// <summary>The row's scale now: 1 at full size, less in a narrow board area.</summary>
        public float Scale { get; private set; } = 1f;

        /// <summary>Scales the row down to fit its parent's width each frame, and keeps the frame above it.</summary>
        protected override void OnUpdate()
        {
            var row = RectTransform;
            if (row.SceneObject.Parent?.Transform is not RectTransform parent)
            {
                return;
            }

            var needed = 0f;
            var count = 0;
            foreach (var child in SceneObject.Children)
            {
                if (child.ActiveSelf && child.Transform is RectTransform item)
                {
                    needed += item.Size.X;
                    count++;
                }
            }

            var spacing = GetComponent<HorizontalLayoutGroup>()?.Spacing ?? 0f;
            needed += Math.Max(0, count - 1) * spacing;
            var room = parent.Size.X - (2f * margin);
            var scale = needed <= 0f ? 1f : Math.Clamp(room / needed, 0.3f, 1f);
            if (Math.Abs(scale - Scale) < 1e-4f && row.LocalScale.X == scale)
            {
                return;
            }

            Scale = scale;
            row.LocalScale = new System.Numerics.Vector2(scale, scale);
            row.SizeDelta = new System.Numerics.Vector2(parent.Size.X * ((1f / scale) - 1f), row.SizeDelta.Y);
            if (frame != null)
            {
                frame.OffsetMin = new System.Numerics.Vector2(frame.OffsetMin.X, (row.SizeDelta.Y * scale) + clearance + 8f);
            }
        }
    }
}
