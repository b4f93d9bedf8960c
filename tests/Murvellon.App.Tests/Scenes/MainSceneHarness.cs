using Murvellon.App.Scenes;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Testing.Play;
using Murvellon.Views.CodeElements;

namespace Murvellon.App.Tests.Scenes
{
    /// <summary>
    /// The real "Main" scene on the headless backend with its fixed clock (a frame every 0.05 s), the shipped assets,
    /// an in-memory store, a recorded log and a silent recorded sound device. Static holders are reset on both ends.
    /// </summary>
    internal sealed class MainSceneHarness : IDisposable
    {
        public const double FrameSeconds = 0.05;

        // prepare runs after the static holders are reset and before the scene is built (to swap resources, say).
        public MainSceneHarness(int width = 1080, int height = 1920, string language = "EN", Action? prepare = null)
        {
            ResetStatics();
            prepare?.Invoke();
            Device.Log = Log;
            Device.LanguageOverride = language;
            Game = new HeadlessGame(width, height, FrameSeconds);
            AudioSystem.Install(Game.Host, Audio);
            MainScene.Register(Game.Host.Scenes, built => parts = built);
            Game.Host.Scenes.Load(MainScene.Name);
            Game.Step();
        }

        private MainSceneParts? parts;
        private Child? child;

        public HeadlessGame Game { get; }

        public HeadlessAudio Audio { get; } = new();

        public RecordingLog Log { get; } = new();

        public MainSceneParts Parts => parts ?? throw new InvalidOperationException("The scene was not built.");

        /// <summary>The views of the top-level blocks, in child order.</summary>
        public IReadOnlyList<CodeBlockView> TopLevelViews => Parts.Editor.Content.Children
            .Where(child => !child.IsDestroyed)
            .Select(child => child.GetComponent<CodeBlockView>())
            .OfType<CodeBlockView>()
            .ToList();

        public void Open(Question question)
        {
            MainScene.OpenDocument(Parts, question);
            Game.Step(2);
        }

        public void Click(Button button) => Game.Click(button.RectTransform.ScreenRect.Center);

        /// <summary>The child at this game's headless screen.</summary>
        public Child Child => child ??= new Child(new HeadlessScreen(Game));

        /// <summary>
        /// Drags a top-level block, as the child does, to just above <paramref name="before"/> (below the last block when
        /// null) and waits for the program to show it there.
        /// </summary>
        public void DragBlock(CodeBlockView block, CodeBlockView? before)
        {
            var views = TopLevelViews.ToList();
            var from = views.IndexOf(block);
            var to = before == null ? views.Count - 1 : views.IndexOf(before);
            Child.DragBlock(Child.Blocks()[from], from < to && before != null ? to - 1 : to);
        }

        public void Dispose() => ResetStatics();

        private static void ResetStatics()
        {
            TestStatics.Reset();
        }
    }
}
