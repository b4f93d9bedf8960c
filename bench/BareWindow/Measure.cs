/*
 * Holds the window size shared by the bare and engine runs, and measures time and memory of the
 * process it runs in, which is why Program gives each measurement its own process.
 */
using System.Diagnostics;

namespace Murvellon.Bench.BareWindow
{
    internal static class Measure
    {
        public const int Width = 540;
        public const int Height = 960;

        /// <summary>Milliseconds since this process started.</summary>
        public static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

        public static double PeakMegabytes()
        {
            using var process = Process.GetCurrentProcess();
            process.Refresh();
            return process.PeakWorkingSet64 / (1024.0 * 1024.0);
        }

        /// <summary>Milliseconds per frame over <paramref name="frames"/> frames after a warm-up.</summary>
        public static double FrameMilliseconds(Action frame, int frames)
        {
            // These 60 frames are left out of the timing, so first-use costs don't raise the
            // average.
            for (var i = 0; i < 60; i++)
            {
                frame();
            }

            var watch = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                frame();
            }

            // An average: 1000 frames in 250 ms give 0.25, so frames must be above zero.
            return watch.Elapsed.TotalMilliseconds / frames;
        }
    }
}
