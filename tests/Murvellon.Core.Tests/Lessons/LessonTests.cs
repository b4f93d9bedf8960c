/*
 * Two classes cover the lesson list and what is built on it. The first works on text alone: what
 * the list reader accepts, what it says on refusal, and that the writer agrees with it. The second
 * runs on a replaced device with its own resources, key-value store and log, and checks loading,
 * progress, the sprite of an exercise and the reset. Points and programs live in the store under a
 * prefix plus the exercise's guid, so the tests prepare a state by writing such keys and then look
 * at the keys and log lines left.
 */
using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Scripts.Tools;

namespace Murvellon.Core.Tests.Lessons
{
    public class LessonListFileTests
    {
        [Fact]
        public void The_writer_round_trips_through_the_reader()
        {
            // The second lesson has no questions and a name with Polish letters; both are valid
            // and must survive the trip.
            LessonEntry[] lessons =
            [
                new("Lesson01", ["Exercises/Lesson01/01", "Exercises/Lesson01/02"]),
                new("Lesson02_łódź", []),
            ];

            var text = LessonListFile.Write(lessons);
            var back = LessonListFile.Parse(text);

            Assert.Equal(lessons.Select(l => l.Name), back.Select(l => l.Name));
            Assert.Equal(lessons.Select(l => l.Questions), back.Select(l => l.Questions));
            // The start and end fix the layout as LF line ends, two spaces per level and a final
            // line break.
            Assert.StartsWith("{\n  \"lessons\": [\n    {\n      \"name\": \"Lesson01\",\n", text);
            Assert.EndsWith("}\n", text);
            // Writing what was read gives the same text, so saving an unchanged list leaves the
            // file as it was.
            Assert.Equal(text, LessonListFile.Write(back));
        }

        /// <summary>
        /// The second argument is the part of the message that leads an editor to the mistake.
        /// Unknown properties are refused and not skipped, so the misspelt "lesons" is reported by
        /// its own name. Lessons are counted from 1 in messages. Question paths must be relative
        /// and free of parent segments, and a lesson name may not occur twice. Broken JSON is
        /// reported as a format error as well.
        /// </summary>
        [Theory]
        [InlineData("[]", "object")]
        [InlineData("{}", "no \"lessons\"")]
        [InlineData("{\"lessons\": [{\"name\": \"a\", \"questions\": [], \"reward\": true}]}", "\"reward\"")]
        [InlineData("{\"lesons\": []}", "\"lesons\"")]
        [InlineData("{\"lessons\": [{\"questions\": []}]}", "lesson 1 has no \"name\"")]
        [InlineData("{\"lessons\": [{\"name\": \"\", \"questions\": []}]}", "empty name")]
        [InlineData("{\"lessons\": [{\"name\": \"a\"}]}", "no \"questions\"")]
        [InlineData("{\"lessons\": [{\"name\": \"a\", \"questions\": [1]}]}", "string")]
        [InlineData("{\"lessons\": [{\"name\": \"a\", \"questions\": [\"../../etc/passwd\"]}]}", "../../etc/passwd")]
        [InlineData("{\"lessons\": [{\"name\": \"a\", \"questions\": [\"/etc/passwd\"]}]}", "relative")]
        [InlineData("{\"lessons\": [{\"name\": \"a\", \"questions\": []}, {\"name\": \"a\", \"questions\": []}]}", "twice")]
        [InlineData("{\"lessons\": [", "not valid JSON")]
        public void A_list_that_cannot_be_read_fails_saying_why(string json, string mentioned)
        {
            var error = Assert.Throws<FormatException>(() => LessonListFile.Parse(json));
            Assert.Contains(mentioned, error.Message);
        }

        /// <summary>
        /// The path would resolve to plain "y", yet the parent segment alone is enough for refusal.
        /// Checking at writing time keeps a list that could not be loaded again from being saved.
        /// </summary>
        [Fact]
        public void The_writer_refuses_what_the_reader_would_refuse() =>
            Assert.Throws<FormatException>(() => LessonListFile.Write([new LessonEntry("a", ["x/../y"])]));
    }
    public sealed class LessonProgressTests : IDisposable
    {
        /// <summary>
        /// Created anew for each test, so stored points and log lines don't carry over. The Lesson
        /// helper writes through the static Device.Store while the tests inspect this object, so
        /// both must reach the same store.
        /// </summary>
        private readonly DeviceScope device = new();

