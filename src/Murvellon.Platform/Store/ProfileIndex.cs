using System.Text;
using System.Text.Json;

namespace Murvellon.Platform
{
    /// <summary>One child's profile: a picture, a colour, an optional name and its own store file.</summary>
    /// <param name="Id">The profile's number, 1 to <see cref="ProfileIndex.MaxProfiles"/>.</param>
    /// <param name="Picture">The index of the profile's picture.</param>
    /// <param name="Colour">The index of the profile's colour.</param>
    /// <param name="Name">An optional name; null when none was given.</param>
    public sealed record Profile(int Id, int Picture, int Colour, string? Name);

    /// <summary>
    /// The list of profiles on this computer, kept in "profiles.json" in the data folder. Profile 1's store is the
    /// data folder's "store.db" (the file a single child has always had, so it never moves); every other profile's
    /// store is "profiles/&lt;id&gt;.db". The index is written to a temporary file and renamed over the old one, so a
    /// stop at any moment leaves either the old index or the new one. With no index, or one that cannot be read, the
    /// profiles are the store files found on disk: nothing a child saved is ever left out.
    /// </summary>
    public sealed class ProfileIndex
    {
        /// <summary>The most profiles one computer holds.</summary>
        public const int MaxProfiles = 8;

        /// <summary>The index file's name inside the data folder.</summary>
        public const string FileName = "profiles.json";

        /// <summary>The folder, inside the data folder, of every profile's store but the first.</summary>
        public const string FolderName = "profiles";

        private const int MaxIndexBytes = 64 * 1024;
        /// <summary>The longest name kept; a longer one is cut.</summary>
        public const int MaxNameLength = 24;

        private readonly string dataFolder;
        private readonly List<Profile> profiles;

        private ProfileIndex(string dataFolder, List<Profile> profiles)
        {
            this.dataFolder = dataFolder;
            this.profiles = profiles;
        }

        /// <summary>The profiles in the order they were added; never empty.</summary>
        public IReadOnlyList<Profile> Profiles => profiles;

        /// <summary>Whether another profile may be added.</summary>
        public bool CanAdd => profiles.Count < MaxProfiles;

        /// <summary>
        /// Reads the index of the data folder. With no index file (a computer from before profiles, or a stop before
        /// the first index was renamed into place) or a broken one (logged and moved aside), the profiles are rebuilt
        /// from the store files on disk, profile 1 being "store.db", and the index is written.
        /// </summary>
        public static ProfileIndex Load(string dataFolder, IDiagnosticLog log) => Load(dataFolder, log, null);

        /// <summary>The store file of a profile.</summary>
        public string StorePath(int id) => StorePathIn(dataFolder, id);

        /// <summary>The store file of a profile in a data folder.</summary>
        public static string StorePathIn(string dataFolder, int id) =>
            id == 1 ? Path.Combine(dataFolder, DeviceSetup.StoreFileName) : Path.Combine(dataFolder, FolderName, id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".db");

        /// <summary>Adds a profile with the lowest free number, with an empty store file, and writes the index; null
        /// when there are already <see cref="MaxProfiles"/>.</summary>
        public Profile? Add(int picture, int colour, string? name)
        {
            if (!CanAdd)
            {
                return null;
            }

            var id = Enumerable.Range(1, MaxProfiles).First(n => profiles.All(p => p.Id != n));
            var profile = new Profile(id, Math.Max(0, picture), Math.Max(0, colour), CleanName(name));
            Directory.CreateDirectory(Path.Combine(dataFolder, FolderName));
            // A store file at an unlisted number is what a deletion stopped halfway left behind: the new child must not
            // inherit it. An empty file is an empty store; it is made before the index names it, so an index rebuilt
            // from the store files (after a broken one) still finds a child who has not played yet.
            var store = StorePath(id);
            foreach (var file in StoreFiles(store))
            {
                File.Delete(file);
            }

            File.Create(store).Dispose();

            profiles.Add(profile);
            Write(dataFolder, profiles, null);
            return profile;
        }

        /// <summary>
        /// Gives a profile another picture, colour and name (null or blank for none) and writes the index; false for a
        /// profile not in the index.
        /// </summary>
        public bool Change(int id, int picture, int colour, string? name)
        {
            var place = profiles.FindIndex(p => p.Id == id);
            if (place < 0)
            {
                return false;
            }

            profiles[place] = new Profile(id, Math.Max(0, picture), Math.Max(0, colour), CleanName(name));
            Write(dataFolder, profiles, null);
            return true;
        }

