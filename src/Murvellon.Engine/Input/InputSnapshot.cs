using System.Numerics;

namespace Murvellon.Engine.Input
{
    /// <summary>
    /// The state of the pointer and the keys at the start of one frame, as the backend reads it. The pointer is in
    /// screen pixels with heights growing upwards. A touch screen's first finger is the pointer.
    /// <see cref="PointerWentDown"/> and <see cref="PointerWentUp"/> keep a press or release that began and ended
    /// between two frames (a quick tap), which the held state alone would miss; <see cref="KeysPressed"/> does the same
    /// for keys: every key that went down since the previous snapshot, also one already released again.
    /// </summary>
    public sealed record InputSnapshot(
        Vector2 PointerPosition,
        bool PointerDown,
        float ScrollWheel,
        IReadOnlySet<Key> KeysDown,
        bool PointerPresent = true,
        bool PointerWentDown = false,
        bool PointerWentUp = false,
        IReadOnlySet<Key>? KeysPressed = null)
    {
        /// <summary>No pointer on the screen, nothing held or pressed: the input before the first frame.</summary>
        public static readonly InputSnapshot Empty = new(Vector2.Zero, false, 0f, new HashSet<Key>(), false);
    }
}
