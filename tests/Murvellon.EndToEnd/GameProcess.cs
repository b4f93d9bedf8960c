/*
 * Launches the built game through the dotnet host on a given display and lets a test watch it from
 * outside. Start finds the game's folder, passes the caller's arguments plus the map's path, and
 * begins copying both output streams into the log. From then on ReadMap is polled for the JSON the
 * game writes, and it throws once the process has ended. Map and log have fixed names in the
 * caller's work folder, so a second start in that folder uses the same two paths. Dispose ends the
 * process before it closes the log.
 */
using System.Diagnostics;
using System.Text.Json;
using Murvellon.App.Scenes;

namespace Murvellon.EndToEnd
{
    /// <summary>The real game as a child process on a display, with its own data folder and interface map.</summary>
    internal sealed class GameProcess : IDisposable
    {
        private readonly Process process;
        private readonly StreamWriter logWriter;

        private GameProcess(Process process, string mapPath, string logPath, StreamWriter logWriter)
        {
            this.process = process;
            MapPath = mapPath;
            LogPath = logPath;
            this.logWriter = logWriter;
        }

        public string MapPath { get; }

        public string LogPath { get; }

        public bool HasExited => process.HasExited;

        /// <summary>The game's process id (for sampling its memory).</summary>
        public int ProcessId => process.Id;

        /// <summary>The game's resident memory in kilobytes, from /proc (Linux).</summary>
        public long ResidentKilobytes()
        {
            foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    // A line such as "VmRSS:", a tab, then "  123456 kB" splits at its spaces into
                    // the label, "123456" and "kB", so index 1 is the number.
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);
                }
            }

            throw new InvalidOperationException("No VmRSS line for the game's process.");
        }

        /// <summary>The folder of the built game (Murvellon.dll with its assets), next to these tests or in the source tree.</summary>
        public static string FindGameFolder()
        {
            var here = AppContext.BaseDirectory;
            // The runtime configuration is required as well as the library, because the dotnet
            // host reads it to launch Murvellon.dll.
            if (File.Exists(Path.Combine(here, "Murvellon.dll")) && File.Exists(Path.Combine(here, "Murvellon.runtimeconfig.json")))
            {
                return here;
            }

            // The tests run from a folder such as bin/Debug/net10.0, so the parent's name, here
            // Debug, selects the game build of the same configuration.
            var configuration = new DirectoryInfo(here).Parent?.Name ?? "Release";
            for (var folder = new DirectoryInfo(here); folder != null; folder = folder.Parent)
            {
                // The solution file marks the root of the source tree; if no build lies under it,
                // the walk goes on upwards and ends in the exception below.
                if (File.Exists(Path.Combine(folder.FullName, "Murvellon.slnx")))
                {
                    var built = Path.Combine(folder.FullName, "src", "Murvellon.Desktop", "bin", configuration, "net10.0");
                    if (File.Exists(Path.Combine(built, "Murvellon.dll")))
                    {
                        return built;
                    }
                }
            }

            throw new InvalidOperationException($"The built game (Murvellon.dll) was found neither in {here} nor in the source tree.");
        }

        public static GameProcess Start(string display, string workFolder, params string[] arguments) =>
            Start(display, workFolder, null, arguments);

        /// <summary>Starts the game with extra environment variables (for example a PATH that finds stand-in programs).</summary>
        public static GameProcess Start(string display, string workFolder, IReadOnlyDictionary<string, string>? environment, params string[] arguments)
        {
            var gameFolder = FindGameFolder();
            var mapPath = Path.Combine(workFolder, "ui-map.json");
            var logPath = Path.Combine(workFolder, "game.log");
            var start = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = workFolder,
            };
            start.ArgumentList.Add(Path.Combine(gameFolder, "Murvellon.dll"));
            foreach (var argument in arguments.Concat(new[] { "--ui-map", mapPath }))
            {
                start.ArgumentList.Add(argument);
            }

            start.Environment["DISPLAY"] = display;
            // Applied on top of the inherited environment and after DISPLAY, so an entry of the
            // same name replaces the earlier value.
            foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            {
                start.Environment[name] = value;
            }

            var process = Process.Start(start) ?? throw new InvalidOperationException("Cannot start the game.");
            // Opening the path this way empties an earlier log in the same folder. Flushing on
            // each write lets the log be read while the game still runs.
            var logWriter = new StreamWriter(logPath) { AutoFlush = true };
            process.OutputDataReceived += (_, e) => Append(logWriter, e.Data);
            process.ErrorDataReceived += (_, e) => Append(logWriter, e.Data);
            // The handlers are attached before reading begins, so no line is missed. Both
            // redirected streams have to be drained, or a full pipe would block the game.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return new GameProcess(process, mapPath, logPath, logWriter);
        }

        /// <summary>The latest interface map the game wrote, or null before the first one.</summary>
        public UiMap? ReadMap()
        {
            // A dead game is reported with its exit code rather than as null, which pollers take
            // to mean "not yet". This also holds after Stop.
            if (process.HasExited)
            {
                throw new InvalidOperationException($"The game exited with {process.ExitCode}; see {LogPath}.");
            }

            try
            {
                return File.Exists(MapPath) ? JsonSerializer.Deserialize<UiMap>(File.ReadAllText(MapPath)) : null;
            }
            catch (Exception exception) when (exception is IOException or JsonException)
            {
                // A read that meets the game in the middle of writing can find the file locked or
                // the JSON cut short; it counts as no map, and the caller polls again.
                return null;
            }
        }

        public void Stop()
        {
            if (!process.HasExited)
            {
                // Child processes are killed too, and the wait for the exit is limited to ten
                // seconds. On a game that has already ended, Stop does nothing.
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10000);
            }
        }

        public void Dispose()
        {
            Stop();
            process.Dispose();
            logWriter.Dispose();
        }

        private static void Append(StreamWriter writer, string? line)
        {
            // A null line is how the reader signals the end of a stream.
            if (line == null)
            {
                return;
            }

            // Output and error lines arrive on separate callbacks that may overlap, so the shared
            // writer is locked for each line.
            lock (writer)
            {
                writer.WriteLine(line);
            }
        }
    }
}
