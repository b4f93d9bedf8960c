using System.Text.Json;
using System.Text.Json.Serialization;
using Murvellon.Platform;

namespace Murvellon.Account
{
    /// <summary>
    /// The deployment's account settings, read from "account.json" in the data folder: the provider's client
    /// identifier (and the secret some providers give installed applications), the provider's address, the back end's
    /// sign-in address and the push stream's address. Nothing of this is built into the game. Absent or unreadable
    /// settings leave every value null: the features that need them then report that they are not configured.
    /// </summary>
    public sealed partial record AccountSettings
    {
        /// <summary>The settings file's name in the data folder.</summary>
        public const string FileName = "account.json";

        /// <summary>The longest settings file read; a longer one is refused as unreadable.</summary>
        public const int MaxFileBytes = 256 * 1024;

        /// <summary>How long an interactive sign-in waits for the browser when the settings say nothing.</summary>
        public static readonly TimeSpan DefaultSignInTimeout = TimeSpan.FromMinutes(3);

        /// <summary>The OAuth client identifier; also the audience of the ID tokens and the component's <c>webClientId</c>.</summary>
        [JsonPropertyName("clientId")]
        public string? ClientId { get; init; }

        /// <summary>The client secret a provider may require of installed applications; null when it requires none.</summary>
        [JsonPropertyName("clientSecret")]
        public string? ClientSecret { get; init; }

        /// <summary>The provider's issuer address, where its discovery document is published.</summary>
        [JsonPropertyName("providerAddress")]
        public string? ProviderAddress { get; init; }

        /// <summary>The back end's sign-in address, which takes the ID token.</summary>
        [JsonPropertyName("backEndSignInAddress")]
        public string? BackEndSignInAddress { get; init; }

        /// <summary>The push stream's address (server-sent events).</summary>
        [JsonPropertyName("pushAddress")]
        public string? PushAddress { get; init; }

        /// <summary>How long an interactive sign-in waits for the browser, in seconds; null for <see cref="DefaultSignInTimeout"/>.</summary>
        [JsonPropertyName("signInTimeoutSeconds")]
        public double? SignInTimeoutSeconds { get; init; }

        /// <summary>
        /// Scopes asked for besides "openid email profile" and, where the provider's discovery document lists it,
        /// "offline_access"; null for none.
        /// </summary>
        [JsonPropertyName("scopes")]
        public IReadOnlyList<string>? Scopes { get; init; }

        /// <summary>
        /// Parameters added to the provider's authorize address as they stand, for a provider that wants its own (an
        /// access-type parameter in place of the offline_access scope, say); they replace the game's own "prompt".
        /// The protocol's own parameters (client, redirect, state, nonce, PKCE, scope) cannot be set here.
        /// </summary>
        [JsonPropertyName("authorizeParameters")]
        public IReadOnlyDictionary<string, string>? AuthorizeParameters { get; init; }

        /// <summary>
        /// Addresses besides the provider's own where its discovery document may place endpoints (a provider whose
        /// token or key endpoints live on another host); null for none. Each must be https (plain http only on this computer).
        /// </summary>
        [JsonPropertyName("endpointAddresses")]
        public IReadOnlyList<string>? EndpointAddresses { get; init; }

        /// <summary>The sign-in timeout in force.</summary>
        [JsonIgnore]
        public TimeSpan SignInTimeout => SignInTimeoutSeconds is > 0 and < 3600 ? TimeSpan.FromSeconds(SignInTimeoutSeconds.Value) : DefaultSignInTimeout;

        /// <summary>Reads the settings of a data folder; a missing file gives empty settings, an unreadable one too, logged.</summary>
        public static AccountSettings Load(string dataFolder)
        {
            var path = Path.Combine(dataFolder, FileName);
            if (!File.Exists(path))
            {
                Device.Log.Info($"No account settings ({path}); account sign-in is not configured.");
                return new AccountSettings();
            }

            try
            {
                var text = Desktop.BoundedFile.ReadAllText(path, MaxFileBytes);
                return JsonSerializer.Deserialize(text, SettingsJson.Default.AccountSettings) ?? new AccountSettings();
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException)
            {
                // The message of a JSON error names the line and position, never the values.
                Device.Log.Error($"The account settings {path} could not be read: {exception.Message}");
                return new AccountSettings();
            }
        }

        /// <summary>
        /// The address as an absolute https address, or an http one on this computer (127.0.0.1, [::1], localhost);
        /// null for anything else.
        /// </summary>
        public static Uri? SecureAddress(string? address)
        {
            if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.UserInfo.Length > 0)
            {
                return null;
            }

            return uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback) ? uri : null;
        }

        /// <summary>Whether the text is absent or blank.</summary>
        internal static bool Missing(string? value) => string.IsNullOrWhiteSpace(value);

        /// <summary>The JSON form of the settings file, written by generated code (no reflection, so trimmed and ahead-of-time builds keep it).</summary>
        [JsonSerializable(typeof(AccountSettings))]
        private sealed partial class SettingsJson : JsonSerializerContext
        {
        }
    }
}
