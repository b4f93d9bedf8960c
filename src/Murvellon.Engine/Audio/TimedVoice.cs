namespace Murvellon.Engine.Audio
{
    /// <summary>
    /// A voice that plays nothing and only keeps time: it is playing for the clip's length (for ever when
    /// looping) on the frame clock. Used when no device is open, and by the headless backend.
    /// </summary>
    public sealed class TimedVoice : IAudioVoice
    {
        /// <summary>A voice of <paramref name="clip"/> that is playing from now, at <paramref name="gain"/>.</summary>
        public TimedVoice(AudioClip clip, float gain, bool loop)
        {
            Clip = clip;
            Gain = gain;
            Loop = loop;
            IsPlaying = true;
        }

        /// <summary>The clip the voice stands for.</summary>
        public AudioClip Clip { get; }

        /// <summary>True when the voice never ends by itself.</summary>
        public bool Loop { get; }

        /// <inheritdoc />
        public float Gain { get; set; }

        /// <inheritdoc />
        public bool IsPlaying { get; private set; }

        /// <summary>Seconds since the voice started.</summary>
        public float Elapsed { get; private set; }

        /// <inheritdoc />
        public void Stop() => IsPlaying = false;

        /// <summary>
        /// Moves the voice's time on by <paramref name="deltaSeconds"/>; a voice that does not loop stops once the
        /// clip's length has passed.
        /// </summary>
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
