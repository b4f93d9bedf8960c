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
        internal RectTransform? content;

        /// <summary>The header: top bar and message.</summary>
        internal RectTransform? header;

        internal RectTransform? boardArea;

        /// <summary>The code area with the blocks.</summary>
        internal RectTransform? codeArea;

        /// <summary>The divider between board and blocks in a tall window; unused in a wide one.</summary>
        internal Divider? divider;

        /// <summary>The share of a wide window's width that the board takes, at least.</summary>
        internal float boardShareWide = 0.46f;

        /// <summary>The most of a wide window's width the board takes to give its control row room.</summary>
        internal float boardShareMax = 0.55f;

        /// <summary>The width the board's control row needs at full size, in canvas units.</summary>
        internal float controlsWidth = ExerciseScreenBuilder.ControlsWidth + (2f * 32f);

        /// <summary>
        /// Windows wider than this share of their height put board and blocks side by side; a square window does too,
        /// where stacking would leave the board a speck under the header.
        /// </summary>
        internal float wideAspect = 0.8f;

        /// <summary>The header's height (top bar and message) in canvas units.</summary>
        internal float headerHeight = 350f;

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
            // The board widens (up to the maximum) where that lets its controls stand in one row; where even that is too
            // narrow the controls stand in two rows and the blocks keep their share.
            var needed = controlsWidth / Math.Max(1f, size.X);
            var share = needed <= boardShareMax ? Math.Max(boardShareWide, needed) : boardShareWide;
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
    /// Lays the board's control row out: one row when it fits the board area at full size, else two rows (so that the
    /// buttons and their captions keep their size in a narrow board area), shrunk only when even two rows do not fit.
    /// It keeps the board's frame just above the controls.
    /// </summary>
    public sealed class ControlRowFitter : Component
    {
        /// <summary>The board's frame, whose lower edge is kept above the row.</summary>
        internal RectTransform? frame;

        /// <summary>The room kept free at each side of the row, in canvas units.</summary>
        internal float margin = 32f;

        /// <summary>The room kept free below the row (where the divider lies), in canvas units.</summary>
        internal float clearance;

        /// <summary>The space between two controls, and between two rows, in canvas units.</summary>
        internal float spacing = 12f;

        /// <summary>The height of one row of controls, in canvas units.</summary>
        internal float rowHeight = 184f;

        /// <summary>The row's scale now: 1 at full size, less in a board area too narrow even for two rows.</summary>
        public float Scale { get; private set; } = 1f;

        /// <summary>The number of rows the controls stand in now.</summary>
        public int Rows { get; private set; } = 1;

        /// <summary>The controls' height now, in the board area's canvas units.</summary>
        public float Height => ((Rows * rowHeight) + ((Rows - 1) * spacing)) * Scale;

        private readonly List<RectTransform> items = new();

        /// <summary>Scales the row down to fit its parent's width each frame, and keeps the frame above it.</summary>
        protected override void OnUpdate()
        {
            var row = RectTransform;
            if (row.SceneObject.Parent?.Transform is not RectTransform parent)
            {
                return;
            }

            items.Clear();
            foreach (var child in SceneObject.Children)
            {
                if (child.ActiveSelf && child.Transform is RectTransform item)
                {
                    items.Add(item);
                }
            }

            var room = Math.Max(1f, parent.Size.X - (2f * margin));
            var rows = WidthOf(0, items.Count) <= room ? 1 : 2;
            var perRow = (items.Count + rows - 1) / rows;
            var widest = 0f;
            for (var r = 0; r < rows; r++)
            {
                widest = Math.Max(widest, WidthOf(r * perRow, Math.Min(items.Count, (r + 1) * perRow)));
            }

            if (widest > room)
            {
                // A row that must shrink uses half the side margins first, so that its captions stay readable.
                room = Math.Max(1f, parent.Size.X - margin);
            }

            var scale = widest <= 0f ? 1f : Math.Clamp(room / widest, 0.3f, 1f);
            Rows = rows;
            Scale = scale;
            var height = (rows * rowHeight) + ((rows - 1) * spacing);
            row.LocalScale = new Vector2(scale, scale);
            row.SizeDelta = new Vector2(parent.Size.X * ((1f / scale) - 1f), height);
            for (var r = 0; r < rows; r++)
            {
                var first = r * perRow;
                var end = Math.Min(items.Count, first + perRow);
                var x = -WidthOf(first, end) / 2f;
                for (var i = first; i < end; i++)
                {
                    var item = items[i];
                    item.AnchorMin = item.AnchorMax = new Vector2(0.5f, 1f);
                    item.Pivot = new Vector2(0f, 1f);
                    item.AnchoredPosition = new Vector2(x, -r * (rowHeight + spacing));
                    x += item.Size.X + spacing;
                }
            }

            var top = (height * scale) + clearance + 8f;
            if (frame != null && Math.Abs(frame.OffsetMin.Y - top) > 0.01f)
            {
                frame.OffsetMin = new Vector2(frame.OffsetMin.X, top);
            }
        }

        private float WidthOf(int first, int end)
        {
            var width = 0f;
            for (var i = first; i < end; i++)
            {
                width += items[i].Size.X;
            }

            return width + (Math.Max(0, end - first - 1) * spacing);
        }
    }
}
