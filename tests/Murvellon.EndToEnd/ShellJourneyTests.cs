using Murvellon.App.Scenes;
using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Tools.TranslationsManager;
using Xunit.Abstractions;

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// The shell in the real window, driven as a child and a parent would: the first start's tutorial followed to its
    /// end, the next start on the lesson menu, the music switched off across a restart, the progress reset after its
    /// confirmation, and Escape walking back from an exercise. The screenshots of each stage are kept and their paths printed.
    /// </summary>
    public sealed class ShellJourneyTests : IDisposable
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
        private readonly ITestOutputHelper output;
        private readonly string workFolder;

        public ShellJourneyTests(ITestOutputHelper output)
        {
            this.output = output;
            workFolder = Path.Combine(AppContext.BaseDirectory, "EndToEnd", "shell-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..6]);
            Directory.CreateDirectory(workFolder);
            TestStatics.Reset();
            Device.Resources = new FolderResources(Path.Combine(GameProcess.FindGameFolder(), "assets"));
        }

        public void Dispose() => TestStatics.Reset();

        [Fact]
        public void A_first_start_shows_the_tutorial_which_ends_in_main_and_the_music_switch_stays_off_after_a_restart()
        {
            const string language = "en";
            var dataFolder = Path.Combine(workFolder, "data");
            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using (var game = Start(display, dataFolder, language, 720, 1280))
            {
                var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
                string[] masks = ["MaskRabbit", "MaskGoal", "MaskBlocks", "MaskArrange"];
                for (var step = 0; step < 3; step++)
                {
                    var next = game.WaitFor(IsMaskButton("NextButton"), $"the next button of {masks[step]}");
                    if (step == 0)
                    {
                        Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, "tutorial-1-rabbit.png")));
                    }

                    ClickUntil(game, xdo, window, next, () => MaskShown(game, masks[step + 1]), masks[step + 1]);
                }

                var blocks = Wait.For(() => TopLevelBlocks(game) is { Count: 9 } found ? found : null, Patience, "the tutorial's nine blocks");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, "tutorial-2-arrange.png")));
                for (var attempt = 0; attempt < 3 && !MaskShown(game, "MaskPlay"); attempt++)
                {
                    new GamePointer(game, xdo, window).Drag(blocks[1].X + 40, blocks[1].Y + blocks[1].Height / 2, blocks[0].X + 40, blocks[0].Y + 6);
                    Wait.Until(() => MaskShown(game, "MaskPlay"), TimeSpan.FromSeconds(5));
                }

                var play = game.WaitFor(e => e.Kind == "Button" && e.Name == "Play" && MaskShown(game, "MaskPlay"), "the play mask");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, "tutorial-3-play.png")));
                ClickUntil(game, xdo, window, play, () => MaskShown(game, "MaskWatch") || MaskShown(game, "MaskStar"), "the watching mask");
                var last = game.WaitFor(e => IsMaskButton("NextButton")(e) && e.Path.Contains("/MaskStar/", StringComparison.Ordinal), "the star's mask", 40);
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, "tutorial-4-star.png")));
                ClickUntil(game, xdo, window, last, () => game.ReadMap()?.Entries.Any(IsLessonButton(language)) == true, "the lesson menu after the tutorial");
                game.Stop();
            }

            Assert.Equal(1, Stored(dataFolder, store => store.GetInt(SceneChanger.TutorialPassedKey)));
            using (var game = Start(display, dataFolder, language, 720, 1280))
            {
                var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
                game.WaitFor(IsLessonButton(language), "the lesson menu on the second start");
                Assert.DoesNotContain(game.ReadMap()!.Entries, e => e.Path.Contains("/Masks/", StringComparison.Ordinal));
                var settings = game.WaitFor(e => e.Kind == "Button" && e.Path.EndsWith("/SettingsButton/Icon", StringComparison.Ordinal), "the settings button, laid out");
                Click(game, xdo, window, settings);
                var music = game.WaitFor(e => e.Kind == "Button" && e.Name == "MusicRow", "the music switch");
                Assert.Contains("On", music.Text);
                Click(game, xdo, window, music);
                game.WaitFor(e => e.Name == "MusicRow" && e.Text!.Contains("Off", StringComparison.Ordinal), "the music switch turned off");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"settings-{language}-720x1280.png")));
                game.Stop();
            }

            Assert.Equal(-80f, Stored(dataFolder, store => store.GetFloat("MusicVolume", 0f)));
            using (var game = Start(display, dataFolder, language, 720, 1280))
            {
                var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
                Click(game, xdo, window, game.WaitFor(e => e.Kind == "Button" && e.Path.EndsWith("/SettingsButton/Icon", StringComparison.Ordinal), "the settings button, laid out"));
                var music = game.WaitFor(e => e.Kind == "Button" && e.Name == "MusicRow", "the music switch after a restart");
                Assert.Contains("Off", music.Text);
                game.Stop();
            }

            Assert.Equal(-80f, Stored(dataFolder, store => store.GetFloat("MusicVolume", 0f)));
        }

        [Fact]
        public void The_reset_empties_the_stars_after_confirming_and_escape_walks_back_from_an_exercise()
        {
            const string language = "pl";
            var dataFolder = Path.Combine(workFolder, "data-reset");
            var puzzle = FirstPuzzle(language);
            Directory.CreateDirectory(dataFolder);
            using (var store = SqliteKeyValueStore.Open(Path.Combine(dataFolder, DeviceSetup.StoreFileName), new RecordingLog()))
            {
                store.SetInt(SceneChanger.TutorialPassedKey, 1);
                store.SetInt(QuestionsPointsManager.PointsKey(puzzle), 1);
                store.SetFloat("highscore", 7f);
            }

            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using (var game = Start(display, dataFolder, language, 1600, 900))
            {
                var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
                game.WaitFor(IsLessonButton(language), "the lesson menu");
                Click(game, xdo, window, game.WaitFor(e => e.Kind == "Button" && e.Path.EndsWith("/SettingsButton/Icon", StringComparison.Ordinal), "the settings button, laid out"));
                game.WaitFor(e => e.Kind == "Button" && e.Name == "MusicRow", "the settings screen");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"settings-{language}-1600x900.png")));
                Click(game, xdo, window, Present(game, e => e.Kind == "Button" && e.Name == "GrownupsButton", "the grown-ups' entry"));
                GrownupsInTheRealWindowTests.AnswerGate(game, new GamePointer(game, xdo, window));
                Click(game, xdo, window, game.WaitFor(e => e.Kind == "Button" && e.Name == "ResetButton" && e.Path.Contains("/ParentsCorner/", StringComparison.Ordinal), "the corner's reset button"));
                var yes = game.WaitFor(e => e.Kind == "Button" && e.Name == "YesButton", "the reset's question");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"reset-{language}-1600x900.png")));
                Click(game, xdo, window, yes);
                Click(game, xdo, window, game.WaitFor(e => e.Kind == "Button" && e.Name == "OkButton", "the reset's done message"));

                PressUntil(game, xdo, window, () => game.ReadMap()?.Entries.Any(e => e.Path.Contains("/ParentsCorner/", StringComparison.Ordinal)) == false, "the parents' corner closed by Escape");
                PressUntil(game, xdo, window, () => game.ReadMap()?.Entries.Any(e => e.Path.Contains("/SettingsScreen/", StringComparison.Ordinal)) == false, "the settings screen closed by Escape");
                var lesson = game.WaitFor(IsLessonButton(language), "the lesson menu after Escape");
                Assert.Contains("0 / ", lesson.Text);
                var puzzleWord = TranslationsManager.TranslateUIID("question");
                bool IsFirstPuzzle(UiMapEntry e) => e.Kind == "Button" && FirstText(e) == puzzleWord + " 1";
                ClickUntil(game, xdo, window, lesson, () => game.ReadMap()?.Entries.Any(IsFirstPuzzle) == true, "the first puzzle's button");
                ClickUntil(game, xdo, window, game.WaitFor(IsFirstPuzzle, "the first puzzle's button"), () => game.ReadMap()?.Entries.Any(e => e.Name == "Play") == true, "the exercise screen");
                PressUntil(game, xdo, window, () => game.ReadMap()?.Entries.Any(e => e.Name == "Play") == false, "the exercise left by Escape");
                game.WaitFor(IsFirstPuzzle, "the lesson's list after Escape");
                PressUntil(game, xdo, window, () => game.ReadMap()?.Entries.Any(IsFirstPuzzle) == false, "the lesson's list left by Escape");
                game.WaitFor(IsLessonButton(language), "the lesson menu after a second Escape");
                xdo.Key(window, "Escape");
                Thread.Sleep(500);
                Assert.False(game.HasExited, "Escape on the lesson menu must not quit the game.");
                game.Stop();
            }

            Assert.Equal(0, Stored(dataFolder, store => store.GetInt(QuestionsPointsManager.PointsKey(puzzle), 0)));
            Assert.Equal(7f, Stored(dataFolder, store => store.GetFloat("highscore", 0f)));
        }

        private GameProcess Start(XvfbDisplay display, string dataFolder, string language, int width, int height)
        {
            // The map of an earlier run of the game must not be taken for this one's.
            File.Delete(Path.Combine(workFolder, "ui-map.json"));
            return GameProcess.Start(display.Name, workFolder, "--lang", language, "--data-dir", dataFolder, "--window", $"{width}x{height}");
        }

        /// <summary>An entry of the latest map, for a screen that has already settled (the game idles, writing no new maps).</summary>
        private static UiMapEntry Present(GameProcess game, Func<UiMapEntry, bool> match, string what) =>
            Wait.For(() => game.ReadMap()?.Entries.FirstOrDefault(match), Patience, what + " (game log: " + game.LogPath + ")");

        /// <summary>Clicks an entry until what it leads to shows (a slow frame may miss a click).</summary>
        private static void ClickUntil(GameProcess game, XdoTool xdo, string window, UiMapEntry entry, Func<bool> shown, string what)
        {
            for (var attempt = 0; attempt < 3; attempt++)
            {
                Click(game, xdo, window, entry);
                if (Wait.Until(shown, TimeSpan.FromSeconds(5)))
                {
                    return;
                }
            }

            throw new TimeoutException($"Clicking '{entry.Path}' did not show {what}; see {game.LogPath}.");
        }

        /// <summary>Presses Escape until the screen it should leave is gone.</summary>
        private static void PressUntil(GameProcess game, XdoTool xdo, string window, Func<bool> gone, string what)
        {
            for (var attempt = 0; attempt < 3; attempt++)
            {
                xdo.Key(window, "Escape");
                if (Wait.Until(gone, TimeSpan.FromSeconds(5)))
                {
                    return;
                }
            }

            throw new TimeoutException($"Escape did not leave {what}; see {game.LogPath}.");
        }

        private static Func<UiMapEntry, bool> IsMaskButton(string name) =>
            e => e.Kind == "Button" && e.Name == name && e.Path.Contains("/Masks/", StringComparison.Ordinal);

        private static bool MaskShown(GameProcess game, string mask) =>
            game.ReadMap()?.Entries.Any(e => e.Path.Contains("/" + mask + "/", StringComparison.Ordinal)) == true;

        private static Func<UiMapEntry, bool> IsLessonButton(string language)
        {
            Device.LanguageOverride = language.ToUpperInvariant();
            var lessonWord = TranslationsManager.TranslateUIID("lesson");
            return e => e.Kind == "Button" && FirstText(e) == lessonWord + " 1";
        }

        private static void Click(GameProcess game, XdoTool xdo, string window, UiMapEntry entry) => new GamePointer(game, xdo, window).Click(entry);

        private static List<UiMapEntry> TopLevelBlocks(GameProcess game) =>
            (game.ReadMap()?.Entries ?? Array.Empty<UiMapEntry>())
                .Where(e => e.Kind.EndsWith("View", StringComparison.Ordinal) && e.Path.EndsWith("/" + Murvellon.Views.CodeElements.EditorBuilder.ContentName + "/" + e.Name, StringComparison.Ordinal))
                .OrderBy(e => e.Y)
                .ToList();

        private static string? FirstText(UiMapEntry entry) => entry.Text?.Split(" | ")[0];

        private static T Stored<T>(string dataFolder, Func<SqliteKeyValueStore, T> read)
        {
            using var store = SqliteKeyValueStore.Open(Path.Combine(dataFolder, DeviceSetup.StoreFileName), new RecordingLog());
            return read(store);
        }

        private static Question FirstPuzzle(string language)
        {
            TestStatics.Reset();
            Device.Resources = new FolderResources(Path.Combine(GameProcess.FindGameFolder(), "assets"));
            Device.LanguageOverride = language.ToUpperInvariant();
            return LessonListFile.Load().lessons[0].questions.Select(LessonsProgress.Read).First(q => q.IsClassicQuestion());
        }

        private void Keep(Screenshot screenshot)
        {
            output.WriteLine("Screenshot: " + screenshot.Path);
            Console.WriteLine("Screenshot: " + screenshot.Path);
        }
    }
}