        public void Dispose() => device.Dispose();

        [Fact]
        public void Loading_reads_the_list_and_every_document_it_names()
        {
            // The list names documents without an extension, and the resources below carry ".xml",
            // which loading has to add.
            device.AddResource("Lessons/LessonsData.json", LessonListFile.Write([new LessonEntry("Lesson01", ["Exercises/a", "Exercises/b"])]));
            device.AddResource("Exercises/a.xml", Document("a", QuestionType.InfoType));
            device.AddResource("Exercises/b.xml", Document("b", QuestionType.ClassicQuestionType));

            var lessons = LessonListFile.Load();

            var lesson = Assert.Single(lessons.lessons);
            Assert.Equal("Lesson01", lesson.name);
            Assert.Equal(["Exercises/a", "Exercises/b"], lesson.questions.Select(q => q.name));
            Assert.Equal("b", LessonsProgress.Read(lesson.questions[1]).UniqueGuid);
        }

        [Fact]
        public void A_missing_document_is_logged_and_leaves_the_rest_of_its_lesson()
        {
            device.AddResource("Lessons/LessonsData.json", LessonListFile.Write([new LessonEntry("Lesson01", ["Exercises/gone", "Exercises/b"])]));
            device.AddResource("Exercises/b.xml", Document("b", QuestionType.ClassicQuestionType));

            var lesson = Assert.Single(LessonListFile.Load().lessons);

            // The missing document keeps its place in the list, so the positions of the exercises
            // after it don't shift.
            Assert.Equal(["Exercises/gone", "Exercises/b"], lesson.questions.Select(q => q.name));
            Assert.Null(LessonsProgress.TryRead(lesson.questions[0]));
            Assert.Equal("b", LessonsProgress.TryRead(lesson.questions[1])?.UniqueGuid);
            // The line has to name both the lesson and the document, so that the gap can be found
            // from the log.
            Assert.Contains(device.Log.Lines, line => line.StartsWith("ERROR", StringComparison.Ordinal) && line.Contains("Lesson01") && line.Contains("Exercises/gone"));
        }

        [Fact]
        public void Progress_counts_done_classic_exercises_only()
        {
            var lesson = Lesson(
                ("c1", QuestionType.ClassicQuestionType, 1),
                ("c2", QuestionType.ClassicQuestionType, 0),
                ("c3", QuestionType.ClassicQuestionType, 0),
                ("c4", QuestionType.ClassicQuestionType, 0),
                ("i1", QuestionType.InfoType, 1),
                ("f1", QuestionType.FreeCodeType, 1),
                ("f2", QuestionType.FreeCodeType, 0));

            // One of the four classic exercises is done, so 1/4. The info and free code exercises
            // with points count neither as done nor in the total; with them it would be 3/7.
            Assert.Equal(0.25f, LessonsProgress.CalculateProgressForLesson(lesson));
        }

        [Fact]
        public void A_lesson_without_classic_exercises_has_progress_zero()
        {
            var lesson = Lesson(("i1", QuestionType.InfoType, 1), ("f1", QuestionType.FreeCodeType, 1));
            // There are no classic exercises to divide by, and 0/0 in floating point would be NaN,
            // so zero has to be given explicitly.
            Assert.Equal(0f, LessonsProgress.CalculateProgressForLesson(lesson));
        }

        [Fact]
        public void An_unreadable_document_is_left_out_of_the_count_and_logged_once_by_name()
        {
            // The helper is used here to store the point and build a readable document, which is
            // then placed beside the broken one.
            var solved = Lesson(("c1", QuestionType.ClassicQuestionType, 1)).questions[0];
            var lesson = new LessonData("L", [new TextAsset("Exercises/broken", "<Question><QuestionType>Classic</QuestionType></Question>"), solved]);

            // The broken document leaves the total as well, so the result is 1/1 and not 1/2. The
            // second call is there to show that the error is not logged again.
            Assert.Equal(1f, LessonsProgress.CalculateProgressForLesson(lesson));
            Assert.Equal(1f, LessonsProgress.CalculateProgressForLesson(lesson));
            Assert.Single(device.Log.Lines, line => line.StartsWith("ERROR", StringComparison.Ordinal) && line.Contains("Exercises/broken"));
        }

