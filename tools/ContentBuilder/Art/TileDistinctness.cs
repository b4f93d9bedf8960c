using SkiaSharp;

namespace Murvellon.ContentBuilder.Art
{
    /// <summary>How a tile is looked at: in full colour, without colour, or as a red-green colour-blind child sees it.</summary>
    internal enum TileView
    {
        Colour,
        Greyscale,
        Protanopia,
        Deuteranopia,
    }

    /// <summary>How far apart two tiles are in one view: the share of the tile's area that visibly differs, 0 to 1.</summary>
    internal sealed record TilePairDistance(string First, string Second, TileView View, double Share);

    /// <summary>
    /// Checks that every two board tiles can be told apart without relying on hue: each tile is drawn at the smallest
    /// size it appears at in the game (<see cref="DrawnSize"/> px, a tile chip in a block; board cells are larger) over
    /// the board's cell colour, and every pair is compared in four views (colour, greyscale, simulated protanopia and
    /// deuteranopia).
    /// <para>
    /// The distance of a pair in a view is the share of pixels whose CIE 1976 colour difference ΔE*ab between the two
    /// pictures exceeds <see cref="VisibleDifference"/> (in greyscale a and b are 0, so this is the difference in L*).
    /// A pair is too alike when that share is below <see cref="MinimumShare"/> in any view: less than about an
    /// 11 by 11 pixel patch of a 48 px tile would then tell them apart. Pixels are compared where they stand, so a
    /// mark counts by its area and its contrast: a faint tint over the whole tile does not pass, nor a dot.
    /// </para>
    /// </summary>
    internal static class TileDistinctness
    {
        public const int DrawnSize = 48;

        /// <summary>ΔE*ab above which two pixels plainly differ (several times a just-noticeable difference of about 2.3).</summary>
        public const double VisibleDifference = 15.0;

        public const double MinimumShare = 0.05;

        /// <summary>
        /// Pairs of tiles that are meant to look alike, with the reason; a pair listed here is reported but does not fail.
        /// None is: every tile of the table stands for something else on the board.
        /// </summary>
        public static readonly IReadOnlyDictionary<(string, string), string> MeantToLookAlike = new Dictionary<(string, string), string>();

        /// <summary>The cell colour the child's board draws behind every tile.</summary>
        private static readonly SKColor CellBackground = new(240, 246, 250);

        // Dichromacy simulation matrices of Machado, Oliveira and Fernandes, "A Physiologically-based Model for
        // Simulation of Color Vision Deficiency" (IEEE TVCG 15(6), 2009), severity 1.0, applied to linear sRGB.
        private static readonly double[,] Protanopia =
        {
            { 0.152286, 1.052583, -0.204868 },
            { 0.114503, 0.786281, 0.099216 },
            { -0.003882, -0.048116, 1.051998 },
        };

        private static readonly double[,] Deuteranopia =
        {
            { 0.367322, 0.860646, -0.227968 },
            { 0.280085, 0.672501, 0.047413 },
            { -0.011820, 0.042940, 0.968881 },
        };

        /// <summary>Every pair of tiles in every view, closest first.</summary>
        public static List<TilePairDistance> Measure(IReadOnlyDictionary<string, Action<Painter>> painters)
        {
            var names = painters.Keys.Order(StringComparer.Ordinal).ToList();
            var lab = names.ToDictionary(name => name, name => Enum.GetValues<TileView>().ToDictionary(view => view, view => LabPixels(Render(painters[name], DrawnSize), view)));
            var distances = new List<TilePairDistance>();
            for (var i = 0; i < names.Count; i++)
            {
                for (var j = i + 1; j < names.Count; j++)
                {
                    foreach (var view in Enum.GetValues<TileView>())
                    {
                        distances.Add(new TilePairDistance(names[i], names[j], view, VisibleShare(lab[names[i]][view], lab[names[j]][view])));
                    }
                }
            }

            return distances.OrderBy(d => d.Share).ThenBy(d => d.First, StringComparer.Ordinal).ThenBy(d => d.Second, StringComparer.Ordinal).ThenBy(d => d.View).ToList();
        }

