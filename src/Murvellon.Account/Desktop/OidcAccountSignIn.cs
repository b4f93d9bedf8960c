/*
 * Gets a SignInUser (name, email and raw ID token) from an OpenID Connect provider, and keeps what
 * a later sign-in without a browser needs. The interactive path starts a LoopbackBrowser, lets
 * OidcClient drive it, compares the nonce and stores any refresh token in RefreshTokenFile. The
 * silent path reads that token back and trades it, so it depends on an earlier interactive run for
 * the same provider and client. Both go through CreateClient, whose Check needs Configuration to
 * be set and to agree with the settings. Recognised failures surface as SignInException, and an
 * abandoned browser as OperationCanceledException.
 */
using System.Security.Claims;
using System.Security.Cryptography;
using Duende.IdentityModel.Client;
using Duende.IdentityModel.OidcClient;
using Duende.IdentityModel.OidcClient.Browser;
using Murvellon.Account.SignIn;
using Murvellon.Platform;

namespace Murvellon.Account.Desktop
{
    /// <summary>
    /// The account sign-in on a desktop: OpenID Connect for native applications. The interactive sign-in opens the
    /// provider's authorize address in the system browser with a loopback redirect (127.0.0.1, a port of the moment),
    /// PKCE (S256), state and nonce; the ID token must be signed with a key the provider publishes, issued by it, for
    /// the configured client and unexpired. The refresh token it brings is kept in the data folder
    /// (<see cref="RefreshTokenFile"/>); the silent sign-in trades it for a fresh ID token. No token is ever logged.
    /// </summary>
    public sealed class OidcAccountSignIn : IAccountSignIn
    {
        /// <summary>
        /// The name and email that ToUser reads come from the profile and email scopes; dropping
        /// one would leave that field empty.
        /// </summary>
        private const string Scopes = "openid email profile";

        private readonly AccountSettings settings;
        private readonly IAuthorizationOpener opener;
        private readonly RefreshTokenFile tokenFile;
        private readonly HttpMessageHandler? handler;
        /// <summary>
        /// 0 when free, 1 while an interactive sign-in runs. It is an int because it is swapped
        /// with Interlocked, as calls may come from several threads.
        /// </summary>
        private int interactiveRunning;

        /// <param name="settings">The deployment's settings: client identifier, optional secret, provider address, timeout.</param>
        /// <param name="opener">Opens the authorize address: the system browser, or a scripted client in tests.</param>
        /// <param name="dataFolder">Where the refresh token is kept.</param>
        /// <param name="handler">The HTTP handler for the provider's endpoints; null for the default.</param>
        public OidcAccountSignIn(AccountSettings settings, IAuthorizationOpener opener, string dataFolder, HttpMessageHandler? handler = null)
        {
            this.settings = settings;
            this.opener = opener;
            this.handler = handler;
            tokenFile = new RefreshTokenFile(dataFolder);
        }

        /// <inheritdoc/>
        public SignInConfiguration? Configuration { get; set; }

        /// <summary>Where the refresh token is kept.</summary>
        public string TokenFilePath => tokenFile.Path;

        /// <inheritdoc/>
        public Task<SignInUser> SignInSilentlyAsync() => Task.Run(SignInSilently);

        /// <inheritdoc/>
        public Task<SignInUser> SignInAsync() => Task.Run(SignInInteractively);

        /// <inheritdoc/>
        public void SignOut()
        {
            // Only the local file is touched; the provider is not told.
            tokenFile.Forget();
            Device.Log.Info("Signed out: the kept sign-in was forgotten.");
        }

        /// <inheritdoc/>
        public async Task DisconnectAsync()
        {
            try
            {
                // Check returns its failure instead of throwing it, so unusable settings are only
                // logged here. The early return still passes through the finally block.
                if (Check(out var issuer) is { } problem)
                {
                    Device.Log.Warning($"Disconnect: {problem.Message}");
                    return;
                }

                var refreshToken = tokenFile.Read(issuer.AbsoluteUri, settings.ClientId!);
                if (refreshToken != null)
                {
                    await Revoke(refreshToken).ConfigureAwait(false);
                }
            }
            catch (Exception exception)
            {
                // Only the exception's type is logged, not its message, and the caller sees no
                // failure: disconnecting is best effort.
                Device.Log.Warning($"Disconnect: the access could not be withdrawn at the provider ({exception.GetType().Name}).");
            }
            finally
            {
                // Runs on success, failure and early return alike, so the local file's deletion
                // does not depend on reaching the provider.
                tokenFile.Forget();
            }
        }

