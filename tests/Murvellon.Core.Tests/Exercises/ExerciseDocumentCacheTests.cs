/*
 * Exercises are read from lesson assets and from files on disk, and these tests pin when a kept
 * exercise is handed out again and when the source is read anew. Sameness is checked by object
 * identity: the same instance means the kept one was used. Each test gets the cache through the
 * current game context, which the constructor resets first, and has a temporary folder that is
 * deleted afterwards.
 */
using Murvellon.DataLoader;
using Murvellon.Scripts.Tools;

namespace Murvellon.Core.Tests.Exercises
{
    public sealed class ExerciseDocumentCacheTests : IDisposable
    {
        /// <summary>
        /// xUnit builds a new instance of the class for each test, so each gets a folder of its own
        /// and parallel runs don't meet in one path.
        /// </summary>
        private readonly string folder = Path.Combine(Path.GetTempPath(), "murvellon-documents-" + Guid.NewGuid().ToString("N"));

        public ExerciseDocumentCacheTests()
        {
            TestStatics.Reset();
            Directory.CreateDirectory(folder);
        }

        /// <summary>
        /// Looked up on each use, so it follows whichever context is current after the reset in the
        /// constructor.
        /// </summary>
        private static ExerciseDocumentCache Documents => GameContext.Current.ExerciseDocuments;

        public void Dispose() => Directory.Delete(folder, recursive: true);

        private static string Document(string guid) => $"<Question><UniqueGuid>{guid}</UniqueGuid><QuestionType>ClassicQuestionType</QuestionType></Question>";

        [Fact]
        public void A_lesson_document_is_read_once_and_again_only_when_its_text_changes()
        {
            var name = "Exercises/cache-" + Guid.NewGuid().ToString("N");
            var first = Documents.Read(new TextAsset(name, Document("a")));

            // The same text in another asset (a lesson list read again) gives the kept exercise.
            Assert.Same(first, Documents.Read(new TextAsset(name, new string(Document("a").AsSpan()))));
            Assert.Same(first, LessonsProgress.Read(new TextAsset(name, Document("a"))));

            var changed = Documents.Read(new TextAsset(name, Document("b")));
            Assert.Equal("b", changed.UniqueGuid);
            Assert.Same(changed, Documents.Read(new TextAsset(name, Document("b"))));
            // Equal text under another name must still read properly after the first name has
            // moved on to "b".
            Assert.Equal("a", Documents.Read(new TextAsset(name + "-other", Document("a"))).UniqueGuid);
        }

        [Fact]
        public void A_document_that_cannot_be_read_is_refused_every_time_and_not_kept()
        {
            var broken = new TextAsset("Exercises/broken-" + Guid.NewGuid().ToString("N"), "<Question><QuestionType>Classic</QuestionType></Question>");

            Assert.Throws<FormatException>(() => Documents.Read(broken));
            // The second attempt takes the other entry point. It must fail as well, and its
            // message must name the asset so that the document can be found.
            var error = Assert.Throws<FormatException>(() => LessonsProgress.Read(broken));
            Assert.Contains(broken.name, error.Message);
        }

        [Fact]
        public void A_file_is_read_again_when_its_length_or_write_time_changes()
        {
            var path = Path.Combine(folder, "exercise.xml");
            File.WriteAllText(path, Document("one"));
            var first = Documents.ReadFile(path);
            // The extra "." segment spells the same file differently, so the path has to be
            // normalised before the look-up.
            Assert.Same(first, Documents.ReadFile(Path.Combine(folder, ".", "exercise.xml")));

            // "three" is two characters longer than "one", so the length gives the change away
            // even if both writes get the same time stamp.
            File.WriteAllText(path, Document("three"));
            Assert.Equal("three", Documents.ReadFile(path).UniqueGuid);

            // Same length, later write time.
            File.WriteAllText(path, Document("seven"));
            // "three" and "seven" both have five letters, so only the time can differ. It is moved
            // a minute ahead because two quick writes may share a stamp.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));
            Assert.Equal("seven", Documents.ReadFile(path).UniqueGuid);

            File.Delete(path);
            Assert.Throws<FileNotFoundException>(() => Documents.ReadFile(path));
        }

        public static TheoryData<string, long> HugeDocuments => new()
        {
            // Sparse files: a length that alone shows the text cannot fit, and one that must be read to find out.
            { "533 MB", 533L * 1024 * 1024 },
            { "5 Mi characters", 5L * 1024 * 1024 },
        };

        [Theory]
        [MemberData(nameof(HugeDocuments))]
        public void A_document_file_over_the_limit_is_refused_without_being_read_whole(string _, long length)
        {
            var path = Path.Combine(folder, "huge.xml");
            // The stream has to be closed before the read below opens the same path.
            using (var file = new FileStream(path, FileMode.Create))
            {
                file.Write("<Question><Description>"u8);
                file.SetLength(length);
            }

            // The counter covers this thread alone, so tests running beside this one don't disturb
            // the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var error = Assert.Throws<FormatException>(() => Documents.ReadFile(path));
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // The unfinished XML would be a format error too; the wording proves that length was
            // the reason.
            Assert.Contains("too long", error.Message, StringComparison.Ordinal);
            // A character takes two bytes, so the bound leaves room for one text of the greatest
            // length and half as much again.
            Assert.True(allocated < 3 * Serializer.MaxDocumentCharacters, $"Refusing the document took {allocated / 1024 / 1024} MB.");
            Assert.Throws<FormatException>(() => Serializer.XmlFromPath<Murvellon.DataModels.Questions.Question>(path));
        }
    }
}
