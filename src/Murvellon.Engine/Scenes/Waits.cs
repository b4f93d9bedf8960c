namespace Murvellon.Engine.Scenes
{
    /// <summary>A routine that yields this waits until <see cref="KeepWaiting"/> is false, checked once per frame.</summary>
    public interface IWaitCondition
    {
        bool KeepWaiting { get; }
    }

    /// <summary>Resume the routine in the first frame at least this many seconds after the yield.</summary>
    public sealed class WaitForSeconds
    {
        public WaitForSeconds(float seconds)
        {
            Seconds = seconds;
        }

        public float Seconds { get; }
    }

    /// <summary>Resume the routine after this frame has been drawn, before pending destroys.</summary>
    public sealed class WaitForEndOfFrame
    {
        public static readonly WaitForEndOfFrame Instance = new();
    }

    /// <summary>Resume the routine in the next frame (the same as yielding null).</summary>
    public sealed class WaitForNextFrame
    {
        public static readonly WaitForNextFrame Instance = new();
    }

    /// <summary>Resume the routine once the condition is true, checked once per frame.</summary>
    public sealed class WaitUntil : IWaitCondition
    {
        private readonly Func<bool> condition;

        public WaitUntil(Func<bool> condition)
        {
            this.condition = condition;
        }

        public bool KeepWaiting => !condition();
    }
}
