/*
 * Checks font lookup and glyph drawing in the raylib backend against real files, with no window
 * open. Prepare covers the first EagerSizes of the sizes and DrawBigSizesAhead the remaining ones,
 * so together the two drawing tests account for FontSet.Sizes.Length. Whoever asks for drawn sizes
 * owns them, so these tests free them in a finally block, even when an assertion fails. Both need
 * FindInterfaceFont to find a font on the machine, while the lookup test needs the repository
 * above the test binaries.
 */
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
                // An entry can be null when the assertion above has failed; the others still have
                // to be freed, hence the null check.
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
            // Each size is a task of its own; WhenAll gathers them into one array, whose length
            // then shows how many tasks were handed out.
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

        [Fact]
        public void The_shipped_andika_is_the_interface_font_on_every_system_and_a_system_font_only_stands_in()
        {
            var assets = RepositoryAssets();
            var shipped = FontLocator.FindInterfaceFont(assets);
            Assert.Equal(Path.Combine(assets, "Fonts", "Andika-Regular.ttf"), shipped);
            Assert.True(File.Exists(Path.Combine(assets, "Fonts", "OFL.txt")), "The font's licence belongs beside it.");

            // A folder without Fonts/Andika-Regular.ttf forces the fallback, which must give the
            // same answer as asking for the system font directly.
            var empty = Directory.CreateTempSubdirectory("murvellon-no-assets-");
            try
            {
                Assert.Equal(FontLocator.FindSystemFont(), FontLocator.FindInterfaceFont(empty.FullName));
            }
            finally
            {
                empty.Delete(recursive: true);
            }
        }

        private static string RepositoryAssets()
        {
            var folder = new DirectoryInfo(AppContext.BaseDirectory);
            // Climbs from the test output folder to the one holding Murvellon.slnx. Above the file
            // system root Parent is null, which ends the loop and leads to the exception below.
            while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Murvellon.slnx")))
            {
                folder = folder.Parent;
            }

            return Path.Combine(folder?.FullName ?? throw new InvalidOperationException("Not inside the repository."), "assets");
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
                // For "missing" the path is never created, only its folder.
                if (kind == "empty")
                {
                    File.WriteAllBytes(path, Array.Empty<byte>());
                }

                // Installed before Prepare runs, so that the errors it reports are caught here.
                using var log = RecordingLog.Installed();
                var drawn = FontSet.Prepare(path, Codepoints);
                // A font that cannot be read shows as null entries, not as an exception.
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
