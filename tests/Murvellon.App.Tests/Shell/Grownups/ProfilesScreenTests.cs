/*
 * Tests how a grown-up manages the children's profiles, going through the real controls: settings,
 * gate, corner, profiles screen and editor. Start sets up a device on a temporary folder inside a
 * MainSceneHarness, and OpenThroughTheGate walks to the profiles screen and returns its parts.
 * Results are checked on screen through Rows, Row and RowName, and on disk through Stored and
 * ReadIndex, which parse the index file afresh. Profiles and stores that a test needs beforehand
 * are written before Start, so that the device finds them. The device outlives the scene and is
 * closed in Dispose.
 */
using System.Text.Json;
using Murvellon.App.Tests.Scenes;
using Murvellon.Engine.Input;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Shell.Grownups;

namespace Murvellon.App.Tests.Shell.Grownups
{
    /// <summary>
    /// Adding, changing and deleting children in the parents' corner, on real store files in a fresh data folder; each
    /// is reached only through the parental gate.
    /// </summary>
    [Collection(DeviceSetupTests.Name)]
    public sealed class ProfilesScreenTests : IDisposable
    {
        /// <summary>
        /// Written straight into a store as a marker: reading it back shows which child's store is
        /// open and whether its data outlived a deletion.
        /// </summary>
        private const string Stars = "points_11111111-2222-3333-4444-555555555555";
        private readonly string folder = Path.Combine(Path.GetTempPath(), "murvellon-profiles-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// Set by the callback in Start and kept in a field, because the device must stay open for
        /// the whole test and be closed before the folder is deleted.
        /// </summary>
        private IDisposable? device;

        /// <summary>
        /// The folder has to exist before the device starts, since tests put profiles and stores
        /// into it first; Dispose also deletes it without checking.
        /// </summary>
        public ProfilesScreenTests() => Directory.CreateDirectory(folder);

        public void Dispose()
        {
            // The device goes first so that its store file is closed, then the statics are reset,
            // and the folder is deleted last. Deleting while a store is open can fail on Windows.
            device?.Dispose();
            TestStatics.Reset();
            Directory.Delete(folder, recursive: true);
        }

        [Fact]
        public void A_grown_up_adds_a_child_with_a_tapped_picture_and_colour_and_a_typed_name()
        {
            using var main = Start();
            var profiles = OpenThroughTheGate(main);
            Assert.Equal(["Child1"], Rows(profiles));
            // With a single child there is no delete button at all, as the game needs at least one
            // profile.
            Assert.Null(profiles.Screen.list!.FindDescendant("DeleteButton"));

            main.Click(profiles.AddButton);
            main.Game.Step();
            Assert.True(profiles.Editor.IsOpen);
            Assert.Equal("A new child", profiles.Editor.title!.Text);
            // The positions in these lists are the values that get stored: picture 3 and colour 5
            // come back in Stored(2) below.
            main.Click(profiles.Pictures[3]);
            main.Click(profiles.Colours[5]);
            // The keys are named after capital letters, such as "LetterO", but the typed name
            // comes out as "Ola": a capital first and small letters after it.
            foreach (var letter in "ola")
            {
                main.Click(profiles.Letters.Single(k => k.Name == "Letter" + char.ToUpperInvariant(letter)));
            }

            main.Click(profiles.Space);
            // Mixes the physical keyboard with the tapped keys: M is added after the space and
            // Backspace takes it away, which leaves "Ola " with the space at its end. Saving trims
            // it, so the index holds "Ola".
            main.Game.TapKeys(Key.M);
            main.Game.Step();
            main.Game.TapKeys(Key.Backspace);
            main.Game.Step();
            Assert.Equal("Ola ", profiles.Editor.TypedName);
            main.Click(profiles.Save);
            main.Game.Step(2);

            Assert.False(profiles.Editor.IsOpen);
            Assert.True(profiles.Screen.IsShown);
            Assert.Equal(["Child1", "Child2"], Rows(profiles));
            Assert.Equal((3, 5, "Ola"), Stored(2));
            Assert.Equal("Ola", RowName(profiles, 2));
            // The child who is playing has no name, so the row shows the placeholder text followed
            // by the mark for the open profile.
            Assert.StartsWith("no name  ·  playing now", RowName(profiles, 1));
            // The first child gains a delete button too, now that it is no longer the last one.
            Assert.Equal(2, profiles.Screen.list!.Children.Count(row => !row.IsDestroyed && row.FindChild("DeleteButton") != null));
        }

        [Fact]
        public void A_grown_up_changes_a_childs_picture_colour_and_name_with_the_keyboard()
        {
            // Must come before Start, because it changes the index file and not a running device.
            // The first child has id 1, so this one gets id 2.
            AddProfile(1, 1, "Ola");
            using var main = Start();
            var profiles = OpenThroughTheGate(main);

            main.Click(Row(profiles, 2).FindChild("ChangeButton")!.GetComponent<Button>()!);
            main.Game.Step();
            Assert.Equal("Ola", profiles.Editor.TypedName);
            Assert.Equal("Picture, colour and name", profiles.Editor.title!.Text);
            main.Click(profiles.Pictures[6]);
            main.Click(profiles.Colours[2]);
            // Two erasures take "Ola" to "O", then L and A bring it back to "Ola". A step follows
            // each key so that each is handled in its own frame.
            main.Game.TapKeys(Key.Backspace);
            main.Game.Step();
            main.Game.TapKeys(Key.Backspace);
            main.Game.Step();
            main.Game.TapKeys(Key.L);
            main.Game.Step();
            main.Game.TapKeys(Key.A);
            main.Game.Step();
            // Enter does what the save button does: the editor closes and the choices are stored.
            main.Game.TapKeys(Key.Enter);
            main.Game.Step(2);

            Assert.False(profiles.Editor.IsOpen);
            Assert.Equal((6, 2, "Ola"), Stored(2));

            // Emptying the name leaves the child without one.
            main.Click(Row(profiles, 2).FindChild("ChangeButton")!.GetComponent<Button>()!);
            main.Game.Step();
            // One erase for each of the three letters, after which the field shows its prompt
            // instead of a name.
            foreach (var _ in "Ola")
            {
                main.Click(profiles.Erase);
            }

            Assert.Equal("Name (may be left out)", profiles.Editor.nameText!.Text);
            main.Click(profiles.Save);
            main.Game.Step(2);
            // An emptied name is read back as null and not as an empty string, while the picture
            // and colour stay as they were.
            Assert.Equal((6, 2, null), Stored(2));
            Assert.Equal("no name", RowName(profiles, 2));
        }

        [Fact]
        public void Deleting_a_child_asks_first_then_removes_its_store_file_and_the_last_child_has_no_delete()
        {
            AddProfile(2, 2, "Ola");
            // Gives the second child a store file of its own, closed again before the device
            // starts, so that there is something for the deletion to remove.
            using (var second = SqliteKeyValueStore.Open(ProfileIndex.StorePathIn(folder, 2), new RecordingLog()))
            {
                second.SetInt(Stars, 1);
            }

            using var main = Start();
            // The same key goes into the open store, so the check near the end can tell that
            // deleting one child left the other's stars alone.
            Device.Store.SetInt(Stars, 1);
            var profiles = OpenThroughTheGate(main);
            main.Click(Row(profiles, 2).FindChild("DeleteButton")!.GetComponent<Button>()!);
            main.Game.Step();
            Assert.True(profiles.Screen.IsAsking);
            var card = profiles.Screen.confirm!.FindChild("Card")!;
            Assert.Equal("Delete this child?", card.FindChild("Title")!.GetComponent<Label>()!.Text);
            Assert.Equal("All of this child's stars, saved programs and settings will be gone for good.", card.FindChild("Text")!.GetComponent<Label>()!.Text);
            Assert.Equal("Ola", card.FindChild("Name")!.GetComponent<Label>()!.Text);

            main.Click(profiles.DeleteNo);
            main.Game.Step();
            Assert.False(profiles.Screen.IsAsking);
            // Answering No must leave both halves of a profile in place, the store file and the
            // entry in the index.
            Assert.True(File.Exists(ProfileIndex.StorePathIn(folder, 2)));
            Assert.Equal(2, ReadIndex().Count);

            main.Click(Row(profiles, 2).FindChild("DeleteButton")!.GetComponent<Button>()!);
            main.Game.Step();
            main.Click(profiles.DeleteYes);
            main.Game.Step(2);

            // After Yes the store file and the index entry must both be gone; one without the
            // other would leave a stray file or a child with no data behind it.
            Assert.False(File.Exists(ProfileIndex.StorePathIn(folder, 2)));
            Assert.Equal([1], ReadIndex().Select(p => p.Id));
            Assert.Equal(["Child1"], Rows(profiles));
            Assert.Null(profiles.Screen.list!.FindDescendant("DeleteButton"));
            Assert.Equal(1, Device.Store.GetInt(Stars));
            // Calls the screen directly, since the last child has no button to click: the refusal
            // has to be in AskDelete itself and not just in the missing button.
            profiles.Screen.AskDelete(1);
            Assert.False(profiles.Screen.IsAsking);
        }

        [Fact]
        public void Deleting_the_child_playing_now_opens_another_childs_store_and_starts_the_game_again()
        {
            AddProfile(2, 2, null);
            using (var first = SqliteKeyValueStore.Open(ProfileIndex.StorePathIn(folder, 1), new RecordingLog()))
            {
                first.SetInt(Stars, 1);
            }

            // Opens child 2 by name, without the picker, so that the child deleted below is the
            // one whose store is in use.
            using var main = Start(profile: 2);
            var started = false;
            // Registered under the name the game loads when it starts again; the flag shows that
            // the scene really was built.
            main.Game.Host.Scenes.Register(Murvellon.App.Scenes.StartScene.Name, scene =>
            {
                started = true;
                scene.CreateObject("StartContent");
            });
            // Written to child 2's store, so its absence afterwards proves that a different store
            // is open, while the Stars marker proves that it is child 1's.
            Device.Store.SetInt("points_x", 1);
            var profiles = OpenThroughTheGate(main);
            main.Click(Row(profiles, 2).FindChild("DeleteButton")!.GetComponent<Button>()!);
            main.Game.Step();
            main.Click(profiles.DeleteYes);
            main.Game.Step(2);

            Assert.True(started);
            Assert.Equal(1, DeviceSetup.OpenProfileId);
            Assert.Equal(1, Device.Store.GetInt(Stars));
            Assert.False(Device.Store.HasKey("points_x"));
            Assert.False(File.Exists(ProfileIndex.StorePathIn(folder, 2)));
        }

        [Fact]
        public void Eight_children_are_the_most_and_then_the_add_control_gives_way_to_a_line_that_says_so()
        {
            using var main = Start();
            var profiles = OpenThroughTheGate(main);
            // The variable is the number of children after this pass, starting from 2 because one
            // exists already. Child 2 is offered picture 1 and colour 1, as child 1 holds 0, and
            // so on up to the limit.
            for (var added = 2; added <= ProfileIndex.MaxProfiles; added++)
            {
                Assert.True(profiles.AddButton.SceneObject.ActiveInHierarchy);
                main.Click(profiles.AddButton);
                main.Game.Step();
                // Each new child is offered a picture and a colour no other child has.
                Assert.Equal(added - 1, profiles.Editor.Picture);
                Assert.Equal(added - 1, profiles.Editor.Colour);
                main.Click(profiles.Save);
                main.Game.Step(2);
            }

            Assert.Equal(ProfileIndex.MaxProfiles, ReadIndex().Count);
            // At the limit the add button is hidden and the text takes its place; both are
            // checked, so that a full list is never left without an explanation.
            Assert.False(profiles.AddButton.SceneObject.ActiveInHierarchy);
            Assert.True(profiles.Screen.fullText!.SceneObject.ActiveInHierarchy);
            // A full list is the tallest one the screen has to hold, so each remaining row is
            // measured against the edges of the window.
            foreach (var row in profiles.Screen.list!.Children.Where(r => !r.IsDestroyed))
            {
                var rect = row.RectTransform.ScreenRect;
                Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= main.Game.Host.Input.ScreenWidth && rect.YMax <= main.Game.Host.Input.ScreenHeight, row.Name + " is off screen.");
            }
        }

