using System.Security.Claims;
using System.Security.Cryptography;
using Duende.IdentityModel.Client;
using Duende.IdentityModel.OidcClient;
using Duende.IdentityModel.OidcClient.Browser;
using Duende.IdentityModel.OidcClient.Results;
using Murvellon.Account.SignIn;
using Murvellon.Platform;

namespace Murvellon.Account.Desktop
{
    /// <summary>
    /// The account sign-in on a desktop: OpenID Connect for native applications. The interactive sign-in opens the
    /// provider's authorize address in the system browser with a loopback redirect (127.0.0.1, a port of the moment),
    /// PKCE (S256), state and nonce; the ID token must be signed with a key the provider publishes, issued by it, for
    /// the configured client and unexpired. A refresh token is asked for the standard way (the "offline_access" scope
    /// with "prompt=consent", where the provider's discovery document lists that scope) or as the settings say for a
    /// provider with a parameter of its own; it is kept in the data folder (<see cref="RefreshTokenFile"/>) and the
    /// silent sign-in trades it for a fresh ID token, keeping the new refresh token a provider may rotate in. The
    /// parent's name and e-mail address come from the ID token or, where it holds none, from the provider's userinfo
    /// endpoint. One request runs at a time (silent, interactive, disconnect): providers treat a second use of a
    /// rotated refresh token as theft and withdraw the whole sign-in. Every answer's body is read up to a bound
    /// (<see cref="BoundedHttpHandler"/>). No token is ever logged.
    /// </summary>
    public sealed class OidcAccountSignIn : IAccountSignIn, IDisposable
    {
        /// <summary>The scope of a refresh token in OpenID Connect (Core, section 11).</summary>
        public const string OfflineAccess = "offline_access";

        private static readonly string[] BaseScopes = ["openid", "email", "profile"];

        // Parameters the sign-in sets itself: the settings may not replace them.
        private static readonly HashSet<string> ProtocolParameters = new(StringComparer.OrdinalIgnoreCase)
        {
            "client_id", "redirect_uri", "response_type", "response_mode", "scope", "state", "nonce",
            "code_challenge", "code_challenge_method", "request", "request_uri",
        };

        private readonly AccountSettings settings;
        private readonly IAuthorizationOpener opener;
        private readonly RefreshTokenFile tokenFile;
        private readonly HttpMessageHandler inner;
        private readonly bool ownsInner;
        private readonly SemaphoreSlim oneAtATime = new(1, 1);
        private int interactiveRunning;

