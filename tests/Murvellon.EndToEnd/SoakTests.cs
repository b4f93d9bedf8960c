using System.Globalization;
using Murvellon.App.Scenes;
using Murvellon.Testing.Play;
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
            // A tap may land on the settings' web-page button as the screen changes under it: a stand-in for the system's
            // opener takes the address, so the game's log stays about the game.
            var tools = Path.Combine(workFolder, "bin");
            Directory.CreateDirectory(tools);
            var opener = Path.Combine(tools, "xdg-open");
            File.WriteAllText(opener, "#!/bin/sh\nprintf '%s\\n' \"$1\" >> \"$(dirname \"$0\")/opened.txt\"\n");
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            var environment = new Dictionary<string, string> { ["PATH"] = tools + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH") };
            using var game = GameProcess.Start(display.Name, workFolder, environment, "--lang", "en", "--data-dir", dataFolder, "--window", "720x1280");
            var window = Wait.For(() => xdo.FindWindow("Murvellon"), TimeSpan.FromSeconds(90), "the game's window");
            var child = new Child(new WindowScreen(game, xdo, window));
            child.See(e => e.Kind == "Button", "a button");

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

                Step(child, random);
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

        /// <summary>One random move of a child: mostly taps on enabled buttons, now and then a drag of a block.</summary>
        private static void Step(Child child, Random random)
        {
            var map = child.Screen.Map;
            var blocks = map.Entries.Where(e => e.Kind.EndsWith("View", StringComparison.Ordinal) && Inside(map, e)).ToList();
            if (blocks.Count >= 2 && random.Next(3) == 0)
            {
                var moving = blocks[random.Next(blocks.Count)];
                var target = blocks[random.Next(blocks.Count)];
                child.DragTo(moving, target.X + 30, target.Y + 6);
            }
            else
            {
                // The web-page button hands an address to the system's browser, which is not part of the game.
                var buttons = map.Entries.Where(e => e.Kind == "Button" && Inside(map, e) && !e.Path.Contains("WebPageButton", StringComparison.Ordinal)).ToList();
                if (buttons.Count > 0)
                {
                    var button = buttons[random.Next(buttons.Count)];
                    child.Screen.Tap(button.X + (button.Width / 2), button.Y + (button.Height / 2));
                }
            }

            // Let what the step started (a run of the program, a star, a screen change) go on for a moment of the game's
            // time, or until the screen stands still.
            var now = child.Screen.Map.Time;
            var moment = random.Next(50, 400) / 1000.0;
            child.WaitUntil(m => m.Settled || m.Time >= now + moment, "the game going on after a step");
        }

        private static bool Inside(UiMap map, UiMapEntry entry)
        {
            var x = entry.X + (entry.Width / 2);
            var y = entry.Y + (entry.Height / 2);
            return entry.Width > 4 && entry.Height > 4 && x >= 2 && y >= 2 && x < map.ScreenWidth - 2 && y < map.ScreenHeight - 2;
        }
    }
}
