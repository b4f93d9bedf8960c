using Murvellon.Platform;

namespace Murvellon.Testing
{
    /// <summary>
    /// Keeps every line in memory, for tests that check what was logged. <see cref="Lines"/> holds each line with its
    /// level in front ("INFO ", "WARN ", "ERROR "); <see cref="Infos"/>, <see cref="Warnings"/> and <see cref="Errors"/>
    /// hold the bare messages of one level. <see cref="Installed"/> makes a new one the device's log until it is
    /// disposed, when the log it replaced comes back.
    /// </summary>
    public sealed class RecordingLog : IDiagnosticLog, IDisposable
    {
        private readonly List<string> lines = [];
        private readonly List<string> infos = [];
        private readonly List<string> warnings = [];
        private readonly List<string> errors = [];
        private IDiagnosticLog? replaced;

        /// <summary>Every line in the order written, each with its level in front.</summary>
        public IReadOnlyList<string> Lines => lines;

        /// <summary>The messages of the information lines.</summary>
        public IReadOnlyList<string> Infos => infos;

        /// <summary>The messages of the warnings.</summary>
        public IReadOnlyList<string> Warnings => warnings;

        /// <summary>The messages of the errors, without their exceptions.</summary>
        public IReadOnlyList<string> Errors => errors;

        /// <summary>A new log made the device's log until it is disposed.</summary>
        public static RecordingLog Installed() => new RecordingLog().Install();

        /// <summary>Makes this the device's log until <see cref="Dispose"/>, which puts the one it replaced back.</summary>
        public RecordingLog Install()
        {
            replaced ??= Device.Log;
            Device.Log = this;
            return this;
        }

        public void Info(string message)
        {
            infos.Add(message);
            lines.Add("INFO " + message);
        }

        public void Warning(string message)
        {
            warnings.Add(message);
            lines.Add("WARN " + message);
        }

        public void Error(string message, Exception? exception = null)
        {
            errors.Add(message);
            lines.Add(exception == null ? "ERROR " + message : $"ERROR {message} {exception.GetType().Name}: {exception.Message}");
        }

        /// <summary>Gives the device back the log this one replaced, when it was installed and is still in place.</summary>
        public void Dispose()
        {
            if (replaced != null && ReferenceEquals(Device.Log, this))
            {
                Device.Log = replaced;
            }

            replaced = null;
        }
    }
}
