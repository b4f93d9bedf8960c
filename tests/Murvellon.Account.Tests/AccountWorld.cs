using System.Numerics;
using Murvellon.Account.Fakes;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Platform;

namespace Murvellon.Account.Tests
{
    /// <summary>
    /// One test's world: a data folder of its own with the real log file and store, the fake servers on 127.0.0.1, the
    /// scripted browser, and the "Account" scene on the headless engine. Frames are run as completions arrive from the
    /// network: each piece of work posted to the main thread wakes the test, which runs a frame.
    /// </summary>
    internal sealed class AccountWorld : IAsyncDisposable
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

        private readonly SemaphoreSlim posted = new(0);
        private readonly string? previousTemporaryFolder = Environment.GetEnvironmentVariable("TMPDIR");
        private IDisposable? device;

        private readonly string? language;

        private AccountWorld(FakeAccountServers servers, string folder, string? language)
        {
            this.language = language;
            Servers = servers;
            Folder = folder;
            DataFolder = Path.Combine(folder, "data");
            TemporaryFolder = Path.Combine(folder, "tmp");
            Directory.CreateDirectory(TemporaryFolder);

            // The process's temporary folder is this test's own while it runs, so it can be searched whole afterwards.
            Environment.SetEnvironmentVariable("TMPDIR", TemporaryFolder + Path.DirectorySeparatorChar);
            device = DeviceSetup.Start(new DeviceOptions { DataFolder = DataFolder, Language = language });
        }

        public FakeAccountServers Servers { get; }

        public ScriptedBrowser Browser { get; } = new();

        /// <summary>What opens the authorize address in place of <see cref="Browser"/>, when set.</summary>
        public Murvellon.Account.Desktop.IAuthorizationOpener? Opener { get; set; }

        public string Folder { get; }

        public string DataFolder { get; }

        /// <summary>The temporary folder of the process while the test runs.</summary>
        public string TemporaryFolder { get; }

        public HeadlessGame? Game { get; private set; }

        public AccountPanel? Panel { get; private set; }

        public string PanelText => Panel?.logger?.Text ?? string.Empty;

        public string LogPath => Path.Combine(DataFolder, DeviceSetup.LogFileName);

        public static async Task<AccountWorld> StartAsync(string? host = null, bool rootIssuer = false, string? language = null)
        {
            var folder = Path.Combine(Path.GetTempPath(), "murvellon-account-" + Guid.NewGuid().ToString("N"));
            var servers = await FakeAccountServers.StartAsync(host ?? "127.0.0.1", rootIssuer);
            return new AccountWorld(servers, folder, language);
        }

        /// <summary>Sets the device up again on the same data folder, as a new start of the game does.</summary>
        public void StartDeviceAgain()
        {
            device?.Dispose();
            device = DeviceSetup.Start(new DeviceOptions { DataFolder = DataFolder, Language = language });
        }

        public void WriteSettings(string? json)
        {
            var path = Path.Combine(DataFolder, AccountSettings.FileName);
            if (json == null)
            {
                File.Delete(path);
            }
            else
            {
                File.WriteAllText(path, json);
            }
        }

        /// <summary>Builds the "Account" scene on a fresh engine (a new start of the game) with services from the data folder.</summary>
        public AccountPanel OpenScene()
        {
            // A new start of the game has a game context of its own; the test's flow keeps it from here on.
            GameContext.UseOwn(new GameContext());
            Game = new HeadlessGame(1080, 1920);
            var game = Game;
            var scene = game.Load(AccountScene.Name, built =>
                Panel = AccountScene.Build(built, () => AccountServices.ForDesktop(DataFolder, Opener ?? Browser, pushRetry: TimeSpan.FromMilliseconds(20))));
            _ = scene;
            Panel!.postToMainThread = work =>
            {
                game.Host.Dispatcher.Post(work);
                posted.Release();
            };
            game.Step();
            return Panel;
        }

        /// <summary>Opens the scene and the panel at once, as a passed parental gate does, which starts the sign-in.</summary>
        public AccountPanel OpenAndUnlock()
        {
            var panel = OpenScene();
            panel.Open();
            return panel;
        }

        /// <summary>Runs frames as work arrives until the condition holds; fails after a generous wait.</summary>
        public void RunUntil(Func<bool> condition, string what)
        {
            var deadline = DateTime.UtcNow + Patience;
            Game!.Step();
            while (!condition())
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    throw new Xunit.Sdk.XunitException($"Waited in vain for {what}. Panel: \"{PanelText}\"");
                }

                posted.Wait(left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
                Game.Step();
            }
        }

        /// <summary>Runs until the panel's text holds <paramref name="text"/>.</summary>
        public void RunUntilPanelHas(string text) => RunUntil(() => PanelText.Contains(text, StringComparison.Ordinal), $"\"{text}\" on the panel");

        public static Vector2 Centre(Murvellon.Engine.Ui.RectTransform rect)
        {
            var screen = rect.ScreenRect;
            return new Vector2(screen.X + (screen.Width / 2f), screen.Y + (screen.Height / 2f));
        }

        /// <summary>Closes the scene (the push stream stops), the device (log and store) and the servers.</summary>
        public async ValueTask CloseAsync()
        {
            if (Panel != null && Game != null)
            {
                Panel.SceneObject.Destroy();
                Game.Step();
                Panel = null;
            }

            device?.Dispose();
            device = null;
        }

        public async ValueTask DisposeAsync()
        {
            await CloseAsync();
            await Servers.DisposeAsync();
            Browser.Dispose();
            Environment.SetEnvironmentVariable("TMPDIR", previousTemporaryFolder);
            try
            {
                Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
