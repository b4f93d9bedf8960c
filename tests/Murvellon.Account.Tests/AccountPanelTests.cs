/*
 * Drives the account scene on the headless engine by tapping the parental gate's number pad, and
 * checks when the panel opens and when its services are made. The scene tests set a new
 * GameContext, load the scene with a factory that counts its calls, and step a frame before they
 * look at the gate. Answer and Tap turn a number into clicks with a frame after each. NeverSignIn
 * and NoBackEnd take the network's place, so a started sign-in stays pending.
 */
using Murvellon.Account.Cloud;
using Murvellon.Account.SignIn;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Ui;
using Murvellon.Shell.Grownups;

namespace Murvellon.Account.Tests
{
    /// <summary>The Account panel on the headless engine with its fixed clock: the parental gate in front of the sign-in.</summary>
    public sealed class AccountPanelTests
    {
        [Fact]
        public void Only_the_right_answer_at_the_parental_gate_opens_the_account_and_starts_the_sign_in()
        {
            GameContext.UseOwn(new GameContext());
            var game = new HeadlessGame(1080, 1920, frameSeconds: 0.05);
            // Counts the factory's runs. The services are made only inside it, so 0 shows that no
            // sign-in was started and 1 that the start happened once.
            var made = 0;
            AccountPanel? panel = null;
            game.Load(AccountScene.Name, scene => panel = AccountScene.Build(scene, () =>
            {
                made++;
                return new AccountServices("client", new NeverSignIn(), new NoBackEnd());
            }));
            game.Step();
            var gate = panel!.SceneObject.Parent!.GetComponentInChildren<ParentalGate>()!;
            Assert.True(gate.IsOpen);
            Assert.False(panel.IsOpen);

            // A wrong answer closes the gate and opens nothing; the scene asks again with a new question.
            Answer(game, gate, gate.Question!.Answer + 1);
            Assert.False(panel.IsOpen);
            Assert.Equal(0, made);
            game.Step();
            Assert.True(gate.IsOpen);

            // The question is read from the gate again, because the wrong answer brought a new one
            // and the earlier number may no longer fit.
            Answer(game, gate, gate.Question!.Answer);
            Assert.True(panel.IsUnlocked);
            Assert.Equal(1, made);
            Assert.NotNull(panel.SignInService);
            Assert.Equal("client", panel.SignInService!.configuration!.WebClientId);

            // Closing brings the gate back; passing it again does not start the sign-in a second time.
            panel.Close();
            game.Step();
            Assert.True(gate.IsOpen);
            Answer(game, gate, gate.Question!.Answer);
            Assert.True(panel.IsUnlocked);
            Assert.Equal(1, made);
        }

        [Fact]
        public void Without_account_settings_the_panel_says_so_makes_no_attempt_and_offers_only_close()
        {
            GameContext.UseOwn(new GameContext());
            var game = new HeadlessGame(1080, 1920, frameSeconds: 0.05);
            var made = 0;
            AccountPanel? panel = null;
            game.Load(AccountScene.Name, scene => panel = AccountScene.Build(scene, () =>
            {
                made++;
                return new AccountServices("client", new NeverSignIn(), new NoBackEnd());
            }, configured: () => false));
            game.Step();
            var gate = panel!.SceneObject.Parent!.GetComponentInChildren<ParentalGate>()!;
            Answer(game, gate, gate.Question!.Answer);

            // Open and unlocked differ here: the right answer shows the panel, but with configured
            // returning false it stays locked and the factory is not run.
            Assert.True(panel.IsOpen);
            Assert.True(panel.ShowsNotSetUp);
            Assert.False(panel.IsUnlocked);
            Assert.Equal(0, made);
            Assert.Null(panel.SignInService);
            // ActiveInHierarchy also leaves out buttons under a hidden parent. The whole list of
            // names is compared, so any other visible button fails the test.
            var shown = panel.SceneObject.GetComponentsInChildren<Button>().Where(b => b.SceneObject.ActiveInHierarchy).Select(b => b.SceneObject.Name).ToList();
            Assert.Equal(["CloseButton"], shown);
            var line = panel.notSetUp!.FindChild("Text")!.GetComponent<Label>()!.Text;
            Assert.Equal(Murvellon.Tools.TranslationsManager.TranslationsManager.TranslateUIID("account_not_set_up"), line);
            // The comparison above would also hold if the lookup handed back the key itself, so
            // the text must not contain the key's prefix.
            Assert.DoesNotContain("account_", line, StringComparison.Ordinal);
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
            // No line break is put between messages, so a caller that wants one has to include it
            // in the message.
            Assert.Equal("ab", logger.log!.Text);
            logger.Clear();
            Assert.Equal(string.Empty, logger.log.Text);
        }

        /// <summary>Types <paramref name="answer"/> on the gate's number pad with taps and presses OK.</summary>
        private static void Answer(HeadlessGame game, ParentalGate gate, int answer)
        {
            // An answer of 12 taps Key1, Key2 and then OkKey. The answer must not be negative,
            // since the minus sign would be looked up as "Key-".
            foreach (var digit in answer.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                Tap(game, gate.SceneObject.FindChild("Card")!.FindChild("Pad")!.FindChild("Key" + digit)!);
            }

            Tap(game, gate.SceneObject.FindChild("Card")!.FindChild("Pad")!.FindChild("OkKey")!);
        }

        private static void Tap(HeadlessGame game, Murvellon.Engine.Scenes.SceneObject key)
        {
            // The click lands at the key's centre on the screen, and the frame after it gives the
            // game a turn before the next key is tapped.
            game.Click(key.RectTransform.ScreenRect.Center);
            game.Step();
        }

        private sealed class NeverSignIn : IAccountSignIn
        {
            public SignInConfiguration? Configuration { get; set; }

            /// <summary>
            /// Nothing completes the source, so the task stays pending: the sign-in neither
            /// succeeds nor fails while the test looks at the panel.
            /// </summary>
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
