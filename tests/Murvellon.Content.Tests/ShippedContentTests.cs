/*
 * Tests the shipped assets from several sides: against a fresh build of the content folder, by
 * running the reference program of each exercise, and by looking up translations and tile
 * pictures. One FolderResources over the assets folder feeds the tests, and AllDocuments gathers
 * the exercises of the lessons and the tutorial for those that look at whole questions. The tests
 * only read the assets. The last one also sets up a device, so it resets the shared test state
 * before and after.
 */
using Murvellon.ContentBuilder;
using Murvellon.ContentBuilder.Curriculum;
using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Scripts.Tools;
using Murvellon.Tools.CodeParser;
using Murvellon.Tools.TranslationsManager.TSVMenager;
using TileTable = Murvellon.BlocksManager.BlocksManager;

namespace Murvellon.Content.Tests
{
    /// <summary>What ships in assets/: it reads, it runs, it is complete and it is up to date.</summary>
    public sealed class ShippedContentTests
    {
        private static readonly FolderResources Resources = new(Repository.Assets);

        /// <summary>
        /// Loads the list anew on each access, so no test sees a LessonsData object that another
        /// test has worked on.
        /// </summary>
        private static LessonsData Lessons => LessonListFile.Load(Resources);

        /// <summary>
        /// The tutorial is appended by hand, wrapped in a TextAsset under its own resource path, so
        /// that the checks on documents cover it along with the questions of the lessons.
        /// </summary>
        private static IEnumerable<TextAsset> AllDocuments() =>
            Lessons.lessons.SelectMany(lesson => lesson.questions).Append(new TextAsset(CurriculumBuilder.TutorialDocument, Resources.LoadText(CurriculumBuilder.TutorialDocument)));

        [Fact]
        public void Assets_match_what_content_builds()
        {
            var built = Program.BuildCurriculum(Repository.Content);

            var differences = built.Differences(Repository.Assets, ExerciseComparison.SameExercise);

            Assert.True(differences.Count == 0, "assets/ is out of date with content/ (run: dotnet run --project tools/ContentBuilder -- build):\n" + string.Join("\n", differences));
        }

        [Fact]
        public void Every_document_reads_and_its_reference_program_ends_within_the_bound()
        {
            foreach (var document in AllDocuments())
            {
                var question = Serializer.XmlFromString<Question>(document.text);
                var run = ReferenceRun.Run(question, CodeStringParser.GenerateModelFromCode(question.Code!));

                // Ending and failing are separate results, and a run must pass on both. The step
                // count in the message helps to tell a program that ran into the bound from one
                // that stopped early.
                Assert.True(run.Ended && run.Failure == null, $"{document.name}: ended {run.Ended} after {run.Steps} steps, {run.Failure}");
            }
        }

        [Fact]
        public void No_two_exercises_share_a_unique_guid()
        {
            var guids = AllDocuments().Select(d => Serializer.XmlFromString<Question>(d.text).UniqueGuid).ToList();

            // Checked before the count, because a single missing guid would still be distinct and
            // slip through the comparison below.
            Assert.All(guids, guid => Assert.False(string.IsNullOrEmpty(guid)));
            Assert.Equal(guids.Count, guids.Distinct(StringComparer.Ordinal).Count());
        }

        [Fact]
        public void Both_forms_of_program_and_picture_ship()
        {
            var questions = AllDocuments().Select(d => Serializer.XmlFromString<Question>(d.text)).ToList();

            // The first question must have both parts compressed and the second neither, so a
            // question with only one compressed part satisfies neither line.
            Assert.Contains(questions, q => q.CodeCompressed != null && q.ImageInBase64Compressed != null);
            Assert.Contains(questions, q => q.CodeCompressed == null && q.ImageInBase64Compressed == null);
        }

        [Fact]
        public void The_curriculum_is_big_enough_and_each_lesson_has_its_shape()
        {
            // Turns each lesson into the list of its question types, in lesson order, so the
            // checks below can go by position.
            var lessons = Lessons.lessons.Select(l => l.questions.Select(d => Serializer.XmlFromString<Question>(d.text).QuestionType).ToList()).ToList();

            Assert.True(lessons.Count >= 10);
            Assert.True(lessons.Sum(l => l.Count) >= 80);
            Assert.All(lessons, kinds =>
            {
                // Indexing the first entry also demands that a lesson has at least one question,
                // since an empty list throws here.
                Assert.Equal(QuestionType.InfoType, kinds[0]);
                Assert.True(kinds.Count(k => k == QuestionType.ClassicQuestionType) >= CurriculumBuilder.MinimumClassicPerLesson);
                // The last question is left out of the check, so free code may stand only at the
                // end: in a lesson of nine questions, the first eight must be of other types.
                Assert.DoesNotContain(QuestionType.FreeCodeType, kinds.SkipLast(1));
            });
        }

