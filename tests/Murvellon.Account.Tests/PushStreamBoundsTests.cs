/*
 * Feeds ServerSentPushMessaging from a HostilePushServer and checks what the client lets through,
 * what it logs and how it reopens the stream. The constructor puts a recording log into the static
 * Device.Log and Dispose puts the former one back, so the tests read the client's warnings from
 * memory. The flood test starts a real device in a folder of its own and reads that device's log
 * file instead. The client works in the background, so each test polls with Until before it checks
 * anything.
 */
using System.Collections.Concurrent;
using Murvellon.Account.Desktop;
using Murvellon.Account.Fakes;
using Murvellon.Platform;

namespace Murvellon.Account.Tests
{
    /// <summary>
    /// The push client against push streams on 127.0.0.1 that send what no honest server sends: a line or an event
    /// beyond the limits is dropped with one warning, the stream is reopened after the wait, and the calm stream that
    /// follows is read as usual.
    /// </summary>
    public sealed class PushStreamBoundsTests : IDisposable
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
        private readonly ThreadSafeLog log = new();
        /// <summary>
        /// Field initializers run before the constructor's body, so this holds the log that was
        /// there before the replacement.
        /// </summary>
        private readonly IDiagnosticLog previous = Device.Log;

        public PushStreamBoundsTests() => Device.Log = log;

        public void Dispose() => Device.Log = previous;

        /// <summary>
        /// Pairs a kind of stream with the limit it must hit: 64 KB for one line, 1024 KB for one
        /// event, whether the event is finished or goes on without end.
        /// </summary>
        public static TheoryData<HostilePush, string> Oversized => new()
        {
            { HostilePush.EndlessLine, "a line of the push stream is longer than 64 KB" },
            { HostilePush.GiantEvents, "an event of the push stream is longer than 1024 KB" },
            { HostilePush.EndlessEvent, "an event of the push stream is longer than 1024 KB" },
        };

        [Theory]
        [MemberData(nameof(Oversized))]
        public async Task An_oversized_line_or_event_is_dropped_with_one_warning_and_the_stream_reopens(HostilePush kind, string warning)
        {
            await using var server = await HostilePushServer.StartAsync(kind);

            // Each hostile connection ends by itself after 8 MB, so a client without limits takes the whole of it.
            server.HostileBytes = 8 * 1024 * 1024;
            // 2,097,152 bytes, twice the event limit of 1,048,576.
            server.EventBytes = 2 * 1024 * 1024;
            // The handler may run on another thread than the polling test, hence a concurrent
            // queue.
            var senders = new ConcurrentQueue<string>();
            using var messaging = new ServerSentPushMessaging(null, () => server.Address, TimeSpan.FromMilliseconds(50));
            messaging.MessageReceived += (_, message) => senders.Enqueue(message.From);

            await Until(() => senders.Contains("after-the-storm"), "the calm stream after the hostile one");

            // The whole list is compared, so a message let through from the hostile stream would
            // fail here.
            Assert.Equal(["after-the-storm"], senders);
            Assert.Single(log.Warnings, line => line.Contains(warning, StringComparison.Ordinal) && line.Contains("dropped", StringComparison.Ordinal));
            // One hostile connection and the calm one after it: the client neither stayed on the
            // first nor opened more than it needed.
            Assert.Equal(2, server.Connections);
            Assert.True(messaging.IsRunning);
        }

        [Fact]
        public async Task A_stream_that_stays_hostile_is_reopened_with_a_growing_wait()
        {
            await using var server = await HostilePushServer.StartAsync(HostilePush.EndlessLine);
            // Keeps the server hostile at each reconnection, so no calm stream comes between the
            // waits.
            server.HostileConnections = int.MaxValue;
            using var messaging = new ServerSentPushMessaging(null, () => server.Address, TimeSpan.FromMilliseconds(50));
            messaging.TokenReceived += (_, _) => { };

            await Until(() => log.Warnings.Count >= 4, "four hostile connections");

            // Keeps what follows the last "reopened in ", for example "0.2 s.". More than four
            // warnings may have come in between two polls, so only the first four count.
            var waits = log.Warnings.Select(line => line[(line.LastIndexOf("reopened in ", StringComparison.Ordinal) + "reopened in ".Length)..]).Take(4);
            // The wait starts at the 50 ms given above and doubles: 0.05, 0.1, 0.2, 0.4.
            Assert.Equal(["0.05 s.", "0.1 s.", "0.2 s.", "0.4 s."], waits);
        }

        [Fact]
        public async Task A_flood_of_messages_leaves_the_log_file_small_and_says_how_many_lines_it_left_out()
        {
            var folder = Path.Combine(Path.GetTempPath(), "murvellon-flood-" + Guid.NewGuid().ToString("N"));
            await using var server = await HostilePushServer.StartAsync(HostilePush.Flood);
            // Room for the 200,000 messages awaited below at up to about 335 bytes each.
            server.HostileBytes = 64 * 1024 * 1024;
            var handled = 0;
            try
            {
                // The client is disposed first and the device after it, both before the log file
                // is read.
                using (DeviceSetup.Start(new DeviceOptions { DataFolder = folder }))
                {
                    using var messaging = new ServerSentPushMessaging(null, () => server.Address, TimeSpan.FromMilliseconds(50));
                    messaging.MessageReceived += (sender, message) =>
                    {
                        // Counted atomically because the test's thread reads the number while
                        // messages are still arriving.
                        Interlocked.Increment(ref handled);
                        FireBaseNotificationController.OnMessageReceived(sender, message);
                    };

                    await Until(() => Volatile.Read(ref handled) > 200_000, "two hundred thousand messages");
                }

                var text = File.ReadAllText(Path.Combine(folder, DeviceSetup.LogFileName));
                // 65,536 characters for more than 200,000 messages is less than one character
                // each, so a line per message could not pass.
                Assert.True(text.Length < 64 * 1024, $"The log holds {text.Length} characters.");
                Assert.Contains("more times", text, StringComparison.Ordinal);
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        /// <summary>
        /// Checks the condition before the deadline, so one that already holds returns at once. An
        /// exception from the condition ends the wait.
        /// </summary>
        private static async Task Until(Func<bool> condition, string what)
        {
            var deadline = DateTime.UtcNow + Patience;
            while (!condition())
            {
                if (DateTime.UtcNow > deadline)
                {
                    throw new TimeoutException($"Waited {Patience.TotalSeconds} s for {what}.");
                }

                await Task.Delay(20);
            }
        }

        private sealed class ThreadSafeLog : IDiagnosticLog
        {
            private readonly ConcurrentQueue<string> warnings = new();

            /// <summary>
            /// A snapshot, so counting and searching are not disturbed by warnings that arrive
            /// meanwhile.
            /// </summary>
            public IReadOnlyList<string> Warnings => warnings.ToArray();

            public void Info(string message)
            {
            }

            public void Warning(string message) => warnings.Enqueue(message);

            /// <summary>
            /// Kept among the warnings under a prefix, so an unexpected error shows up in the
            /// tests' counts too.
            /// </summary>
            public void Error(string message, Exception? exception = null) => warnings.Enqueue("ERROR " + message);
        }
    }
}
