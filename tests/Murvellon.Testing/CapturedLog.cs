using Murvellon.Platform;

namespace Murvellon.Testing
{
    /// <summary>Takes the place of the device's log for one test and gives the old one back when disposed.</summary>
    public sealed class CapturedLog : IDiagnosticLog, IDisposable
    {
        private readonly IDiagnosticLog previous;

        public CapturedLog()
        {
            previous = Device.Log;
            Device.Log = this;
        }

        public List<string> Lines { get; } = new();

        public void Info(string message) => Lines.Add("INFO " + message);

        public void Warning(string message) => Lines.Add("WARN " + message);

        public void Error(string message, Exception? exception = null) => Lines.Add("ERROR " + message + (exception == null ? string.Empty : " | " + exception.Message));

        public void Dispose() => Device.Log = previous;
    }
}
