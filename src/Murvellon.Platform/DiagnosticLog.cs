namespace Murvellon.Platform
{
    /// <summary>
    /// The one diagnostic log of the application. Lines are free text; an exception is written
    /// with its stack so that a fault in a handler or routine can be traced afterwards.
    /// </summary>
    public interface IDiagnosticLog
    {
        /// <summary>Writes a line about the normal course of the game (a folder chosen, a store opened).</summary>
        void Info(string message);

        /// <summary>
        /// Writes a line about something that went wrong but changed nothing for the child (a failed close, changes
        /// left unsaved).
        /// </summary>
        void Warning(string message);

        /// <summary>
        /// Writes a line about a failure, with the exception and its stack when there is one. Never throws for a
        /// failure to write.
        /// </summary>
        void Error(string message, Exception? exception = null);
    }

    /// <summary>Writes every line to standard error, with the time and the level.</summary>
    public sealed class ConsoleLog : IDiagnosticLog
    {
        /// <inheritdoc />
        public void Info(string message) => Write("INFO", message, null);

        /// <inheritdoc />
        public void Warning(string message) => Write("WARN", message, null);

        /// <inheritdoc />
        public void Error(string message, Exception? exception = null) => Write("ERROR", message, exception);

        private static void Write(string level, string message, Exception? exception) =>
            Console.Error.WriteLine(LogLines.Format(level, message, exception));
    }
}
