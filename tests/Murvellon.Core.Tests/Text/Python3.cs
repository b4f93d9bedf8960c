using System.Diagnostics;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.CodeRunner;
using Murvellon.Tools;
using Murvellon.Tools.PythonExport;

namespace Murvellon.Core.Tests.Text
{
    /// <summary>
    /// Runs exported programs with the machine's python3 in a folder that holds the shipped module, and compares what
    /// they print with the picture the game's runner draws.
    /// </summary>
    internal sealed class Python3 : IDisposable
    {
        /// <summary>The message of a test that cannot run here.</summary>
        public const string Missing = "python3 is not installed, so the exported Python programs were not run: install it with `apt-get install python3` (.ci/run does).";

        private static readonly Lazy<string?> Executable = new(FindExecutable);

        private int files;

        public Python3()
        {
            Folder = Path.Combine(Path.GetTempPath(), "murvellon-python-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Folder);
            File.Copy(ModulePath, Path.Combine(Folder, PythonExporter.ModuleFileName));
        }

        /// <summary>True when python3 can be started.</summary>
        public static bool IsInstalled => Executable.Value != null;

        /// <summary>The shipped module in the repository.</summary>
        public static string ModulePath => Path.Combine(RepositoryRoot, "assets", "Python", PythonExporter.ModuleFileName);

        /// <summary>The repository's root folder (the one that holds assets/Lessons).</summary>
        public static string RepositoryRoot
        {
            get
            {
                for (var folder = AppContext.BaseDirectory; folder != null; folder = Path.GetDirectoryName(folder))
                {
                    if (File.Exists(Path.Combine(folder, "assets", "Lessons", "LessonsData.json")))
                    {
                        return folder;
                    }
                }

                throw new InvalidOperationException("No folder above the tests holds assets/Lessons/LessonsData.json.");
            }
        }

        /// <summary>The folder the programs are written to and run in.</summary>
        public string Folder { get; }

        public void Dispose()
        {
            try
            {
                Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
                // A left-over temporary folder harms nothing.
            }
        }

        /// <summary>The message of a run that python3 did not finish in time.</summary>
        public const string TimedOut = "python3 did not finish";

        /// <summary>How long a run may take.</summary>
        public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(60);

        /// <summary>Writes <paramref name="program"/> to a new file and runs it with the arguments given.</summary>
        public (int ExitCode, string Output, string Errors) Run(string program, params string[] arguments)
        {
            var file = Path.Combine(Folder, "program" + Interlocked.Increment(ref files) + ".py");
            File.WriteAllText(file, program);
            var start = new ProcessStartInfo(Executable.Value ?? throw new InvalidOperationException(Missing))
            {
                WorkingDirectory = Folder,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-X");
            start.ArgumentList.Add("utf8");
            start.ArgumentList.Add(file);
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                process.Kill(entireProcessTree: true);
                return (-1, output.Result, $"{TimedOut} within {Timeout.TotalSeconds} s");
            }

            process.WaitForExit();
            return (process.ExitCode, output.Result, errors.Result);
        }

        /// <summary>
        /// Null when <paramref name="program"/>, run on the picture of <paramref name="question"/> by the runner and
        /// its export run by python3 (with --colours), end with the same tile names and the same colours in every cell;
        /// otherwise the first difference (row from the top, column from the left, both from 1) or the failure.
        /// A program the runner fails on must fail in Python too; one that reaches the runner's bound on steps is not run
        /// (a difference, unless <paramref name="boundIsFine"/>).
        /// </summary>
        public string? Compare(Question question, RepeatNTimes program, string exported, bool boundIsFine = false, RunOptions? options = null)
        {
            var run = GoalRun.Run(question, program, options ?? RunOptions.Authoring);
            if (run.StepBoundReached)
            {
                // The runner's bound on steps has no Python form: such a program is not compared.
                return boundIsFine ? null : $"the runner does not finish the program within {run.MaxSteps} steps";
            }

            var (exit, output, errors) = Run(exported, "--colours");
            if (run.Failure != null)
            {
                return exit != 0 ? null : $"the runner fails ({run.Failure}) but Python ends and prints:\n{output}";
            }

            if (exit != 0)
            {
                return $"python3 exits with {exit}: {errors}";
            }

            var lines = output.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n');
            var gap = Array.IndexOf(lines, string.Empty);
            if (gap < 0)
            {
                return $"python3 printed no colours after the names:\n{output}";
            }

            var names = lines[..gap].Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
            var colours = lines[(gap + 1)..].Where(line => line.Length > 0).Select(line => line.Split(' ')).ToArray();
            if (names.Length != run.Height || colours.Length != run.Height)
            {
                return $"python3 printed {names.Length} rows of names and {colours.Length} of colours for a picture of {run.Height} rows:\n{output}";
            }

            for (var row = 0; row < run.Height; row++)
            {
                var y = run.Height - row;
                for (var column = 0; column < run.Width; column++)
                {
                    var x = column + 1;
                    var name = BlocksManager.BlocksManager.NamesOfBlocks[run.TileIndexAt(x, y)];
                    var level = ColorTransorm.GetValueFromColor(run.PixelAt(x, y));
                    var colour = FormattableString.Invariant($"{level.R},{level.G},{level.B}");
                    var printedName = column < names[row].Length ? names[row][column] : "(nothing)";
                    var printedColour = column < colours[row].Length ? colours[row][column] : "(nothing)";
                    if (printedName != name || printedColour != colour)
                    {
                        return $"row {row + 1} (from the top), column {column + 1}: the runner draws {name} ({colour}), Python prints {printedName} ({printedColour})";
                    }
                }

                if (names[row].Length != run.Width)
                {
                    return $"row {row + 1} (from the top): Python prints {names[row].Length} cells, the picture has {run.Width}";
                }
            }

            return null;
        }

        private static string? FindExecutable()
        {
            foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
            {
                var candidate = Path.Combine(folder, "python3");
                if (folder.Length > 0 && File.Exists(candidate))
                {
                    return candidate;
                }
            }

            return null;
        }
    }
}
