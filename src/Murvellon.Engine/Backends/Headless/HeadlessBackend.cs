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
        private int wakes;

        /// <summary>A backend with a screen of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
        public HeadlessBackend(int width = 1080, int height = 1920)
        {
            ScreenWidth = width;
            ScreenHeight = height;
        }

        /// <summary>The length of every frame in seconds.</summary>
        public double FrameSeconds { get; set; } = 1.0 / 60.0;

        /// <summary>True once a test called <see cref="RequestClose"/>.</summary>
        public bool CloseRequested { get; private set; }

        /// <inheritdoc />
        public int ScreenWidth { get; private set; }

        /// <inheritdoc />
        public int ScreenHeight { get; private set; }

        /// <summary>The whole screen unless a test sets another.</summary>
        public Rect? SafeAreaOverride { get; set; }

        /// <summary>The whole screen unless <see cref="SafeAreaOverride"/> sets another.</summary>
        public Rect SafeArea => SafeAreaOverride ?? new Rect(0, 0, ScreenWidth, ScreenHeight);

        /// <summary>"Headless" unless a test sets another platform name.</summary>
        public string Platform { get; set; } = "Headless";

        /// <summary>The recorder of the drawing calls.</summary>
        public HeadlessGraphics Graphics { get; } = new();

        IGraphics IBackend.Graphics => Graphics;

        /// <summary>False unless a test wants the system's font looked up; the fixed text metrics do not depend on it.</summary>
        public bool LoadsSystemFonts { get; set; }

        /// <summary>The text last put on the clipboard by <see cref="SetClipboardText"/>; null before the first.</summary>
        public string? ClipboardText { get; private set; }

        /// <summary>Keeps the text in <see cref="ClipboardText"/> and reports success.</summary>
        public bool SetClipboardText(string text)
        {
            ClipboardText = text;
            return true;
        }

        /// <summary>Paths passed to <see cref="SaveScreenshot"/>.</summary>
        public List<string> Screenshots { get; } = new();

        /// <summary>Does nothing: there is no window.</summary>
        public void Open(WindowOptions options)
        {
        }

        /// <summary>Always <see cref="FrameSeconds"/>.</summary>
        public double NextFrameSeconds() => FrameSeconds;

        /// <summary>
        /// The pointer, keys and wheel the test set; the scroll, a tap and tapped keys count for this one frame only.
        /// </summary>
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

        /// <summary>Holds the primary pointer down from the next frame on.</summary>
        public void PressPointer() => pointerDown = true;

        /// <summary>Lets the primary pointer go from the next frame on.</summary>
        public void ReleasePointer() => pointerDown = false;

        /// <summary>A press and release that both happen before the next frame reads the input.</summary>
        public void Tap() => tapped = true;

        /// <summary>
        /// Turns the wheel by <paramref name="steps"/> (positive upwards); the next frame alone sees it.
        /// </summary>
        public void Scroll(float steps) => wheel += steps;

        /// <summary>Holds <paramref name="key"/> down from the next frame on.</summary>
        public void PressKey(Key key) => keys.Add(key);

        /// <summary>Lets <paramref name="key"/> go from the next frame on.</summary>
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

        /// <summary>Makes <see cref="CloseRequested"/> true, as the window's close button would.</summary>
        public void RequestClose() => CloseRequested = true;

        /// <summary>Changes the screen size, as a resized window would.</summary>
        public void Resize(int width, int height)
        {
            ScreenWidth = width;
            ScreenHeight = height;
        }

        /// <summary>Does nothing: the graphics record calls at any time.</summary>
        public void BeginFrame()
        {
        }

        /// <summary>Notes the path in <see cref="Screenshots"/> and reports success; no file is written.</summary>
        public bool SaveScreenshot(string path)
        {
            Screenshots.Add(path);
            return true;
        }

        /// <summary>Does nothing: the recorded commands stay until the next clear.</summary>
        public void EndFrame()
        {
        }

        /// <summary>The waits asked of <see cref="WaitForEvents"/>, in seconds; a test reads them to see the engine idle.</summary>
        public List<double> Waits { get; } = new();

        /// <summary>Called inside every <see cref="WaitForEvents"/>: a test does there what happens while the loop waits.</summary>
        public Action? DuringWait { get; set; }

        /// <summary>
        /// Notes the wait, calls <see cref="DuringWait"/> and returns (the clock is the test's): true when the test set
        /// <see cref="EventArrives"/>, which is then cleared.
        /// </summary>
        public bool WaitForEvents(double seconds)
        {
            Waits.Add(seconds);
            DuringWait?.Invoke();
            ClockSeconds += seconds;
            var arrived = EventArrives;
            EventArrives = false;
            return arrived;
        }

        /// <summary>How many times <see cref="Wake"/> was called, from any thread.</summary>
        public int Wakes => wakes;

        /// <summary>Counts the wake: the headless waits return at once anyway.</summary>
        public void Wake() => Interlocked.Increment(ref wakes);

        /// <summary>The test's clock: moves only by the waits of <see cref="WaitForEvents"/>.</summary>
        public double ClockSeconds { get; private set; }

        /// <summary>Makes the next <see cref="WaitForEvents"/> report an event.</summary>
        public bool EventArrives { get; set; }

        /// <summary>Does nothing: there is nothing to release.</summary>
        public void Dispose()
        {
        }
    }
}
