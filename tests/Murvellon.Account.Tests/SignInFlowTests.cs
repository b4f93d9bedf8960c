/*
 * Drives the Account panel through whole sign-ins against the fake servers of an AccountWorld and
 * checks the panel's text, the requests the servers saw, the files left behind and the log. xUnit
 * makes a new instance for each case, and InitializeAsync gives it a fresh world, so counters
 * start anew. A test first writes the settings and sets the faults or the browser's script, then
 * calls OpenAndUnlock, which sets off the sign-in, and waits with RunUntil for its results. Panel
 * text is taken before CloseAsync and the log file is mostly read after it; while the device runs,
 * the log goes through SafeRead.
 */
using System.Net;
using System.Net.Sockets;
using Murvellon.Account.Desktop;
using Murvellon.Account.Fakes;

namespace Murvellon.Account.Tests
{
    /// <summary>
    /// The sign-in as a parent meets it on the Account panel, against a real identity provider, back end and push
    /// stream on 127.0.0.1: the exact texts on the panel and their order, what reached the back end, and what the
    /// diagnostic log says.
    /// </summary>
    public sealed class SignInFlowTests : IAsyncLifetime
    {
        /// <summary>
        /// Part of exact comparisons of the whole panel, so the doubled e-mail line and the final
        /// line break matter.
        /// </summary>
        private const string Welcome = "Welcome: Ada Parent!\nEmail = ada.parent@example.org\nEmail = ada.parent@example.org\n";

        /// <summary>
        /// Set by InitializeAsync before the test's body runs. Tests that need another language or
        /// issuer dispose it and put a new world here, which DisposeAsync then closes.
        /// </summary>
        private AccountWorld world = null!;

        public async Task InitializeAsync() => world = await AccountWorld.StartAsync();

        public async Task DisposeAsync() => await world.DisposeAsync();

        [Fact]
        public void A_first_sign_in_falls_back_from_silent_to_the_browser_and_hands_the_id_token_to_the_back_end()
        {
            world.WriteSettings(world.Servers.SettingsJson());
            world.OpenAndUnlock();
            // Waits for the back end and the panel separately. The panel is awaited by length and
            // not by content, so that a wrong text of full length reaches the comparison below and
            // shows its difference instead of timing out.
            world.RunUntil(() => world.Servers.BackEndTokens.Count == 1 && world.PanelText.Length >= ("SignIn started" + "SignIn ended" + Welcome).Length, "the welcome and the back-end sign-in");

            // The pieces join without separators because the panel puts no line break after
            // "SignIn started" or "SignIn ended".
            Assert.Equal("SignIn started" + "SignIn ended" + Welcome, world.PanelText);
            // What the provider received, not what the client meant to send.
            var authorize = world.Servers.LastAuthorize!;
            Assert.Equal("S256", authorize["code_challenge_method"]);
            Assert.False(string.IsNullOrEmpty(authorize["state"]));
            Assert.False(string.IsNullOrEmpty(authorize["nonce"]));
            // The port changes from run to run, so only the shape is fixed: the loopback address,
            // a port and a bare slash as the path.
            Assert.Matches(@"^http://127\.0\.0\.1:\d+/$", authorize["redirect_uri"]);
            Assert.Single(world.Browser.Opened);
            Assert.Equal(HttpStatusCode.OK, world.Browser.LoopbackAnswer);
            // The back end got a token exactly as the provider issued it, not a changed or
            // home-made one.
            Assert.Contains(world.Servers.BackEndTokens.Single(), world.Servers.IssuedTokens);

            var tokenFile = Path.Combine(world.DataFolder, RefreshTokenFile.FileName);
            Assert.True(File.Exists(tokenFile));
            // The check for owner-only access needs Unix file modes, which Windows does not have.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(tokenFile));
            }
        }