        /// <summary>The pairs that are too alike in some view and not meant to be, closest first.</summary>
        public static List<TilePairDistance> TooAlike(IEnumerable<TilePairDistance> distances) =>
            distances.Where(d => d.Share < MinimumShare && !MeantToLookAlike.ContainsKey((d.First, d.Second)) && !MeantToLookAlike.ContainsKey((d.Second, d.First))).ToList();

        /// <summary>
        /// Measures the shipped tile set, prints the closest pairs and every failure, and writes a review sheet of all
        /// tiles in the four views into <paramref name="sheetFolder"/>. Returns 0 when no pair is too alike, else 1.
        /// </summary>
        public static int Run(TextWriter output, TextWriter errors, string sheetFolder)
        {
            var distances = Measure(TileArt.Painters);
            var closestPerPair = distances.GroupBy(d => (d.First, d.Second)).Select(g => g.First()).Take(12).ToList();
            output.WriteLine($"Closest tile pairs (share of a {DrawnSize} px tile differing by more than ΔE {VisibleDifference:0}, in the view where the pair is closest; at least {MinimumShare:P0} needed):");
            foreach (var pair in closestPerPair)
            {
                var note = MeantToLookAlike.TryGetValue((pair.First, pair.Second), out var why) ? $"  (meant to look alike: {why})" : string.Empty;
                output.WriteLine($"  {pair.First,-18} {pair.Second,-18} {pair.Share,7:P1}  {pair.View}{note}");
            }

            Directory.CreateDirectory(sheetFolder);
            var sheet = Path.Combine(sheetFolder, "tiles.png");
            File.WriteAllBytes(sheet, ContactSheet(TileArt.Painters));
            output.WriteLine($"Tiles in colour, greyscale, protanopia and deuteranopia: {sheet}");

            var failures = TooAlike(distances);
            foreach (var failure in failures)
            {
                errors.WriteLine($"{failure.First} and {failure.Second} look alike in {failure.View.ToString().ToLowerInvariant()}: only {failure.Share:P1} of the tile differs visibly; give one of them a shape or mark of its own");
            }

            return failures.Count == 0 ? 0 : 1;
        }

        /// <summary>A review sheet: every tile at 64 px in colour, greyscale, protanopia and deuteranopia, with its name.</summary>
        public static byte[] ContactSheet(IReadOnlyDictionary<string, Action<Painter>> painters)
        {
            const int size = 64;
            const int gap = 4;
            const int blockWidth = (4 * (size + gap)) + 24;
            const int blockHeight = size + 24;
            const int columns = 4;
            var names = painters.Keys.Order(StringComparer.Ordinal).ToList();
            var rows = (names.Count + columns - 1) / columns;
            var info = new SKImageInfo(columns * blockWidth, (rows * blockHeight) + 24, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info);
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.White);
            using var font = new SKFont(SKTypeface.Default, 12);
            using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
            canvas.DrawText("each tile: colour, greyscale, protanopia, deuteranopia (Machado et al. 2009)", 8, 16, SKTextAlign.Left, font, ink);
            for (var i = 0; i < names.Count; i++)
            {
                var x = ((i % columns) * blockWidth) + 8;
                var y = ((i / columns) * blockHeight) + 24;
                using var tile = Render(painters[names[i]], size);
                foreach (var view in Enum.GetValues<TileView>())
                {
                    using var shown = Viewed(tile, view);
                    DrawAt(canvas, shown, x + ((int)view * (size + gap)), y);
                }

                canvas.DrawText(names[i], x, y + size + 14, SKTextAlign.Left, font, ink);
            }

            using var snapshot = surface.Snapshot();
            using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        }

        /// <summary>A tile drawn at <paramref name="size"/> px over the board's cell colour, opaque.</summary>
        private static SKBitmap Render(Action<Painter> painter, int size)
        {
            using var picture = SKBitmap.Decode(Painter.RenderPng(size, size, TileArt.Size, painter));
            var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(CellBackground);
            DrawAt(canvas, picture, 0, 0);
            return bitmap;
        }

