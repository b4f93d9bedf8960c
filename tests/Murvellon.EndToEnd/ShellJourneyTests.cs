/*
 * Plays two long journeys through the game's shell and checks them from two sides: what the UI map
 * shows while the game runs, and what the SQLite store holds once it has stopped. A journey keeps
 * one data folder across its game runs, so a later run starts from what an earlier one saved.
 * Start launches the game, Child waits for its window and wraps it in a driver, and Stored reopens
 * the store for a single read. The test process also loads the shipped assets into the static
 * device holder, because the lesson word and the first puzzle are looked up here and not in the
 * game.
 */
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
            workFolder = WorkFolder.Create("shell-");
            // The reset comes first, since it would otherwise wipe the resources set on the next
            // line; translations and the lesson list are read through them.
            TestStatics.Reset();
            Device.Resources = new FolderResources(Path.Combine(GameProcess.FindGameFolder(), "assets"));
        }

        public void Dispose() => TestStatics.Reset();

        /// <summary>
        /// Three runs share one data folder: the first passes the tutorial, the second turns the
        /// music off and the third only looks at the switch. The store is read after each run, when
        /// the game has stopped.
        /// </summary>
        [Fact]
        public void A_first_start_shows_the_tutorial_which_ends_in_main_and_the_music_switch_stays_off_after_a_restart()
        {
            const string language = "en";
            var dataFolder = Path.Combine(workFolder, "data");
            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using (var game = Start(display, dataFolder, language, 720, 1280))
            {
                var (child, window) = Child(game, xdo);
                string[] masks = ["MaskRabbit", "MaskGoal", "MaskBlocks", "MaskArrange"];
                // Three taps lead through four masks: step 0 taps Next on MaskRabbit and waits for
                // MaskGoal, and step 2 ends on MaskArrange. That last mask is left by dragging a
                // block, not by a button, so the loop stops one short of the array's length.
                for (var step = 0; step < 3; step++)
                {
                    var next = child.See(IsMaskButton("NextButton"), $"the next button of {masks[step]}");
                    if (step == 0)
                    {
                        Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, "tutorial-1-rabbit.png")));
                    }

                    var mask = masks[step + 1];
                    child.Tap(next, map => MaskShown(map, mask), mask);
                }

                // The block to drag is picked by its index, so the program must be complete and at
                // rest before its blocks are read.
                child.WaitUntil(map => map.Settled && Murvellon.Testing.Play.Child.ProgramBlocks(map)?.Count == 9, "the tutorial's nine blocks");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, "tutorial-2-arrange.png")));
                // Index 1 is the second block and 0 the top place; this move is what brings up the
                // play mask.
                child.DragBlock(child.Blocks()[1], 0);
                child.WaitUntil(map => MaskShown(map, "MaskPlay"), "the play mask after the draw block went to the top");

                var play = child.See(e => e.Kind == "Button" && e.Name == "Play", "the play button");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, "tutorial-3-play.png")));
                // Either mask ends the wait, so the test does not depend on catching MaskWatch in
                // the map before MaskStar takes its place.
                child.Tap(play, map => MaskShown(map, "MaskWatch") || MaskShown(map, "MaskStar"), "the watching mask");
                var last = child.See(e => IsMaskButton("NextButton")(e) && e.Path.Contains("/MaskStar/", StringComparison.Ordinal), "the star's mask");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, "tutorial-4-star.png")));
                child.Tap(last, map => map.Entries.Any(IsLessonButton(language)), "the lesson menu after the tutorial");
                game.Stop();
            }

            // The flag is read from the file, which shows that finishing the tutorial was saved
            // and not just remembered by the running game.
            Assert.Equal(1, Stored(dataFolder, store => store.GetInt(SceneChanger.TutorialPassedKey)));
            using (var game = Start(display, dataFolder, language, 720, 1280))
            {
                var (child, window) = Child(game, xdo);
                child.See(IsLessonButton(language), "the lesson menu on the second start");
                // The lesson menu is already on screen here, so a mask in the map would mean that
                // the tutorial had opened again.
                Assert.DoesNotContain(child.Screen.Map.Entries, e => e.Path.Contains("/Masks/", StringComparison.Ordinal));
                child.Tap(SettingsButton(child), map => map.Entries.Any(e => e.Kind == "Button" && e.Name == "MusicRow"), "the settings screen");
                var music = child.See(e => e.Kind == "Button" && e.Name == "MusicRow", "the music switch");
                Assert.Contains("On", music.Text);
                child.Tap(music, map => map.Entries.Any(e => e.Name == "MusicRow" && e.Text!.Contains("Off", StringComparison.Ordinal)), "the music switch turned off");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"settings-{language}-720x1280.png")));
                game.Stop();
            }

            // Music switched off is stored as a volume of -80. The default of 0 differs from it,
            // so a missing key fails the assertion too.
            Assert.Equal(-80f, Stored(dataFolder, store => store.GetFloat("MusicVolume", 0f)));
            using (var game = Start(display, dataFolder, language, 720, 1280))
            {
                var (child, _) = Child(game, xdo);
                child.Tap(SettingsButton(child), map => map.Entries.Any(e => e.Kind == "Button" && e.Name == "MusicRow"), "the settings screen after a restart");
                var music = child.See(e => e.Kind == "Button" && e.Name == "MusicRow", "the music switch after a restart");
                Assert.Contains("Off", music.Text);
                game.Stop();
            }

            // Read once more because the third run loaded the volume and opened the settings;
            // neither may write another value back.
            Assert.Equal(-80f, Stored(dataFolder, store => store.GetFloat("MusicVolume", 0f)));
        }

        /// <summary>
        /// The store is seeded with a passed tutorial, one solved puzzle and a highscore of 7.
        /// After the reset the puzzle's point must be gone while the highscore is still 7, which
        /// shows that the reset clears the stars without emptying the whole store.
        /// </summary>
        [Fact]
        public void The_reset_empties_the_stars_after_confirming_and_escape_walks_back_from_an_exercise()
        {
            const string language = "pl";
            var dataFolder = Path.Combine(workFolder, "data-reset");
            var puzzle = FirstPuzzle(language);
            Directory.CreateDirectory(dataFolder);
            // The block closes the store before the game starts and opens the same file.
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
                var (child, window) = Child(game, xdo);
                // The cast is needed for Key, which sends key presses to the real window.
                var screen = (WindowScreen)child.Screen;
                child.See(IsLessonButton(language), "the lesson menu");
                child.Tap(SettingsButton(child), map => map.Entries.Any(e => e.Kind == "Button" && e.Name == "MusicRow"), "the settings screen");
                child.See(e => e.Kind == "Button" && e.Name == "MusicRow", "the settings screen");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"settings-{language}-1600x900.png")));
                child.Tap(child.See(e => e.Kind == "Button" && e.Name == "GrownupsButton", "the grown-ups' entry"), map => map.Entries.Any(e => e.Kind == "ParentalGate"), "the parental gate");
                GrownupsInTheRealWindowTests.AnswerGate(child);
                var reset = child.See(e => e.Kind == "Button" && e.Name == "ResetButton" && e.Path.Contains("/ParentsCorner/", StringComparison.Ordinal), "the corner's reset button");
                child.Tap(reset, map => map.Entries.Any(e => e.Kind == "Button" && e.Name == "YesButton"), "the reset's question");
                var yes = child.See(e => e.Kind == "Button" && e.Name == "YesButton", "the reset's question");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"reset-{language}-1600x900.png")));
                child.Tap(yes, map => map.Entries.Any(e => e.Kind == "Button" && e.Name == "OkButton"), "the reset's done message");
                child.TapButton("OkButton", map => !map.Entries.Any(e => e.Kind == "Button" && e.Name == "OkButton"), "the done message closed");

                // One Escape closes one layer. Each press is followed by a wait for its layer to
                // leave the map, so that the next press reaches the screen below and not the one
                // still closing.
                screen.Key("Escape");
                child.WaitUntil(map => !map.Entries.Any(e => e.Path.Contains("/ParentsCorner/", StringComparison.Ordinal)), "the parents' corner closed by Escape");
                screen.Key("Escape");
                child.WaitUntil(map => !map.Entries.Any(e => e.Path.Contains("/SettingsScreen/", StringComparison.Ordinal)), "the settings screen closed by Escape");
                var lesson = child.See(IsLessonButton(language), "the lesson menu after Escape");
                // The seeded point would have counted as one solved puzzle, so a count of 0 shows
                // that the menu follows the reset without a restart.
                Assert.Contains("0 / ", lesson.Text);
                child.OpenLesson(1);
                child.OpenExercise(PlaceOf(puzzle, language));
                screen.Key("Escape");
                child.WaitUntil(map => !map.Entries.Any(e => e.Name == "Play"), "the exercise left by Escape");
                child.See(e => e.Name == "QuestionButton(Clone)", "the lesson's list after Escape");
                screen.Key("Escape");
                child.WaitUntil(map => !map.Entries.Any(e => e.Name == "QuestionButton(Clone)"), "the lesson's list left by Escape");
                child.See(IsLessonButton(language), "the lesson menu after a second Escape");

                // One more Escape on the lesson menu: the game reads it in a frame and goes on.
                var frame = child.Screen.Map.Frame;
                screen.Key("Escape");
                child.WaitUntil(map => map.Frame > frame, "a frame after Escape on the lesson menu");
                Assert.False(game.HasExited, "Escape on the lesson menu must not quit the game.");
                Assert.Contains(child.Screen.Map.Entries, e => IsLessonButton(language)(e));
                game.Stop();
            }

            // A deleted key and a stored 0 both read as 0, so either way of resetting the point
            // passes.
            Assert.Equal(0, Stored(dataFolder, store => store.GetInt(QuestionsPointsManager.PointsKey(puzzle), 0)));
            Assert.Equal(7f, Stored(dataFolder, store => store.GetFloat("highscore", 0f)));
        }

        /// <summary>
        /// This method hides the driver class of the same name inside this class, which is why the
        /// type is written with its full namespace here.
        /// </summary>
        private static (Murvellon.Testing.Play.Child Child, string Window) Child(GameProcess game, XdoTool xdo)
        {
            var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
            return (new Murvellon.Testing.Play.Child(new WindowScreen(game, xdo, window)), window);
        }

        private static UiMapEntry SettingsButton(Murvellon.Testing.Play.Child child) =>
            child.See(e => e.Kind == "Button" && e.Path.EndsWith("/SettingsButton/Icon", StringComparison.Ordinal), "the settings button");

        private GameProcess Start(XvfbDisplay display, string dataFolder, string language, int width, int height)
        {
            // The map of an earlier run of the game must not be taken for this one's.
            File.Delete(Path.Combine(workFolder, "ui-map.json"));
            return GameProcess.Start(display.Name, workFolder, "--lang", language, "--data-dir", dataFolder, "--window", $"{width}x{height}");
        }

        /// <summary>
        /// The path is part of the test because a button of the same name outside the masks must
        /// not match.
        /// </summary>
        private static Func<UiMapEntry, bool> IsMaskButton(string name) =>
            e => e.Kind == "Button" && e.Name == name && e.Path.Contains("/Masks/", StringComparison.Ordinal);

        private static bool MaskShown(UiMap map, string mask) =>
            map.Entries.Any(e => e.Path.Contains("/" + mask + "/", StringComparison.Ordinal));

        /// <summary>
        /// Building the predicate also sets the static language override, and the word is
        /// translated once at that moment, so the language must be the one the game was started
        /// with. The comparison is for equality: the button of lesson 10 does not match, as its
        /// text ends in " 10" and not " 1".
        /// </summary>
        private static Func<UiMapEntry, bool> IsLessonButton(string language)
        {
            Device.LanguageOverride = language.ToUpperInvariant();
            var lessonWord = TranslationsManager.TranslateUIID("lesson");
            return e => e.Kind == "Button" && FirstText(e) == lessonWord + " 1";
        }

        /// <summary>
        /// An entry's text can join several labels with " | ", so "a | b" gives "a"; an entry
        /// without text gives null, which equals no lesson name.
        /// </summary>
        private static string? FirstText(UiMapEntry entry) => entry.Text?.Split(" | ")[0];

        /// <summary>
        /// The store is opened for one read and closed again, so no handle is left on the file when
        /// the next game run starts.
        /// </summary>
        private static T Stored<T>(string dataFolder, Func<SqliteKeyValueStore, T> read)
        {
            using var store = SqliteKeyValueStore.Open(Path.Combine(dataFolder, DeviceSetup.StoreFileName), new RecordingLog());
            return read(store);
        }

        private static Question FirstPuzzle(string language) => FirstLesson(language).First(q => q.IsClassicQuestion());

        /// <summary>The place (from 1) of an exercise in the first lesson's list.</summary>
        private static int PlaceOf(Question question, string language) =>
            FirstLesson(language).FindIndex(q => q.UniqueGuid == question.UniqueGuid) + 1;

        /// <summary>
        /// Sets the static device holder up anew on each call, so PlaceOf can be called in the
        /// middle of a journey. The questions keep the order of the lesson list, on which the place
        /// passed to OpenExercise depends.
        /// </summary>
        private static List<Question> FirstLesson(string language)
        {
            TestStatics.Reset();
            Device.Resources = new FolderResources(Path.Combine(GameProcess.FindGameFolder(), "assets"));
            Device.LanguageOverride = language.ToUpperInvariant();
            return LessonListFile.Load().lessons[0].questions.Select(LessonsProgress.Read).ToList();
        }

        private void Keep(Screenshot screenshot)
        {
            output.WriteLine("Screenshot: " + screenshot.Path);
            Console.WriteLine("Screenshot: " + screenshot.Path);
        }
    }
}
