namespace Murvellon.Engine.Audio
{
    /// <summary>A backend with no device at all; the audio system runs silently on it and never calls it.</summary>
    public sealed class SilentAudio : IAudioBackend
    {
        public SilentAudio(string reason)
        {
            UnavailableReason = reason;
        }

        public bool IsAvailable => false;

        public string UnavailableReason { get; }

        public object LoadClip(string path, AudioClipInfo info, bool streaming) => throw NoDevice();

        public void UnloadClip(object handle) => throw NoDevice();

        public IAudioVoice Play(AudioClip clip, float gain, bool loop) => throw NoDevice();

        public void Update(float deltaSeconds)
        {
        }

        public void Dispose()
        {
        }

        private InvalidOperationException NoDevice() => new($"There is no audio device ({UnavailableReason}); play through the audio system.");
    }
}
