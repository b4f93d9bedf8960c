namespace Murvellon.Platform
{
    /// <summary>
    /// Shipped resources by path without extension, with "/" between folders, for example
    /// "Languagepack/userInterface_translation" or "Sprites/BlocksManager/grass".
    /// </summary>
    public interface IResources
    {
        /// <summary>Whether exactly one resource answers to <paramref name="path"/>.</summary>
        /// <exception cref="IOException">Several files answer to it (the same name with different
        /// extensions).</exception>
        bool Exists(string path);

        /// <summary>The full file name of the resource; fails when there is none.</summary>
        string FindFile(string path);

        /// <summary>The resource's text, decoded as UTF-8 (a byte order mark is dropped).</summary>
        /// <exception cref="TextTooLongException">The resource holds more than <see cref="FolderResources.MaxTextCharacters"/> characters.</exception>
        string LoadText(string path);

        /// <summary>The resource's bytes as they are on disk; fails when there is none.</summary>
        byte[] LoadBytes(string path);

        /// <summary>The paths of the resources directly inside a folder, in ordinal order.</summary>
        IReadOnlyList<string> List(string folderPath);
    }

    /// <summary>
    /// Resources as files below one root folder: "assets/" next to the binary in the game, a
    /// fixture folder in tests. A path may not leave the root (no "..", no rooted paths), so a
    /// data file that names a resource cannot make the game read an arbitrary file.
    /// </summary>
    public sealed class FolderResources : IResources
    {
        /// <summary>
        /// Resources below <paramref name="rootFolder"/>, which is made absolute now; it need not exist (every resource
        /// is then missing).
        /// </summary>
        public FolderResources(string rootFolder)
        {
            ArgumentNullException.ThrowIfNull(rootFolder);
            RootFolder = Path.GetFullPath(rootFolder);
        }

        /// <summary>
        /// The longest text resource read, in characters: 4 Mi. Every text the game ships (documents, tables, lists) is
        /// far shorter; a longer file is refused before it is read whole (<see cref="BoundedText"/>).
        /// </summary>
        public const long MaxTextCharacters = 4 * 1024 * 1024;

        /// <summary>The folder "assets" next to the application's binary.</summary>
        public static string DefaultRootFolder => Path.Combine(AppContext.BaseDirectory, "assets");

        /// <summary>The absolute root folder every resource path is resolved below.</summary>
        public string RootFolder { get; }

        /// <inheritdoc />
        public bool Exists(string path) => TryFindFile(path, out _);

        /// <summary>
        /// The full file name of the one file named <paramref name="path"/> with any extension (or none).
        /// </summary>
        /// <exception cref="FileNotFoundException">No file has that name.</exception>
        /// <exception cref="IOException">Several files have that name with different extensions.</exception>
        /// <exception cref="ArgumentException">The path is rooted, holds "\" or climbs out of the root with "." or
        /// "..".</exception>
        public string FindFile(string path)
        {
            if (!TryFindFile(path, out var file))
            {
                throw new FileNotFoundException($"Resource \"{path}\" not found under {RootFolder}.", path);
            }

            return file;
        }

        /// <inheritdoc />
        public string LoadText(string path) => BoundedText.ReadFile(FindFile(path), MaxTextCharacters);

        /// <inheritdoc />
        public byte[] LoadBytes(string path) => File.ReadAllBytes(FindFile(path));

        /// <summary>
        /// The resource paths (without extension, prefixed with <paramref name="folderPath"/>) of the files directly
        /// inside the folder, in ordinal order, each name once; empty when the folder does not exist.
        /// </summary>
        public IReadOnlyList<string> List(string folderPath)
        {
            var folder = Combine(folderPath);
            if (!Directory.Exists(folder))
            {
                return [];
            }

            var prefix = folderPath.TrimEnd('/');
            return Directory.EnumerateFiles(folder)
                .Select(file => Path.GetFileNameWithoutExtension(file))
                .Distinct(StringComparer.Ordinal)
                .Order(StringComparer.Ordinal)
                .Select(name => prefix.Length == 0 ? name : prefix + "/" + name)
                .ToList();
        }

        private bool TryFindFile(string path, out string file)
        {
            var full = Combine(path);
            var folder = Path.GetDirectoryName(full)!;
            var name = Path.GetFileName(full);
            file = string.Empty;
            if (name.Length == 0 || !Directory.Exists(folder))
            {
                return false;
            }

            // The folder is listed and filtered here rather than with the pattern name + ".*": on Windows that pattern
            // becomes one with DOS wildcards, which means something else there (and matches nothing under some
            // emulators), while an ordinal comparison means the same on every system.
            var matches = Directory.EnumerateFiles(folder)
                .Where(candidate => Path.GetExtension(candidate).Length > 0 &&
                    string.Equals(Path.GetFileNameWithoutExtension(candidate), name, StringComparison.Ordinal))
                .Order(StringComparer.Ordinal)
                .ToList();
            if (File.Exists(full))
            {
                matches.Insert(0, full);
            }

            if (matches.Count > 1)
            {
                throw new IOException(
                    $"Resource \"{path}\" is ambiguous: {string.Join(", ", matches.Select(Path.GetFileName))}.");
            }

            if (matches.Count == 0)
            {
                return false;
            }

            file = matches[0];
            return true;
        }

        private string Combine(string path)
        {
            ArgumentNullException.ThrowIfNull(path);
            var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (Path.IsPathRooted(path) || path.Contains('\\') || parts.Any(part => part is "." or ".."))
            {
                throw new ArgumentException($"Resource path \"{path}\" must be relative and stay inside the resources.", nameof(path));
            }

            return Path.Combine([RootFolder, .. parts]);
        }
    }
}
