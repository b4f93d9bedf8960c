namespace Murvellon.Platform
{
    /// <summary>
    /// Shipped resources by path without extension, with "/" between folders, for example
    /// "Languagepack/userInterface_translation" or "Sprites/BlocksManager/grass".
    /// </summary>
    public interface IResources
    {
        bool Exists(string path);

        /// <summary>The full file name of the resource; fails when there is none.</summary>
        string FindFile(string path);

        /// <summary>The resource's text, decoded as UTF-8 (a byte order mark is dropped).</summary>
        string LoadText(string path);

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
        public FolderResources(string rootFolder)
        {
            ArgumentNullException.ThrowIfNull(rootFolder);
            RootFolder = Path.GetFullPath(rootFolder);
        }

        /// <summary>The folder "assets" next to the application's binary.</summary>
        public static string DefaultRootFolder => Path.Combine(AppContext.BaseDirectory, "assets");

        public string RootFolder { get; }

        public bool Exists(string path) => TryFindFile(path, out _);

        public string FindFile(string path)
        {
            if (!TryFindFile(path, out var file))
            {
                throw new FileNotFoundException($"Resource \"{path}\" not found under {RootFolder}.", path);
            }

            return file;
        }

        public string LoadText(string path) => File.ReadAllText(FindFile(path), System.Text.Encoding.UTF8);

        public byte[] LoadBytes(string path) => File.ReadAllBytes(FindFile(path));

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

            var matches = Directory.EnumerateFiles(folder, name + ".*")
                .Where(candidate => Path.GetFileNameWithoutExtension(candidate) == name)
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
