namespace Murvellon.Account.Cloud
{
    /// <summary>The result of the back end's dependency check: available, or a named reason why not.</summary>
    public enum DependencyStatus
    {
        /// <summary>The back end can be used.</summary>
        Available,

        /// <summary>The account settings file is missing, or lacks the back end's or the push stream's address.</summary>
        UnavailableMissingSettings,

        /// <summary>An address in the settings is not an absolute https address (plain http only on this computer).</summary>
        UnavailableInvalidSettings,

        /// <summary>Anything else.</summary>
        UnavailableOther,
    }

    /// <summary>A credential for the back end made from an account's ID token. <see cref="ToString"/> never shows a token.</summary>
    public sealed class BackEndCredential
    {
        private BackEndCredential(string idToken, string? accessToken)
        {
            IdToken = idToken;
            AccessToken = accessToken;
        }

        /// <summary>The account provider's ID token.</summary>
        public string IdToken { get; }

        /// <summary>The provider's access token, when one is handed on (the game hands on none).</summary>
        public string? AccessToken { get; }

        /// <summary>A credential from an ID token and, optionally, an access token.</summary>
        public static BackEndCredential FromIdToken(string idToken, string? accessToken) => new(idToken, accessToken);

        /// <summary>Says what kind of credential this is, without its tokens.</summary>
        public override string ToString() => "ID-token credential";
    }

    /// <summary>The back end's own failure: an integer error code (0 meaning none) and its message.</summary>
    public sealed class BackEndException : Exception
    {
        /// <summary>Makes the failure.</summary>
        public BackEndException(int errorCode, string message, Exception? inner = null)
            : base(message, inner)
        {
            ErrorCode = errorCode;
        }

        /// <summary>The back end's error code; 0 when it gave none.</summary>
        public int ErrorCode { get; }
    }

    /// <summary>The account as the back end knows it after a sign-in.</summary>
    public sealed record BackEndUser(string UserId);

    /// <summary>The back end's authentication: signs in with a credential. The task may complete on any thread.</summary>
    public interface IBackEndAuth
    {
        /// <summary>Signs in; faults with <see cref="BackEndException"/> for the back end's own refusals, other exceptions otherwise.</summary>
        Task<BackEndUser> SignInWithCredentialAsync(BackEndCredential credential);
    }

    /// <summary>A push message: its sender and its data.</summary>
    public sealed record PushMessage(string From, IReadOnlyDictionary<string, string> Data);

    /// <summary>
    /// Push messaging. Subscribing the first handler registers this computer with the push service; removing the last
    /// one stops it. Handlers are called on a worker thread.
    /// </summary>
    public interface IPushMessaging
    {
        /// <summary>A registration token was received (the argument); the token is a secret of this computer.</summary>
        event EventHandler<string>? TokenReceived;

        /// <summary>A message was received.</summary>
        event EventHandler<PushMessage>? MessageReceived;
    }

    /// <summary>The cloud back end: its dependency check, its default authentication instance and its push messaging.</summary>
    public interface ICloudBackEnd
    {
        /// <summary>Checks that what the back end needs on this computer is there; never faults.</summary>
        Task<DependencyStatus> CheckAndFixDependenciesAsync();

        /// <summary>The default authentication instance; use it only after the check reported <see cref="DependencyStatus.Available"/>.</summary>
        IBackEndAuth DefaultAuth { get; }

        /// <summary>The push messaging; without a usable push address subscribing only logs that it is not available.</summary>
        IPushMessaging Messaging { get; }
    }
}
