using System.Collections.Concurrent;
using System.Net;
using System.Text.RegularExpressions;
using System.Web;
using Murvellon.Account.Desktop;

namespace Murvellon.Account.Tests.Interop
{
    /// <summary>
    /// A small scripted browser for a real provider's pages: it keeps cookies, follows redirects, fills in and posts
    /// the login form (any login name, any password, as the provider's development login takes) and the consent form,
    /// or follows the consent page's cancel link, until the provider sends it to the game's loopback address, which it
    /// then opens as a browser would.
    /// </summary>
    public sealed partial class FormFollowingBrowser : IAuthorizationOpener, IDisposable
    {
        private const int MostSteps = 20;

        private readonly HttpClient http = new(new HttpClientHandler { AllowAutoRedirect = false, CookieContainer = new CookieContainer(), UseCookies = true })
        {
            Timeout = TimeSpan.FromSeconds(20),
        };

        /// <summary>The login name typed at the provider's login page.</summary>
        public string Login { get; set; } = "ada";

        /// <summary>True to press cancel at the consent page instead of continuing.</summary>
        public bool CancelAtConsent { get; set; }

        /// <summary>Every address it was given.</summary>
        public ConcurrentQueue<Uri> Opened { get; } = new();

        /// <summary>The pages it went through, by the provider's prompt: "login", "consent".</summary>
        public ConcurrentQueue<string> Pages { get; } = new();

        /// <summary>The status of the game's page at its loopback address, or null before it was reached.</summary>
        public HttpStatusCode? LoopbackAnswer { get; private set; }

        /// <summary>What went wrong while following, if anything (a test reports it when it waits in vain).</summary>
        public Exception? Failure { get; private set; }

        public void Dispose() => http.Dispose();

        public bool Open(Uri authorizeAddress)
        {
            Opened.Enqueue(authorizeAddress);
            _ = Task.Run(async () =>
            {
                try
                {
                    await Follow(authorizeAddress).ConfigureAwait(false);
                }
                catch (Exception exception)
                {
                    Failure = exception;
                }
            });
            return true;
        }

        private async Task Follow(Uri authorizeAddress)
        {
            var redirect = new Uri(HttpUtility.ParseQueryString(authorizeAddress.Query)["redirect_uri"] ?? throw new InvalidOperationException("The authorize address has no redirect_uri."));
            var next = authorizeAddress;
            HttpContent? form = null;
            for (var step = 0; step < MostSteps; step++)
            {
                if (next.Authority == redirect.Authority && form == null)
                {
                    using var game = await http.GetAsync(next).ConfigureAwait(false);
                    LoopbackAnswer = game.StatusCode;
                    return;
                }

                using var response = form == null ? await http.GetAsync(next).ConfigureAwait(false) : await http.PostAsync(next, form).ConfigureAwait(false);
                form = null;
                if ((int)response.StatusCode is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    next = location.IsAbsoluteUri ? location : new Uri(next, location);
                    continue;
                }

                if (response.StatusCode != HttpStatusCode.OK)
                {
                    throw new InvalidOperationException($"The provider answered {(int)response.StatusCode} at {next}: {await response.Content.ReadAsStringAsync().ConfigureAwait(false)}");
                }

                var page = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                var prompt = HiddenPrompt().Match(page) is { Success: true } match ? match.Groups[1].Value : "(none)";
                Pages.Enqueue(prompt);
                if (prompt == "consent" && CancelAtConsent)
                {
                    next = new Uri(next, HttpUtility.HtmlDecode(CancelLink().Match(page).Groups[1].Value));
                    continue;
                }

                var action = FormAction().Match(page);
                if (!action.Success)
                {
                    throw new InvalidOperationException($"The provider's page at {next} has no form.");
                }

                var fields = new List<KeyValuePair<string, string>> { new("prompt", prompt) };
                if (prompt == "login")
                {
                    fields.Add(new("login", Login));
                    fields.Add(new("password", "any password"));
                }

                next = new Uri(next, HttpUtility.HtmlDecode(action.Groups[1].Value));
                form = new FormUrlEncodedContent(fields);
            }

            throw new InvalidOperationException($"The provider did not send the browser back to the game within {MostSteps} steps.");
        }

        [GeneratedRegex("<form[^>]*action=\"([^\"]+)\"[^>]*method=\"post\"", RegexOptions.IgnoreCase)]
        private static partial Regex FormAction();

        [GeneratedRegex("<input type=\"hidden\" name=\"prompt\" value=\"([a-z]+)\"", RegexOptions.IgnoreCase)]
        private static partial Regex HiddenPrompt();

        [GeneratedRegex("<a href=\"([^\"]+/abort)\"", RegexOptions.IgnoreCase)]
        private static partial Regex CancelLink();
    }
}
