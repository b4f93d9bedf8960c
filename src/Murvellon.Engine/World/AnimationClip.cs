using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.World
{
    /// <summary>
    /// A named animation: tracks that set something on the animated object as time goes by. Its length is
    /// given, or else the end of its longest track. A looping clip starts over at its end; any other clip
    /// holds its last pose.
    /// </summary>
    public sealed class AnimationClip
    {
        private readonly float? length;

        public AnimationClip(string name, IEnumerable<IAnimationTrack> tracks, float? length = null, bool loop = false)
        {
            ArgumentException.ThrowIfNullOrEmpty(name);
            if (length is < 0f || (length is { } given && !float.IsFinite(given)))
            {
                throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length is a finite number of seconds, 0 or more.");
            }

            Name = name;
            Tracks = tracks.ToList();
            this.length = length;
            Loop = loop;
        }

        public string Name { get; }

        public IReadOnlyList<IAnimationTrack> Tracks { get; }

        /// <summary>The clip's length in seconds.</summary>
        public float Length => length ?? (Tracks.Count == 0 ? 0f : Tracks.Max(track => track.End));

        public bool Loop { get; }

        /// <summary>Where in the clip <paramref name="elapsed"/> seconds of playing land.</summary>
        public float TimeAt(float elapsed)
        {
            if (Length <= 0f)
            {
                return 0f;
            }

            return Loop ? elapsed % Length : Math.Min(elapsed, Length);
        }

        /// <summary>Puts the object into the pose of the clip at <paramref name="time"/> seconds.</summary>
        public void Sample(SceneObject target, float time)
        {
            foreach (var track in Tracks)
            {
                track.Apply(target, time);
            }
        }

        public override string ToString() => $"Clip '{Name}' ({Length:0.###} s)";
    }

    /// <summary>One animated property of a clip.</summary>
    public interface IAnimationTrack
    {
        /// <summary>The time in seconds at which the track has reached its last value.</summary>
        float End { get; }

        void Apply(SceneObject target, float time);
    }

    /// <summary>Curves that shape a tween between its two values.</summary>
    public enum Easing
    {
        Linear,
        EaseIn,
        EaseOut,
        EaseInOut,

        /// <summary>Overshoots the end value a little and settles back: a friendly pop.</summary>
        BackOut,
    }

    /// <summary>
    /// A number going from one value to another between <see cref="Start"/> and <see cref="End"/> along an
    /// easing curve, handed to <see cref="Setter"/> on every sample (before the start: the first value,
    /// after the end: the last).
    /// </summary>
    public sealed class TweenTrack : IAnimationTrack
    {
        public TweenTrack(float start, float duration, float from, float to, Action<SceneObject, float> setter, Easing easing = Easing.Linear)
        {
            if (duration < 0f || start < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(duration), "A tween's start and duration are 0 seconds or more.");
            }

            Start = start;
            Duration = duration;
            From = from;
            To = to;
            Setter = setter;
            Easing = easing;
        }

        public float Start { get; }

        public float Duration { get; }

        public float End => Start + Duration;

        public float From { get; }

        public float To { get; }

        public Easing Easing { get; }

        public Action<SceneObject, float> Setter { get; }

        public float ValueAt(float time)
        {
            var progress = Duration <= 0f ? (time >= Start ? 1f : 0f) : Math.Clamp((time - Start) / Duration, 0f, 1f);
            return From + ((To - From) * Ease(Easing, progress));
        }

        public void Apply(SceneObject target, float time) => Setter(target, ValueAt(time));

        public static float Ease(Easing easing, float t) => easing switch
        {
            Easing.EaseIn => t * t,
            Easing.EaseOut => 1f - ((1f - t) * (1f - t)),
            Easing.EaseInOut => t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t)),
            Easing.BackOut => 1f + (2.70158f * MathF.Pow(t - 1f, 3f)) + (1.70158f * MathF.Pow(t - 1f, 2f)),
            _ => t,
        };
    }

    /// <summary>
    /// A flip-book: each of <see cref="Frames"/> shown for 1 / <see cref="FramesPerSecond"/> seconds, the last one
    /// held after the end. The frame is handed to <see cref="Setter"/>.
    /// </summary>
    public sealed class FrameTrack<TFrame> : IAnimationTrack
    {
        public FrameTrack(IReadOnlyList<TFrame> frames, float framesPerSecond, Action<SceneObject, TFrame> setter)
        {
            if (frames.Count == 0)
            {
                throw new ArgumentException("A frame track needs at least one frame.", nameof(frames));
            }

            if (!(framesPerSecond > 0f) || !float.IsFinite(framesPerSecond))
            {
                throw new ArgumentOutOfRangeException(nameof(framesPerSecond), framesPerSecond, "Frames per second must be a positive number.");
            }

            Frames = frames;
            FramesPerSecond = framesPerSecond;
            Setter = setter;
        }

        public IReadOnlyList<TFrame> Frames { get; }

        public float FramesPerSecond { get; }

        public Action<SceneObject, TFrame> Setter { get; }

        public float End => Frames.Count / FramesPerSecond;

        public int FrameIndexAt(float time) => Math.Clamp((int)MathF.Floor(time * FramesPerSecond), 0, Frames.Count - 1);

        public void Apply(SceneObject target, float time) => Setter(target, Frames[FrameIndexAt(time)]);
    }
}
