using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Murvellon.Tools;

namespace Murvellon.Core.Tests.Exercises
{
    /// <summary>A test that needs the gzip command; skipped, saying why, on a machine without it.</summary>
    public sealed class GzipFactAttribute : FactAttribute
    {
        public const string Gzip = "/usr/bin/gzip";

        public GzipFactAttribute()
        {
            if (!File.Exists(Gzip))
            {
                Skip = $"{Gzip} is missing: install the gzip package to run the checks against the gzip command.";
            }
        }
    }

    /// <summary>A table of cases that needs the gzip command.</summary>
    public sealed class GzipTheoryAttribute : TheoryAttribute
    {
        public GzipTheoryAttribute()
        {
            if (!File.Exists(GzipFactAttribute.Gzip))
            {
                Skip = $"{GzipFactAttribute.Gzip} is missing: install the gzip package to run the checks against the gzip command.";
            }
        }
    }

    public class StringCompressorTests
    {
        private const string Gzip = GzipFactAttribute.Gzip;

        [Theory]
        [InlineData("")]
        [InlineData("{\r\nMurvellon.DataModels.Code.Instructions.RepeatNTimes\r\n}\r\n")]
        [InlineData("zażółć gęślą jaźń 🐇")]
        [InlineData("\0 NUL inside")]
        public void DecompressingACompressedTextGivesItBack(string text) =>
            Assert.Equal(text, StringCompressor.DecompressString(StringCompressor.CompressString(text)));

        [Fact]
        public void ATextWhoseStreamTakesManyReadsComesBackWhole()
        {
            // Hardly compressible: one read of the gzip stream gives only a few kilobytes of it.
            var noise = new byte[300_000];
            new Random(1).NextBytes(noise);
            var text = Convert.ToBase64String(noise);

            Assert.Equal(text, StringCompressor.DecompressString(StringCompressor.CompressString(text)));
        }

        [Fact]
        public void TheFormIsALittleEndianByteCountThenOneGzipStreamInStandardBase64()
        {
            var text = "żółw+/" + new string('?', 200);
            var compressed = StringCompressor.CompressString(text);
            var bytes = Convert.FromBase64String(compressed);

            Assert.DoesNotContain('\n', compressed);
            Assert.Equal(Encoding.UTF8.GetByteCount(text), BinaryPrimitives.ReadInt32LittleEndian(bytes));
            Assert.Equal(new byte[] { 0x1F, 0x8B, 8 }, bytes[4..7]);
        }

        [Fact]
        public void TheEmptyTextHasLengthZeroAndAnEmptyGzipStream()
        {
            var bytes = Convert.FromBase64String(StringCompressor.CompressString(string.Empty));

            Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(bytes));
            Assert.Equal(new byte[] { 0x1F, 0x8B, 8 }, bytes[4..7]);
        }

        [Fact]
        public void WhiteSpaceInsideTheBase64IsSkipped()
        {
            var compressed = StringCompressor.CompressString("rabbit");
            var spaced = string.Join("\r\n\t ", compressed.Chunk(7).Select(chunk => new string(chunk)));
            Assert.Equal("rabbit", StringCompressor.DecompressString(spaced));
        }

        [GzipTheory]
        [InlineData("")]
        [InlineData("Królik skacze w prawo.\r\n")]
        public void TheGzipCommandInflatesWhatIsCompressedHere(string start)
        {
            var text = start.Length == 0 ? start : start + string.Concat(Enumerable.Range(0, 500).Select(i => $"{i} "));
            var bytes = Convert.FromBase64String(StringCompressor.CompressString(text));

            var inflated = RunGzip(["-dc"], bytes[4..]);

            Assert.Equal(Encoding.UTF8.GetBytes(text), inflated);
        }

        [GzipTheory]
        [InlineData("-1")]
        [InlineData("-9")]
        public void AStreamFromTheGzipCommandDecodesHere(string level)
        {
            var text = "Żółw rysuje kolorem " + string.Concat(Enumerable.Repeat("niebieskim ", 300));
            var utf8 = Encoding.UTF8.GetBytes(text);

            var gzipped = RunGzip([level, "-c"], utf8);
            var form = new byte[4 + gzipped.Length];
            BinaryPrimitives.WriteInt32LittleEndian(form, utf8.Length);
            gzipped.CopyTo(form, 4);

            Assert.Equal(text, StringCompressor.DecompressString(Convert.ToBase64String(form)));
        }

