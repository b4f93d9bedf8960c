using System.Diagnostics;
using System.Globalization;

namespace Murvellon.Bench
{
    using Murvellon.DataModels.Code.CodeInputOutput;
    using CodeRunner = Murvellon.CodeRunner.CodeRunner;

    /// <summary>
    /// A program's first run in a fresh process (the code of the run compiled as it goes, as when a child presses Play
    /// for the first time) beside the plain step interpreter's first run in its own fresh process, then the second run
    /// and the best of many warm runs of each. Fresh processes of both kinds take turns, round by round, with dynamic PGO
    /// on and off (<c>DOTNET_TieredPGO</c>); the medians are printed per block statement of the workload:
    /// <c>dotnet run -c Release --project bench/Murvellon.Bench -- --first-run 9</c>.
    /// </summary>
    public static class FirstRun
    {
        private const int WarmRuns = 300;

        /// <summary>Starts <paramref name="rounds"/> rounds of fresh processes and prints the medians.</summary>
        public static void Run(int rounds)
        {
            var kinds = new[] { "runner", "plain" };
            var pgo = new[] { "1", "0" };
            var results = new Dictionary<(string Kind, string Pgo), List<double[]>>();
            for (var round = 0; round < rounds; round++)
            {
                foreach (var setting in pgo)
                {
                    foreach (var kind in kinds)
                    {
                        var times = Child(kind, setting);
                        if (!results.TryGetValue((kind, setting), out var list))
                        {
                            results[(kind, setting)] = list = [];
                        }

                        list.Add(times);
                    }
                }
            }

            Console.WriteLine($"ns per block statement, medians of {rounds} fresh processes each (load {Load()}):");
            Console.WriteLine("| interpreter | dynamic PGO | first run | second run | best warm run |");
            Console.WriteLine("|---|---|---|---|---|");
            foreach (var ((kind, setting), list) in results.OrderBy(r => r.Key.Pgo == "1" ? 0 : 1).ThenBy(r => r.Key.Kind))
            {
                Console.WriteLine($"| {kind} | {(setting == "1" ? "on" : "off")} | {Median(list, 0):F1} | {Median(list, 1):F1} | {Median(list, 2):F1} |");
            }
        }

        /// <summary>
        /// In a fresh process: times the first run (from the program's element tree), the second and the best of the warm
        /// runs of one interpreter.
        /// </summary>
        public static void Child(string kind)
        {
            var (program, picture) = RunnerBenchmarks.Workload();
            var context = new CodeInOut();
            context.LoadImage(picture);
            // Each interpreter starts from the program's element tree: the runner compiles its slots as it first
            // arrives at them, the plain interpreter builds its node tree first, and both are timed from there.
            var stopwatch = Stopwatch.StartNew();
            Func<int> run;
            if (kind == "runner")
            {
                var runner = new CodeRunner(context, program);
                run = () =>
                {
                    runner.ResetRunning();
                    runner.RunToEnd(2 * RunnerBenchmarks.StepsPerRun);
                    return runner.NumberOfRunnedInstructions;
                };
            }
            else
            {
                var plain = new PlainStepInterpreter(program, context);
                run = () =>
                {
                    plain.Reset();
                    return plain.RunToEnd(2 * RunnerBenchmarks.StepsPerRun);
                };
            }

            run();
            var first = stopwatch.Elapsed.TotalNanoseconds;
            stopwatch.Restart();
            run();
            var second = stopwatch.Elapsed.TotalNanoseconds;
            var best = double.MaxValue;
            for (var i = 0; i < WarmRuns; i++)
            {
                stopwatch.Restart();
                run();
                best = Math.Min(best, stopwatch.Elapsed.TotalNanoseconds);
            }

            Console.WriteLine(string.Join(' ', new[] { first, second, best }.Select(t => (t / RunnerBenchmarks.StatementsPerRun).ToString("R", CultureInfo.InvariantCulture))));
        }

        private static double[] Child(string kind, string pgo)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!)
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            {
                start.ArgumentList.Add(typeof(FirstRun).Assembly.Location);
            }

            start.ArgumentList.Add("--first-run-child");
            start.ArgumentList.Add(kind);
            start.Environment["DOTNET_TieredPGO"] = pgo;
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"The {kind} child failed: {output}");
            }

            var parts = output.Split(' ');
            return [.. parts.Take(3).Select(p => double.Parse(p, CultureInfo.InvariantCulture))];
        }

        private static double Median(List<double[]> runs, int column)
        {
            var sorted = runs.Select(r => r[column]).Order().ToArray();
            return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
        }

        private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
    }
}
