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
                if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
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

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }

            process.Dispose();
        }
    }
}