        [Fact]
        public async Task A_second_start_signs_in_silently_without_a_browser()
        {
            world.WriteSettings(world.Servers.SettingsJson());
            world.OpenAndUnlock();
            world.RunUntilPanelHas(Welcome);
            // The welcome may be shown before the back end has its token. Waiting for the first
            // one here keeps the later count of 2 from mixing up the two starts.
            world.RunUntil(() => world.Servers.BackEndTokens.Count == 1, "the first back-end sign-in");
            await world.CloseAsync();
            // Noted after the first run has closed, so that any further authorize request belongs
            // to the second start.
            var authorizations = world.Servers.AuthorizeRequests;

            world.StartDeviceAgain();
            world.OpenAndUnlock();
            // The servers live on across the restart, so their count is the sum of both starts.
            world.RunUntil(() => world.Servers.BackEndTokens.Count == 2 && world.PanelText.Contains(Welcome, StringComparison.Ordinal), "the silent sign-in");

            Assert.Equal("SignIn started" + "SignIn ended" + Welcome, world.PanelText);
            Assert.Equal(authorizations, world.Servers.AuthorizeRequests);
            Assert.Single(world.Browser.Opened);
        }

        [Fact]
        public void An_abandoned_browser_sign_in_ends_as_canceled_and_frees_the_port()
        {
            // Half a second lets the sign-in give up quickly, since the browser never brings an
            // answer back.
            world.WriteSettings(world.Servers.SettingsJson(timeoutSeconds: 0.5));
            world.Browser.Script = BrowserScript.Abandon;
            world.OpenAndUnlock();
            world.RunUntilPanelHas("Canceled");

            Assert.Equal("SignIn started" + "SignIn ended" + "Canceled", world.PanelText);
            var redirect = new Uri(world.Browser.Opened.Single().Query.Split('&').Select(Uri.UnescapeDataString).First(p => p.StartsWith("redirect_uri=", StringComparison.Ordinal))["redirect_uri=".Length..]);
            var probe = new TcpListener(IPAddress.Loopback, redirect.Port);
            // Start throws when the port is still taken, so getting past this line is the proof
            // that the sign-in released it.
            probe.Start();
            probe.Stop();
            Assert.Empty(world.Servers.BackEndTokens);
        }

        [Fact]
        public async Task A_provider_error_shows_its_status_and_what_it_means_and_the_details_go_to_the_log()
        {
            world.WriteSettings(world.Servers.SettingsJson());
            world.Servers.AuthorizeError = "temporarily_unavailable";
            world.OpenAndUnlock();
            world.RunUntilPanelHas("Got Error:");
            // The status can appear before its explanation; the closing line break marks the end
            // of the text.
            world.RunUntil(() => world.PanelText.EndsWith('\n'), "the whole error text");
            var text = world.PanelText;
            await world.CloseAsync();

            Assert.Equal("SignIn started" + "SignIn ended" + "Got Error: ProviderError\n The sign-in service did not allow the sign-in.\n", text);
            AssertShowsNoException(text);
            var log = File.ReadAllText(world.LogPath);
            // The provider's own code and description belong in the log, while the panel has shown
            // only the general sentence.
            Assert.Contains("temporarily_unavailable: The provider said no to temporarily_unavailable", log);
            Assert.Contains("OidcAccountSignIn", log);
            Assert.Empty(world.Servers.BackEndTokens);
        }

        /// <summary>
        /// The counterpart of the provider error above: access_denied is the standard code for a
        /// refused consent, so it ends as a cancellation and not as an error.
        /// </summary>
        [Fact]
        public void Declining_at_the_providers_consent_page_ends_as_canceled()
        {
            world.WriteSettings(world.Servers.SettingsJson());
            world.Servers.AuthorizeError = "access_denied";
            world.OpenAndUnlock();
            world.RunUntilPanelHas("Canceled");

            Assert.Equal("SignIn started" + "SignIn ended" + "Canceled", world.PanelText);
            Assert.Empty(world.Servers.BackEndTokens);
        }

        /// <summary>
        /// Each case spoils one property of an otherwise usual answer, so each check has to refuse
        /// the token by itself.
        /// </summary>
        [Theory]
        [InlineData(TokenFault.WrongAudience)]
        [InlineData(TokenFault.Expired)]
        [InlineData(TokenFault.WrongSignature)]
        [InlineData(TokenFault.WrongIssuer)]
        [InlineData(TokenFault.WrongNonce)]
        public void An_answer_that_is_not_to_be_trusted_is_refused_and_nothing_reaches_the_back_end(TokenFault fault)
        {
            world.WriteSettings(world.Servers.SettingsJson());
            world.Servers.Fault = fault;
            world.OpenAndUnlock();
            world.RunUntilPanelHas("Got Error:");

            Assert.StartsWith("SignIn started" + "SignIn ended" + "Got Error: InvalidResponse\n The sign-in service's answer did not pass the checks, so it was not used.\n", world.PanelText);
            AssertShowsNoException(world.PanelText);
            Assert.DoesNotContain("Welcome", world.PanelText);
            Assert.Empty(world.Servers.BackEndTokens);
            // A refused answer must not leave a refresh token behind either, or the next start
            // could sign in silently with it.
            Assert.False(File.Exists(Path.Combine(world.DataFolder, RefreshTokenFile.FileName)));
        }