        /// <summary>
        /// Any value other than zero counts, even -1, but the kind must be classic: the same single
        /// point does not make an info or free code exercise done.
        /// </summary>
        [Theory]
        [InlineData(QuestionType.ClassicQuestionType, 1, true)]
        [InlineData(QuestionType.ClassicQuestionType, 0, false)]
        [InlineData(QuestionType.ClassicQuestionType, 2, true)]
        [InlineData(QuestionType.ClassicQuestionType, -1, true)]
        [InlineData(QuestionType.InfoType, 1, false)]
        [InlineData(QuestionType.FreeCodeType, 1, false)]
        public void Done_means_classic_with_nonzero_points(QuestionType type, int points, bool done)
        {
            var question = new Question { UniqueGuid = "q", QuestionType = type };
            QuestionsPointsManager.SetQuestionPoints(question, points);
            Assert.Equal(done, LessonsProgress.CheckIfQuestionIsDone(question));
        }

        /// <summary>
        /// The sprite follows other rules than being done: a free code exercise with a point shows
        /// as done here although it does not count towards progress, and an info exercise keeps its
        /// own sprite whatever its points.
        /// </summary>
        [Theory]
        [InlineData(QuestionType.InfoType, 1, QuestionSprite.Info)]
        [InlineData(QuestionType.InfoType, 5, QuestionSprite.Info)]
        [InlineData(QuestionType.FreeCodeType, 0, QuestionSprite.NotDone)]
        [InlineData(QuestionType.ClassicQuestionType, 0, QuestionSprite.NotDone)]
        [InlineData(QuestionType.ClassicQuestionType, 1, QuestionSprite.Done)]
        [InlineData(QuestionType.FreeCodeType, 1, QuestionSprite.Done)]
        public void The_sprite_of_an_exercise(QuestionType type, int points, QuestionSprite expected)
        {
            var question = new Question { UniqueGuid = "q", QuestionType = type };
            QuestionsPointsManager.SetQuestionPoints(question, points);
            Assert.Equal(expected, LessonsProgress.LoadSpriteForQuestion(question));
        }

        [Fact]
        public void Other_points_show_as_solved_with_one_warning_naming_the_key()
        {
            var question = new Question { UniqueGuid = "q2", QuestionType = QuestionType.ClassicQuestionType };
            QuestionsPointsManager.SetQuestionPoints(question, 2);

            Assert.Equal(QuestionSprite.Done, LessonsProgress.LoadSpriteForQuestion(question));
            // The stored 2 is read as 1. This is the second read of the key after the sprite, so
            // the single warning below shows that it isn't repeated on each read.
            Assert.Equal(1, QuestionsPointsManager.GetQuestionPoints(question));
            Assert.Single(device.Log.Lines, line => line.StartsWith("WARN", StringComparison.Ordinal) && line.Contains("\"points_q2\""));
        }

