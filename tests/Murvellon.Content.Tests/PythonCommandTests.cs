/*
 * Runs the tool's entry point inside the test process and judges it by its exit code and the files
 * it leaves. The expected files come from PythonExportSet, read from the same assets, so new
 * lessons need no change here. A further test gives that reader a made-up lesson list.
 */
using Murvellon.ContentBuilder;
using Murvellon.Tools.PythonExport;

namespace Murvellon.Content.Tests
{
    /// <summary>The tool's "python OUT_DIR" command on the shipped assets.</summary>
    public sealed class PythonCommandTests : IDisposable
    {
        /// <summary>
        /// xUnit creates a new instance for each test case, so each gets its own folder, which
        /// Dispose removes.
        /// </summary>
        private readonly string scratch = Directory.CreateTempSubdirectory("murvellon-python-").FullName;

        public void Dispose() => Directory.Delete(scratch, recursive: true);

        [Fact]
        public void Every_reference_program_is_written_to_its_lesson_folder_beside_the_module()
        {
            var output = Path.Combine(scratch, "out");
            Assert.Equal(0, Program.Main(["python", output, "--lang", "pl", "--assets", Repository.Assets]));

            var entries = PythonExportSet.OfAssets(Repository.Assets);
            // With no entries the loop would check nothing and the final count would match at 0.
            Assert.NotEmpty(entries);
            var module = File.ReadAllText(Path.Combine(Repository.Assets, "Python", PythonExporter.ModuleFileName));
            Assert.Equal(module, File.ReadAllText(Path.Combine(output, PythonExporter.ModuleFileName)));
            foreach (var entry in entries)
            {
                var file = Path.Combine(output, entry.Lesson, entry.FileName);
                Assert.True(File.Exists(file), file);
                Assert.Equal(entry.Write(PythonExportWords.Polish), File.ReadAllText(file));
                Assert.Equal(module, File.ReadAllText(Path.Combine(output, entry.Lesson, PythonExporter.ModuleFileName)));
            }

            // Catches stray programs: with 5 entries, a sixth file fails. Module copies are left
            // out of the count.
            var written = Directory.EnumerateFiles(output, "*.py", SearchOption.AllDirectories)
                .Count(file => Path.GetFileName(file) != PythonExporter.ModuleFileName);
            Assert.Equal(entries.Count, written);
        }

        /// <summary>
        /// The empty row runs "python" alone; the last has a language but no output folder.
        /// </summary>
        [Theory]
        [InlineData]
        [InlineData("out", "--lang", "de")]
        [InlineData("--lang", "pl")]
        public void A_wrong_command_line_is_a_usage_error(params string[] arguments) =>
            Assert.Equal(2, Program.Main(["python", .. arguments]));

        [Fact]
        public void A_lesson_list_naming_a_path_outside_its_folder_is_refused()
        {
            var assets = Path.Combine(scratch, "assets");
            Directory.CreateDirectory(Path.Combine(assets, "Lessons"));
            File.WriteAllText(
                Path.Combine(assets, "Lessons", "LessonsData.json"),
                "{\"lessons\":[{\"name\":\"l\",\"questions\":[\"Exercises/../../secret\"]}]}");
            // The path goes one folder down and two up. Assert.Throws wants exactly
            // FormatException, so a file-not-found error would not pass.
            Assert.Throws<FormatException>(() => PythonExportSet.OfAssets(assets));
        }
    }
}
