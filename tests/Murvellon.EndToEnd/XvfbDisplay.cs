using System.Diagnostics;

namespace Murvellon.EndToEnd
{
    /// <summary>A virtual X server of our own on a free display number, stopped when disposed.</summary>
    internal sealed class XvfbDisplay : IDisposable
    {
        private readonly Process process;

        private XvfbDisplay(Process process, int number)
        {
            this.process = process;
            Name = ":" + number;
        }

        /// <summary>The value for DISPLAY, for example ":57".</summary>
        public string Name { get; }

        public static XvfbDisplay Start(int width = 1920, int height = 1400)
        {
            var xvfb = ExternalTools.Require("Xvfb", "xvfb");
            for (var number = 60; number < 600; number++)
            {
                if (!IsFree(number))
                {
                    continue;
                }

                var start = new ProcessStartInfo(xvfb)
                {
                    UseShellExecute = false,
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                };
                foreach (var argument in new[] { ":" + number, "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
                {
                    start.ArgumentList.Add(argument);
                }

                var process = Process.Start(start) ?? throw new InvalidOperationException("Cannot start Xvfb.");
                process.BeginErrorReadLine();
                process.BeginOutputReadLine();
                if (Wait.Until(() => File.Exists($"/tmp/.X11-unix/X{number}") || process.HasExited, TimeSpan.FromSeconds(10))
                    && !process.HasExited)
                {
                    return new XvfbDisplay(process, number);
                }

                // Another server took the number between the check and the start: try the next one.
                if (!process.HasExited)
                {
                    process.Kill();
                }

                process.Dispose();
            }

            throw new InvalidOperationException("No free X display number between :60 and :599.");
        }

        /// <summary>
        /// Stops the server with SIGTERM, so that it removes its lock file and socket (a SIGKILL leaves them behind and
        /// uses the display number up), and with SIGKILL when it does not stop within a few seconds.
        /// </summary>
        public void Dispose()
        {
            if (!process.HasExited)
            {
                try
                {
                    ExternalTools.Run("kill", new[] { "-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, Name, TimeSpan.FromSeconds(5));
                }
                catch (Exception e) when (e is InvalidOperationException or TimeoutException)
                {
                    // Gone already, or kill is missing: the SIGKILL below does it.
                }

                if (!process.WaitForExit(5000))
                {
                    process.Kill();
                    process.WaitForExit(5000);
                }
            }

            process.Dispose();
        }

        /// <summary>
        /// True when no server holds the display number. A lock file whose process is gone (a server that was killed)
        /// does not count: its lock and socket are removed, so killed servers do not use the numbers up.
        /// </summary>
        private static bool IsFree(int number)
        {
            var lockFile = $"/tmp/.X{number}-lock";
            var socket = $"/tmp/.X11-unix/X{number}";
            if (!File.Exists(lockFile))
            {
                return !File.Exists(socket);
            }

            try
            {
                if (int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) && pid > 0 && !Directory.Exists($"/proc/{pid}"))
                {
                    File.Delete(lockFile);
                    File.Delete(socket);
                    return true;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Someone else's lock: leave it.
            }

            return false;
        }
    }
}
