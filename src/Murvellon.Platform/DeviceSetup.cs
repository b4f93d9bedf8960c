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

        /// <summary>The profile whose store is opened; null, or a number not in the index, for the first profile.</summary>
        public int? Profile { get; init; }
    }

    /// <summary>
    /// Sets up <see cref="Device"/> for the running game: data folder, log (stderr and
    /// "murvellon.log" in the data folder, a line repeated often written only a few times a minute), the chosen profile's store file (see <see cref="ProfileIndex"/>; the first is "store.db" in the data folder), resources
    /// and language. Disposing the result closes the store and the log file and resets the holder.
    /// </summary>
    public static class DeviceSetup
    {
        /// <summary>The file name of the settings store inside the data folder.</summary>
        public const string StoreFileName = "store.db";

        /// <summary>
        /// The file name of the log inside the data folder; it is rotated to ".1" once over
        /// <see cref="FileLog.RotateAtBytes"/>.
        /// </summary>
        public const string LogFileName = "murvellon.log";

        /// <summary>
        /// Creates the data folder, opens the log and the store and sets <see cref="Device"/> for this run. A log file
        /// that cannot be written leaves the log on standard error only, and a store that cannot be opened for writing
        /// is opened for reading or not at all (see <see cref="OpenStore"/>): neither stops the game.
        /// </summary>
        /// <returns>The session: disposing it closes the store and the log file and calls
        /// <see cref="Device.Reset"/>.</returns>
        /// <exception cref="ArgumentException">The language is neither "pl" nor "en".</exception>
        public static IDisposable Start(DeviceOptions options)
        {
            ArgumentNullException.ThrowIfNull(options);
            var language = options.Language == null ? null : Languages.ParseOverride(options.Language);
            var dataFolder = Path.GetFullPath(options.DataFolder ?? Platform.DataFolder.Default());
            var console = new ConsoleLog(FileLog.MaxBytesPerRun);
            var session = new Session();

            try
            {
                Directory.CreateDirectory(dataFolder);
                session.FileLog = new FileLog(Path.Combine(dataFolder, LogFileName));
                session.Limiter = new RateLimitedLog(new TeeLog(console, session.FileLog));
                Device.Log = session.Limiter;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                session.Limiter = new RateLimitedLog(console);
                Device.Log = session.Limiter;
                console.Error($"Cannot write the log file in {dataFolder}; logging to standard error only.", e);
            }

            Device.DataFolder = dataFolder;
            Device.LanguageOverride = language;
            Device.Resources = new FolderResources(options.ResourcesFolder ?? FolderResources.DefaultRootFolder);
            var index = ProfileIndex.Load(dataFolder, Device.Log);
            var profile = index.Profiles.FirstOrDefault(p => p.Id == options.Profile) ?? index.Profiles[0];
            session.Store = OpenStore(ProfileStorePath(index, profile.Id), Device.Log, Device.Saving);
            session.Index = index;
            session.ProfileId = profile.Id;
            Device.Store = session.Store;
            current = session;
            Device.Log.Info($"Data folder {dataFolder}; language {Device.Language}; profile {profile.Id} of {index.Profiles.Count}.");
            return session;
        }

        /// <summary>
        /// The store behind its guard: the file for reading and writing; else, when the file or folder may only be
        /// read, the file for reading only (progress shows, saving reports its problem); else no file at all (nothing
        /// on disk is touched, the problem is shown for the whole run). Every case is logged.
        /// </summary>
        public static GuardedKeyValueStore OpenStore(string filePath, IDiagnosticLog log, SaveStatus status)
        {
            ArgumentNullException.ThrowIfNull(log);
            try
            {
                var file = SqliteKeyValueStore.Open(filePath, log);
                if (file.MovedAsideTo != null)
                {
                    status.ReportStartedAfresh();
                }

                return new GuardedKeyValueStore(file, log, status, filePath: filePath);
            }
            catch (Exception e)
            {
                try
                {
                    var readOnly = SqliteKeyValueStore.OpenReadOnly(filePath);
                    log.Error($"The settings store {filePath} can be read but not written ({e.Message}); progress shows, but nothing new is saved until it can be written.");
                    var store = new GuardedKeyValueStore(readOnly, log, status, filePath: filePath);
                    status.Report(StoreProblems.Describe(e, filePath) == StoreProblems.DiskFull ? StoreProblems.DiskFull : StoreProblems.ReadOnly);
                    return store;
                }
                catch (Exception readError)
                {
                    // The game stays playable; nothing on disk is touched, but nothing is kept either.
                    log.Error($"Cannot open the settings store {filePath} ({readError.Message}); progress will not be kept in this run.", e);
                    var problem = StoreProblems.Describe(e, filePath) == StoreProblems.DiskFull ? StoreProblems.DiskFull : StoreProblems.CannotOpen;
                    return new GuardedKeyValueStore(null, log, status, problem);
                }
            }
        }

        private static Session? current;

        /// <summary>The profiles of the running game's data folder; null before <see cref="Start"/> or after its
        /// session ended.</summary>
        public static ProfileIndex? Profiles => current?.Index;

        /// <summary>The number of the profile whose store is open; null before <see cref="Start"/> or after its session ended.</summary>
        public static int? OpenProfileId => current?.ProfileId;

        /// <summary>
        /// Closes the open profile's store and opens another's as <see cref="Device.Store"/>; false (and nothing
        /// changed) for a profile not in the index or with no running session.
        /// </summary>
        public static bool OpenProfile(int id)
        {
            var session = current;
            if (session?.Index == null || session.Index.Profiles.All(p => p.Id != id))
            {
                return false;
            }

            session.Store?.Dispose();
            session.Store = OpenStore(ProfileStorePath(session.Index, id), Device.Log, Device.Saving);
            session.ProfileId = id;
            Device.Store = session.Store;
            Device.Log.Info($"Profile {id} opened.");
            return true;
        }

        /// <summary>A profile's store file, its folder made first (a listed profile's folder may have been removed).</summary>
        private static string ProfileStorePath(ProfileIndex index, int id)
        {
            var path = index.StorePath(id);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Device.Log.Error($"The folder of the profile store {path} cannot be made.", e);
            }

            return path;
        }

        private sealed class Session : IDisposable
        {
            public ProfileIndex? Index { get; set; }

            public int ProfileId { get; set; }

            public FileLog? FileLog { get; set; }

            public RateLimitedLog? Limiter { get; set; }

            public GuardedKeyValueStore? Store { get; set; }

            /// <summary>Closes the store and the log; nothing here throws, whatever the disk does.</summary>
            public void Dispose()
            {
                if (current == this)
                {
                    current = null;
                }

                Store?.Dispose();
                Limiter?.Dispose();
                FileLog?.Dispose();
                Device.Reset();
            }
        }
    }
}
