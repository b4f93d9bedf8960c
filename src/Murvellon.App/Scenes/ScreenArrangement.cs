using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Views.CodeElements;

namespace Murvellon.App.Scenes
{
    /// <summary>
    /// Lays the exercise screen out for the window's shape: in a tall window the board stands above the blocks with the
    /// divider between them; in a wide window the board stands on the left and the blocks on the right.
    /// </summary>
    public sealed class ScreenArrangement : Component
    {
        public Canvas? canvas;

        public RectTransform? header;

        public RectTransform? boardArea;

        public RectTransform? codeArea;

        public Divider? divider;

        /// <summary>The share of a wide window's width that the board takes.</summary>
        public float boardShareWide = 0.46f;

        public bool? IsWide { get; private set; }

        protected override void OnCreated() => Arrange();

        protected override void OnUpdate() => Arrange();

        private void Arrange()
        {
            if (canvas == null || header == null || boardArea == null || codeArea == null)
            {
                return;
            }

            var size = canvas.Size;
            var wide = size.X > size.Y * 1.05f;
            if (IsWide == wide)
            {
                return;
            }

            IsWide = wide;
            var below = header.AnchorMin.Y;
            if (wide)
            {
                divider?.SceneObject.SetActive(false);
                Fill(boardArea, new Vector2(0f, 0f), new Vector2(boardShareWide, below));
                Fill(codeArea, new Vector2(boardShareWide, 0f), new Vector2(1f, below));
            }
            else if (divider != null)
            {
                Fill(boardArea, new Vector2(0f, 0.45f), new Vector2(1f, below));
                Fill(codeArea, Vector2.Zero, new Vector2(1f, 0.45f));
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