        [Fact]
        public void Forged_and_stale_answers_at_the_loopback_address_get_an_error_page_and_the_sign_in_waits_for_its_own()
        {
            world.WriteSettings(world.Servers.SettingsJson());
            world.Browser.Script = BrowserScript.ForgeStateFirst;
            world.OpenAndUnlock();
            world.RunUntil(() => world.Servers.BackEndTokens.Count == 1 && world.PanelText.Contains(Welcome, StringComparison.Ordinal), "the genuine answer's sign-in");

            Assert.Equal("SignIn started" + "SignIn ended" + Welcome, world.PanelText);
            // Four unwanted answers are turned away with 400 before the genuine one gets 200. The
            // order matters: a bad answer must neither end the wait nor use up the sign-in.
            Assert.Equal(new[] { HttpStatusCode.BadRequest, HttpStatusCode.BadRequest, HttpStatusCode.BadRequest, HttpStatusCode.BadRequest, HttpStatusCode.OK }, world.Browser.LoopbackAnswers);
        }

        [Theory]
        [InlineData("down", "en", "Got Error: NetworkError\n The sign-in service cannot be reached. Check the internet connection and try again later.\n")]
        [InlineData("down", "pl", "Got Error: NetworkError\n Nie można połączyć się z usługą logowania. Sprawdź połączenie z internetem i spróbuj później.\n")]
        [InlineData("refused", "en", "Got Error: NetworkError\n The sign-in service cannot be reached. Check the internet connection and try again later.\n")]
        [InlineData("endless", "en", "Got Error: NetworkError\n The sign-in service cannot be reached. Check the internet connection and try again later.\n")]
        [InlineData("over its bound", "en", "Got Error: NetworkError\n The sign-in service cannot be reached. Check the internet connection and try again later.\n")]
        public async Task A_provider_that_cannot_be_reached_shows_the_network_error_in_the_parents_language(string how, string language, string expected)
        {
            // InitializeAsync has already started a world in the default language, so it is closed
            // before one in the case's language takes its place.
            await world.DisposeAsync();
            world = await AccountWorld.StartAsync(language: language);
            var settings = world.Servers.SettingsJson();
            if (how == "down")
            {
                // A port where nothing listens: the connection is refused.
                var probe = new TcpListener(IPAddress.Loopback, 0);
                probe.Start();
                var closed = ((IPEndPoint)probe.LocalEndpoint).Port;
                // Stopping the listener frees the port, and its number then serves as an address
                // that refuses connections.
                probe.Stop();
                // Replaces the issuer wherever it occurs in the settings text, so the client looks
                // for the provider at the closed port while the fake servers keep running.
                settings = settings.Replace(world.Servers.Issuer, $"http://127.0.0.1:{closed}/provider", StringComparison.Ordinal);
            }

            // At most one of these three switches is on in a case; "down" leaves them all off,
            // because the changed address is enough.
            world.Servers.DiscoveryRefused = how == "refused";
            world.Servers.EndlessDiscovery = how == "endless";
            // Well-formed, and read whole it would serve: only its length makes it refused.
            world.Servers.DiscoveryPadding = how == "over its bound" ? BoundedHttpHandler.DefaultMaxBodyBytes : 0;
            world.WriteSettings(settings);
            world.OpenAndUnlock();
            world.RunUntilPanelHas("Got Error:");
            world.RunUntil(() => world.PanelText.EndsWith('\n'), "the whole error text");

            // Only the end of the panel is compared, which holds the status and the sentence in
            // the chosen language.
            Assert.EndsWith(expected, world.PanelText);
            AssertShowsNoException(world.PanelText);
            // The failure comes before an authorize address exists, so no browser window may
            // appear.
            Assert.Empty(world.Browser.Opened);
        }

