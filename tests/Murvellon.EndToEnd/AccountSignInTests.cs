/*
 * Plays the parent's sign-in from the real game window to the provider and back, once with a
 * provider that answers and once with a port where nothing listens. A test writes the account
 * settings into the data folder, starts the game on a virtual display, answers the parental gate
 * and then waits for the panel's log text. The settings must be on disk before the game starts,
 * and the game is stopped before its log file is read.
 */
using Murvellon.Account;
using Murvellon.Account.Fakes;
using Murvellon.Testing.Play;
using Xunit.Abstractions;

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// The Account panel in the real window: a grown-up holds the button for three seconds, the game opens the
    /// provider's sign-in in "the browser" (a stand-in for the system's opener hands the address to a scripted client),
    /// the fake provider on this computer signs the parent in, and the welcome text appears on the screen.
    /// </summary>
    public sealed class AccountSignInTests : IAsyncLifetime
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

        private readonly ITestOutputHelper output;
        private readonly string workFolder;
        /// <summary>
        /// Set by InitializeAsync, which xUnit awaits after the constructor and before the test.
        /// </summary>
        private FakeAccountServers servers = null!;

        public AccountSignInTests(ITestOutputHelper output)
        {
            this.output = output;
            workFolder = WorkFolder.Create("account-");
        }

        // The addresses name 127.0.0.1: the sign-in opens its provider's authorize address through its own path, which
        // takes a provider on this computer (the game's general web opener refuses this computer's addresses).
        public async Task InitializeAsync() => servers = await FakeAccountServers.StartAsync();

        public async Task DisposeAsync() => await servers.DisposeAsync();

        [Fact]
        public void A_grown_up_opens_the_account_panel_and_signs_in()
        {
            var dataFolder = Path.Combine(workFolder, "data");
            Directory.CreateDirectory(dataFolder);
            File.WriteAllText(Path.Combine(dataFolder, AccountSettings.FileName), servers.SettingsJson());
            var opened = Path.Combine(workFolder, "opened.txt");
            var tools = Path.Combine(workFolder, "bin");
            Directory.CreateDirectory(tools);
            var opener = Path.Combine(tools, "xdg-open");
            // Stands in for the system's opener: it appends its first argument, the address, as a
            // line to the file named by MURVELLON_TEST_OPENED.
            File.WriteAllText(opener, "#!/bin/sh\nprintf '%s\\n' \"$1\" >> \"$MURVELLON_TEST_OPENED\"\n");
            if (!OperatingSystem.IsWindows())
            {
                // Without the execute bit the script would not be run when the game looks for
                // xdg-open. SetUnixFileMode throws on Windows, hence the check.
                File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            // The folder with the script comes first in PATH, so it is found ahead of an installed
            // xdg-open; the rest of PATH is kept for the game's other needs.
            var environment = new Dictionary<string, string>
            {
                ["PATH"] = tools + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"),
                ["MURVELLON_TEST_OPENED"] = opened,
            };

            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using var browser = new ScriptedBrowser();
            using var game = GameProcess.Start(display.Name, workFolder, environment, "--lang", "en", "--scene", AccountScene.Name, "--data-dir", dataFolder, "--window", "720x1280");
            var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
            var screen = new WindowScreen(game, xdo, window);
            var child = new Child(screen);
            child.See(e => e.Kind == "ParentalGate", "the parental gate");
            Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, "1-parental-gate.png")));
            Assert.False(File.Exists(opened), "The browser was opened before a grown-up passed the gate.");

            // The grown-up answers the gate; the game then hands the sign-in to the browser.
            GrownupsInTheRealWindowTests.AnswerGate(child);
            // The shell creates the file before printf has filled it, so an empty file gives null
            // and the wait goes on.
            var address = Wait.For(() => File.Exists(opened) ? File.ReadAllLines(opened).FirstOrDefault(l => l.Length > 0) : null, Patience, "the authorize address handed to the browser");
            Assert.StartsWith(servers.Issuer + "/authorize?", address);
            browser.Open(new Uri(address));

            var log = child.See(e => e.Kind == "ScrollView" && e.Name == "LogScroll" && (e.Text ?? string.Empty).Contains("Welcome: Ada Parent!", StringComparison.Ordinal), "the welcome on the panel");
            // The whole text is compared, so a repeated or additional line fails too. The two
            // "SignIn" messages stand together because the panel puts no line break after them.
            Assert.Equal("SignIn started" + "SignIn ended" + "Welcome: Ada Parent!\nEmail = ada.parent@example.org\nEmail = ada.parent@example.org\n", log.Text);
            Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, "2-signed-in.png")));
            // The welcome on the screen does not by itself prove that the back end was told, so
            // its token is waited for separately. The log check below needs that token as well.
            Assert.True(Wait.Until(() => servers.BackEndTokens.Count == 1, Patience), "The back end received no sign-in.");
            game.Stop();

            var gameLog = File.ReadAllText(Path.Combine(dataFolder, "murvellon.log"));
            // Neither the token the back end received nor the fake servers' canary may turn up in
            // the game's log.
            Assert.DoesNotContain(servers.BackEndTokens.Single(), gameLog);
            Assert.DoesNotContain(FakeAccountServers.Canary, gameLog);
        }

        [Fact]
        public void A_provider_that_cannot_be_reached_shows_the_network_error_in_the_parents_language()
        {
            var dataFolder = Path.Combine(workFolder, "data");
            Directory.CreateDirectory(dataFolder);
            // Port 0 lets the system pick a free port. Once the listener is stopped, a connection
            // to that port is refused at once, which gives an unreachable provider without a long
            // timeout.
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            probe.Start();
            var closed = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            // Just the issuer's address is exchanged for the closed port; the other settings stay
            // as the fake servers wrote them.
            File.WriteAllText(Path.Combine(dataFolder, AccountSettings.FileName), servers.SettingsJson().Replace(servers.Issuer, $"http://127.0.0.1:{closed}", StringComparison.Ordinal));

            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using var game = GameProcess.Start(display.Name, workFolder, new Dictionary<string, string>(), "--lang", "pl", "--scene", AccountScene.Name, "--data-dir", dataFolder, "--window", "720x1280");
            var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
            var screen = new WindowScreen(game, xdo, window);
            var child = new Child(screen);
            child.See(e => e.Kind == "ParentalGate", "the parental gate");
            GrownupsInTheRealWindowTests.AnswerGate(child);
            child.WaitUntil(map => map.Entries.Any(e => e.Name == "LogScroll" && (e.Text ?? string.Empty).StartsWith("SignIn started", StringComparison.Ordinal)), "the sign-in started once the gate was answered");

            // The panel's text grows step by step, so the wait is for the end of its last sentence
            // before the whole is compared.
            var log = child.See(e => e.Kind == "ScrollView" && e.Name == "LogScroll" && (e.Text ?? string.Empty).EndsWith("później.\n", StringComparison.Ordinal), "the network error on the panel");
            Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, "3-provider-unreachable-pl.png")));
            // The error's code stays in English while the sentence after it follows "--lang pl".
            Assert.Equal("SignIn started" + "SignIn ended" + "Got Error: NetworkError\n Nie można połączyć się z usługą logowania. Sprawdź połączenie z internetem i spróbuj później.\n", log.Text);
            game.Stop();
            Assert.Contains("The provider could not be reached", File.ReadAllText(Path.Combine(dataFolder, "murvellon.log")));
        }

        private void Keep(Screenshot screenshot) => output.WriteLine("Screenshot: " + screenshot.Path);
    }
}
