using System.Diagnostics;
using System.Globalization;

namespace Murvellon.Bench.BareWindow
{
    /// <summary>
    /// A program started as a fresh process for one measurement: it is watched until a line of its output holds a
    /// marker, then measured from /proc (CPU time, peak resident memory) and stopped.
    /// </summary>
    internal sealed class ChildProcess : IDisposable
    {
        private readonly Process process;
        private readonly ManualResetEventSlim seen = new();
        private readonly string marker;
        private string matched = string.Empty;
        private readonly List<string> lines = new();

        private ChildProcess(ProcessStartInfo start, string marker)
        {
            this.marker = marker;
            start.UseShellExecute = false;
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            process = new Process { StartInfo = start };
            process.OutputDataReceived += Watch;
            process.ErrorDataReceived += Watch;
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>The output line that held the marker.</summary>
        public string Line => matched;

        /// <summary>Starts a program (an executable, or a .dll run with dotnet) with its arguments.</summary>
        public static ChildProcess Start(string program, string marker, IEnumerable<string> arguments)
        {
            var start = program.EndsWith(".dll", StringComparison.Ordinal) ? new ProcessStartInfo("dotnet") : new ProcessStartInfo(program);
            if (program.EndsWith(".dll", StringComparison.Ordinal))
            {
                start.ArgumentList.Add(program);
            }

            start.WorkingDirectory = Path.GetDirectoryName(Path.GetFullPath(program))!;
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            return new ChildProcess(start, marker);
        }

        /// <summary>Waits for the marker line; fails after a minute (no display, or the program failed).</summary>
        public ChildProcess WaitForMarker()
        {
            if (!seen.Wait(TimeSpan.FromSeconds(60)))
            {
                Dispose();
                throw new TimeoutException($"{process.StartInfo.FileName} {string.Join(' ', process.StartInfo.ArgumentList)} did not report '{marker}' within 60 s (is DISPLAY set?).");
            }

            return this;
        }

        /// <summary>The first number after the marker in its line ("First frame drawn 412 ms ..." gives 412).</summary>
        public double NumberAfterMarker()
        {
            var rest = Line[(Line.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..];
            var token = rest.Split([' ', '='], StringSplitOptions.RemoveEmptyEntries)[0];
            return double.Parse(token, CultureInfo.InvariantCulture);
        }

        /// <summary>User and system CPU time of the process so far, in seconds.</summary>
        public double CpuSeconds()
        {
            // /proc/PID/stat: the command name is in parentheses and may hold spaces; utime and stime are fields 14 and 15.
            var stat = File.ReadAllText($"/proc/{process.Id}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            return ticks / 100.0;
        }

        /// <summary>The peak resident memory so far (VmHWM), in MB.</summary>
        public double PeakMegabytes()
        {
            var line = File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }

        /// <summary>The share of one core the process used over <paramref name="seconds"/> of wall time, in per cent.</summary>
        public double CpuPercentOver(double seconds)
        {
            var before = CpuSeconds();
            var watch = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var after = CpuSeconds();
            return 100.0 * (after - before) / watch.Elapsed.TotalSeconds;
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            process.WaitForExit();
            process.Dispose();
            seen.Dispose();
        }

        /// <summary>Waits until a line of the output (any so far, or a later one) holds <paramref name="text"/>.</summary>
        public void WaitForLine(string text, TimeSpan patience)
        {
            var watch = Stopwatch.StartNew();
            while (true)
            {
                lock (lines)
                {
                    if (lines.Any(line => line.Contains(text, StringComparison.Ordinal)))
                    {
                        return;
                    }
                }

                if (watch.Elapsed > patience || process.HasExited)
                {
                    throw new TimeoutException($"{process.StartInfo.FileName} did not report '{text}' within {patience.TotalSeconds:0} s.");
                }

                Thread.Sleep(100);
            }
        }

        private void Watch(object sender, DataReceivedEventArgs e)
        {
            if (e.Data != null)
            {
                lock (lines)
                {
                    lines.Add(e.Data);
                }
            }

            if (e.Data != null && !seen.IsSet && e.Data.Contains(marker, StringComparison.Ordinal))
            {
                matched = e.Data;
                seen.Set();
            }
        }
    }
}