        [Fact]
        public void A_browser_that_cannot_be_opened_and_a_code_the_provider_refuses_have_their_own_statuses()
        {
            world.WriteSettings(world.Servers.SettingsJson());
            world.Browser.Script = BrowserScript.Refuse;
            var panel = world.OpenAndUnlock();
            world.RunUntilPanelHas("Got Error:");
            Assert.EndsWith("Got Error: BrowserUnavailable\n The web browser could not be opened.\n", world.PanelText);

            // Without this the next wait would be met at once by the error that is still on the
            // panel.
            panel.ClearLog();
            world.Browser.Script = BrowserScript.SignIn;
            // The browser part now succeeds and the refusal comes only when the code is exchanged
            // for tokens, which gives another status than the browser failure.
            world.Servers.CodesAlreadyUsed = true;
            // Calls the service itself, and the text expected below accordingly has no "SignIn
            // started" or "SignIn ended".
            panel.SignInService!.SignInWithGoogle();
            world.RunUntilPanelHas("Got Error:");
            Assert.Equal("Got Error: ProviderError\n The sign-in service did not allow the sign-in.\n", world.PanelText);
        }

        [Fact]
        public void Without_the_back_ends_settings_the_check_fails_and_the_account_sign_in_still_runs()
        {
            world.WriteSettings(world.Servers.SettingsJson(withBackEnd: false));
            world.OpenAndUnlock();
            world.RunUntilPanelHas(Welcome);

            // The failed check comes first and does not stop the account sign-in, which still runs
            // to its welcome.
            Assert.Equal("Could not resolve all Firebase dependencies: UnavailableMissingSettings" + "SignIn started" + "SignIn ended" + Welcome, world.PanelText);
            Assert.Empty(world.Servers.BackEndTokens);
            // With the check failed, the service has no back-end object, and so no token could be
            // sent.
            Assert.Null(world.Panel!.SignInService!.auth);
        }

        [Fact]
        public void With_no_settings_at_all_every_step_fails_as_a_line()
        {
            // Null stands for having no settings, unlike the case above, where only the back end's
            // part is left out.
            world.WriteSettings(null);
            world.OpenAndUnlock();
            world.RunUntilPanelHas("Got Error:");

            // Only the beginning is compared, so the sentence after the status may change without
            // breaking this test.
            Assert.StartsWith("Could not resolve all Firebase dependencies: UnavailableMissingSettings" + "SignIn started" + "SignIn ended" + "Got Error: DeveloperError\n ", world.PanelText);
            Assert.Empty(world.Browser.Opened);
            // Without settings the sign-in has to stop before it sends the provider anything.
            Assert.Equal(0, world.Servers.AuthorizeRequests);
        }

        [Fact]
        public void A_back_end_error_with_a_code_is_shown_after_the_welcome()
        {
            world.WriteSettings(world.Servers.SettingsJson());
            // The code decides where the error goes: one other than zero, such as 17011, is shown
            // on the panel with its message, while zero goes only to the log.
            world.Servers.BackEndError = (17011, "There is no user record for this account.");
            world.OpenAndUnlock();
            world.RunUntilPanelHas("Error code");

            Assert.Equal("SignIn started" + "SignIn ended" + Welcome + "Error code = 17011 Message = There is no user record for this account.", world.PanelText);
        }

        [Fact]
        public async Task A_back_end_error_without_a_code_leaves_no_line_on_the_panel_but_one_in_the_log()
        {
            world.WriteSettings(world.Servers.SettingsJson());
            world.Servers.BackEndError = (0, "Internal trouble");
            world.OpenAndUnlock();
            world.RunUntilPanelHas(Welcome);
            // Nothing more will appear on the panel, so the log line is the only sign that the
            // back end's answer has been handled. Taking the panel text earlier could miss a line
            // that should not be there.
            world.RunUntil(() => LogText().Contains("failed without an error code", StringComparison.Ordinal), "the log line");
            var panelText = world.PanelText;
            await world.CloseAsync();

            Assert.Equal("SignIn started" + "SignIn ended" + Welcome, panelText);
            // Exactly one line: neither silence nor a repeated report passes.
            Assert.Single(File.ReadAllLines(world.LogPath), line => line.Contains("The back-end sign-in failed without an error code", StringComparison.Ordinal));
        }