        private static void DrawAt(SKCanvas canvas, SKBitmap bitmap, float x, float y)
        {
            using var image = SKImage.FromBitmap(bitmap);
            canvas.DrawImage(image, new SKRect(x, y, x + bitmap.Width, y + bitmap.Height), new SKSamplingOptions(SKFilterMode.Nearest));
        }

        private static double VisibleShare((double L, double A, double B)[] first, (double L, double A, double B)[] second)
        {
            var visible = 0;
            for (var i = 0; i < first.Length; i++)
            {
                var dl = first[i].L - second[i].L;
                var da = first[i].A - second[i].A;
                var db = first[i].B - second[i].B;
                if ((dl * dl) + (da * da) + (db * db) > VisibleDifference * VisibleDifference)
                {
                    visible++;
                }
            }

            return visible / (double)first.Length;
        }

        private static (double L, double A, double B)[] LabPixels(SKBitmap tile, TileView view)
        {
            var pixels = tile.Pixels;
            var lab = new (double, double, double)[pixels.Length];
            for (var i = 0; i < pixels.Length; i++)
            {
                lab[i] = Lab(LinearInView(pixels[i], view));
            }

            return lab;
        }

        private static SKBitmap Viewed(SKBitmap tile, TileView view)
        {
            var shown = new SKBitmap(new SKImageInfo(tile.Width, tile.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            var pixels = tile.Pixels;
            for (var i = 0; i < pixels.Length; i++)
            {
                var (r, g, b) = LinearInView(pixels[i], view);
                pixels[i] = new SKColor(Encode(r), Encode(g), Encode(b));
            }

            shown.Pixels = pixels;
            return shown;
        }

        /// <summary>The linear sRGB channels of an opaque pixel as seen in a view.</summary>
        private static (double R, double G, double B) LinearInView(SKColor pixel, TileView view)
        {
            var r = Decode(pixel.Red);
            var g = Decode(pixel.Green);
            var b = Decode(pixel.Blue);
            switch (view)
            {
                case TileView.Greyscale:
                    var y = Luminance(r, g, b);
                    return (y, y, y);
                case TileView.Protanopia:
                    return Apply(Protanopia, r, g, b);
                case TileView.Deuteranopia:
                    return Apply(Deuteranopia, r, g, b);
                default:
                    return (r, g, b);
            }
        }

        private static (double, double, double) Apply(double[,] m, double r, double g, double b) =>
            (Math.Clamp((m[0, 0] * r) + (m[0, 1] * g) + (m[0, 2] * b), 0, 1),
             Math.Clamp((m[1, 0] * r) + (m[1, 1] * g) + (m[1, 2] * b), 0, 1),
             Math.Clamp((m[2, 0] * r) + (m[2, 1] * g) + (m[2, 2] * b), 0, 1));

        private static double Luminance(double r, double g, double b) => (0.2126 * r) + (0.7152 * g) + (0.0722 * b);

        /// <summary>CIE L*a*b* (D65 white) of linear sRGB channels.</summary>
        private static (double L, double A, double B) Lab((double R, double G, double B) linear)
        {
            var (r, g, b) = linear;
            var x = ((0.4124 * r) + (0.3576 * g) + (0.1805 * b)) / 0.95047;
            var y = Luminance(r, g, b);
            var z = ((0.0193 * r) + (0.1192 * g) + (0.9505 * b)) / 1.08883;
            var fx = LabCurve(x);
            var fy = LabCurve(y);
            var fz = LabCurve(z);
            return ((116 * fy) - 16, 500 * (fx - fy), 200 * (fy - fz));
        }

        private static double LabCurve(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : ((24389.0 / 27.0 * t) + 16) / 116;

        private static double Decode(byte channel)
        {
            var c = channel / 255.0;
            return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }

        private static byte Encode(double linear)
        {
            var c = linear <= 0.0031308 ? linear * 12.92 : (1.055 * Math.Pow(linear, 1 / 2.4)) - 0.055;
            return (byte)Math.Clamp(Math.Round(c * 255), 0, 255);
        }
    }
}
