using System.Numerics;
using Murvellon.BoardElements;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Testing.Play;
using Murvellon.Views.CodeElements;

namespace Murvellon.App.Tests.Editor
{
    /// <summary>
    /// A headless game at the reference size (one pixel per canvas unit) with a main canvas whose lower half holds the
    /// block editor, fixture tile pictures and a small interface table; the log is captured.
    /// </summary>
    internal sealed class EditorScene : IDisposable
    {
        public static readonly string[] FixtureTiles = ["cactus", "arrowLeft", "arrowRight", "arrowTop", "arrowDown", "water"];

        private readonly string folder;
        private Child? child;

        public EditorScene(int width = 1080, int height = 1920, string language = "EN")
        {
            folder = Path.Combine(Path.GetTempPath(), "murvellon-editor-" + Guid.NewGuid().ToString("N"));
            WriteFixtures(folder);
            TestStatics.Reset();
            Device.Log = Log;
            Device.LanguageOverride = language;
            Device.Resources = new FolderResources(folder);
            Game = new HeadlessGame(width, height);
            Game.Host.Assets.Root = folder;
            TileSprites.Install(GameContext.Current, Game.Host.Assets);
            Game.Load("Editor", scene =>
            {
                Canvas = UiFactory.CreateCanvas(scene, "MainCanvas").SceneObject;
                var area = Canvas.CreateChild("CodeParent");
                area.RectTransform.AnchorMin = Vector2.Zero;
                area.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
                area.RectTransform.OffsetMin = Vector2.Zero;
                area.RectTransform.OffsetMax = Vector2.Zero;
                Editor = EditorBuilder.Build(area, Canvas);
            });
            Game.Step();
        }

        public HeadlessGame Game { get; }

        public RecordingLog Log { get; } = new();

        public SceneObject Canvas { get; private set; } = null!;

        public CodeEditor Editor { get; private set; } = null!;

        /// <summary>The child at this game's headless screen.</summary>
        public Child Child => child ??= new Child(new HeadlessScreen(Game));

        /// <summary>A screen point (heights from the bottom) as a point of the interface map (from the top).</summary>
        public (float X, float Y) OnMap(Vector2 point) => (point.X, Game.Backend.ScreenHeight - point.Y);

        public SceneObject Content => Editor.Content;

        /// <summary>Builds the views of a program in the code area, as the exercise screen does, and lays them out.</summary>
        public void Show(RepeatNTimes program)
        {
            Editor.RootBlockView.codeElement = program;
            Editor.StackGenerator.CreateStack(program, Content);
            Game.Step(2);
        }

        /// <summary>The screen point in the middle of an object's header (the whole object for a one-line block).</summary>
        public static Vector2 Grip(SceneObject block)
        {
            var rect = block.RectTransform.ScreenRect;
            var header = block.FindChild(BlockTemplates.HeaderName)?.RectTransform.ScreenRect ?? rect;
            return new Vector2(header.X + 40f, header.Center.Y);
        }

        public static List<string> Names(SceneObject container) =>
            container.Children.Where(c => !c.IsDestroyed).Select(c => c.Name).ToList();

        public void Dispose()
        {
            TestStatics.Reset();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        private static void WriteFixtures(string root)
        {
            var tiles = Path.Combine(root, "Sprites", "BlocksManager");
            Directory.CreateDirectory(tiles);
            foreach (var tile in FixtureTiles)
            {
                File.WriteAllBytes(Path.Combine(tiles, tile + ".png"), [0]);
            }

            var languages = Path.Combine(root, "Languagepack");
            Directory.CreateDirectory(languages);
            File.WriteAllText(
                Path.Combine(languages, "userInterface_translation.txt"),
                "ID\tPL\tEN\r\nblock_repeat\tpowtórz\trepeat\r\nblock_times\trazy\ttimes\r\n");
        }

    }

}
