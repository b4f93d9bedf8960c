namespace Murvellon.Platform
{
    /// <summary>What the command line may change about the device.</summary>
    public sealed class DeviceOptions
    {
        /// <summary>The data folder (--data-dir); null for the default.</summary>
        public string? DataFolder { get; init; }

        /// <summary>"pl" or "en" (--lang); null for the system language.</summary>
        public string? Language { get; init; }

        /// <summary>The resources folder; null for "assets" next to the binary.</summary>
        public string? ResourcesFolder { get; init; }
    }

    /// <summary>
    /// Sets up <see cref="Device"/> for the running game: data folder, log (stderr and
    /// "murvellon.log" in the data folder), the store file "store.db" in the data folder, resources
    /// and language. Disposing the result closes the store and the log file and resets the holder.
    /// </summary>
    public static class DeviceSetup
    {
        public const string StoreFileName = "store.db";

        public const string LogFileName = "murvellon.log";

        public static IDisposable Start(DeviceOptions options)
        {
            ArgumentNullException.ThrowIfNull(options);
            var language = options.Language == null ? null : Languages.ParseOverride(options.Language);
            var dataFolder = Path.GetFullPath(options.DataFolder ?? Platform.DataFolder.Default());
            var console = new ConsoleLog();
            var session = new Session();

            try
            {
                Directory.CreateDirectory(dataFolder);
                session.FileLog = new FileLog(Path.Combine(dataFolder, LogFileName));
                Device.Log = new TeeLog(console, session.FileLog);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Device.Log = console;
                console.Error($"Cannot write the log file in {dataFolder}; logging to standard error only.", e);
            }

            Device.DataFolder = dataFolder;
            Device.LanguageOverride = language;
            Device.Resources = new FolderResources(options.ResourcesFolder ?? FolderResources.DefaultRootFolder);
            Device.Store = OpenStore(Path.Combine(dataFolder, StoreFileName), session);
            Device.Log.Info($"Data folder {dataFolder}; language {Device.Language}.");
            return session;
        }

        private static IKeyValueStore OpenStore(string filePath, Session session)
        {
            try
            {
                session.Store = SqliteKeyValueStore.Open(filePath, Device.Log);
                return session.Store;
            }
            catch (Exception e)
            {
                // The game stays playable; nothing on disk is touched, but nothing is kept either.
                Device.Log.Error($"Cannot open the settings store {filePath}; progress will not be kept in this run.", e);
                return new MemoryKeyValueStore();
            }
        }

        private sealed class Session : IDisposable
        {
            public FileLog? FileLog { get; set; }

            public SqliteKeyValueStore? Store { get; set; }

            public void Dispose()
            {
                Store?.Dispose();
                FileLog?.Dispose();
                Device.Reset();
            }
        }
    }
}
