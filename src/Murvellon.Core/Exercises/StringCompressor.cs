using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Murvellon.Tools
{
    /// <summary>
    /// The compressed string form of exercise documents: standard Base64 of a 4-byte
    /// little-endian count of UTF-8 bytes followed by one gzip stream of those bytes.
    /// </summary>
    public static class StringCompressor
    {
        /// <summary>
        /// The largest decoded length accepted. No exercise comes near it; without a bound the
        /// length prefix alone could make the reader reserve gigabytes.
        /// </summary>
        public const int MaxDecodedLength = 16 * 1024 * 1024;

        public static string CompressString(string text)
        {
            ArgumentNullException.ThrowIfNull(text);
            var bytes = Encoding.UTF8.GetBytes(text);
            using var buffer = new MemoryStream();
            Span<byte> prefix = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(prefix, bytes.Length);
            buffer.Write(prefix);
            using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            {
                gzip.Write(bytes, 0, bytes.Length);
            }

            return Convert.ToBase64String(buffer.GetBuffer(), 0, (int)buffer.Length);
        }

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

                if (filled == length && length == 0)
                {
                    // Still check that the stream itself is a gzip stream.
                    _ = gzip.Read(new byte[1], 0, 1);
                }
            }

            return Encoding.UTF8.GetString(output);
        }
    }
}
