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

        /// <summary>
        /// A clip named <paramref name="name"/> of <paramref name="tracks"/> (copied now), <paramref name="length"/>
        /// seconds long (the end of its longest track when null), starting over at its end when
        /// <paramref name="loop"/>.
        /// </summary>
        /// <exception cref="ArgumentException">The name is null or empty.</exception>
        /// <exception cref="ArgumentOutOfRangeException">The length is negative or not finite.</exception>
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

        /// <summary>The clip's name; an <see cref="Animator"/> plays clips by it.</summary>
        public string Name { get; }

        /// <summary>The tracks, sampled in this order.</summary>
        public IReadOnlyList<IAnimationTrack> Tracks { get; }

        /// <summary>The clip's length in seconds.</summary>
        public float Length => length ?? (Tracks.Count == 0 ? 0f : Tracks.Max(track => track.End));

        /// <summary>True when the clip starts over at its end; false when it holds its last pose.</summary>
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

        /// <summary>The name and length, for logs.</summary>
        public override string ToString() => $"Clip '{Name}' ({Length:0.###} s)";
    }

    /// <summary>One animated property of a clip.</summary>
    public interface IAnimationTrack
    {
        /// <summary>The time in seconds at which the track has reached its last value.</summary>
        float End { get; }

        /// <summary>
        /// Sets on <paramref name="target"/> what the track holds at <paramref name="time"/> seconds into the clip; a
        /// time past <see cref="End"/> gives the last value.
        /// </summary>
        void Apply(SceneObject target, float time);
    }

    /// <summary>Curves that shape a tween between its two values.</summary>
    public enum Easing
    {
        /// <summary>Even speed from start to end.</summary>
        Linear,
        /// <summary>Starts slowly and speeds up.</summary>
        EaseIn,
        /// <summary>Starts fast and slows down to the end value.</summary>
        EaseOut,
        /// <summary>Starts slowly, speeds up, and slows down again at the end.</summary>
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
        /// <summary>
        /// A tween from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds,
        /// beginning <paramref name="start"/> seconds into the clip, handed to <paramref name="setter"/>.
        /// </summary>
        /// <exception cref="ArgumentOutOfRangeException">The start or duration is negative.</exception>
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

        /// <summary>Seconds into the clip at which the tween leaves <see cref="From"/>.</summary>
        public float Start { get; }

        /// <summary>Seconds the tween takes; 0 jumps to <see cref="To"/> at <see cref="Start"/>.</summary>
        public float Duration { get; }

        /// <summary>Seconds into the clip at which the tween reaches <see cref="To"/>.</summary>
        public float End => Start + Duration;

        /// <summary>The value before and at the start.</summary>
        public float From { get; }

        /// <summary>The value at and after the end.</summary>
        public float To { get; }

        /// <summary>The curve between the two values.</summary>
        public Easing Easing { get; }

        /// <summary>Receives the animated object and the value at every sample.</summary>
        public Action<SceneObject, float> Setter { get; }

        /// <summary>
        /// The value at <paramref name="time"/> seconds into the clip, eased; <see cref="From"/> before the start and
        /// <see cref="To"/> after the end.
        /// </summary>
        public float ValueAt(float time)
        {
            var progress = Duration <= 0f ? (time >= Start ? 1f : 0f) : Math.Clamp((time - Start) / Duration, 0f, 1f);
            return From + ((To - From) * Ease(Easing, progress));
        }

        /// <inheritdoc />
        public void Apply(SceneObject target, float time) => Setter(target, ValueAt(time));

        /// <summary>
        /// The eased progress for a linear progress <paramref name="t"/> from 0 to 1: 0 gives 0 and 1 gives 1 for every
        /// curve (<see cref="Easing.BackOut"/> passes 1 in between).
        /// </summary>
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
        /// <summary>
        /// A flip-book of <paramref name="frames"/> at <paramref name="framesPerSecond"/>, each handed to
        /// <paramref name="setter"/>.
        /// </summary>
        /// <exception cref="ArgumentException">There are no frames.</exception>
        /// <exception cref="ArgumentOutOfRangeException">The rate is not a positive finite number.</exception>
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

        /// <summary>The frames in the order shown.</summary>
        public IReadOnlyList<TFrame> Frames { get; }

        /// <summary>How many frames are shown per second of the clip.</summary>
        public float FramesPerSecond { get; }

        /// <summary>Receives the animated object and the frame to show at every sample.</summary>
        public Action<SceneObject, TFrame> Setter { get; }

        /// <summary>The time the last frame begins plus its own length: frame count / frames per second.</summary>
        public float End => Frames.Count / FramesPerSecond;

        /// <summary>
        /// The index of the frame shown at <paramref name="time"/> seconds: the first before the start, the last after
        /// the end.
        /// </summary>
        public int FrameIndexAt(float time) => Math.Clamp((int)MathF.Floor(time * FramesPerSecond), 0, Frames.Count - 1);

        /// <inheritdoc />
        public void Apply(SceneObject target, float time) => Setter(target, Frames[FrameIndexAt(time)]);
    }
}
