/*
 * Checks the packed text form of StringCompressor: four bytes of little-endian length, counted in
 * UTF-8 bytes, then a gzip stream, all in base 64. Some tests only go there and back, while others
 * exchange streams with the gzip command to prove that the format is the common one. Form builds
 * packed texts with any claimed length, which lets the failure tests set the length and the stream
 * against each other. The two attributes skip the tests that depend on the command where it is not
 * installed.
 */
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
            // xUnit skips a test whose Skip text is set, so leaving it null lets the test run.
            if (!File.Exists(Gzip))
            {
                Skip = $"{Gzip} is missing: install the gzip package to run the checks against the gzip command.";
            }
        }
    }

    /// <summary>A table of cases that needs the gzip command.</summary>
    public sealed class GzipTheoryAttribute : TheoryAttribute
    {
        /// <summary>
        /// Repeats the check of the fact attribute because xUnit needs an attribute derived from
        /// TheoryAttribute to run a table of cases.
        /// </summary>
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
        public void Decompressing_a_compressed_text_gives_it_back(string text) =>
            Assert.Equal(text, StringCompressor.DecompressString(StringCompressor.CompressString(text)));

        [Fact]
        public void A_text_whose_stream_takes_many_reads_comes_back_whole()
        {
            // Hardly compressible: one read of the gzip stream gives only a few kilobytes of it.
            var noise = new byte[300_000];
            // The fixed seed gives the same bytes on each run. In base 64 they become 400,000
            // characters, so a decoder that stops after one read would return a cut text.
            new Random(1).NextBytes(noise);
            var text = Convert.ToBase64String(noise);

            Assert.Equal(text, StringCompressor.DecompressString(StringCompressor.CompressString(text)));
        }

        [Fact]
        public void The_form_is_a_little_endian_byte_count_then_one_gzip_stream_in_standard_base_64()
        {
            // Three of the letters take two bytes in UTF-8, so the text has 206 characters but 209
            // bytes; a count of characters would fail the length check below.
            var text = "żółw+/" + new string('?', 200);
            var compressed = StringCompressor.CompressString(text);
            var bytes = Convert.FromBase64String(compressed);

            Assert.DoesNotContain('\n', compressed);
            Assert.Equal(Encoding.UTF8.GetByteCount(text), BinaryPrimitives.ReadInt32LittleEndian(bytes));
            // The first two bytes mark a gzip stream and the 8 names the deflate method.
            Assert.Equal(new byte[] { 0x1F, 0x8B, 8 }, bytes[4..7]);
        }

        [Fact]
        public void The_empty_text_has_length_zero_and_an_empty_gzip_stream()
        {
            var bytes = Convert.FromBase64String(StringCompressor.CompressString(string.Empty));

            Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(bytes));
            // Even without content a gzip header is written, so an empty text is never just the
            // four length bytes.
            Assert.Equal(new byte[] { 0x1F, 0x8B, 8 }, bytes[4..7]);
        }

        [Fact]
        public void White_space_inside_the_base_64_is_skipped()
        {
            var compressed = StringCompressor.CompressString("rabbit");
            // Pieces of seven characters also split the base 64 groups of four, so white space
            // turns up inside a group as well as between groups.
            var spaced = string.Join("\r\n\t ", compressed.Chunk(7).Select(chunk => new string(chunk)));
            Assert.Equal("rabbit", StringCompressor.DecompressString(spaced));
        }

        [GzipTheory]
        [InlineData("")]
        [InlineData("Królik skacze w prawo.\r\n")]
        public void The_gzip_command_inflates_what_is_compressed_here(string start)
        {
            var text = start.Length == 0 ? start : start + string.Concat(Enumerable.Range(0, 500).Select(i => $"{i} "));
            var bytes = Convert.FromBase64String(StringCompressor.CompressString(text));

            // The command knows nothing of the four length bytes, so only the stream after them is
            // passed on.
            var inflated = RunGzip(["-dc"], bytes[4..]);

            Assert.Equal(Encoding.UTF8.GetBytes(text), inflated);
        }

        [GzipTheory]
        [InlineData("-1")]
        [InlineData("-9")]
        public void A_stream_from_the_gzip_command_decodes_here(string level)
        {
            var text = "Żółw rysuje kolorem " + string.Concat(Enumerable.Repeat("niebieskim ", 300));
            // The length field counts these bytes, not the characters of the text, which has
            // letters of two bytes each.
            var utf8 = Encoding.UTF8.GetBytes(text);

            var gzipped = RunGzip([level, "-c"], utf8);
            var form = new byte[4 + gzipped.Length];
            BinaryPrimitives.WriteInt32LittleEndian(form, utf8.Length);
            gzipped.CopyTo(form, 4);

            Assert.Equal(text, StringCompressor.DecompressString(Convert.ToBase64String(form)));
        }

        [GzipFact]
        public void A_gzip_stream_with_a_file_name_in_its_header_decodes()
        {
            var file = Path.Combine(Path.GetTempPath(), $"murvellon-{Guid.NewGuid():N}.txt");
            try
            {
                File.WriteAllText(file, "named stream");
                // Given a file instead of standard input, gzip stores the file name in the header,
                // which moves the start of the compressed data. The decoder must skip the name.
                var gzipped = RunGzip(["-9", "-c", file], []);
                Assert.Equal(8, gzipped[3] & 8); // FNAME flag set
                // "named stream" is 12 bytes long.
                Assert.Equal("named stream", StringCompressor.DecompressString(Form(12, gzipped)));
            }
            finally
            {
                File.Delete(file);
            }
        }

        [GzipFact]
        public void A_longer_payload_is_cut_at_the_length_and_a_shorter_one_is_refused()
        {
            var gzipped = RunGzip(["-c"], Encoding.UTF8.GetBytes("abcdef"));

            // The stream holds six bytes. A claim of 3 gives just the first three, while a claim
            // of 8 cannot be met and is refused instead of returning a short text.
            Assert.Equal("abc", StringCompressor.DecompressString(Form(3, gzipped)));
            var error = Assert.Throws<InvalidDataException>(() => StringCompressor.DecompressString(Form(8, gzipped)));
            Assert.Contains("shorter than its claimed length", error.Message);
        }

        [Fact]
        public void A_claimed_length_above_the_limit_fails_before_anything_is_inflated()
        {
            // Two bytes are no complete stream, so an attempt to inflate them would report a cut
            // stream. The message about the limit shows that the length is checked first.
            var error = Assert.Throws<InvalidDataException>(() => StringCompressor.DecompressString(Form(int.MaxValue, [0x1F, 0x8B])));
            Assert.Contains("more than", error.Message);
            Assert.Equal("x", StringCompressor.DecompressString(Form(1, Convert.FromBase64String(StringCompressor.CompressString("x"))[4..])));
        }

        /// <summary>
        /// The first text is not base 64 at all. The second is valid but holds only two bytes, too
        /// few for the four-byte length.
        /// </summary>
        [Theory]
        [InlineData("not base64!")]
        [InlineData("AAA=")]
        public void Text_that_is_not_the_form_fails(string text) =>
            Assert.Throws<FormatException>(() => StringCompressor.DecompressString(text));

        [Fact]
        public void A_negative_length_or_data_that_is_not_gzip_fails()
        {
            Assert.Throws<InvalidDataException>(() => StringCompressor.DecompressString(Form(-1, [0x1F, 0x8B])));
            Assert.Throws<InvalidDataException>(() => StringCompressor.DecompressString(Form(5, Encoding.ASCII.GetBytes("plain bytes"))));
            // A claimed length of zero does not skip the check of the stream.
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
        public void An_empty_or_cut_off_stream_fails(int claimedLength, int keptBytes)
        {
            // The first keptBytes bytes of the 34-byte stream of the 23 bytes "hello world hello world".
            var whole = Convert.FromBase64String(StringCompressor.CompressString("hello world hello world"))[4..];
            // The kept parts end after nothing, inside the magic bytes and method, right after the
            // 10-byte header, inside the compressed data, and inside the 8-byte trailer. With 33
            // bytes all the content is there and only the last trailer byte is missing, yet the
            // stream must still be refused.
            var kept = whole[..keptBytes];

            // Claims of 0, 5, 23 and 30 against 23 real bytes show that the cut is reported
            // whether the claim is too low, exact or too high.
            var error = Assert.Throws<InvalidDataException>(() => StringCompressor.DecompressString(Form(claimedLength, kept)));

            Assert.Contains("cut short", error.Message);
        }

        [Fact]
        public void A_whole_stream_decodes_at_every_claimed_length_up_to_its_own()
        {
            // Drops the length bytes so that the same intact stream can be given other claims: 0
            // to 3 give that many letters, and 4 is already one byte too many.
            var whole = Convert.FromBase64String(StringCompressor.CompressString("abc"))[4..];

            Assert.Equal(string.Empty, StringCompressor.DecompressString(Form(0, whole)));
            Assert.Equal("ab", StringCompressor.DecompressString(Form(2, whole)));
            Assert.Equal("abc", StringCompressor.DecompressString(Form(3, whole)));
            Assert.Throws<InvalidDataException>(() => StringCompressor.DecompressString(Form(4, whole)));
            Assert.Throws<InvalidDataException>(() => StringCompressor.DecompressString(Form(3_000_000, whole)));
            Assert.Equal(string.Empty, StringCompressor.DecompressString(StringCompressor.CompressString(string.Empty)));
        }

        [Fact]
        public void Compressing_an_absent_text_fails() =>
            Assert.Throws<ArgumentNullException>(() => StringCompressor.CompressString(null!));

        /// <summary>
        /// Does not compare the length with the stream, so callers can pass a negative, too small
        /// or too large one.
        /// </summary>
        private static string Form(int length, byte[] gzipped)
        {
            var form = new byte[4 + gzipped.Length];
            BinaryPrimitives.WriteInt32LittleEndian(form, length);
            gzipped.CopyTo(form, 4);
            return Convert.ToBase64String(form);
        }

        /// <summary>
        /// Feeds the input to gzip and returns all it writes to standard output. A non-zero exit
        /// code fails the calling test.
        /// </summary>
        private static byte[] RunGzip(string[] arguments, byte[] input)
        {
            // Redirecting the streams requires UseShellExecute to be false.
            var start = new ProcessStartInfo(Gzip) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            using var process = Process.Start(start)!;
            var output = new MemoryStream();
            // Reading starts before the input is written. Otherwise gzip could block on a full
            // output pipe while this side blocks on a full input pipe, and neither would go on.
            var copy = process.StandardOutput.BaseStream.CopyToAsync(output);
            process.StandardInput.BaseStream.Write(input);
            // Closing the input tells gzip that the data has ended; without it the command would
            // keep waiting and the copy would not finish.
            process.StandardInput.Close();
            // The copy ends when gzip closes its output, so the buffer is complete before it is
            // turned into an array.
            copy.Wait();
            process.WaitForExit();
            Assert.Equal(0, process.ExitCode);
            return output.ToArray();
        }
    }
}
