using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Input;

namespace Murvellon.Engine.Backends.Headless
{
    /// <summary>
    /// A backend with no window for tests: every frame takes <see cref="FrameSeconds"/>, the pointer and keys are set by
    /// the test, and what would be drawn is kept in <see cref="Graphics"/>' command list.
    /// </summary>
    public sealed class HeadlessBackend : IBackend
    {
        private readonly HashSet<Key> keys = new();
        private readonly HashSet<Key> tappedKeys = new();
        private Vector2 pointer;
        private bool pointerDown;
        private float wheel;
        private bool tapped;

        public HeadlessBackend(int width = 1080, int height = 1920)
        {
            ScreenWidth = width;
            ScreenHeight = height;
        }

        /// <summary>The length of every frame in seconds.</summary>
        public double FrameSeconds { get; set; } = 1.0 / 60.0;

        public bool CloseRequested { get; private set; }

        public int ScreenWidth { get; private set; }

        public int ScreenHeight { get; private set; }

        /// <summary>The whole screen unless a test sets another.</summary>
        public Rect? SafeAreaOverride { get; set; }

        public Rect SafeArea => SafeAreaOverride ?? new Rect(0, 0, ScreenWidth, ScreenHeight);

        public string Platform { get; set; } = "Headless";

        public HeadlessGraphics Graphics { get; } = new();

        IGraphics IBackend.Graphics => Graphics;

        /// <summary>False unless a test wants the system's font looked up; the fixed text metrics do not depend on it.</summary>
        public bool LoadsSystemFonts { get; set; }

        /// <summary>Paths passed to <see cref="SaveScreenshot"/>.</summary>
        public List<string> Screenshots { get; } = new();

        public void Open(WindowOptions options)
        {
        }

        public double NextFrameSeconds() => FrameSeconds;

        public InputSnapshot ReadInput()
        {
            var snapshot = new InputSnapshot(pointer, pointerDown, wheel, new HashSet<Key>(keys), true, tapped, tapped, new HashSet<Key>(tappedKeys));
            wheel = 0f;
            tapped = false;
            tappedKeys.Clear();
            return snapshot;
        }

        /// <summary>Moves the pointer to a screen point (pixels, 0 at the bottom).</summary>
        public void MovePointer(Vector2 position) => pointer = position;

        public void PressPointer() => pointerDown = true;

        public void ReleasePointer() => pointerDown = false;

        /// <summary>A press and release that both happen before the next frame reads the input.</summary>
        public void Tap() => tapped = true;

        public void Scroll(float steps) => wheel += steps;

        public void PressKey(Key key) => keys.Add(key);

        public void ReleaseKey(Key key) => keys.Remove(key);

        /// <summary>
        /// Presses and releases keys before the next frame reads the input, as a quick typist does: the next frame sees
        /// them pressed but not held (a shortcut such as Control + Z is tapped as both keys at once).
        /// </summary>
        public void TapKeys(params Key[] tapped)
        {
            foreach (var key in tapped)
            {
                tappedKeys.Add(key);
            }
        }

        public void RequestClose() => CloseRequested = true;

        public void Resize(int width, int height)
        {
            ScreenWidth = width;
            ScreenHeight = height;
        }

        public void BeginFrame()
        {
        }

        public bool SaveScreenshot(string path)
        {
            Screenshots.Add(path);
            return true;
        }

        public void EndFrame()
        {
        }

        /// <summary>The waits asked of <see cref="WaitForEvents"/>, in seconds; a test reads them to see the engine idle.</summary>
        public List<double> Waits { get; } = new();

        /// <summary>
        /// Notes the wait and returns at once (the clock is the test's): true when the test set <see cref="EventArrives"/>,
        /// which is then cleared.
        /// </summary>
        public bool WaitForEvents(double seconds)
        {
            Waits.Add(seconds);
            ClockSeconds += seconds;
            var arrived = EventArrives;
            EventArrives = false;
            return arrived;
        }

        /// <summary>The test's clock: moves only by the waits of <see cref="WaitForEvents"/>.</summary>
        public double ClockSeconds { get; private set; }

        /// <summary>Makes the next <see cref="WaitForEvents"/> report an event.</summary>
        public bool EventArrives { get; set; }

        public void Dispose()
        {
        }
    }
}
