namespace Murvellon.Platform
{
    /// <summary>
    /// The one place where the static managers of the game reach the device: set once at
    /// start-up by the application (<see cref="DeviceSetup.Start"/>), and by each test that needs
    /// something other than the default. <see cref="Reset"/> puts every default back; the defaults
    /// touch no disk (an in-memory store, the console log).
    /// </summary>
    public static class Device
    {
        /// <summary>
        /// The diagnostic log every part of the game writes to; standard error until <see cref="DeviceSetup.Start"/>
        /// adds the log file.
        /// </summary>
        public static IDiagnosticLog Log { get; set; } = new ConsoleLog();

        /// <summary>The name of the scene that is active now; the engine sets it on every scene load.</summary>
        public static string ActiveSceneName { get; set; } = string.Empty;

        /// <summary>The persistent settings store: the child's programs and points, the settings.</summary>
        public static IKeyValueStore Store { get; set; } = new MemoryKeyValueStore();

        /// <summary>Whether the child's work reaches the disk now; the store reports to it and the screen shows it.</summary>
        public static SaveStatus Saving { get; set; } = new();

        /// <summary>The shipped resources; by default the folder "assets" next to the binary.</summary>
        public static IResources Resources { get; set; } = new FolderResources(FolderResources.DefaultRootFolder);

        /// <summary>The folder of the child's data and the log file.</summary>
        public static string DataFolder { get; set; } = Platform.DataFolder.Default();

        /// <summary>"PL" or "EN" to use instead of the system language (the command line's --lang), or null.</summary>
        public static string? LanguageOverride { get; set; }

        /// <summary>
        /// "PL" when the user-interface culture, or (without one) the system's preferred language, is Polish, "EN"
        /// otherwise, unless overridden; asked afresh on every read, so a change shows at the next look-up.
        /// </summary>
        public static string Language => LanguageOverride ?? Languages.FromSystem();

        /// <summary>
        /// Puts every default back (an in-memory store, the console log, the default folders, no language override);
        /// the stores and logs set before are not disposed here.
        /// </summary>
        public static void Reset()
        {
            Log = new ConsoleLog();
            ActiveSceneName = string.Empty;
            Store = new MemoryKeyValueStore();
            Saving = new SaveStatus();
            Resources = new FolderResources(FolderResources.DefaultRootFolder);
            DataFolder = Platform.DataFolder.Default();
            LanguageOverride = null;
        }
    }
}
