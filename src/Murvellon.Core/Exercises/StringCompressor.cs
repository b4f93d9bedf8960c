using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Murvellon.Tools
{
    /// <summary>
    /// The compressed string form of exercise documents: standard Base64 of a 4-byte
    /// little-endian count of UTF-8 bytes followed by one gzip stream of those bytes.
    /// Decoding cuts a longer payload at the count and refuses a shorter one.
    /// </summary>
    public static class StringCompressor
    {
        /// <summary>
        /// The largest decoded length accepted. No exercise comes near it; without a bound the
        /// length prefix alone could make the reader reserve gigabytes.
        /// </summary>
        public const int MaxDecodedLength = 16 * 1024 * 1024;

        /// <summary>
        /// The gzip stream of no bytes: header (deflate, no flags, no time, Unix), one empty final
        /// block, CRC-32 0 and size 0; the same bytes the gzip command writes for empty input.
        /// </summary>
        private static ReadOnlySpan<byte> EmptyGzipStream =>
            [0x1F, 0x8B, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x03, 0x03, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00];

        /// <summary>
        /// The compressed string form of <paramref name="text"/>: its UTF-8 byte count as a 4-byte little-endian
        /// integer, then the bytes as one gzip stream, all as standard Base64 without line breaks.
        /// </summary>
        public static string CompressString(string text)
        {
            ArgumentNullException.ThrowIfNull(text);
            var bytes = Encoding.UTF8.GetBytes(text);
            using var buffer = new MemoryStream();
            Span<byte> prefix = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(prefix, bytes.Length);
            buffer.Write(prefix);
            if (bytes.Length == 0)
            {
                // The library's gzip writer writes nothing at all for no input, not an empty stream.
                buffer.Write(EmptyGzipStream);
            }
            else
            {
                using var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true);
                gzip.Write(bytes, 0, bytes.Length);
            }

            return Convert.ToBase64String(buffer.GetBuffer(), 0, (int)buffer.Length);
        }

        /// <summary>
        /// The text held in a compressed string form; blanks and line breaks in the Base64 are skipped, and a payload
        /// longer than its length prefix is cut at it.
        /// </summary>
        /// <exception cref="FormatException">The text is not Base64, or holds fewer than the 4 bytes of the
        /// length.</exception>
        /// <exception cref="InvalidDataException">The length is negative or over <see cref="MaxDecodedLength"/>, or the
        /// gzip stream is cut short, damaged or holds fewer bytes than the length says.</exception>
        public static string DecompressString(string compressedText)
        {
            ArgumentNullException.ThrowIfNull(compressedText);
            // Convert.FromBase64String skips blanks, tabs, CR and LF, as the form allows.
            var data = Convert.FromBase64String(compressedText);
            if (data.Length < 4)
            {
                throw new FormatException(
                    $"Compressed text too short: {data.Length} bytes decoded, at least 4 needed for the length.");
            }

            var length = BinaryPrimitives.ReadInt32LittleEndian(data);
            if (length < 0)
            {
                throw new InvalidDataException($"Compressed text claims a negative length ({length}).");
            }

            if (length > MaxDecodedLength)
            {
                throw new InvalidDataException(
                    $"Compressed text claims {length} bytes, more than the {MaxDecodedLength} bytes allowed.");
            }

            var output = new byte[length];
            using (var gzip = new GZipStream(new MemoryStream(data, 4, data.Length - 4), CompressionMode.Decompress))
            {
                // One Read of a gzip stream may return only part of what was asked: read until the
                // claimed length is filled or the stream ends. A longer payload is cut at the length.
                var filled = 0;
                while (filled < length)
                {
                    var read = gzip.Read(output, filled, length - filled);
                    if (read == 0)
                    {
                        break;
                    }

                    filled += read;
                }

                // The stream ended before the claimed length (or the length is 0 and nothing follows):
                // it must then be a whole gzip stream. The inflater checks the trailer of a stream
                // that is there in full, but an empty or cut-off stream just ends without a word.
                if (filled < length || (length == 0 && gzip.Read(new byte[1], 0, 1) == 0))
                {
                    CheckEndsWithTrailer(data, filled);
                }

                // A whole stream that holds fewer bytes than its prefix claims is damaged too: no writer
                // pads, and filling the rest with NUL characters would only move the error into whatever
                // reads the text next (the program reader would blame the program).
                if (filled < length)
                {
                    throw new InvalidDataException(
                        $"Compressed text is shorter than its claimed length: it holds {filled} bytes, its length prefix claims {length}.");
                }
            }

            return Encoding.UTF8.GetString(output);
        }

        /// <summary>
        /// A gzip stream is at least a 10-byte header and an 8-byte trailer, whose last four bytes
        /// hold the size of the inflated data. Data cut short anywhere ends in bytes that do not give
        /// that size. (A stream of several members would be checked by its last member's size.)
        /// </summary>
        private static void CheckEndsWithTrailer(byte[] data, int inflated)
        {
            const int smallestStream = 10 + 8;
            var stream = data.Length - 4;
            if (stream < smallestStream || BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(data.Length - 4)) != (uint)inflated)
            {
                throw new InvalidDataException(
                    $"Compressed text holds no whole gzip stream: its {stream} bytes are empty or cut short.");
            }
        }
    }
}
