using Murvellon.Engine.Graphics;
using Murvellon.Engine.Input;

namespace Murvellon.Engine.Backends
{
    /// <summary>
    /// What the engine asks of a window at start; a <c>TargetFps</c> of 0 runs frames as fast as they come. The window
    /// cannot be resized below <c>MinWidth</c> x <c>MinHeight</c>.
    /// </summary>
    public sealed record WindowOptions(
        int Width = 720,
        int Height = 1280,
        string Title = "Murvellon",
        bool Resizable = true,
        bool Fullscreen = false,
        int TargetFps = 60,
        bool VSync = true,
        bool Msaa = false,
        int MinWidth = 240,
        int MinHeight = 240);

    /// <summary>
    /// The window, its clock, its input and its drawing. the Raylib backend (project Murvellon.Engine.Raylib) is the real one;
    /// <see cref="Headless.HeadlessBackend"/> has no window and a clock the test advances.
    /// </summary>
    public interface IBackend : IDisposable
    {
        /// <summary>
        /// Opens the window (or, headless, nothing) with <paramref name="options"/>; called once by the host before the
        /// first frame.
        /// </summary>
        void Open(WindowOptions options);

        /// <summary>True when the user asked to close the window.</summary>
        bool CloseRequested { get; }

        /// <summary>Seconds since the previous call (the first call gives the target frame time).</summary>
        double NextFrameSeconds();

        /// <summary>The input of this frame, read once per frame.</summary>
        InputSnapshot ReadInput();

        /// <summary>Window size in pixels.</summary>
        int ScreenWidth { get; }

        /// <summary>Window height in pixels.</summary>
        int ScreenHeight { get; }

        /// <summary>The part of the screen not covered by notches or rounded corners (the whole window on a desktop).</summary>
        Rect SafeArea { get; }

        /// <summary>The platform the game runs on: "Linux", "Windows", "macOS", "Android" or "Headless".</summary>
        string Platform { get; }

        /// <summary>
        /// Drawing into the window, valid between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.
        /// </summary>
        IGraphics Graphics { get; }

        /// <summary>True when the interface font is looked up among the system's fonts (false: the built-in font).</summary>
        bool LoadsSystemFonts { get; }

        /// <summary>
        /// Starts drawing a frame; every drawing call of the frame comes between this and <see cref="EndFrame"/>.
        /// </summary>
        void BeginFrame();

        /// <summary>Saves what has been drawn in this frame so far as a PNG file; false (and a logged reason) on failure.</summary>
        bool SaveScreenshot(string path);

        /// <summary>
        /// Ends the frame and shows what was drawn (the real window paces it to the target frame rate).
        /// </summary>
        void EndFrame();

        /// <summary>
        /// Waits up to <paramref name="seconds"/> without drawing for input or a window event; true when one arrived
        /// (its input is then read by the next frame's <see cref="ReadInput"/>). It may return false sooner: when
        /// <see cref="Wake"/> was called, or when the backend can only wait in short slices.
        /// </summary>
        bool WaitForEvents(double seconds);

        /// <summary>
        /// Ends a <see cref="WaitForEvents"/> under way on the main thread soon; safe to call from any thread, and it
        /// never throws. A wake that comes while no wait is under way may be lost: the engine looks at what it waits
        /// for before every wait.
        /// </summary>
        void Wake();

        /// <summary>A steady clock in seconds (any origin) that <see cref="WaitForEvents"/> waits on.</summary>
        double ClockSeconds { get; }

        /// <summary>
        /// Puts <paramref name="text"/> on the system's clipboard, for pasting elsewhere; false (and a logged reason)
        /// when it cannot. A backend without a clipboard keeps the default, which puts nothing there and says false.
        /// </summary>
        bool SetClipboardText(string text) => false;
    }
}
