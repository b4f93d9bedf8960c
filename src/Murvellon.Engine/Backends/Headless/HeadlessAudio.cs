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

        public HeadlessAudio(bool deviceAvailable = true, bool opening = false)
        {
            IsAvailable = deviceAvailable;
            IsOpening = opening;
        }

        /// <summary>True until <see cref="FinishOpening"/> when made with <c>opening: true</c>.</summary>
        public bool IsOpening { get; private set; }

        public bool IsAvailable { get; }

        /// <summary>Ends the opening of the device: from now on it is available or not, as made.</summary>
        public void FinishOpening() => IsOpening = false;

        public string UnavailableReason => IsAvailable ? string.Empty : "headless run without a sound device";

        /// <summary>Every voice started, in order.</summary>
        public IReadOnlyList<HeadlessPlay> Plays => plays;

        /// <summary>The voices that are playing now.</summary>
        public IEnumerable<TimedVoice> PlayingVoices => voices.Where(voice => voice.IsPlaying);

        public int LoadedClips { get; private set; }

        public object LoadClip(string path, AudioClipInfo info, bool streaming)
        {
            LoadedClips++;
            return path;
        }

        public void UnloadClip(object handle) => LoadedClips--;

        public IAudioVoice Play(AudioClip clip, float gain, bool loop)
        {
            var voice = new TimedVoice(clip, gain, loop);
            voices.Add(voice);
            plays.Add(new HeadlessPlay(clip.Name, gain, loop, voice));
            return voice;
        }

        public void Update(float deltaSeconds)
        {
            foreach (var voice in voices)
            {
                voice.Advance(deltaSeconds);
            }

            voices.RemoveAll(voice => !voice.IsPlaying);
        }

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
