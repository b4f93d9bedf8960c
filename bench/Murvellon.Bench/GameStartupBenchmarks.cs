using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Murvellon.App.Scenes;

namespace Murvellon.Bench
{
    /// <summary>
    /// Start of the game to the lesson menu's first drawn frame, beside a bare Raylib-cs window to its first frame, each
    /// a fresh process measured until it reports that frame (limit: 1.5 times the bare window). At the end the peak
    /// memory of both is printed, the game's after it has opened the largest exercise (limit: 180 MB).
    /// Needs a display (run under Xvfb).
    /// </summary>
    [SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
    public class GameStartupBenchmarks
    {
        private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "murvellon-bench-" + Guid.NewGuid().ToString("N"));
        private Process? running;

        [Benchmark(Baseline = true)]
        public void BareWindowToFirstFrame() => running = StartUntil("BareWindow.dll", "RESULT", "bare-start").Process;

        [Benchmark]
        public void GameToMenuFirstFrame() =>
            running = StartUntil("Murvellon.dll", FirstFrameReporter.MenuLinePrefix, "--data-dir", dataFolder, "--lang", "en", "--scene", "Main").Process;

        [IterationCleanup]
        public void StopProcess()
        {
            if (running == null)
            {
                return;
            }

            if (!running.HasExited)
            {
                running.Kill(entireProcessTree: true);
            }

            running.WaitForExit();
            running.Dispose();
            running = null;
        }

        [GlobalCleanup(Target = nameof(GameToMenuFirstFrame))]
        public void ReportPeakMemory()
        {
            var largest = GameBench.LargestExercise().Path;
            var game = PeakMegabytes(StartUntil("Murvellon.dll", FirstFrameReporter.MenuLinePrefix, "--data-dir", dataFolder, "--exercise", largest).Process);
            var (bareProcess, bareLine) = StartUntil("BareWindow.dll", "RESULT", "bare-start");
            bareProcess.WaitForExit();
            bareProcess.Dispose();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// Peak memory: game with the largest exercise {game:0.0} MB (limit 180 MB); bare window: {bareLine}"));
            try
            {
                Directory.Delete(dataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A folder left in the temporary folder is harmless.
            }
        }

        /// <summary>Starts a program of this folder with dotnet and returns once a line of its output holds <paramref name="line"/>.</summary>
        private static (Process Process, string Line) StartUntil(string program, string line, params string[] arguments)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            var seen = new ManualResetEventSlim();
            var matched = string.Empty;
            var process = new Process { StartInfo = start };
            DataReceivedEventHandler watch = (_, e) =>
            {
                if (e.Data != null && (e.Data.StartsWith(line, StringComparison.Ordinal) || e.Data.Contains(" INFO " + line, StringComparison.Ordinal)))
                {
                    matched = e.Data;
                    seen.Set();
                }
            };
            process.OutputDataReceived += watch;
            process.ErrorDataReceived += watch;
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!seen.Wait(TimeSpan.FromSeconds(60)))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"{program} did not report '{line}' within 60 s (is a display set?).");
            }

            return (process, matched);
        }

        /// <summary>The process's peak resident memory (VmHWM) in MB, read before it is stopped.</summary>
        private static double PeakMegabytes(Process process)
        {
            try
            {
                // The exercise opens right after the first frame; a moment later the memory has settled.
                Thread.Sleep(1500);
                var line = File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
                var kilobytes = double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                return kilobytes / 1024.0;
            }
            finally
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                process.Dispose();
            }
        }
    }
}
