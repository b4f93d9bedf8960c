using System.Globalization;
using Murvellon.App.Scenes;
using Xunit.Abstractions;

namespace Murvellon.EndToEnd
{
    /// <summary>
    /// The real game played at random for a while, seeded: a click on any enabled button (opening lessons and
    /// exercises, play, reset, back, next) or a drag of a random block onto another, one step after the other, each paced
    /// by the frames the game reports. Its resident memory is sampled every 10 s: after the first minute (or, in a run
    /// shorter than two minutes, after its first half) it may not grow by more than 10 %, and the log may hold no error.
    /// CI runs 60 s; the long run is
    /// <code>MURVELLON_SOAK_SECONDS=1200 MURVELLON_SOAK_SEED=7 dotnet test tests/Murvellon.EndToEnd -c Release --filter "FullyQualifiedName~SoakTests"</code>
    /// </summary>
    public sealed class SoakTests(ITestOutputHelper output) : IDisposable
    {
        private static readonly TimeSpan SampleEvery = TimeSpan.FromSeconds(10);

        public void Dispose() => TestStatics.Reset();

        [Fact]
        public void Random_play_keeps_memory_flat_and_the_log_free_of_errors()
        {
            var seconds = int.TryParse(Environment.GetEnvironmentVariable("MURVELLON_SOAK_SECONDS"), out var s) ? s : 60;
            var seed = int.TryParse(Environment.GetEnvironmentVariable("MURVELLON_SOAK_SEED"), out var n) ? n : 7;
            var random = new Random(seed);
            var workFolder = Path.Combine(AppContext.BaseDirectory, "Soak", DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + seed);
            Directory.CreateDirectory(workFolder);
            var dataFolder = Path.Combine(workFolder, "data");
            using var display = XvfbDisplay.Start();
            var xdo = new XdoTool(display.Name);
            using var game = GameProcess.Start(display.Name, workFolder, "--lang", "en", "--data-dir", dataFolder, "--window", "720x1280");
            var window = Wait.For(() => xdo.FindWindow("Murvellon"), TimeSpan.FromSeconds(90), "the game's window");
            var pointer = new GamePointer(game, xdo, window);
            game.WaitFor(e => e.Kind == "Button", "a button");

            var start = DateTime.UtcNow;
            var nextSample = start;
            var samples = new List<(double Seconds, long Kilobytes)>();
            var steps = 0;
            while (DateTime.UtcNow - start < TimeSpan.FromSeconds(seconds))
            {
                if (DateTime.UtcNow >= nextSample)
                {
                    samples.Add(((DateTime.UtcNow - start).TotalSeconds, game.ResidentKilobytes()));
                    nextSample += SampleEvery;
                }

                Step(game, pointer, random);
                steps++;
            }

            samples.Add(((DateTime.UtcNow - start).TotalSeconds, game.ResidentKilobytes()));
            output.WriteLine($"{steps} steps in {seconds} s (seed {seed}); RSS samples (s: kB): {string.Join(", ", samples.Select(x => $"{x.Seconds:0}: {x.Kilobytes}"))}");
            game.Stop();

            var settledAfter = Math.Min(60, seconds / 2.0);
            var baseline = samples.First(x => x.Seconds >= settledAfter - 1).Kilobytes;
            var peak = samples.Where(x => x.Seconds >= settledAfter - 1).Max(x => x.Kilobytes);
            Assert.True(peak <= baseline * 1.10, $"Resident memory grew from {baseline} kB to {peak} kB after {settledAfter} s; see the samples above.");
            var errors = File.ReadLines(game.LogPath).Where(line => line.Contains(" ERROR ", StringComparison.Ordinal)).ToList();
            Assert.True(errors.Count == 0, $"The log holds errors ({game.LogPath}):\n{string.Join('\n', errors.Take(10))}");
        }

        /// <summary>One random move of a child: mostly clicks on enabled buttons, now and then a drag of a block.</summary>
        private static void Step(GameProcess game, GamePointer pointer, Random random)
        {
            var map = game.ReadMap();
            if (map == null)
            {
                return;
            }

            var blocks = map.Entries.Where(e => e.Kind.EndsWith("View", StringComparison.Ordinal) && Inside(map, e)).ToList();
            if (blocks.Count >= 2 && random.Next(3) == 0)
            {
                var moving = blocks[random.Next(blocks.Count)];
                var target = blocks[random.Next(blocks.Count)];
                pointer.Drag(moving.X + 30, moving.Y + (moving.Height / 2), target.X + 30, target.Y + 6, steps: 8);
            }
            else
            {
                // The web-page button hands an address to the system's browser, which is not part of the game.
                var buttons = map.Entries.Where(e => e.Kind == "Button" && Inside(map, e) && !e.Path.Contains("WebPageButton", StringComparison.Ordinal)).ToList();
                if (buttons.Count > 0)
                {
                    pointer.Click(buttons[random.Next(buttons.Count)]);
                }
            }

            // Let what the step started (a run of the program, a star, a screen change) go on for a moment.
            Wait.Until(() => false, TimeSpan.FromMilliseconds(random.Next(50, 400)));
        }

        private static bool Inside(UiMap map, UiMapEntry entry)
        {
            var x = entry.X + (entry.Width / 2);
            var y = entry.Y + (entry.Height / 2);
            return entry.Width > 4 && entry.Height > 4 && x >= 2 && y >= 2 && x < map.ScreenWidth - 2 && y < map.ScreenHeight - 2;
        }
    }
}