        private async Task<SignInUser> SignInSilently()
        {
            // Throws for unusable settings before the file is read. No redirect address is given,
            // because a refresh involves no browser.
            var client = CreateClient(redirectUri: null, out var issuer);
            var refreshToken = tokenFile.Read(issuer, settings.ClientId!)
                ?? throw new SignInException(SignInStatus.SignInRequired, "No account has signed in on this computer yet.");
            var result = await client.RefreshTokenAsync(refreshToken).ConfigureAwait(false);
            // Only invalid_grant deletes the kept token. Other errors leave the file in place, so
            // a lost connection does not force the user back to the browser.
            if (result.IsError)
            {
                if (result.Error == "invalid_grant")
                {
                    // The provider no longer knows this sign-in (withdrawn or expired): it is of no further use.
                    tokenFile.Forget();
                    throw new SignInException(SignInStatus.SignInRequired, "The kept sign-in has expired or was withdrawn.");
                }

                // The protocol's error codes are single words; the library's own failures (no connection, no discovery) are sentences.
                throw new SignInException(result.Error.Contains(' ') ? SignInStatus.NetworkError : SignInStatus.ProviderError, Describe(result.Error, result.ErrorDescription));
            }

            // A provider may answer a refresh without an ID token. That counts as a failure here,
            // because the SignInUser must carry one.
            if (string.IsNullOrEmpty(result.IdentityToken))
            {
                throw new SignInException(SignInStatus.InvalidResponse, "The provider's answer holds no ID token.");
            }

            // The refresh result carries tokens but no claims, so validating the ID token here
            // also yields the principal that ToUser reads.
            var validated = await new SignedIdTokenValidator().ValidateAsync(result.IdentityToken, client.Options).ConfigureAwait(false);
            if (validated.IsError)
            {
                throw new SignInException(SignInStatus.InvalidResponse, validated.Error);
            }

            // Providers may replace the refresh token on each use, and the old one may then stop
            // working. An absent or unchanged token means the kept one stays valid, so the file is
            // not rewritten.
            if (!string.IsNullOrEmpty(result.RefreshToken) && result.RefreshToken != refreshToken)
            {
                tokenFile.Write(issuer, settings.ClientId!, result.RefreshToken);
            }

            return ToUser(validated.User, result.IdentityToken);
        }

        private async Task<SignInUser> SignInInteractively()
        {
            // Exchange returns the previous value: the first caller gets 0 and goes on, a second
            // gets 1 and is refused. This stands before the try so that a refused call does not
            // reset the flag of the running one.
            if (Interlocked.Exchange(ref interactiveRunning, 1) == 1)
            {
                throw new SignInException(SignInStatus.InProgress, "A sign-in is already waiting for the browser.");
            }

            try
            {
                // CreateClient checks again, but it needs the browser's redirect address first.
                // Checking here keeps a port from being opened for settings that cannot work.
                if (Check(out _) is { } problem)
                {
                    throw problem;
                }

                // Must come before CreateClient, since the port is known only once the listener
                // runs. The using frees the port on failures too.
                using var browser = LoopbackBrowser.Start(opener, settings.SignInTimeout);
                var client = CreateClient(browser.RedirectUri, out var issuer);
                client.Options.Browser = browser;
                // The library checks state and PKCE; the nonce, which binds the ID token to this request, is ours to send and check.
                var nonce = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
                var request = new LoginRequest { FrontChannelExtraParameters = new Parameters { { "nonce", nonce } } };
                var result = await client.LoginAsync(request).ConfigureAwait(false);
                if (result.IsError)
                {
                    // LoopbackBrowser sets no error text for these two results, so the library
                    // reports the result type's name as the error.
                    if (result.Error is nameof(BrowserResultType.Timeout) or nameof(BrowserResultType.UserCancel))
                    {
                        // This exception type makes the returned task end as cancelled, not
                        // faulted, so callers can tell giving up from a real failure.
                        throw new OperationCanceledException("The sign-in in the browser was abandoned.");
                    }

                    throw Classify(result.Error, result.ErrorDescription);
                }

                // A missing user or a missing nonce claim gives null here, which differs from the
                // nonce sent and is refused as well.
                if (result.User?.FindFirst("nonce")?.Value != nonce)
                {
                    throw new SignInException(SignInStatus.InvalidResponse, "The ID token does not belong to this sign-in (its nonce differs).");
                }

                // Stored only after the nonce matched, so an answer to another request cannot
                // replace the kept token.
                if (!string.IsNullOrEmpty(result.RefreshToken))
                {
                    tokenFile.Write(issuer, settings.ClientId!, result.RefreshToken);
                }

                return ToUser(result.User, result.IdentityToken);
            }
            finally
            {
                Volatile.Write(ref interactiveRunning, 0);
            }
        }

        private OidcClient CreateClient(string? redirectUri, out string issuer)
        {
            if (Check(out var address) is { } problem)
            {
                throw problem;
            }

            // Uri adds a slash to an address that is only a host; it is trimmed here. Both
            // sign-ins store the token under this trimmed text, so changing its form would make
            // files already kept unreadable to them.
            issuer = address.AbsoluteUri.TrimEnd('/');
            // FilterClaims must stay off: the library's filter drops protocol claims, the nonce
            // among them, and the interactive check would then fail every time. With LoadProfile
            // off no user-info request is made, so name and email come from the ID token alone.
            var options = new OidcClientOptions
            {
                Authority = issuer,
                ClientId = settings.ClientId!,
                ClientSecret = Blank(settings.ClientSecret) ? null : settings.ClientSecret,
                Scope = Scopes,
                RedirectUri = redirectUri ?? string.Empty,
                LoadProfile = false,
                FilterClaims = false,
                DisablePushedAuthorization = true,
                IdentityTokenValidator = new SignedIdTokenValidator(),
                BackchannelTimeout = TimeSpan.FromSeconds(30),
            };
            options.Policy.RequireIdentityTokenSignature = true;
            options.Policy.Discovery.RequireHttps = true;
            // Exempts only loopback hosts from the HTTPS rule above, and only for addresses that
            // Check has already let through.
            options.Policy.Discovery.AllowHttpOnLoopback = true;
            if (handler != null)
            {
                options.BackchannelHandler = handler;
            }

            return new OidcClient(options);
        }

