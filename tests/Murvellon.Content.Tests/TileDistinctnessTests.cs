using Murvellon.ContentBuilder.Art;
using SkiaSharp;

namespace Murvellon.Content.Tests
{
    /// <summary>The check that every two tiles can be told apart in greyscale and by a red-green colour-blind child.</summary>
    public sealed class TileDistinctnessTests
    {
        private static readonly SKColor Ground = new(234, 240, 246);

        [Fact]
        public void Every_pair_of_shipped_tiles_is_far_enough_apart_in_every_view()
        {
            var distances = TileDistinctness.Measure(TileArt.Painters);

            Assert.Equal(41 * 40 / 2 * 4, distances.Count);
            var tooAlike = TileDistinctness.TooAlike(distances);
            Assert.True(tooAlike.Count == 0, string.Join("\n", tooAlike));
        }

        /// <summary>Pairs of small test tiles by name.</summary>
        private static readonly Dictionary<string, (Action<Painter> First, Action<Painter> Second)> TestPairs = new()
        {
            // The same shape in two colours of about the same lightness: only the colour tells them apart.
            ["same shape, blue and red"] = (p => Disc(p, new SKColor(47, 125, 246), 40), p => Disc(p, new SKColor(239, 59, 59), 40)),
            // A red and a dark olive differ in lightness, but a protanope sees the red darkened to the olive.
            ["red and dark olive"] = (p => Square(p, new SKColor(230, 30, 30)), p => Square(p, new SKColor(56, 80, 16))),
            // The same colour, one with a dot too small to count at board size.
            ["a tiny dot"] = (p => Disc(p, new SKColor(47, 125, 246), 40), p =>
            {
                Disc(p, new SKColor(47, 125, 246), 40);
                p.Dot(20, 20, 4, SKColors.White);
            }
            ),
            // The same colour in two clearly different shapes.
            ["disc and square"] = (p => Disc(p, new SKColor(47, 125, 246), 40), p => Square(p, new SKColor(47, 125, 246))),
        };

        [Theory]
        [InlineData("same shape, blue and red", "Greyscale")]
        [InlineData("red and dark olive", "Protanopia")]
        [InlineData("a tiny dot", "Colour Greyscale Protanopia Deuteranopia")]
        [InlineData("disc and square", "")]
        public void A_pair_is_too_alike_in_the_views_where_only_colour_or_a_tiny_detail_tells_it_apart(string pair, string views)
        {
            var (first, second) = TestPairs[pair];
            var distances = TileDistinctness.Measure(new Dictionary<string, Action<Painter>> { ["a"] = first, ["b"] = second });

            var tooAlike = TileDistinctness.TooAlike(distances).Select(d => d.View.ToString()).Order(StringComparer.Ordinal);
            Assert.Equal(views.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal), tooAlike);
        }

        [Fact]
        public void The_check_prints_the_closest_pairs_and_writes_a_sheet_of_every_tile_in_the_four_views()
        {
            var folder = Directory.CreateTempSubdirectory("murvellon-tile-check-").FullName;
            try
            {
                var output = new StringWriter();
                var errors = new StringWriter();

                Assert.Equal(0, TileDistinctness.Run(output, errors, folder));

                Assert.Empty(errors.ToString());
                var lines = output.ToString().Split('\n');
                Assert.StartsWith("Closest tile pairs", lines[0], StringComparison.Ordinal);
                Assert.Matches(@"^\s+\S+\s+\S+\s+\d+[.,]\d %\s+(Colour|Greyscale|Protanopia|Deuteranopia)", lines[1]);
                using var sheet = SKBitmap.Decode(Path.Combine(folder, "tiles.png"));
                Assert.NotNull(sheet);
                Assert.True(sheet.Width >= 4 * 4 * 64 && sheet.Height >= 11 * 64, $"{sheet.Width} x {sheet.Height}");
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        private static void Disc(Painter p, SKColor color, float radius)
        {
            Square(p, Ground);
            using var disc = Painter.Circle(64, 64, radius);
            p.Flat(disc, color);
        }

        private static void Square(Painter p, SKColor color)
        {
            using var cell = Painter.Rect(0, 0, 128, 128);
            p.Flat(cell, color);
        }
    }
}