        /// <summary>
        /// Deletes a profile: the index first (so a stop leaves the profile listed or gone, never listed without a
        /// store), then its store file. The last profile is never deleted. The first one may be: its "store.db" goes,
        /// and a later profile 1 (the lowest free number) starts with a fresh one. Returns whether it was deleted.
        /// </summary>
        public bool Delete(int id, IDiagnosticLog log)
        {
            ArgumentNullException.ThrowIfNull(log);
            if (profiles.Count <= 1 || profiles.RemoveAll(p => p.Id == id) == 0)
            {
                return false;
            }

            Write(dataFolder, profiles, null);
            var path = StorePath(id);
            foreach (var file in StoreFiles(path))
            {
                try
                {
                    File.Delete(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Error($"The deleted profile's store {file} could not be removed.", e);
                }
            }

            return true;
        }

        /// <summary>
        /// <see cref="Load(string, IDiagnosticLog)"/>, calling <paramref name="afterStep"/> after each step that
        /// changes the disk; a test throws from it to stop the work where a kill could.
        /// </summary>
        internal static ProfileIndex Load(string dataFolder, IDiagnosticLog log, Action<string>? afterStep)
        {
            ArgumentNullException.ThrowIfNull(log);
            var indexPath = Path.Combine(dataFolder, FileName);
            if (File.Exists(indexPath))
            {
                try
                {
                    var read = Parse(ReadBounded(indexPath), dataFolder);
                    if (read.Count > 0)
                    {
                        return new ProfileIndex(dataFolder, read);
                    }

                    log.Error($"The profile index {indexPath} lists no profile; the profiles are read from the store files.");
                }
                catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException or KeyNotFoundException)
                {
                    log.Error($"The profile index {indexPath} cannot be read; it is kept as {FileName}.broken and the profiles are read from the store files.", e);
                }

                try
                {
                    File.Move(indexPath, indexPath + ".broken", overwrite: true);
                    afterStep?.Invoke("moved the broken index aside");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Error($"The broken profile index {indexPath} cannot be moved aside.", e);
                }
            }

            var found = FromStoreFiles(dataFolder);
            try
            {
                Write(dataFolder, found, afterStep);
                log.Info($"Profile index written with {found.Count} profile(s).");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"The profile index cannot be written in {dataFolder}; the profiles found on disk are used for this run.", e);
            }

            return new ProfileIndex(dataFolder, found);
        }

        /// <summary>A store file and the files SQLite keeps beside it.</summary>
        private static string[] StoreFiles(string path) => [path, path + "-wal", path + "-shm", path + "-journal"];

        private static List<Profile> FromStoreFiles(string dataFolder)
        {
            var found = new List<Profile> { new(1, 0, 0, null) };
            var folder = Path.Combine(dataFolder, FolderName);
            if (Directory.Exists(folder))
            {
                for (var id = 2; id <= MaxProfiles; id++)
                {
                    if (File.Exists(StorePathIn(dataFolder, id)))
                    {
                        found.Add(new Profile(id, (id - 1) % 8, (id - 1) % 8, null));
                    }
                }
            }

            return found;
        }

        private static string ReadBounded(string path)
        {
            using var stream = File.OpenRead(path);
            if (stream.Length > MaxIndexBytes)
            {
                throw new FormatException($"larger than {MaxIndexBytes} bytes");
            }

            using var reader = new StreamReader(stream, Encoding.UTF8);
            return reader.ReadToEnd();
        }

        private static List<Profile> Parse(string text, string dataFolder)
        {
            using var document = JsonDocument.Parse(text);
            var list = new List<Profile>();
            foreach (var item in document.RootElement.GetProperty("profiles").EnumerateArray())
            {
                var id = item.GetProperty("id").GetInt32();
                if (id < 1 || id > MaxProfiles || list.Any(p => p.Id == id))
                {
                    throw new FormatException($"profile number {id} is out of range or repeated");
                }

                var name = item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                list.Add(new Profile(id, Math.Max(0, item.GetProperty("picture").GetInt32()), Math.Max(0, item.GetProperty("colour").GetInt32()), CleanName(name)));
            }

            if (list.Count > 0 && list.All(p => p.Id != 1) && File.Exists(StorePathIn(dataFolder, 1)))
            {
                // Profile 1 is today's store.db; an index without it while the file is there would hide a child's
                // progress (a deleted first profile has its store.db removed right after the index is written).
                throw new FormatException("profile 1 is missing while its store is there");
            }

            return list;
        }

        private static string? CleanName(string? name)
        {
            if (string.IsNullOrWhiteSpace(name))
            {
                return null;
            }

            var clean = new string(name.Where(c => !char.IsControl(c)).ToArray()).Trim();
            return clean.Length == 0 ? null : clean.Length > MaxNameLength ? clean[..MaxNameLength] : clean;
        }

        private static void Write(string dataFolder, IReadOnlyList<Profile> list, Action<string>? afterStep)
        {
            var path = Path.Combine(dataFolder, FileName);
            var temporary = path + ".tmp";
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    writer.WriteStartArray("profiles");
                    foreach (var p in list)
                    {
                        writer.WriteStartObject();
                        writer.WriteNumber("id", p.Id);
                        writer.WriteNumber("picture", p.Picture);
                        writer.WriteNumber("colour", p.Colour);
                        if (p.Name != null)
                        {
                            writer.WriteString("name", p.Name);
                        }

                        writer.WriteEndObject();
                    }

                    writer.WriteEndArray();
                    writer.WriteEndObject();
                }

                stream.Flush(flushToDisk: true);
            }

            afterStep?.Invoke("wrote the temporary index");
            File.Move(temporary, path, overwrite: true);
            afterStep?.Invoke("renamed the index into place");
        }
    }
}
