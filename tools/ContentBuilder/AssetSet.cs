using System.Text;

namespace Murvellon.ContentBuilder
{
    /// <summary>
    /// Files to ship, by path relative to assets/ with "/" between folders, in ordinal order.
    /// Built in memory, then written, or compared with what assets/ holds.
    /// </summary>
    public sealed class AssetSet
    {
        private readonly SortedDictionary<string, byte[]> files = new(StringComparer.Ordinal);
        private readonly IReadOnlyList<string>? ownedFolders;

        /// <param name="ownedFolders">
        /// The folders (relative to assets/) that this set fills completely, so that a file in them
        /// that the set lacks is stale; by default the folders that directly hold the set's files.
        /// </param>
        public AssetSet(IReadOnlyList<string>? ownedFolders = null)
        {
            this.ownedFolders = ownedFolders;
        }

        public IReadOnlyDictionary<string, byte[]> Files => files;

        public void Add(string path, byte[] bytes)
        {
            if (!files.TryAdd(path, bytes))
            {
                throw new InvalidOperationException($"Two assets would be written to {path}.");
            }
        }

        public void AddText(string path, string text) => Add(path, new UTF8Encoding(false).GetBytes(text));

        /// <summary>The folders this set fills completely.</summary>
        public IReadOnlyList<string> Folders =>
            ownedFolders ?? files.Keys.Select(path => path[..Math.Max(0, path.LastIndexOf('/'))]).Distinct().ToList();

        /// <summary>
        /// Writes every file and removes any other file from the folders this set owns, so a
        /// removed exercise does not linger. Returns the number of files written or removed.
        /// </summary>
        public int WriteTo(string assetsFolder)
        {
            var changes = 0;
            foreach (var stale in StaleFiles(assetsFolder))
            {
                File.Delete(Path.Combine(assetsFolder, stale));
                changes++;
            }

            foreach (var (path, bytes) in files)
            {
                var full = Path.Combine(assetsFolder, path);
                if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
                {
                    continue;
                }

                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, bytes);
                changes++;
            }

            return changes;
        }

        /// <summary>
        /// What differs between this set and assets/: missing, changed and extra files. Files that
        /// differ are given to <paramref name="sameContent"/>, which may still accept them.
        /// </summary>
        public List<string> Differences(string assetsFolder, Func<string, byte[], byte[], bool>? sameContent = null)
        {
            var differences = new List<string>();
            foreach (var (path, bytes) in files)
            {
                var full = Path.Combine(assetsFolder, path);
                if (!File.Exists(full))
                {
                    differences.Add($"missing: {path}");
                    continue;
                }

                var onDisk = File.ReadAllBytes(full);
                if (!onDisk.AsSpan().SequenceEqual(bytes) && !(sameContent?.Invoke(path, bytes, onDisk) ?? false))
                {
                    differences.Add($"changed: {path}");
                }
            }

            differences.AddRange(StaleFiles(assetsFolder).Select(path => $"not built from content: {path}"));
            return differences;
        }

        private IEnumerable<string> StaleFiles(string assetsFolder)
        {
            foreach (var folder in Folders)
            {
                var full = Path.Combine(assetsFolder, folder);
                if (!Directory.Exists(full))
                {
                    continue;
                }

                var depth = ownedFolders != null ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
                foreach (var file in Directory.EnumerateFiles(full, "*", depth).Order(StringComparer.Ordinal))
                {
                    var relative = Path.GetRelativePath(assetsFolder, file).Replace('\\', '/');
                    if (!files.ContainsKey(relative))
                    {
                        yield return relative;
                    }
                }
            }
        }
    }
}
