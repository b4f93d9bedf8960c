/*
 * Checks that the grown-ups' screens work for someone who answers the parental gate and stay
 * closed to a child who taps at random. Each test first writes progress into the game's store,
 * then plays the real game on a virtual display, guided by its interface map, and ends the game
 * before reading back the store, the log and the file of opened addresses. The first test walks
 * one fixed route with screenshots; the second hands the window to TappingChild, which explores by
 * replaying tap paths from the lesson menu. Test statics are reset around this, because puzzles
 * and translations are also loaded in the test process.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Murvellon.App.Scenes;
using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Testing.Play;
using Xunit.Abstractions;

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// The grown-ups' screens in the real window: the parental gate, the parents' corner and the Account panel looked
    /// at in both languages and both window shapes, and a child tapping everything three levels deep with short taps,
    /// who loses no star, opens no browser and starts no sign-in.
    /// </summary>
    public sealed partial class GrownupsInTheRealWindowTests : IDisposable
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
        private readonly ITestOutputHelper output;
        private readonly string workFolder;
        private readonly string opened;
        private readonly Dictionary<string, string> environment;

        public GrownupsInTheRealWindowTests(ITestOutputHelper output)
        {
            this.output = output;
            workFolder = WorkFolder.Create("grownups-");
            TestStatics.Reset();
            Device.Resources = new FolderResources(Path.Combine(GameProcess.FindGameFolder(), "assets"));

            // The web opener and the sign-in open addresses with xdg-open: a stand-in on the PATH records every one.
            opened = Path.Combine(workFolder, "opened.txt");
            var tools = Path.Combine(workFolder, "bin");
            Directory.CreateDirectory(tools);
            var opener = Path.Combine(tools, "xdg-open");
            // The script appends its first argument, the address, as one line to the file named by
            // the environment variable.
            File.WriteAllText(opener, "#!/bin/sh\nprintf '%s\\n' \"$1\" >> \"$MURVELLON_TEST_OPENED\"\n");
            if (!OperatingSystem.IsWindows())
            {
                // Without the execute bit the search along PATH would pass over the script. The
                // call is not supported on Windows, hence the condition.
                File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            environment = new Dictionary<string, string>
            {
                ["PATH"] = tools + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"),
                ["MURVELLON_TEST_OPENED"] = opened,
            };
        }

        public void Dispose() => TestStatics.Reset();

        /// <summary>
        /// Walks from the settings through the gate to the parents' corner, declines the reset,
        /// then passes the gate a second time for the account panel. A screenshot is kept at each
        /// screen, and at the end the star must still be there.
        /// </summary>
        [Theory]
        [InlineData("en", 720, 1280)]
        [InlineData("pl", 720, 1280)]
        [InlineData("en", 1600, 900)]
        [InlineData("pl", 1600, 900)]
        public void The_gate_the_corner_and_the_account_panel_as_a_grown_up_sees_them(string language, int width, int height)
        {
            var dataFolder = Path.Combine(workFolder, "data");
            var puzzle = FirstPuzzle(language);
            Directory.CreateDirectory(dataFolder);
            // The store is filled and closed before the game starts, so the game finds this
            // progress when it opens the same file.
            using (var store = SqliteKeyValueStore.Open(Path.Combine(dataFolder, DeviceSetup.StoreFileName), new RecordingLog()))
            {
                store.SetInt(SceneChanger.TutorialPassedKey, 1);
                store.SetInt(QuestionsPointsManager.PointsKey(puzzle), 1);
                store.SetInt("runs_" + puzzle.UniqueGuid, 4);
                store.SetInt("solvedAfterRuns_" + puzzle.UniqueGuid, 1);
                store.SetInt("mistakeShown_" + puzzle.UniqueGuid, 1);
                store.SetString("lastPlayed_" + puzzle.UniqueGuid, "2027-01-02T10:00:00.0000000Z");
            }

            var size = $"{width}x{height}";
            // The display is declared before the game, so on leaving the method the game is
            // disposed first and does not lose its display while running.
            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using var game = GameProcess.Start(display.Name, workFolder, environment, "--lang", language, "--data-dir", dataFolder, "--window", size);
            var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
            var screen = new WindowScreen(game, xdo, window);
            var child = new Child(screen);
            // Matched by the end of its path, because the entry that is tapped is the Icon beneath
            // SettingsButton and its own name does not tell whose icon it is.
            var settings = child.See(e => e.Kind == "Button" && e.Path.EndsWith("/SettingsButton/Icon", StringComparison.Ordinal), "the settings button");
            child.Tap(settings, map => map.Settled && map.Entries.Any(e => e.Kind == "Button" && e.Name == "GrownupsButton"), "the settings");
            var grownups = child.Button("GrownupsButton");
            // The settings can be reached without the gate, so they must not offer the button to
            // the web page.
            Assert.DoesNotContain(screen.Map.Entries, e => e.Name == "WebPageButton");
            Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"settings-{language}-{size}.png")));

            child.Tap(grownups, map => map.Settled && map.Entries.Any(e => e.Kind == "ParentalGate"), "the parental gate");
            Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"gate-{language}-{size}.png")));
            AnswerGate(child);
            // Accepts ": 1 of 8" in English and ": 1 z 8" in Polish, so the corner counts as open
            // only when its overview shows a count of one, not merely when the panel exists.
            child.WaitUntil(map => map.Settled && map.Entries.Any(e => e.Kind == "ScrollView" && e.Name == "OverviewScroll" && Regex.IsMatch(e.Text ?? string.Empty, @": 1 (of|z) \d")), "the parents' corner");
            Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"corner-{language}-{size}.png")));

            // The path ties the button to the parents' corner, so a ResetButton elsewhere on the
            // map cannot be taken for it.
            child.Tap(child.See(e => e.Kind == "Button" && e.Name == "ResetButton" && e.Path.Contains("/ParentsCorner/", StringComparison.Ordinal), "the corner's reset"), map => map.Settled && map.Entries.Any(e => e.Kind == "Button" && e.Name == "NoButton"), "the reset's question");
            Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"reset-{language}-{size}.png")));
            child.TapButton("NoButton", map => !map.Entries.Any(e => e.Name == "NoButton"), "the reset's question closed");
            child.Tap(child.See(e => e.Kind == "Button" && e.Name == "BackButton" && e.Path.Contains("/ParentsCorner/", StringComparison.Ordinal), "the corner's back"), map => !map.Entries.Any(e => e.Path.Contains("/ParentsCorner/", StringComparison.Ordinal)), "the corner closed");

            // Passing the gate for the corner does not carry over: the account button must bring
            // up a new gate.
            child.TapButton("AccountButton", map => map.Settled && map.Entries.Any(e => e.Kind == "ParentalGate"), "the parental gate before the account");
            AnswerGate(child);
            // Despite its name, the variable holds the panel's close button, which is tapped
            // further down to shut the panel.
            var panel = child.See(e => e.Kind == "Button" && e.Name == "CloseButton" && e.Path.Contains("/AccountPanel/", StringComparison.Ordinal), "the account panel");
            child.WaitUntil(map => map.Settled, "the account panel, still");
            // Checked only once the map has settled, since a button still to appear would
            // otherwise be missed. The panel may show its close button and no other.
            Assert.DoesNotContain(screen.Map.Entries, e => e.Kind == "Button" && e.Path.Contains("/AccountPanel/", StringComparison.Ordinal) && e.Name != "CloseButton");
            Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"account-{language}-{size}.png")));
            child.Tap(panel, map => !map.Entries.Any(e => e.Path.Contains("/AccountPanel/", StringComparison.Ordinal)), "the account panel closed");
            // Ended here rather than at the end of the method, so that the checks below read what
            // the finished game left on disk.
            game.Stop();

            Assert.False(File.Exists(opened), "Something was opened in the browser.");
            Assert.Equal(1, Stored(dataFolder, store => store.GetInt(QuestionsPointsManager.PointsKey(puzzle), 0)));
            Assert.DoesNotContain("account sign-in is not configured", File.ReadAllText(Path.Combine(dataFolder, "murvellon.log")), StringComparison.Ordinal);
        }

        /// <summary>
        /// Lets TappingChild loose on the game with three solved puzzles and a high score, then
        /// checks that all of it survived. The trace is checked too, because a child whose taps
        /// reached nothing would also lose nothing.
        /// </summary>
        [Fact]
        public void A_child_tapping_every_control_three_levels_deep_loses_no_star_opens_no_browser_and_starts_no_sign_in()
        {
            const string language = "en";
            var dataFolder = Path.Combine(workFolder, "data-child");
            TestStatics.Reset();
            Device.Resources = new FolderResources(Path.Combine(GameProcess.FindGameFolder(), "assets"));
            // The translated lesson word below must be in the language the game is started with,
            // so the test process is set to it as well.
            Device.LanguageOverride = language.ToUpperInvariant();
            var lessons = LessonListFile.Load().lessons;
            // Takes the first classic puzzle from each of the first, second and last lessons, so
            // stars at both ends of the list are watched.
            var solved = new[] { lessons[0], lessons[1], lessons[^1] }
                .Select(lesson => lesson.questions.Select(LessonsProgress.Read).First(q => q.IsClassicQuestion())).ToList();
            var lessonWord = Murvellon.Tools.TranslationsManager.TranslationsManager.TranslateUIID("lesson");
            Directory.CreateDirectory(dataFolder);
            using (var store = SqliteKeyValueStore.Open(Path.Combine(dataFolder, DeviceSetup.StoreFileName), new RecordingLog()))
            {
                store.SetInt(SceneChanger.TutorialPassedKey, 1);
                // A value other than the default of 0 used when reading back, so a wiped high
                // score shows up in the final check.
                store.SetFloat("highscore", 9f);
                foreach (var puzzle in solved)
                {
                    store.SetInt(QuestionsPointsManager.PointsKey(puzzle), 1);
                }
            }

            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            // The child's constructor starts the game and waits for the menu. Home is recognised
            // by the button whose first text part is the translated lesson word followed by " 1".
            var child = new TappingChild(this, display, xdo, dataFolder, language, e => e.Kind == "Button" && (e.Text ?? string.Empty).Split(" | ")[0] == lessonWord + " 1");
            try
            {
                child.TapEverything(depth: 3);
            }
            finally
            {
                // Disposed here and not by a using declaration, because the game must have ended
                // before the store and log are read below.
                child.Dispose();
            }

            // Written before the assertions, so a failing run still shows which taps were made.
            output.WriteLine($"{child.Taps} short taps on {child.Screens} screens, {child.Restarts} restarts.");
            child.Trace.ForEach(output.WriteLine);
            // The taps reached the settings, the gate's keys, a lesson's list and an exercise's controls.
            Assert.Contains(child.Trace, line => line.Contains("GrownupsButton", StringComparison.Ordinal) && !line.EndsWith(": 0 new", StringComparison.Ordinal));
            Assert.Contains(child.Trace, line => line.TrimStart().StartsWith("OkKey", StringComparison.Ordinal));
            Assert.Contains(child.Trace, line => line.TrimStart().StartsWith("Play", StringComparison.Ordinal));
            // Requires exactly 1, so both a lost star and an extra point fail; a missing key reads
            // as 0 and fails too.
            Assert.All(solved, puzzle => Assert.Equal(1, Stored(dataFolder, store => store.GetInt(QuestionsPointsManager.PointsKey(puzzle), 0))));
            Assert.Equal(9f, Stored(dataFolder, store => store.GetFloat("highscore", 0f)));
            // The message is built even when the check passes, so it may read the file only if it
            // exists.
            Assert.False(File.Exists(opened), "A tap opened the browser: " + (File.Exists(opened) ? File.ReadAllText(opened) : string.Empty));
            var log = File.ReadAllText(Path.Combine(dataFolder, "murvellon.log"));
            Assert.DoesNotContain("account sign-in is not configured", log, StringComparison.Ordinal);
            // The gate may be opened and its keys tapped, but the log must show that these taps
            // did not get past it.
            Assert.DoesNotContain("passed the parental gate", log, StringComparison.Ordinal);
        }

        /// <summary>
        /// A child at the game: from the lesson menu, taps every control on screen with a short tap, then every control
        /// that tap brought up, and so on to the given depth, going home (Escape, or a new start when Escape cannot)
        /// before each path. A screen whose controls bear the same names as one already explored is not explored again.
        /// </summary>
        private sealed class TappingChild : IDisposable
        {
            private readonly GrownupsInTheRealWindowTests test;
            private readonly XvfbDisplay display;
            private readonly XdoTool xdo;
            private readonly string dataFolder;
            private readonly string language;
            private readonly Func<UiMapEntry, bool> isHome;
            /// <summary>
            /// Signatures of the screens already explored, as built in Explore. They outlive a
            /// restart of the game, so a new process does not begin the exploration again.
            /// </summary>
            private readonly HashSet<string> explored = new(StringComparer.Ordinal);
            private GameProcess? game;
            /// <summary>
            /// Belongs to the current process: Start replaces it together with the game, so neither
            /// may be kept across a call to Home.
            /// </summary>
            private string window = string.Empty;

            public TappingChild(GrownupsInTheRealWindowTests test, XvfbDisplay display, XdoTool xdo, string dataFolder, string language, Func<UiMapEntry, bool> isHome)
            {
                this.test = test;
                this.display = display;
                this.xdo = xdo;
                this.dataFolder = dataFolder;
                this.language = language;
                this.isHome = isHome;
                Start();
            }

            public int Taps { get; private set; }

            public int Screens => explored.Count;

            public int Restarts { get; private set; }

            /// <summary>Each tap of the exploration and how many controls it brought up.</summary>
            public List<string> Trace { get; } = new();

            public void TapEverything(int depth) => Explore(new List<string>(), Buttons(Home()), depth);

            public void Dispose() => game?.Dispose();

            /// <summary>
            /// Taps each control in the list and calls itself with only the controls that the tap
            /// brought up. With depth 3 that means the menu's controls, what those bring up, and
            /// what these bring up in turn.
            /// </summary>
            private void Explore(List<string> path, List<(string Key, UiMapEntry Entry)> shown, int depth)
            {
                // Names are made distinct and sorted: controls B, A, A after one tap give "1:A,B".
                // The leading path length keeps equal names at different depths apart.
                var screen = path.Count + ":" + string.Join(",", shown.Select(e => e.Entry.Name).Distinct().Order(StringComparer.Ordinal));
                // The order matters: the set is touched last, so a screen that is empty or too
                // deep is neither marked as explored nor counted in Screens.
                if (depth == 0 || shown.Count == 0 || !explored.Add(screen))
                {
                    return;
                }

                foreach (var (key, target) in shown)
                {
                    // The previous tap, and the deeper exploration after it, left the game
                    // somewhere else, so the way here is walked again before each control.
                    var before = Replay(path);
                    // When nothing matches, the result is a default tuple whose Entry is null, and
                    // the pattern catches that. The fresh entry is the one tapped, since its
                    // position may differ from the one recorded earlier.
                    if (before == null || before.FirstOrDefault(e => e.Key == key) is not { Entry: { } now })
                    {
                        Trace.Add($"{new string(' ', 2 * path.Count)}{target.Name}: not there again");
                        continue;
                    }

                    var known = before.Select(e => e.Key).ToHashSet(StringComparer.Ordinal);
                    var after = Tap(now, known);
                    // Controls that were there before the tap are left out, so a panel over the
                    // menu does not cause the menu beneath it to be explored again.
                    var brought = after.Where(e => !known.Contains(e.Key)).ToList();
                    Trace.Add($"{new string(' ', 2 * path.Count)}{target.Name} {FirstText(target)}: {brought.Count} new");
                    Explore([.. path, key], brought, depth - 1);
                }
            }

            /// <summary>Goes home and taps the path again; the controls then shown, or null when a step is gone.</summary>
            private List<(string Key, UiMapEntry Entry)>? Replay(List<string> path)
            {
                // Each step is looked up by key in the controls shown after the step before it, so
                // a path is followed by what is on screen and not by remembered positions.
                var shown = Buttons(Home());
                foreach (var step in path)
                {
                    if (shown.FirstOrDefault(e => e.Key == step) is not { Entry: { } entry })
                    {
                        return null;
                    }

                    shown = Tap(entry, shown.Select(e => e.Key).ToHashSet(StringComparer.Ordinal));
                }

                return shown;
            }

            /// <summary>
            /// A short tap at the entry's centre; returns the controls shown once they changed, or as they are when nothing
            /// changed within a moment (a tap that changes nothing brings no new frame from a game that draws on change).
            /// </summary>
            private List<(string Key, UiMapEntry Entry)> Tap(UiMapEntry entry, HashSet<string> before)
            {
                // Made anew for each tap, because a restart replaces both the game and its window.
                var pointer = new GamePointer(game!, xdo, window);
                pointer.MoveTo(entry.X + (entry.Width / 2), entry.Y + (entry.Height / 2));
                // The tap carries no position, so it lands where MoveTo has just confirmed the
                // pointer to be.
                xdo.Tap();
                Taps++;
                List<(string Key, UiMapEntry Entry)>? changed = null;
                // Compares sets of keys, so a control that only moves or changes its text does not
                // count as a change. The assignment inside the condition keeps the list that
                // differed; if time runs out, changed stays null and that is no failure.
                Wait.Until(
                    () => game!.ReadMap() is { } map && Buttons(map) is var now && !now.Select(e => e.Key).ToHashSet(StringComparer.Ordinal).SetEquals(before) && (changed = now) != null,
                    TimeSpan.FromSeconds(1.2));
                if (changed != null)
                {
                    // Let the new screen settle (layout, the first frames of an opening) before it is read for good.
                    var frame = Map().Frame;
                    // If the map stood at frame 40, this waits for frame 42. The result is
                    // ignored, because a game that draws only on change may not produce two more
                    // frames.
                    Wait.Until(() => game!.ReadMap() is { } map && map.Frame >= frame + 2, TimeSpan.FromSeconds(1));
                }

                return Buttons(Map());
            }

            private static string FirstText(UiMapEntry entry) => (entry.Text ?? string.Empty).Split(" | ")[0];

            /// <summary>
            /// ReadMap can give null before the first map or during a write, so it is repeated
            /// until there is one.
            /// </summary>
            private UiMap Map() => Wait.For(() => game!.ReadMap(), Patience, "the interface map");

            /// <summary>The controls on screen, each keyed by its path and its place among controls of the same path.</summary>
            private static List<(string Key, UiMapEntry Entry)> Buttons(UiMap map)
            {
                var seen = new Dictionary<string, int>(StringComparer.Ordinal);
                var buttons = new List<(string, UiMapEntry)>();
                foreach (var e in map.Entries)
                {
                    var x = e.X + (e.Width / 2);
                    var y = e.Y + (e.Height / 2);
                    // Skips controls without area and those whose centre, where Tap aims, is off
                    // the screen. On a 720 wide screen a button at 700 with width 60 has its
                    // centre at 730 and is left out.
                    if (e.Kind != "Button" || e.Width <= 0 || e.Height <= 0 || x <= 0 || x >= map.ScreenWidth || y <= 0 || y >= map.ScreenHeight)
                    {
                        continue;
                    }

                    var n = seen.GetValueOrDefault(e.Path);
                    seen[e.Path] = n + 1;
                    // Two rows that share the path "List/Row" become "List/Row#0" and
                    // "List/Row#1". The numbers follow the map's order, so a key finds the same
                    // control again only while that order holds.
                    buttons.Add((e.Path + "#" + n.ToString(CultureInfo.InvariantCulture), e));
                }

                return buttons;
            }

            /// <summary>Back to the lesson menu with nothing over it: Escape a few times, else a new start.</summary>
            private UiMap Home()
            {
                for (var attempt = 0; attempt < 6; attempt++)
                {
                    // Looked at before Escape is sent, so a game already at the menu is left
                    // alone.
                    if (game!.ReadMap() is { } map && IsHome(map))
                    {
                        return map;
                    }

                    xdo.KeyTap(window, "Escape");
                    Wait.Until(() => game.ReadMap() is { } next && IsHome(next), TimeSpan.FromSeconds(1));
                }

                // The new process gets the same data folder, so whatever the taps did to the saved
                // progress remains for the final checks.
                Restarts++;
                game!.Stop();
                game.Dispose();
                Start();
                return Wait.For(() => game!.ReadMap() is { } map && IsHome(map) ? map : null, Patience, "the lesson menu after a new start");
            }

            /// <summary>
            /// The lesson button alone is not enough, since it may still be listed beneath an open
            /// panel. The map must also be free of a Play control, the gate, the settings, the
            /// corner, the account panel and the reset dialog.
            /// </summary>
            private bool IsHome(UiMap map) =>
                map.Entries.Any(isHome) && !map.Entries.Any(e => e.Name == "Play" || e.Kind == "ParentalGate"
                    || e.Path.Contains("/SettingsScreen/", StringComparison.Ordinal) || e.Path.Contains("/ParentsCorner/", StringComparison.Ordinal)
                    || e.Path.Contains("/AccountPanel/", StringComparison.Ordinal) || e.Path.Contains("/ResetDialog/", StringComparison.Ordinal));

            private void Start()
            {
                // A map left by the previous process could show the menu, and the waits below
                // would accept it before the new game has drawn anything. Deleting a file that
                // does not exist is no error.
                File.Delete(Path.Combine(test.workFolder, "ui-map.json"));
                game = GameProcess.Start(display.Name, test.workFolder, test.environment, "--lang", language, "--data-dir", dataFolder, "--window", "720x1280");
                window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
                Wait.For(() => game.ReadMap() is { } map && IsHome(map) ? map : null, Patience, "the lesson menu");
            }
        }

        /// <summary>Reads the gate's question off the interface map and taps its answer on the number pad, then OK.</summary>
        internal static void AnswerGate(Child child)
        {
            // Waits for a gate whose text already holds a readable question, not merely for the
            // gate to appear.
            var gate = child.See(e => e.Kind == "ParentalGate" && Question().IsMatch(e.Text ?? string.Empty), "the gate's question");
            var match = Question().Match(gate.Text!);
            var answer = (int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) * int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture);
            // For "7 × 8 = ?" the answer is "56": first Key5 is tapped and "= ? | 5 | " awaited,
            // then Key6 and "= ? | 56 | ". Waiting after each digit keeps them in order, and the
            // closing separator stops "5" from matching "56".
            for (var typed = 1; typed <= answer.Length; typed++)
            {
                var entry = answer[..typed];
                var key = child.See(e => e.Kind == "Button" && e.Name == "Key" + answer[typed - 1] && e.Path.Contains("/ParentalGate/", StringComparison.Ordinal), "the key " + answer[typed - 1]);
                // The gate's texts hold the question, then the entry box's digits, then the keys' labels.
                child.Tap(key, map => map.Entries.Any(e => e.Kind == "ParentalGate" && (e.Text ?? string.Empty).Contains("= ? | " + entry + " | ", StringComparison.Ordinal)), "the digits " + entry);
            }

            child.TapButton("OkKey", map => !map.Entries.Any(e => e.Kind == "ParentalGate"), "the gate passed");
        }

        /// <summary>
        /// Captures the two one-digit factors. The sign is the multiplication sign, not the letter
        /// x, and the spacing must match the gate's text exactly.
        /// </summary>
        [GeneratedRegex(@"(\d) × (\d) = \?")]
        private static partial Regex Question();

        /// <summary>
        /// Opens the store for a single read and closes it again; the tests call it after the game
        /// has ended.
        /// </summary>
        private static T Stored<T>(string dataFolder, Func<SqliteKeyValueStore, T> read)
        {
            using var store = SqliteKeyValueStore.Open(Path.Combine(dataFolder, DeviceSetup.StoreFileName), new RecordingLog());
            return read(store);
        }

        /// <summary>
        /// Finds the first classic puzzle of the first lesson in the given language, and throws if
        /// there is none. It resets the statics and leaves the language override set until the next
        /// reset.
        /// </summary>
        private static Question FirstPuzzle(string language)
        {
            TestStatics.Reset();
            Device.Resources = new FolderResources(Path.Combine(GameProcess.FindGameFolder(), "assets"));
            Device.LanguageOverride = language.ToUpperInvariant();
            return LessonListFile.Load().lessons[0].questions.Select(LessonsProgress.Read).First(q => q.IsClassicQuestion());
        }

        /// <summary>
        /// Writes the path both to the test's own output and to the console, so it can be found in
        /// either.
        /// </summary>
        private void Keep(Screenshot screenshot)
        {
            output.WriteLine("Screenshot: " + screenshot.Path);
            Console.WriteLine("Screenshot: " + screenshot.Path);
        }
    }
}
