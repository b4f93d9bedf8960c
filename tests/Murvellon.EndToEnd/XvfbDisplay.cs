using System.Diagnostics;

namespace Murvellon.EndToEnd
{
    /// <summary>A virtual X server of our own on a free display number, stopped when disposed.</summary>
    internal sealed class XvfbDisplay : IDisposable
    {
        private readonly Process process;

        private readonly int number;

        private XvfbDisplay(Process process, int number)
        {
            this.process = process;
            Name = ":" + number;
            this.number = number;
        }

        /// <summary>The value for DISPLAY, for example ":57".</summary>
        public string Name { get; }

        public static XvfbDisplay Start(int width = 1920, int height = 1400)
        {
            var xvfb = ExternalTools.Require("Xvfb", "xvfb");
            for (var number = 60; number < 160; number++)
            {
                if (!ClearIfStale(number))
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

            throw new InvalidOperationException("No free X display number between :60 and :159.");
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }

            process.Dispose();
            // A killed server leaves its lock and socket behind; left there they would use up the display numbers.
            ClearIfStale(number);
        }

        /// <summary>
        /// True when display <paramref name="number"/> is free: no lock, or a lock left by a server that no longer runs
        /// (removed here with its socket). A lock of a running server keeps the number taken.
        /// </summary>
        private static bool ClearIfStale(int number)
        {
            var lockFile = $"/tmp/.X{number}-lock";
            var socket = $"/tmp/.X11-unix/X{number}";
            if (File.Exists(lockFile))
            {
                try
                {
                    if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || IsRunning(pid))
                    {
                        return false;
                    }

                    File.Delete(lockFile);
                }
                catch (IOException)
                {
                    return false;
                }
                catch (UnauthorizedAccessException)
                {
                    return false;
                }
            }

            try
            {
                File.Delete(socket);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                return false;
            }

            return true;
        }

        private static bool IsRunning(int pid)
        {
            try
            {
                using var found = Process.GetProcessById(pid);
                return !found.HasExited;
            }
            catch (ArgumentException)
            {
                return false;
            }
        }
    }
}
