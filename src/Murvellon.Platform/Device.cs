namespace Murvellon.Platform
{
    /// <summary>
    /// The one place where the static managers of the game reach the device: set once at
    /// start-up by the application, and by each test that needs something other than the default.
    /// </summary>
    public static class Device
    {
        public static IDiagnosticLog Log { get; set; } = new ConsoleLog();

        /// <summary>The name of the scene that is active now; the engine sets it on every scene load.</summary>
        public static string ActiveSceneName { get; set; } = string.Empty;
    }
}
