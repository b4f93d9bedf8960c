using System.Diagnostics;

namespace Murvellon.Bench
{
    using Murvellon.DataModels.Code.CodeInputOutput;
    using CodeRunner = Murvellon.CodeRunner.CodeRunner;

    /// <summary>
    /// A plain stopwatch timing of the runner on the reference workload, for a machine too loaded for
    /// the benchmark runs to settle: many whole runs in one process, the best one divided by the
    /// statements of a run, and the bytes allocated per statement over all runs. Pin it to one core:
    /// <c>taskset -c 3 dotnet run -c Release --project bench/Murvellon.Bench -- --runner-stopwatch 1500</c>.
    /// </summary>
    public static class RunnerStopwatch
    {
        /// <summary>Times <paramref name="runs"/> whole runs (reset included) and prints the best time and the allocation per block statement.</summary>
        public static void Run(int runs)
        {
            var (program, picture) = RunnerBenchmarks.Workload();
            var context = new CodeInOut();
            context.LoadImage(picture);
            var runner = new CodeRunner(context, program);
            var best = double.MaxValue;
            var stopwatch = new Stopwatch();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var run = 0; run < runs; run++)
            {
                stopwatch.Restart();
                runner.ResetRunning();
                runner.RunToEnd(2 * RunnerBenchmarks.StepsPerRun);
                stopwatch.Stop();
                if (runner.NumberOfRunnedInstructions != RunnerBenchmarks.StepsPerRun)
                {
                    throw new InvalidOperationException($"The workload took {runner.NumberOfRunnedInstructions} steps, not {RunnerBenchmarks.StepsPerRun}.");
                }

                best = Math.Min(best, stopwatch.Elapsed.TotalNanoseconds / RunnerBenchmarks.StatementsPerRun);
            }

            var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / runs / RunnerBenchmarks.StatementsPerRun;
            Console.WriteLine($"runner, best of {runs} runs: {best:F1} ns and {bytes:F3} bytes per block statement");
        }
    }
}
