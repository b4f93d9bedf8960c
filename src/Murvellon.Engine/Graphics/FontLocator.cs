using System.Diagnostics;

namespace Murvellon.Engine.Graphics
{
    /// <summary>
    /// Finds the interface font: Andika as shipped in "assets/Fonts" on every system; only when that file is missing,
    /// a system font with the Polish letters (on Linux Andika or DejaVu Sans, looked for first in the font folders
    /// fontconfig reads by default and only then through fontconfig itself, which starts a process; Segoe UI, Arial or
    /// Tahoma on Windows; Arial or Helvetica on macOS); null when none is found (the backend's built-in font then
    /// serves).
    /// </summary>
    public static class FontLocator
    {
        /// <summary>Every Polish letter, the printable ASCII range and a few marks the game's texts use.</summary>
        public const string Characters =
            " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~" +
            "ąćęłńóśźżĄĆĘŁŃÓŚŹŻ–—„”“…·×÷°";

        /// <summary>The shipped interface font, relative to the assets folder.</summary>
        public const string ShippedFont = "Fonts/Andika-Regular.ttf";

        private static readonly string[] Families = { "Andika", "DejaVu Sans" };

        /// <summary>The regular face's file names of each family, as their packages install them.</summary>
        private static readonly string[][] FileNames = { ["Andika-Regular.ttf", "Andika-R.ttf"], ["DejaVuSans.ttf"] };

        /// <summary>
        /// The first family's regular file found in <paramref name="folders"/> (and below), in family order; null when
        /// none of them holds one.
        /// </summary>
        public static string? FindInFolders(IEnumerable<string> folders)
        {
            var found = new string?[Families.Length];
            foreach (var folder in folders)
            {
                if (!Directory.Exists(folder))
                {
                    continue;
                }

                try
                {
                    var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseSensitive };
                    foreach (var file in Directory.EnumerateFiles(folder, "*.ttf", options))
                    {
                        var name = Path.GetFileName(file);
                        for (var family = 0; family < Families.Length; family++)
                        {
                            if (found[family] == null && Array.IndexOf(FileNames[family], name) >= 0)
                            {
                                found[family] = file;
                            }
                        }
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A folder that cannot be read holds nothing for us.
                }
            }

            return found.FirstOrDefault(file => file != null);
        }

        private static readonly string[] WindowsFonts = { "segoeui.ttf", "arial.ttf", "tahoma.ttf" };

        private static readonly string[] MacFonts =
        {
            "/System/Library/Fonts/Supplemental/Arial.ttf",
            "/Library/Fonts/Arial.ttf",
            "/System/Library/Fonts/Helvetica.ttc",
        };

        /// <summary>
        /// The shipped Andika under <paramref name="assetsRoot"/> ("assets" next to the program when null), else a
        /// system font (see the class), else null. The fallback on Linux runs "fc-match", so this may take a moment and
        /// is best called off the main thread.
        /// </summary>
        public static string? FindInterfaceFont(string? assetsRoot = null)
        {
            var shipped = Path.Combine(assetsRoot ?? Path.Combine(AppContext.BaseDirectory, "assets"), ShippedFont);
            return File.Exists(shipped) ? shipped : FindSystemFont();
        }

        /// <summary>A system font with the Polish letters, or null (see the class).</summary>
        public static string? FindSystemFont()
        {
            if (OperatingSystem.IsWindows())
            {
                var folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
                return WindowsFonts.Select(name => Path.Combine(folder, name)).FirstOrDefault(File.Exists);
            }

            if (OperatingSystem.IsMacOS())
            {
                return MacFonts.FirstOrDefault(File.Exists);
            }

            if (FindInFolders(DefaultFontFolders()) is { } installed)
            {
                return installed;
            }

            foreach (var family in Families)
            {
                if (Match(family) is { } path)
                {
                    return path;
                }
            }

            return null;
        }

        /// <summary>The folders fontconfig reads by default on Linux and the BSDs: the system's, the local and the user's.</summary>
        private static IEnumerable<string> DefaultFontFolders()
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            yield return "/usr/share/fonts";
            yield return "/usr/local/share/fonts";
            if (!string.IsNullOrEmpty(dataHome))
            {
                yield return Path.Combine(dataHome, "fonts");
            }
            else if (!string.IsNullOrEmpty(home))
            {
                yield return Path.Combine(home, ".local", "share", "fonts");
            }

            if (!string.IsNullOrEmpty(home))
            {
                yield return Path.Combine(home, ".fonts");
            }
        }

        /// <summary>The file of a font family when fontconfig knows it under that name (not a substitute).</summary>
        public static string? Match(string family)
        {
            try
            {
                var start = new ProcessStartInfo("fc-match")
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                start.ArgumentList.Add("--format=%{family}\n%{file}");
                start.ArgumentList.Add(family);
                using var process = Process.Start(start);
                if (process == null)
                {
                    return null;
                }

                var output = process.StandardOutput.ReadToEnd();
                process.WaitForExit(5000);
                var lines = output.Split('\n');
                if (lines.Length < 2 || !lines[0].Contains(family, StringComparison.OrdinalIgnoreCase))
                {
                    return null;
                }

                var file = lines[1].Trim();
                return File.Exists(file) ? file : null;
            }
            catch (Exception)
            {
                // No fontconfig on this system.
                return null;
            }
        }
    }
}
