using System.Diagnostics;
using Murvellon.App.Scenes;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Scripts.Tools;

namespace Murvellon.Bench
{
    /// <summary>
    /// A plain stopwatch timing of opening the largest shipped exercise to its first frame (as
    /// <see cref="GameOpeningBenchmarks"/> does), for profiling and for a machine too loaded for the benchmark runs:
    /// many openings in one process, timed in batches: the best and the median batch, the processor time of the process
    /// per opening (steadier than the clock when other processes share the cores), and the bytes allocated per opening.
    /// <c>dotnet run -c Release --project bench/Murvellon.Bench -- --opening-stopwatch 10000</c> (not pinned to one core:
    /// there the collector and the compiler threads take turns with the openings).
    /// </summary>
    public static class OpeningStopwatch
    {
        /// <summary>Opens the largest exercise <paramref name="openings"/> times from its kept document and prints the figures.</summary>
        public static void Run(int openings)
        {
            GameBench.QuietDevice();
            var document = GameBench.LargestExercise().Xml;
            var game = new HeadlessGame(1080, 1920);
            AudioSystem.Install(game.Host, new HeadlessAudio(deviceAvailable: false));
            MainSceneParts parts = null!;
            MainScene.Register(game.Host.Scenes, built => parts = built);
            game.Host.Scenes.Load(MainScene.Name);
            game.Step(3);
            var kept = GameContext.Current.ExerciseDocuments.Read(new DataLoader.TextAsset("largest", document));
            var readBest = double.MaxValue;
            var stopwatch = new Stopwatch();
            for (var i = 0; i < 2000; i++)
            {
                stopwatch.Restart();
                var read = Serializer.XmlFromString<Question>(document);
                _ = read.Code;
                _ = read.ImageInBase64;
                stopwatch.Stop();
                readBest = Math.Min(readBest, stopwatch.Elapsed.TotalMicroseconds);
            }

            // Warm up first, so that the timed openings run the optimised code.
            for (var i = 0; i < 3000; i++)
            {
                MainScene.OpenDocument(parts, kept);
                game.Step();
            }

            // Timed in batches, so that each figure carries its share of the collections its allocations cause.
            const int Batch = 50;
            var batches = Math.Max(1, openings / Batch);
            var times = new double[batches];
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var process = Process.GetCurrentProcess();
            var cpuBefore = process.TotalProcessorTime;
            for (var i = 0; i < batches; i++)
            {
                stopwatch.Restart();
                for (var j = 0; j < Batch; j++)
                {
                    MainScene.OpenDocument(parts, kept);
                    game.Step();
                }

                stopwatch.Stop();
                times[i] = stopwatch.Elapsed.TotalMicroseconds / Batch;
            }

            process.Refresh();
            var cpu = (process.TotalProcessorTime - cpuBefore).TotalMicroseconds / (batches * Batch);
            var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (batches * Batch);
            Array.Sort(times);
            Console.WriteLine(
                $"read: best {readBest:F1} µs; opening from the kept document, {batches} batches of {Batch}: best batch {times[0]:F1} µs, " +
                $"median batch {times[batches / 2]:F1} µs an opening; processor time {cpu:F1} µs an opening (all threads, collections included); {bytes / 1024:F1} KB each");
        }
    }
}
