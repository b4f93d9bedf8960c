/*
 * Wraps a Skia canvas with the drawing calls that the art classes share, and turns a drawing into
 * PNG bytes. RenderPng is the way in: it makes a transparent surface, scales it from logical units
 * to pixels, runs the given painter once and encodes the result. Static helpers build paths that
 * the caller owns and disposes, while the instance methods fill or stroke them and leave them
 * untouched. Overloads that take a path builder snapshot it and forward to the path versions.
 * Mirrored and Rotated change the canvas transform only while their callback runs.
 */
using SkiaSharp;

namespace Murvellon.ContentBuilder.Art
{
    /// <summary>
    /// Draws the flat, rounded house style on a canvas whose logical size is given in units
    /// (a 128-unit square for tiles and icons); the canvas is scaled to the output pixels.
    /// Shapes are filled and then outlined in a darker shade of their own colour.
    /// </summary>
    internal sealed class Painter
    {
        public const float Outline = 5f;

        public Painter(SKCanvas canvas)
        {
            // The canvas is borrowed: whoever created it also disposes it, which in RenderPng
            // happens through the surface.
            Canvas = canvas;
        }

        public SKCanvas Canvas { get; }

        /// <summary>
        /// Parse throws on text that is not a colour, so a mistyped constant fails when it is first
        /// read.
        /// </summary>
        public static SKColor Hex(string hex) => SKColor.Parse(hex);

        /// <summary>
        /// Scales each channel and drops the fraction, keeping alpha: 255 at 0.68 gives 173. The
        /// factor should stay between 0 and 1 so that the result fits a byte.
        /// </summary>
        public static SKColor Darker(SKColor c, float factor = 0.68f) =>
            new((byte)(c.Red * factor), (byte)(c.Green * factor), (byte)(c.Blue * factor), c.Alpha);

        /// <summary>
        /// Moves each channel part of the way to 255: 0 changes nothing and 1 gives white. A
        /// channel of 100 at 0.45 becomes 169.
        /// </summary>
        public static SKColor Lighter(SKColor c, float amount = 0.45f) =>
            new(
                (byte)(c.Red + ((255 - c.Red) * amount)),
                (byte)(c.Green + ((255 - c.Green) * amount)),
                (byte)(c.Blue + ((255 - c.Blue) * amount)),
                c.Alpha);

        /// <summary>Fills the path and outlines it in a darker shade (no outline when width is 0).</summary>
        public void Shape(SKPath path, SKColor fill, float outline = Outline, SKColor? stroke = null, float corner = 0f)
        {
            // Fill and outline share this effect, so the outline follows the rounded corners. With
            // corner 0 it is null and the path keeps its sharp corners.
            using var effect = corner > 0 ? SKPathEffect.CreateCorner(corner) : null;
            using (var paint = new SKPaint { Color = fill, IsAntialias = true, Style = SKPaintStyle.Fill, PathEffect = effect })
            {
                Canvas.DrawPath(path, paint);
            }

            if (outline > 0)
            {
                // The outline is centred on the edge, so half its width covers the fill and half
                // lies outside. It has to come after the fill, which would hide the inner half.
                using var paint = new SKPaint
                {
                    Color = stroke ?? Darker(fill),
                    IsAntialias = true,
                    Style = SKPaintStyle.Stroke,
                    StrokeWidth = outline,
                    StrokeJoin = SKStrokeJoin.Round,
                    StrokeCap = SKStrokeCap.Round,
                    PathEffect = effect,
                };
                Canvas.DrawPath(path, paint);
            }
        }

        public void Shape(SKPathBuilder path, SKColor fill, float outline = Outline, SKColor? stroke = null, float corner = 0f)
        {
            // A snapshot leaves the builder as it was, so a caller can draw the same shape again
            // in another colour or width.
            using var snapshot = path.Snapshot();
            Shape(snapshot, fill, outline, stroke, corner);
        }

        public void Flat(SKPathBuilder path, SKColor fill, float corner = 0f) => Shape(path, fill, 0, null, corner);

        public void Stroke(SKPathBuilder path, SKColor color, float width, float[]? dashes = null)
        {
            using var snapshot = path.Snapshot();
            Stroke(snapshot, color, width, dashes);
        }

        /// <summary>Fills without outline.</summary>
        public void Flat(SKPath path, SKColor fill, float corner = 0f) => Shape(path, fill, 0, null, corner);

        public void Line(SKColor color, float width, params SKPoint[] points)
        {
            using var path = new SKPathBuilder();
            // Needs at least one point, since an empty array throws here. The path stays open, so
            // both ends get round caps.
            path.MoveTo(points[0]);
            for (var i = 1; i < points.Length; i++)
            {
                path.LineTo(points[i]);
            }

            Stroke(path, color, width);
        }

