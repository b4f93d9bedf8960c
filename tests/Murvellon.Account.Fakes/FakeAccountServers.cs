using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Murvellon.Account.Fakes
{
    /// <summary>What the fake provider's next ID token gets wrong, if anything.</summary>
    public enum TokenFault
    {
        None,
        WrongAudience,
        Expired,
        /// <summary>
        /// Signed with a key that is not published but has the published key's id, so a client
        /// finds a key and the signature check itself fails.
        /// </summary>
        WrongSignature,
        WrongIssuer,
        /// <summary>
        /// Shows only when the authorize request carried a nonce; a token from a refresh has no
        /// nonce claim, so this fault leaves it unchanged.
        /// </summary>
        WrongNonce,
    }

    /// <summary>
    /// One HTTP server on 127.0.0.1 (a port the system picks) with three parts:
    /// an OpenID Connect provider under /provider, or at the root (discovery, authorize, token, userinfo, published
    /// keys with a real RSA key pair signing the ID tokens, revocation; authorization code with PKCE S256), a back
    /// end's sign-in at /backend/signin and a server-sent push stream at /push. Where it matters the provider behaves
    /// as standard providers do: a refresh token only for the offline_access scope asked with prompt=consent, the
    /// name and e-mail address only from userinfo (the ID token holds the subject alone), HTTP Basic refused for the
    /// public client (it names itself in the body), refresh tokens rotated at every use with a second use of an old
    /// one taken as theft (the whole grant withdrawn). Every token it hands out holds <see cref="Canary"/>, so a test
    /// can search the disk for them afterwards.
    /// </summary>
    public sealed class FakeAccountServers : IAsyncDisposable
    {
        public const string ClientId = "murvellon-test-client.apps.example";

        /// <summary>A text in every token issued (ID tokens hold it in a claim, so its Base64 form is searched too).</summary>
        public const string Canary = "CANARY7f3a9c";

        private readonly WebApplication app;
        private readonly RsaSecurityKey signingKey;
        private readonly RsaSecurityKey strangerKey;
        private readonly ConcurrentDictionary<string, PendingCode> codes = new();
        private readonly ConcurrentDictionary<string, Grant> refreshTokens = new();
        private readonly ConcurrentDictionary<string, bool> accessTokens = new();
        private readonly string prefix;
        private readonly ConcurrentQueue<string> pushEvents = new();
        private readonly SemaphoreSlim pushSignal = new(0);
        private int counter;

        private FakeAccountServers(WebApplication app, string host, bool rootIssuer)
        {
            prefix = rootIssuer ? string.Empty : "/provider";
            this.app = app;
            signingKey = new RsaSecurityKey(RSA.Create(2048)) { KeyId = "test-key-1" };
            strangerKey = new RsaSecurityKey(RSA.Create(2048)) { KeyId = "test-key-1" };
            Host = host;
        }

        /// <summary>The host name the addresses use: "127.0.0.1" or "localhost".</summary>
        public string Host { get; }

        /// <summary>
        /// Empty until StartAsync has learned the port; the addresses below are computed on each
        /// read, so they follow it.
        /// </summary>
        public string BaseAddress { get; private set; } = string.Empty;

        public string Issuer => BaseAddress + prefix;

        public string BackEndAddress => BaseAddress + "/backend/signin";

        public string PushAddress => BaseAddress + "/push";

        public string DisplayName { get; set; } = "Ada Parent";

        public string Email { get; set; } = "ada.parent@example.org";

        /// <summary>What the next ID tokens get wrong.</summary>
        public TokenFault Fault { get; set; }

        /// <summary>When set, the authorize step answers with this error code (and a description) instead of a code.</summary>
        public string? AuthorizeError { get; set; }

        /// <summary>When set, the back end refuses every sign-in with this code and message (status 400); code 0 sends no code.</summary>
        public (int Code, string Message)? BackEndError { get; set; }

        /// <summary>When set, every authorization code is refused at the token endpoint as already used.</summary>
        public bool CodesAlreadyUsed { get; set; }

        /// <summary>When set, the discovery document is refused with 503, as a provider that is down behind its front end.</summary>
        public bool DiscoveryRefused { get; set; }

        /// <summary>When set, the discovery document is an answer without end (no length, sent until the client leaves or 64 MB).</summary>
        public bool EndlessDiscovery { get; set; }

        /// <summary>When above 0, the discovery document carries a well-formed "padding" field of this many characters.</summary>
        public int DiscoveryPadding { get; set; }

        /// <summary>When above 0, the back end's welcome carries a well-formed "padding" field of this many characters.</summary>
        public int BackEndPadding { get; set; }

        /// <summary>How many times an old, rotated refresh token was used again (each withdrew its grant).</summary>
        public int ReusedRefreshTokens => Volatile.Read(ref reusedRefreshTokens);

        /// <summary>How many requests to the token or revocation endpoint came with an HTTP Basic header (all refused).</summary>
        public int BasicRefused => Volatile.Read(ref basicRefused);

        /// <summary>The registration token the push stream sends first.</summary>
        public string PushToken { get; } = "push-" + Canary + "-registration";

        /// <summary>After this many events a push connection is closed by the server (0: kept open).</summary>
        public int PushEventsPerConnection { get; set; }

        /// <summary>
        /// Counts refused requests too, because the counter goes up before any check.
        /// </summary>
        public int AuthorizeRequests => Volatile.Read(ref authorizeRequests);

        public int TokenRequests => Volatile.Read(ref tokenRequests);

        /// <summary>
        /// Connections opened so far, including those already closed.
        /// </summary>
        public int PushConnections => Volatile.Read(ref pushConnections);

        /// <summary>The ID tokens the back end received, in order.</summary>
        public ConcurrentQueue<string> BackEndTokens { get; } = new();

        /// <summary>Every token handed out: ID, access and refresh tokens, and the push token.</summary>
        public ConcurrentBag<string> IssuedTokens { get; } = new();

        /// <summary>The refresh tokens revoked so far.</summary>
        public ConcurrentBag<string> Revoked { get; } = new();

        /// <summary>The query of the last authorize request.</summary>
        public IReadOnlyDictionary<string, string>? LastAuthorize { get; private set; }

        private int reusedRefreshTokens;
        private int basicRefused;
        private int authorizeRequests;
        private int tokenRequests;
        private int pushConnections;

        /// <summary>Starts the servers; <paramref name="host"/> is the name used in their addresses (they listen on 127.0.0.1).</summary>
        public static async Task<FakeAccountServers> StartAsync(string host = "127.0.0.1", bool rootIssuer = false)
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.Logging.ClearProviders();
            builder.WebHost.ConfigureKestrel(options => options.Listen(System.Net.IPAddress.Loopback, 0));
            var app = builder.Build();
            var servers = new FakeAccountServers(app, host, rootIssuer);
            servers.Map(app);
            await app.StartAsync().ConfigureAwait(false);
            var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
            servers.BaseAddress = $"http://{host}:{address.Port}";
            return servers;
        }

        /// <summary>Queues a push message from a sender; open streams send it at once.</summary>
        public void SendPush(string from, string dataJson = "{}")
        {
            // The data is parsed so that it is embedded as JSON, not as a quoted string: sender
            // "a" with {"x":1} gives {"from":"a","data":{"x":1}}. Text that is not JSON throws
            // here, before anything is queued.
            pushEvents.Enqueue(JsonSerializer.Serialize(new { from, data = JsonDocument.Parse(dataJson).RootElement }));
            // Released after the enqueue, so a stream woken by it finds the message already there.
            pushSignal.Release();
        }

        /// <summary>The settings file's content for these servers.</summary>
        public string SettingsJson(bool withBackEnd = true, double? timeoutSeconds = null) => JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["clientId"] = ClientId,
            ["providerAddress"] = Issuer,
            ["backEndSignInAddress"] = withBackEnd ? BackEndAddress : null,
            ["pushAddress"] = withBackEnd ? PushAddress : null,
            ["signInTimeoutSeconds"] = timeoutSeconds,
        });

        public async ValueTask DisposeAsync()
        {
            // An open push stream does not end by itself, so the graceful stop gets two seconds at
            // most.
            using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await app.StopAsync(stopping.Token).ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
        }

        /// <summary>Whether the live grant of a refresh token is still valid (not revoked, not withdrawn for reuse, not rotated away).</summary>
        public bool IsRefreshTokenLive(string refreshToken) =>
            refreshTokens.TryGetValue(refreshToken, out var grant) && grant.IsLive(refreshToken);

        private void Map(WebApplication web)
        {
            web.MapGet(prefix + "/.well-known/openid-configuration", Discovery);
            web.MapGet(prefix + "/jwks", () =>
            {
                var key = JsonWebKeyConverter.ConvertFromRSASecurityKey(new RsaSecurityKey(signingKey.Rsa.ExportParameters(false)) { KeyId = signingKey.KeyId });
                return Results.Json(new { keys = new[] { new { kty = "RSA", use = "sig", alg = "RS256", kid = key.Kid, n = key.N, e = key.E } } });
            });
            web.MapGet(prefix + "/authorize", Authorize);
            web.MapPost(prefix + "/token", Token);
            web.MapGet(prefix + "/userinfo", UserInfo);
            web.MapPost(prefix + "/revoke", async (HttpRequest request) =>
            {
                var form = await request.ReadFormAsync().ConfigureAwait(false);
                if (RefusedClient(request, form) is { } refused)
                {
                    return refused;
                }

                var token = form["token"].ToString();
                if (refreshTokens.TryGetValue(token, out var grant) && grant.Revoke())
                {
                    Revoked.Add(token);
                }

                return Results.Ok();
            });
            web.MapPost("/backend/signin", BackEndSignIn);
            web.MapGet("/push", Push);
        }

        private async Task Discovery(HttpContext context)
        {
            if (DiscoveryRefused)
            {
                context.Response.StatusCode = 503;
                return;
            }

            if (EndlessDiscovery)
            {
                await Endless(context, "{\"issuer\": \"" + Issuer + "\", \"padding\": \"").ConfigureAwait(false);
                return;
            }

            await context.Response.WriteAsJsonAsync(new Dictionary<string, object>
            {
                ["padding"] = new string('x', DiscoveryPadding),
                ["issuer"] = Issuer,
                ["authorization_endpoint"] = Issuer + "/authorize",
                ["token_endpoint"] = Issuer + "/token",
                ["userinfo_endpoint"] = Issuer + "/userinfo",
                ["jwks_uri"] = Issuer + "/jwks",
                ["revocation_endpoint"] = Issuer + "/revoke",
                ["response_types_supported"] = new[] { "code" },
                ["subject_types_supported"] = new[] { "public" },
                ["id_token_signing_alg_values_supported"] = new[] { "RS256" },
                ["code_challenge_methods_supported"] = new[] { "S256" },
                ["scopes_supported"] = new[] { "openid", "offline_access", "email", "profile" },
                ["token_endpoint_auth_methods_supported"] = new[] { "none", "client_secret_basic", "client_secret_post" },
            }).ConfigureAwait(false);
        }

        /// <summary>Sends <paramref name="start"/> and then filler until the client goes away, at most 64 MB.</summary>
        private async Task Endless(HttpContext context, string start)
        {
            context.Response.ContentType = "application/json";
            var filler = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
            try
            {
                await context.Response.WriteAsync(start).ConfigureAwait(false);
                for (var sent = 0; sent < 1024 && !context.RequestAborted.IsCancellationRequested; sent++)
                {
                    await context.Response.Body.WriteAsync(filler, context.RequestAborted).ConfigureAwait(false);
                }
            }
            catch (Exception exception) when (exception is OperationCanceledException or IOException)
            {
                // The client stopped reading.
            }
        }

        /// <summary>The public client names itself in the body; a Basic header (with its empty secret) is refused.</summary>
        private IResult? RefusedClient(HttpRequest request, IFormCollection form)
        {
            if (request.Headers.Authorization.ToString().StartsWith("Basic ", StringComparison.OrdinalIgnoreCase))
            {
                Interlocked.Increment(ref basicRefused);
                return Results.Json(new { error = "invalid_client", error_description = "the client is public: no Basic credentials" }, statusCode: 401);
            }

            return form["client_id"] != ClientId ? Results.Json(new { error = "invalid_client" }, statusCode: 401) : null;
        }

        private IResult UserInfo(HttpRequest request)
        {
            var authorization = request.Headers.Authorization.ToString();
            if (!authorization.StartsWith("Bearer ", StringComparison.Ordinal) || !accessTokens.ContainsKey(authorization["Bearer ".Length..]))
            {
                return Results.Json(new { error = "invalid_token" }, statusCode: 401);
            }

            return Results.Json(new { sub = "account-1", name = DisplayName, email = Email });
        }

        private IResult Authorize(HttpRequest request)
        {
            Interlocked.Increment(ref authorizeRequests);
            var query = request.Query;
            LastAuthorize = query.ToDictionary(pair => pair.Key, pair => pair.Value.ToString());
            var redirect = query["redirect_uri"].ToString();
            var state = query["state"].ToString();
            if (query["client_id"] != ClientId || !redirect.StartsWith("http://127.0.0.1:", StringComparison.Ordinal))
            {
                return Results.BadRequest("unknown client or redirect");
            }

            if (AuthorizeError is { } error)
            {
                return Results.Redirect($"{redirect}?error={Uri.EscapeDataString(error)}&error_description={Uri.EscapeDataString("The provider said no to " + error)}&state={Uri.EscapeDataString(state)}");
            }

            if (query["code_challenge_method"] != "S256" || string.IsNullOrEmpty(query["code_challenge"]))
            {
                return Results.Redirect($"{redirect}?error=invalid_request&error_description=PKCE+S256+required&state={Uri.EscapeDataString(state)}");
            }

            var code = "code-" + Interlocked.Increment(ref counter);
            var offline = query["scope"].ToString().Split(' ').Contains("offline_access") && query["prompt"].ToString().Split(' ').Contains("consent");
            codes[code] = new PendingCode(query["code_challenge"].ToString(), redirect, query["nonce"].ToString(), offline);
            return Results.Redirect($"{redirect}?code={code}&state={Uri.EscapeDataString(state)}");
        }

        private async Task<IResult> Token(HttpRequest request)
        {
            Interlocked.Increment(ref tokenRequests);
            var form = await request.ReadFormAsync().ConfigureAwait(false);
            if (RefusedClient(request, form) is { } refused)
            {
                return refused;
            }

            string? nonce = null;
            string? refreshToken = null;
            switch (form["grant_type"].ToString())
            {
                case "authorization_code":
                    if (CodesAlreadyUsed)
                    {
                        return Results.Json(new { error = "invalid_grant", error_description = "authorization code already used" }, statusCode: 400);
                    }

                    if (!codes.TryRemove(form["code"].ToString(), out var pending) || pending.RedirectUri != form["redirect_uri"] ||
                        pending.Challenge != Challenge(form["code_verifier"].ToString()))
                    {
                        return Results.Json(new { error = "invalid_grant", error_description = "code, redirect or verifier wrong" }, statusCode: 400);
                    }

                    nonce = pending.Nonce;
                    if (pending.Offline)
                    {
                        refreshToken = NewRefreshToken();
                        refreshTokens[refreshToken] = new Grant(refreshToken);
                    }

                    break;
                case "refresh_token":
                    var used = form["refresh_token"].ToString();
                    if (!refreshTokens.TryGetValue(used, out var grant))
                    {
                        return Results.Json(new { error = "invalid_grant" }, statusCode: 400);
                    }

                    refreshToken = NewRefreshToken();
                    switch (grant.Rotate(used, refreshToken))
                    {
                        case Rotation.Rotated:
                            refreshTokens[refreshToken] = grant;
                            break;
                        case Rotation.Reused:
                            Interlocked.Increment(ref reusedRefreshTokens);
                            return Results.Json(new { error = "invalid_grant", error_description = "refresh token reused: the grant is withdrawn" }, statusCode: 400);
                        default:
                            return Results.Json(new { error = "invalid_grant" }, statusCode: 400);
                    }

                    break;
                default:
                    return Results.Json(new { error = "unsupported_grant_type" }, statusCode: 400);
            }

            var accessToken = "access-" + Canary + "-" + Interlocked.Increment(ref counter);
            accessTokens[accessToken] = true;
            var idToken = IdToken(nonce);
            IssuedTokens.Add(accessToken);
            IssuedTokens.Add(idToken);
            if (refreshToken == null)
            {
                return Results.Json(new { access_token = accessToken, token_type = "Bearer", expires_in = 3600, id_token = idToken });
            }

            IssuedTokens.Add(refreshToken);
            return Results.Json(new { access_token = accessToken, token_type = "Bearer", expires_in = 3600, id_token = idToken, refresh_token = refreshToken });
        }

        private string IdToken(string? nonce)
        {
            var now = DateTime.UtcNow;
            var claims = new Dictionary<string, object>
            {
                ["sub"] = "account-1",
                ["canary"] = Canary,
            };
            if (!string.IsNullOrEmpty(nonce))
            {
                claims["nonce"] = Fault == TokenFault.WrongNonce ? "another-request" : nonce;
            }

            var descriptor = new SecurityTokenDescriptor
            {
                Issuer = Fault == TokenFault.WrongIssuer ? "http://127.0.0.1:1/elsewhere" : Issuer,
                Audience = Fault == TokenFault.WrongAudience ? "someone-else.apps.example" : ClientId,
                Claims = claims,
                IssuedAt = Fault == TokenFault.Expired ? now.AddHours(-2) : now,
                NotBefore = Fault == TokenFault.Expired ? now.AddHours(-2) : now.AddMinutes(-1),
                Expires = Fault == TokenFault.Expired ? now.AddHours(-1) : now.AddHours(1),
                SigningCredentials = new SigningCredentials(Fault == TokenFault.WrongSignature ? strangerKey : signingKey, SecurityAlgorithms.RsaSha256),
            };
            return new JsonWebTokenHandler().CreateToken(descriptor);
        }

        private async Task BackEndSignIn(HttpContext context)
        {
            var answer = await BackEndAnswer(context.Request).ConfigureAwait(false);
            await answer.ExecuteAsync(context).ConfigureAwait(false);
        }

        private async Task<IResult> BackEndAnswer(HttpRequest request)
        {
            using var body = await JsonDocument.ParseAsync(request.Body).ConfigureAwait(false);
            BackEndTokens.Enqueue(body.RootElement.GetProperty("idToken").GetString() ?? string.Empty);
            if (BackEndError is { } error)
            {
                return error.Code == 0
                    ? Results.Json(new { error = new { message = error.Message } }, statusCode: 500)
                    : Results.Json(new { error = new { code = error.Code, message = error.Message } }, statusCode: 400);
            }

            return Results.Json(new { userId = "backend-user-1", padding = new string('x', BackEndPadding) });
        }

        private async Task Push(HttpContext context)
        {
            Interlocked.Increment(ref pushConnections);
            context.Response.ContentType = "text/event-stream";
            context.Response.Headers.CacheControl = "no-store";
            IssuedTokens.Add(PushToken);
            var sent = 0;
            await Send(context, "token", PushToken).ConfigureAwait(false);
            // The token counts as the first event: a limit of 1 closes the connection right after
            // it, and a limit of 3 allows two messages.
            sent++;
            try
            {
                while (!context.RequestAborted.IsCancellationRequested)
                {
                    // Checked before dequeuing, so a connection that has reached its limit leaves
                    // the remaining messages for the next one.
                    if (PushEventsPerConnection > 0 && sent >= PushEventsPerConnection)
                    {
                        return;
                    }

                    if (pushEvents.TryDequeue(out var message))
                    {
                        await Send(context, "message", message).ConfigureAwait(false);
                        sent++;
                        continue;
                    }

                    // Waits for SendPush, but at most 200 ms, after which the loop looks at the
                    // queue and the limit again. A closed connection cancels the wait and ends the
                    // loop through the catch below.
                    await pushSignal.WaitAsync(TimeSpan.FromMilliseconds(200), context.RequestAborted).ConfigureAwait(false);
                }
            }
            catch (OperationCanceledException)
            {
                // The game closed the stream.
            }
        }

        private static async Task Send(HttpContext context, string eventType, string data)
        {
            // The blank line ends the event. The data must be a single line, because only its
            // first line would get the data prefix.
            await context.Response.WriteAsync($"event: {eventType}\ndata: {data}\n\n", Encoding.UTF8).ConfigureAwait(false);
            // Without the flush an event could stay in the buffer while the stream is idle.
            await context.Response.Body.FlushAsync().ConfigureAwait(false);
        }

        /// <summary>
        /// Computes the S256 challenge from the verifier, for comparison with the one stored by
        /// Authorize. The 32 hash bytes become 43 characters of unpadded Base64url, so the client
        /// must send its challenge unpadded too.
        /// </summary>
        private static string Challenge(string verifier) =>
            Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

        private string NewRefreshToken() => "refresh-" + Canary + "-" + Interlocked.Increment(ref counter);

        private sealed record PendingCode(string Challenge, string RedirectUri, string Nonce, bool Offline);

        private enum Rotation
        {
            Rotated,
            Reused,
            Withdrawn,
        }

        /// <summary>One sign-in's chain of refresh tokens: only the newest is good; a second use of an older one withdraws the chain.</summary>
        private sealed class Grant
        {
            private readonly object gate = new();
            private string current;
            private bool withdrawn;

            public Grant(string first)
            {
                current = first;
            }

            public bool IsLive(string token)
            {
                lock (gate)
                {
                    return !withdrawn && token == current;
                }
            }

            public Rotation Rotate(string used, string next)
            {
                lock (gate)
                {
                    if (withdrawn)
                    {
                        return Rotation.Withdrawn;
                    }

                    if (used != current)
                    {
                        withdrawn = true;
                        return Rotation.Reused;
                    }

                    current = next;
                    return Rotation.Rotated;
                }
            }

            public bool Revoke()
            {
                lock (gate)
                {
                    var was = !withdrawn;
                    withdrawn = true;
                    return was;
                }
            }
        }
    }
}
