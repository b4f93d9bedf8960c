namespace Murvellon.Engine.Audio
{
    /// <summary>
    /// A voice that plays nothing and only keeps time: it is playing for the clip's length (for ever when
    /// looping) on the frame clock. Used when no device is open, and by the headless backend.
    /// </summary>
    public sealed class TimedVoice : IAudioVoice
    {
        public TimedVoice(AudioClip clip, float gain, bool loop)
        {
            Clip = clip;
            Gain = gain;
            Loop = loop;
            IsPlaying = true;
        }

        public AudioClip Clip { get; }

        public bool Loop { get; }

        public float Gain { get; set; }

        public bool IsPlaying { get; private set; }

        /// <summary>Seconds since the voice started.</summary>
        public float Elapsed { get; private set; }

        public void Stop() => IsPlaying = false;

        public void Advance(float deltaSeconds)
        {
            if (!IsPlaying)
            {
                return;
            }

            Elapsed += deltaSeconds;
            if (!Loop && Elapsed >= Clip.Length)
            {
                IsPlaying = false;
            }
        }
    }
}
