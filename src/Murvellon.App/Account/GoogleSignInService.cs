using Murvellon.Account.Cloud;
using Murvellon.Account.SignIn;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;

namespace Murvellon.Account
{
    /// <summary>
    /// Signs this computer in with the parent's account and hands the account's ID token to the cloud back end. When
    /// the component is created it checks the back end's dependencies, then signs in (silently when an account signed
    /// in before, in the browser otherwise) and reports each step as a text through <see cref="LogWritten"/>. Requests
    /// complete on worker threads; everything they do here runs on the main thread, through the engine's dispatcher.
    /// The ID token is never written to <see cref="LogWritten"/> nor to the diagnostic log.
    /// </summary>
    public sealed class GoogleSignInService : Component
    {
        /// <summary>The OAuth client identifier of the back end's project; the ID token is requested for it.</summary>
        internal string webClientId = string.Empty;

        /// <summary>The configuration built from <see cref="webClientId"/> when the component is created.</summary>
        internal SignInConfiguration? configuration;

        /// <summary>The back end's authentication instance; null until the dependency check reported it available.</summary>
        internal IBackEndAuth? auth;

        /// <summary>The account sign-in; set by the scene's builder.</summary>
        internal IAccountSignIn? signIn;

        /// <summary>The cloud back end; set by the scene's builder.</summary>
        internal ICloudBackEnd? backEnd;

        /// <summary>Runs work on the main thread; null for the engine's dispatcher (tests may watch what is posted).</summary>
        internal Action<Action>? postToMainThread;

        private Action<Action>? post;

        /// <summary>Tells each step of the sign-in as a text, on the main thread; normally to <see cref="SignInLogger.AddLogMessage"/>.</summary>
        public UiEvent<string> LogWritten { get; } = new();

        /// <summary>Silent sign-in, falling back to the interactive sign-in when it fails or is cancelled.</summary>
        public void SignIn()
        {
            Write("SignIn started");
            Request(account => account.SignInSilentlyAsync(), OnSilentSignInFinished);
        }

        /// <summary>Interactive sign-in in the system browser.</summary>
        public void SignInWithGoogle() => Request(account => account.SignInAsync(), OnSignInFinished);

        /// <summary>Silent sign-in without fall-back.</summary>
        public void SignInSilentlyWithGoogle() => Request(account => account.SignInSilentlyAsync(), OnSignInFinished);

        /// <summary>Asks the sign-in to forget the account on this computer.</summary>
        public void SignOutFromGoogle() => signIn?.SignOut();

        /// <summary>Asks the sign-in to disconnect the account from the game (withdraw its access at the provider).</summary>
        public void OnDisconnect()
        {
            if (signIn == null)
            {
                return;
            }

            signIn.DisconnectAsync().ContinueWith(
                done => Device.Log.Warning($"Disconnect failed: {done.Exception?.InnerException?.GetType().Name}."),
                CancellationToken.None,
                TaskContinuationOptions.OnlyOnFaulted,
                TaskScheduler.Default);
        }

