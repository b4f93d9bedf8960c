namespace Murvellon.Account.SignIn
{
    /// <summary>
    /// What a sign-in asks of the account provider: the client the ID token is requested for, whether the e-mail
    /// address and an ID token are asked for, and whether the game-services sign-in is used (never, on a desktop).
    /// </summary>
    public sealed record SignInConfiguration
    {
        /// <summary>The OAuth client identifier of the back end's project; the ID token's audience.</summary>
        public string WebClientId { get; init; } = string.Empty;

        /// <summary>True to ask for the account's e-mail address.</summary>
        public bool RequestEmail { get; init; }

        /// <summary>True to ask for an ID token.</summary>
        public bool RequestIdToken { get; init; }

        /// <summary>True to sign in to the game services instead; refused by the desktop sign-in.</summary>
        public bool UseGameSignIn { get; init; }
    }

    /// <summary>A signed-in account. <see cref="ToString"/> never shows the ID token.</summary>
    public sealed class SignInUser
    {
        /// <summary>Makes a user from what the provider's ID token says.</summary>
        public SignInUser(string displayName, string email, string idToken)
        {
            DisplayName = displayName;
            Email = email;
            IdToken = idToken;
        }

        /// <summary>The account's name as the provider shows it; empty when the provider gave none.</summary>
        public string DisplayName { get; }

        /// <summary>The account's e-mail address; empty when the provider gave none.</summary>
        public string Email { get; }

        /// <summary>The provider's signed ID token, for the back end only: never logged, stored or shown.</summary>
        public string IdToken { get; }

        /// <summary>The name and e-mail address, without the token.</summary>
        public override string ToString() => $"{DisplayName} <{Email}>";
    }

    /// <summary>The named reasons a sign-in fails; the names are shown to a parent as they stand.</summary>
    public enum SignInStatus
    {
        /// <summary>The account settings are missing or incomplete (no client identifier or provider address).</summary>
        DeveloperError,

        /// <summary>No account has signed in on this computer, or its sign-in has expired: a silent sign-in cannot go on.</summary>
        SignInRequired,

        /// <summary>The provider could not be reached or answered with something that is not its protocol.</summary>
        NetworkError,

        /// <summary>The provider refused the request (its error code and description are in the message).</summary>
        ProviderError,

        /// <summary>The answer did not belong to this request or its ID token did not pass the checks.</summary>
        InvalidResponse,

        /// <summary>The system browser could not be opened.</summary>
        BrowserUnavailable,

        /// <summary>A sign-in is already waiting for the browser.</summary>
        InProgress,

        /// <summary>Anything else.</summary>
        InternalError,
    }

    /// <summary>The sign-in's own failure: a named status and a message that never holds a token.</summary>
    public sealed class SignInException : Exception
    {
        /// <summary>Makes the failure; <paramref name="inner"/> is kept for the diagnostic log.</summary>
        public SignInException(SignInStatus status, string message, Exception? inner = null)
            : base(message, inner)
        {
            Status = status;
            Source = "Murvellon.Account";
        }

        /// <summary>Why the sign-in failed.</summary>
        public SignInStatus Status { get; }
    }

    /// <summary>
    /// The account sign-in of the game: a process-wide configuration installed before every request, silent and
    /// interactive sign-in, sign-out and disconnect. A request's task completes with the user, faults with a
    /// <see cref="SignInException"/>, or is cancelled (the parent abandoned the browser). Tasks may complete on any thread.
    /// </summary>
    public interface IAccountSignIn
    {
        /// <summary>The configuration of the next request; a request without one fails as <see cref="SignInStatus.DeveloperError"/>.</summary>
        SignInConfiguration? Configuration { get; set; }

        /// <summary>Signs in without showing anything, with what the last interactive sign-in left on this computer.</summary>
        Task<SignInUser> SignInSilentlyAsync();

        /// <summary>Signs in in the system browser.</summary>
        Task<SignInUser> SignInAsync();

        /// <summary>Forgets the signed-in account on this computer; the next silent sign-in fails.</summary>
        void SignOut();

        /// <summary>Withdraws the game's access at the provider and forgets the account; failures are logged, never thrown.</summary>
        Task DisconnectAsync();
    }
}
