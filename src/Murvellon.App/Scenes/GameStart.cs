using Murvellon.DataLoader;
using Murvellon.Engine;
using Murvellon.Platform;
using Murvellon.Shell;

namespace Murvellon.App.Scenes
{
    /// <summary>
    /// Registers the game's scenes on an engine and opens the first one as the command line asks: the loading scene
    /// "Start" (which goes on to "Tutorial" on the very first start and to "Main" afterwards) unless another scene is
    /// named; an exercise document opened for its author opens "Main" directly.
    /// </summary>
    public sealed class GameStart
    {
        private readonly EngineHost host;
        private readonly GameContext context;
        private readonly CommandLineOptions options;
        private readonly Func<LessonsData?>? preloadedLessons;
        private MainSceneParts? main;

        /// <param name="host">The engine the scenes run on.</param>
        /// <param name="context">What the game keeps for its run: caches, tables, tile pictures.</param>
        /// <param name="options">The command line: language, data folder, scene or exercise to open.</param>
        /// <param name="preloadedLessons">The lesson list read ahead for the first build of "Main"; null reads it then.</param>
        public GameStart(EngineHost host, GameContext context, CommandLineOptions options, Func<LessonsData?>? preloadedLessons = null)
        {
            this.host = host;
            this.context = context;
            this.options = options;
            this.preloadedLessons = preloadedLessons;
        }

        /// <summary>
        /// The first scene: the one named on the command line, else "Main" for an exercise opened directly, else
        /// "Start".
        /// </summary>
        public string FirstScene => options.Scene ?? (options.Exercise != null ? MainScene.Name : StartScene.Name);

        /// <summary>
        /// Registers "Start", "Main", "Tutorial" and "Game" and tells the engine whether the first screen needs the font's
        /// big sizes at once; false (and a logged reason) when the first scene is unknown.
        /// </summary>
        public bool RegisterScenes()
        {
            // The loading screen's title is bigger than the font's sizes made at load: its size is drawn while the window opens.
            host.Assets.BigTextsAtStart = FirstScene == StartScene.Name;
            StartScene.Register(host.Scenes, parts => AddReporter(parts.Canvas.SceneObject));
            TutorialScene.Register(host.Scenes, parts => AddReporter(parts.Canvas.SceneObject).endsStartup = true);
            var firstLessons = preloadedLessons;
            MainScene.Register(host.Scenes, () =>
            {
                // Only the first build takes the list read ahead; a later build reads it afresh.
                var lessons = firstLessons?.Invoke();
                firstLessons = null;
                return lessons;
            }, parts =>
            {
                var firstBuild = main == null;
                main = parts;
                if (firstBuild)
                {
                    var reporter = AddReporter(parts.Canvas.SceneObject);
                    reporter.lessonMenu = true;
                    reporter.endsStartup = true;
                }
            });
            GameScene.Register(host.Scenes, parts =>
            {
                parts.Camera.SceneObject.AddComponent<FirstFrameReporter>();
                if (options.UiMap != null)
                {
                    parts.Camera.SceneObject.AddComponent<UiMapWriter>().path = options.UiMap;
                }
            }, options.Seed);
            if (!host.Scenes.IsRegistered(FirstScene))
            {
                Device.Log.Error($"There is no scene '{FirstScene}'; known scenes: {string.Join(", ", host.Scenes.Names)}.");
                return false;
            }

            return true;
        }

        /// <summary>
        /// Applies the stored language (unless the command line chose one), loads the first scene and, for tests that
        /// drive the window, keeps an interface map writer across every scene.
        /// </summary>
        public void LoadFirstScene()
        {
            LanguageSetting.ApplyStored(options.Language != null);
            host.Scenes.Load(FirstScene);
            if (options.UiMap != null)
            {
                var holder = host.Scenes.ActiveScene.CreateObject("UiMap");
                holder.AddComponent<UiMapWriter>().path = options.UiMap;
                holder.KeepAcrossSceneLoads();
            }

            if (options.Exercise != null && FirstScene == MainScene.Name)
            {
                OpenExerciseAfterFirstFrame(options.Exercise);
            }
        }

        private FirstFrameReporter AddReporter(Engine.Scenes.SceneObject canvas)
        {
            var reporter = canvas.AddComponent<FirstFrameReporter>();
            reporter.reported = context.Service<FirstFrameReporter.Reported>();
            return reporter;
        }

        private void OpenExerciseAfterFirstFrame(string path)
        {
            host.RunFrame();
            if (main == null)
            {
                return;
            }

            try
            {
                MainScene.OpenDocument(main, context.ExerciseDocuments.ReadFile(path));
            }
            catch (Exception exception)
            {
                // A broken document must not end the game: it is reported and the menu stays usable.
                Device.Log.Error($"The exercise document {path} could not be opened: {exception.Message}", exception);
            }
        }
    }
}
