using Murvellon.Account.SignIn;
using Murvellon.Tools.TranslationsManager;

namespace Murvellon.Account
{
    /// <summary>
    /// The Account panel's own texts, for a parent, from the user-interface translation table ("account_" + key) in
    /// the game's language. A table that cannot be loaded leaves the key itself (the table's loader logs why).
    /// </summary>
    internal static class AccountTexts
    {
        internal static string Get(string key)
        {
            try
            {
                return TranslationsManager.TranslateUIID("account_" + key);
            }
            catch (IOException)
            {
                return key;
            }
        }

        /// <summary>What a sign-in status means, in the parent's language: never an exception's text.</summary>
        internal static string Status(SignInStatus status) => Get(status switch
        {
            SignInStatus.DeveloperError => "status_developer_error",
            SignInStatus.SignInRequired => "status_sign_in_required",
            SignInStatus.NetworkError => "status_network_error",
            SignInStatus.ProviderError => "status_provider_error",
            SignInStatus.InvalidResponse => "status_invalid_response",
            SignInStatus.BrowserUnavailable => "status_browser_unavailable",
            SignInStatus.InProgress => "status_in_progress",
            _ => "status_internal_error",
        });
    }
}
