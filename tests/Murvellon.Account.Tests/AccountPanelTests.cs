using Murvellon.Account.Cloud;
using Murvellon.Account.SignIn;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Ui;

namespace Murvellon.Account.Tests
{
    /// <summary>The Account panel on the headless engine with its fixed clock: the grown-up check in front of the sign-in.</summary>
    public sealed class AccountPanelTests
    {
        [Fact]
        public void Only_a_hold_of_three_seconds_opens_the_account_and_starts_the_sign_in()
        {
            GameContext.UseOwn(new GameContext());
            var game = new HeadlessGame(1080, 1920, frameSeconds: 0.05);
            var made = 0;
            AccountPanel? panel = null;
            game.Load(AccountScene.Name, scene => panel = AccountScene.Build(scene, () =>
            {
                made++;
                return new AccountServices("client", new NeverSignIn(), new NoBackEnd());
            }));
            game.Step();
            var hold = AccountWorld.Centre(panel!.check!.button!.RectTransform);

            // A tap and a hold of two seconds do nothing; letting go starts the count again.
            game.Click(hold);
            Hold(game, hold, seconds: 2.0);
            Hold(game, hold, seconds: 2.0);
            Assert.False(panel.IsUnlocked);
            Assert.Equal(0, made);
            Assert.Equal(0f, panel.check.Progress);

            Hold(game, hold, seconds: 3.1);
            Assert.True(panel.IsUnlocked);
            Assert.Equal(1, made);
            Assert.NotNull(panel.SignInService);
            Assert.Equal("client", panel.SignInService!.configuration!.WebClientId);

            // Closing and opening again asks again, but the sign-in is not started a second time.
            panel.Close();
            panel.Open();
            Assert.False(panel.IsUnlocked);
            Hold(game, hold, seconds: 3.1);
            Assert.True(panel.IsUnlocked);
            Assert.Equal(1, made);
        }

        [Fact]
        public void The_logger_appends_without_a_separator_and_clears()
        {
            var game = new HeadlessGame();
            SignInLogger? logger = null;
            game.Load("Log", scene =>
            {
                var canvas = UiFactory.CreateCanvas(scene, "Canvas");
                logger = canvas.SceneObject.AddComponent<SignInLogger>();
                logger.log = UiFactory.CreateLabel(canvas.SceneObject, "Log", string.Empty);
            });

            logger!.AddLogMessage("a");
            logger.AddLogMessage("b");
            Assert.Equal("ab", logger.log!.Text);
            logger.Clear();
            Assert.Equal(string.Empty, logger.log.Text);
        }

        private static void Hold(HeadlessGame game, System.Numerics.Vector2 at, double seconds)
        {
            game.MovePointer(at);
            game.Backend.PressPointer();
            game.RunFor(seconds);
            game.Backend.ReleasePointer();
            game.Step();
        }

        private sealed class NeverSignIn : IAccountSignIn
        {
            public SignInConfiguration? Configuration { get; set; }

            public Task<SignInUser> SignInSilentlyAsync() => new TaskCompletionSource<SignInUser>().Task;

            public Task<SignInUser> SignInAsync() => new TaskCompletionSource<SignInUser>().Task;

            public void SignOut()
            {
            }

            public Task DisconnectAsync() => Task.CompletedTask;
        }

        private sealed class NoBackEnd : ICloudBackEnd, IPushMessaging
        {
            public event EventHandler<string>? TokenReceived;

            public event EventHandler<PushMessage>? MessageReceived;

            public IBackEndAuth DefaultAuth => throw new InvalidOperationException("No back end in this test.");

            public IPushMessaging Messaging => this;

            public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.UnavailableOther);

            public bool HasHandlers => TokenReceived != null || MessageReceived != null;
        }
    }
}
