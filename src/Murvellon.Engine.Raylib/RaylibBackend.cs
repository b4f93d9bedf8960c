using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Input;
using Murvellon.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Murvellon.Engine.Backends.Raylib
{
    /// <summary>
    /// The real window, drawn with Raylib: resizable, at the asked size or smaller when the screen is smaller,
    /// paced to the target frame rate. Escape does not close the window (it is the back key); the close button does.
    /// </summary>
    public sealed class RaylibBackend : IBackend
    {
        private static readonly (KeyboardKey Raylib, Key Key)[] KeyMap = BuildKeyMap();
        private static readonly Dictionary<KeyboardKey, Key> KeyLookup = KeyMap.ToDictionary(pair => pair.Raylib, pair => pair.Key);
        private static readonly MouseButton[] PointerButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
        private (Vector2 Position, bool Down, int Keys) lastRead;

        private readonly RaylibGraphics graphics = new();

        // Presses seen while the loop idled, kept for the next frame's input.
        private readonly HashSet<Key> pendingPresses = new();

        // Every press and release of the primary button, when the window library's events can be heard (else null).
        private PointerButtonQueue? buttons;
        private bool open;
        private bool firstFrame = true;

        // Ends the blocking idle wait for timers and posted work; looked for at the first wait, null where none works.
        private volatile IdleWaker? waker;
        private bool wakerSought;

        /// <summary>True once the window's close button (or the system) asked to close it; Escape does not.</summary>
        public bool CloseRequested => open && RL.WindowShouldClose();

        /// <summary>The window's width in pixels; 0 before the window is open.</summary>
        public int ScreenWidth => open ? RL.GetScreenWidth() : 0;

        /// <summary>The window's height in pixels; 0 before the window is open.</summary>
        public int ScreenHeight => open ? RL.GetScreenHeight() : 0;

        /// <summary>The whole window: a desktop has no notches.</summary>
        public Rect SafeArea => new(0, 0, ScreenWidth, ScreenHeight);

        /// <summary>"Windows", "macOS", "Android" or "Linux" for the system the game runs on.</summary>
        public string Platform =>
            OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsAndroid() ? "Android" : "Linux";

        /// <summary>Drawing with Raylib, into the window's frame.</summary>
        public IGraphics Graphics => graphics;

        /// <summary>True: the interface font is looked up among the system's fonts.</summary>
        public bool LoadsSystemFonts => true;

        /// <summary>
        /// Opens the window at the asked size (smaller when the screen is smaller), with multisampling only when asked;
        /// a second call does nothing.
        /// </summary>
        /// <exception cref="InvalidOperationException">The window cannot be opened, for example without a
        /// display.</exception>
        public void Open(WindowOptions options)
        {
            if (open)
            {
                return;
            }

            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            // Rounded shapes are smoothed by the drawing itself; multisampling is only asked for when wanted (it costs
            // a software renderer several times the work of a frame and memory for the samples).
            var flags = options.Msaa ? ConfigFlags.Msaa4xHint : 0;
            if (options.VSync)
            {
                flags |= ConfigFlags.VSyncHint;
            }

            if (options.Resizable)
            {
                flags |= ConfigFlags.ResizableWindow;
            }

            RL.SetConfigFlags(flags);
            RL.InitWindow(options.Width, options.Height, options.Title);
            if (!RL.IsWindowReady())
            {
                throw new InvalidOperationException("The window could not be opened (is there a display? set DISPLAY or run under Xvfb).");
            }

            open = true;
            var queue = new PointerButtonQueue();
            if (GlfwButtonHook.Install(queue, out var reason))
            {
                buttons = queue;
            }
            else
            {
                Device.Log.Info($"A press and release of the mouse within one frame may go unseen: {reason}.");
            }

            RL.SetExitKey(KeyboardKey.Null);
            RL.SetTargetFPS(options.TargetFps);
            RL.SetWindowMinSize(options.MinWidth, options.MinHeight);
            SetWindowIcon();
            if (options.Fullscreen)
            {
                RL.ToggleFullscreen();
            }
            else
            {
                FitToMonitor(options.Width, options.Height);
            }

            Device.Log.Info($"Window {RL.GetScreenWidth()}x{RL.GetScreenHeight()} opened.");
        }

        /// <summary>
        /// Gives the window the game's icon (assets/AppIcon), which the title bar and the task bar show on Windows and
        /// Linux; macOS takes the app bundle's icon instead. A missing or broken icon file only leaves the default.
        /// </summary>
        private static void SetWindowIcon()
        {
            var file = Path.Combine(AppContext.BaseDirectory, "assets", "AppIcon", "murvellon-64.png");
            if (OperatingSystem.IsMacOS() || !File.Exists(file))
            {
                return;
            }

            var icon = RL.LoadImage(file);
            if (icon.Width > 0)
            {
                RL.SetWindowIcon(icon);
            }

            RL.UnloadImage(icon);
        }

        /// <summary>The seconds the last frame took by Raylib's clock; 1/60 for the first frame.</summary>
        public double NextFrameSeconds()
        {
            if (firstFrame)
            {
                firstFrame = false;
                return 1.0 / 60.0;
            }

            return RL.GetFrameTime();
        }

        /// <summary>
        /// The pointer (first touch, else the mouse), the wheel and the keys at the start of this frame, with the
        /// presses and releases seen since the last read, while the loop idled included.
        /// </summary>
        public InputSnapshot ReadInput()
        {
            Vector2 position;
            bool down;
            if (RL.GetTouchPointCount() > 0)
            {
                position = RL.GetTouchPosition(0);
                down = true;
            }
            else
            {
                position = RL.GetMousePosition();
                down = RL.IsMouseButtonDown(MouseButton.Left);
            }

            var wentDown = RL.IsMouseButtonPressed(MouseButton.Left);
            var wentUp = RL.IsMouseButtonReleased(MouseButton.Left);
            if (buttons != null)
            {
                // Every press and release in the order they came, a click within one poll included (a touch screen's
                // taps come as the same events); a change that must wait for the next frame keeps this frame's pointer
                // where the last change taken happened.
                var frame = buttons.TakeFrame();
                (down, wentDown, wentUp) = (frame.Down, frame.WentDown, frame.WentUp);
                if (buttons.HasPending && frame.At is { } at)
                {
                    position = at;
                }
            }

            var keys = new HashSet<Key>();
            foreach (var (raylibKey, key) in KeyMap)
            {
                if (RL.IsKeyDown(raylibKey))
                {
                    keys.Add(key);
                }
            }

            // Raylib queues every key press of the last poll, so a key pressed and released between two frames (a quick
            // tap, or a shortcut typed by a tool) is still seen once.
            var pressed = new HashSet<Key>(pendingPresses);
            pendingPresses.Clear();
            TakeQueuedPresses(pressed);

            // A modifier let go since the last poll still counts for this frame: a tool's shortcut may press Control, then
            // press and release the letter and let go of Control between two frames.
            foreach (var (raylibKey, key) in KeyMap)
            {
                if (key is Key.Control or Key.Shift && RL.IsKeyReleased(raylibKey))
                {
                    pressed.Add(key);
                }
            }

            lastRead = (position, down, keys.Count);
            return new InputSnapshot(new Vector2(position.X, RaylibScreen.FlipY(position.Y)), down, RL.GetMouseWheelMove(), keys, true, wentDown, wentUp, pressed);
        }

        /// <summary>Starts Raylib's drawing of a frame.</summary>
        public void BeginFrame() => RL.BeginDrawing();

        /// <summary>
        /// Writes what is drawn so far in this frame to <paramref name="path"/> as a PNG, making its folder when
        /// needed; false, with the reason logged, when it cannot be written.
        /// </summary>
        public bool SaveScreenshot(string path)
        {
            try
            {
                var directory = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(directory))
                {
                    Directory.CreateDirectory(directory);
                }

                // Shapes and texts wait in Raylib's batch until the frame ends; draw them before reading the screen back.
                Rlgl.DrawRenderBatchActive();
                var image = RL.LoadImageFromScreen();
                var saved = RL.ExportImage(image, path);
                RL.UnloadImage(image);
                if (!saved)
                {
                    Device.Log.Error($"The screenshot could not be written to '{path}'.");
                }

                return saved;
            }
            catch (Exception exception)
            {
                Device.Log.Error($"The screenshot could not be written to '{path}': {exception.Message}", exception);
                return false;
            }
        }

        /// <summary>Puts the text on the system's clipboard through the window; false, with the reason logged, on failure.</summary>
        public bool SetClipboardText(string text)
        {
            ArgumentNullException.ThrowIfNull(text);
            try
            {
                RL.SetClipboardText(text);
                return true;
            }
            catch (Exception exception)
            {
                Device.Log.Error($"The text could not be put on the clipboard: {exception.Message}", exception);
                return false;
            }
        }

        /// <summary>Ends Raylib's drawing and shows the frame, paced to the target frame rate.</summary>
        public void EndFrame() => RL.EndDrawing();

        /// <summary>The monotonic stopwatch in seconds; its origin is arbitrary.</summary>
        public double ClockSeconds => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

        /// <summary>
        /// Waits up to the time asked for the window's events: true when the pointer moved, a button or key went down or
        /// up, the wheel turned, or the window was resized or asked to close. With a waker for the window (X11, Windows)
        /// it blocks in Raylib's event wait until an event comes, the time is up or <see cref="Wake"/> is called; without
        /// one it sleeps at most a sixtieth of a second and then looks at the events (the caller waits again).
        /// Returns false at once while the window is not open.
        /// </summary>
        public bool WaitForEvents(double seconds)
        {
            if (!open)
            {
                return false;
            }

            // Events read by the last frame's own poll (at the end of its drawing) have not reached a frame yet; its
            // queue of key presses would be emptied by the next poll.
            TakeQueuedPresses(pendingPresses);
            if (DiffersFromLastRead() || pendingPresses.Count > 0 || buttons?.HasPending == true)
            {
                return true;
            }

            var blocking = FindWaker();
            if (blocking != null)
            {
                // Event waiting is on only for this poll: a frame's own poll (in EndDrawing) must never block.
                blocking.WakeAfter(Math.Max(0.0, seconds));
                RL.EnableEventWaiting();
                try
                {
                    RL.PollInputEvents();
                }
                finally
                {
                    RL.DisableEventWaiting();
                    blocking.Disarm();
                }
            }
            else
            {
                Thread.Sleep(TimeSpan.FromSeconds(Math.Clamp(seconds, 0.0, 1.0 / 60.0)));
                RL.PollInputEvents();
            }

            return EventsSinceLastPoll();
        }

        /// <summary>
        /// Ends a blocking <see cref="WaitForEvents"/> soon; safe from any thread. Without a waker the wait ends within a
        /// sixtieth of a second anyway.
        /// </summary>
        public void Wake() => waker?.Wake();

        /// <summary>True once an idle wait has found a waker: idle waits block instead of polling.</summary>
        internal bool WaitsBlocking => waker != null;

        /// <summary>True when the last poll saw input or a window event; keeps its key presses for the next frame.</summary>
        private bool EventsSinceLastPoll()
        {
            // A click within one wait leaves the button as it was: only the queue still knows it.
            if (DiffersFromLastRead() || buttons?.HasPending == true)
            {
                return true;
            }

            if (RL.WindowShouldClose() || RL.IsWindowResized() || RL.GetMouseDelta() != Vector2.Zero
                || RL.GetMouseWheelMove() != 0f || RL.GetTouchPointCount() > 0)
            {
                return true;
            }

            foreach (var button in PointerButtons)
            {
                if (RL.IsMouseButtonPressed(button) || RL.IsMouseButtonReleased(button))
                {
                    return true;
                }
            }

            // A key tapped within one wait is pressed and released again by now: only the queue still knows it.
            // The queue is emptied by the next poll, so its presses are kept for the frame that comes.
            TakeQueuedPresses(pendingPresses);
            if (pendingPresses.Count > 0)
            {
                return true;
            }

            foreach (var (raylibKey, _) in KeyMap)
            {
                if (RL.IsKeyPressed(raylibKey) || RL.IsKeyReleased(raylibKey))
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>
        /// The waker of the open window, looked for once (at the first idle wait, so the start does not pay for it);
        /// null, logged once, when the wait cannot be woken and the idle loop polls instead.
        /// </summary>
        private IdleWaker? FindWaker()
        {
            if (!wakerSought)
            {
                wakerSought = true;
                waker = IdleWaker.Open(out var reason);
                if (waker == null)
                {
                    Device.Log.Info($"The idle loop polls for events 60 times a second: {reason}.");
                }
            }

            return waker;
        }

        /// <summary>Moves Raylib's queue of key presses of the last poll into <paramref name="into"/>.</summary>
        private static void TakeQueuedPresses(HashSet<Key> into)
        {
            for (var raylibKey = RL.GetKeyPressed(); raylibKey != 0; raylibKey = RL.GetKeyPressed())
            {
                if (KeyLookup.TryGetValue((KeyboardKey)raylibKey, out var key))
                {
                    into.Add(key);
                }
            }
        }

        /// <summary>Unloads every texture and font the window's drawing made and closes the window; nothing when it is not open.</summary>
        public void Dispose()
        {
            if (!open)
            {
                return;
            }

            // No wake may reach the window once it is gone.
            var closing = waker;
            waker = null;
            closing?.Dispose();
            wakerSought = false;
            GlfwButtonHook.Uninstall();
            buttons = null;
            graphics.UnloadAll();
            RL.CloseWindow();
            open = false;
        }

        /// <summary>True when the pointer, its button or the held keys are not what the last frame read.</summary>
        private bool DiffersFromLastRead()
        {
            var position = RL.GetTouchPointCount() > 0 ? RL.GetTouchPosition(0) : RL.GetMousePosition();
            var down = RL.GetTouchPointCount() > 0 || RL.IsMouseButtonDown(MouseButton.Left);
            var keys = 0;
            foreach (var (raylibKey, _) in KeyMap)
            {
                keys += RL.IsKeyDown(raylibKey) ? 1 : 0;
            }

            return position != lastRead.Position || down != lastRead.Down || keys != lastRead.Keys;
        }

        /// <summary>Shrinks the window (keeping its proportions) when the screen is smaller than asked, and centres it.</summary>
        private static void FitToMonitor(int width, int height)
        {
            var monitor = RL.GetCurrentMonitor();
            var screenWidth = RL.GetMonitorWidth(monitor);
            var screenHeight = RL.GetMonitorHeight(monitor);
            if (screenWidth <= 0 || screenHeight <= 0)
            {
                return;
            }

            var scale = Math.Min(1f, Math.Min(screenWidth * 0.95f / width, screenHeight * 0.9f / height));
            if (scale >= 1f)
            {
                return;
            }

            var fitted = ((int)(width * scale), (int)(height * scale));
            RL.SetWindowSize(fitted.Item1, fitted.Item2);
            RL.SetWindowPosition((screenWidth - fitted.Item1) / 2, (screenHeight - fitted.Item2) / 2);
        }

        private static (KeyboardKey, Key)[] BuildKeyMap()
        {
            var map = new List<(KeyboardKey, Key)>
            {
                (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Enter, Key.Enter),
                (KeyboardKey.Space, Key.Space), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Delete, Key.Delete),
                (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
                (KeyboardKey.F1, Key.F1), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
                (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control),
                (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
                (KeyboardKey.KpEnter, Key.Enter),
            };
            for (var i = 0; i < 26; i++)
            {
                map.Add((KeyboardKey.A + i, Key.A + i));
            }

            for (var i = 0; i < 10; i++)
            {
                map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
            }

            return map.ToArray();
        }
    }
}
