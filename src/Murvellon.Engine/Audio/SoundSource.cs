using Murvellon.Engine.Scenes;
using Murvellon.Platform;

namespace Murvellon.Engine.Audio
{
    /// <summary>
    /// Plays clips from its object. Its voices are heard at <see cref="Volume"/> × the gain of its
    /// <see cref="Group"/> (and that group's parents), followed every frame, so a mixer change reaches sounds
    /// that are already playing. Disabling or destroying the source stops its voices; an object kept across
    /// scene loads keeps playing.
    /// </summary>
    public sealed class SoundSource : Component
    {
        private readonly List<(IAudioVoice Voice, float Scale)> voices = new();
        private IAudioVoice? main;
        private float volume = 1f;

        /// <summary>The clip <see cref="Play"/> starts; null plays nothing.</summary>
        public AudioClip? Clip { get; set; }

        /// <summary>From 0 (silent) to 1 (as recorded).</summary>
        public float Volume
        {
            get => volume;
            set => volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
        }

        /// <summary>Makes <see cref="Play"/> start <see cref="Clip"/> again at its end until stopped.</summary>
        public bool Loop { get; set; }

        /// <summary>The mixer group the source is heard through; absent: at its own volume only.</summary>
        public AudioMixerGroup? Group { get; set; }

        /// <summary>Starts <see cref="Clip"/> whenever the source is enabled.</summary>
        public bool PlayOnEnable { get; set; }

        /// <summary>True while the clip started by <see cref="Play"/> is playing (one-shots do not count).</summary>
        public bool IsPlaying => main?.IsPlaying ?? false;

        private float GroupGain => Group?.Gain ?? 1f;

        /// <summary>
        /// Plays <see cref="Clip"/> from its start, ending what the last <see cref="Play"/> started. Without a clip,
        /// or on a source that is not active and enabled (logged), nothing plays.
        /// </summary>
        public void Play()
        {
            Stop();
            if (Clip == null || !CanPlay(nameof(Play)))
            {
                return;
            }

            main = AudioSystem.Of(Host).Play(Clip, Volume * GroupGain, Loop);
            voices.Add((main, 1f));
        }

        /// <summary>Plays a clip once over whatever is playing, at <paramref name="volumeScale"/> × <see cref="Volume"/>.</summary>
        public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
        {
            if (!CanPlay(nameof(PlayOneShot)))
            {
                return;
            }

            var scale = Math.Max(0f, volumeScale);
            voices.Add((AudioSystem.Of(Host).Play(clip, Volume * scale * GroupGain, loop: false), scale));
        }

        /// <summary>Stops what <see cref="Play"/> started; one-shots play on.</summary>
        public void Stop()
        {
            if (main != null)
            {
                main.Stop();
                voices.RemoveAll(entry => entry.Voice == main);
                main = null;
            }
        }

        /// <summary>Plays <see cref="Clip"/> when <see cref="PlayOnEnable"/> is set.</summary>
        protected internal override void OnEnabled()
        {
            if (PlayOnEnable)
            {
                Play();
            }
        }

        /// <summary>
        /// Drops the voices that have ended and gives the others the source's volume times its group's gain now.
        /// </summary>
        protected internal override void OnUpdate()
        {
            voices.RemoveAll(entry => !entry.Voice.IsPlaying);
            var gain = Volume * GroupGain;
            foreach (var (voice, scale) in voices)
            {
                voice.Gain = gain * scale;
            }
        }

        /// <summary>Stops every voice of the source, one-shots included.</summary>
        protected internal override void OnDisabled()
        {
            foreach (var (voice, _) in voices)
            {
                voice.Stop();
            }

            voices.Clear();
            main = null;
        }

        // A source that is not active and enabled would never be updated or stopped, so it does not play.
        private bool CanPlay(string call)
        {
            if (IsActiveAndEnabled)
            {
                return true;
            }

            Device.Log.Warning($"{call} on the sound source of '{Name}' ignored: the source is not active and enabled.");
            return false;
        }
    }
}
