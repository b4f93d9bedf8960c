using Murvellon.Account.Cloud;
using Murvellon.Account.Desktop;
using Murvellon.Account.SignIn;

namespace Murvellon.Account
{
    /// <summary>What the Account panel signs in with: the client identifier, the account sign-in and the cloud back end.</summary>
    public sealed class AccountServices : IDisposable
    {
        /// <summary>Bundles the three; <see cref="Dispose"/> disposes the back end when it is disposable.</summary>
        public AccountServices(string webClientId, IAccountSignIn signIn, ICloudBackEnd backEnd)
        {
            WebClientId = webClientId;
            SignIn = signIn;
            BackEnd = backEnd;
        }

        /// <summary>The client identifier the sign-in component is given as its <c>webClientId</c>.</summary>
        public string WebClientId { get; }

        /// <summary>The account sign-in.</summary>
        public IAccountSignIn SignIn { get; }

        /// <summary>The cloud back end.</summary>
        public ICloudBackEnd BackEnd { get; }

        /// <summary>
        /// The desktop's services from the settings file in <paramref name="dataFolder"/>: the OpenID Connect sign-in in
        /// the system browser, the HTTPS back end and the push stream.
        /// </summary>
        public static AccountServices ForDesktop(string dataFolder) => ForDesktop(dataFolder, new SystemBrowserOpener());

        /// <summary>As <see cref="ForDesktop(string)"/>, with the authorize address opened by <paramref name="opener"/>.</summary>
        public static AccountServices ForDesktop(string dataFolder, IAuthorizationOpener opener, HttpMessageHandler? handler = null, TimeSpan? pushRetry = null)
        {
            var settings = AccountSettings.Load(dataFolder);
            return new AccountServices(settings.ClientId ?? string.Empty, new OidcAccountSignIn(settings, opener, dataFolder, handler), new HttpCloudBackEnd(settings, handler, pushRetry));
        }

        /// <summary>Stops the push stream and closes the back end's and the sign-in's connections.</summary>
        public void Dispose()
        {
            (BackEnd as IDisposable)?.Dispose();
            (SignIn as IDisposable)?.Dispose();
        }
    }
}
