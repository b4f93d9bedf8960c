using System.Numerics;
using Murvellon.Engine.Graphics;

namespace Murvellon.Engine.Input
{
    /// <summary>
    /// Input as the game reads it during a frame: the primary pointer (mouse or first finger), keys, the back key and the
    /// screen. Heights grow upwards: a pointer at the bottom edge has Y 0.
    /// </summary>
    public sealed class InputState
    {
        private InputSnapshot current = InputSnapshot.Empty;
        private InputSnapshot previous = InputSnapshot.Empty;

        /// <summary>Pointer position in screen pixels (0 at the bottom).</summary>
        public Vector2 PointerPosition => current.PointerPosition;

        /// <summary>Movement of the pointer since the previous frame.</summary>
        public Vector2 PointerDelta { get; private set; }

        /// <summary>True while the primary pointer (mouse button or finger) is held down.</summary>
        public bool IsPointerDown => current.PointerDown;

        /// <summary>True in the frame the pointer went down (also for a tap that went down and up since the last frame).</summary>
        public bool PointerPressed => (current.PointerDown && !previous.PointerDown) || current.PointerWentDown;

        /// <summary>True in the frame the pointer went up; a tap within one frame is pressed and released in it.</summary>
        public bool PointerReleased => (!current.PointerDown && previous.PointerDown) || (current.PointerWentUp && !current.PointerDown);

        /// <summary>
        /// Wheel steps turned since the previous frame, positive away from the user (upwards); 0 on a screen without a
        /// wheel.
        /// </summary>
        public float ScrollWheel => current.ScrollWheel;

        /// <summary>
        /// True while <paramref name="key"/> is held; a key pressed and released between two frames is only seen by
        /// <see cref="WasKeyPressed"/>.
        /// </summary>
        public bool IsKeyDown(Key key) => current.KeysDown.Contains(key);

        /// <summary>True in the frame the key went down (also for a key pressed and released since the last frame).</summary>
        public bool WasKeyPressed(Key key) =>
            (current.KeysDown.Contains(key) && !previous.KeysDown.Contains(key)) || (current.KeysPressed?.Contains(key) ?? false);

        /// <summary>A Control key is held, or was pressed since the last frame (a quick shortcut such as Ctrl+Z).</summary>
        public bool IsControlHeld => IsKeyDown(Key.Control) || (current.KeysPressed?.Contains(Key.Control) ?? false);

        /// <summary>A Shift key is held, or was pressed since the last frame.</summary>
        public bool IsShiftHeld => IsKeyDown(Key.Shift) || (current.KeysPressed?.Contains(Key.Shift) ?? false);

        /// <summary>Every key that went down in this frame, in the order of <see cref="Key"/>.</summary>
        public IEnumerable<Key> KeysPressedThisFrame()
        {
            foreach (var key in Enum.GetValues<Key>())
            {
                if (key != Key.None && WasKeyPressed(key))
                {
                    yield return key;
                }
            }
        }

        /// <summary>The back key (Escape or Backspace on a desktop) is held.</summary>
        public bool IsBackHeld => IsKeyDown(Key.Escape) || IsKeyDown(Key.Backspace);

        /// <summary>The back key went down in this frame.</summary>
        public bool BackPressed => WasKeyPressed(Key.Escape) || WasKeyPressed(Key.Backspace);

        /// <summary>The window width in pixels in this frame.</summary>
        public int ScreenWidth { get; private set; }

        /// <summary>The window height in pixels in this frame.</summary>
        public int ScreenHeight { get; private set; }

        /// <summary>The part of the screen not covered by notches and rounded corners, in pixels.</summary>
        public Rect SafeArea { get; private set; }

        /// <summary>"Linux", "Windows", "macOS", "Android" or "Headless".</summary>
        public string Platform { get; private set; } = "Headless";

        /// <summary>Takes the new frame's input and screen; true when the screen's size changed.</summary>
        internal bool Advance(InputSnapshot snapshot, int screenWidth, int screenHeight, Rect safeArea, string platform)
        {
            previous = current;
            current = snapshot;
            PointerDelta = previous.PointerPresent ? current.PointerPosition - previous.PointerPosition : Vector2.Zero;
            var resized = screenWidth != ScreenWidth || screenHeight != ScreenHeight;
            ScreenWidth = screenWidth;
            ScreenHeight = screenHeight;
            SafeArea = safeArea;
            Platform = platform;
            return resized;
        }
    }
}
