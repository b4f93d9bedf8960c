using Murvellon.DataLoader;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Testing.Play;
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
            workFolder = WorkFolder.Create("reward-");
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
                var child = new Child(new WindowScreen(game, xdo, window));
                var rocketButton = child.See(e => e.Kind == "Button" && e.Path.EndsWith("/RewardButton/Icon", StringComparison.Ordinal), "the rocket button");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"reward-menu-{language}.png")));
                child.Tap(rocketButton, map => map.Entries.Any(e => e.Path.StartsWith("GameCanvas/", StringComparison.Ordinal)), "the game");

                // With the seed, the rocket's course depends only on the time between two taps (the pair shifts its
                // path by the same amount wherever it falls in the first seconds). Taps 0.5 to 1.5 s apart steer it onto the
                // first carrot before the first bar ends the game; untouched, the same game catches nothing. The taps are
                // timed by the game's own clock, as the map reports it.
                var tapX = width / 2f;
                var tapY = height * 0.55f;
                // The game waits for a first tap, which starts it without turning the rocket.
                StartGame(child, tapX, tapY);
                var shown = child.Screen.Map.Time;
                var first = child.WaitUntil(map => map.Time >= shown + 0.3, "0.3 s of the game").Time;
                child.Screen.Tap(tapX, tapY);
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"game-{language}-{width}x{height}.png")));
                var second = child.WaitUntil(map => map.Time >= first + 1.0, "a second of the game after the first tap").Time;
                child.Screen.Tap(tapX, tapY);
                output.WriteLine($"Taps at {first - shown:0.00} s and {second - shown:0.00} s of the game's clock after the game showed.");

                var playAgain = child.See(e => e.Kind == "Button" && e.Name == "PlayAgainButton", "the game-over screen");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"game-over-{language}-{width}x{height}.png")));
                Assert.Equal(CaughtWithTheTaps, StoredHighscore(dataFolder));

                // Play again: the same game without a steering tap catches no carrot, and the better score stays stored.
                child.Tap(playAgain, map => !map.Entries.Any(e => e.Kind == "Button" && e.Name == "PlayAgainButton"), "the new game");
                StartGame(child, tapX, tapY);
                playAgain = child.See(e => e.Kind == "Button" && e.Name == "PlayAgainButton", "the game-over screen of the untouched game");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"game-over-again-{language}-{width}x{height}.png")));
                Assert.Equal(CaughtWithTheTaps, StoredHighscore(dataFolder));
                child.Tap(playAgain, map => !map.Entries.Any(e => e.Kind == "Button" && e.Name == "PlayAgainButton"), "the third game");

                var home = child.See(e => e.Kind == "Button" && e.Path == "GameCanvas/HomeButton", "the home button of the new game");
                child.Tap(home, map => map.Entries.Any(e => e.Kind == "Button" && e.Text?.StartsWith(lessonWord + " 1", StringComparison.Ordinal) == true), "the lesson menu");
                game.Stop();
            }

            Assert.Equal(CaughtWithTheTaps, StoredHighscore(dataFolder));
        }

        /// <summary>The first tap of a game that waits for it, once its "tap to start" hint shows; returns when it is gone.</summary>
        /// <summary>Waits for the tap-to-start hint and taps, which starts the game without turning the rocket.</summary>
        private static void StartGame(Child child, float x, float y)
        {
            child.See(e => e.Path.StartsWith("GameCanvas/StartHint", StringComparison.Ordinal), "the tap-to-start hint");
            child.Screen.Tap(x, y);
            child.WaitUntil(map => !map.Entries.Any(e => e.Path.StartsWith("GameCanvas/StartHint", StringComparison.Ordinal)), "the game started by the tap");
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
