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

    /// <summary>
    /// Writes every line to standard error, with the time and the level; with a limit, at most that many characters a
    /// run (the line that passes it is replaced by one that says so), since a launcher may keep standard error in a file
    /// or the system journal.
    /// </summary>
    public sealed class ConsoleLog : IDiagnosticLog
    {
        private readonly long maxCharacters;
        private long written;
        private bool full;

        /// <summary>A console log without a limit.</summary>
        public ConsoleLog()
            : this(long.MaxValue)
        {
        }

        /// <summary>A console log that writes at most <paramref name="maxCharacters"/> characters in this run.</summary>
        public ConsoleLog(long maxCharacters)
        {
            this.maxCharacters = maxCharacters;
        }

        /// <inheritdoc />
        public void Info(string message) => Write("INFO", message, null);

        /// <inheritdoc />
        public void Warning(string message) => Write("WARN", message, null);

        /// <inheritdoc />
        public void Error(string message, Exception? exception = null) => Write("ERROR", message, exception);

        private void Write(string level, string message, Exception? exception)
        {
            var line = LogLines.Format(level, message, exception);
            lock (this)
            {
                if (full)
                {
                    return;
                }

                written += line.Length + 1;
                if (written > maxCharacters)
                {
                    full = true;
                    line = LogLines.Format("WARN", $"The log has reached its limit of {maxCharacters / 1024} KB for this run; nothing more is written to standard error until the game starts again.", null);
                }
            }

            Console.Error.WriteLine(line);
        }
    }
}
