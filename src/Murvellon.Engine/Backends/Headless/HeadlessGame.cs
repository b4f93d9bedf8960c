using System.Numerics;
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.Backends.Headless
{
    /// <summary>
    /// An engine on the headless backend, for tests: frames advance only when the test steps them, each by the fixed
    /// frame time, and pointer gestures are played frame by frame. Screen points are pixels with 0 at the bottom.
    /// </summary>
    public sealed class HeadlessGame
    {
        /// <summary>
        /// Makes a headless backend of <paramref name="width"/> x <paramref name="height"/> pixels whose frames each
        /// take <paramref name="frameSeconds"/>, and starts an engine host on it.
        /// </summary>
        public HeadlessGame(int width = 1080, int height = 1920, double frameSeconds = 0.05)
        {
            Backend = new HeadlessBackend(width, height) { FrameSeconds = frameSeconds };
            Host = new EngineHost(Backend);
            Host.Start();
        }

        /// <summary>The backend, for setting input and reading what was drawn.</summary>
        public HeadlessBackend Backend { get; }

        /// <summary>The engine host that runs the frames.</summary>
        public EngineHost Host { get; }

        /// <summary>What the last frame drew.</summary>
        public HeadlessGraphics Graphics => Backend.Graphics;

        /// <summary>The scene loaded now.</summary>
        public Scene ActiveScene => Host.Scenes.ActiveScene;

        /// <summary>Registers a scene and loads it at once (its objects are created before this returns).</summary>
        public Scene Load(string name, Action<Scene> build)
        {
            Host.Scenes.Register(name, build);
            Host.Scenes.Load(name);
            return Host.Scenes.ActiveScene;
        }

        /// <summary>Runs <paramref name="frames"/> frames, each the fixed frame time long.</summary>
        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                Host.RunFrame();
            }
        }

        /// <summary>Runs frames until at least this much game time has passed.</summary>
        public void RunFor(double seconds)
        {
            var end = Host.Time.Time + seconds - 1e-9;
            while (Host.Time.Time < end)
            {
                Host.RunFrame();
            }
        }

        /// <summary>Moves the pointer to a screen point and runs <paramref name="frames"/> frames there.</summary>
        public void MovePointer(Vector2 position, int frames = 1)
        {
            Backend.MovePointer(position);
            Step(frames);
        }

        /// <summary>Taps keys together (a shortcut such as Control + Z is both at once) and runs the frame that reads them.</summary>
        public void TapKeys(params Input.Key[] keys)
        {
            Backend.TapKeys(keys);
            Step();
        }

        /// <summary>Moves to a point, presses and releases there, one frame each.</summary>
        public void Click(Vector2 position)
        {
            MovePointer(position);
            Backend.PressPointer();
            Step();
            Backend.ReleasePointer();
            Step();
        }

        /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in even steps (a frame each), releases.</summary>
        public void Drag(Vector2 from, Vector2 to, int steps = 8)
        {
            MovePointer(from);
            Backend.PressPointer();
            Step();
            for (var i = 1; i <= steps; i++)
            {
                MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            }

            Backend.ReleasePointer();
            Step();
        }
    }
}
