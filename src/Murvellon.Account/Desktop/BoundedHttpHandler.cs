using System.Net;

namespace Murvellon.Account.Desktop
{
    /// <summary>
    /// Reads every answer's body into memory up to a limit before anyone sees it: a longer body (announced or not)
    /// fails the request as a transport failure (<see cref="HttpRequestException"/>), so a provider or back end that
    /// sends without end cannot fill the memory. It also remembers the first transport failure it saw (no connection,
    /// a timeout, a body over the limit), which tells a sign-in that the provider could not be reached even where a
    /// library turns the exception into an error text. The inner handler is not disposed with it.
    /// </summary>
    public sealed class BoundedHttpHandler : HttpMessageHandler
    {
        private readonly HttpMessageInvoker inner;
        /// <summary>The longest body read: discovery documents, keys, tokens and user information are a few KB.</summary>
        public const int DefaultMaxBodyBytes = 512 * 1024;

        private readonly int maxBodyBytes;
        private Exception? failure;

        /// <summary>Wraps <paramref name="inner"/>; bodies longer than <paramref name="maxBodyBytes"/> are refused.</summary>
        public BoundedHttpHandler(HttpMessageHandler inner, int maxBodyBytes = DefaultMaxBodyBytes)
        {
            this.inner = new HttpMessageInvoker(inner, disposeHandler: false);
            this.maxBodyBytes = maxBodyBytes;
        }

        /// <summary>The first transport failure of a request through this handler, or null.</summary>
        public Exception? Failure => Volatile.Read(ref failure);

        /// <inheritdoc/>
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            HttpResponseMessage? response = null;
            try
            {
                response = await inner.SendAsync(request, cancellationToken).ConfigureAwait(false);
                if (response.Content.Headers.ContentLength > maxBodyBytes)
                {
                    throw TooLong(request);
                }

                var body = await ReadBounded(response.Content, request, cancellationToken).ConfigureAwait(false);
                var content = new ByteArrayContent(body);
                foreach (var header in response.Content.Headers)
                {
                    if (!string.Equals(header.Key, "Content-Length", StringComparison.OrdinalIgnoreCase))
                    {
                        content.Headers.TryAddWithoutValidation(header.Key, header.Value);
                    }
                }

                response.Content.Dispose();
                response.Content = content;
                return response;
            }
            catch (Exception exception) when (exception is HttpRequestException or IOException or TaskCanceledException or TimeoutException)
            {
                response?.Dispose();
                Interlocked.CompareExchange(ref failure, exception, null);
                throw;
            }
        }

        private async Task<byte[]> ReadBounded(HttpContent content, HttpRequestMessage request, CancellationToken cancellationToken)
        {
            await using var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
            using var memory = new MemoryStream();
            var buffer = new byte[16 * 1024];
            while (true)
            {
                var read = await stream.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
                if (read == 0)
                {
                    return memory.ToArray();
                }

                if (memory.Length + read > maxBodyBytes)
                {
                    throw TooLong(request);
                }

                memory.Write(buffer, 0, read);
            }
        }

        private HttpRequestException TooLong(HttpRequestMessage request) =>
            new($"The answer from {request.RequestUri?.GetLeftPart(UriPartial.Path)} is longer than {maxBodyBytes / 1024} KB and was not read.", null, HttpStatusCode.InsufficientStorage);
    }

    /// <summary>Reading small files of the data folder (settings, the kept sign-in) with a bound on their size.</summary>
    internal static class BoundedFile
    {
        /// <summary>The file's text, or an <see cref="IOException"/> when it is longer than <paramref name="maxBytes"/>.</summary>
        public static string ReadAllText(string path, int maxBytes)
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.CanSeek && stream.Length > maxBytes)
            {
                throw new IOException($"{path} is {stream.Length / 1024} KB long; at most {maxBytes / 1024} KB is read.");
            }

            // The length can change after the check (or be unknown): never read more than the bound.
            var buffer = new byte[maxBytes + 1];
            var total = 0;
            int read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += read;
            }

            if (total > maxBytes)
            {
                throw new IOException($"{path} is longer than {maxBytes / 1024} KB; at most that is read.");
            }

            return System.Text.Encoding.UTF8.GetString(buffer, 0, total).TrimStart('\uFEFF');
        }
    }
}
