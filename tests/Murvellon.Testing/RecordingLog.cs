using Murvellon.Platform;

namespace Murvellon.Testing
{
    /// <summary>Keeps every line in memory: for tests that check what was logged.</summary>
    public sealed class RecordingLog : IDiagnosticLog
    {
        private readonly List<string> lines = [];

        public IReadOnlyList<string> Lines => lines;

        public void Info(string message) => lines.Add("INFO " + message);

        public void Warning(string message) => lines.Add("WARN " + message);

        public void Error(string message, Exception? exception = null) =>
            lines.Add(exception == null ? "ERROR " + message : $"ERROR {message} {exception.GetType().Name}: {exception.Message}");
    }
}
