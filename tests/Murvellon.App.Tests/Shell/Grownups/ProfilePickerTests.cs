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
        private readonly string folder = Path.Combine(Path.GetTempPath(), "murvellon-picker-" + Guid.NewGuid().ToString("N"));

        public ProfilePickerTests() => TestStatics.Reset();

        public void Dispose()
        {
            TestStatics.Reset();
            Directory.Delete(folder, recursive: true);
        }

        [Fact]
        public void With_one_profile_the_start_goes_straight_on()
        {
            using var device = DeviceSetup.Start(new DeviceOptions { DataFolder = folder });
            var (_, parts) = Start();

            Assert.Null(parts.Canvas.SceneObject.FindDescendant("ProfilePicker"));
            Assert.Equal("Tutorial", parts.Changer.sceneToLoad);
        }

        [Theory]
        [InlineData(null, "EN")]
        [InlineData("pl", "PL")]
        public void With_several_profiles_a_tap_on_a_picture_opens_that_childs_store_and_its_language(string? commandLine, string expected)
        {
            Directory.CreateDirectory(folder);
            var index = ProfileIndex.Load(folder, new RecordingLog());
            index.Add(2, 3, null);
            index.Add(4, 5, "Ola");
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
            Assert.Equal(string.Empty, parts.Changer.sceneToLoad);
            Assert.False(Device.Store.HasKey(SceneChanger.TutorialPassedKey));

            var button = picker!.FindDescendant("Profile3")!;
            game.Click(button.RectTransform.ScreenRect.Center);
            game.Step();

            Assert.False(picker.ActiveInHierarchy);
            Assert.Equal("Main", parts.Changer.sceneToLoad);
            Assert.Equal(expected, Device.Language);
            Device.Store.SetInt("points_x", 1);
            using var first = SqliteKeyValueStore.Open(index.StorePath(1), new RecordingLog());
            Assert.False(first.HasKey("points_x"));
            Assert.False(first.HasKey(SceneChanger.TutorialPassedKey));
        }

        private static (HeadlessGame Game, StartSceneParts Parts) Start()
        {
            var game = new HeadlessGame();
            game.Host.Scenes.Register("Tutorial", scene => scene.CreateObject("TutorialContent"));
            game.Host.Scenes.Register("Main", scene => scene.CreateObject("MainContent"));
            StartSceneParts? parts = null;
            game.Load("Start", scene => parts = StartScene.Build(scene));
            game.Step();
            return (game, parts!);
        }
    }
}
