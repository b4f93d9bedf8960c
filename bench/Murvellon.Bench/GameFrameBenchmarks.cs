using BenchmarkDotNet.Attributes;
using Murvellon.App.Scenes;
using Murvellon.Engine;

namespace Murvellon.Bench
{
    /// <summary>
    /// A frame of the exercise screen while a program plays (16 x 16 tiles, 30 blocks, the rabbit, the controls; one step
    /// of the program every frame) in a real window, beside a bare loop that makes exactly the drawing calls of such a
    /// frame (recorded from the game on the same window, with the same textures and fonts) and nothing else: no scene,
    /// no layout, no updates. Limit: at most 1.5 times the bare loop. Needs a display (run under Xvfb); frames are not
    /// capped and wait for no vertical sync.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "The window is closed in the global clean-up, which the benchmark runner calls.")]
    [SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
    public class GameFrameBenchmarks
    {
        private const int Width = 540;
        private const int Height = 960;

        private BenchWindow? window;
        private EngineHost? host;
        private RecordingBackend? backend;
        private Action<Murvellon.Engine.Graphics.IGraphics>[] frame = [];

        /// <summary>The drawing calls of the recorded frame (set up for the bare loop).</summary>
        public int RecordedCalls => frame.Length;

        [GlobalSetup(Target = nameof(ExerciseScreenFrame))]
        public void SetupGame() => OpenPlaying();

        [GlobalSetup(Target = nameof(BareLoopOfTheSameDrawing))]
        public void SetupBare()
        {
            OpenPlaying();
            backend!.Recording = true;
            host!.RunFrame();
            backend.Recording = false;
            frame = [.. backend.Commands];
            if (frame.Length < 100)
            {
                throw new InvalidOperationException($"The recorded frame holds {frame.Length} drawing calls; the exercise screen makes hundreds.");
            }
        }

        [Benchmark(Baseline = true)]
        public void BareLoopOfTheSameDrawing()
        {
            var graphics = backend!.Inner;
            backend.BeginFrame();
            foreach (var call in frame)
            {
                call(graphics);
            }

            backend.EndFrame();
        }

        [Benchmark]
        public void ExerciseScreenFrame() => host!.RunFrame();

        [GlobalCleanup]
        public void Cleanup()
        {
            window?.Dispose();
        }

        private void OpenPlaying()
        {
            window = BenchWindow.OpenGame(Width, Height, raylib => backend = new RecordingBackend(raylib));
            host = window.Host!;
            MainSceneParts? parts = null;
            MainScene.Register(host.Scenes, built => parts = built);
            host.Scenes.Load(MainScene.Name);
            host.RunFrame();
            MainScene.OpenDocument(parts!, GameBench.PlayingExercise());
            host.RunFrame();
            var playback = parts!.Exercise.Playback;

            // A step every frame: the frame that plays does all a step makes the screen do.
            playback.interval = 0f;
            playback.Play();
            for (var i = 0; i < 30; i++)
            {
                host.RunFrame();
            }

            if (parts.BoardGenerator.codeRunner is not { CurrentInstruction: not null })
            {
                throw new InvalidOperationException("The program is not playing.");
            }
        }
    }
}
