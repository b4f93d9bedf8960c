/*
 * Starts the game, optional published builds and a bare window as child processes, reads their
 * start time, peak memory or idle CPU share, and prints a Markdown table. Run parses the options,
 * fills a dictionary of sample lists keyed by names such as "game start msaa", then reduces each
 * list to a median for printing. Keys are built once when measuring and again when printing, so
 * both spellings must change together. Each child is measured while its using block is open,
 * because disposing it kills the process. Start and memory rounds come before the idle
 * measurements.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Murvellon.Bench.BareWindow
{
    /// <summary>
    /// The game's start-up, memory and idle figures (the lesson menu, the tutorial's first mask, the reward game's
    /// game-over card) beside a bare Raylib-cs window of the game's size (720 x 1280), from fresh processes interleaved
    /// round by round, printed as a Markdown table of medians. Published builds of the game
    /// (trimmed, ahead-of-time) can be measured in the same rounds with <c>--build NAME=EXECUTABLE</c>.
    /// </summary>
    internal static partial class GameTable
    {
        /// <summary>
        /// Found by an ordinal substring search of the child's output, so it must match the logged
        /// text exactly; the number following it is read as milliseconds.
        /// </summary>
        private const string FirstFrame = "First frame drawn";
        /// <summary>
        /// As the default marker of StartGame it also decides that a scene is passed on the command
        /// line.
        /// </summary>
        private const string MenuFrame = "Lesson menu first drawn";
        /// <summary>
        /// Stops before the equals sign: in "RESULT start=412.0 frame=0.000" the text after the
        /// marker is split on spaces and "=", which gives 412.0.
        /// </summary>
        private const string BareResult = "RESULT start";
        /// <summary>
        /// CPU time is counted in hundredths of a second, so over 20 s one tick is 0.05 per cent; a
        /// shorter span makes the idle figures coarser.
        /// </summary>
        private const double IdleSeconds = 20;
        /// <summary>
        /// Slept before an idle measurement starts, so that start-up work is not counted as idle
        /// CPU time.
        /// </summary>
        private const double SettleSeconds = 3;

        /// <summary>How long the tutorial's arrow bounces after a mask shows (three bounces), before it rests.</summary>
        private const double TutorialBounceSeconds = 3.5;

        /// <summary>The log line of the reward game's end.</summary>
        private const string GameOverLine = "The game is over:";

        /// <summary>
        /// Options that take a value consume the next argument, and anything unrecognised must
        /// parse as the number of rounds, otherwise an exception ends the run. At least one round
        /// is needed, since the printed rows look up samples by key.
        /// </summary>
        public static int Run(string[] args)
        {
            var rounds = 5;
            var idle = true;
            var idleOnly = false;
            var game = Path.Combine(AppContext.BaseDirectory, "Murvellon.dll");
            var builds = new List<(string Name, string Path)>();
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--game":
                        game = args[++i];
                        break;
                    case "--build":
                        // Only the first "=" separates, so "aot=/opt/a=b/game" gives the name
                        // "aot" and the path "/opt/a=b/game". The name becomes a key prefix: two
                        // builds of one name would share their samples, and "game" or "bare" would
                        // mix with the built-in rows.
                        var pair = args[++i].Split('=', 2);
                        builds.Add((pair[0], pair[1]));
                        break;
                    case "--no-idle":
                        idle = false;
                        break;
                    case "--idle-only":
                        idleOnly = true;
                        break;
                    default:
                        rounds = int.Parse(args[i], CultureInfo.InvariantCulture);
                        break;
                }
            }

            // The bare window is this same program started again. Under the dotnet host the
            // process path is the host itself, so the assembly's .dll is passed instead, which
            // ChildProcess.Start runs with dotnet.
            var bare = Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal) ? typeof(GameTable).Assembly.Location : Environment.ProcessPath!;
            // The full path matters because each child runs in its own program's folder; the
            // builds are given this same exercise, so their peaks are comparable.
            var largest = LargestExercise(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(game))!, "assets", "Exercises"));
            Console.WriteLine($"// {rounds} rounds; largest exercise {largest}; load: {Load()}");
            var samples = new Dictionary<string, List<double>>();
            // The first value for a key creates and stores its list, and the same expression
            // returns that list for the addition.
            void Add(string key, double value) => (samples.TryGetValue(key, out var list) ? list : samples[key] = new List<double>()).Add(value);

            // Programs take turns within a round, so a slow change in machine load touches all of
            // them rather than one row.
            for (var round = 0; round < (idleOnly ? 0 : rounds); round++)
            {
                foreach (var msaa in new[] { false, true })
                {
                    var suffix = msaa ? " msaa" : string.Empty;
                    using (var window = ChildProcess.Start(bare, BareResult, Args("bare-window", msaa ? "msaa" : null)).WaitForMarker())
                    {
                        Add("bare start" + suffix, window.NumberAfterMarker());
                        Add("bare peak" + suffix, window.PeakMegabytes());
                    }

                    if (!msaa)
                    {
                        using var drawing = ChildProcess.Start(bare, BareResult, Args("bare-window", "drawing")).WaitForMarker();
                        Add("bare drawing peak", drawing.PeakMegabytes());
                    }

                    using (var menu = StartGame(game, msaa, null))
                    {
                        Add("game start" + suffix, menu.NumberAfterMarker());
                    }

                    if (!msaa)
                    {
                        // With this marker and no scene, StartGame passes no --scene, so the game
                        // takes its normal start through the loading screen.
                        using var loading = StartGame(game, msaa, null, FirstFrame);
                        Add("game first frame", loading.NumberAfterMarker());
                    }

                    using (var exercise = StartGame(game, msaa, largest))
                    {
                        // The marker can appear before the exercise has finished allocating; the
                        // peak is a high-water mark, so reading it later can only include more.
                        Thread.Sleep(TimeSpan.FromSeconds(1.5));
                        Add("game peak" + suffix, exercise.PeakMegabytes());
                    }
                }

                // Builds are measured without multisampling only, and are later set against the
                // bare rows without the msaa suffix.
                foreach (var (name, path) in builds)
                {
                    using (var menu = StartGame(path, false, null))
                    {
                        Add(name + " start", menu.NumberAfterMarker());
                    }

                    using (var loading = StartGame(path, false, null, FirstFrame))
                    {
                        Add(name + " first frame", loading.NumberAfterMarker());
                    }

                    using var exercise = StartGame(path, false, largest);
                    Thread.Sleep(TimeSpan.FromSeconds(1.5));
                    Add(name + " peak", exercise.PeakMegabytes());
                }
            }

            // Only-idle runs take the idle rows once a round; a whole table measures them once, after its rounds.
            for (var round = 0; (idle || idleOnly) && round < (idleOnly ? rounds : 1); round++)
            {
                using (var window = ChildProcess.Start(bare, BareResult, Args("bare-window", "idle")).WaitForMarker())
                {
                    Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
                    Add("bare idle", window.CpuPercentOver(IdleSeconds));
                }

                using (var window = ChildProcess.Start(bare, BareResult, Args("bare-window", "60fps")).WaitForMarker())
                {
                    Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
                    Add("bare 60fps", window.CpuPercentOver(IdleSeconds));
                }

                using (var menu = StartGame(game, false, null))
                {
                    Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
                    Add("game idle", menu.CpuPercentOver(IdleSeconds));
                }

                // The tutorial's first mask, once its arrow has bounced and rests.
                using (var tutorial = StartGame(game, false, null, FirstFrame, "Tutorial"))
                {
                    // 3 + 3.5 = 6.5 s pass first, so the bouncing arrow's redraws stay out of the
                    // measured span.
                    Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds + TutorialBounceSeconds));
                    Add("tutorial idle", tutorial.CpuPercentOver(IdleSeconds));
                }

                // The reward game's game-over card: one tap starts the seeded game, which then crashes by itself.
                if (HasXdotool())
                {
                    using var rocket = StartGame(game, false, null, FirstFrame, "Game", "--seed", "3");
                    TapTheWindow();
                    // Lines are kept from the start of the process, so an ending logged before
                    // this call is still found. A game that exits or stays silent for 60 s ends
                    // the run with a TimeoutException.
                    rocket.WaitForLine(GameOverLine, TimeSpan.FromSeconds(60));
                    Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
                    Add("game over idle", rocket.CpuPercentOver(IdleSeconds));
                }
                else
                {
                    // Without samples the key stays absent, which the printing below checks before
                    // it adds the row.
                    Console.WriteLine("// the game-over row needs xdotool to tap the game's window; it is left out");
                }
            }

            double M(string key) => Median(samples[key]);
            Console.WriteLine($"// load after the run: {Load()}");
            Console.WriteLine("| measure | game | bare window | ratio |");
            Console.WriteLine("|---|---|---|---|");
            if (idle || idleOnly)
            {
                Console.WriteLine(Invariant($"| CPU while idle on the lesson menu, {IdleSeconds:0} s | {M("game idle"):0.00} % | waiting for events: {M("bare idle"):0.00} %; at 60 fps: {M("bare 60fps"):0.0} % | |"));
                Console.WriteLine(Invariant($"| CPU while idle on the tutorial's first mask, {IdleSeconds:0} s | {M("tutorial idle"):0.00} % | waiting for events: {M("bare idle"):0.00} % | |"));
                if (samples.ContainsKey("game over idle"))
                {
                    Console.WriteLine(Invariant($"| CPU while idle on the reward game's game-over card, {IdleSeconds:0} s | {M("game over idle"):0.00} % | waiting for events: {M("bare idle"):0.00} % | |"));
                }
            }

            // The rows below need start and peak samples, which an idle-only run never takes.
            if (idleOnly)
            {
                return 0;
            }

            Console.WriteLine(Row("start to the first frame, a normal start (the loading screen) (ms)", samples["game first frame"], samples["bare start"]));
            Console.WriteLine(Row("start to the menu's first frame, --scene Main (ms)", samples["game start"], samples["bare start"]));
            Console.WriteLine(Row("the same with 4x MSAA (ms)", samples["game start msaa"], samples["bare start msaa"]));
            Console.WriteLine(Row("peak memory, largest exercise open (MB)", samples["game peak"], samples["bare peak"]));
            Console.WriteLine(Row("the same with 4x MSAA (MB)", samples["game peak msaa"], samples["bare peak msaa"]));
            Console.WriteLine(Row("peak memory, largest exercise open, beside a bare window that draws text and tiles (MB)", samples["game peak"], samples["bare drawing peak"]));
            foreach (var (name, _) in builds)
            {
                Console.WriteLine(Row($"{name}: start to the first frame, a normal start (ms)", samples[name + " first frame"], samples["bare start"]));
                Console.WriteLine(Row($"{name}: start to the menu's first frame (ms)", samples[name + " start"], samples["bare start"]));
                Console.WriteLine(Row($"{name}: peak memory, largest exercise open (MB)", samples[name + " peak"], samples["bare peak"]));
            }

            return 0;
        }

        /// <summary>
        /// Starts the game with a fresh data folder and waits for <paramref name="marker"/>: by default straight on the
        /// lesson menu (or on the exercise), until the menu's first frame is drawn; with <see cref="FirstFrame"/> as the
        /// game normally starts, until its first frame (the loading screen).
        /// </summary>
        private static ChildProcess StartGame(string program, bool msaa, string? exercise, string marker = MenuFrame, string? scene = null, params string[] more)
        {
            // A new GUID for each start keeps settings or progress saved by one run from affecting
            // the next.
            var data = Path.Combine(Path.GetTempPath(), "murvellon-table-" + Guid.NewGuid().ToString("N"));
            var arguments = new List<string> { "--data-dir", data, "--lang", "en" };
            // The marker alone selects "Main"; an explicit scene is passed with either marker, as
            // the tutorial and reward game do while waiting for the first frame.
            if (marker == MenuFrame || scene != null)
            {
                arguments.Add("--scene");
                arguments.Add(scene ?? "Main");
            }

            arguments.AddRange(more);

            if (msaa)
            {
                arguments.Add("--msaa");
            }

            if (exercise != null)
            {
                arguments.Add("--exercise");
                arguments.Add(exercise);
            }

            // The caller owns the returned process and must dispose it; on a timeout WaitForMarker
            // has already disposed it before throwing.
            return ChildProcess.Start(program, marker, arguments).WaitForMarker();
        }

        /// <summary>
        /// An unset PATH yields null, which the comparison with true turns into false.
        /// </summary>
        private static bool HasXdotool() =>
            Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(folder => File.Exists(Path.Combine(folder, "xdotool"))) == true;

        /// <summary>One press and release in the middle of the game's window (found by its title), as a child's tap.</summary>
        private static void TapTheWindow()
        {
            using var tap = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("xdotool")
            {
                // Held a moment: a press and release that reach the window in the same poll may be lost.
                ArgumentList = { "search", "--sync", "--name", "Murvellon", "mousemove", "--window", "%1", "360", "900", "mousedown", "1", "sleep", "0.15", "mouseup", "1" },
                UseShellExecute = false,
            })!;
            // The search waits for a matching window, so the limit keeps a missing one from
            // blocking the run; the caller then learns of a lost tap through its wait for the
            // game-over line.
            tap.WaitForExit(30_000);
        }

        /// <summary>
        /// Dropping nulls lets a caller write an optional mode inline: "bare-window" with null
        /// becomes a single argument.
        /// </summary>
        private static string[] Args(params string?[] args) => args.Where(a => a != null).Select(a => a!).ToArray();

        /// <summary>
        /// Medians are followed by the range, and the ratio uses the unrounded medians: 400, 412,
        /// 450 beside 200, 206, 210 prints 412 (400-450), 206 (200-210) and 2.00x.
        /// </summary>
        private static string Row(string name, List<double> game, List<double> bare) =>
            Invariant($"| {name} | {Median(game):0} ({game.Min():0}-{game.Max():0}) | {Median(bare):0} ({bare.Min():0}-{bare.Max():0}) | {Median(game) / Median(bare):0.00}x |");

        /// <summary>
        /// Sorts a copy and takes index count / 2: the third of five values, and the upper middle
        /// one, also the third, of four. An empty list throws.
        /// </summary>
        private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

        /// <summary>
        /// Taking a FormattableString delays the formatting until here, so decimals get a point
        /// whatever the machine's culture.
        /// </summary>
        private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Keeps the first three fields, the load averages over 1, 5 and 15 minutes, to show
        /// whether other work disturbed the run.
        /// </summary>
        private static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

        /// <summary>The shipped exercise document with the largest picture.</summary>
        private static string LargestExercise(string folder) =>
            Directory.GetFiles(folder, "*.xml", SearchOption.AllDirectories)
                .OrderByDescending(path => Area(File.ReadAllText(path)))
                .ThenByDescending(path => new FileInfo(path).Length)
                .First();

        /// <summary>
        /// An 800 by 600 picture gives 480000. A document lacking either size counts as 0 and so
        /// sorts last; equal areas are decided by file length.
        /// </summary>
        private static int Area(string xml)
        {
            var width = WidthPattern().Match(xml);
            var height = HeightPattern().Match(xml);
            return width.Success && height.Success ? int.Parse(width.Groups[1].Value, CultureInfo.InvariantCulture) * int.Parse(height.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        }

        /// <summary>
        /// Matches only digits directly between the tags; spaces or attributes there would make the
        /// area 0.
        /// </summary>
        [GeneratedRegex("<ImageWidth>(\\d+)</ImageWidth>")]
        private static partial Regex WidthPattern();

        [GeneratedRegex("<ImageHeight>(\\d+)</ImageHeight>")]
        private static partial Regex HeightPattern();
    }
}