        /// <summary>Hands an ID token to the back end; does nothing while <see cref="auth"/> is absent.</summary>
        public void SignInWithGoogleOnFirebase(string idToken)
        {
            if (auth == null)
            {
                return;
            }

            var credential = BackEndCredential.FromIdToken(idToken, null);
            Task<BackEndUser> request;
            try
            {
                request = auth.SignInWithCredentialAsync(credential);
            }
            catch (Exception exception)
            {
                request = Task.FromException<BackEndUser>(exception);
            }

            WhenDone(request, done =>
            {
                if (done.IsCompletedSuccessfully)
                {
                    Device.Log.Info("Signed in to the back end.");
                    return;
                }

                var first = done.Exception?.InnerExceptions.FirstOrDefault();
                if (first is BackEndException { ErrorCode: not 0 } error)
                {
                    Write("Error code = " + error.ErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Message = " + BackEndMessage(error.Message));
                }
                else
                {
                    // Nothing for the panel, as for any failure without the back end's own code; the log keeps a trace.
                    Device.Log.Warning($"The back-end sign-in failed without an error code: {(first == null ? "cancelled" : first.GetType().Name + ": " + first.Message)}");
                }
            });
        }

        /// <summary>Builds the configuration, checks the back end, and signs in.</summary>
        protected override void OnCreated()
        {
            post = postToMainThread ?? Host.Dispatcher.Post;
            configuration = new SignInConfiguration { WebClientId = webClientId, RequestEmail = true, RequestIdToken = true };
            Task<DependencyStatus> check;
            try
            {
                check = backEnd?.CheckAndFixDependenciesAsync() ?? Task.FromResult(DependencyStatus.UnavailableOther);
            }
            catch (Exception exception)
            {
                check = Task.FromException<DependencyStatus>(exception);
            }

            WhenDone(check, done =>
            {
                var status = done.IsCompletedSuccessfully ? done.Result : DependencyStatus.UnavailableOther;
                if (status != DependencyStatus.Available)
                {
                    Write("Could not resolve all Firebase dependencies: " + status);
                }
                else
                {
                    auth = backEnd!.DefaultAuth;
                }

                SignIn();
                Write("SignIn ended");
            });
        }

        /// <summary>The welcome text of a signed-in account: three lines, the e-mail line twice.</summary>
        public static string WelcomeMessage(SignInUser user) =>
            "Welcome: " + user.DisplayName + "!\n" + "Email = " + user.Email + "\n" + "Email = " + user.Email + "\n";

        /// <summary>
        /// The panel's text of a failed sign-in, from the first underlying error: its status name and what the status
        /// means in the parent's language. The error's own message, stack trace and source go to the diagnostic log
        /// (<see cref="LogFailure"/>), never to the panel: they may quote a provider's answer and mean nothing to a parent.
        /// </summary>
        public static string ErrorMessage(AggregateException? failure)
        {
            var first = failure?.InnerExceptions.FirstOrDefault();
            if (first is SignInException error)
            {
                return string.Format(System.Globalization.CultureInfo.InvariantCulture, "Got Error: {0}\n {1}\n", error.Status, AccountTexts.Status(error.Status));
            }

            return "Got Unexpected Exception?!?\n " + AccountTexts.Status(SignInStatus.InternalError) + "\n";
        }

        /// <summary>Writes a failed sign-in to the diagnostic log, whole: status, message, source and stack trace.</summary>
        public static void LogFailure(AggregateException? failure)
        {
            var first = failure?.InnerExceptions.FirstOrDefault();
            var status = first is SignInException error ? error.Status.ToString() : "unexpected";
            Device.Log.Error($"The sign-in failed ({status}): {first?.Message ?? "no error was given"}", first);
        }

        private void OnSilentSignInFinished(Task<SignInUser> done)
        {
            if (!done.IsCompletedSuccessfully)
            {
                if (done.Exception?.InnerException is SignInException { Status: not SignInStatus.SignInRequired } silent)
                {
                    Device.Log.Info($"The silent sign-in failed ({silent.Status}: {silent.Message}); the browser sign-in follows.");
                }

                SignInWithGoogle();
                return;
            }

            SignedIn(done.Result);
        }

        private void OnSignInFinished(Task<SignInUser> done)
        {
            if (done.IsFaulted)
            {
                LogFailure(done.Exception);
                Write(ErrorMessage(done.Exception));
                return;
            }

            if (done.IsCanceled)
            {
                Write("Canceled");
                return;
            }

            SignedIn(done.Result);
        }

        private void SignedIn(SignInUser user)
        {
            SignInWithGoogleOnFirebase(user.IdToken);
            Write(WelcomeMessage(user));
        }

        /// <summary>Installs the configuration (game-services sign-in off, ID token on) and issues a request.</summary>
        private void Request(Func<IAccountSignIn, Task<SignInUser>> start, Action<Task<SignInUser>> finished)
        {
            if (signIn == null)
            {
                Device.Log.Error("The account sign-in is not set up; the request was not made.");
                return;
            }

            signIn.Configuration = (configuration ?? new SignInConfiguration { WebClientId = webClientId, RequestEmail = true }) with { UseGameSignIn = false, RequestIdToken = true };
            Task<SignInUser> request;
            try
            {
                request = start(signIn);
            }
            catch (Exception exception)
            {
                request = Task.FromException<SignInUser>(exception);
            }

            WhenDone(request, finished);
        }

        /// <summary>Runs <paramref name="continuation"/> on the main thread once the task is done, unless the component is gone.</summary>
        private void WhenDone<T>(T task, Action<T> continuation)
            where T : Task
        {
            var toMainThread = post ?? postToMainThread ?? Host.Dispatcher.Post;
            task.ContinueWith(
                _ => toMainThread(() =>
                {
                    if (!IsDestroyed)
                    {
                        continuation(task);
                    }
                }),
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
        }

        private void Write(string text) => LogWritten.Invoke(text);

        /// <summary>The back end's own refusal text on one line and at most a few hundred characters: it comes from the network.</summary>
        private static string BackEndMessage(string message)
        {
            const int Longest = 300;
            var line = new System.Text.StringBuilder(Math.Min(message.Length, Longest + 1));
            foreach (var character in message)
            {
                if (line.Length == Longest)
                {
                    return line.Append('…').ToString();
                }

                line.Append(char.IsControl(character) ? ' ' : character);
            }

            return line.ToString();
        }
    }
}
