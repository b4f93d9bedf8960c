/*
 * Checks where the game keeps its data and cache on each desktop system. The path functions take
 * the system, an environment lookup and the home folder as arguments, so the rules of one system
 * can be tested on another without touching real variables. Only the last test asks for the
 * folders of the machine it runs on.
 */
namespace Murvellon.Platform.Tests
{
    public sealed class DataFolderTests
    {
        /// <summary>
        /// Builds a lookup from alternating names and values. A name that is not listed gives null,
        /// like an unset variable, and a last name without a value is ignored because the loop
        /// needs a full pair.
        /// </summary>
        private static Func<string, string?> Environment(params string[] pairs) =>
            name =>
            {
                for (var i = 0; i + 1 < pairs.Length; i += 2)
                {
                    if (pairs[i] == name)
                    {
                        return pairs[i + 1];
                    }
                }

                return null;
            };

        /// <summary>
        /// On Linux an absolute XDG path replaces the default, while a relative or empty one counts
        /// as unset. On macOS the XDG variable has no effect.
        /// </summary>
        [Theory]
        [InlineData(DesktopSystem.Linux, new string[0], "/home/ala/.local/share/murvellon", "/home/ala/.cache/murvellon")]
        [InlineData(DesktopSystem.Linux, new[] { "XDG_DATA_HOME", "/data", "XDG_CACHE_HOME", "/fast/cache" }, "/data/murvellon", "/fast/cache/murvellon")]
        [InlineData(DesktopSystem.Linux, new[] { "XDG_DATA_HOME", "relative/data", "XDG_CACHE_HOME", "" }, "/home/ala/.local/share/murvellon", "/home/ala/.cache/murvellon")]
        [InlineData(DesktopSystem.MacOS, new[] { "XDG_DATA_HOME", "/data" }, "/home/ala/Library/Application Support/murvellon", "/home/ala/Library/Caches/murvellon")]
        public void The_folders_follow_each_systems_convention_for_the_users_own_data(DesktopSystem system, string[] environment, string data, string cache)
        {
            Assert.Equal(data, DataFolder.DataFor(system, Environment(environment), "/home/ala"));
            Assert.Equal(cache, DataFolder.CacheFor(system, Environment(environment), "/home/ala"));
        }

        [Fact]
        public void On_windows_both_live_in_the_local_application_data_folder()
        {
            // Path.Combine joins with this system's separator; the folders themselves are the point here.
            var local = OperatingSystem.IsWindows() ? @"C:\Users\ala\AppData\Local" : "/users/ala/AppData/Local";
            Assert.Equal(Path.Combine(local, "murvellon"), DataFolder.DataFor(DesktopSystem.Windows, Environment("LOCALAPPDATA", local), "/users/ala"));
            Assert.Equal(Path.Combine(local, "murvellon", "cache"), DataFolder.CacheFor(DesktopSystem.Windows, Environment("LOCALAPPDATA", local), "/users/ala"));
            // With no LOCALAPPDATA in the lookup, the same folder is built from the home folder
            // instead.
            Assert.Equal(Path.Combine("/users/ala", "AppData", "Local", "murvellon"), DataFolder.DataFor(DesktopSystem.Windows, Environment(), "/users/ala"));
        }

        [Fact]
        public void The_program_folder_is_never_the_default()
        {
            // These calls take no arguments, so they give the real folders of the machine running
            // the test.
            Assert.False(DataFolder.Default().StartsWith(AppContext.BaseDirectory, StringComparison.Ordinal));
            Assert.False(DataFolder.Cache().StartsWith(AppContext.BaseDirectory, StringComparison.Ordinal));
        }
    }
}
