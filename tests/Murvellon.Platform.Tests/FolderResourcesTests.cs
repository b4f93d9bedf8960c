/*
 * Reads a small resource tree, written to a temporary folder, through FolderResources. xUnit makes
 * a new instance of the class for a test, so the constructor lays out fresh files and Dispose
 * removes them. Tests add further files with Write when they need them, and then ask for resources
 * by relative path without extension. They cover how a path finds its file, how long a text may
 * be, and which paths are refused.
 */
namespace Murvellon.Platform.Tests
{
    public sealed class FolderResourcesTests : IDisposable
    {
        private readonly TempFolder folder = new();
        private readonly FolderResources resources;

        public FolderResourcesTests()
        {
            // File.WriteAllText adds no byte order mark of its own, so the mark is written here as
            // the first character.
            Write("Languagepack/userInterface_translation.txt", "\uFEFFID\tPL\tEN");
            Write("Sprites/BlocksManager/grass.png", "g");
            Write("Sprites/BlocksManager/water.png", "w");
            Write("Sprites/BlocksManager/cactus_big.png", "c");
            // Two files that differ just in extension share the resource path Exercises/twice,
            // which makes it ambiguous.
            Write("Exercises/twice.xml", "x");
            Write("Exercises/twice.txt", "t");
            resources = new FolderResources(folder.Path);
        }

        public void Dispose() => folder.Dispose();

        [Fact]
        public void Text_is_found_by_path_without_extension_and_loses_its_byte_order_mark()
        {
            Assert.Equal("ID\tPL\tEN", resources.LoadText("Languagepack/userInterface_translation"));
            Assert.True(resources.Exists("Sprites/BlocksManager/grass"));
            Assert.Equal("g"u8.ToArray(), resources.LoadBytes("Sprites/BlocksManager/grass"));
        }

        [Fact]
        public void A_text_over_the_limit_is_refused_without_being_read_whole()
        {
            using (var file = new FileStream(Path.Combine(folder.Path, "Exercises", "huge.xml"), FileMode.Create))
            {
                // Setting the length gives a 600 MB file without writing its content, so the test
                // stays fast.
                file.SetLength(600L * 1024 * 1024);
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            Assert.Throws<TextTooLongException>(() => resources.LoadText("Exercises/huge"));

            // Staying under 1 MB shows that the length was refused before the text was buffered.
            // The counter covers the calling thread, which is where LoadText is called.
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024);
        }

        [Fact]
        public void A_text_at_the_limit_reads_and_one_character_more_does_not()
        {
            // The letter takes two bytes in UTF-8, so this file has about twice as many bytes as
            // the limit has characters. It must still load: the limit counts characters, and the
            // byte order mark is not one of them.
            Write("Exercises/at.txt", "\uFEFF" + new string('ż', (int)FolderResources.MaxTextCharacters));
            Write("Exercises/over.txt", new string('a', (int)FolderResources.MaxTextCharacters + 1));

            Assert.Equal(FolderResources.MaxTextCharacters, resources.LoadText("Exercises/at").Length);
            Assert.Throws<TextTooLongException>(() => resources.LoadText("Exercises/over"));
        }

        [Fact]
        public void A_folder_lists_its_resources_in_ordinal_order()
        {
            Assert.Equal(
                ["Sprites/BlocksManager/cactus_big", "Sprites/BlocksManager/grass", "Sprites/BlocksManager/water"],
                resources.List("Sprites/BlocksManager"));
            // No Sounds folder was made; listing it gives an empty result, not an exception.
            Assert.Empty(resources.List("Sounds"));
        }

        [Fact]
        public void A_missing_resource_fails_with_its_path()
        {
            var error = Assert.Throws<FileNotFoundException>(() => resources.LoadText("Languagepack/questions_translation"));
            Assert.Contains("Languagepack/questions_translation", error.Message);
            // The beginning of a name is not enough: "gras" must not match grass.png.
            Assert.False(resources.Exists("Sprites/BlocksManager/gras"));
        }

        [Fact]
        public void Two_files_of_one_name_are_an_error()
        {
            var error = Assert.Throws<IOException>(() => resources.LoadText("Exercises/twice"));
            Assert.Contains("ambiguous", error.Message);
        }

        [Theory]
        [InlineData("../outside")]
        [InlineData("Exercises/../../outside")]
        [InlineData("/etc/passwd")]
        [InlineData("Exercises\\..\\x")]
        public void A_path_may_not_leave_the_resources(string path)
        {
            // The target exists next to the resource folder, so the refusal comes from the path
            // and not from a missing file. Assert.Throws wants exactly ArgumentException, and
            // FileNotFoundException would fail.
            File.WriteAllText(Path.Combine(Path.GetDirectoryName(folder.Path)!, "outside.txt"), "secret");
            Assert.Throws<ArgumentException>(() => resources.LoadText(path));
        }

        private void Write(string relative, string content)
        {
            var file = Path.Combine(folder.Path, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, content);
        }
    }
}
