namespace Murvellon.Core.Tests.Text
{
    using Murvellon.DataLoader;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Questions;
    using Murvellon.Platform;
    using Murvellon.Scripts.Tools;
    using Murvellon.Tools.CodeParser;

    /// <summary>
    /// Program texts read and write exactly as they did before own blocks came: every shipped exercise's programs, and
    /// the seeds of the reader's fuzz tests, write back to themselves character for character, and those that name no
    /// own block read without one.
    /// </summary>
    public sealed class TodaysTextsTests
    {
        [Fact]
        public void Every_shipped_program_reads_without_own_blocks_and_writes_back_to_the_same_text()
        {
            var assets = Path.Combine(RepositoryRoot(), "assets");
            var resources = new FolderResources(assets);
            var documents = LessonListFile.Load(resources).lessons.SelectMany(lesson => lesson.questions).ToList();
            Assert.NotEmpty(documents);

            var texts = 0;
            var todays = 0;
            foreach (var document in documents)
            {
                var question = Serializer.XmlFromString<Question>(document.text);
                foreach (var code in new[] { question.Code, question.StartingCode }.OfType<string>())
                {
                    var program = CodeStringParser.GenerateModelFromCode(code);

                    // A text of today names none of the new kinds and reads without them.
                    if (!code.Contains(BlockUse.TypeName, StringComparison.Ordinal) && !code.Contains(BlockDefinition.TypeName, StringComparison.Ordinal))
                    {
                        Assert.Empty(program.Definitions);
                        Assert.DoesNotContain(program.InnerCodeElements(), e => e is BlockUse or BlockDefinition);
                        todays++;
                    }

                    Assert.True(code == program.GetInternalCode(string.Empty), $"{document.name} does not write back to its own text");
                    texts++;
                }
            }

            Assert.True(texts >= documents.Count);
            Assert.True(todays > texts / 2);
        }

        [Fact]
        public void The_fuzz_seeds_write_back_to_themselves()
        {
            Assert.All(Fuzz.ReaderFuzzTests.ProgramSeeds, seed => Assert.Equal(seed, CodeStringParser.GenerateModelFromCode(seed).GetInternalCode(string.Empty)));
        }

        private static string RepositoryRoot()
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Murvellon.slnx")))
                {
                    return folder.FullName;
                }
            }

            throw new InvalidOperationException($"No Murvellon.slnx above {AppContext.BaseDirectory}.");
        }
    }
}
