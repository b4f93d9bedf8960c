using System.Diagnostics;

namespace Murvellon.EndToEnd
{
    /// <summary>The programs outside .NET that the window tests drive: a virtual X server, xdotool and ImageMagick.</summary>
    internal static class ExternalTools
    {
        /// <summary>The full path of a program on PATH; fails the test with the package to install when it is missing.</summary>
        public static string Require(string program, string debianPackage)
        {
            var path = Find(program);
            if (path == null)
            {
                throw new InvalidOperationException(
                    $"The end-to-end tests need '{program}' on PATH; install the Debian package '{debianPackage}'.");
            }

            return path;
        }

        public static string? Find(string program)
        {
            var pathVariable = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin";
            foreach (var folder in pathVariable.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = Path.Combine(folder, program);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }

            return null;
        }

        /// <summary>Runs a program to its end and returns its standard output; a non-zero exit fails with its error text.</summary>
        public static string Run(string program, IEnumerable<string> arguments, string display, TimeSpan timeout)
        {
            var start = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            start.Environment["DISPLAY"] = display;
            using var process = Process.Start(start) ?? throw new InvalidOperationException($"Cannot start {program}.");
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit((int)timeout.TotalMilliseconds))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"{program} {string.Join(' ', arguments)} did not finish within {timeout.TotalSeconds} s.");
            }

            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException(
                    $"{program} {string.Join(' ', arguments)} exited with {process.ExitCode}: {error.Result}");
            }

            return output.Result;
        }
    }
}
