using System.Numerics;
using BenchmarkDotNet.Attributes;
using Murvellon.App.Scenes;
using Murvellon.Engine;
using Murvellon.Engine.World;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Murvellon.Bench
{
    /// <summary>
    /// A frame of the reward game in a real window (5 clouds, 4 obstacles, 4 carrots, the rocket, the score and the home
    /// button over the sky), beside a bare Raylib loop drawing the same pictures at the same places and moving them
    /// the same way. Limit: at most 1.5 times the bare loop. The rocket's collider is switched off, so the game never
    /// ends and the counts stay; everything else (fixed steps, falling, recycling, the interface) runs as in play.
    /// Needs a display (run under Xvfb); frames are not capped and wait for no vertical sync.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "The window is closed in the global clean-up, which the benchmark runner calls.")]
    [SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
    public class RewardGameFrameBenchmarks
    {
        private const int Width = 540;
        private const int Height = 960;
        private const int Seed = 7;

        // The game's world: 12 units high, centred; one unit is Height / 12 pixels.
        private const float Unit = Height / 12f;

        private static readonly float[] CloudStarts = [2f, 4f, 7f, 10f, 13f];
        private static readonly float[] ObstacleStarts = [5f, 9f, 13f, 17f];
        private static readonly float[] CarrotStarts = [4f, 8f, 12f, 16f];

        private BenchWindow? window;
        private EngineHost? host;

        private Texture2D sky;
        private Texture2D[] clouds = [];
        private Texture2D obstacleLeft;
        private Texture2D obstacleRight;
        private Texture2D carrot;
        private Texture2D rocket;
        private Texture2D home;
        private Font font;
        private double started;

        [GlobalSetup(Target = nameof(RewardGameFrame))]
        public void SetupGame()
        {
            window = BenchWindow.OpenGame(Width, Height);
            host = window.Host!;
            GameRandom.Use(host, Seed);
            GameSceneParts? parts = null;
            GameScene.Register(host.Scenes, built => parts = built);
            host.Scenes.Load(GameScene.Name);
            host.RunFrame();
            parts!.Player.GetComponent<BoxCollider>()!.Enabled = false;
            for (var i = 0; i < 30; i++)
            {
                host.RunFrame();
            }
        }

        [GlobalSetup(Target = nameof(BareRaylibFrame))]
        public void SetupBare()
        {
            window = BenchWindow.OpenBare(Width, Height);
            Texture2D Load(string name)
            {
                var texture = RL.LoadTexture(Path.Combine(GameBench.AssetsFolder, name + ".png"));
                RL.SetTextureFilter(texture, TextureFilter.Bilinear);
                return texture;
            }

            sky = Load(GameScene.BackgroundSprite);
            clouds = GameScene.CloudSprites.Select(Load).ToArray();
            obstacleLeft = Load(GameScene.LeftObstacleSprite);
            obstacleRight = Load(GameScene.RightObstacleSprite);
            carrot = Load(GameScene.CarrotSprite);
            rocket = Load(GameScene.RocketSprite);
            home = Load("Sprites/Icons/home");
            font = RL.GetFontDefault();
            started = RL.GetTime();
        }

        [Benchmark(Baseline = true)]
        public void BareRaylibFrame()
        {
            var time = (float)(RL.GetTime() - started);
            RL.BeginDrawing();
            RL.ClearBackground(new Color(30, 36, 84, 255));
            Draw(sky, Vector2.Zero, GameScene.FieldHalfSize * 2f, 255);
            for (var i = 0; i < CloudStarts.Length; i++)
            {
                Draw(clouds[i % clouds.Length], new Vector2(-2.5f + (1.2f * i), Wrap(CloudStarts[i] - time, -6f, 9f)), new Vector2(2f, 1f), 204);
            }

            for (var i = 0; i < ObstacleStarts.Length; i++)
            {
                var side = i % 2 == 0 ? 2f : -2f;
                var y = Wrap(ObstacleStarts[i] - (2.2f * time), -8f, 8f);
                Draw(side > 0 ? obstacleRight : obstacleLeft, new Vector2(side + (0.3f * i) - 0.5f, y), new Vector2(4f, 0.8f), 255);
            }

            for (var i = 0; i < CarrotStarts.Length; i++)
            {
                Draw(carrot, new Vector2(-2.7f + (1.8f * i), Wrap(CarrotStarts[i] - (2.2f * time), -8f, 8f)), new Vector2(0.5f, 1f), 255);
            }

            var rocketX = 3f - MathF.Abs(((2.6f * time) % 12f) - 6f);
            Draw(rocket, new Vector2(rocketX, GameScene.PlayerY), new Vector2(0.64f, 0.96f), 255);
            var edge = new Color(150, 176, 255, 255);
            RL.DrawRectangleRec(new Rectangle((Width / 2f) - (GameScene.FieldHalfSize.X * Unit) - 4f, 0, 4f, Height), edge);
            RL.DrawRectangleRec(new Rectangle((Width / 2f) + (GameScene.FieldHalfSize.X * Unit), 0, 4f, Height), edge);

            // The interface on a canvas 1080 units wide: half a pixel a unit in this window.
            var scale = Width / 1080f;
            var homeButton = new Rectangle(36f * scale, 36f * scale, 150f * scale, 150f * scale);
            RL.DrawRectangleRounded(homeButton, 0.53f, 12, new Color(255, 140, 66, 255));
            RL.DrawTexturePro(home, new Rectangle(0, 0, home.Width, home.Height), new Rectangle(homeButton.X + (30f * scale), homeButton.Y + (30f * scale), 90f * scale, 90f * scale), Vector2.Zero, 0f, Color.White);
            var scoreBox = new Rectangle((Width / 2f) - (165f * scale), 36f * scale, 330f * scale, 150f * scale);
            RL.DrawRectangleRounded(scoreBox, 0.8f, 12, new Color(26, 26, 77, 140));
            RL.DrawTexturePro(carrot, new Rectangle(0, 0, carrot.Width, carrot.Height), new Rectangle(scoreBox.X + (40f * scale), scoreBox.Y + (15f * scale), 60f * scale, 120f * scale), Vector2.Zero, 0f, Color.White);
            RL.DrawTextEx(font, "0", new Vector2(scoreBox.X + (200f * scale), scoreBox.Y + (25f * scale)), 100f * scale, 2f, Color.White);
            RL.EndDrawing();
        }

        [Benchmark]
        public void RewardGameFrame() => host!.RunFrame();

        [GlobalCleanup]
        public void Cleanup()
        {
            if (host != null)
            {
                CheckCounts(host);
                window!.Dispose();
                return;
            }

            foreach (var texture in clouds.Concat([sky, obstacleLeft, obstacleRight, carrot, rocket, home]))
            {
                RL.UnloadTexture(texture);
            }

            window!.Dispose();
        }

        /// <summary>The game must still hold what the benchmark claims to draw; else its figure means nothing.</summary>
        private static void CheckCounts(EngineHost host)
        {
            var clouds = host.Scenes.Find(CloudSpawner.ContainerName)!.Children.Count(c => !c.IsDestroyed);
            var falling = host.Scenes.Find(ObstacleSpawner.ContainerName)!.Children.Where(c => !c.IsDestroyed).ToList();
            var carrots = falling.Count(c => c.Tag == CarrotBehaviour.CarrotTag);
            var obstacles = falling.Count - carrots;
            Console.WriteLine($"// reward game at the end: {clouds} clouds, {obstacles} obstacles, {carrots} carrots, {host.Time.FrameCount} frames");
            if (clouds != 5 || obstacles != 4 || carrots != 4)
            {
                throw new InvalidOperationException($"The game drew {clouds} clouds, {obstacles} obstacles and {carrots} carrots, not 5, 4 and 4.");
            }
        }

        /// <summary>Moves a falling start height into [<paramref name="low"/>, <paramref name="high"/>), as the game recycles.</summary>
        private static float Wrap(float y, float low, float high)
        {
            var span = high - low;
            return low + ((((y - low) % span) + span) % span);
        }

        /// <summary>Draws a picture centred on a world point with a world size, as the game's camera does.</summary>
        private static void Draw(Texture2D texture, Vector2 world, Vector2 size, byte alpha)
        {
            var center = new Vector2((Width / 2f) + (world.X * Unit), (Height / 2f) - (world.Y * Unit));
            var dest = new Rectangle(center.X - (size.X * Unit / 2f), center.Y - (size.Y * Unit / 2f), size.X * Unit, size.Y * Unit);
            RL.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0f, new Color((byte)255, (byte)255, (byte)255, alpha));
        }
    }
}
