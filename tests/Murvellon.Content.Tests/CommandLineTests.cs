/*
 * Runs the tool's build and check commands in process through Program.Main and reads their exit
 * codes, 0 for success and 1 for failure. Each test has its own empty scratch folder for the
 * assets, deleted by Dispose; the content is the repository's, except where a test breaks a copy.
 * The last test leaves the commands aside and asks ExerciseComparison directly whether two
 * documents hold the same exercise.
 */
using System.Text;
using Murvellon.ContentBuilder;
using Murvellon.ContentBuilder.Curriculum;
using Murvellon.DataModels.Questions;
using Murvellon.Scripts.Tools;
using Murvellon.Tools;

namespace Murvellon.Content.Tests
{
    /// <summary>The tool's commands on a scratch copy of assets/, and what counts as the same document.</summary>
    public sealed class CommandLineTests : IDisposable
    {
        /// <summary>
        /// xUnit creates the class anew for each test, so no test sees another's files.
        /// </summary>
        private readonly string scratch = Directory.CreateTempSubdirectory("murvellon-assets-").FullName;

        public void Dispose() => Directory.Delete(scratch, recursive: true);

        [Fact]
        public void Check_passes_after_build_and_fails_on_an_edited_or_stray_file()
        {
            Repository.CopyVoiceTo(scratch);
            Assert.Equal(0, Run("build"));
            Assert.Equal(0, Run("check"));

            var table = Path.Combine(scratch, "Languagepack", "questions_translation.txt");
            // One additional row makes the table differ from what the sources give; the next build
            // writes it afresh.
            File.AppendAllText(table, "extra\tdodatek\textra\r\n");
            Assert.Equal(1, Run("check"));

            Assert.Equal(0, Run("build"));
            // No source leads to this file. The check must notice it, and the next build must
            // delete it.
            File.WriteAllText(Path.Combine(scratch, "Exercises", "stray.xml"), "<Question />");
            Assert.Equal(1, Run("check"));

            Assert.Equal(0, Run("build"));
            Assert.False(File.Exists(Path.Combine(scratch, "Exercises", "stray.xml")));
            Assert.Equal(0, Run("check"));
        }

        [Fact]
        public void Broken_content_writes_nothing()
        {
            var content = Directory.CreateTempSubdirectory("murvellon-content-").FullName;
            try
            {
                CopyFolder(Repository.Content, content);
                var lesson = Path.Combine(content, "lessons", "01-first-steps.txt");
                // An exercise without its English text is refused. If the sentence is no longer in
                // the lesson, nothing is removed, the build returns 0 and the test fails.
                File.WriteAllText(lesson, File.ReadAllText(lesson).Replace("  en: Build a ladder going up.\n", string.Empty, StringComparison.Ordinal));

                Assert.Equal(1, Program.Main(["build", "--content", content, "--assets", scratch]));
                // The voice files are not copied in this test, so the folder starts empty and
                // anything found in it was written by the failed build.
                Assert.Empty(Directory.EnumerateFileSystemEntries(scratch));
            }
            finally
            {
                Directory.Delete(content, recursive: true);
            }
        }

        [Fact]
        public void A_compressed_document_is_the_same_whatever_the_gzip_bytes()
        {
            var path = "Exercises/lesson09_numbers/03.xml";
            var shipped = File.ReadAllBytes(Path.Combine(Repository.Assets, path));
            // The document is parsed three times, so that changing one copy leaves the others as
            // shipped.
            var question = Serializer.XmlFromString<Question>(Encoding.UTF8.GetString(shipped));
            Assert.NotNull(question.CodeCompressed);

            var recompressed = Serializer.XmlFromString<Question>(Encoding.UTF8.GetString(shipped));
            recompressed.CodeCompressed = GzipAtFastestLevel(question.Code!);
            var other = Encoding.UTF8.GetBytes(Serializer.ObjectToXml(recompressed));
            var changed = Serializer.XmlFromString<Question>(Encoding.UTF8.GetString(shipped));
            // The program has to contain "TurtleX" for this to change anything; otherwise the last
            // assertion fails.
            changed.CodeCompressed = StringCompressor.CompressString(question.Code!.Replace("TurtleX", "TurtleY", StringComparison.Ordinal));

            // Shows that the bytes really differ, without which the next assertion would hold
            // trivially.
            Assert.NotEqual(shipped, other);
            Assert.True(ExerciseComparison.SameExercise(path, shipped, other));
            Assert.False(ExerciseComparison.SameExercise(path, shipped, Encoding.UTF8.GetBytes(Serializer.ObjectToXml(changed))));
        }

        private int Run(string command) => Program.Main([command, "--content", Repository.Content, "--assets", scratch]);

        private static string GzipAtFastestLevel(string text)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            using var buffer = new MemoryStream();
            // The length of the unpacked text goes before the gzip data, and the whole is Base64,
            // the form in which the document stores its program.
            buffer.Write(BitConverter.GetBytes(bytes.Length));
            // The gzip stream must be disposed before the buffer is read, because only then does
            // it write its last block; leaveOpen keeps the buffer open past that.
            using (var gzip = new System.IO.Compression.GZipStream(buffer, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            {
                gzip.Write(bytes);
            }

            return Convert.ToBase64String(buffer.ToArray());
        }

        private static void CopyFolder(string from, string to)
        {
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                // Folders are created as their files turn up, so empty ones are not copied.
                // File.Copy refuses to overwrite, so the target should start empty.
                var target = Path.Combine(to, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
    }
}
