using Murvellon.DataLoader;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Tools.TranslationsManager;
using Xunit.Abstractions;

// Every test here starts a game and an X server and uses the static device holder to read the shipped content: run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// The reward game in the real window under Xvfb, driven with xdotool: a child who has solved every puzzle of the
    /// first seven lessons finds the rocket button, flies the rocket with taps until it crashes, plays again and goes
    /// home. The screenshots of the game and the game-over screen are kept and their paths printed.
    /// </summary>
    public sealed class RewardGameTests : IDisposable
    {
        private static readonly (byte R, byte G, byte B) RocketRed = (239, 59, 59);
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

        private readonly ITestOutputHelper output;
        private readonly string workFolder;

        public RewardGameTests(ITestOutputHelper output)
        {
            this.output = output;
            workFolder = Path.Combine(AppContext.BaseDirectory, "EndToEnd", "reward-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..6]);
            Directory.CreateDirectory(workFolder);
        }

        public void Dispose() => TestStatics.Reset();

        [Theory]
        [InlineData("en", 720, 1280)]
        [InlineData("pl", 1600, 900)]
        public void AChildWithTheSevenLessonsDoneFliesTheRocketUntilItCrashesPlaysAgainAndGoesHome(string language, int width, int height)
        {
            var dataFolder = Path.Combine(workFolder, "data-" + language);
            SolveRewardLessons(GameProcess.FindGameFolder(), dataFolder, language);
            var lessonWord = TranslationsManager.TranslateUIID("lesson");
            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using (var game = GameProcess.Start(display.Name, workFolder, "--lang", language, "--data-dir", dataFolder, "--window", $"{width}x{height}"))
            {
                var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
                var pointer = new GamePointer(game, xdo, window);
                var rocketButton = game.WaitFor(e => e.Kind == "Button" && e.Path.EndsWith("/RewardButton/Icon", StringComparison.Ordinal), "the rocket button");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"reward-menu-{language}.png")));
                SolveFirstPuzzleTests.ClickUntil(game, pointer, rocketButton, e => e.Path.StartsWith("GameCanvas/", StringComparison.Ordinal), "the game", Console.WriteLine);

                // Taps reverse the rocket: its red fins move the other way after a tap. A turn at a side or an early crash
                // may spoil a try; after a crash a new game gives fresh tries.
                var tapX = width / 2f;
                var tapY = height * 0.55f;
                var reversed = false;
                for (var round = 0; round < 3 && !reversed; round++)
                {
                    for (var attempt = 0; attempt < 3 && !reversed; attempt++)
                    {
                        var before = Direction(display.Name, window, $"fly-{language}-{round}-{attempt}");
                        pointer.Click(tapX, tapY);
                        var after = Direction(display.Name, window, $"fly-{language}-{round}-{attempt}-tapped");
                        output.WriteLine($"Rocket direction {before} before the tap, {after} after.");
                        reversed = before != 0 && after == -before;
                    }

                    if (!reversed)
                    {
                        var again = game.WaitFor(e => e.Kind == "Button" && e.Name == "PlayAgainButton", "the game-over screen", 60);
                        pointer.Click(again.X + again.Width / 2, again.Y + again.Height / 2);
                        Wait.Until(() => game.ReadMap()?.Entries.Any(e => e.Kind == "DisabledButton" && e.Name == "PlayAgainButton") == true, Patience);
                    }
                }

                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"game-{language}-{width}x{height}.png")));

                // Without taps the rocket soon meets a bar; play again is usable one second later.
                var playAgain = game.WaitFor(e => e.Kind == "Button" && e.Name == "PlayAgainButton", "the game-over screen", 60);
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"game-over-{language}-{width}x{height}.png")));
                pointer.Click(playAgain.X + playAgain.Width / 2, playAgain.Y + playAgain.Height / 2);
                Wait.Until(() => game.ReadMap()?.Entries.Any(e => e.Kind == "DisabledButton" && e.Name == "PlayAgainButton") == true, Patience);

                var home = game.WaitFor(e => e.Kind == "Button" && e.Path == "GameCanvas/HomeButton", "the home button of the new game");
                SolveFirstPuzzleTests.ClickUntil(game, pointer, home, e => e.Kind == "Button" && e.Text?.StartsWith(lessonWord + " 1", StringComparison.Ordinal) == true, "the lesson menu", Console.WriteLine);
                game.Stop();
            }

            // A game that ends with no carrot caught leaves "highscore" as it was (absent); one caught stores at least 1.
            using var store = SqliteKeyValueStore.Open(Path.Combine(dataFolder, DeviceSetup.StoreFileName), new RecordingLog());
            output.WriteLine($"Stored highscore: {(store.HasKey(playerMovement.HighscoreKey) ? store.GetInt(playerMovement.HighscoreKey) : "absent")}");
            Assert.True(!store.HasKey(playerMovement.HighscoreKey) || store.GetInt(playerMovement.HighscoreKey) >= 1);
        }

        /// <summary>Stores a point for every classic puzzle of the first seven lessons of the shipped lesson list.</summary>
        private static void SolveRewardLessons(string gameFolder, string dataFolder, string language)
        {
            TestStatics.Reset();
            Device.Resources = new FolderResources(Path.Combine(gameFolder, "assets"));
            Device.LanguageOverride = language.ToUpperInvariant();
            Directory.CreateDirectory(dataFolder);
            using var store = SqliteKeyValueStore.Open(Path.Combine(dataFolder, DeviceSetup.StoreFileName), new RecordingLog());
            store.SetInt("TutorialPassed", 1);
            foreach (var lesson in LessonListFile.Load().lessons.Take(7))
            {
                foreach (var question in lesson.questions.Select(LessonsProgress.Read).Where(q => q.IsClassicQuestion()))
                {
                    store.SetInt(QuestionsPointsManager.PointsKey(question), 1);
                }
            }
        }

        /// <summary>-1 when the rocket moves left between two screenshots, 1 when right, 0 when it cannot be told.</summary>
        private int Direction(string display, string window, string name)
        {
            var first = RocketX(Screenshot.Take(display, window, Path.Combine(workFolder, name + "-a.png")));
            var second = RocketX(Screenshot.Take(display, window, Path.Combine(workFolder, name + "-b.png")));
            if (first == null || second == null || Math.Abs(second.Value - first.Value) < 3f)
            {
                return 0;
            }

            return second > first ? 1 : -1;
        }

        /// <summary>The mean x of the rocket's red pixels in the lower third of the window, or null when none shows.</summary>
        private static float? RocketX(Screenshot shot)
        {
            long sum = 0;
            var count = 0;
            for (var y = shot.Height * 2 / 3; y < shot.Height; y += 2)
            {
                for (var x = 0; x < shot.Width; x += 2)
                {
                    var (r, g, b) = shot.Pixel(x, y);
                    if (Math.Abs(r - RocketRed.R) < 14 && Math.Abs(g - RocketRed.G) < 14 && Math.Abs(b - RocketRed.B) < 14)
                    {
                        sum += x;
                        count++;
                    }
                }
            }

            return count < 10 ? null : sum / (float)count;
        }

        private void Keep(Screenshot screenshot)
        {
            output.WriteLine("Screenshot: " + screenshot.Path);
            Console.WriteLine("Screenshot: " + screenshot.Path);
        }
    }
}
