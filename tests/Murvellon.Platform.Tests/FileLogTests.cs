/*
 * Runs FileLog against real files: a test opens a log in its own temporary folder, writes through
 * it, disposes it and then reads the text back from disk. Reopening the same path stands for the
 * next run of the game, which is when appending and setting aside are decided. The limits on
 * length and disk space are reached by writing more than fits, and the Full and Stopped flags tell
 * whether the log noticed.
 */
namespace Murvellon.Platform.Tests
{
    public class FileLogTests
    {
        [Fact]
        public void Lines_are_appended_across_runs_with_their_level()
        {
            using var folder = new TempFolder();
            var file = folder.File("murvellon.log");

            using (var log = new FileLog(file))
            {
                log.Info("first run");
            }

            using (var log = new FileLog(file))
            {
                log.Error("second run", new InvalidOperationException("boom"));
            }

            var text = File.ReadAllText(file);
            Assert.Contains("INFO first run", text);
            Assert.Contains("ERROR second run", text);
            Assert.Contains("InvalidOperationException: boom", text);
        }

        [Fact]
        public void A_long_log_is_set_aside_when_the_next_run_starts()
        {
            using var folder = new TempFolder();
            var file = folder.File("murvellon.log");
            // Each 'x' takes one byte, so the file is a single byte over the rotation limit before
            // the log opens it.
            File.WriteAllText(file, new string('x', (int)FileLog.RotateAtBytes + 1));

            using (var log = new FileLog(file))
            {
                log.Warning("fresh");
            }

            Assert.True(new FileInfo(file + ".1").Length > FileLog.RotateAtBytes);
            Assert.DoesNotContain("xxx", File.ReadAllText(file));
        }

        [Fact]
        public void A_run_that_passes_the_limit_says_so_once_and_writes_no_more()
        {
            using var folder = new TempFolder();
            var file = folder.File("murvellon.log");

            using (var log = new FileLog(file, maxBytesPerRun: 64 * 1024))
            {
                // A line has at least 33 characters, so 10,000 of them come to over 330,000, about
                // five times the 65,536 allowed.
                for (var i = 0; i < 10_000; i++)
                {
                    log.Info($"line {i} of a run with a lot to say");
                }

                Assert.True(log.Full);
            }

            var text = File.ReadAllText(file);
            // The upper bound leaves 1,024 characters above the limit for the closing notice; the
            // lower one shows that the log did not give up early.
            Assert.InRange(text.Length, 60 * 1024, 65 * 1024);
            Assert.Single(text.Split('\n'), line => line.Contains("has reached its limit of 64 KB for this run", StringComparison.Ordinal));
            Assert.EndsWith("until the game starts again." + Environment.NewLine, text, StringComparison.Ordinal);
        }

        [Fact]
        public void On_a_full_disk_the_log_stops_quietly_and_closing_never_throws()
        {
            using var folder = new TempFolder();
            using var mount = FaultMount.TryStart(Path.Combine(folder.Path, "mnt"), 256);
            if (mount == null)
            {
                return; // This machine does not let the tests mount a small file system.
            }

            var log = new FileLog(Path.Combine(mount!.Path, "murvellon.log"));
            log.Info("before");
            mount.Fill();

            for (var i = 0; i < 100; i++)
            {
                // After Fill no byte is free, so these lines cannot reach the disk. An exception
                // from Error would fail the test here.
                log.Error("a line with nowhere to go " + new string('x', 4000));
            }

            log.Dispose();
            Assert.True(log.Stopped);
            // Writing to a disposed log must not throw either; the test passes by getting past
            // this call.
            log.Info("after closing");
        }
    }
}