        /// <summary>
        /// Runs once for each form of issuer the world offers, because the addresses for signing in
        /// and for revoking have to be found with both.
        /// </summary>
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public async Task Sign_out_forgets_the_account_and_disconnect_withdraws_it_at_the_provider(bool rootIssuer)
        {
            await world.DisposeAsync();
            world = await AccountWorld.StartAsync(rootIssuer: rootIssuer);
            world.WriteSettings(world.Servers.SettingsJson());
            var panel = world.OpenAndUnlock();
            world.RunUntilPanelHas(Welcome);
            var tokenFile = Path.Combine(world.DataFolder, RefreshTokenFile.FileName);
            Assert.True(File.Exists(tokenFile));

            panel.SignOut();
            // Checked without running the world in between, so SignOut has to delete the file
            // before it returns.
            Assert.False(File.Exists(tokenFile));
            // Clears the first welcome, which would otherwise satisfy the wait after the second
            // sign-in.
            panel.ClearLog();
            panel.SignInSilently();
            world.RunUntilPanelHas("Got Error:");
            Assert.Equal("Got Error: SignInRequired\n Nobody has signed in on this computer yet. Press \"Sign in\".\n", world.PanelText);

            panel.ClearLog();
            panel.SignIn();
            world.RunUntilPanelHas(Welcome);
            // Read before Disconnect deletes the file, so that the servers can be asked about this
            // very token afterwards.
            var kept = KeptRefreshToken();
            Assert.True(world.Servers.IsRefreshTokenLive(kept));
            panel.Disconnect();
            // Deleting the file and telling the provider are separate steps, so the wait covers
            // both in whichever order they finish.
            world.RunUntil(() => !File.Exists(tokenFile) && !world.Servers.Revoked.IsEmpty, "the revocation");

            // Comparing the whole list shows that this token was revoked once and that no other
            // was.
            Assert.Equal(new[] { kept }, world.Servers.Revoked);
            Assert.False(world.Servers.IsRefreshTokenLive(kept));
            Assert.Equal(0, world.Servers.BasicRefused);
        }

        [Fact]
        public async Task A_refresh_token_is_asked_for_the_standard_way_and_rotated_at_every_silent_sign_in()
        {
            world.WriteSettings(world.Servers.SettingsJson());
            var panel = world.OpenAndUnlock();
            world.RunUntilPanelHas(Welcome);
            var authorize = world.Servers.LastAuthorize!;
            // The offline_access scope is how OpenID Connect asks for a refresh token, and the
            // standard ties it to the consent prompt checked next.
            Assert.Equal("openid email profile offline_access", authorize["scope"]);
            Assert.Equal("consent", authorize["prompt"]);
            var first = KeptRefreshToken();

            // Two silent sign-ins at once: they run one after the other, so neither uses a token the other rotated away.
            panel.ClearLog();
            panel.SignInSilently();
            panel.SignInSilently();
            // Two welcomes and nothing else: an error from either attempt, or a leftover from the
            // first sign-in, would keep this from becoming true.
            world.RunUntil(() => world.PanelText == Welcome + Welcome, "both silent sign-ins");
            await world.CloseAsync();

            var last = KeptRefreshToken();
            Assert.NotEqual(first, last);
            // Both halves matter: the token from the first sign-in is dead, and the one left in
            // the file after two rotations still works.
            Assert.False(world.Servers.IsRefreshTokenLive(first));
            Assert.True(world.Servers.IsRefreshTokenLive(last));
            Assert.Equal(0, world.Servers.ReusedRefreshTokens);
        }