        /// <summary>The failure for settings that cannot be used (and the provider's address when they can).</summary>
        private SignInException? Check(out Uri issuer)
        {
            // Holds null on each failure path below, so callers may use the address only when the
            // returned problem is null.
            issuer = null!;
            if (Configuration == null || Blank(Configuration.WebClientId))
            {
                return new SignInException(SignInStatus.DeveloperError, "The sign-in has no configuration (no client identifier).");
            }

            if (Configuration.UseGameSignIn)
            {
                return new SignInException(SignInStatus.DeveloperError, "The game-services sign-in does not exist on a desktop.");
            }

            // The identifier in Configuration and the one in the settings file must be equal,
            // since the first is only compared while the second is sent to the provider.
            if (Blank(settings.ClientId) || Configuration.WebClientId != settings.ClientId)
            {
                return new SignInException(SignInStatus.DeveloperError, $"The account settings ({AccountSettings.FileName}) name no client identifier, or another one.");
            }

            if (AccountSettings.SecureAddress(settings.ProviderAddress) is not { } address)
            {
                return new SignInException(SignInStatus.DeveloperError, $"The account settings ({AccountSettings.FileName}) name no provider address, or one that is not https.");
            }

            issuer = address;
            return null;
        }

        private async Task Revoke(string refreshToken)
        {
            var client = CreateClient(redirectUri: null, out _);
            // A supplied handler is shared with the other calls of this object, so disposing this
            // client must not dispose it.
            using var http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
            var discovery = await http.GetDiscoveryDocumentAsync(new DiscoveryDocumentRequest
            {
                Address = client.Options.Authority,
                Policy = client.Options.Policy.Discovery,
            }).ConfigureAwait(false);
            if (discovery.IsError || string.IsNullOrEmpty(discovery.RevocationEndpoint))
            {
                Device.Log.Warning("Disconnect: the provider names no revocation endpoint; the sign-in is only forgotten here.");
                return;
            }

            var revoked = await http.RevokeTokenAsync(new TokenRevocationRequest
            {
                Address = discovery.RevocationEndpoint,
                ClientId = client.Options.ClientId,
                ClientSecret = client.Options.ClientSecret,
                Token = refreshToken,
                TokenTypeHint = "refresh_token",
            }).ConfigureAwait(false);
            // A refusal is logged, not thrown.
            Device.Log.Info(revoked.IsError ? $"Disconnect: the provider refused the revocation ({revoked.Error})." : "Disconnect: the access was withdrawn at the provider.");
        }

        private static SignInException Classify(string error, string? description)
        {
            // The order matters: a discovery failure also contains spaces, so it must be matched
            // before the general space test, or it would become InvalidResponse instead of
            // NetworkError. A single-word code such as access_denied matches none of the earlier
            // cases and ends as ProviderError. SignInSilently sorts differently, taking errors
            // with a space as NetworkError.
            var status = error switch
            {
                "Invalid state." or "Missing state" => SignInStatus.InvalidResponse,
                _ when error.Contains("identity token", StringComparison.OrdinalIgnoreCase) || error.Contains("ID token", StringComparison.Ordinal) => SignInStatus.InvalidResponse,
                _ when error.StartsWith("Error loading discovery document", StringComparison.Ordinal) => SignInStatus.NetworkError,
                _ when error.Contains(' ') => SignInStatus.InvalidResponse,
                _ => SignInStatus.ProviderError,
            };
            return new SignInException(status, Describe(error, description));
        }

        /// <summary>
        /// For example, access_denied with the description "User refused" gives "access_denied:
        /// User refused"; without one the code stands alone.
        /// </summary>
        private static string Describe(string error, string? description) =>
            string.IsNullOrEmpty(description) ? error : $"{error}: {description}";

        private static SignInUser ToUser(ClaimsPrincipal? user, string? idToken)
        {
            if (user == null || string.IsNullOrEmpty(idToken))
            {
                throw new SignInException(SignInStatus.InvalidResponse, "The provider's answer holds no ID token.");
            }

            // A missing name or email becomes an empty string and does not fail the sign-in; only
            // the ID token is required.
            return new SignInUser(user.FindFirst("name")?.Value ?? string.Empty, user.FindFirst("email")?.Value ?? string.Empty, idToken);
        }

        /// <summary>
        /// Shares the settings' own rule for a missing value, so both judge it alike.
        /// </summary>
        private static bool Blank(string? value) => AccountSettings.Missing(value);
    }
}
