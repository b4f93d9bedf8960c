namespace Murvellon.Platform
{
    /// <summary>The kinds of desktop system the game tells apart for its folders.</summary>
    public enum DesktopSystem
    {
        /// <summary>Linux and other freedesktop systems (the XDG base directories).</summary>
        Linux,

        /// <summary>Windows (the local application data folder).</summary>
        Windows,

        /// <summary>macOS (~/Library).</summary>
        MacOS,
    }

    /// <summary>
    /// Where the child's data, the log and the cache live on this machine: always in the user's own folders, never
    /// beside the program, so a game installed under /opt or Program Files works for an ordinary user.
    /// </summary>
    public static class DataFolder
    {
        /// <summary>The name of the game's own folder inside the data and cache folders.</summary>
        public const string ApplicationFolderName = "murvellon";

        /// <summary>The system the game runs on.</summary>
        public static DesktopSystem CurrentSystem =>
            OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

        /// <summary>
        /// The per-user data folder + "murvellon": $XDG_DATA_HOME/murvellon (~/.local/share/murvellon when the variable
        /// is unset or not an absolute path) on Linux, %LOCALAPPDATA%\murvellon on Windows and
        /// ~/Library/Application Support/murvellon on macOS.
        /// </summary>
        public static string Default() => DataFor(CurrentSystem, Environment.GetEnvironmentVariable, Home());

        /// <summary>
        /// The per-user cache folder + "murvellon": $XDG_CACHE_HOME/murvellon (~/.cache/murvellon) on Linux,
        /// %LOCALAPPDATA%\murvellon\cache on Windows (which has no folder of its own for caches) and
        /// ~/Library/Caches/murvellon on macOS.
        /// </summary>
        public static string Cache() => CacheFor(CurrentSystem, Environment.GetEnvironmentVariable, Home());

        /// <summary>
        /// The data folder on <paramref name="system"/> with these environment variables and home folder.
        /// </summary>
        public static string DataFor(DesktopSystem system, Func<string, string?> environment, string home)
        {
            ArgumentNullException.ThrowIfNull(environment);
            return system switch
            {
                DesktopSystem.Windows => Path.Combine(LocalAppData(environment, home), ApplicationFolderName),
                DesktopSystem.MacOS => Path.Combine(home, "Library", "Application Support", ApplicationFolderName),
                _ => Path.Combine(Xdg(environment, "XDG_DATA_HOME") ?? Path.Combine(home, ".local", "share"), ApplicationFolderName),
            };
        }

        /// <summary>
        /// The cache folder on <paramref name="system"/> with these environment variables and home folder.
        /// </summary>
        public static string CacheFor(DesktopSystem system, Func<string, string?> environment, string home)
        {
            ArgumentNullException.ThrowIfNull(environment);
            return system switch
            {
                DesktopSystem.Windows => Path.Combine(LocalAppData(environment, home), ApplicationFolderName, "cache"),
                DesktopSystem.MacOS => Path.Combine(home, "Library", "Caches", ApplicationFolderName),
                _ => Path.Combine(Xdg(environment, "XDG_CACHE_HOME") ?? Path.Combine(home, ".cache"), ApplicationFolderName),
            };
        }

        private static string Home() =>
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

        /// <summary>An XDG base directory variable, used only when it is an absolute path (as the standard asks).</summary>
        private static string? Xdg(Func<string, string?> environment, string variable)
        {
            var value = environment(variable);
            return !string.IsNullOrEmpty(value) && value.StartsWith('/') ? value : null;
        }

        private static string LocalAppData(Func<string, string?> environment, string home)
        {
            var value = environment("LOCALAPPDATA");
            return !string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value) ? value : Path.Combine(home, "AppData", "Local");
        }
    }
}
