namespace Murvellon.Platform
{
    /// <summary>Where the child's data and the log live on this machine.</summary>
    public static class DataFolder
    {
        /// <summary>The name of the game's own folder inside the local application data folder.</summary>
        public const string ApplicationFolderName = "murvellon";

        /// <summary>
        /// The local application data folder + "murvellon": on Linux $XDG_DATA_HOME/murvellon, or
        /// ~/.local/share/murvellon when the variable is unset.
        /// </summary>
        public static string Default()
        {
            var root = Environment.GetFolderPath(
                Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
            {
                root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }

            return Path.Combine(root, ApplicationFolderName);
        }
    }
}