        [Fact]
        public void A_wrong_answer_at_the_gate_reaches_no_profile_control_and_the_back_key_leaves_the_screens_in_order()
        {
            AddProfile(1, 1, "Ola");
            using var main = Start();
            main.Parts.Settings.Screen.Show();
            main.Game.Step();
            main.Click(main.Parts.Settings.GrownupsButton);
            main.Game.Step();
            // The settings screen is still open behind the gate after a failure, which lets
            // OpenThroughTheGate ask again from there.
            GrownupsHelper.Answer(main, right: false);
            Assert.False(main.Parts.Grownups.Corner.Corner.IsShown);
            Assert.False(main.Parts.Grownups.Corner.Profiles.Screen.IsShown);

            var profiles = OpenThroughTheGate(main);
            main.Click(Row(profiles, 2).FindChild("ChangeButton")!.GetComponent<Button>()!);
            main.Game.Step();
            // Inside the editor Backspace edits the name, "Ola" to "Ol", and must not act as a way
            // back.
            main.Game.TapKeys(Key.Backspace);
            main.Game.Step();
            Assert.True(profiles.Editor.IsOpen);
            Assert.Equal("Ol", profiles.Editor.TypedName);
            main.Game.TapKeys(Key.Escape);
            main.Game.Step();
            Assert.False(profiles.Editor.IsOpen);
            // Leaving with Escape throws the edit away: the index still holds "Ola".
            Assert.Equal((1, 1, "Ola"), Stored(2));
            // The second Escape closes just the profiles screen, so one key press goes back one
            // level and the corner is showing again.
            main.Game.TapKeys(Key.Escape);
            main.Game.Step();
            Assert.False(profiles.Screen.IsShown);
            Assert.True(main.Parts.Grownups.Corner.Corner.IsShown);
        }

