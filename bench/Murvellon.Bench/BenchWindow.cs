using Murvellon.Engine;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Backends;
using Murvellon.Engine.Backends.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Murvellon.Bench
{
    /// <summary>
    /// The two windows the frame benchmarks compare: the game's engine on a real window, and a bare Raylib window with
    /// the same flags (resizable, no multisampling: the game smooths its own rounded shapes). Neither caps its frames
    /// nor waits for vertical sync.
    /// </summary>
    internal sealed class BenchWindow : IDisposable
    {
        private readonly RaylibBackend? backend;
        private readonly AudioSystem? audio;

        private BenchWindow(RaylibBackend? backend, EngineHost? host, AudioSystem? audio)
        {
            this.backend = backend;
            Host = host;
            this.audio = audio;
        }

        /// <summary>The game's engine; null for a bare window.</summary>
        public EngineHost? Host { get; }

        /// <summary>
        /// Opens the game's engine on a window of the given size, with a quiet device and silent sound; the engine runs
        /// on the Raylib backend, or on what <paramref name="wrap"/> makes of it.
        /// </summary>
        public static BenchWindow OpenGame(int width, int height, Func<IBackend, IBackend>? wrap = null)
        {
            GameBench.QuietDevice();
            var backend = new RaylibBackend();
            var host = new EngineHost(wrap?.Invoke(backend) ?? backend);
            var audio = AudioSystem.Install(host, new SilentAudio("benchmark"));
            host.Start(new WindowOptions(width, height, "Murvellon bench", TargetFps: 0, VSync: false));
            return new BenchWindow(backend, host, audio);
        }

        /// <summary>Opens a bare Raylib window with the game's window flags.</summary>
        public static BenchWindow OpenBare(int width, int height)
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.SetConfigFlags(ConfigFlags.ResizableWindow);
            RL.InitWindow(width, height, "bare bench");
            RL.SetTargetFPS(0);
            return new BenchWindow(null, null, null);
        }

        /// <summary>Closes the window; textures a bare loop loaded itself are its own to unload first.</summary>
        public void Dispose()
        {
            if (Host == null)
            {
                RL.CloseWindow();
                return;
            }

            audio?.Dispose();
            Host.Assets.UnloadAll();
            backend!.Dispose();
        }
    }
}
