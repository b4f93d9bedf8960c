using Murvellon.Engine.Backends.Raylib;
using Murvellon.Engine.Graphics;

namespace Murvellon.Engine.Raylib.Tests
{
    /// <summary>Drawing a font's glyphs without a window, as the start does on a worker while the window opens.</summary>
    public sealed class FontSetTests
    {
        private static readonly int[] Codepoints = FontSet.Codepoints(FontLocator.Characters);

        [Fact]
        public void The_sizes_made_at_load_are_drawn_from_the_interface_font()
        {
            var file = FontLocator.FindInterfaceFont();
            Assert.True(file != null, "No interface font on this machine (install fonts-dejavu-core).");
            var drawn = FontSet.Prepare(file!, Codepoints);
            try
            {
                Assert.Equal(FontSet.EagerSizes, drawn.Length);
                Assert.All(drawn, size => Assert.NotNull(size));
            }
            finally
            {
                foreach (var size in drawn)
                {
                    size?.Free();
                }
            }
        }

        [Fact]
        public async Task The_sizes_for_big_titles_can_be_drawn_ahead_each_on_its_own()
        {
            var file = FontLocator.FindInterfaceFont();
            Assert.True(file != null, "No interface font on this machine (install fonts-dejavu-core).");
            var drawn = await Task.WhenAll(FontSet.DrawBigSizesAhead(file!, Codepoints));
            try
            {
                Assert.Equal(FontSet.Sizes.Length - FontSet.EagerSizes, drawn.Length);
                Assert.All(drawn, size => Assert.NotNull(size));
            }
            finally
            {
                foreach (var size in drawn)
                {
                    size?.Free();
                }
            }
        }

        [Theory]
        [InlineData("missing")]
        [InlineData("empty")]
        public void A_missing_or_empty_font_file_gives_no_sizes(string kind)
        {
            var folder = Directory.CreateTempSubdirectory("murvellon-font-");
            try
            {
                var path = Path.Combine(folder.FullName, "font.ttf");
                if (kind == "empty")
                {
                    File.WriteAllBytes(path, Array.Empty<byte>());
                }

                using var log = RecordingLog.Installed();
                var drawn = FontSet.Prepare(path, Codepoints);
                Assert.All(drawn, size => Assert.Null(size));
                if (kind == "missing")
                {
                    Assert.Contains(log.Errors, line => line.Contains("font.ttf", StringComparison.Ordinal));
                }
            }
            finally
            {
                folder.Delete(recursive: true);
            }
        }
    }
}