        /// <summary>
        /// The device is started from the harness's prepare callback so that the scene runs on the
        /// real files in this folder. A null profile leaves the choice of child to DeviceSetup.
        /// </summary>
        private MainSceneHarness Start(int? profile = null) =>
            new(prepare: () => device = DeviceSetup.Start(new DeviceOptions { DataFolder = folder, Language = "en", Profile = profile }));

        /// <summary>
        /// Goes through settings and gate when the corner is not shown yet, and checks on the way
        /// that the corner stays closed until the right answer is given. An open corner skips that
        /// part. The checks are made here so that a broken path fails at its own step and not later
        /// in a test.
        /// </summary>
        private static ProfilesParts OpenThroughTheGate(MainSceneHarness main)
        {
            var corner = main.Parts.Grownups.Corner;
            if (!corner.Corner.IsShown)
            {
                main.Parts.Settings.Screen.Show();
                main.Game.Step();
                main.Click(main.Parts.Settings.GrownupsButton);
                main.Game.Step();
                Assert.True(main.Parts.Grownups.Gate.Gate.IsOpen);
                Assert.False(corner.Corner.IsShown);
                GrownupsHelper.Answer(main, right: true);
            }

            Assert.True(corner.Corner.IsShown);
            Assert.True(corner.ProfilesButton.SceneObject.ActiveInHierarchy);
            main.Click(corner.ProfilesButton);
            main.Game.Step(2);
            Assert.True(corner.Profiles.Screen.IsShown);
            return corner.Profiles;
        }

