namespace Murvellon.Platform
{
    /// <summary>
    /// Appends every line to a file, flushed line by line so that a crash keeps what came before
    /// it. A file over <see cref="RotateAtBytes"/> is renamed to ".1" when the log opens (the one
    /// before that is replaced), and one run writes at most <see cref="MaxBytesPerRun"/>: the line that passes it is
    /// replaced by one that says the log is full, and nothing more is written until the next run. So the log never
    /// grows without bound, however much a run has to say.
    /// </summary>
    public sealed class FileLog : IDiagnosticLog, IDisposable
    {
        /// <summary>The size in bytes above which an existing log file is rotated when the log opens: 1 MiB.</summary>
        public const long RotateAtBytes = 1024 * 1024;

        /// <summary>The most bytes (as characters written) one run writes to the file: 4 MiB.</summary>
        public const long MaxBytesPerRun = 4 * 1024 * 1024;

        private readonly StreamWriter writer;
        private readonly long maxPerRun;
        private long written;
        private bool stopped;
        private bool full;

        /// <summary>
        /// Opens <paramref name="filePath"/> for appending, rotating it first when it is over
        /// <see cref="RotateAtBytes"/>; the folder must exist.
        /// </summary>
        /// <exception cref="IOException">The file cannot be opened or rotated.</exception>
        /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
        public FileLog(string filePath)
            : this(filePath, MaxBytesPerRun)
        {
        }

        /// <summary>As <see cref="FileLog(string)"/>, with another limit for the run (for tests).</summary>
        public FileLog(string filePath, long maxBytesPerRun)
        {
            ArgumentNullException.ThrowIfNull(filePath);
            FilePath = filePath;
            maxPerRun = maxBytesPerRun;
            if (File.Exists(filePath) && new FileInfo(filePath).Length > RotateAtBytes)
            {
                File.Move(filePath, filePath + ".1", overwrite: true);
            }

            writer = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                AutoFlush = true,
            };
        }

        /// <summary>The file the lines go to.</summary>
        public string FilePath { get; }

        /// <summary>
        /// Appends the line; once a write has failed the log is <see cref="Stopped"/> and drops every line without
        /// throwing.
        /// </summary>
        public void Info(string message) => Write(LogLines.Format("INFO", message, null));

        /// <summary>
        /// Appends the line; once a write has failed the log is <see cref="Stopped"/> and drops every line without
        /// throwing.
        /// </summary>
        public void Warning(string message) => Write(LogLines.Format("WARN", message, null));

        /// <summary>
        /// Appends the line and the exception with its stack; once a write has failed the log is <see cref="Stopped"/>
        /// and drops every line without throwing.
        /// </summary>
        public void Error(string message, Exception? exception = null) => Write(LogLines.Format("ERROR", message, exception));

        /// <summary>True once a line could not be written: the log has said so on standard error and writes no more.</summary>
        public bool Stopped => stopped;

        /// <summary>True once this run has written <see cref="MaxBytesPerRun"/>: the file has said so and takes no more lines.</summary>
        public bool Full => full;

        /// <summary>Closes the file; a failure to write what is still buffered (a full disk) is dropped, never thrown.</summary>
        public void Dispose()
        {
            lock (writer)
            {
                try
                {
                    writer.Dispose();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    Stop(e);
                    try
                    {
                        writer.BaseStream.Dispose();
                    }
                    catch (IOException)
                    {
                        // The handle is released by the finaliser if even this fails; nothing more to do at exit.
                    }
                }
            }
        }

        private void Write(string line)
        {
            lock (writer)
            {
                if (stopped || full)
                {
                    return;
                }

                try
                {
                    written += line.Length + Environment.NewLine.Length;
                    if (written > maxPerRun)
                    {
                        full = true;
                        writer.WriteLine(LogLines.Format("WARN", $"The log has reached its limit of {maxPerRun / 1024} KB for this run; nothing more is written to this file until the game starts again.", null));
                        return;
                    }

                    writer.WriteLine(line);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    Stop(e);
                }
            }
        }

        private void Stop(Exception cause)
        {
            if (stopped)
            {
                return;
            }

            stopped = true;
            try
            {
                Console.Error.WriteLine($"The log file {FilePath} cannot be written ({cause.Message}); no more lines go to it.");
            }
            catch (IOException)
            {
                // Standard error is gone as well; stay quiet.
            }
        }
    }

    /// <summary>Sends every line to several logs, in order; a log that fails does not stop the others.</summary>
    public sealed class TeeLog(params IDiagnosticLog[] logs) : IDiagnosticLog
    {
        /// <inheritdoc />
        public void Info(string message) => Each(log => log.Info(message));

        /// <inheritdoc />
        public void Warning(string message) => Each(log => log.Warning(message));

        /// <inheritdoc />
        public void Error(string message, Exception? exception = null) => Each(log => log.Error(message, exception));

        private void Each(Action<IDiagnosticLog> write)
        {
            foreach (var log in logs)
            {
                try
                {
                    write(log);
                }
                catch (IOException)
                {
                    // A full disk must not take the game down; the other logs still get the line.
                }
            }
        }
    }

    internal static class LogLines
    {
        public static string Format(string level, string message, Exception? exception)
        {
            var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level} {message}";
            return exception == null ? line : line + Environment.NewLine + exception;
        }
    }
}