        [Fact]
        public void The_reset_erases_points_and_programs_of_every_lesson_and_every_progress_key_and_nothing_else()
        {
            // The helper stores points for "a" and "c" as it builds the lessons. The keys ending
            // in "gone" belong to no lesson, as after an exercise was removed from the list.
            var lessons = new LessonsData([Lesson(("a", QuestionType.ClassicQuestionType, 1), ("b", QuestionType.InfoType, 0)), Lesson(("c", QuestionType.ClassicQuestionType, 1))]);
            device.Store.SetString("editedQuestion_a", "{}");
            device.Store.SetString("damagedEditedQuestion_a", "{");
            device.Store.SetString("editedQuestion_gone", "{}");
            device.Store.SetInt("points_gone", 1);
            device.Store.SetFloat("MusicVolume", -20f);
            device.Store.SetFloat("FXVolume", -3f);
            device.Store.SetInt("TutorialPassed", 1);
            device.Store.SetInt("highscore", 7);
            device.Store.SetString("Language", "PL");

            // Three keys for each exercise, nine in all, in lesson order. They are listed whether
            // or not the store holds them, and info exercises are included.
            Assert.Equal(
                ["points_a", "editedQuestion_a", "damagedEditedQuestion_a", "points_b", "editedQuestion_b", "damagedEditedQuestion_b", "points_c", "editedQuestion_c", "damagedEditedQuestion_c"],
                ProgressReset.ProgressKeys(lessons));
            ProgressReset.ResetData(lessons);

            // The "gone" keys were not in the list above, yet they are erased, so the reset must
            // also search the store itself. Settings and unrelated values stay. The expected order
            // is ordinal, with capitals before small letters.
            Assert.Equal(["FXVolume", "Language", "MusicVolume", "TutorialPassed", "highscore"], device.Store.Keys());
        }

        [Fact]
        public void An_unreadable_document_does_not_block_the_reset_and_is_logged_once()
        {
            var good = Lesson(("a", QuestionType.ClassicQuestionType, 1));
            var broken = new LessonData("broken", [new TextAsset("Exercises/broken-for-the-reset", "<Question><IsGame>perhaps</IsGame></Question>")]);
            // The guid of a broken document can't be read, so no key can be derived from it; this
            // one can be found only by its prefix.
            device.Store.SetInt("points_of_the_broken_one", 1);

            ProgressReset.ResetData(new LessonsData([good, broken]));
            // The second reset gets a new asset object with the same name, so the single log line
            // shows that repeats are recognised by name and not by object.
            ProgressReset.ResetData(new LessonsData([good, broken]));

            Assert.Empty(device.Store.Keys());
            Assert.Single(device.Log.Errors, line => line.Contains("Exercises/broken-for-the-reset", StringComparison.Ordinal));
        }

        [Fact]
        public void A_reset_the_store_refuses_deletes_nothing_and_says_so()
        {
            var failing = new FailingWritesStore();
            using var guarded = new GuardedKeyValueStore(failing, device.Log, new SaveStatus());
            // Must come before the lessons are built, because the helper stores their points
            // through Device.Store. The inner store still accepts writes then, so the points
            // really reach it before the failure is switched on.
            Device.Store = guarded;
            var lessons = new LessonsData([Lesson(("a", QuestionType.ClassicQuestionType, 1), ("b", QuestionType.ClassicQuestionType, 1))]);
            failing.Fail = new IOException("disk gone");

            Assert.Throws<IOException>(() => ProgressReset.ResetData(lessons));

            // A half-finished reset would have lost one of the two points; both must still be
            // readable.
            Assert.Equal(1, guarded.GetInt("points_a"));
            Assert.Equal(1, guarded.GetInt("points_b"));
            // No deletion may stay queued, or it would be carried out later, after the player was
            // told that the reset had failed.
            Assert.Equal(0, guarded.UnsavedCount);
            failing.Fail = null;
            // A successful write gives the guard a chance to send anything it still held back. The
            // point surviving in the inner store proves that no deletion was waiting.
            guarded.SetInt("other", 1);
            Assert.Equal(1, failing.Inner.GetInt("points_a"));
        }

        private static string Document(string guid, QuestionType type) =>
            Serializer.ObjectToXml(new Question { UniqueGuid = guid, QuestionType = type });

        private static LessonData Lesson(params (string Guid, QuestionType Type, int Points)[] exercises)
        {
            foreach (var (guid, type, points) in exercises)
            {
                // Zero is left unstored, so an exercise without points has no key at all, as one
                // never solved. The key is written directly, which lets a test set up a state
                // without going through the points manager.
                if (points != 0)
                {
                    Device.Store.SetInt("points_" + guid, points);
                }
            }

            // The guid serves as both the document's name and its identity, so log lines and store
            // keys can be traced back to the same exercise.
            return new LessonData("L", exercises.Select(e => new TextAsset("Exercises/" + e.Guid, Document(e.Guid, e.Type))).ToList());
        }
    }
}
