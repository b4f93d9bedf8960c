namespace Murvellon.Content.Tests
{
    /// <summary>The checkout the tests run in: content/ and assets/ beside the solution file.</summary>
    internal static class Repository
    {
        /// <summary>
        /// Searched once and then kept; a failed search reaches the caller wrapped in a
        /// TypeInitializationException.
        /// </summary>
        public static string Root { get; } = FindRoot();

        public static string Content => Path.Combine(Root, "content");

        public static string Assets => Path.Combine(Root, "assets");

        /// <summary>Copies the shipped read-aloud clips and their manifest into another assets folder.</summary>
        public static void CopyVoiceTo(string assets)
        {
            var target = Path.Combine(assets, "Voice");
            Directory.CreateDirectory(target);
            foreach (var file in Directory.EnumerateFiles(Path.Combine(Assets, "Voice")))
            {
                File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
            }
        }

        private static string FindRoot()
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Murvellon.slnx")))
                {
                    return folder.FullName;
                }
            }

            throw new InvalidOperationException($"No Murvellon.slnx above {AppContext.BaseDirectory}.");
        }
    }
}
