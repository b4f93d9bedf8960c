using System.Text;

namespace Murvellon.Platform
{
    /// <summary>
    /// Reads a text file of at most a given number of characters, without ever holding more: a file whose length alone
    /// shows it is too long is refused before a byte is read, and the others are read piece by piece and refused as
    /// soon as they pass the limit. A text from outside (a document, a table) thus costs at most its limit in memory,
    /// whatever the file holds.
    /// </summary>
    public static class BoundedText
    {
        private const int Piece = 64 * 1024;

        /// <summary>The file's text decoded as UTF-8 (a byte order mark is dropped), when it has at most <paramref name="maxCharacters"/> characters.</summary>
        /// <exception cref="TextTooLongException">The file holds more characters than that.</exception>
        /// <exception cref="IOException">The file cannot be read.</exception>
        public static string ReadFile(string path, long maxCharacters)
        {
            ArgumentNullException.ThrowIfNull(path);
            ArgumentOutOfRangeException.ThrowIfNegative(maxCharacters);
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: Piece);

            // UTF-8 needs at most three bytes for each character of the text (a pair of surrogates takes four), and a
            // byte order mark three more: a longer file cannot fit.
            if (stream.CanSeek && stream.Length > (maxCharacters * 3) + 3)
            {
                throw TooLong(path, maxCharacters, $"{stream.Length} bytes");
            }

            using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: false);
            var text = new StringBuilder((int)Math.Min(maxCharacters, stream.CanSeek ? stream.Length : Piece));
            var buffer = new char[Piece];
            int read;
            var byteOrderMark = 0;
            while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (text.Length == 0 && buffer[0] == '\uFEFF')
                {
                    byteOrderMark = 1;
                }

                if (text.Length + (long)read > maxCharacters + byteOrderMark)
                {
                    throw TooLong(path, maxCharacters, "more characters");
                }

                text.Append(buffer, 0, read);
            }

            if (text.Length > 0 && text[0] == '\uFEFF')
            {
                text.Remove(0, 1);
            }

            return text.ToString();
        }

        private static TextTooLongException TooLong(string path, long maxCharacters, string found) =>
            new($"{path} is too long to read: it may hold {maxCharacters} characters, and holds {found}.");
    }

    /// <summary>A text file holds more than the reader accepts; nothing of it was kept.</summary>
    public sealed class TextTooLongException(string message) : IOException(message);
}
