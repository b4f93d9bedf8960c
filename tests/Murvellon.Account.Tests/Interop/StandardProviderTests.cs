/*
 * Runs the panel's sign-in end to end against the provider process that the class's tests share
 * through the fixture. Each test has its own AccountWorld and its own FormFollowingBrowser, which
 * InitializeAsync puts in as the world's opener before the panel opens. A test writes the
 * settings, opens and unlocks the panel, waits for a text on it and then checks the panel, the
 * token file, the browser's pages or the provider. The back end's counters outlive a single test,
 * so they are compared with a reading taken earlier in the same test.
 */
using System.Net;
using System.Net.Sockets;
using Murvellon.Account.Desktop;

namespace Murvellon.Account.Tests.Interop
{
    /// <summary>
    /// The sign-in against a standard, independently written OpenID provider (oidc-provider from npm, on 127.0.0.1)
    /// with a back end that verifies the ID tokens itself (jose), driven on the provider's side by a scripted browser
    /// that posts its login and consent forms, and on the game's side through the Account panel, as a parent meets it.
    /// </summary>
    public sealed class StandardProviderTests : IClassFixture<InteropProvider>, IAsyncLifetime, IDisposable
    {
        /// <summary>
        /// Compared with the whole panel text, so the repeated e-mail line and the last line break
        /// both count.
        /// </summary>
        private const string Welcome = "Welcome: Ada Parent!\nEmail = ada@parents.example\nEmail = ada@parents.example\n";

        private readonly InteropProvider provider;
        private readonly FormFollowingBrowser browser = new();
        private AccountWorld world = null!;

        public StandardProviderTests(InteropProvider provider)
        {
            this.provider = provider;
        }

        /// <summary>
        /// Worked out at each use because world is set only in InitializeAsync, after the
        /// constructor has run.
        /// </summary>
        private string TokenFile => Path.Combine(world.DataFolder, RefreshTokenFile.FileName);

        public async Task InitializeAsync()
        {
            world = await AccountWorld.StartAsync();
            // Must come before OpenAndUnlock, so that the sign-in hands its authorize address to
            // this browser.
            world.Opener = browser;
        }

        public async Task DisposeAsync() => await world.DisposeAsync();

        public void Dispose() => browser.Dispose();

        [Fact]
        public async Task The_first_sign_in_shows_the_parents_e_mail_keeps_a_refresh_token_and_the_back_end_verifies_the_id_token()
        {
            // Read before the panel opens: if the shared back end had verified 2 tokens by then,
            // the wait below is for a total of 3.
            var before = await provider.BackEndStateAsync();
            world.WriteSettings(provider.SettingsJson());
            world.OpenAndUnlock();
            RunUntilPanelHas(Welcome);
            // The welcome on the panel does not show that the back end has finished, so its count
            // is awaited separately.
            await WaitForBackEnd(before.Verified + 1);

            Assert.Equal("SignIn started" + "SignIn ended" + Welcome, world.PanelText);
            Assert.Equal(new[] { "login", "consent" }, browser.Pages);
            Assert.Equal(HttpStatusCode.OK, browser.LoopbackAnswer);
            Assert.True(File.Exists(TokenFile));
            // Unix file modes cannot be read on Windows, so the owner-only permission is checked
            // elsewhere only.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(TokenFile));
            }

            // An unchanged count shows that the back end turned down no token along the way.
            Assert.Equal(before.Refused, (await provider.BackEndStateAsync()).Refused);
        }

        [Fact]
        public async Task A_second_start_signs_in_without_the_browser_and_the_rotated_refresh_token_is_kept()
        {
            world.WriteSettings(provider.SettingsJson());
            world.OpenAndUnlock();
            RunUntilPanelHas(Welcome);
            // Taken while the first start's file is still in place, because the second start
            // replaces the token in it.
            var first = KeptRefreshToken();
            await world.CloseAsync();
            var before = await provider.BackEndStateAsync();

            world.StartDeviceAgain();
            world.OpenAndUnlock();
            RunUntilPanelHas(Welcome);
            await WaitForBackEnd(before.Verified + 1);

            Assert.Equal("SignIn started" + "SignIn ended" + Welcome, world.PanelText);
            // The same browser serves both starts, so one opened address in all means that the
            // second start needed none.
            Assert.Single(browser.Opened);
            var second = KeptRefreshToken();
            Assert.NotEqual(first, second);
            // Offers the replaced token to the provider directly: a different token in the file
            // would not prove that the old one had stopped working.
            Assert.Equal("invalid_grant", await RefreshErrorAsync(first));
        }

