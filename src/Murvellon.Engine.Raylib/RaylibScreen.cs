using RL = Raylib_cs.Raylib;

namespace Murvellon.Engine.Backends.Raylib
{
    /// <summary>
    /// The one place where the engine's screen coordinates (heights grow upwards, 0 at the bottom edge) meet Raylib's
    /// (rows counted from the top edge). Drawing and pointer input both convert through here.
    /// </summary>
    internal static class RaylibScreen
    {
        /// <summary>Turns a height from the bottom into a row from the top, and back (the conversion is its own inverse).</summary>
        public static float FlipY(float y) => RL.GetScreenHeight() - y;
    }
}
