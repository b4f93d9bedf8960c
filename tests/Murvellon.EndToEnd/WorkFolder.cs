using System.Globalization;

namespace Murvellon.EndToEnd
{
    /// <summary>The folder of one window test's game data and screenshots, under the test output's EndToEnd folder.</summary>
    internal static class WorkFolder
    {
        /// <summary>Makes a new folder named by <paramref name="prefix"/>, the time and a short random part, and gives its path.</summary>
        public static string Create(string prefix)
        {
            var name = prefix + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..6];
            var folder = Path.Combine(AppContext.BaseDirectory, "EndToEnd", name);
            Directory.CreateDirectory(folder);
            return folder;
        }
    }
}
