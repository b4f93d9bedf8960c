using System.Diagnostics;

namespace Murvellon.Engine.Raylib.Tests
{
    /// <summary>
    /// Runs the real Raylib backend in a child process (a native crash cannot take the test host down), under the
    /// display in DISPLAY or, when none is set, under an Xvfb of its own on a free display number.
    /// </summary>
    public sealed class RaylibWindowTests
    {
        private const string XvfbPath = "/usr/bin/Xvfb";

        [Fact]
        public void The_window_shows_polish_text_in_the_interface_font()
        {
            var screenshot = Path.Combine(Path.GetTempPath(), $"murvellon-window-{Guid.NewGuid():N}.png");
            using var display = VirtualDisplay.StartIfNeeded(XvfbPath);
            var (exitCode, output) = RunProbe(display.Name, WindowProbe.Flag, screenshot);
            try
            {
                Assert.True(exitCode == 0, $"The window probe failed with {exitCode}:\n{output}");
                var picture = Png.Read(screenshot);
                Assert.Equal((480, 800), (picture.Width, picture.Height));

                // The text stands in the middle of the upper half: dark pixels there, none in the empty lower half.
                var inText = picture.CountDark(0, 0, picture.Width, picture.Height / 2);
                var belowText = picture.CountDark(0, picture.Height / 2 + 20, picture.Width, picture.Height);
                Assert.True(inText > 500, $"Only {inText} dark pixels where the text should be.\n{output}");
                Assert.Equal(0, belowText);
                Assert.Contains("font=", output);
            }
            finally
            {
                File.Delete(screenshot);
            }
        }

        [Fact]
        public void The_idle_loop_blocks_and_is_woken_by_a_timed_routine_posted_work_and_input()
        {
            using var display = VirtualDisplay.StartIfNeeded(XvfbPath);
            var (exitCode, output) = RunProbe(display.Name, IdleProbe.Flag);
            Assert.True(exitCode == 0, $"The idle probe failed with {exitCode}:\n{output}");

            // The wait blocks in the window's event wait (no polling) on X11, where the probe runs.
            Assert.Contains("blocking=True", output);

            // Upper bounds only catch a wake that never came: a blocked wait would otherwise last until the longest idle
            // wait (30 s) or, for the timer, for good.
            Assert.InRange(Seconds(output, "timer woke="), 1.0, 4.0);
            Assert.InRange(Seconds(output, "post woke="), 0.4, 3.0);
            Assert.InRange(Seconds(output, "input woke="), 0.0, 3.0);
        }

        private static double Seconds(string output, string key)
        {
            var at = output.IndexOf(key, StringComparison.Ordinal);
            Assert.True(at >= 0, $"No '{key}' in the probe's output:\n{output}");
            var value = new string(output[(at + key.Length)..].TakeWhile(c => char.IsDigit(c) || c == '.').ToArray());
            return double.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
        }

        private static (int ExitCode, string Output) RunProbe(string? displayName, params string[] arguments)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(typeof(WindowProbe).Assembly.Location);
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }
            if (displayName != null)
            {
                start.Environment["DISPLAY"] = displayName;
            }

            using var process = Process.Start(start)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(60_000))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                return (-1, "The probe did not finish within a minute. Its output:\n" + stdout.Result + stderr.Result);
            }

            return (process.ExitCode, stdout.Result + stderr.Result);
        }

        /// <summary>An Xvfb started for the test when no display is set, stopped when disposed.</summary>
        private sealed class VirtualDisplay : IDisposable
        {
            private readonly Process? process;

            private VirtualDisplay(string? name, Process? process)
            {
                Name = name;
                this.process = process;
            }

            /// <summary>The display to use; null to keep the inherited DISPLAY.</summary>
            public string? Name { get; }

            public static VirtualDisplay StartIfNeeded(string xvfbPath)
            {
                if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                {
                    return new VirtualDisplay(null, null);
                }

                if (!File.Exists(xvfbPath))
                {
                    throw new InvalidOperationException(
                        $"No DISPLAY is set and {xvfbPath} is missing: install the Debian package xvfb to run the window test.");
                }

                // With -displayfd Xvfb picks a free display itself and writes its number once it accepts clients.
                var start = new ProcessStartInfo(xvfbPath) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
                {
                    start.ArgumentList.Add(argument);
                }

                var xvfb = Process.Start(start)!;
                _ = xvfb.StandardError.ReadToEndAsync();
                var line = xvfb.StandardOutput.ReadLineAsync();
                if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out var number))
                {
                    Stop(xvfb);
                    throw new InvalidOperationException("Xvfb did not report a display within 20 seconds.");
                }

                return new VirtualDisplay($":{number}", xvfb);
            }

            public void Dispose()
            {
                if (process != null)
                {
                    Stop(process);
                }
            }

            private static void Stop(Process xvfb)
            {
                if (!xvfb.HasExited)
                {
                    xvfb.Kill();
                    xvfb.WaitForExit(5000);
                }

                xvfb.Dispose();
            }
        }
    }
}
