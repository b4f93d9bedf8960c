using Murvellon.Engine.Audio;

namespace Murvellon.Engine.Backends.Headless
{
    /// <summary>
    /// An audio backend for tests: nothing is heard, every start of a voice is recorded, and voices keep
    /// time on the frame clock. Made with <c>deviceAvailable: false</c> it stands for a machine without a
    /// sound device; made with <c>opening: true</c> its device is still opening until <see cref="FinishOpening"/>.
    /// </summary>
    public sealed class HeadlessAudio : IAudioBackend
    {
        private readonly List<TimedVoice> voices = new();
        private readonly List<HeadlessPlay> plays = new();

        /// <summary>
        /// A silent audio backend; with <paramref name="deviceAvailable"/> false it reports no device, as a machine
        /// without sound would, and with <paramref name="opening"/> true its device is still opening until
        /// <see cref="FinishOpening"/>.
        /// </summary>
        public HeadlessAudio(bool deviceAvailable = true, bool opening = false)
        {
            IsAvailable = deviceAvailable;
            IsOpening = opening;
        }

        /// <summary>True until <see cref="FinishOpening"/> when made with <c>opening: true</c>.</summary>
        public bool IsOpening { get; private set; }

        /// <inheritdoc />
        public bool IsAvailable { get; }

        /// <summary>Ends the opening of the device: from now on it is available or not, as made.</summary>
        public void FinishOpening() => IsOpening = false;

        /// <inheritdoc />
        public string UnavailableReason => IsAvailable ? string.Empty : "headless run without a sound device";

        /// <summary>Every voice started, in order.</summary>
        public IReadOnlyList<HeadlessPlay> Plays => plays;

        /// <summary>The voices that are playing now.</summary>
        public IEnumerable<TimedVoice> PlayingVoices => voices.Where(voice => voice.IsPlaying);

        /// <summary>How many clips are loaded and not yet unloaded.</summary>
        public int LoadedClips { get; private set; }

        /// <summary>Counts the clip as loaded and returns its path as the handle; nothing is read from disk.</summary>
        public object LoadClip(string path, AudioClipInfo info, bool streaming)
        {
            LoadedClips++;
            return path;
        }

        /// <inheritdoc />
        public void UnloadClip(object handle) => LoadedClips--;

        /// <summary>
        /// Starts a voice that keeps time on the frame clock and records the start in <see cref="Plays"/>.
        /// </summary>
        public IAudioVoice Play(AudioClip clip, float gain, bool loop)
        {
            var voice = new TimedVoice(clip, gain, loop);
            voices.Add(voice);
            plays.Add(new HeadlessPlay(clip.Name, gain, loop, voice));
            return voice;
        }

        /// <summary>
        /// Advances every playing voice by <paramref name="deltaSeconds"/> and drops the voices that have ended.
        /// </summary>
        public void Update(float deltaSeconds)
        {
            foreach (var voice in voices)
            {
                voice.Advance(deltaSeconds);
            }

            voices.RemoveAll(voice => !voice.IsPlaying);
        }

        /// <summary>True while a streaming or looping voice plays, as a real device's would need feeding.</summary>
        public bool NeedsFeeding => voices.Exists(voice => voice.IsPlaying && (voice.Loop || voice.Clip.Streaming));

        /// <summary>Stops every voice.</summary>
        public void Dispose()
        {
            foreach (var voice in voices)
            {
                voice.Stop();
            }

            voices.Clear();
        }
    }

    /// <summary>One recorded start of a voice: the clip, the gain it started with, and the voice itself.</summary>
    public sealed record HeadlessPlay(string ClipName, float StartGain, bool Loop, TimedVoice Voice);
}
