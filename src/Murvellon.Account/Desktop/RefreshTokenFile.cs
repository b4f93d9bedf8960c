using System.Text.Json;
using System.Text.Json.Serialization;
using Murvellon.Platform;

namespace Murvellon.Account.Desktop
{
    /// <summary>
    /// Keeps the refresh token of the last interactive sign-in in one file of the data folder that only the user may
    /// read and write (mode 600 where the system has modes). It is written next to itself and moved into place, so a
    /// half-written file never replaces a good one and no copy goes to the temporary folder. The token belongs to one
    /// provider and client: a file of another is not used.
    /// </summary>
    public sealed partial class RefreshTokenFile
    {
        /// <summary>The file's name in the data folder.</summary>
        public const string FileName = "account-sign-in.json";

        /// <summary>The longest file read: a refresh token is a few hundred bytes.</summary>
        public const int MaxFileBytes = 64 * 1024;

        private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

        private readonly object gate = new();

        /// <summary>Keeps the token in <see cref="FileName"/> under <paramref name="dataFolder"/>.</summary>
        public RefreshTokenFile(string dataFolder)
        {
            Path = System.IO.Path.Combine(dataFolder, FileName);
        }

        /// <summary>The file's full path.</summary>
        public string Path { get; }

        /// <summary>The kept token for this provider and client, or null (no file, another provider, unreadable: logged).</summary>
        public string? Read(string issuer, string clientId)
        {
            lock (gate)
            {
                if (!File.Exists(Path))
                {
                    return null;
                }

                try
                {
                    var kept = JsonSerializer.Deserialize(BoundedFile.ReadAllText(Path, MaxFileBytes), KeptSignInJson.Default.Kept);
                    if (kept?.RefreshToken is not { Length: > 0 } token || NormalIssuer(kept.Issuer) != NormalIssuer(issuer) || kept.ClientId != clientId)
                    {
                        return null;
                    }

                    return token;
                }
                catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException)
                {
                    Device.Log.Warning($"The kept sign-in {Path} could not be read ({exception.GetType().Name}); a new sign-in is needed.");
                    return null;
                }
            }
        }

        /// <summary>
        /// The one form an issuer is kept and looked up in: its address without a trailing slash ("https://id.example"
        /// and "https://id.example/" are the same issuer; so are "https://id.example/tenant" and ".../tenant/").
        /// </summary>
        public static string NormalIssuer(string issuer) => issuer.TrimEnd('/');

        /// <summary>Keeps a token; a failure is logged and leaves the account signed in for this run only.</summary>
        public void Write(string issuer, string clientId, string refreshToken)
        {
            lock (gate)
            {
                var next = Path + ".new";
                try
                {
                    File.Delete(next);
                    var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
                    if (!OperatingSystem.IsWindows())
                    {
                        options.UnixCreateMode = OwnerOnly;
                    }

                    using (var stream = new FileStream(next, options))
                    {
                        JsonSerializer.Serialize(stream, new Kept { Issuer = NormalIssuer(issuer), ClientId = clientId, RefreshToken = refreshToken }, KeptSignInJson.Default.Kept);
                        stream.Flush(flushToDisk: true);
                    }

                    File.Move(next, Path, overwrite: true);
                    if (!OperatingSystem.IsWindows())
                    {
                        File.SetUnixFileMode(Path, OwnerOnly);
                    }
                }
                catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
                {
                    Device.Log.Warning($"The sign-in could not be kept in {Path} ({exception.GetType().Name}); the next start asks again.");
                    TryDelete(next);
                }
            }
        }

        /// <summary>Forgets the token (deletes the file); true when nothing is left.</summary>
        public bool Forget()
        {
            lock (gate)
            {
                return TryDelete(Path);
            }
        }

        /// <summary>
        /// Forgets the token only while the file still holds <paramref name="refreshToken"/>: a sign-in that found its
        /// token refused must not delete the newer one another request (or another copy of the game) has kept since.
        /// </summary>
        public void ForgetIfStill(string issuer, string clientId, string refreshToken)
        {
            lock (gate)
            {
                if (Read(issuer, clientId) == refreshToken)
                {
                    TryDelete(Path);
                }
            }
        }

        private static bool TryDelete(string path)
        {
            try
            {
                File.Delete(path);
                return true;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Device.Log.Warning($"{path} could not be deleted ({exception.GetType().Name}).");
                return false;
            }
        }

        private sealed class Kept
        {
            [JsonPropertyName("issuer")]
            public string Issuer { get; set; } = string.Empty;

            [JsonPropertyName("clientId")]
            public string ClientId { get; set; } = string.Empty;

            [JsonPropertyName("refreshToken")]
            public string RefreshToken { get; set; } = string.Empty;
        }

        /// <summary>The JSON form of the kept sign-in, written by generated code (no reflection, so trimmed and ahead-of-time builds keep it).</summary>
        [JsonSerializable(typeof(Kept))]
        private sealed partial class KeptSignInJson : JsonSerializerContext
        {
        }
    }
}
