namespace Murvellon.Platform
{
    /// <summary>
    /// Whether the child's work is being saved right now: <see cref="Problem"/> is null while saves reach the disk and
    /// holds the reason, in words a parent understands, while they do not. The screen shows a banner while there is a
    /// problem. Changed on the main thread by the store; <see cref="Changed"/> is raised after every change.
    /// </summary>
    public sealed class SaveStatus
    {
        /// <summary>Why saving does not work now, for example "the disk is full"; null when it works.</summary>
        public string? Problem { get; private set; }

        /// <summary>Raised after <see cref="Problem"/> changed (to another reason or back to null), or after a fresh start was reported.</summary>
        public event Action? Changed;

        /// <summary>
        /// True when the store was found damaged at the start of this run, kept aside and started afresh: the screen
        /// says so once (<see cref="FreshStartShown"/>), the log names the kept copy.
        /// </summary>
        public bool StartedAfresh { get; private set; }

        /// <summary>True once the screen has said that the store started afresh; it says it once a run.</summary>
        public bool FreshStartShown { get; set; }

        /// <summary>Records that the store was damaged and started afresh.</summary>
        public void ReportStartedAfresh()
        {
            StartedAfresh = true;
            Changed?.Invoke();
        }

        /// <summary>Records that saving failed for <paramref name="problem"/>; nothing happens when that is already the problem.</summary>
        public void Report(string problem)
        {
            ArgumentNullException.ThrowIfNull(problem);
            if (Problem == problem)
            {
                return;
            }

            Problem = problem;
            Changed?.Invoke();
        }

        /// <summary>Records that saving works (again).</summary>
        public void Clear()
        {
            if (Problem == null)
            {
                return;
            }

            Problem = null;
            Changed?.Invoke();
        }
    }
}
