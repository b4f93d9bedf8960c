/*
 * Writes a throwaway tree of empty font files for each case and checks which path the font search
 * picks. xUnit makes a new instance per case, so no case sees another's files, and Dispose removes
 * the tree.
 */
using Murvellon.Engine.Graphics;

namespace Murvellon.Engine.Tests.Graphics
{
    /// <summary>The interface font is found in the font folders, by the files its package installs, without fontconfig.</summary>
    public sealed class FontLocatorTests : IDisposable
    {
        private readonly string root = Directory.CreateTempSubdirectory("murvellon-fonts-").FullName;

        public void Dispose() => Directory.Delete(root, recursive: true);

        /// <summary>
        /// In the last case neither file counts: the name match is case-sensitive, and the Mono
        /// face is not DejaVu Sans, so the answer is null.
        /// </summary>
        [Theory]
        [InlineData(new[] { "truetype/dejavu/DejaVuSans.ttf", "truetype/andika/Andika-Regular.ttf" }, "truetype/andika/Andika-Regular.ttf")]
        [InlineData(new[] { "a/Andika-Bold.ttf", "b/DejaVuSans-Bold.ttf", "c/DejaVuSans.ttf" }, "c/DejaVuSans.ttf")]
        [InlineData(new[] { "old/Andika-R.ttf", "DejaVuSans.ttf" }, "old/Andika-R.ttf")]
        [InlineData(new[] { "a/andika-regular.ttf", "b/DejaVuSansMono.ttf", "c/Other.ttf" }, null)]
        public void Andika_wins_over_DejaVu_Sans_and_only_their_regular_faces_count(string[] files, string? expected)
        {
            foreach (var file in files)
            {
                var path = Path.Combine(root, file);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, []);
            }

            // The missing folder stands first, so the search has to pass over it without throwing
            // to reach root.
            var found = FontLocator.FindInFolders([Path.Combine(root, "missing"), root]);

            Assert.Equal(expected == null ? null : Path.Combine(root, expected), found);
        }
    }
}
