/*
 * Runs the game as a separate process on a virtual display and works it through xdotool, checking
 * both what the window's map shows and what the data folder holds. Each test first writes its data
 * folder, closes the store it wrote, and only then starts the game on that folder. Every tap
 * carries a condition on the map, so the next step begins only once the window has reached the
 * expected state. The first test starts the game twice on one folder, so the second start depends
 * on what the first one saved; the second test writes all its profiles directly and needs a single
 * start.
 */
using System.Text.Json;
using Murvellon.App.Scenes;
using Murvellon.Platform;
using Murvellon.Testing.Play;
using Xunit.Abstractions;

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// Children's profiles in the real window: a grown-up adds a second child through the parental gate and the
    /// parents' corner, and the next start shows the row of pictures, where the new child's tap opens their own first
    /// start; eight profiles fit the smallest window and the widest, so a child reaches every picture without scrolling.
    /// </summary>
    public sealed class ProfilesInTheRealWindowTests : IDisposable
    {
        /// <summary>
        /// Limits the waits for the game's window and for the index file; the waits made through
        /// the child helper are not given it.
        /// </summary>
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
        private readonly ITestOutputHelper output;
        private readonly string workFolder;

        /// <summary>
        /// xUnit builds a new instance for each row of a theory, so each row gets this reset before
        /// it and the one in Dispose after it.
        /// </summary>
        public ProfilesInTheRealWindowTests(ITestOutputHelper output)
        {
            this.output = output;
            workFolder = WorkFolder.Create("profiles-");
            TestStatics.Reset();
        }

        public void Dispose() => TestStatics.Reset();

        [Theory]
        [InlineData("en", 720, 1280)]
        [InlineData("pl", 1600, 900)]
        [InlineData("pl", 720, 1280)]
        [InlineData("en", 1600, 900)]
        public void A_grown_up_adds_a_second_child_in_the_corner_and_the_next_start_shows_the_pictures(string language, int width, int height)
        {
            // Language and width together keep the four rows apart, for example "data-en720" and
            // "data-en1600".
            var dataFolder = Path.Combine(workFolder, "data-" + language + width);
            Directory.CreateDirectory(dataFolder);
            // Marks the tutorial as passed for the first child, without which the start would not
            // lead to the lesson menu. The block closes the store before the game opens the same
            // file.
            using (var store = SqliteKeyValueStore.Open(Path.Combine(dataFolder, DeviceSetup.StoreFileName), new RecordingLog()))
            {
                store.SetInt(SceneChanger.TutorialPassedKey, 1);
            }

            var size = $"{width}x{height}";
            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            // The block ends the first game before the second start uses the same data folder,
            // while the display outside it serves both.
            using (var game = GameProcess.Start(display.Name, workFolder, "--lang", language, "--data-dir", dataFolder, "--window", size))
            {
                var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
                var screen = new WindowScreen(game, xdo, window);
                var child = new Child(screen);

                // One child: the start goes straight to the lesson menu.
                var settings = child.See(e => e.Kind == "Button" && e.Path.EndsWith("/SettingsButton/Icon", StringComparison.Ordinal), "the settings button");
                // Checked only after the settings button has been seen: on a map from before the
                // menu was up, a missing picker would prove nothing.
                Assert.DoesNotContain(screen.Map.Entries, e => e.Path.Contains("/ProfilePicker/", StringComparison.Ordinal));
                child.Tap(settings, map => map.Settled && map.Entries.Any(e => e.Kind == "Button" && e.Name == "GrownupsButton"), "the settings");
                child.TapButton("GrownupsButton", map => map.Settled && map.Entries.Any(e => e.Kind == "ParentalGate"), "the parental gate");
                GrownupsInTheRealWindowTests.AnswerGate(child);
                child.TapButton("ProfilesButton", map => map.Settled && map.Entries.Any(e => e.Kind == "Button" && e.Name == "AddButton"), "the children on this computer");
                Assert.Contains(screen.Map.Entries, e => e.Path.Contains("/Child1/ChangeButton", StringComparison.Ordinal));
                // An only child cannot be deleted; the delete button is expected once the second
                // child is saved.
                Assert.DoesNotContain(screen.Map.Entries, e => e.Name == "DeleteButton");

                child.TapButton("AddButton", map => map.Settled && map.Entries.Any(e => e.Kind == "Button" && e.Name == "SaveButton"), "the new child's picture, colour and name");
                // The chosen picture and colour are ringed and cannot be tapped again.
                child.Tap(Inside(child, "/ProfileEditor/", "Picture4"), map => Chosen(map, "Picture4"), "the tree chosen");
                child.Tap(Inside(child, "/ProfileEditor/", "Colour2"), map => Chosen(map, "Colour2"), "the green chosen");
                foreach (var key in new[] { "o", "l", "a" })
                {
                    // One key a frame, as a grown-up types: the game reads the keys of one frame in the keyboard's order.
                    var before = screen.Map.Frame;
                    screen.Key(key);
                    // The strict comparison asks for two frames beyond the one noted: with 100
                    // noted, the next key waits for frame 102.
                    child.WaitUntil(map => map.Frame > before + 1, "a frame after the key " + key);
                }

                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"profile-editor-{language}-{size}.png")));
                child.TapButton("SaveButton", map => map.Settled && map.Entries.Any(e => e.Path.Contains("/Child2/DeleteButton", StringComparison.Ordinal)), "the second child's row");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"profiles-list-{language}-{size}.png")));
                // The game is still running, so the file may be missing, half written or still
                // list one child; each of these gives null and the wait goes on.
                var stored = Wait.For(() => ReadIndex(dataFolder) is { Count: 2 } read ? read : null, Patience, "the index with two children");
                // The second entry holds the numbers from the tapped Picture4 and Colour2. The
                // keys typed were lower case, so the capital in "Ola" comes from the game.
                Assert.Equal((4, 2, "Ola"), stored[1]);

                // Opens the delete question only to refuse it; the count read after the game has
                // stopped shows that the child was kept.
                child.Tap(child.See(e => e.Kind == "Button" && e.Path.Contains("/Child2/DeleteButton", StringComparison.Ordinal), "the second child's delete"), map => map.Settled && map.Entries.Any(e => e.Name == "DeleteNoButton"), "the delete question");
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"profile-delete-{language}-{size}.png")));
                child.TapButton("DeleteNoButton", map => map.Settled && !map.Entries.Any(e => e.Name == "DeleteNoButton"), "the question closed");
                game.Stop();
            }

            Assert.Equal(2, ReadIndex(dataFolder)!.Count);
            using (var game = GameProcess.Start(display.Name, workFolder, "--lang", language, "--data-dir", dataFolder, "--window", size))
            {
                var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
                var screen = new WindowScreen(game, xdo, window);
                var child = new Child(screen);
                var pictures = child.WaitUntil(map => map.Settled && map.Entries.Count(IsPicture) == 2, "the row of two pictures").Entries.Where(IsPicture).ToList();
                Assert.All(pictures, p => Assert.True(p.X >= 0 && p.Y >= 0 && p.X + p.Width <= width && p.Y + p.Height <= height, $"{p.Name} is outside the window."));
                Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"profiles-{language}-{size}.png")));

                // The new child's first start opens the tutorial, in the new child's own store.
                child.Tap(pictures.Single(p => p.Name == "Profile2"), map => map.Settled && !map.Entries.Any(IsPicture) && map.Entries.Any(e => e.Path.Contains("/MaskRabbit/", StringComparison.Ordinal)), "the new child's tutorial");
                game.Stop();
            }

            // The second child's store has its own path, and the file is there once that child has
            // been opened.
            Assert.True(File.Exists(ProfileIndex.StorePathIn(dataFolder, 2)));
        }

        [Theory]
        [InlineData("pl", 600, 600)]
        [InlineData("en", 1600, 900)]
        [InlineData("en", 720, 1280)]
        public void Eight_pictures_fit_the_window_and_the_last_one_opens_its_childs_store(string language, int width, int height)
        {
            // Width alone is enough for the name here, as the three rows have different widths.
            var dataFolder = Path.Combine(workFolder, "data-eight-" + width);
            Directory.CreateDirectory(dataFolder);
            var index = ProfileIndex.Load(dataFolder, new RecordingLog());
            string[] names = ["Ala", "Bartek", "Zuzia", "Łucja", "Maksymilian", "Ola", "Staś", "Żaneta"];
            // A newly loaded index already has its first child, so that one is changed and the
            // loop adds the others. The last pass, with i = 7, adds "Żaneta" as profile 8. The
            // names must number at least MaxProfiles.
            index.Change(1, 0, 0, names[0]);
            for (var i = 1; i < ProfileIndex.MaxProfiles; i++)
            {
                index.Add(i, i, names[i]);
            }

            // Only the eighth child's store has the tutorial passed, so reaching the lesson menu
            // after the tap shows that this store was opened and not another child's.
            using (var last = SqliteKeyValueStore.Open(index.StorePath(8), new RecordingLog()))
            {
                last.SetInt(SceneChanger.TutorialPassedKey, 1);
            }

            var size = $"{width}x{height}";
            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using var game = GameProcess.Start(display.Name, workFolder, "--lang", language, "--data-dir", dataFolder, "--window", size);
            var window = Wait.For(() => xdo.FindWindow("Murvellon"), Patience, "the game's window");
            var screen = new WindowScreen(game, xdo, window);
            var child = new Child(screen);
            var pictures = child.WaitUntil(map => map.Settled && map.Entries.Count(IsPicture) == 8, "the row of eight pictures").Entries.Where(IsPicture).ToList();
            // Measured against the screen size the map reports, not the size asked for at the
            // start.
            Assert.All(pictures, p => Assert.True(p.X >= 0 && p.Y >= 0 && p.X + p.Width <= screen.Map.ScreenWidth && p.Y + p.Height <= screen.Map.ScreenHeight, $"{p.Name} at {p.X},{p.Y} is outside the window."));
            Keep(Screenshot.Take(display.Name, window, Path.Combine(workFolder, $"profiles-eight-{language}-{size}.png")));

            child.Tap(pictures.Single(p => p.Name == "Profile8"), map => map.Settled && map.Entries.Any(e => e.Kind == "Button" && e.Path.EndsWith("/SettingsButton/Icon", StringComparison.Ordinal)), "the last child's lesson menu");
            game.Stop();
            // Read after the game has stopped; the log line names the opened profile, a second
            // proof beside the menu.
            Assert.Contains("Profile 8 opened.", File.ReadAllText(Path.Combine(dataFolder, DeviceSetup.LogFileName)), StringComparison.Ordinal);
        }

        /// <summary>
        /// The path matters as much as the name: "ProfilesButton" in the grown-ups' corner also
        /// starts with "Profile" but is no picture.
        /// </summary>
        private static bool IsPicture(UiMapEntry e) => e.Kind == "Button" && e.Path.Contains("/ProfilePicker/", StringComparison.Ordinal) && e.Name.StartsWith("Profile", StringComparison.Ordinal);

        /// <summary>
        /// A choice shows as the button's kind turning from "Button" to "DisabledButton", so this
        /// looks for the second kind.
        /// </summary>
        private static bool Chosen(UiMap map, string name) =>
            map.Entries.Any(e => e.Kind == "DisabledButton" && e.Name == name && e.Path.Contains("/ProfileEditor/", StringComparison.Ordinal));

        /// <summary>
        /// Matches only buttons that can still be tapped, so a picture or colour already chosen is
        /// not found here.
        /// </summary>
        private static UiMapEntry Inside(Child child, string screen, string name) =>
            child.See(e => e.Kind == "Button" && e.Name == name && e.Path.Contains(screen, StringComparison.Ordinal), "the button " + name);

        /// <summary>
        /// Reads the children in file order, or gives null when the file cannot be read or parsed,
        /// which lets a caller try again. A missing name becomes null, but a missing "profiles",
        /// "picture" or "colour" throws an exception that is not caught here and fails the test.
        /// </summary>
        private static List<(int Picture, int Colour, string? Name)>? ReadIndex(string dataFolder)
        {
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataFolder, ProfileIndex.FileName)));
                return document.RootElement.GetProperty("profiles").EnumerateArray()
                    .Select(p => (p.GetProperty("picture").GetInt32(), p.GetProperty("colour").GetInt32(), p.TryGetProperty("name", out var n) ? n.GetString() : null))
                    .ToList();
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                return null;
            }
        }

        /// <summary>
        /// Writes the path to the test's own output and to the console, so it can be found in
        /// either.
        /// </summary>
        private void Keep(Screenshot screenshot)
        {
            output.WriteLine("Screenshot: " + screenshot.Path);
            Console.WriteLine("Screenshot: " + screenshot.Path);
        }
    }
}
