/*
 * Checks how RateLimitedLog thins out repeated lines before they reach the log it wraps. A
 * RecordingLog stands behind it and keeps what came through, while HandClock replaces real time,
 * so that a window passes when the test says so. Withheld lines are counted and reported later,
 * either when the line comes again after the window or when the log is disposed.
 */
namespace Murvellon.Platform.Tests
{
    public class RateLimitedLogTests
    {
        [Fact]
        public void A_line_repeated_within_a_minute_is_written_three_times_and_then_counted()
        {
            var clock = new HandClock();
            var lines = new RecordingLog();
            var log = new RateLimitedLog(lines, clock);

            // 1,000 rounds of 10 ms make ten seconds, well inside one window.
            for (var i = 0; i < 1000; i++)
            {
                log.Warning("The push stream failed.");
                log.Info($"Received message {i % 2}");
                clock.Advance(TimeSpan.FromMilliseconds(10));
            }

            Assert.Equal(3, lines.Warnings.Count);
            // The remainder makes two different texts, each with its own count: 2 × 3 = 6.
            Assert.Equal(6, lines.Infos.Count);

            clock.Advance(RateLimitedLog.Window);
            log.Warning("The push stream failed.");

            // Of 1,000 warnings 3 were written, which leaves 997. The count comes out before the
            // new line, which is therefore last.
            Assert.Contains("The line \"The push stream failed.\" came 997 more times within a minute; they were left out of the log.", lines.Warnings);
            Assert.Equal("The push stream failed.", lines.Warnings[^1]);
        }

        [Fact]
        public void Errors_differ_by_their_exception_and_closing_writes_the_counts_still_open()
        {
            var lines = new RecordingLog();
            var log = new RateLimitedLog(lines, new HandClock());

            for (var i = 0; i < 5; i++)
            {
                log.Error("A handler failed.", new InvalidOperationException("one"));
                log.Error("A handler failed.", new InvalidOperationException("two"));
            }

            log.Dispose();

            // Each exception comes five times: three lines written and two withheld, then one
            // count on closing. That makes 2 × (3 + 1) = 8. The clock stands still, so the counts
            // can come from Dispose alone.
            Assert.Equal(8, lines.Errors.Count);
            Assert.Equal(2, lines.Errors.Count(line => line.Contains("came 2 more times", StringComparison.Ordinal)));
        }

        private sealed class HandClock : TimeProvider
        {
            private DateTimeOffset now = new(2027, 1, 3, 12, 0, 0, TimeSpan.Zero);

            public override DateTimeOffset GetUtcNow() => now;

            public void Advance(TimeSpan by) => now += by;
        }
    }
}