        /// <summary>
        /// Loads the index, adds one child and drops the object again, relying on Add to save the
        /// file; the device later reads that file for itself.
        /// </summary>
        private void AddProfile(int picture, int colour, string? name)
        {
            ProfileIndex.Load(folder, new RecordingLog()).Add(picture, colour, name);
        }

        /// <summary>
        /// Rows that have been destroyed can still be among the children after the list is rebuilt,
        /// so they are filtered out; Row does the same.
        /// </summary>
        private static List<string> Rows(ProfilesParts profiles) =>
            profiles.Screen.list!.Children.Where(row => !row.IsDestroyed).Select(row => row.Name).ToList();

        /// <summary>
        /// Single throws when the child has no row or has two, so a list that was rebuilt wrongly
        /// fails here. The row must be fetched again after each change, as the old object may be
        /// destroyed.
        /// </summary>
        private static SceneObject Row(ProfilesParts profiles, int id) =>
            profiles.Screen.list!.Children.Single(row => !row.IsDestroyed && row.Name == "Child" + id);

        private static string RowName(ProfilesParts profiles, int id) => Row(profiles, id).FindChild("Name")!.GetComponent<Label>()!.Text;

        private (int Picture, int Colour, string? Name) Stored(int id)
        {
            var profile = ReadIndex().Single(p => p.Id == id);
            return (profile.Picture, profile.Colour, profile.Name);
        }

        /// <summary>
        /// Reads the file and not the device's index in memory, so a change that was never saved is
        /// noticed. The name is optional: a missing property becomes null. ToList has to run before
        /// the method returns, because the JSON elements cannot be read once the document is
        /// disposed.
        /// </summary>
        private List<Profile> ReadIndex()
        {
            using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, ProfileIndex.FileName)));
            return document.RootElement.GetProperty("profiles").EnumerateArray()
                .Select(p => new Profile(p.GetProperty("id").GetInt32(), p.GetProperty("picture").GetInt32(), p.GetProperty("colour").GetInt32(), p.TryGetProperty("name", out var n) ? n.GetString() : null))
                .ToList();
        }
    }

    /// <summary>The tests that set up the device from a data folder, whose session is the process's: one at a time.</summary>
    [CollectionDefinition(Name)]
    public sealed class DeviceSetupTests
    {
        /// <summary>
        /// A constant because attribute arguments must be known at compile time. The test classes
        /// and the definition share it, so they cannot drift into different collections, which
        /// xUnit could run at the same time.
        /// </summary>
        public const string Name = "Device set-up from a data folder";
    }
}
