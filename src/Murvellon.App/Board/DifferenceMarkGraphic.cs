using Murvellon.Engine.Graphics;
using Murvellon.Engine.Ui;

namespace Murvellon.BoardElements
{
    /// <summary>
    /// The mark of a board cell that differs from the goal: a light wash of <see cref="Graphic.Color"/> over the tile
    /// and a striped frame, dashes of that colour alternating with white between two thin dark edges. The stripes
    /// show on every tile and without colour, so the mark does not rest on seeing red.
    /// </summary>
    public sealed class DifferenceMarkGraphic : Graphic
    {
        /// <summary>Width of the frame in canvas units (scaled with the canvas).</summary>
        internal float thickness = 14f;

        /// <summary>Opacity of the wash over the tile, 0 to 1.</summary>
        internal float washOpacity = 0.16f;

        /// <summary>The colour of the frame's edges.</summary>
        internal Color edgeColor = Color.FromBytes(30, 36, 48);

        /// <summary>Creates a mark that pointer rays pass through.</summary>
        public DifferenceMarkGraphic()
        {
            RaycastTarget = false;
        }

        /// <inheritdoc/>
        protected override void Draw(IGraphics graphics, Rect screenRect, float alpha)
        {
            var scale = RectTransform.Size.X > 0 ? screenRect.Width / RectTransform.Size.X : 1f;
            DrawMark(graphics, screenRect, scale, EffectiveColor(alpha), thickness, washOpacity, edgeColor);
        }

        /// <summary>
        /// Draws the mark into <paramref name="screenRect"/> in <paramref name="color"/> (its alpha the mark's opacity),
        /// <paramref name="scale"/> screen pixels to a canvas unit: the one drawing of a mark, also used by the boards,
        /// which draw their cells' marks themselves.
        /// </summary>
        internal static void DrawMark(IGraphics graphics, Rect screenRect, float scale, Color color, float thickness, float washOpacity, Color edgeColor)
        {
            if (color.A <= 0f || screenRect.Width <= 0f || screenRect.Height <= 0f)
            {
                return;
            }

            var band = Math.Min(thickness * scale, Math.Min(screenRect.Width, screenRect.Height) / 4f);
            var edge = Math.Max(1f, band * 0.18f);
            var stripes = Inset(screenRect, edge);
            var stripeWidth = band - (2f * edge);
            graphics.FillRect(Inset(screenRect, band), color with { A = color.A * washOpacity });
            graphics.DrawRectOutline(screenRect, edgeColor with { A = edgeColor.A * color.A }, band);
            graphics.DrawRectOutline(stripes, Color.White with { A = color.A }, stripeWidth);
            DrawDashes(graphics, stripes, stripeWidth, color);
        }

        /// <summary>
        /// Coloured dashes along the four sides of the band, an odd number per side so that every corner is coloured;
        /// the white band shows between them.
        /// </summary>
        private static void DrawDashes(IGraphics graphics, Rect band, float width, Color color)
        {
            var across = DashCount(band.Width, width);
            var up = DashCount(band.Height, width);
            var dashWidth = band.Width / across;
            var dashHeight = band.Height / up;
            for (var i = 0; i < across; i += 2)
            {
                var x = band.X + (i * dashWidth);
                graphics.FillRect(new Rect(x, band.Y, dashWidth, width), color);
                graphics.FillRect(new Rect(x, band.Y + band.Height - width, dashWidth, width), color);
            }

            for (var i = 0; i < up; i += 2)
            {
                var y = band.Y + (i * dashHeight);
                graphics.FillRect(new Rect(band.X, y, width, dashHeight), color);
                graphics.FillRect(new Rect(band.X + band.Width - width, y, width, dashHeight), color);
            }
        }

        private static int DashCount(float length, float width)
        {
            var count = Math.Max(3, (int)MathF.Round(length / (width * 3f)));
            return count % 2 == 0 ? count + 1 : count;
        }

        internal static Rect Inset(Rect rect, float by) =>
            new(rect.X + by, rect.Y + by, Math.Max(0f, rect.Width - (2f * by)), Math.Max(0f, rect.Height - (2f * by)));
    }
}