        [Fact]
        public async Task Sign_out_forgets_and_disconnect_revokes_at_the_provider_so_the_old_refresh_token_is_refused()
        {
            world.WriteSettings(provider.SettingsJson());
            var panel = world.OpenAndUnlock();
            RunUntilPanelHas(Welcome);

            panel.SignOut();
            Assert.False(File.Exists(TokenFile));
            // Empties the panel so that StartsWith sees only the silent attempt, and so that the
            // later wait for the welcome cannot be met by the first one.
            panel.ClearLog();
            panel.SignInSilently();
            RunUntilPanelHas("Got Error:");
            Assert.StartsWith("Got Error: SignInRequired\n ", world.PanelText);

            panel.ClearLog();
            panel.SignIn();
            RunUntilPanelHas(Welcome);
            // Has to be read before Disconnect, which removes the file, because the provider is
            // asked about this token at the end.
            var kept = KeptRefreshToken();
            panel.Disconnect();
            // The file and the log line are two separate results of Disconnect, so both must be
            // there before the world is closed.
            world.RunUntil(() => !File.Exists(TokenFile) && LogHas("Disconnect:"), "the disconnect");
            await world.CloseAsync();

            Assert.Contains("Disconnect: the access was withdrawn at the provider.", File.ReadAllText(world.LogPath));
            Assert.Equal("invalid_grant", await RefreshErrorAsync(kept));
        }

        [Fact]
        public void Cancel_at_the_consent_page_ends_as_canceled()
        {
            // Set before the panel opens, because the browser reads it on a background task when
            // it reaches the consent page.
            browser.CancelAtConsent = true;
            world.WriteSettings(provider.SettingsJson());
            world.OpenAndUnlock();
            RunUntilPanelHas("Canceled");

            Assert.Equal("SignIn started" + "SignIn ended" + "Canceled", world.PanelText);
            Assert.Equal(new[] { "login", "consent" }, browser.Pages);
            Assert.False(File.Exists(TokenFile));
        }

        [Fact]
        public void A_provider_that_is_down_shows_the_network_error()
        {
            // Port 0 lets the system pick a free port. Once the listener has stopped, the number
            // is used as an address where nobody answers.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var closed = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            world.WriteSettings(provider.SettingsJson(providerAddress: $"http://127.0.0.1:{closed}"));
            world.OpenAndUnlock();
            RunUntilPanelHas("Got Error:");
            // The status can be on the panel before its explanation, so this waits for the closing
            // line break before the exact comparison.
            world.RunUntil(() => world.PanelText.EndsWith('\n'), "the whole error text");

            Assert.Equal("SignIn started" + "SignIn ended" + "Got Error: NetworkError\n The sign-in service cannot be reached. Check the internet connection and try again later.\n", world.PanelText);
            // The failure comes before there is an authorize address to open.
            Assert.Empty(browser.Opened);
        }

        /// <summary>
        /// A failure in the browser ends the wait too, sooner than a timeout would. A return
        /// therefore does not prove that the text is there; the checks after the call do that.
        /// </summary>
        private void RunUntilPanelHas(string text) =>
            world.RunUntil(
                () => browser.Failure != null || world.PanelText.Contains(text, StringComparison.Ordinal),
                $"\"{text}\" on the panel");

        /// <summary>
        /// Waits for a total, not an increase, so callers pass an earlier reading plus one. The
        /// deadline is looked at only after a count that is still too low.
        /// </summary>
        private async Task WaitForBackEnd(int verified)
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while ((await provider.BackEndStateAsync()).Verified < verified)
            {
                Assert.True(DateTime.UtcNow < deadline, $"The back end verified no new ID token. Provider: {provider.ErrorText}");
                world.RunUntil(() => true, "a frame");
                await Task.Delay(20);
            }
        }

        private bool LogHas(string text)
        {
            try
            {
                // Shares reading, writing and deleting, so that the log can be opened while the
                // running device still writes to it.
                using var stream = new FileStream(world.LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal);
            }
            catch (IOException)
            {
                // A log that does not exist yet also lands here, and the caller's wait simply
                // tries again.
                return false;
            }
        }

        /// <summary>
        /// Throws when the file or its refreshToken property is missing, so a test cannot go on
        /// with an empty token.
        /// </summary>
        private string KeptRefreshToken()
        {
            using var kept = System.Text.Json.JsonDocument.Parse(File.ReadAllText(TokenFile));
            return kept.RootElement.GetProperty("refreshToken").GetString()!;
        }

        /// <summary>The provider's error for a refresh with <paramref name="refreshToken"/>, or null when it was taken.</summary>
        private async Task<string?> RefreshErrorAsync(string refreshToken)
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            using var response = await http.PostAsync(provider.TokenEndpoint, new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["grant_type"] = "refresh_token",
                ["client_id"] = InteropProvider.ClientId,
                ["refresh_token"] = refreshToken,
            }));
            using var answer = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            // Goes by the error property and not by the HTTP status, so the answer must be JSON in
            // either case.
            return answer.RootElement.TryGetProperty("error", out var error) ? error.GetString() : null;
        }
    }
}
