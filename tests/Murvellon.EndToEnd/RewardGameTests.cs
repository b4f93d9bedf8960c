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
    /// first seven lessons finds the rocket button, steers the rocket with two taps onto a carrot before it crashes,
    /// plays the same (seeded) game again untouched, and goes home; the better score stays in the store. The
    /// screenshots of the game and the game-over screens are kept and their paths printed.
    /// </summary>
    public sealed class RewardGameTests : IDisposable
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

        /// <summary>The seed of every game here, and what its game catches when steered by the two taps.</summary>
        private const string Seed = "99";
        private const int CaughtWithTheTaps = 1;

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
        public void A_child_with_the_seven_lessons_done_steers_the_rocket_onto_a_carrot_and_the_replay_keeps_the_highscore(string language, int width, int height)
        {
            var dataFolder = Path.Combine(workFolder, "data-" + language);
            SolveRewardLessons(GameProcess.FindGameFolder(), dataFolder, language);
            var lessonWord = TranslationsManager.TranslateUIID("lesson");
            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using (var game = GameProcess.Start(display.Name, workFolder, "--lang", language, "--data-dir", dataFolder, "--window", $"{width}x{height}", "--seed", Seed))
            {
                var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
                var pointer = new GamePointer(game, xdo, window);
                var rocketButton = game.WaitFor(e => e.Kind == "Button" && e.Path.EndsWith("/RewardButton/Icon", StringComparison.Ordinal), "the rocket button");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"reward-menu-{language}.png")));
                SolveFirstPuzzleTests.ClickUntil(game, pointer, rocketButton, e => e.Path.StartsWith("GameCanvas/", StringComparison.Ordinal), "the game", Console.WriteLine);

                // With the seed, the rocket's course depends only on the time between two taps (the pair shifts its
                // path by the same amount wherever it falls in the first seconds). Taps 0.5 to 1.5 s apart steer it onto the
                // first carrot before the first bar ends the game; untouched, the same game catches nothing.
                var tapX = width / 2f;
                var tapY = height * 0.55f;
                // The game waits for a first tap, which starts it without turning the rocket.
                StartGame(game, pointer, tapX, tapY);
                var started = System.Diagnostics.Stopwatch.StartNew();
                Thread.Sleep(300);
                pointer.Click(tapX, tapY);
                var tapped = started.Elapsed;
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"game-{language}-{width}x{height}.png")));
                var wait = TimeSpan.FromSeconds(1) - (started.Elapsed - tapped);
                if (wait > TimeSpan.Zero)
                {
                    Thread.Sleep(wait);
                }

                pointer.Click(tapX, tapY);
                output.WriteLine($"Taps at {tapped.TotalSeconds:0.00} s and {started.Elapsed.TotalSeconds:0.00} s after the game showed.");

                var playAgain = game.WaitFor(e => e.Kind == "Button" && e.Name == "PlayAgainButton", "the game-over screen", 60);
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"game-over-{language}-{width}x{height}.png")));
                Assert.Equal(CaughtWithTheTaps, StoredHighscore(dataFolder));

                // Play again: the same game without a steering tap catches no carrot, and the better score stays stored.
                pointer.Click(playAgain.X + playAgain.Width / 2, playAgain.Y + playAgain.Height / 2);
                Wait.Until(() => game.ReadMap()?.Entries.Any(e => e.Kind == "DisabledButton" && e.Name == "PlayAgainButton") == true, Patience);
                StartGame(game, pointer, tapX, tapY);
                game.WaitFor(e => e.Kind == "Button" && e.Name == "PlayAgainButton", "the game-over screen of the untouched game", 60);
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"game-over-again-{language}-{width}x{height}.png")));
                Assert.Equal(CaughtWithTheTaps, StoredHighscore(dataFolder));
                pointer.Click(playAgain.X + playAgain.Width / 2, playAgain.Y + playAgain.Height / 2);
                Wait.Until(() => game.ReadMap()?.Entries.Any(e => e.Kind == "DisabledButton" && e.Name == "PlayAgainButton") == true, Patience);

                var home = game.WaitFor(e => e.Kind == "Button" && e.Path == "GameCanvas/HomeButton", "the home button of the new game");
                SolveFirstPuzzleTests.ClickUntil(game, pointer, home, e => e.Kind == "Button" && e.Text?.StartsWith(lessonWord + " 1", StringComparison.Ordinal) == true, "the lesson menu", Console.WriteLine);
                game.Stop();
            }

            Assert.Equal(CaughtWithTheTaps, StoredHighscore(dataFolder));
        }

        /// <summary>The first tap of a game that waits for it, once its "tap to start" hint shows; returns when it is gone.</summary>
        private static void StartGame(GameProcess game, GamePointer pointer, float x, float y)
        {
            game.WaitFor(e => e.Path.StartsWith("GameCanvas/StartHint", StringComparison.Ordinal), "the tap-to-start hint");
            pointer.Click(x, y);
            Wait.Until(() => game.ReadMap()?.Entries.Any(e => e.Path.StartsWith("GameCanvas/StartHint", StringComparison.Ordinal)) == false, Patience);
        }

        /// <summary>The "highscore" in the real store file, read while the game runs or after; null when absent.</summary>
        private int? StoredHighscore(string dataFolder)
        {
            using var store = SqliteKeyValueStore.Open(Path.Combine(dataFolder, DeviceSetup.StoreFileName), new RecordingLog());
            int? stored = store.HasKey(playerMovement.HighscoreKey) ? store.GetInt(playerMovement.HighscoreKey) : null;
            output.WriteLine($"Stored highscore: {stored?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "absent"}");
            return stored;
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

        private void Keep(Screenshot screenshot)
        {
            output.WriteLine("Screenshot: " + screenshot.Path);
            Console.WriteLine("Screenshot: " + screenshot.Path);
        }
    }
}