        [Fact]
        public void The_settings_add_scopes_and_provider_specific_authorize_parameters_but_not_the_protocols_own()
        {
            // Cutting off the closing brace lets more properties be added to the ready-made JSON.
            // TrimEnd removes all braces at the end, so this relies on the settings not ending in
            // a nested object.
            world.WriteSettings(world.Servers.SettingsJson().TrimEnd('}') +
                ", \"scopes\": [\"calendar.read\", \"two words\"], \"authorizeParameters\": {\"access_type\": \"offline\", \"prompt\": \"select_account consent\", \"state\": \"mine\", \"redirect_uri\": \"http://evil.example/\"}}");
            world.OpenAndUnlock();
            world.RunUntilPanelHas(Welcome);

            var authorize = world.Servers.LastAuthorize!;
            // "calendar.read" is added after the standard scopes. "two words" is left out, since a
            // space separates scopes and it would be read as two.
            Assert.Equal("openid email profile offline_access calendar.read", authorize["scope"]);
            Assert.Equal("offline", authorize["access_type"]);
            // The prompt may be replaced by the settings, unlike state and redirect_uri below, on
            // which the sign-in relies to recognise and receive its own answer.
            Assert.Equal("select_account consent", authorize["prompt"]);
            Assert.NotEqual("mine", authorize["state"]);
            Assert.StartsWith("http://127.0.0.1:", authorize["redirect_uri"], StringComparison.Ordinal);
        }

        [Fact]
        public void An_account_file_over_its_bound_is_refused_as_unreadable()
        {
            // The padding alone is as long as the limit, so the rest of the file takes it over. It
            // stays valid JSON, so the length is the only reason to refuse it.
            world.WriteSettings(world.Servers.SettingsJson().TrimEnd('}') + ", \"padding\": \"" + new string('x', AccountSettings.MaxFileBytes) + "\"}");
            world.OpenAndUnlock();
            world.RunUntilPanelHas("Got Error:");

            Assert.Contains("Got Error: DeveloperError\n", world.PanelText);
            Assert.Equal(0, world.Servers.AuthorizeRequests);
            // The device is still running here, so the log is read with shared access.
            Assert.Contains("could not be read", SafeRead(world.LogPath));
        }

        [Fact]
        public async Task A_back_end_answer_over_its_bound_is_not_read_and_leaves_a_log_line()
        {
            world.WriteSettings(world.Servers.SettingsJson());
            // The padding alone fills the permitted length, so the body together with its usual
            // content is too long.
            world.Servers.BackEndPadding = BoundedHttpHandler.DefaultMaxBodyBytes;
            world.OpenAndUnlock();
            world.RunUntilPanelHas(Welcome);
            // An answer that was not read has no error code to show, so it ends in the same log
            // line as an error without one.
            world.RunUntil(() => LogText().Contains("failed without an error code", StringComparison.Ordinal), "the log line");
            var text = world.PanelText;
            await world.CloseAsync();

            Assert.Equal("SignIn started" + "SignIn ended" + Welcome, text);
            // A missing success line shows that the cut-off answer was not taken for a sign-in.
            Assert.DoesNotContain("Signed in to the back end.", File.ReadAllText(world.LogPath));
        }

        [Fact]
        public async Task Push_tokens_and_messages_reach_the_log_without_the_token()
        {
            world.WriteSettings(world.Servers.SettingsJson());
            // The registration token and one message use up the two events of a connection, which
            // makes the client reconnect within the test.
            world.Servers.PushEventsPerConnection = 2;
            world.OpenAndUnlock();
            // The token has to be reported before the message is sent, so that the stream is known
            // to be open and read.
            world.RunUntil(() => world.Servers.PushConnections >= 1 && LogText().Contains("Received a registration token", StringComparison.Ordinal), "the registration token");
            world.Servers.SendPush("news-sender-1");
            world.RunUntil(() => LogText().Contains("Received a new message from: news-sender-1", StringComparison.Ordinal), "the message");
            world.RunUntil(() => world.Servers.PushConnections >= 2, "the push stream's reconnection");
            await world.CloseAsync();
            var connections = world.Servers.PushConnections;

            var log = File.ReadAllText(world.LogPath);
            // The log may say that a token came, but not its value.
            Assert.DoesNotContain(world.Servers.PushToken, log);
            // The count is the same as just after closing, so the closed client has opened no
            // further stream.
            Assert.Equal(connections, world.Servers.PushConnections);
        }

