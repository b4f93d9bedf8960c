namespace Murvellon.Engine.Scenes
{
    /// <summary>A routine that yields this waits until <see cref="KeepWaiting"/> is false, checked once per frame.</summary>
    public interface IWaitCondition
    {
        /// <summary>
        /// True while the routine must wait; asked once a frame, and a condition that throws ends the routine (logged).
        /// </summary>
        bool KeepWaiting { get; }
    }

    /// <summary>Resume the routine in the first frame at least this many seconds after the yield.</summary>
    public sealed class WaitForSeconds
    {
        /// <summary>
        /// A wait of <paramref name="seconds"/> seconds of game time; 0 or less resumes in the next frame.
        /// </summary>
        public WaitForSeconds(float seconds)
        {
            Seconds = seconds;
        }

        /// <summary>The seconds of game time to wait.</summary>
        public float Seconds { get; }
    }

    /// <summary>Resume the routine after this frame has been drawn, before pending destroys.</summary>
    public sealed class WaitForEndOfFrame
    {
        /// <summary>The one shared instance: it holds no state.</summary>
        public static readonly WaitForEndOfFrame Instance = new();
    }

    /// <summary>Resume the routine in the next frame (the same as yielding null).</summary>
    public sealed class WaitForNextFrame
    {
        /// <summary>The one shared instance: it holds no state.</summary>
        public static readonly WaitForNextFrame Instance = new();
    }

    /// <summary>Resume the routine once the condition is true, checked once per frame.</summary>
    public sealed class WaitUntil : IWaitCondition
    {
        private readonly Func<bool> condition;

        /// <summary>
        /// A wait until <paramref name="condition"/> returns true; it is asked once a frame, from the frame after the
        /// yield.
        /// </summary>
        public WaitUntil(Func<bool> condition)
        {
            this.condition = condition;
        }

        /// <summary>True while the condition is false.</summary>
        public bool KeepWaiting => !condition();
    }
}