        public void Stroke(SKPath path, SKColor color, float width, float[]? dashes = null)
        {
            // Dashes are lengths of stroke and gap in turn, starting with a stroke. Round caps add
            // half the width to each end: 12 and 10 at width 4 look like 16 and 6.
            using var effect = dashes != null ? SKPathEffect.CreateDash(dashes, 0) : null;
            using var paint = new SKPaint
            {
                Color = color,
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = width,
                StrokeJoin = SKStrokeJoin.Round,
                StrokeCap = SKStrokeCap.Round,
                PathEffect = effect,
            };
            Canvas.DrawPath(path, paint);
        }

        public void Dot(float x, float y, float r, SKColor color)
        {
            using var path = Circle(x, y, r);
            Flat(path, color);
        }

        public static SKPath RoundRect(float x, float y, float w, float h, float r)
        {
            using var path = new SKPathBuilder();
            // Takes a corner and a size, not two corners: x = 34 with w = 22 spans 34 to 56.
            path.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r, SKPathDirection.Clockwise);
            return path.Detach();
        }

        public static SKPath Rect(float x, float y, float w, float h)
        {
            using var path = new SKPathBuilder();
            path.AddRect(new SKRect(x, y, x + w, y + h), SKPathDirection.Clockwise);
            return path.Detach();
        }

        public static SKPath Circle(float cx, float cy, float r)
        {
            using var path = new SKPathBuilder();
            path.AddCircle(cx, cy, r, SKPathDirection.Clockwise);
            return path.Detach();
        }

        public static SKPath Oval(float cx, float cy, float rx, float ry)
        {
            using var path = new SKPathBuilder();
            path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
            return path.Detach();
        }

        public static SKPath Polygon(params float[] xy)
        {
            using var path = new SKPathBuilder();
            // Values come in x, y pairs. There must be at least one pair, and an odd count throws
            // when the missing y is read.
            path.MoveTo(xy[0], xy[1]);
            for (var i = 2; i < xy.Length; i += 2)
            {
                path.LineTo(xy[i], xy[i + 1]);
            }

            path.Close();
            return path.Detach();
        }

        /// <summary>A regular star with rounded points, centred on (cx, cy).</summary>
        public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5)
        {
            // A star has two corners per point and two numbers per corner: five points make 10
            // corners and 20 values.
            var xy = new float[points * 4];
            for (var i = 0; i < points * 2; i++)
            {
                var radius = i % 2 == 0 ? outer : inner;
                // Starts straight up and goes clockwise, 36 degrees a step for five points, with
                // outer and inner corners in turn. The corners are sharp here; rounding comes from
                // the corner argument when the star is drawn.
                var angle = (-Math.PI / 2) + (i * Math.PI / points);
                xy[i * 2] = cx + (float)(radius * Math.Cos(angle));
                xy[(i * 2) + 1] = cy + (float)(radius * Math.Sin(angle));
            }

            return Polygon(xy);
        }

        /// <summary>Runs <paramref name="draw"/> mirrored left to right about the middle of a square of <paramref name="size"/> units.</summary>
        public void Mirrored(float size, Action draw)
        {
            Canvas.Save();
            // Together the two calls send x to size - x, so 20 becomes 108 in a 128-unit square.
            // In the other order the drawing would land left of the canvas.
            Canvas.Translate(size, 0);
            Canvas.Scale(-1, 1);
            draw();
            Canvas.Restore();
        }

        public void Rotated(float degrees, float cx, float cy, Action draw)
        {
            Canvas.Save();
            // Positive angles turn clockwise on screen, as y points down. The callback must
            // balance its own Save and Restore calls, or the Restore below would undo the wrong
            // state.
            Canvas.RotateDegrees(degrees, cx, cy);
            draw();
            Canvas.Restore();
        }

        /// <summary>Renders a picture of <paramref name="unitsWide"/> logical width and height into PNG bytes of the given pixel size.</summary>
        public static byte[] RenderPng(int pixelWidth, int pixelHeight, float unitsWide, Action<Painter> draw)
        {
            var info = new SKImageInfo(pixelWidth, pixelHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info);
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            // One scale serves both axes, so shapes keep their proportions and the logical height
            // is pixelHeight / scale.
            var scale = pixelWidth / unitsWide;
            canvas.Scale(scale, scale);
            draw(new Painter(canvas));
            canvas.Flush();
            // The snapshot comes after drawing, because it holds the surface as it stands at that
            // moment.
            using var image = surface.Snapshot();
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        }
    }
}
