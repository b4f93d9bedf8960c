using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Murvellon.Account.Cloud;

namespace Murvellon.Account.Desktop
{
    /// <summary>
    /// The cloud back end over HTTPS: the dependency check is that the settings name usable addresses for the back
    /// end's sign-in and the push stream (https, or plain http on this computer only); nothing is sent by the check.
    /// </summary>
    public sealed partial class HttpCloudBackEnd : ICloudBackEnd, IDisposable
    {
        private readonly AccountSettings settings;
        private readonly HttpClient http;
        private readonly ServerSentPushMessaging messaging;
        private readonly HttpMessageHandler? ownHandler;

        /// <param name="settings">The deployment's settings.</param>
        /// <param name="handler">The HTTP handler; null for the default.</param>
        /// <param name="pushRetry">The push stream's first wait before reconnecting; null for one second.</param>
        public HttpCloudBackEnd(AccountSettings settings, HttpMessageHandler? handler = null, TimeSpan? pushRetry = null)
        {
            this.settings = settings;
            // The back end's answers are read up to a bound: a back end that answers without end cannot fill the memory.
            ownHandler = handler == null ? new SocketsHttpHandler() : null;
            http = new HttpClient(new BoundedHttpHandler(handler ?? ownHandler!));
            http.Timeout = TimeSpan.FromSeconds(30);
            DefaultAuth = new HttpBackEndAuth(http, () => AccountSettings.SecureAddress(settings.BackEndSignInAddress));
            messaging = new ServerSentPushMessaging(handler, () => AccountSettings.SecureAddress(settings.PushAddress), pushRetry ?? TimeSpan.FromSeconds(1));
        }

        /// <inheritdoc/>
        public IBackEndAuth DefaultAuth { get; }

        /// <inheritdoc/>
        public IPushMessaging Messaging => messaging;

        /// <inheritdoc/>
        public Task<DependencyStatus> CheckAndFixDependenciesAsync()
        {
            DependencyStatus status;
            if (AccountSettings.Missing(settings.BackEndSignInAddress) || AccountSettings.Missing(settings.PushAddress))
            {
                status = DependencyStatus.UnavailableMissingSettings;
            }
            else if (AccountSettings.SecureAddress(settings.BackEndSignInAddress) == null || AccountSettings.SecureAddress(settings.PushAddress) == null)
            {
                status = DependencyStatus.UnavailableInvalidSettings;
            }
            else
            {
                status = DependencyStatus.Available;
            }

            return Task.FromResult(status);
        }

        /// <summary>Stops the push stream and releases the connections.</summary>
        public void Dispose()
        {
            messaging.Dispose();
            http.Dispose();
            ownHandler?.Dispose();
        }

        /// <summary>
        /// Signs in by posting <c>{"idToken": "..."}</c> (and <c>"accessToken"</c> when there is one) as JSON to the
        /// sign-in address. A success is any 2xx answer, optionally <c>{"userId": "..."}</c>; a refusal is any other answer,
        /// read as <c>{"error": {"code": N, "message": "..."}}</c> when it has that form and as code 0 otherwise.
        /// </summary>
        private sealed class HttpBackEndAuth : IBackEndAuth
        {
            private readonly HttpClient http;
            private readonly Func<Uri?> address;

            public HttpBackEndAuth(HttpClient http, Func<Uri?> address)
            {
                this.http = http;
                this.address = address;
            }

            public async Task<BackEndUser> SignInWithCredentialAsync(BackEndCredential credential)
            {
                var target = address() ?? throw new InvalidOperationException("The account settings name no usable back-end sign-in address.");
                // A body over the bound fails the request here, as a back end that cannot be reached does (no error code).
                using var response = await http.PostAsJsonAsync(target, new SignInRequest { IdToken = credential.IdToken, AccessToken = credential.AccessToken }, BackEndJson.Default.SignInRequest).ConfigureAwait(false);
                var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                if (response.IsSuccessStatusCode)
                {
                    return new BackEndUser(TryRead(body, BackEndJson.Default.SignInAnswer)?.UserId ?? string.Empty);
                }

                var error = TryRead(body, BackEndJson.Default.ErrorAnswer)?.Error;
                throw new BackEndException(error?.Code ?? 0, error?.Message ?? $"The back end answered {(int)response.StatusCode} {response.ReasonPhrase}.");
            }

            private static T? TryRead<T>(string body, JsonTypeInfo<T> form)
                where T : class
            {
                try
                {
                    return JsonSerializer.Deserialize(body, form);
                }
                catch (JsonException)
                {
                    return null;
                }
            }
        }

        private sealed class SignInRequest
        {
            [JsonPropertyName("idToken")]
            public string IdToken { get; set; } = string.Empty;

            [JsonPropertyName("accessToken")]
            [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
            public string? AccessToken { get; set; }
        }

        private sealed class SignInAnswer
        {
            [JsonPropertyName("userId")]
            public string? UserId { get; set; }
        }

        private sealed class ErrorAnswer
        {
            [JsonPropertyName("error")]
            public ErrorBody? Error { get; set; }
        }

        private sealed class ErrorBody
        {
            [JsonPropertyName("code")]
            public int Code { get; set; }

            [JsonPropertyName("message")]
            public string? Message { get; set; }
        }

        /// <summary>The JSON form of the back end's requests and answers, written by generated code (no reflection, so trimmed and ahead-of-time builds keep it).</summary>
        [JsonSerializable(typeof(SignInRequest))]
        [JsonSerializable(typeof(SignInAnswer))]
        [JsonSerializable(typeof(ErrorAnswer))]
        private sealed partial class BackEndJson : JsonSerializerContext
        {
        }
    }
}
