using Murvellon.Engine;
using Murvellon.Engine.Audio;
using Murvellon.Platform;
using Murvellon.Tools.TranslationsManager;

namespace Murvellon.Shell
{
    /// <summary>
    /// Reads texts aloud from the clips shipped in "Voice/" (one per language and text, see <see cref="VoiceClips"/>),
    /// one at a time: a new text stops the one playing. Clips are opened when first played, streamed, and play on the mixer's
    /// "Voice" group, so the voice switch silences them like the music and sound switches do theirs. A text without a
    /// clip, or whose clip cannot be read, is logged once and then skipped; nothing ever waits for the sound.
    /// One per engine.
    /// </summary>
    public sealed class ReadAloud
    {
        /// <summary>The store key of the "read aloud by itself" setting: 1 on, 0 off.</summary>
        public const string ByItselfKey = "ReadAloudByItself";

        private readonly EngineHost host;
        private readonly HashSet<string> skipped = new(StringComparer.Ordinal);
        private readonly Queue<string> following = new();
        private IAudioVoice? playing;

        private ReadAloud(EngineHost host)
        {
            this.host = host;
            host.AddPhysicsStep(_ => FollowMixer());
        }

        /// <summary>
        /// Whether each new exercise's message and each tutorial mask are read aloud when they appear. On unless a
        /// grown-up turned it off: the children who need it most cannot read the setting to turn it on.
        /// </summary>
        public static bool ByItself
        {
            get => Device.Store.GetInt(ByItselfKey, 1) != 0;
            set => Device.Store.SetInt(ByItselfKey, value ? 1 : 0);
        }

        /// <summary>The asset path of the clip playing now, or null.</summary>
        public string? Playing => playing is { IsPlaying: true } ? PlayingPath : null;

        private string? PlayingPath { get; set; }

        /// <summary>The engine's reader, made the first time it is asked for.</summary>
        public static ReadAloud Of(EngineHost host) => host.GetOrAddService(h => new ReadAloud(h));

        /// <summary>
        /// Stops what is being read and reads <paramref name="text"/> in the game's language. Returns false (and logs,
        /// the first time) when the text has no playable clip; nothing is played then.
        /// </summary>
        public bool Speak(string text)
        {
            Stop();
            return Start(text);
        }

        /// <summary>
        /// Stops what is being read and reads <paramref name="texts"/> one after another (a text without a clip is
        /// skipped). Returns false when none of them has a playable clip.
        /// </summary>
        public bool SpeakAll(IEnumerable<string> texts)
        {
            Stop();
            foreach (var text in texts)
            {
                following.Enqueue(text);
            }

            return StartNext();
        }

        private bool StartNext()
        {
            while (following.Count > 0)
            {
                if (Start(following.Dequeue()))
                {
                    return true;
                }
            }

            return false;
        }

        private bool Start(string text)
        {
            if (string.IsNullOrWhiteSpace(text))
            {
                return false;
            }

            var language = Device.Language;
            var path = VoiceClips.AssetPath(language, text);
            if (skipped.Contains(path))
            {
                return false;
            }

            var audio = AudioSystem.Of(host);
            var file = Path.Combine(audio.Root, path + VoiceClips.Extension);
            AudioClip? clip = null;
            if (!File.Exists(file))
            {
                Device.Log.Warning($"No read-aloud clip for \"{text}\" ({language}): {path}{VoiceClips.Extension} is missing, so it is not read aloud.");
            }
            else
            {
                // Streamed, so that no clip stays decoded in memory once read (a session may read hundreds). A broken
                // file is logged by the audio system; one the device cannot open plays silently, logged there once.
                clip = audio.LoadClip(file, streaming: true);
            }

            if (clip == null)
            {
                skipped.Add(path);
                return false;
            }

            playing = audio.Play(clip, VoiceGain, loop: false);
            PlayingPath = path;
            return true;
        }

        /// <summary>Reads <paramref name="text"/> aloud when <see cref="ByItself"/> is on.</summary>
        public void SpeakByItself(string text)
        {
            if (ByItself)
            {
                Speak(text);
            }
        }

        /// <summary>Stops the text being read, if any.</summary>
        public void Stop()
        {
            following.Clear();
            playing?.Stop();
            playing = null;
            PlayingPath = null;
        }

        private float VoiceGain => GameMixer.Of(host).Voice.Gain;

        private void FollowMixer()
        {
            if (playing is { IsPlaying: true } voice)
            {
                voice.Gain = VoiceGain;
                if (following.Count > 0)
                {
                    // The next text starts at the first frame after this one ends, so frames go on meanwhile.
                    host.RequestFrame();
                }
            }
            else if (playing != null)
            {
                playing = null;
                PlayingPath = null;
                StartNext();
            }
        }
    }
}

namespace Murvellon.Shell
{
    /// <summary>The "read aloud by itself" switch: shows the stored setting when it starts and stores each change.</summary>
    public sealed class ReadByItselfSwitch : Murvellon.Engine.Scenes.Component
    {
        /// <summary>The switch: 1 on, 0 off.</summary>
        internal Murvellon.Engine.Ui.Slider? slider;

        /// <summary>Stores exactly 0 as off and exactly 1 as on; other values change nothing.</summary>
        public void OnValueChanged(float value)
        {
            if (value == 0f || value == 1f)
            {
                ReadAloud.ByItself = value == 1f;
                if (!ReadAloud.ByItself)
                {
                    ReadAloud.Of(Host).Stop();
                }
            }
        }

        /// <summary>Puts the switch at the stored setting.</summary>
        protected override void OnStarted() => slider?.SetValueWithoutNotify(ReadAloud.ByItself ? 1f : 0f);
    }
}
