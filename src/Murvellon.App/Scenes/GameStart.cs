using Murvellon.DataModels.Questions;
using Murvellon.Engine;
using Murvellon.Platform;
using Murvellon.Scripts.Tools;

namespace Murvellon.App.Scenes
{
    /// <summary>
    /// Registers the game's scenes on an engine and opens the first one as the command line asks: the scene "Main"
    /// unless another is named, optionally with one exercise document opened for its author.
    /// </summary>
    public sealed class GameStart
    {
        private readonly EngineHost host;
        private readonly CommandLineOptions options;
        private MainSceneParts? main;

        public GameStart(EngineHost host, CommandLineOptions options)
        {
            this.host = host;
            this.options = options;
        }

        /// <summary>The parts of the latest build of "Main"; null before it is loaded.</summary>
        public MainSceneParts? Main => main;

        public string FirstScene => options.Scene ?? MainScene.Name;

        /// <summary>Registers "Main"; false (and a logged reason) when the first scene is unknown.</summary>
        public bool RegisterScenes()
        {
            MainScene.Register(host.Scenes, parts =>
            {
                main = parts;
                if (options.UiMap != null)
                {
                    var writer = parts.Canvas.SceneObject.AddComponent<UiMapWriter>();
                    writer.path = options.UiMap;
                }
            });
            if (!host.Scenes.IsRegistered(FirstScene))
            {
                Device.Log.Error($"There is no scene '{FirstScene}'; known scenes: {string.Join(", ", host.Scenes.Names)}.");
                return false;
            }

            return true;
        }

        public void LoadFirstScene()
        {
            host.Scenes.Load(FirstScene);
            if (options.Exercise != null && FirstScene == MainScene.Name)
            {
                OpenExerciseAfterFirstFrame(options.Exercise);
            }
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
                MainScene.OpenDocument(main, Serializer.XmlFromPath<Question>(path));
            }
            catch (Exception exception) when (exception is IOException or InvalidOperationException or FormatException or UnauthorizedAccessException)
            {
                Device.Log.Error($"The exercise document {path} could not be opened: {exception.Message}", exception);
            }
        }
    }
}
