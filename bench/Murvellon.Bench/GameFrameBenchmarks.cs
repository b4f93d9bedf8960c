/*
 * Compares the time of one exercise-screen frame with that of direct Raylib calls drawing a
 * similar picture. Each benchmark has its own global setup, chosen by name, which opens the window
 * and fills only the fields that benchmark uses, so a frame method works only after its setup has
 * run. One cleanup serves both and tells them apart by whether host was set.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Murvellon.App.Scenes;
using Murvellon.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Murvellon.Bench
{
    /// <summary>
    /// A frame of the exercise screen while a program plays (16 x 16 tiles, 30 blocks, the rabbit, the controls) in a real
    /// window, beside a bare Raylib loop drawing the same tiles and blocks. Limit: at most 1.5 times the bare loop.
    /// Needs a display (run under Xvfb); frames are not capped and wait for no vertical sync.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "The window is closed in the global clean-up, which the benchmark runner calls.")]
    [SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
    public class GameFrameBenchmarks
    {
        private const int Width = 540;
        private const int Height = 960;
        /// <summary>
        /// Equals the side of the picture in GameBench.PlayingExercise; the two are kept in step by
        /// hand.
        /// </summary>
        private const int Tiles = 16;
        /// <summary>
        /// The loop block plus the 29 elements of its body, as PlayingExercise builds them.
        /// </summary>
        private const int Blocks = 30;

        private BenchWindow? window;
        private EngineHost? host;
        private Texture2D[] tileTextures = [];
        private Texture2D rabbit;

        [GlobalSetup(Target = nameof(ExerciseScreenFrame))]
        public void SetupGame()
        {
            window = BenchWindow.OpenGame(Width, Height);
            host = window.Host!;
            MainSceneParts? parts = null;
            // The local stays null until the scene is built and the callback runs, so the document
            // can only be opened after that.
            MainScene.Register(host.Scenes, built => parts = built);
            host.Scenes.Load(MainScene.Name);
            host.RunFrame();
            MainScene.OpenDocument(parts!, GameBench.PlayingExercise());
            host.RunFrame();
            parts!.Exercise.Playback.Play();
            // These frames go unmeasured, so that timing starts with playback under way.
            for (var i = 0; i < 30; i++)
            {
                host.RunFrame();
            }
        }

        [GlobalSetup(Target = nameof(BareRaylibFrame))]
        public void SetupBare()
        {
            window = BenchWindow.OpenBare(Width, Height);
            var folder = Path.Combine(GameBench.AssetsFolder, "Sprites", "BlocksManager");
            // Loading textures needs the graphics context OpenBare creates. GetFiles promises no
            // order, so the ordinal sort fixes which eight are taken; at least one must exist,
            // because the frame indexes modulo the array's length.
            tileTextures = Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal).Take(8).Select(RL.LoadTexture).ToArray();
            rabbit = RL.LoadTexture(Path.Combine(GameBench.AssetsFolder, "Sprites", "Rabbit", "rabbit.png"));
        }

        [Benchmark(Baseline = true)]
        public void BareRaylibFrame()
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Color(255, 246, 224, 255));
            RL.DrawRectangle(0, 0, Width, 190, new Color(255, 246, 224, 255));
            RL.DrawRectangleRounded(new Rectangle(15, 68, Width - 30, 52), 0.3f, 8, Color.White);
            RL.DrawText("Build stairs where every step is two tiles wide.", 30, 86, 16, Color.DarkBlue);
            const int cell = 18;
            for (var y = 0; y < Tiles; y++)
            {
                for (var x = 0; x < Tiles; x++)
                {
                    var texture = tileTextures[(x + y) % tileTextures.Length];
                    // Sixteen cells of 18 span 288, and 126 + 288 + 126 = 540, which centres the
                    // board.
                    var dest = new Rectangle(126 + x * cell, 135 + y * cell, cell, cell);
                    RL.DrawRectangleRec(dest, new Color(240, 246, 250, 255));
                    RL.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0, Color.White);
                }
            }

            RL.DrawTexturePro(rabbit, new Rectangle(0, 0, rabbit.Width, rabbit.Height), new Rectangle(126, 135, cell, cell), Vector2.Zero, 0, Color.White);
            for (var i = 0; i < 6; i++)
            {
                RL.DrawCircle(60 + i * 75, 450, 30, new Color(46, 184, 92, 255));
            }

            RL.BeginScissorMode(0, 495, Width, Height - 495);
            for (var i = 0; i < Blocks; i++)
            {
                // Block 15 starts at y = 502 + 15 * 30 = 952, the last to begin inside the 960
                // high window; blocks 16 to 29 are still submitted, and the scissor cuts them
                // away.
                var block = new Rectangle(15 + (i % 3) * 8, 502 + i * 30, 225, 26);
                RL.DrawRectangleRounded(block, 0.3f, 8, new Color(64, 140, 240, 255));
                RL.DrawTexturePro(tileTextures[i % tileTextures.Length], new Rectangle(0, 0, 128, 128), new Rectangle(block.X + 6, block.Y + 2, 22, 22), Vector2.Zero, 0, Color.White);
                RL.DrawText("draw", (int)block.X + 33, (int)block.Y + 6, 14, Color.White);
            }

            RL.EndScissorMode();
            RL.EndDrawing();
        }

        [Benchmark]
        public void ExerciseScreenFrame() => host!.RunFrame();

        [GlobalCleanup]
        public void Cleanup()
        {
            if (host != null)
            {
                window!.Dispose();
                return;
            }

            // These textures belong to the window's graphics context, so they are unloaded before
            // it closes.
            foreach (var texture in tileTextures)
            {
                RL.UnloadTexture(texture);
            }

            RL.UnloadTexture(rabbit);
            window!.Dispose();
        }
    }
}
