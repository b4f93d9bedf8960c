/*
 * Draws a grid of encoded pictures onto one surface and returns it as PNG bytes. Render walks the
 * list row by row, decodes each picture, and draws it twice through FitInto, which computes the
 * rectangle that keeps its proportions. Cell positions come only from the index, so the order of
 * the list is the order on the sheet.
 */
using SkiaSharp;

namespace Murvellon.ContentBuilder.Art
{
    /// <summary>
    /// A review sheet of generated pictures: each picture at 128 px and at 32 px side by side,
    /// over a checkerboard so transparency shows, with its name. Not shipped; for looking at.
    /// </summary>
    internal static class ContactSheet
    {
        public static byte[] Render(IReadOnlyList<(string Name, byte[] Png)> pictures, int columns = 6)
        {
            const int cellWidth = 200;
            const int cellHeight = 170;
            // Rounds up so that a partly filled last row gets its space: 7 pictures in 6 columns
            // give (7 + 5) / 6 = 2 rows, a sheet of 1200 by 340 pixels.
            var rows = (pictures.Count + columns - 1) / columns;
            var info = new SKImageInfo(columns * cellWidth, rows * cellHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info);
            var canvas = surface.Canvas;
            canvas.Clear(new SKColor(250, 250, 250));
            using var font = new SKFont(SKTypeface.Default, 12);
            using var textPaint = new SKPaint { Color = SKColors.Black, IsAntialias = true };
            using var light = new SKPaint { Color = new SKColor(235, 235, 235) };
            // Mipmaps average the pixels when a large picture shrinks to 32 px; plain linear
            // filtering would skip some and look jagged.
            var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            for (var i = 0; i < pictures.Count; i++)
            {
                var x = (i % columns) * cellWidth;
                var y = (i / columns) * cellHeight;
                for (var cy = 0; cy < 128; cy += 16)
                {
                    for (var cx = 0; cx < 128; cx += 16)
                    {
                        // Grey where column plus row is even, over 8 by 8 squares of 16 px. The
                        // board lies under the large picture only; the small one sits on the plain
                        // background.
                        if (((cx + cy) / 16) % 2 == 0)
                        {
                            canvas.DrawRect(x + 4 + cx, y + 4 + cy, 16, 16, light);
                        }
                    }
                }

                // Decoded and released once per cell, so the sheet does not hold all decoded
                // pictures at once.
                using var image = SKImage.FromEncodedData(pictures[i].Png);
                var big = FitInto(image, new SKRect(x + 4, y + 4, x + 132, y + 132));
                canvas.DrawImage(image, big, sampling);
                // Starts 8 px to the right of the large box, which ends at x + 132.
                var small = FitInto(image, new SKRect(x + 140, y + 4, x + 172, y + 36));
                canvas.DrawImage(image, small, sampling);
                // The y given is the text's baseline, 18 px below the large box and 20 px above
                // the cell's end.
                canvas.DrawText(pictures[i].Name, x + 4, y + 150, SKTextAlign.Left, font, textPaint);
            }

            using var snapshot = surface.Snapshot();
            using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        }

        /// <summary>
        /// Takes the smaller of the two ratios so neither side overflows, and anchors the result at
        /// the top left instead of centring it. A 128 by 192 picture in the 128 box gets scale
        /// 0.667 and becomes about 85 by 128; a picture smaller than the box is enlarged.
        /// </summary>
        private static SKRect FitInto(SKImage image, SKRect box)
        {
            var scale = Math.Min(box.Width / image.Width, box.Height / image.Height);
            var w = image.Width * scale;
            var h = image.Height * scale;
            return new SKRect(box.Left, box.Top, box.Left + w, box.Top + h);
        }
    }
}
