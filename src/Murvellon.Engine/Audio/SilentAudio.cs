namespace Murvellon.Engine.Audio
{
    /// <summary>A backend with no device at all; the audio system runs silently on it and never calls it.</summary>
    public sealed class SilentAudio : IAudioBackend
    {
        /// <summary>A backend that reports no device, for <paramref name="reason"/> (shown in the log).</summary>
        public SilentAudio(string reason)
        {
            UnavailableReason = reason;
        }

        /// <summary>Always false.</summary>
        public bool IsAvailable => false;

        /// <inheritdoc />
        public string UnavailableReason { get; }

        /// <summary>
        /// Always throws <see cref="InvalidOperationException"/>: the audio system loads nothing on a backend without a
        /// device.
        /// </summary>
        public object LoadClip(string path, AudioClipInfo info, bool streaming) => throw NoDevice();

        /// <summary>Always throws <see cref="InvalidOperationException"/>: nothing was loaded.</summary>
        public void UnloadClip(object handle) => throw NoDevice();

        /// <summary>
        /// Always throws <see cref="InvalidOperationException"/>: the audio system keeps silent voices itself.
        /// </summary>
        public IAudioVoice Play(AudioClip clip, float gain, bool loop) => throw NoDevice();

        /// <summary>Does nothing.</summary>
        public void Update(float deltaSeconds)
        {
        }

        /// <summary>False: nothing plays on it.</summary>
        public bool NeedsFeeding => false;

        /// <summary>Does nothing: nothing was opened.</summary>
        public void Dispose()
        {
        }

        private InvalidOperationException NoDevice() => new($"There is no audio device ({UnavailableReason}); play through the audio system.");
    }
}
