/*
 * Starts the game several times in one test run, with the SQLite file in a temporary folder as the
 * link between the starts. Start builds a headless game on that file and loads the main scene, and
 * disposing the Started it returns closes the store again. Each start must be disposed before the
 * next one opens the file. The tests then look at whether the menu shows the exercise list or the
 * lessons.
 */
using Murvellon.App.Scenes;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Platform;
using Murvellon.Shell;

namespace Murvellon.App.Tests.Shell
{
    /// <summary>A new start of the game opens the exercise list of the lesson the child was in, from the real store file.</summary>
    public sealed class RestartPlaceTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance for each test, so the random name gives every test its own
        /// store file.
        /// </summary>
        private readonly string folder = Path.Combine(Path.GetTempPath(), "murvellon-restart-" + Guid.NewGuid().ToString("N"));

        public RestartPlaceTests()
        {
            TestStatics.Reset();
            Directory.CreateDirectory(folder);
        }

        /// <summary>
        /// The folder goes last, after the tests' using statements have closed the store, because
        /// Windows refuses to delete a file that is still open.
        /// </summary>
        public void Dispose()
        {
            TestStatics.Reset();
            Directory.Delete(folder, recursive: true);
        }

        [Fact]
        public void The_next_start_opens_the_list_of_the_lesson_the_child_was_in_and_after_going_back_the_lesson_menu()
        {
            using (var first = Start())
            {
                var menu = first.Parts.Shell.Menu;
                Assert.False(menu.Panels.ShowsQuestions);
                // Index 2 is the third lesson, so the menu has to hold at least three.
                var third = ShellScene.Live<Murvellon.DataLoader.LessonButton>(menu.LessonsLoader.container!)[2];
                first.Game.Click(third.button!.RectTransform.ScreenRect.Center);
                first.Game.Step(2);
                Assert.True(menu.Panels.ShowsQuestions);
            }

            string shownName;
            using (var second = Start())
            {
                var menu = second.Parts.Shell.Menu;
                Assert.True(menu.Panels.ShowsQuestions);
                shownName = menu.QuestionsLoader.lessonData!.name;
                // Names are compared, not objects, because the second start builds its own lesson
                // data.
                Assert.Equal(menu.LessonsLoader.lessonsData!.lessons[2].name, shownName);

                second.Game.Click(menu.QuestionsBackButton.RectTransform.ScreenRect.Center);
                second.Game.Step(2);
                Assert.False(menu.Panels.ShowsQuestions);
            }

            // Going back in the second start also has to undo the remembered lesson in the file,
            // which only a further start can show.
            using (var third = Start())
            {
                Assert.False(third.Parts.Shell.Menu.Panels.ShowsQuestions);
            }
        }

        [Fact]
        public void A_lesson_no_longer_in_the_list_starts_the_menu_at_the_lessons()
        {
            // The block closes the store before Start opens the same file.
            using (var store = SqliteKeyValueStore.Open(Path.Combine(folder, "store.db"), new RecordingLog()))
            {
                store.SetString(MenuPanels.LastLessonKey, "a-lesson-that-went-away");
            }

            using var game = Start();
            Assert.False(game.Parts.Shell.Menu.Panels.ShowsQuestions);
            // The unknown name is removed as well as passed over, so later starts do not meet it
            // again.
            Assert.False(Device.Store.HasKey(MenuPanels.LastLessonKey));
        }

        /// <summary>One start of the game on the store file in <see cref="folder"/>: the "Main" scene as a start opens it.</summary>
        private Started Start()
        {
            // The order matters: the log is set before the store that takes it, and the store
            // before the scene loads, because the menu picks its first view from it.
            TestStatics.Reset();
            Device.Log = new RecordingLog();
            Device.LanguageOverride = "EN";
            var store = SqliteKeyValueStore.Open(Path.Combine(folder, "store.db"), Device.Log);
            Device.Store = store;
            var game = new HeadlessGame(1080, 1920, 0.05);
            AudioSystem.Install(game.Host, new HeadlessAudio());
            MainSceneParts? parts = null;
            // The scene hands over its parts through this callback while it is built, so parts is
            // filled only once the scene has been loaded.
            MainScene.Register(game.Host.Scenes, built => parts = built);
            game.Host.Scenes.Load(MainScene.Name);
            game.Step(3);
            return new Started(game, parts!, store);
        }

        private sealed record Started(HeadlessGame Game, MainSceneParts Parts, SqliteKeyValueStore Store) : IDisposable
        {
            public void Dispose() => Store.Dispose();
        }
    }
}