        /// <param name="settings">The deployment's settings: client identifier, optional secret, provider address, timeout.</param>
        /// <param name="opener">Opens the authorize address: the system browser, or a scripted client in tests.</param>
        /// <param name="dataFolder">Where the refresh token is kept.</param>
        /// <param name="handler">The HTTP handler for the provider's endpoints; null for the default.</param>
        public OidcAccountSignIn(AccountSettings settings, IAuthorizationOpener opener, string dataFolder, HttpMessageHandler? handler = null)
        {
            this.settings = settings;
            this.opener = opener;
            ownsInner = handler == null;
            inner = handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) };
            tokenFile = new RefreshTokenFile(dataFolder);
        }

        /// <inheritdoc/>
        public SignInConfiguration? Configuration { get; set; }

        /// <summary>Where the refresh token is kept.</summary>
        public string TokenFilePath => tokenFile.Path;

        /// <inheritdoc/>
        public Task<SignInUser> SignInSilentlyAsync() => Task.Run(() => OneAtATime(SignInSilently, interactive: false));

        /// <inheritdoc/>
        public Task<SignInUser> SignInAsync() => Task.Run(() => OneAtATime(SignInInteractively, interactive: true));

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
            // A silent sign-in may be rotating the kept token: wait for it. A sign-in waiting in the browser uses no
            // kept token and may wait for minutes: do not wait for it (what it keeps afterwards is a new sign-in).
            var waits = Volatile.Read(ref interactiveRunning) == 0;
            if (waits)
            {
                await oneAtATime.WaitAsync().ConfigureAwait(false);
            }

            try
            {
                if (Check(out var address) is { } problem)
                {
                    Device.Log.Warning($"Disconnect: {problem.Message}");
                    return;
                }

                var refreshToken = tokenFile.Read(Issuer(address), settings.ClientId!);
                if (refreshToken == null)
                {
                    Device.Log.Info("Disconnect: no sign-in is kept on this computer; there is nothing to withdraw at the provider.");
                    return;
                }

                await Revoke(address, refreshToken).ConfigureAwait(false);
            }
            catch (Exception exception)
            {
                Device.Log.Warning($"Disconnect: the access could not be withdrawn at the provider ({exception.GetType().Name}: {exception.Message}).");
            }
            finally
            {
                tokenFile.Forget();
                if (waits)
                {
                    oneAtATime.Release();
                }
            }
        }

        /// <summary>Releases the connections to the provider.</summary>
        public void Dispose()
        {
            if (ownsInner)
            {
                inner.Dispose();
            }
        }

        /// <summary>
        /// Runs one request after another. A request made while an interactive sign-in waits for the browser fails at
        /// once as <see cref="SignInStatus.InProgress"/> rather than waiting minutes for it.
        /// </summary>
        private async Task<SignInUser> OneAtATime(Func<Task<SignInUser>> request, bool interactive)
        {
            var alreadyWaiting = interactive ? Interlocked.Exchange(ref interactiveRunning, 1) == 1 : Volatile.Read(ref interactiveRunning) == 1;
            if (alreadyWaiting)
            {
                throw new SignInException(SignInStatus.InProgress, "A sign-in is already waiting for the browser.");
            }

            try
            {
                await oneAtATime.WaitAsync().ConfigureAwait(false);
                try
                {
                    return await request().ConfigureAwait(false);
                }
                finally
                {
                    oneAtATime.Release();
                }
            }
            finally
            {
                if (interactive)
                {
                    Volatile.Write(ref interactiveRunning, 0);
                }
            }
        }

        private async Task<SignInUser> SignInSilently()
        {
            if (Check(out var address) is { } problem)
            {
                throw problem;
            }

            var issuer = Issuer(address);
            var refreshToken = tokenFile.Read(issuer, settings.ClientId!)
                ?? throw new SignInException(SignInStatus.SignInRequired, "No account has signed in on this computer yet.");
            var provider = await Discover(address).ConfigureAwait(false);
            var client = CreateClient(provider, redirectUri: null);
            RefreshTokenResult result;
            try
            {
                result = await client.RefreshTokenAsync(refreshToken).ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is not SignInException)
            {
                throw Unexpected(provider, exception);
            }

            if (result.IsError)
            {
                if (provider.Transport.Failure is { } failure)
                {
                    throw Unreachable(failure);
                }

                if (result.Error == "invalid_grant")
                {
                    // The provider no longer knows this sign-in (withdrawn, expired, or a rotated token used twice). It
                    // is forgotten unless another request has kept a newer one meanwhile.
                    tokenFile.ForgetIfStill(issuer, settings.ClientId!, refreshToken);
                    throw new SignInException(SignInStatus.SignInRequired, "The kept sign-in has expired or was withdrawn.");
                }

                throw new SignInException(IsErrorCode(result.Error) ? SignInStatus.ProviderError : SignInStatus.InvalidResponse, Describe(result.Error, result.ErrorDescription));
            }

            // A provider that rotates refresh tokens has just made the old one useless: keep the new one first.
            if (!string.IsNullOrEmpty(result.RefreshToken) && result.RefreshToken != refreshToken)
            {
                tokenFile.Write(issuer, settings.ClientId!, result.RefreshToken);
            }

            if (string.IsNullOrEmpty(result.IdentityToken))
            {
                throw new SignInException(SignInStatus.InvalidResponse, "The provider's answer holds no ID token.");
            }

            var validated = await new SignedIdTokenValidator().ValidateAsync(result.IdentityToken, client.Options).ConfigureAwait(false);
            if (validated.IsError)
            {
                throw new SignInException(SignInStatus.InvalidResponse, validated.Error);
            }

            return await ToUser(client, provider, validated.User, result.IdentityToken, result.AccessToken).ConfigureAwait(false);
        }

        private async Task<SignInUser> SignInInteractively()
        {
            if (Check(out var address) is { } problem)
            {
                throw problem;
            }

            var provider = await Discover(address).ConfigureAwait(false);
            using var browser = LoopbackBrowser.Start(opener, settings.SignInTimeout);
            browser.AuthorizeEndpoint = provider.Discovery.AuthorizeEndpoint;
            var client = CreateClient(provider, browser.RedirectUri);
            client.Options.Browser = browser;
            // The library checks state and PKCE; the nonce, which binds the ID token to this request, is ours to send and check.
            var nonce = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
            var request = new LoginRequest { FrontChannelExtraParameters = AuthorizeParameters(provider, nonce) };
            LoginResult result;
            try
            {
                result = await client.LoginAsync(request).ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is not SignInException)
            {
                throw Unexpected(provider, exception);
            }

            if (browser.Failure is { } browserFailure)
            {
                throw new SignInException(browserFailure, browserFailure == SignInStatus.BrowserUnavailable
                    ? "The system browser could not be opened."
                    : "The browser step of the sign-in failed on this computer.");
            }

            if (browser.RefusedRequests > 0)
            {
                Device.Log.Warning($"The sign-in's loopback address was sent {browser.RefusedRequests} request(s) that were not this sign-in's answer; they were refused.");
            }

            if (result.IsError)
            {
                throw Failed(provider, result.Error, result.ErrorDescription);
            }

            if (result.User?.FindFirst("nonce")?.Value != nonce)
            {
                throw new SignInException(SignInStatus.InvalidResponse, "The ID token does not belong to this sign-in (its nonce differs).");
            }

            var issuer = Issuer(address);
            if (!string.IsNullOrEmpty(result.RefreshToken))
            {
                tokenFile.Write(issuer, settings.ClientId!, result.RefreshToken);
            }
            else
            {
                Device.Log.Warning("The provider gave no refresh token, so the next start signs in in the browser again. " +
                    $"A provider that does not list {OfflineAccess} in its discovery document may need its own parameter in {AccountSettings.FileName} (\"authorizeParameters\").");
            }

            return await ToUser(client, provider, result.User, result.IdentityToken, result.AccessToken).ConfigureAwait(false);
        }

        /// <summary>The failure of an interactive sign-in from the library's error text.</summary>
        private static Exception Failed(Provider provider, string error, string? description)
        {
            if (error is nameof(BrowserResultType.Timeout) or nameof(BrowserResultType.UserCancel))
            {
                return new OperationCanceledException("The sign-in in the browser was abandoned.");
            }

            if (provider.Transport.Failure is { } failure)
            {
                return Unreachable(failure);
            }

            if (error == "access_denied")
            {
                // The parent said no at the provider's login or consent page: a cancellation, not a fault.
                Device.Log.Info($"The sign-in was declined at the provider ({Describe(error, description)}).");
                return new OperationCanceledException("The sign-in was declined at the provider.");
            }

            // The library reports a refused code exchange (a code used twice, a wrong verifier) in a sentence of its own.
            if (error.StartsWith("Error redeeming code", StringComparison.Ordinal))
            {
                return new SignInException(SignInStatus.ProviderError, Describe(error, description));
            }

            // The protocol's error codes are single words; the library's failed checks (state, ID token) are sentences.
            return new SignInException(IsErrorCode(error) ? SignInStatus.ProviderError : SignInStatus.InvalidResponse, Describe(error, description));
        }

        /// <summary>The provider as its discovery document describes it, with the transport of this one request.</summary>
        private async Task<Provider> Discover(Uri address)
        {
            var transport = new BoundedHttpHandler(inner);
            var http = new HttpClient(transport, disposeHandler: false) { Timeout = TimeSpan.FromSeconds(30) };
            DiscoveryDocumentResponse discovery;
            try
            {
                discovery = await http.GetDiscoveryDocumentAsync(new DiscoveryDocumentRequest { Address = Issuer(address), Policy = DiscoveryPolicy() }).ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is HttpRequestException or IOException or TaskCanceledException or InvalidOperationException)
            {
                throw Unreachable(exception);
            }

            if (discovery.IsError)
            {
                if (transport.Failure is { } failure)
                {
                    throw Unreachable(failure);
                }

                if (discovery.ErrorType == ResponseErrorType.PolicyViolation)
                {
                    throw new SignInException(SignInStatus.DeveloperError, $"The provider's discovery document does not fit the settings' provider address: {discovery.Error}");
                }

                throw new SignInException(SignInStatus.NetworkError, $"The provider's discovery document could not be read: {discovery.Error}");
            }

            if (string.IsNullOrEmpty(discovery.AuthorizeEndpoint) || string.IsNullOrEmpty(discovery.TokenEndpoint) || discovery.KeySet == null)
            {
                throw new SignInException(SignInStatus.NetworkError, "The provider's discovery document names no authorize or token endpoint, or no keys.");
            }

            return new Provider(discovery, transport, Scopes(discovery));
        }

        private DiscoveryPolicy DiscoveryPolicy()
        {
            var policy = new DiscoveryPolicy { RequireHttps = true, AllowHttpOnLoopback = true };
            foreach (var extra in settings.EndpointAddresses ?? [])
            {
                if (AccountSettings.SecureAddress(extra) is { } uri)
                {
                    policy.AdditionalEndpointBaseAddresses.Add(uri.AbsoluteUri.TrimEnd('/'));
                }
            }

            return policy;
        }

        private OidcClient CreateClient(Provider provider, string? redirectUri)
        {
            var discovery = provider.Discovery;
            var options = new OidcClientOptions
            {
                Authority = discovery.Issuer,
                ClientId = settings.ClientId!,
                ClientSecret = Blank(settings.ClientSecret) ? null : settings.ClientSecret,
                Scope = string.Join(' ', provider.Scopes),
                RedirectUri = redirectUri ?? string.Empty,
                LoadProfile = false,
                FilterClaims = false,
                DisablePushedAuthorization = true,
                RefreshDiscoveryDocumentForLogin = false,
                RefreshDiscoveryOnSignatureFailure = false,
                IdentityTokenValidator = new SignedIdTokenValidator(),
                BackchannelTimeout = TimeSpan.FromSeconds(30),
                HttpClientFactory = _ => new HttpClient(provider.Transport, disposeHandler: false) { Timeout = TimeSpan.FromSeconds(30) },
                TokenClientCredentialStyle = CredentialStyle(discovery.TokenEndpointAuthenticationMethodsSupported),
                ProviderInformation = new ProviderInformation
                {
                    IssuerName = discovery.Issuer,
                    KeySet = discovery.KeySet,
                    AuthorizeEndpoint = discovery.AuthorizeEndpoint,
                    TokenEndpoint = discovery.TokenEndpoint,
                    EndSessionEndpoint = discovery.EndSessionEndpoint,
                    UserInfoEndpoint = discovery.UserInfoEndpoint,
                    TokenEndPointAuthenticationMethods = discovery.TokenEndpointAuthenticationMethodsSupported,
                },
            };
            options.Policy.RequireIdentityTokenSignature = true;
            options.Policy.Discovery = DiscoveryPolicy();
            return new OidcClient(options);
        }

        /// <summary>
        /// "openid email profile", "offline_access" where the provider lists it (a provider that does not may refuse an
        /// unknown scope), and the settings' own scopes.
        /// </summary>
        private List<string> Scopes(DiscoveryDocumentResponse discovery)
        {
            var scopes = new List<string>(BaseScopes);
            if (discovery.ScopesSupported.Contains(OfflineAccess))
            {
                scopes.Add(OfflineAccess);
            }

            foreach (var scope in settings.Scopes ?? [])
            {
                if (IsScopeToken(scope) && !scopes.Contains(scope))
                {
                    scopes.Add(scope);
                }
                else if (!IsScopeToken(scope))
                {
                    Device.Log.Warning($"The scope \"{scope}\" of {AccountSettings.FileName} is not one word of printable characters; it is left out.");
                }
            }

            return scopes;
        }

        /// <summary>
        /// The nonce; "prompt=consent" with offline_access, which providers commonly require before they issue a refresh
        /// token (Core, section 11); then the settings' own parameters, which may replace the prompt but not the
        /// protocol's parameters.
        /// </summary>
        private Parameters AuthorizeParameters(Provider provider, string nonce)
        {
            var parameters = new Parameters { { "nonce", nonce } };
            if (provider.Scopes.Contains(OfflineAccess))
            {
                parameters.Add("prompt", "consent");
            }

            foreach (var (name, value) in settings.AuthorizeParameters ?? new Dictionary<string, string>())
            {
                if (ProtocolParameters.Contains(name) || string.IsNullOrWhiteSpace(name))
                {
                    Device.Log.Warning($"The authorize parameter \"{name}\" of {AccountSettings.FileName} is the sign-in's own; it is left out.");
                    continue;
                }

                parameters.Add(name, value, ParameterReplaceBehavior.Single);
            }

            return parameters;
        }

        /// <summary>The parent's name and e-mail address: from the ID token, else from the userinfo endpoint (for the same subject only).</summary>
        private static async Task<SignInUser> ToUser(OidcClient client, Provider provider, ClaimsPrincipal? user, string? idToken, string? accessToken)
        {
            if (user == null || string.IsNullOrEmpty(idToken))
            {
                throw new SignInException(SignInStatus.InvalidResponse, "The provider's answer holds no ID token.");
            }

            var name = user.FindFirst("name")?.Value;
            var email = user.FindFirst("email")?.Value;
            if ((Blank(name) || Blank(email)) && !string.IsNullOrEmpty(provider.Discovery.UserInfoEndpoint) && !string.IsNullOrEmpty(accessToken))
            {
                try
                {
                    var info = await client.GetUserInfoAsync(accessToken).ConfigureAwait(false);
                    var subject = user.FindFirst("sub")?.Value;
                    if (info.IsError)
                    {
                        Device.Log.Warning($"The provider's userinfo endpoint refused ({info.Error}); the name and e-mail address stay empty.");
                    }
                    else if (info.Claims.FirstOrDefault(c => c.Type == "sub")?.Value is not { } infoSubject || infoSubject != subject)
                    {
                        // Core, section 5.3.2: an answer about another subject must not be used.
                        Device.Log.Warning("The provider's userinfo answer is about another account than the ID token; it is not used.");
                    }
                    else
                    {
                        name = Blank(name) ? info.Claims.FirstOrDefault(c => c.Type == "name")?.Value : name;
                        email = Blank(email) ? info.Claims.FirstOrDefault(c => c.Type == "email")?.Value : email;
                    }
                }
                catch (Exception exception) when (exception is HttpRequestException or IOException or TaskCanceledException or InvalidOperationException or System.Text.Json.JsonException)
                {
                    Device.Log.Warning($"The provider's userinfo endpoint could not be read ({exception.GetType().Name}: {exception.Message}); the name and e-mail address stay empty.");
                }
            }

            return new SignInUser(name ?? string.Empty, email ?? string.Empty, idToken);
        }

        private async Task Revoke(Uri address, string refreshToken)
        {
            var provider = await Discover(address).ConfigureAwait(false);
            var discovery = provider.Discovery;
            if (string.IsNullOrEmpty(discovery.RevocationEndpoint))
            {
                Device.Log.Warning("Disconnect: the provider names no revocation endpoint; the sign-in is only forgotten here.");
                return;
            }

            using var http = new HttpClient(provider.Transport, disposeHandler: false) { Timeout = TimeSpan.FromSeconds(30) };
            var secret = Blank(settings.ClientSecret) ? null : settings.ClientSecret;
            var revoked = await http.RevokeTokenAsync(new TokenRevocationRequest
            {
                Address = discovery.RevocationEndpoint,
                ClientId = settings.ClientId!,
                ClientSecret = secret,
                // A public client has no secret to send in a Basic header: it names itself in the body.
                ClientCredentialStyle = CredentialStyle(discovery.RevocationEndpointAuthenticationMethodsSupported),
                Token = refreshToken,
                TokenTypeHint = "refresh_token",
            }).ConfigureAwait(false);
            Device.Log.Info(revoked.IsError ? $"Disconnect: the provider refused the revocation ({revoked.Error})." : "Disconnect: the access was withdrawn at the provider.");
        }

        /// <summary>
        /// How the client names itself: in the body without a secret (a public client); with a secret, in the body only
        /// where the provider lists "client_secret_post" and not "client_secret_basic" (Basic is the protocol's default).
        /// </summary>
        private ClientCredentialStyle CredentialStyle(IEnumerable<string>? methods)
        {
            if (Blank(settings.ClientSecret))
            {
                return ClientCredentialStyle.PostBody;
            }

            var listed = methods?.ToList() ?? [];
            return listed.Contains("client_secret_post") && !listed.Contains("client_secret_basic") ? ClientCredentialStyle.PostBody : ClientCredentialStyle.AuthorizationHeader;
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

        /// <summary>The provider's issuer in the one form the sign-in is kept and found under.</summary>
        private static string Issuer(Uri address) => RefreshTokenFile.NormalIssuer(address.AbsoluteUri);

        private static SignInException Unreachable(Exception failure) =>
            new(SignInStatus.NetworkError, $"The provider could not be reached ({failure.GetType().Name}: {failure.Message}).", failure);

        private static SignInException Unexpected(Provider provider, Exception exception) =>
            provider.Transport.Failure is { } failure ? Unreachable(failure) : new SignInException(SignInStatus.InternalError, $"The sign-in failed ({exception.GetType().Name}: {exception.Message}).", exception);

        private static bool IsErrorCode(string error) => error.Length > 0 && error.All(c => c is (>= 'a' and <= 'z') or '_' or (>= '0' and <= '9'));

        private static bool IsScopeToken(string scope) => scope.Length > 0 && scope.All(c => c > ' ' && c < 127 && c is not '"' and not '\\');

        /// <summary>
        /// For example, access_denied with the description "User refused" gives "access_denied:
        /// User refused"; without one the code stands alone.
        /// </summary>
        private static string Describe(string error, string? description) =>
            string.IsNullOrEmpty(description) ? error : $"{error}: {description}";

        /// <summary>
        /// Shares the settings' own rule for a missing value, so both judge it alike.
        /// </summary>
        private static bool Blank(string? value) => AccountSettings.Missing(value);

        /// <summary>The provider's discovery document, the bounded transport of one request and the scopes asked of it.</summary>
        private sealed record Provider(DiscoveryDocumentResponse Discovery, BoundedHttpHandler Transport, IReadOnlyList<string> Scopes);
    }
}
