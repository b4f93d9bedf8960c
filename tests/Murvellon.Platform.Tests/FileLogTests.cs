namespace Murvellon.Platform.Tests
{
    public class FileLogTests
    {
        [Fact]
        public void LinesAreAppendedAcrossRunsWithTheirLevel()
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
        public void ALongLogIsSetAsideWhenTheNextRunStarts()
        {
            using var folder = new TempFolder();
            var file = folder.File("murvellon.log");
            File.WriteAllText(file, new string('x', (int)FileLog.RotateAtBytes + 1));

            using (var log = new FileLog(file))
            {
                log.Warning("fresh");
            }

            Assert.True(new FileInfo(file + ".1").Length > FileLog.RotateAtBytes);
            Assert.DoesNotContain("xxx", File.ReadAllText(file));
        }
    }
}
