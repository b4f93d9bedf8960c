namespace Murvellon.Platform
{
    /// <summary>
    /// The one place where the static managers of the game reach the device: set once at start-up by the application
    /// (<see cref="DeviceSetup.Start"/>). The game has one device for the whole process; a test gives its own flow of
    /// work a device of its own (<see cref="UseOwn"/>), so tests running side by side never see each other's store, log
    /// or language. Until the device is set up, reading <see cref="Store"/> fails: nothing is written into a store that
    /// would be thrown away.
    /// </summary>
    public static class Device
    {
        private static readonly State Shared = new(storeByDefault: false);
        private static readonly AsyncLocal<State?> Own = new();

        /// <summary>
        /// The diagnostic log every part of the game writes to; standard error until <see cref="DeviceSetup.Start"/>
        /// adds the log file.
        /// </summary>
        public static IDiagnosticLog Log
        {
            get => Current.Log;
            set => Current.Log = value;
        }

        /// <summary>The name of the scene that is active now; the engine sets it on every scene load.</summary>
        public static string ActiveSceneName
        {
            get => Current.ActiveSceneName;
            set => Current.ActiveSceneName = value;
        }

        /// <summary>The persistent settings store: the child's programs and points, the settings.</summary>
        /// <exception cref="InvalidOperationException">Read before the device was set up.</exception>
        public static IKeyValueStore Store
        {
            get => Current.Store ?? throw new InvalidOperationException(
                "The device's store was read before the device was set up (DeviceSetup.Start, or Device.UseOwn in a test).");
            set => Current.Store = value;
        }

        /// <summary>Whether the child's work reaches the disk now; the store reports to it and the screen shows it.</summary>
        public static SaveStatus Saving
        {
            get => Current.Saving;
            set => Current.Saving = value;
        }

        /// <summary>The shipped resources; by default the folder "assets" next to the binary.</summary>
        public static IResources Resources
        {
            get => Current.Resources;
            set => Current.Resources = value;
        }

        /// <summary>The folder of the child's data and the log file.</summary>
        public static string DataFolder
        {
            get => Current.DataFolder;
            set => Current.DataFolder = value;
        }

        /// <summary>"PL" or "EN" to use instead of the system language (the command line's --lang), or null.</summary>
        public static string? LanguageOverride
        {
            get => Current.LanguageOverride;
            set => Current.LanguageOverride = value;
        }

        /// <summary>
        /// "PL" when the user-interface culture, or (without one) the system's preferred language, is Polish, "EN"
        /// otherwise, unless overridden; asked afresh on every read, so a change shows at the next look-up.
        /// </summary>
        public static string Language => LanguageOverride ?? Languages.FromSystem();

        private static State Current => Own.Value ?? Shared;

        /// <summary>
        /// Gives the calling flow of work (a test, and every task and thread it starts from here on) a device of its own
        /// with the defaults of a test: an in-memory store, the console log, the default folders, no language override.
        /// The process's device and every other flow's stay as they are.
        /// </summary>
        public static void UseOwn() => Own.Value = new State(storeByDefault: true);

        /// <summary>
        /// Puts the defaults of the current device back (the console log, the default folders, no language override;
        /// no store for the process's device, a new in-memory store for a test's own); the stores and logs set before
        /// are not disposed here.
        /// </summary>
        public static void Reset() => Current.Reset();

        private sealed class State
        {
            private readonly bool storeByDefault;

            public State(bool storeByDefault)
            {
                this.storeByDefault = storeByDefault;
                Reset();
            }

            public IDiagnosticLog Log { get; set; } = null!;

            public string ActiveSceneName { get; set; } = string.Empty;

            public IKeyValueStore? Store { get; set; }

            public SaveStatus Saving { get; set; } = null!;

            public IResources Resources { get; set; } = null!;

            public string DataFolder { get; set; } = string.Empty;

            public string? LanguageOverride { get; set; }

            public void Reset()
            {
                Log = new ConsoleLog();
                ActiveSceneName = string.Empty;
                Store = storeByDefault ? new MemoryKeyValueStore() : null;
                Saving = new SaveStatus();
                Resources = new FolderResources(FolderResources.DefaultRootFolder);
                DataFolder = Platform.DataFolder.Default();
                LanguageOverride = null;
            }
        }
    }
}