        [Fact]
        public async Task No_token_is_left_in_the_log_the_store_the_data_folder_the_temporary_folder_or_on_the_panel()
        {
            world.WriteSettings(world.Servers.SettingsJson());
            // A back-end failure makes the device log something about an answer to a request that
            // carried a token, which is a likely place for one to slip through.
            world.Servers.BackEndError = (0, "Internal trouble");
            var panel = world.OpenAndUnlock();
            world.RunUntilPanelHas(Welcome);
            world.RunUntil(() => LogText().Contains("Received a registration token", StringComparison.Ordinal) && LogText().Contains("without an error code", StringComparison.Ordinal), "the push token and the back end's answer");
            // Set only after a good sign-in, so the silent one is refused and the error path is
            // searched as well as the successful one.
            world.Servers.Fault = TokenFault.WrongAudience;
            panel.SignInSilently();
            world.RunUntilPanelHas("Got Error:");
            // The panel was not cleared, so this holds the welcome and the error together.
            var panelText = world.PanelText;
            await world.CloseAsync();

            var secrets = world.Servers.IssuedTokens.Append(FakeAccountServers.Canary).Distinct().ToList();
            // Guards the search itself: with an empty or short list the checks below would pass
            // without proving much.
            Assert.True(secrets.Count >= 5);
            var searched = new List<string>();
            foreach (var file in Directory.EnumerateFiles(world.Folder, "*", SearchOption.AllDirectories))
            {
                if (Path.GetFileName(file) == RefreshTokenFile.FileName)
                {
                    // The one place the refresh token may be: it holds no ID token.
                    var kept = File.ReadAllText(file);
                    // In this file only secrets that begin with "eyJ" or "access-" are forbidden;
                    // the refresh token matches neither and may stay.
                    AssertHoldsNone(file, kept, secrets.Where(s => s.StartsWith("eyJ", StringComparison.Ordinal) || s.StartsWith("access-", StringComparison.Ordinal)).ToList());
                    continue;
                }

                searched.Add(file);
                AssertHoldsNone(file, File.ReadAllText(file), secrets);
            }

            // Without these two checks the test would also pass if the log or the store had not
            // been written at all.
            Assert.Contains(searched, f => f.EndsWith(".log", StringComparison.Ordinal));
            Assert.Contains(searched, f => f.Contains("store.db", StringComparison.Ordinal));
            // The temporary folder was this test's own (under its folder), so the search above covered it whole.
            Assert.Equal(world.TemporaryFolder + Path.DirectorySeparatorChar, Path.GetTempPath());
            // The panel leaves no file, so its text is searched separately.
            AssertHoldsNone("the panel", panelText, secrets);
        }

        /// <summary>The panel shows statuses and their meaning, never an exception's text, a stack trace or a type name.</summary>
        private static void AssertShowsNoException(string panelText)
        {
            // Stack trace lines in .NET begin with three spaces and "at", so the spaces keep
            // ordinary words from matching.
            Assert.DoesNotContain("   at ", panelText);
            Assert.DoesNotContain("Exception", panelText);
            Assert.DoesNotContain("Murvellon.", panelText);
            // Addresses are kept off the panel too, not only the traces of an exception.
            Assert.DoesNotContain("://", panelText);
        }

        /// <summary>
        /// Throws when the file or the property is missing, so the tests that compare tokens cannot
        /// pass on an empty one.
        /// </summary>
        private string KeptRefreshToken()
        {
            using var kept = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(world.DataFolder, RefreshTokenFile.FileName)));
            return kept.RootElement.GetProperty("refreshToken").GetString()!;
        }

        /// <summary>
        /// A log that is not there yet reads as empty, so the waits that search it go on polling
        /// instead of failing.
        /// </summary>
        private string LogText() => File.Exists(world.LogPath) ? SafeRead(world.LogPath) : string.Empty;

        private static void AssertHoldsNone(string where, string text, IReadOnlyList<string> secrets)
        {
            foreach (var secret in secrets)
            {
                // The message names the place but not the secret, so a failing run does not print
                // the token in its own output.
                Assert.False(text.Contains(secret, StringComparison.Ordinal), $"{where} holds a token.");
            }
        }

        private static string SafeRead(string file)
        {
            try
            {
                // Shares reading, writing and deleting, because the device may have the file open
                // for writing or may replace it meanwhile.
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var reader = new StreamReader(stream);
                return reader.ReadToEnd();
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                // The file can vanish or be locked between the check for it and the opening. An
                // empty text then means "not yet" to a polling caller, and makes a direct Contains
                // check fail.
                return string.Empty;
            }
        }
    }
}