        [Theory]
        [InlineData("userInterface_translation")]
        [InlineData("categories_translation")]
        [InlineData("questions_translation")]
        public void Every_key_of_a_table_has_both_languages(string table)
        {
            var importer = new TSVImporter(Resources.LoadText("Languagepack/" + table));
            var keys = importer.Tags.Select(t => t.TagName).Where(k => k.Length > 0).ToList();

            // Without this, a table that yields no keys would pass, as the loop would have nothing
            // to check.
            Assert.NotEmpty(keys);
            foreach (var key in keys)
            {
                foreach (var language in new[] { "PL", "EN" })
                {
                    var text = importer.GetTranslation(key, language);
                    // Besides an empty text, the importer's two marker values for a missing key
                    // and a missing language count as untranslated.
                    Assert.False(text.Length == 0 || text == TSVImporter.MissingKey || text == TSVImporter.MissingLanguage, $"{table}: {key} has no {language} text");
                }
            }
        }

        [Fact]
        public void Every_lesson_exercise_and_fixed_word_is_translated()
        {
            var ui = new TSVImporter(Resources.LoadText("Languagepack/userInterface_translation"));
            var categories = new TSVImporter(Resources.LoadText("Languagepack/categories_translation"));
            var questions = new TSVImporter(Resources.LoadText("Languagepack/questions_translation"));

            // One language per table is enough here: these lines prove that the key exists, and
            // the test above demands both languages for each named key.
            Assert.All(CurriculumBuilder.FixedUiKeys, key => Assert.NotEqual(TSVImporter.MissingKey, ui.GetTranslation(key, "PL")));
            Assert.All(Lessons.lessons, lesson => Assert.NotEqual(TSVImporter.MissingKey, categories.GetTranslation(lesson.name, "EN")));
            Assert.All(AllDocuments(), document =>
                Assert.NotEqual(TSVImporter.MissingKey, questions.GetTranslation(Serializer.XmlFromString<Question>(document.text).UniqueGuid!, "EN")));
        }

        [Fact]
        public void Every_tile_has_a_picture_of_the_tile_size()
        {
            var pictures = Resources.List("Sprites/BlocksManager").Select(path => path.Split('/')[^1]).ToHashSet(StringComparer.Ordinal);

            // Comparing the two sorted lists works in both directions: a picture without a tile
            // fails just as a tile without a picture does. As the pictures are a set, a tile name
            // listed twice fails too.
            Assert.Equal(TileTable.NamesOfBlocks.Order(StringComparer.Ordinal), pictures.Order(StringComparer.Ordinal));
            foreach (var name in TileTable.NamesOfBlocks)
            {
                using var bitmap = SkiaSharp.SKBitmap.Decode(Resources.LoadBytes("Sprites/BlocksManager/" + name));
                Assert.Equal((128, 128), (bitmap.Width, bitmap.Height));
            }
        }

        [Fact]
        public void The_tutorial_exercise_ends_in_the_arrangement_the_tutorial_checks()
        {
            var question = Serializer.XmlFromString<Question>(Resources.LoadText(CurriculumBuilder.TutorialDocument));
            var blocks = CodeStringParser.GenerateModelFromCode(question.Code!).GetBlockElements().Select(b => b.GetUniqueName());

            // Five drawings with four steps to the right between them, nine blocks in all.
            string[] expected =
            [
                "DrawTurtleImage", "TurtleRight", "DrawTurtleImage", "TurtleRight", "DrawTurtleImage",
                "TurtleRight", "DrawTurtleImage", "TurtleRight", "DrawTurtleImage",
            ];
            Assert.Equal(expected, blocks);
            Assert.Equal(QuestionType.ClassicQuestionType, question.QuestionType);
        }

        [Fact]
        public void In_the_tutorial_the_first_two_blocks_start_swapped()
        {
            var question = Serializer.XmlFromString<Question>(Resources.LoadText(CurriculumBuilder.TutorialDocument));
            TestStatics.Reset();
            try
            {
                // An empty store ensures that no program saved earlier can take the place of the
                // starting arrangement. Store and scene name must both be set before
                // GetCodeForQuestion is called.
                Device.Store = new MemoryKeyValueStore();
                Device.ActiveSceneName = EditedCodeManager.TutorialSceneName;

                var start = EditedCodeManager.GetCodeForQuestion(question).GetBlockElements().Select(b => b.GetUniqueName()).ToList();

                // The stored program begins draw, right, draw, right. With its first two blocks
                // swapped it begins right, draw, draw, right, and the count of nine shows that no
                // block was lost or added.
                Assert.Equal(["TurtleRight", "DrawTurtleImage", "DrawTurtleImage", "TurtleRight"], start.Take(4));
                Assert.Equal(9, start.Count);
            }
            finally
            {
                TestStatics.Reset();
            }
        }
    }
}
