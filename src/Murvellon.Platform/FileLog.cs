namespace Murvellon.Platform
{
    /// <summary>
    /// Appends every line to a file, flushed line by line so that a crash keeps what came before
    /// it. A file over <see cref="RotateAtBytes"/> is renamed to ".1" when the log opens (the one
    /// before that is replaced), so the log never grows without bound.
    /// </summary>
    public sealed class FileLog : IDiagnosticLog, IDisposable
    {
        public const long RotateAtBytes = 1024 * 1024;

        private readonly StreamWriter writer;

        public FileLog(string filePath)
        {
            ArgumentNullException.ThrowIfNull(filePath);
            FilePath = filePath;
            if (File.Exists(filePath) && new FileInfo(filePath).Length > RotateAtBytes)
            {
                File.Move(filePath, filePath + ".1", overwrite: true);
            }

            writer = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                AutoFlush = true,
            };
        }

        public string FilePath { get; }

        public void Info(string message) => Write(LogLines.Format("INFO", message, null));

        public void Warning(string message) => Write(LogLines.Format("WARN", message, null));

        public void Error(string message, Exception? exception = null) => Write(LogLines.Format("ERROR", message, exception));

        public void Dispose() => writer.Dispose();

        private void Write(string line)
        {
            lock (writer)
            {
                writer.WriteLine(line);
            }
        }
    }

    /// <summary>Sends every line to several logs, in order; a log that fails does not stop the others.</summary>
    public sealed class TeeLog(params IDiagnosticLog[] logs) : IDiagnosticLog
    {
        public void Info(string message) => Each(log => log.Info(message));

        public void Warning(string message) => Each(log => log.Warning(message));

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
