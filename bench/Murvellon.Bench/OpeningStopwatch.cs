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
    /// many openings in one process, the best and the median, and the bytes allocated per opening.
    /// <c>taskset -c 3 dotnet run -c Release --project bench/Murvellon.Bench -- --opening-stopwatch 20000</c>.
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
            var kept = ExerciseDocumentCache.Read(new DataLoader.TextAsset("largest", document));
            var times = new double[openings];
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

            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < openings; i++)
            {
                stopwatch.Restart();
                MainScene.OpenDocument(parts, kept);
                game.Step();
                stopwatch.Stop();
                times[i] = stopwatch.Elapsed.TotalMicroseconds;
            }

            var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / openings;
            Array.Sort(times);
            Console.WriteLine($"read: best {readBest:F1} µs; opening from the kept document, {openings} times: best {times[0]:F1} µs, median {times[openings / 2]:F1} µs, {bytes / 1024:F1} KB each");
        }
    }
}