        [GzipFact]
        public void AGzipStreamWithAFileNameInItsHeaderDecodes()
        {
            var file = Path.Combine(Path.GetTempPath(), $"murvellon-{Guid.NewGuid():N}.txt");
            try
            {
                File.WriteAllText(file, "named stream");
                var gzipped = RunGzip(["-9", "-c", file], []);
                Assert.Equal(8, gzipped[3] & 8); // FNAME flag set
                Assert.Equal("named stream", StringCompressor.DecompressString(Form(12, gzipped)));
            }
            finally
            {
                File.Delete(file);
            }
        }

        [GzipFact]
        public void ALongerPayloadIsCutAtTheLengthAndAShorterOneIsRefused()
        {
            var gzipped = RunGzip(["-c"], Encoding.UTF8.GetBytes("abcdef"));

            Assert.Equal("abc", StringCompressor.DecompressString(Form(3, gzipped)));
            var error = Assert.Throws<InvalidDataException>(() => StringCompressor.DecompressString(Form(8, gzipped)));
            Assert.Contains("shorter than its claimed length", error.Message);
        }

        [Fact]
        public void AClaimedLengthAboveTheLimitFailsBeforeAnythingIsInflated()
        {
            var error = Assert.Throws<InvalidDataException>(() => StringCompressor.DecompressString(Form(int.MaxValue, [0x1F, 0x8B])));
            Assert.Contains("more than", error.Message);
            Assert.Equal("x", StringCompressor.DecompressString(Form(1, Convert.FromBase64String(StringCompressor.CompressString("x"))[4..])));
        }

        [Theory]
        [InlineData("not base64!")]
        [InlineData("AAA=")]
        public void TextThatIsNotTheFormFails(string text) =>
            Assert.Throws<FormatException>(() => StringCompressor.DecompressString(text));

        [Fact]
        public void ANegativeLengthOrDataThatIsNotGzipFails()
        {
            Assert.Throws<InvalidDataException>(() => StringCompressor.DecompressString(Form(-1, [0x1F, 0x8B])));
            Assert.Throws<InvalidDataException>(() => StringCompressor.DecompressString(Form(5, Encoding.ASCII.GetBytes("plain bytes"))));
            Assert.Throws<InvalidDataException>(() => StringCompressor.DecompressString(Form(0, Encoding.ASCII.GetBytes("plain bytes"))));
        }

        [Theory]
        [InlineData(0, 0)]
        [InlineData(5, 0)]
        [InlineData(5, 2)]
        [InlineData(5, 10)]
        [InlineData(23, 20)]
        [InlineData(30, 29)]
        [InlineData(30, 33)]
        public void AnEmptyOrCutOffStreamFails(int claimedLength, int keptBytes)
        {
            // The first keptBytes bytes of the 34-byte stream of the 23 bytes "hello world hello world".
            var whole = Convert.FromBase64String(StringCompressor.CompressString("hello world hello world"))[4..];
            var kept = whole[..keptBytes];

            var error = Assert.Throws<InvalidDataException>(() => StringCompressor.DecompressString(Form(claimedLength, kept)));

            Assert.Contains("cut short", error.Message);
        }

        [Fact]
        public void AWholeStreamDecodesAtEveryClaimedLengthUpToItsOwn()
        {
            var whole = Convert.FromBase64String(StringCompressor.CompressString("abc"))[4..];

            Assert.Equal(string.Empty, StringCompressor.DecompressString(Form(0, whole)));
            Assert.Equal("ab", StringCompressor.DecompressString(Form(2, whole)));
            Assert.Equal("abc", StringCompressor.DecompressString(Form(3, whole)));
            Assert.Throws<InvalidDataException>(() => StringCompressor.DecompressString(Form(4, whole)));
            Assert.Throws<InvalidDataException>(() => StringCompressor.DecompressString(Form(3_000_000, whole)));
            Assert.Equal(string.Empty, StringCompressor.DecompressString(StringCompressor.CompressString(string.Empty)));
        }

        [Fact]
        public void CompressingAnAbsentTextFails() =>
            Assert.Throws<ArgumentNullException>(() => StringCompressor.CompressString(null!));

        private static string Form(int length, byte[] gzipped)
        {
            var form = new byte[4 + gzipped.Length];
            BinaryPrimitives.WriteInt32LittleEndian(form, length);
            gzipped.CopyTo(form, 4);
            return Convert.ToBase64String(form);
        }

        private static byte[] RunGzip(string[] arguments, byte[] input)
        {
            var start = new ProcessStartInfo(Gzip) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            using var process = Process.Start(start)!;
            var output = new MemoryStream();
            var copy = process.StandardOutput.BaseStream.CopyToAsync(output);
            process.StandardInput.BaseStream.Write(input);
            process.StandardInput.Close();
            copy.Wait();
            process.WaitForExit();
            Assert.Equal(0, process.ExitCode);
            return output.ToArray();
        }
    }
}
