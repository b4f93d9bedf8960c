/*
 * Covers the choice of a child at the start of the game, from the profile index on disk to the
 * store, language and next scene that follow from a tap. A test prepares a ProfileIndex in its own
 * temporary folder, starts the device on that folder, then builds the start scene through the
 * Start helper. That order matters, because the scene decides from the profiles already known
 * whether to show the picker. The layout tests measure screen rectangles at several window sizes
 * and call ProfilePicker.Fit directly for the grid.
 */
using Murvellon.App.Scenes;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Platform;
using Murvellon.Shell;

namespace Murvellon.App.Tests.Shell.Grownups
{
    /// <summary>The row of profile pictures at start, on real store files in a fresh data folder.</summary>
    [Collection(DeviceSetupTests.Name)]
    public sealed class ProfilePickerTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance for each test, so the new Guid gives each one its own folder.
        /// It is only a path here: nothing creates it until a test or the device does.
        /// </summary>
        private readonly string folder = Path.Combine(Path.GetTempPath(), "murvellon-picker-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// Reset runs before the test as well as after it, so state left in statics by an earlier
        /// test cannot leak in.
        /// </summary>
        public ProfilePickerTests() => TestStatics.Reset();

        public void Dispose()
        {
            TestStatics.Reset();
            // The test's own using declarations have closed the device and its stores by now, so
            // the files are no longer held open when the folder is deleted.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        [Fact]
        public void With_one_profile_the_start_goes_straight_on()
        {
            using var device = DeviceSetup.Start(new DeviceOptions { DataFolder = folder });
            var (_, parts) = Start();

            Assert.Null(parts.Canvas.SceneObject.FindDescendant("ProfilePicker"));
            // A fresh store has no TutorialPassedKey, so the way leads to the tutorial rather than
            // to "Main".
            Assert.Equal("Tutorial", parts.Changer.sceneToLoad);
        }

        /// <summary>
        /// Without a command line language the stored "en" of the tapped child applies, giving
        /// "EN"; with "pl" on the command line that choice wins over the stored one.
        /// </summary>
        [Theory]
        [InlineData(null, "EN")]
        [InlineData("pl", "PL")]
        public void With_several_profiles_a_tap_on_a_picture_opens_that_childs_store_and_its_language(string? commandLine, string expected)
        {
            Directory.CreateDirectory(folder);
            // Loading from an empty folder already yields profile 1, so the two Add calls create
            // profiles 2 and 3.
            var index = ProfileIndex.Load(folder, new RecordingLog());
            index.Add(2, 3, null);
            index.Add(4, 5, "Ola");
            // Closed again before the device starts. The passed tutorial is written for profile 3
            // alone, so reaching "Main" later proves that this child's store was opened.
            using (var third = SqliteKeyValueStore.Open(index.StorePath(3), new RecordingLog()))
            {
                third.SetInt(SceneChanger.TutorialPassedKey, 1);
                third.SetString(LanguageSetting.Key, "en");
            }

            using var device = DeviceSetup.Start(new DeviceOptions { DataFolder = folder, Language = commandLine });
            LanguageSetting.ApplyStored(commandLine != null);
            var (game, parts) = Start();
            var picker = parts.Canvas.SceneObject.FindDescendant("ProfilePicker");
            Assert.NotNull(picker);
            // No scene may be chosen while the picker waits, since the next scene depends on the
            // store of the child who is tapped.
            Assert.Equal(string.Empty, parts.Changer.sceneToLoad);
            Assert.False(Device.Store.HasKey(SceneChanger.TutorialPassedKey));

            var button = picker!.FindDescendant("Profile3")!;
            game.Click(button.RectTransform.ScreenRect.Center);
            game.Step();

            Assert.False(picker.ActiveInHierarchy);
            Assert.Equal("Main", parts.Changer.sceneToLoad);
            Assert.Equal(expected, Device.Language);
            Device.Store.SetInt("points_x", 1);
            // Opens the first child's file separately to show that neither the new points nor the
            // tutorial mark of profile 3 ended up there.
            using var first = SqliteKeyValueStore.Open(index.StorePath(1), new RecordingLog());
            Assert.False(first.HasKey("points_x"));
            Assert.False(first.HasKey(SceneChanger.TutorialPassedKey));
        }

        [Theory]
        [InlineData(600, 600)]
        [InlineData(720, 1280)]
        [InlineData(1600, 900)]
        [InlineData(1080, 1920)]
        [InlineData(1920, 600)]
        public void Eight_named_pictures_always_fit_the_window_apart_and_below_the_title(int width, int height)
        {
            Directory.CreateDirectory(folder);
            var index = ProfileIndex.Load(folder, new RecordingLog());
            // Profile 1 exists already and is only renamed. The loop adds the others with names
            // that grow by one letter, from "Maksy" for i = 1 to "Maksymilian" for i = 7, to try
            // the layout with short and long labels.
            index.Change(1, 0, 0, "Ala");
            for (var i = 1; i < ProfileIndex.MaxProfiles; i++)
            {
                index.Add(i, i, "Maksymilian Żółkiewski".Substring(0, 4 + i));
            }

            using var device = DeviceSetup.Start(new DeviceOptions { DataFolder = folder, Language = "pl" });
            var (game, parts) = Start(width, height);
            game.Step(2);
            var picker = parts.Canvas.SceneObject.FindDescendant("ProfilePicker")!.GetComponent<ProfilePicker>()!;
            var title = parts.Canvas.SceneObject.FindDescendant("Title")!.RectTransform.ScreenRect;
            var rects = picker.items.Select(item => item.Button.RectTransform.ScreenRect).ToList();
            Assert.Equal(ProfileIndex.MaxProfiles, rects.Count);
            foreach (var (button, name) in picker.items)
            {
                var rect = button.RectTransform.ScreenRect;
                var under = name!.RectTransform.ScreenRect;
                // The picture and its name must both stay inside the window. Y grows upwards here,
                // so lying below the title means that the top edge, YMax, does not pass title.Y,
                // with one pixel allowed for rounding.
                foreach (var r in new[] { rect, under })
                {
                    Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{button.Name} at {r} is outside the {width}x{height} window.");
                    Assert.True(r.YMax <= title.Y + 1f, $"{button.Name} at {r} overlaps the title at {title}.");
                }

                // A picture stays big enough for a small finger (at least 1.5 cm on a 96 dpi screen) and its name sits under it.
                Assert.True(rect.Width >= 56f, $"{button.Name} is only {rect.Width} pixels wide.");
                Assert.True(under.YMax <= rect.Y + 1f);
                Assert.All(picker.items.Where(other => other.Button != button), other => Assert.False(Overlap(rect, other.Button.RectTransform.ScreenRect), $"{button.Name} overlaps {other.Button.Name}."));
                // Names are compared with each other separately, because a label can be wider than
                // its picture and collide even when the pictures stand apart.
                Assert.All(picker.items.Where(other => other.Button != button), other => Assert.False(Overlap(under, other.Name!.RectTransform.ScreenRect), $"The name of {button.Name} overlaps another."));
            }
        }

        /// <summary>
        /// Five pictures in 1000 × 900 get 3 columns, so rows of 3 and 2; eight get 4, two full
        /// rows. Lowering the height from 900 to 500 turns four pictures from 2 × 2 into a single
        /// row, and a space 300 wide and 2000 high stacks three in one column.
        /// </summary>
        [Theory]
        [InlineData(2, 1000f, 900f, 2)]
        [InlineData(4, 1000f, 900f, 2)]
        [InlineData(4, 1000f, 500f, 4)]
        [InlineData(5, 1000f, 900f, 3)]
        [InlineData(8, 1000f, 900f, 4)]
        [InlineData(8, 2000f, 590f, 8)]
        [InlineData(3, 300f, 2000f, 1)]
        public void The_pictures_take_the_fewest_and_evenest_rows_that_keep_them_big(int count, float width, float height, int columns)
        {
            var (fitted, size) = ProfilePicker.Fit(count, new System.Numerics.Vector2(width, height));
            Assert.Equal(columns, fitted);
            Assert.InRange(size, 1f, ProfilePicker.ButtonSize);
        }

        /// <summary>
        /// Two rectangles count as overlapping when they share more than half a pixel on both axes,
        /// so touching edges and rounding errors do not fail a test.
        /// </summary>
        private static bool Overlap(Murvellon.Engine.Graphics.Rect a, Murvellon.Engine.Graphics.Rect b) =>
            a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

        /// <summary>
        /// Registers "Tutorial" and "Main" as scenes with one object each, so that a change of
        /// scene can finish without the real content. The parts are filled in by the build
        /// callback, which must have run by the time the first step is over.
        /// </summary>
        private static (HeadlessGame Game, StartSceneParts Parts) Start(int width = 1080, int height = 1920)
        {
            var game = new HeadlessGame(width, height);
            game.Host.Scenes.Register("Tutorial", scene => scene.CreateObject("TutorialContent"));
            game.Host.Scenes.Register("Main", scene => scene.CreateObject("MainContent"));
            StartSceneParts? parts = null;
            game.Load("Start", scene => parts = StartScene.Build(scene));
            game.Step();
            return (game, parts!);
        }
    }
}
