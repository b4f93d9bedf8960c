/*
 * Tests that GameContext.Current belongs to a flow of execution, so games or tests running as
 * parallel tasks share no documents, log or device. Each game begins with TestStatics.Reset inside
 * its own task, and what it then reads or stores must stay invisible to the others.
 */
using Murvellon.DataLoader;
using Murvellon.Platform;

namespace Murvellon.Core.Tests.Context
{
    /// <summary>Each game (each test) has its own context: what one keeps, loads or has logged, another does not see.</summary>
    public sealed class GameContextTests
    {
        [Fact]
        public async Task Without_a_context_the_managers_fail_and_say_why()
        {
            // A flow of its own, with nothing inherited from the test's harness or the process.
            var failure = await InCleanFlow(() => Record.Exception(() => GameContext.Current));

            var error = Assert.IsType<InvalidOperationException>(failure);
            Assert.Contains("no game context", error.Message, StringComparison.Ordinal);
        }

        [Fact]
        public async Task Games_side_by_side_keep_their_own_documents()
        {
            const string text = "<Question><UniqueGuid>kept</UniqueGuid><QuestionType>ClassicQuestionType</QuestionType></Question>";
            var seen = new int[2];
            var games = Enumerable.Range(0, 2).Select(i => Task.Run(() =>
            {
                TestStatics.Reset();
                // Only the first game reads a document, so the counts must be 1 and 0. A store
                // common to both could give the second game a count as well.
                if (i == 0)
                {
                    LessonsProgress.Read(new TextAsset("Exercises/kept", text));
                }

                seen[i] = GameContext.Current.ExerciseDocuments.Count;
            })).ToArray();
            await Task.WhenAll(games);

            Assert.Equal([1, 0], seen);
        }

        [Fact]
        public void A_broken_document_is_logged_once_per_game_and_again_in_the_next()
        {
            var broken = new TextAsset("Exercises/broken", "<Question><QuestionType>Nonsense</QuestionType></Question>");
            int LoggedInOneGame()
            {
                // Starts a new game, which forgets that the document was already reported. Within
                // one game the second TryRead must stay quiet.
                TestStatics.Reset();
                using var log = RecordingLog.Installed();
                LessonsProgress.TryRead(broken);
                LessonsProgress.TryRead(broken);
                return log.Lines.Count(line => line.StartsWith("ERROR", StringComparison.Ordinal));
            }

            Assert.Equal(1, LoggedInOneGame());
            Assert.Equal(1, LoggedInOneGame());
        }

        [Fact]
        public async Task Tests_side_by_side_have_their_own_device()
        {
            var stores = Enumerable.Range(0, 2).Select(i => Task.Run(() =>
            {
                TestStatics.Reset();
                Device.Store.SetInt("points_" + i, 1);
                // Gives the other task time to write its key before this one looks, so that a
                // shared store would show both keys.
                Thread.Sleep(20);
                return (Device.Store.HasKey("points_0"), Device.Store.HasKey("points_1"));
            })).ToArray();

            var seen = await Task.WhenAll(stores);

            Assert.Equal([(true, false), (false, true)], seen);
        }

        /// <summary>
        /// Task.Run captures the caller's execution context when it is called, so flow has to be
        /// suppressed just around that call. Don't await inside the block: the suppression must be
        /// undone on the thread that began it.
        /// </summary>
        private static Task<T> InCleanFlow<T>(Func<T> work)
        {
            using (ExecutionContext.SuppressFlow())
            {
                return Task.Run(work);
            }
        }
    }
}
