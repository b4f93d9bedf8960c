/*
 * Runs oversized or endless inputs through the real push client and the real game, and prints one
 * Markdown table row for each case. Run is the parent's side: each push case starts a server in
 * this process and launches this same assembly again, which RunChild then serves as the client.
 * The two sides share no memory, only text on standard output: a RUNNING line and a RESULT line
 * whose fields PushCase splits at the bars. The game cases instead build their files in a
 * temporary folder, run the built game under /usr/bin/time, and take their figures from its report
 * and the game's log.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Murvellon.Account;
using Murvellon.Account.Desktop;
using Murvellon.Account.Fakes;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.Scripts.Tools;
using Murvellon.Tools;

namespace Murvellon.Bench
{
    /// <summary>
    /// The hostile-input table: every case in a fresh process, its peak resident memory (VmHWM, or the maximum resident
    /// set of /usr/bin/time for the real game) and its time. The push cases run the real push client (with the real log
    /// file behind the real rate limit) in a child process against a hostile stream on 127.0.0.1 served by this process;
    /// the document and program cases run the real game under the display in DISPLAY.
    /// </summary>
    /// <remarks>
    /// <c>dotnet run -c Release --project bench/Murvellon.Bench -- --hostile-input [seconds]</c>, with DISPLAY set (for
    /// example under <c>xvfb-run -a</c>); each push case runs for the given seconds (default 20).
    /// </remarks>
    public static partial class HostileInput
    {
        /// <summary>
        /// Cases run one after another, since each waits for its child to end before printing its
        /// row. The game cases come last and need a Release build of the game, so without one the
        /// push rows are still printed before GameFolder throws.
        /// </summary>
        public static void Run(int seconds)
        {
            Console.WriteLine("| hostile input | peak memory | time | what happened |");
            Console.WriteLine("|---|---|---|---|");
            PushCase("push: one endless line", HostilePush.EndlessLine, server => server.HostileConnections = int.MaxValue, seconds);
            PushCase("push: three events of 200 MB", HostilePush.GiantEvents, server =>
            {
                server.HostileConnections = 3;
                server.EventBytes = 200L * 1024 * 1024;
                server.HostileBytes = 200L * 1024 * 1024;
            }, seconds);
            PushCase("push: one event of endless short data lines", HostilePush.EndlessEvent, server => server.HostileConnections = int.MaxValue, seconds);
            PushCase("push: a flood of messages from one sender", HostilePush.Flood, server => server.HostileConnections = int.MaxValue, seconds);
            PushCase("push: a flood of messages, each from a sender of its own", HostilePush.FloodOfSenders, server => server.HostileConnections = int.MaxValue, seconds);
            GameCases();
        }

        /// <summary>The child's side of a push case: the real client for the given seconds, then its figures.</summary>
        public static int RunChild(string[] args)
        {
            // The first argument is the switch that PushCase passes, so the address and the
            // seconds start at index 1.
            var address = new Uri(args[1]);
            var seconds = int.Parse(args[2], CultureInfo.InvariantCulture);
            var folder = Path.Combine(Path.GetTempPath(), "murvellon-hostile-" + Guid.NewGuid().ToString("N"));
            // Counted with Interlocked because the message handler may run on another thread than
            // the one sleeping below.
            var delivered = 0L;
            // Started before the device is set up and read after the log has been counted, so the
            // reported time is somewhat longer than the requested seconds.
            var clock = Stopwatch.StartNew();
            using (DeviceSetup.Start(new DeviceOptions { DataFolder = folder }))
            {
                using var messaging = new ServerSentPushMessaging(null, () => address, TimeSpan.FromSeconds(1));
                messaging.TokenReceived += FireBaseNotificationController.OnTokenReceived;
                messaging.MessageReceived += (sender, message) =>
                {
                    Interlocked.Increment(ref delivered);
                    FireBaseNotificationController.OnMessageReceived(sender, message);
                };
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
                // Must be printed while the client is still undisposed, because the parent looks
                // for the exact text "RUNNING True" to tell whether it survived the stream.
                Console.WriteLine($"RUNNING {messaging.IsRunning}");
            }

            // Read only after the using block has disposed the device and the client, so neither
            // is still at work on the folder that is deleted below.
            var log = File.ReadAllText(Path.Combine(folder, DeviceSetup.LogFileName));
            var warnings = log.Split('\n').Count(line => line.Contains(" WARN ", StringComparison.Ordinal) && line.Contains("push stream", StringComparison.Ordinal));
            // The bars separate exactly the three fields the parent indexes: memory, time and what
            // happened. Another bar inside a field would shift them.
            Console.WriteLine($"RESULT {PeakMegabytes():0} MB|{clock.Elapsed.TotalSeconds:0.0} s|{delivered} messages handled, {warnings} push warnings, log file {log.Length} characters");
            Directory.Delete(folder, recursive: true);
            return 0;
        }

        private static void PushCase(string name, HostilePush kind, Action<HostilePushServer> arrange, int seconds)
        {
            var server = HostilePushServer.StartAsync(kind).GetAwaiter().GetResult();
            try
            {
                // The server is arranged before the child starts, so the first connection already
                // meets these settings.
                arrange(server);
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                start.ArgumentList.Add(typeof(HostileInput).Assembly.Location);
                start.ArgumentList.Add("--hostile-push-client");
                start.ArgumentList.Add(server.Address.ToString());
                start.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
                using var child = Process.Start(start)!;
                // Standard error is drained in the background while standard output is read to its
                // end. Reading them in turn could leave the child blocked on a full pipe and this
                // process waiting for it.
                var console = child.StandardError.ReadToEndAsync();
                var output = child.StandardOutput.ReadToEnd();
                var consoleCharacters = console.Result.Length;
                child.WaitForExit();
                // Takes the last RESULT line and cuts its 7-character prefix, so "RESULT 85
                // MB|20.4 s|..." gives "85 MB" and "20.4 s". A child that died early has no such
                // line, and the row then shows question marks with whatever it printed.
                var result = output.Split('\n').LastOrDefault(line => line.StartsWith("RESULT ", StringComparison.Ordinal))?[7..].Trim().Split('|')
                    ?? ["?", "?", "the child reported nothing: " + output.Trim()];
                var running = output.Contains("RUNNING True", StringComparison.Ordinal) ? "the client still running" : "the client STOPPED";
                Console.WriteLine($"| {name} | {result[0]} | {result[1]} | {server.BytesSent / 1024 / 1024} MB sent on {server.Connections} connection(s); {result[2]}, standard error {consoleCharacters} characters; {running} |");
            }
            finally
            {
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }

        private static void GameCases()
        {
            var game = GameFolder();
            var work = Path.Combine(Path.GetTempPath(), "murvellon-hostile-game-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(work);
            try
            {
                var huge = Path.Combine(work, "huge.xml");
                // Only the opening tags are written; SetLength then stretches the file to 533 MiB,
                // so the content is never built in this process's memory.
                using (var file = new FileStream(huge, FileMode.Create))
                {
                    file.Write("<Question><Description>"u8);
                    file.SetLength(533L * 1024 * 1024);
                }

                GameCase("document: 533 MB given with --exercise", game, work, ["--exercise", huge]);

                var streamed = Path.Combine(work, "streamed.xml");
                // Unlike the stretched file, this one is well-formed XML: 12,582,912 letters of
                // one byte each inside closed elements.
                File.WriteAllText(streamed, "<Question><Description>" + new string('x', 12 * 1024 * 1024) + "</Description></Question>");
                GameCase("document: 12 MB (short enough by its length, too long when read) with --exercise", game, work, ["--exercise", streamed]);

                var program = Path.Combine(work, "program.xml");
                File.WriteAllText(program, ProgramBomb());
                GameCase("program: 16 MiB of program text (compressed in a small document), opened with --exercise", game, work, ["--exercise", program]);

                // A copy of the game whose first lesson's first document is 533 MB.
                var copy = Path.Combine(work, "game");
                // The case below overwrites a shipped document, so it works on a copy and leaves
                // the build itself untouched.
                CopyFolder(game, copy);
                // Ordinal order makes the choice the same under every culture. FileMode.Create
                // then empties the chosen document before it is stretched.
                var first = Directory.GetFiles(Path.Combine(copy, "assets", "Exercises"), "*.xml", SearchOption.AllDirectories).Order(StringComparer.Ordinal).First();
                using (var file = new FileStream(first, FileMode.Create))
                {
                    file.SetLength(533L * 1024 * 1024);
                }

                GameCase("document: a shipped lesson document of 533 MB", copy, work, []);
            }
            finally
            {
                Directory.Delete(work, recursive: true);
            }
        }

        private static void GameCase(string name, string game, string work, string[] arguments)
        {
            // A new data folder for each case means the log read afterwards holds this run alone.
            var data = Path.Combine(work, "data-" + Guid.NewGuid().ToString("N"));
            // Kept outside the work folder, which GameCases deletes, so the picture can still be
            // looked at afterwards. The name comes from the case, so a later run replaces it.
            var screenshot = Path.Combine(Path.GetTempPath(), "murvellon-hostile-" + Slug(name) + ".png");
            var start = new ProcessStartInfo("/usr/bin/time") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = game };
            // The -v option belongs to time and must precede the command; it makes time report the
            // peak memory and wall clock matched below.
            foreach (var argument in (string[])["-v", "dotnet", Path.Combine(game, "Murvellon.dll"), "--data-dir", data, "--lang", "en", "--scene", "Main", "--screenshot", screenshot, "--frames", "90", .. arguments])
            {
                start.ArgumentList.Add(argument);
            }

            using var process = Process.Start(start)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEnd();
            process.WaitForExit();
            _ = stdout.Result;
            var peak = Regex.Match(stderr, @"Maximum resident set size \(kbytes\): (\d+)");
            var wall = Regex.Match(stderr, @"Elapsed \(wall clock\) time \(h:mm:ss or m:ss\): ([\d:.]+)");
            var log = File.Exists(Path.Combine(data, DeviceSetup.LogFileName)) ? File.ReadAllText(Path.Combine(data, DeviceSetup.LogFileName)) : string.Empty;
            var lines = log.Split('\n');
            var refusal = lines.FirstOrDefault(line => line.Contains("ERROR", StringComparison.Ordinal))?.Trim() ?? "no error logged";
            // The first 23 characters of a log line are parsed as its time stamp. "no error
            // logged" has only 15, so the length test leaves the delay out when nothing was
            // refused.
            var took = lines.Length > 0 && refusal.Length > 23 && DateTime.TryParse(lines[0][..23], CultureInfo.InvariantCulture, DateTimeStyles.None, out var opened)
                && DateTime.TryParse(refusal[..23], CultureInfo.InvariantCulture, DateTimeStyles.None, out var refused)
                ? $"refused {(refused - opened).TotalMilliseconds:0} ms after the log opened; " : string.Empty;
            // Shortened only after the stamp has been parsed, to keep the table row readable.
            refusal = refusal.Length > 220 ? refusal[..220] + "..." : refusal;
            var peakText = peak.Success ? $"{long.Parse(peak.Groups[1].Value, CultureInfo.InvariantCulture) / 1024} MB" : "?";
            // Bars in the log text become slashes, since a bar would start a new table column.
            Console.WriteLine($"| {name} | {peakText} | {(wall.Success ? wall.Groups[1].Value : "?")} (whole run, 90 frames) | {took}exit code {process.ExitCode}; screenshot {screenshot}; log: {refusal.Replace("|", "/", StringComparison.Ordinal)} |");
        }

        /// <summary>A 3 x 1 exercise whose reference program, compressed, is a root with moves up to 16 MiB of text.</summary>
        private static string ProgramBomb()
        {
            var one = DataModels.Code.ProgramTrees.ProgramText(DataModels.Code.ProgramTrees.Right());
            // The difference between two moves and one is the text a single move adds, free of the
            // root's own text.
            var perMove = DataModels.Code.ProgramTrees.ProgramText(DataModels.Code.ProgramTrees.Right(), DataModels.Code.ProgramTrees.Right()).Length - one.Length;
            // With a limit of 1000, 100 characters for one move and 30 for each further one, this
            // gives 900 / 30 - 1 = 29 moves and 940 characters: close to the limit but never over
            // it.
            var moves = ((StringCompressor.MaxDecodedLength - one.Length) / perMove) - 1;
            var text = DataModels.Code.ProgramTrees.ProgramText(Enumerable.Range(0, moves).Select(_ => (DataModels.Code.ICodeElement)DataModels.Code.ProgramTrees.Right()).ToArray());
            // The picture's 12 bytes are 3 x 1 pixels of 4 bytes each.
            var question = new Question
            {
                UniqueGuid = "hostile-program",
                QuestionType = QuestionType.ClassicQuestionType,
                ImageWidth = 3,
                ImageHeight = 1,
                CodeCompressed = StringCompressor.CompressString(text),
                ImageInBase64 = Convert.ToBase64String(new byte[12]),
            };
            return Serializer.ObjectToXml(question);
        }

        /// <summary>
        /// Climbs from the benchmark's own output folder towards the root until a parent contains
        /// the built game, so the current directory does not matter.
        /// </summary>
        private static string GameFolder()
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            {
                var built = Path.Combine(folder.FullName, "src", "Murvellon.Desktop", "bin", "Release", "net10.0");
                if (File.Exists(Path.Combine(built, "Murvellon.dll")))
                {
                    return built;
                }
            }

            throw new InvalidOperationException("Build the game first: dotnet build src/Murvellon.Desktop -c Release.");
        }

        private static void CopyFolder(string from, string to)
        {
            // Folders are created first because File.Copy does not create them. It also refuses to
            // overwrite, so the target must be new.
            foreach (var directory in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            {
                Directory.CreateDirectory(directory.Replace(from, to, StringComparison.Ordinal));
            }

            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
            }
        }

        private static double PeakMegabytes()
        {
            // Reads the calling process's own status, so it has to run inside the child being
            // measured. The second field is in kilobytes: 204800 gives 200.
            var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }

        /// <summary>
        /// Lower-cased first because the pattern treats capitals as separators: "document: a
        /// shipped lesson document of 533 MB" becomes
        /// "document-a-shipped-lesson-document-of-533-mb".
        /// </summary>
        private static string Slug(string name) => SlugPattern().Replace(name.ToLowerInvariant(), "-").Trim('-');

        [GeneratedRegex("[^a-z0-9]+")]
        private static partial Regex SlugPattern();
    }
}
