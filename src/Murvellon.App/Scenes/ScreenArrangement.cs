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
        /// <summary>The exercise screen's content, which the header, the board area and the code area fill.</summary>
        public RectTransform? content;

        public RectTransform? header;

        public RectTransform? boardArea;

        public RectTransform? codeArea;

        public Divider? divider;

        /// <summary>The share of a wide window's width that the board takes.</summary>
        public float boardShareWide = 0.46f;

        /// <summary>The header's height (top bar and message) in canvas units.</summary>
        public float headerHeight = 384f;

        public bool? IsWide { get; private set; }

        private float headerBottom = -1f;

        protected override void OnCreated() => Arrange();

        protected override void OnUpdate() => Arrange();

        private void Arrange()
        {
            if (content == null || header == null || boardArea == null || codeArea == null)
            {
                return;
            }

            var size = content.Size;
            var wide = size.X > size.Y * 1.05f;
            var below = Math.Clamp(1f - headerHeight / Math.Max(1f, size.Y), 0.5f, 0.95f);
            if (IsWide == wide && Math.Abs(below - headerBottom) < 1e-4f)
            {
                return;
            }

            IsWide = wide;
            headerBottom = below;
            header.AnchorMin = new Vector2(0f, below);
            header.AnchorMax = Vector2.One;
            header.OffsetMin = Vector2.Zero;
            header.OffsetMax = Vector2.Zero;
            if (wide)
            {
                divider?.SceneObject.SetActive(false);
                Fill(boardArea, new Vector2(0f, 0f), new Vector2(boardShareWide, below));
                Fill(codeArea, new Vector2(boardShareWide, 0f), new Vector2(1f, below));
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
}
