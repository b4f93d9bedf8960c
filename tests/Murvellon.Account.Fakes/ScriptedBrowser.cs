using System.Collections.Concurrent;
using System.Net;
using Murvellon.Account.Desktop;

namespace Murvellon.Account.Fakes
{
    /// <summary>What the scripted browser does with an authorize address.</summary>
    public enum BrowserScript
    {
        /// <summary>Follows the address and the provider's redirect back to the game, as a parent who signs in.</summary>
        SignIn,

        /// <summary>Opens nothing further, as a parent who walks away.</summary>
        Abandon,

        /// <summary>
        /// Sends forged answers to the game's loopback address first (the provider's code with another state, a stale
        /// error with another state, a code without a state), as another program on the computer could, then follows
        /// the provider's genuine redirect.
        /// </summary>
        ForgeStateFirst,

        /// <summary>Cannot be opened at all, as on a computer without a browser.</summary>
        Refuse,
    }

    /// <summary>
    /// Stands in for the system browser: given an authorize address, it asks the provider with plain HTTP requests,
    /// takes the redirect and follows it to the game's loopback address.
    /// </summary>
    public sealed class ScriptedBrowser : IAuthorizationOpener, IDisposable
    {
        private readonly HttpClient http = new(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(20) };

        public BrowserScript Script { get; set; } = BrowserScript.SignIn;

        /// <summary>Every address it was given.</summary>
        public ConcurrentQueue<Uri> Opened { get; } = new();

        /// <summary>The last follow's work (for tests that wait for it).</summary>
        public Task LastVisit { get; private set; } = Task.CompletedTask;

        /// <summary>The status of the page the game showed at its redirect address, or null before one.</summary>
        public HttpStatusCode? LoopbackAnswer { get; private set; }

        /// <summary>The status of every page the game showed at its redirect address, in order.</summary>
        public ConcurrentQueue<HttpStatusCode> LoopbackAnswers { get; } = new();

        public void Dispose() => http.Dispose();

        /// <summary>Takes an address; returns at once, the following happens on a worker thread.</summary>
        public bool Open(Uri authorizeAddress)
        {
            Opened.Enqueue(authorizeAddress);
            if (Script == BrowserScript.Refuse)
            {
                return false;
            }

            if (Script != BrowserScript.Abandon)
            {
                LastVisit = Task.Run(() => Follow(authorizeAddress, Script));
            }

            return true;
        }

        private async Task Follow(Uri authorizeAddress, BrowserScript script)
        {
            using var provider = await http.GetAsync(authorizeAddress).ConfigureAwait(false);
            var back = provider.Headers.Location ?? throw new InvalidOperationException($"The provider answered {(int)provider.StatusCode} without a redirect.");
            if (script == BrowserScript.ForgeStateFirst)
            {
                var loopback = back.GetLeftPart(UriPartial.Path);
                foreach (var forged in new[]
                {
                    new Uri(System.Text.RegularExpressions.Regex.Replace(back.AbsoluteUri, "state=[^&]*", "state=forged")),
                    new Uri(loopback + "?error=access_denied&state=stale"),
                    new Uri(System.Text.RegularExpressions.Regex.Replace(back.AbsoluteUri, "&?state=[^&]*", string.Empty)),
                    new Uri(loopback + "favicon.ico"),
                })
                {
                    using var refused = await http.GetAsync(forged).ConfigureAwait(false);
                    LoopbackAnswers.Enqueue(refused.StatusCode);
                }
            }

            using var game = await http.GetAsync(back).ConfigureAwait(false);
            LoopbackAnswers.Enqueue(game.StatusCode);
            LoopbackAnswer = game.StatusCode;
        }
    }
}
