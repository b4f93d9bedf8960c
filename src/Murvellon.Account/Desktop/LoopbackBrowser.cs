using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Web;
using Duende.IdentityModel.OidcClient.Browser;
using Murvellon.Account.SignIn;
using Murvellon.Platform;

namespace Murvellon.Account.Desktop
{
    /// <summary>
    /// Hands an authorize address to the system browser (or, in tests, to a scripted client). The address is the
    /// provider's, built by the sign-in; nothing else is opened through it.
    /// </summary>
    public interface IAuthorizationOpener
    {
        /// <summary>Opens the address; false when it could not be opened.</summary>
        bool Open(Uri authorizeAddress);
    }

    /// <summary>
    /// The browser step of a native sign-in with a loopback redirect: a listener on 127.0.0.1 at a port the system
    /// picks, the authorize address opened through an <see cref="IAuthorizationOpener"/>, and the provider's answer
    /// taken from the first request to the redirect address that carries this sign-in's own state. Any other request
    /// (another state, none, another path: another program on this computer, or a stale browser tab) gets an error
    /// page and the listener goes on waiting. Waiting ends at the timeout or on cancellation (a
    /// <see cref="BrowserResultType.Timeout"/> or <see cref="BrowserResultType.UserCancel"/> result), and the port is
    /// always freed.
    /// </summary>
    public sealed class LoopbackBrowser : IBrowser, IDisposable
    {
        private const int Attempts = 5;

        private readonly HttpListener listener;
        private readonly IAuthorizationOpener opener;
        private readonly TimeSpan timeout;
        private int refused;

        private LoopbackBrowser(HttpListener listener, int port, IAuthorizationOpener opener, TimeSpan timeout)
        {
            this.listener = listener;
            this.opener = opener;
            this.timeout = timeout;
            RedirectUri = $"http://127.0.0.1:{port}/";
        }

        /// <summary>The redirect address to register with the request: http://127.0.0.1:PORT/.</summary>
        public string RedirectUri { get; }

        /// <summary>
        /// The authorize endpoint the start address must begin with (the provider's, from its discovery document);
        /// null to take any start address.
        /// </summary>
        public string? AuthorizeEndpoint { get; set; }

        /// <summary>Why the browser step failed on this side (the browser did not open, the listener broke); null otherwise.</summary>
        public SignInStatus? Failure { get; private set; }

        /// <summary>How many requests reached the listener that were not this sign-in's answer.</summary>
        public int RefusedRequests => Volatile.Read(ref refused);

        /// <summary>Starts listening on a free loopback port.</summary>
        public static LoopbackBrowser Start(IAuthorizationOpener opener, TimeSpan timeout)
        {
            for (var attempt = 1; ; attempt++)
            {
                // The system picks a free port; between its release and the listener's start another program could take it.
                var probe = new TcpListener(IPAddress.Loopback, 0);
                probe.Start();
                var port = ((IPEndPoint)probe.LocalEndpoint).Port;
                probe.Stop();
                var listener = new HttpListener();
                listener.Prefixes.Add($"http://127.0.0.1:{port}/");
                try
                {
                    listener.Start();
                    return new LoopbackBrowser(listener, port, opener, timeout);
                }
                catch (HttpListenerException) when (attempt < Attempts)
                {
                    listener.Close();
                }
            }
        }

        /// <summary>Opens the start address and waits for the redirect; the result's response is the redirect's address.</summary>
        public async Task<BrowserResult> InvokeAsync(BrowserOptions options, CancellationToken cancellationToken = default)
        {
            if (!Uri.TryCreate(options.StartUrl, UriKind.Absolute, out var start)
                || (AuthorizeEndpoint != null && !IsAt(options.StartUrl, AuthorizeEndpoint))
                || HttpUtility.ParseQueryString(start.Query).GetValues("state") is not [{ Length: > 0 } state])
            {
                Failure = SignInStatus.InternalError;
                return new BrowserResult { ResultType = BrowserResultType.UnknownError, Error = "The authorize address is not the provider's, or carries no state." };
            }

            if (!opener.Open(start))
            {
                Failure = SignInStatus.BrowserUnavailable;
                return new BrowserResult { ResultType = BrowserResultType.UnknownError, Error = "The system browser could not be opened." };
            }

            using var waiting = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            waiting.CancelAfter(timeout);
            try
            {
                while (true)
                {
                    var context = await listener.GetContextAsync().WaitAsync(waiting.Token).ConfigureAwait(false);
                    var query = context.Request.Url?.Query ?? string.Empty;
                    var isAnswer = IsAnswer(context.Request, query, state);
                    if (!isAnswer)
                    {
                        Interlocked.Increment(ref refused);
                    }

                    await Answer(context, isAnswer).ConfigureAwait(false);
                    if (isAnswer)
                    {
                        return new BrowserResult { ResultType = BrowserResultType.Success, Response = RedirectUri + "?" + query.TrimStart('?') };
                    }
                }
            }
            catch (OperationCanceledException)
            {
                return new BrowserResult { ResultType = cancellationToken.IsCancellationRequested ? BrowserResultType.UserCancel : BrowserResultType.Timeout };
            }
            catch (HttpListenerException exception)
            {
                Device.Log.Warning($"The sign-in's loopback listener failed: {exception.Message}");
                Failure = SignInStatus.InternalError;
                return new BrowserResult { ResultType = BrowserResultType.UnknownError, Error = "The sign-in's loopback listener failed." };
            }
        }

        /// <summary>Stops listening and frees the port.</summary>
        public void Dispose() => listener.Close();

        /// <summary>Whether the address is the endpoint with a query added to it.</summary>
        private static bool IsAt(string address, string endpoint) =>
            address.StartsWith(endpoint, StringComparison.Ordinal) && address.Length > endpoint.Length && address[endpoint.Length] is '?' or '&';

        /// <summary>The provider's answer to this sign-in: a GET of the redirect path with exactly this state and a code or an error.</summary>
        private static bool IsAnswer(HttpListenerRequest request, string query, string state)
        {
            if (request.HttpMethod != "GET" || request.Url?.AbsolutePath != "/")
            {
                return false;
            }

            var parameters = HttpUtility.ParseQueryString(query);
            return parameters.GetValues("state") is [{ } given] && given == state
                && (parameters.GetValues("code") is [{ Length: > 0 }] || parameters.GetValues("error") is [{ Length: > 0 }]);
        }

        private static async Task Answer(HttpListenerContext context, bool isAnswer)
        {
            var page = isAnswer
                ? "<!doctype html><meta charset=\"utf-8\"><title>Murvellon</title><p>You can close this window and go back to Murvellon.</p>"
                : "<!doctype html><meta charset=\"utf-8\"><title>Murvellon</title><p>This is not the answer to the sign-in Murvellon is waiting for.</p>";
            var body = Encoding.UTF8.GetBytes(page);
            try
            {
                context.Response.StatusCode = isAnswer ? 200 : 400;
                context.Response.ContentType = "text/html; charset=utf-8";
                context.Response.Headers["Cache-Control"] = "no-store";
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body).ConfigureAwait(false);
                context.Response.Close();
            }
            catch (Exception exception) when (exception is HttpListenerException or IOException or ObjectDisposedException)
            {
                // The browser went away before the page was sent; the answer it brought still counts.
            }
        }
    }
}
