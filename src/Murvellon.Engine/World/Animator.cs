using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.World
{
    /// <summary>
    /// Plays animation clips on its object. Each time it is enabled it plays <see cref="DefaultClip"/> from its
    /// start (with <see cref="PlayOnEnable"/>), so enabling an animator starts its display; while it is disabled
    /// nothing plays. The playing clip stays the current clip after it has ended, holding its last pose.
    /// The first sample is taken at once, so the first pose shows in the frame the clip starts.
    /// </summary>
    public sealed class Animator : Component
    {
        private readonly List<AnimationClip> clips = new();
        private AnimationClip? current;
        private float elapsed;

        /// <summary>The clips added, in order.</summary>
        public IReadOnlyList<AnimationClip> Clips => clips;

        /// <summary>The clip played on enabling: the first one added unless set.</summary>
        public AnimationClip? DefaultClip { get; set; }

        /// <summary>
        /// When true (the default), enabling the animator plays <see cref="DefaultClip"/> from its start.
        /// </summary>
        public bool PlayOnEnable { get; set; } = true;

        /// <summary>How many clip seconds pass in one second of the game.</summary>
        public float Speed { get; set; } = 1f;

        /// <summary>The clip playing now (also after its end, for a clip that does not loop); null when none is.</summary>
        public AnimationClip? CurrentClip => IsActiveAndEnabled ? current : null;

        /// <summary>Seconds into the current clip.</summary>
        public float Time => current?.TimeAt(elapsed) ?? 0f;

        /// <summary>True when a clip that does not loop has reached its end.</summary>
        public bool IsFinished => current is { Loop: false } clip && elapsed >= clip.Length;

        /// <summary>Adds a clip; the first one added becomes the default and, on an enabled animator, starts playing.</summary>
        public void AddClip(AnimationClip clip)
        {
            clips.Add(clip);
            DefaultClip ??= clip;
            if (IsActiveAndEnabled && current == null && PlayOnEnable && DefaultClip == clip)
            {
                Play(clip);
            }
        }

        /// <summary>
        /// The clips playing on a layer: the current clip, or none. An animator has one layer, 0.
        /// </summary>
        public IReadOnlyList<AnimationClip> GetCurrentClips(int layer)
        {
            if (layer != 0)
            {
                throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The animator on '{Name}' has one layer, layer 0.");
            }

            return CurrentClip is { } clip ? [clip] : [];
        }

        /// <summary>Plays one of <see cref="Clips"/> from its start.</summary>
        public void Play(string clipName)
        {
            var clip = clips.Find(candidate => candidate.Name == clipName)
                ?? throw new ArgumentException($"The animator on '{Name}' has no clip named '{clipName}'.", nameof(clipName));
            Play(clip);
        }

        /// <summary>
        /// Plays <paramref name="clip"/> from its start, which need not be one of <see cref="Clips"/>; its first pose
        /// is set at once.
        /// </summary>
        public void Play(AnimationClip clip)
        {
            current = clip;
            elapsed = 0f;
            clip.Sample(SceneObject, 0f);
        }

        /// <summary>Stops playing; the object keeps the pose it has.</summary>
        public void Stop() => current = null;

        /// <summary>Plays <see cref="DefaultClip"/> from its start when <see cref="PlayOnEnable"/> is set.</summary>
        protected internal override void OnEnabled()
        {
            if (PlayOnEnable && DefaultClip != null)
            {
                Play(DefaultClip);
            }
        }

        /// <summary>
        /// Moves the current clip on by the frame time times <see cref="Speed"/>, sets its pose and, until a clip that does
        /// not loop has reached its end pose, asks for another frame.
        /// </summary>
        protected internal override void OnUpdate()
        {
            if (current == null)
            {
                return;
            }

            elapsed += Host.Time.DeltaTime * Speed;
            current.Sample(SceneObject, current.TimeAt(elapsed));
            if (!IsFinished)
            {
                Host.RequestFrame();
            }
        }

        /// <summary>Forgets the current clip; the object keeps its pose.</summary>
        protected internal override void OnDisabled() => current = null;
    }
}
