using Murvellon.Platform;

namespace Murvellon.Testing
{
    /// <summary>
    /// The one set-up of what the game reaches through static holders, called by every harness when it starts and when
    /// it ends: the calling test gets a device of its own (in-memory store, console log, default folders, no language
    /// override) and a game context of its own (no kept documents or program texts, no loaded tables, no tile
    /// pictures). Both flow into the tasks and threads the test starts, and no other test sees them, so tests run side
    /// by side.
    /// </summary>
    public static class TestStatics
    {
        public static void Reset()
        {
            Device.UseOwn();
            GameContext.UseOwn(new GameContext());
        }
    }
}
