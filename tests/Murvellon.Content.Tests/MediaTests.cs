/*
 * Checks the generated media from two sides. One test runs the builder twice in memory and
 * compares the two results; the others decode what already lies in the assets folder, through one
 * shared reader, and measure size, pixels, length and loudness. A change to the drawing or sound
 * code therefore reaches those tests only after the assets have been written again.
 */
using Murvellon.ContentBuilder.Art;
using Murvellon.ContentBuilder.Sound;
using Murvellon.Platform;
using SkiaSharp;

namespace Murvellon.Content.Tests
{
    /// <summary>The generated pictures and sounds: all there, well-formed, and reproducible.</summary>
    public sealed class MediaTests
    {
        private static readonly FolderResources Resources = new(Repository.Assets);

        [Fact]
        public void Generating_twice_gives_the_same_bytes_and_the_same_files_as_shipped()
        {
            var first = MediaBuilder.Build();
            var second = MediaBuilder.Build();

            Assert.All(first.Files, file => Assert.Equal(file.Value, second.Files[file.Key]));
            // Only the presence of each path on disk is checked here; bytes are compared between
            // the two builds.
            Assert.All(first.Files.Keys, path => Assert.True(File.Exists(Path.Combine(Repository.Assets, path)), $"{path} is not in assets/ (run: dotnet run --project tools/ContentBuilder -- art)"));
        }

        [Theory]
        [InlineData("Sprites/Rabbit/rabbit", 128, 128)]
        [InlineData("Sprites/Star/star", 128, 128)]
        [InlineData("Sprites/Icons/play", 128, 128)]
        [InlineData("Sprites/QuestionList/notDone", 128, 128)]
        [InlineData("Sprites/Game/rocket", 128, 192)]
        [InlineData("Sprites/Game/obstacle_left", 320, 80)]
        [InlineData("Sprites/Game/carrot", 64, 128)]
        [InlineData("Sprites/Game/background", 540, 960)]
        public void Pictures_have_their_size_and_are_not_blank(string path, int width, int height)
        {
            using var bitmap = SKBitmap.Decode(Resources.LoadBytes(path));

            Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
            // One pixel that is not fully transparent is enough to pass.
            Assert.Contains(bitmap.Pixels, pixel => pixel.Alpha > 0);
        }

        /// <summary>A lock stands on the plain ground inside its cell, as the other locks do: its picture's edges are bare ground.</summary>
        [Theory]
        [InlineData("lockBlue")]
        [InlineData("lockRed")]
        [InlineData("lockYellow")]
        public void A_lock_is_drawn_within_its_cell(string tile)
        {
            using var bitmap = SKBitmap.Decode(Resources.LoadBytes("Sprites/BlocksManager/" + tile));
            const int band = 1;

            for (var y = 0; y < bitmap.Height; y++)
            {
                for (var x = 0; x < bitmap.Width; x++)
                {
                    // True on the outermost ring only: with a band of 1, a picture 128 wide is
                    // checked in columns 0 and 127, and its rows likewise.
                    if (x < band || y < band || x >= bitmap.Width - band || y >= bitmap.Height - band)
                    {
                        // The colour must match exactly, so an edge pixel that is merely blended
                        // with the drawing fails too.
                        Assert.True(bitmap.GetPixel(x, y) == TileArt.Ground, $"{tile} is drawn on its cell's edge at {x}, {y}");
                    }
                }
            }
        }

        [Theory]
        [InlineData("Sounds/correct", 0.2, 3.0)]
        [InlineData("Sounds/wrong", 0.2, 3.0)]
        [InlineData("Sounds/carrot", 0.1, 2.0)]
        [InlineData("Sounds/crash", 0.2, 3.0)]
        public void Effects_are_normalised_and_start_and_end_in_silence(string path, double minSeconds, double maxSeconds)
        {
            var (samples, rate) = WavFile.Decode(Resources.LoadBytes(path));
            // Widening to int comes before Math.Abs, which throws for the lowest 16-bit value;
            // -32768 becomes 32768 and then fails the upper limit of 32000.
            var peak = samples.Max(s => Math.Abs((int)s));

            // The cast keeps the fraction: 22050 samples at a rate of 44100 are 0.5 seconds, where
            // whole-number division would give 0.
            Assert.InRange(samples.Length / (double)rate, minSeconds, maxSeconds);
            Assert.InRange(peak, 16000, 32000);
            Assert.InRange(Math.Abs((int)samples[0]), 0, 100);
            Assert.InRange(Math.Abs((int)samples[^1]), 0, 100);
        }

        [Fact]
        public void The_music_loops_without_a_click()
        {
            var (samples, rate) = WavFile.Decode(Resources.LoadBytes("Music/background"));
            // The range runs from 1 to the last index, so each sample is compared with the one
            // before it.
            var largestStep = Enumerable.Range(1, samples.Length - 1).Max(i => Math.Abs(samples[i] - samples[i - 1]));

            Assert.InRange(samples.Length / (double)rate, 20, 30);
            Assert.InRange(samples.Max(s => Math.Abs((int)s)), 16000, 32000);
            // When the track repeats, the last sample is followed by the first, so that jump is
            // held to the track's own steps: with a largest step of 900, a jump of 900 passes and
            // 901 fails.
            Assert.True(Math.Abs(samples[0] - samples[^1]) <= largestStep, "the jump from the last sample to the first is larger than any step inside the track");
        }
    }
}
