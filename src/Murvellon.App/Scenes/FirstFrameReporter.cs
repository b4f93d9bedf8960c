using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Murvellon.Engine.Scenes;
using Murvellon.Platform;

namespace Murvellon.App.Scenes
{
    /// <summary>Logs, once, how long after the process started the first frame of its scene was drawn.</summary>
    public sealed class FirstFrameReporter : Component
    {
        public const string LinePrefix = "First frame drawn";

        protected override void OnStarted() => StartRoutine(ReportAfterDrawing());

        private static IEnumerator ReportAfterDrawing()
        {
            yield return WaitForEndOfFrame.Instance;
            using var process = Process.GetCurrentProcess();
            var milliseconds = (DateTime.Now - process.StartTime).TotalMilliseconds;
            Device.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{LinePrefix} {milliseconds:0} ms after the process started."));
        }
    }
}
