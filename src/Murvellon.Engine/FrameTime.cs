namespace Murvellon.Engine
{
    /// <summary>The engine's clock: advanced once per frame by the backend's frame time.</summary>
    public sealed class FrameTime
    {
        /// <summary>The longest step one frame may take; a longer stall (a scene build, a debugger) counts as this.</summary>
        public const double MaxDelta = 0.1;

        /// <summary>Seconds since the previous frame.</summary>
        public float DeltaTime { get; private set; }

        /// <summary>Seconds since the engine started, at the start of this frame.</summary>
        public double Time { get; private set; }

        /// <summary>The number of the current frame; the first frame is 1.</summary>
        public long FrameCount { get; private set; }

        /// <summary>Moves the clock over a stretch in which no frame ran (the engine idled), without a frame of its own.</summary>
        internal void Skip(double seconds) => Time += Math.Max(0.0, seconds);

        internal void Advance(double seconds)
        {
            var delta = Math.Clamp(seconds, 0.0, MaxDelta);
            DeltaTime = (float)delta;
            Time += delta;
            FrameCount++;
        }
    }
}
