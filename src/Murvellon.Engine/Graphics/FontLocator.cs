using System.Diagnostics;

namespace Murvellon.Engine.Graphics
{
    /// <summary>
    /// Finds the interface font through fontconfig: Andika when installed, else DejaVu Sans; null when neither is found
    /// (the backend's built-in font then serves).
    /// </summary>
    public static class FontLocator
    {
        /// <summary>Every Polish letter, the printable ASCII range and a few marks the game's texts use.</summary>
        public const string Characters =
            " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~" +
            "ąćęłńóśźżĄĆĘŁŃÓŚŹŻ–—„”“…·×÷°";

        private static readonly string[] Families = { "Andika", "DejaVu Sans" };

        /// <summary>
        /// The file of Andika when fontconfig has it, else of DejaVu Sans, else null; runs "fc-match", so it may take a
        /// moment and is best called off the main thread.
        /// </summary>
        public static string? FindInterfaceFont()
        {
            foreach (var family in Families)
            {
                if (Match(family) is { } path)
                {
                    return path;
                }
            }

            return null;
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
