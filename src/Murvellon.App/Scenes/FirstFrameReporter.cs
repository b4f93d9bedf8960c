using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Murvellon.Engine.Scenes;
using Murvellon.Platform;

namespace Murvellon.App.Scenes
{
    /// <summary>
    /// Logs how long after the process started its scene's first frame was drawn: the first such frame of the process as
    /// "First frame drawn N ms ...", and, on the lesson menu, also "Lesson menu first drawn N ms ...".
    /// </summary>
    public sealed class FirstFrameReporter : Component
    {
        /// <summary>Starts the line about the process's first drawn frame, whatever its scene.</summary>
        public const string LinePrefix = "First frame drawn";

        /// <summary>Starts the line about the lesson menu's first drawn frame.</summary>
        public const string MenuLinePrefix = "Lesson menu first drawn";

        /// <summary>What the game has reported so far; shared by the game's reporters (set by the scene's builder).</summary>
        internal Reported reported = new();

        /// <summary>True on the lesson menu's scene.</summary>
        internal bool lessonMenu;

        /// <summary>
        /// True on the first screen after the loading screen (the lesson menu or the first start's tutorial): its first
        /// frame ends the start-up profile's recording.
        /// </summary>
        internal bool endsStartup;

        /// <summary>Reports once the first frame has been drawn.</summary>
        protected override void OnStarted() => StartRoutine(ReportAfterDrawing());

        private IEnumerator ReportAfterDrawing()
        {
            yield return WaitForEndOfFrame.Instance;
            // The moment is taken before anything else, so that finding the process's start is not counted.
            var drawn = DateTime.UtcNow;
            using var process = Process.GetCurrentProcess();
            var milliseconds = (drawn - process.StartTime.ToUniversalTime()).TotalMilliseconds;
            if (Interlocked.Exchange(ref reported.First, 1) == 0)
            {
                Device.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{LinePrefix} {milliseconds:0} ms after the process started (scene {SceneObject.Scene?.Name})."));
            }

            if (endsStartup)
            {
                StartupProfile.Finish();
            }

            if (lessonMenu)
            {
                Device.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{MenuLinePrefix} {milliseconds:0} ms after the process started."));
            }
        }

        /// <summary>Whether the game's first drawn frame was reported: one per game.</summary>
        public sealed class Reported
        {
            /// <summary>1 once reported.</summary>
            public int First;
        }
    }
}
