using System.Numerics;
using Murvellon.App.Scenes;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.World;
using Murvellon.Platform;

namespace Murvellon.App.Tests.Minigame
{
    /// <summary>
    /// The real "Game" scene on the headless backend at 60 frames a second, started by a first tap unless told not to, with the shipped assets, a seeded random
    /// source, an in-memory store, a recorded log and a silent recorded sound device. A stand-in "Main" scene records
    /// the way home. Static holders are reset on both ends.
    /// </summary>
    internal sealed class GameHarness : IDisposable
    {
        public GameHarness(int seed = 7, int width = 720, int height = 1280, double frameSeconds = 1.0 / 60.0, Action<HeadlessGame>? beforeLoad = null, int? everyGameSeed = null, bool start = true)
        {
            Reset();
            Device.Log = Log;
            Device.LanguageOverride = "EN";
            Game = new HeadlessGame(width, height, frameSeconds);
            AudioSystem.Install(Game.Host, Audio);
            GameRandom.Use(Game.Host, seed);
            Game.Host.Scenes.Register(MainScene.Name, scene => scene.CreateObject("Menu"));
            GameScene.Register(Game.Host.Scenes, built => Builds.Add(built), everyGameSeed);
            beforeLoad?.Invoke(Game);
            Game.Host.Scenes.Load(GameScene.Name);
            Game.Step();
            if (start)
            {
                Start();
            }
        }

        public HeadlessGame Game { get; }

        public HeadlessAudio Audio { get; } = new();

        public RecordingLog Log { get; } = new();

        public List<GameSceneParts> Builds { get; } = new();

        public GameSceneParts Parts => Builds[^1];

        public SceneManager Scenes => Game.Host.Scenes;

        public SceneObject Rocket => Scenes.Find("Player")!;

        public IEnumerable<SceneObject> Live(string templateName) =>
            Scenes.ActiveScene.Roots.SelectMany(Descendants).Where(o => o.Name == templateName + "(Clone)" && !o.IsDestroyed);

        /// <summary>Taps the screen's middle, pressed and released before the next frame reads the input.</summary>
        public void Tap()
        {
            Game.Backend.MovePointer(new Vector2(Game.Backend.ScreenWidth / 2f, Game.Backend.ScreenHeight / 2f));
            Game.Backend.Tap();
            Game.Step();
        }

        /// <summary>The first tap, which starts the waiting game (the world runs from the frame after it).</summary>
        public void Start()
        {
            Tap();
            Game.Step();
        }

        /// <summary>Takes every obstacle away from the rocket's path (they keep falling far to the side).</summary>
        public void ClearObstacles()
        {
            foreach (var obstacle in Live("RightObstacle").Concat(Live("LeftObstacle")))
            {
                obstacle.Transform.Position = new Vector2(40f, obstacle.Transform.Position.Y);
            }
        }

        /// <summary>Drops an obstacle straight onto the rocket.</summary>
        public void Crash()
        {
            var bar = Parts.Obstacles.SpawnRightObstacle(Rocket.Transform.Position + new Vector2(-2f, 1.5f));
            bar.GetComponent<PhysicsBody>()!.Velocity = new Vector2(0f, -20f);
            Game.Step(10);
        }

        public void Dispose() => Reset();

        private static IEnumerable<SceneObject> Descendants(SceneObject root) => root.Children.SelectMany(Descendants).Prepend(root);

        private static void Reset()
        {
            TestStatics.Reset();
        }
    }
}
