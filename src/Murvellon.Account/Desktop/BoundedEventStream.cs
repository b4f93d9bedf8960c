namespace Murvellon.Account.Desktop
{
    /// <summary>
    /// A read-only view of a server-sent event stream that refuses a line longer than <see cref="MaxLineBytes"/> or an
    /// event (the lines up to the next blank line) longer than <see cref="MaxEventBytes"/>, by failing the read that
    /// would pass the limit with <see cref="EventStreamTooLargeException"/>. The event parser reading through it thus
    /// never holds more than a line and an event of these sizes, whatever the server sends.
    /// </summary>
    /// <remarks>
    /// Lines end at LF, CR or CR LF, as in the event stream format. The bytes of a read are counted before the read
    /// returns them, so a read that would pass a limit hands nothing over.
    /// </remarks>
    internal sealed class BoundedEventStream : Stream
    {
        private readonly Stream inner;
        private long lineBytes;
        private long eventBytes;
        private bool lastWasReturn;

        public BoundedEventStream(Stream inner, int maxLineBytes, int maxEventBytes)
        {
            ArgumentNullException.ThrowIfNull(inner);
            this.inner = inner;
            MaxLineBytes = maxLineBytes;
            MaxEventBytes = maxEventBytes;
        }

        /// <summary>The longest line accepted, in bytes, without its line end.</summary>
        public int MaxLineBytes { get; }

        /// <summary>The longest event accepted, in bytes, its line ends included.</summary>
        public int MaxEventBytes { get; }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var read = inner.Read(buffer);
            Count(buffer[..read]);
            return read;
        }

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            var read = await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
            Count(buffer.Span[..read]);
            return read;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }

            base.Dispose(disposing);
        }

        private void Count(ReadOnlySpan<byte> bytes)
        {
            while (bytes.Length > 0)
            {
                var end = bytes.IndexOfAny((byte)'\n', (byte)'\r');
                var text = end < 0 ? bytes.Length : end;
                if (text > 0)
                {
                    lineBytes += text;
                    eventBytes += text;
                    lastWasReturn = false;
                    if (lineBytes > MaxLineBytes)
                    {
                        throw new EventStreamTooLargeException($"a line of the push stream is longer than {MaxLineBytes / 1024} KB");
                    }

                    if (eventBytes > MaxEventBytes)
                    {
                        throw new EventStreamTooLargeException($"an event of the push stream is longer than {MaxEventBytes / 1024} KB");
                    }
                }

                if (end < 0)
                {
                    return;
                }

                var isReturn = bytes[end] == (byte)'\r';
                if (!(bytes[end] == (byte)'\n' && lastWasReturn))
                {
                    // An empty line ends the event; any other line end only the line.
                    eventBytes = lineBytes == 0 ? 0 : eventBytes + 1;
                    lineBytes = 0;
                }

                lastWasReturn = isReturn;
                bytes = bytes[(end + 1)..];
            }
        }
    }

    /// <summary>A push stream sent a line or an event beyond the limits of <see cref="BoundedEventStream"/>.</summary>
    internal sealed class EventStreamTooLargeException(string message) : IOException(message);
}
