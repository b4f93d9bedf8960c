namespace Murvellon.Platform
{
    /// <summary>
    /// The one diagnostic log of the application. Lines are free text; an exception is written
    /// with its stack so that a fault in a handler or routine can be traced afterwards.
    /// </summary>
    public interface IDiagnosticLog
    {
        void Info(string message);

        void Warning(string message);

        void Error(string message, Exception? exception = null);
    }

    /// <summary>Writes every line to standard error, with the time and the level.</summary>
    public sealed class ConsoleLog : IDiagnosticLog
    {
        public void Info(string message) => Write("INFO", message, null);

        public void Warning(string message) => Write("WARN", message, null);

        public void Error(string message, Exception? exception = null) => Write("ERROR", message, exception);

        private static void Write(string level, string message, Exception? exception) =>
            Console.Error.WriteLine(LogLines.Format(level, message, exception));
    }
}
