using Murvellon.Engine.Scenes;
using Murvellon.Platform;

namespace Murvellon.Account
{
    /// <summary>
    /// The Account panel: the sign-in log and its controls, opened only by a caller that has had a grown-up pass the
    /// parental gate. The sign-in components are made the first time the panel opens (that is when the sign-in starts,
    /// with no browser opened before) and live as long as the panel. On a computer without account settings the panel
    /// shows one line saying so and only its Close control, and makes no attempt. The component sits on the panel's own
    /// object, which is hidden while the panel is closed.
    /// </summary>
    public sealed class AccountPanel : Component
    {
        /// <summary>The account's part of the panel: log and controls.</summary>
        internal SceneObject? content;

        /// <summary>The line shown in place of the account's part when sign-in is not set up on this computer.</summary>
        internal SceneObject? notSetUp;

        /// <summary>True when this computer has account settings; null counts as set up. Set by the builder.</summary>
        internal Func<bool>? configured;

        /// <summary>The on-screen sign-in log.</summary>
        internal SignInLogger? logger;

        /// <summary>Makes the services when the check is first passed; set by the builder.</summary>
        internal Func<AccountServices>? services;

        /// <summary>Passed on to <see cref="GoogleSignInService.postToMainThread"/>; null for the engine's dispatcher.</summary>
        internal Action<Action>? postToMainThread;

        private AccountServices? made;

        /// <summary>The sign-in component, once the check was passed.</summary>
        public GoogleSignInService? SignInService { get; private set; }

        /// <summary>The push component, once the check was passed.</summary>
        public FireBaseNotificationController? Notifications { get; private set; }

        /// <summary>True while the panel is shown.</summary>
        public bool IsOpen => SceneObject.ActiveSelf;

        /// <summary>True while the account's part is shown (the panel is open on a computer with account settings).</summary>
        public bool IsUnlocked => content?.ActiveSelf == true;

        /// <summary>True while the panel says that sign-in is not set up on this computer.</summary>
        public bool ShowsNotSetUp => notSetUp?.ActiveSelf == true;

        /// <summary>Shows the panel (the caller has had a grown-up pass the parental gate).</summary>
        public void Open()
        {
            SceneObject.SetActive(true);
            Unlock();
        }

        /// <summary>Hides the panel; a sign-in under way goes on and its lines still reach the log.</summary>
        public void Close() => SceneObject.SetActive(false);

        /// <summary>
        /// Shows the account's part; the first time, makes the sign-in components, which start signing in. Without
        /// account settings it shows the not-set-up line instead and starts nothing.
        /// </summary>
        public void Unlock()
        {
            var settingsPresent = IsConfigured();
            notSetUp?.SetActive(!settingsPresent);
            content?.SetActive(settingsPresent);
            if (!settingsPresent)
            {
                return;
            }

            if (SignInService == null)
            {
                StartServices();
            }
        }

        /// <summary>Silent sign-in with fall-back to the browser.</summary>
        public void SignIn() => SignInService?.SignIn();

        /// <summary>Silent sign-in only.</summary>
        public void SignInSilently() => SignInService?.SignInSilentlyWithGoogle();

        /// <summary>Forgets the account on this computer.</summary>
        public void SignOut() => SignInService?.SignOutFromGoogle();

        /// <summary>Withdraws the game's access at the provider and forgets the account.</summary>
        public void Disconnect() => SignInService?.OnDisconnect();

        /// <summary>Empties the on-screen log.</summary>
        public void ClearLog() => logger?.Clear();

        /// <summary>Stops the push stream and releases the connections.</summary>
        protected override void OnDestroyed() => made?.Dispose();

        private bool IsConfigured()
        {
            try
            {
                return configured?.Invoke() ?? true;
            }
            catch (Exception exception)
            {
                Device.Log.Error("Whether this computer has account settings could not be found out.", exception);
                return false;
            }
        }

        private void StartServices()
        {
            try
            {
                made = services?.Invoke();
            }
            catch (Exception exception)
            {
                Device.Log.Error("The account services could not be set up.", exception);
            }

            if (made == null)
            {
                return;
            }

            // Made inactive and wired first: the sign-in starts when the component is created, which is when the
            // object becomes active.
            var holder = SceneObject.CreateChild("AccountServices", ui: false);
            holder.SetActive(false);
            var service = holder.AddComponent<GoogleSignInService>();
            service.webClientId = made.WebClientId;
            service.signIn = made.SignIn;
            service.backEnd = made.BackEnd;
            service.postToMainThread = postToMainThread;
            if (logger != null)
            {
                service.LogWritten.AddListener(logger.AddLogMessage);
            }

            var notifications = holder.AddComponent<FireBaseNotificationController>();
            notifications.messaging = made.BackEnd.Messaging;
            SignInService = service;
            Notifications = notifications;
            holder.SetActive(true);
        }
    }
}
