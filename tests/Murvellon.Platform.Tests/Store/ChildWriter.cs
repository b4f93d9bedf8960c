/*
 * Runs a writer role in a separate process, so that a test can kill it without dying itself. Start
 * launches the dotnet host on this assembly, and Program.Main hands the remaining arguments to
 * StoreWriters. The child reports progress as "ack N" lines on its standard output, which ReadAck
 * turns into LastAck one line at a time. A test either waits for some acknowledgements and kills
 * the child, or lets it end, and in both cases drains the output before it trusts LastAck.
 */
using System.Diagnostics;
using System.Globalization;

namespace Murvellon.Platform.Tests.Store
{
    /// <summary>Starts this test assembly again as a writer child process and reads its acknowledgements.</summary>
    internal sealed class ChildWriter : IDisposable
    {
        /// <summary>
        /// Limits each single wait, for one output line or for the exit, and not the whole run of
        /// the child.
        /// </summary>
        private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

        private readonly Process process;

        private ChildWriter(Process process) => this.process = process;

        /// <summary>The highest acknowledged number read so far, or -1.</summary>
        public int LastAck { get; private set; } = -1;

        public static ChildWriter Start(params string[] arguments)
        {
            var start = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The host takes the assembly path first; what follows it arrives in Main as args.
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            var process = Process.Start(start) ?? throw new InvalidOperationException("The writer process did not start.");
            // Standard error is read and thrown away, because a child that fills a redirected pipe
            // nobody reads would block.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            return new ChildWriter(process);
        }

        /// <summary>Reads acknowledgements until <paramref name="count"/> have come (or the child ends).</summary>
        public void WaitForAcks(int count)
        {
            // Acknowledgements count from 0, so a count of 3 is reached at LastAck 2. A child that
            // ends early also ends the loop without an error, so callers check LastAck themselves.
            while (LastAck < count - 1 && ReadAck())
            {
            }
        }

        /// <summary>Sends SIGKILL, then reads every acknowledgement the child printed before it died.</summary>
        public void KillAndDrain()
        {
            process.Kill();
            WaitForExitAndDrain();
        }

        /// <summary>Waits for a child that ends by itself, reading all it acknowledged.</summary>
        public void WaitForExitAndDrain()
        {
            // The output is read to its end before waiting for the exit: lines already in the pipe
            // outlive the child, and a child blocked on a full pipe would not exit.
            while (ReadAck())
            {
            }

            if (!process.WaitForExit((int)Patience.TotalMilliseconds))
            {
                process.Kill();
                throw new TimeoutException("The writer process did not end.");
            }
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill();
                // Kill only requests the end; waiting makes sure that the child no longer holds
                // the store file when the caller deletes the folder.
                process.WaitForExit();
            }

            process.Dispose();
        }

        private static string DotnetHost()
        {
            // The dotnet command line sets this variable to its own path. Without it the current
            // process is used if it is dotnet itself, and otherwise whatever "dotnet" the search
            // path finds.
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host))
            {
                return host;
            }

            var current = Environment.ProcessPath;
            return current != null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
        }

        private bool ReadAck()
        {
            // A plain ReadLine would hang the test on a silent child; waiting on the task gives
            // the read a time limit.
            var read = process.StandardOutput.ReadLineAsync();
            if (!read.Wait(Patience))
            {
                throw new TimeoutException("The writer process stopped acknowledging.");
            }

            var line = read.Result;
            if (line == null)
            {
                return false;
            }

            if (line.StartsWith("ack ", StringComparison.Ordinal))
            {
                // "ack 12" gives 12, read from the fifth character on. Lines without the prefix
                // are skipped but still return true, so that the callers' loops go on.
                LastAck = int.Parse(line.AsSpan(4), CultureInfo.InvariantCulture);
            }

            return true;
        }
    }
}
