using Murvellon.Platform;

namespace Murvellon.Engine.Audio
{
    /// <summary>
    /// Loads clips and plays them through a backend, and keeps the gains of playing voices in step with
    /// their sources and mixer groups. Without an audio device everything works the same, silently: clips
    /// load (their length is known from the file), voices keep time, and the log says so once.
    /// </summary>
    /// <remarks>
    /// A backend may still be opening its device when the game starts playing. Until it is open, voices keep
    /// time silently and wait: once the device is open a looping voice (music) starts sounding, and so does a
    /// one-shot started no more than <see cref="LateStartSeconds"/> before; an older one-shot stays silent.
    /// Clips are prepared by the device when first played, so loading a scene never waits for decoding.
    /// </remarks>
    public sealed class AudioSystem : IDisposable
    {
        /// <summary>How old a waiting one-shot voice may be and still be heard when the device opens late.</summary>
        public const float LateStartSeconds = 0.25f;

        private static readonly string[] SupportedExtensions = [".wav", ".ogg"];
        private readonly IAudioBackend backend;
        private readonly List<AudioClip> clips = new();
        private readonly List<TimedVoice> silentVoices = new();
        private readonly List<WaitingVoice> waitingVoices = new();
        private bool opening;
        private bool disposed;

        /// <summary>
        /// An audio system on <paramref name="backend"/>, silent when the backend has no device (logged once, here).
        /// </summary>
        public AudioSystem(IAudioBackend backend)
        {
            this.backend = backend;
            opening = backend.IsOpening;
            if (!opening)
            {
                SettleDevice();
            }
        }

        /// <summary>
        /// Gives an engine its sound: the audio system becomes the engine's service and is updated in every frame's
        /// physics phase (after the updates and routines that start sounds), and while the engine idles between frames:
        /// often while the device opens or a voice needs feeding (<see cref="NeedsFeeding"/>), else once a wait ends.
        /// Call once, before the first frame; the caller disposes the returned system when the game ends.
        /// </summary>
        public static AudioSystem Install(EngineHost host, IAudioBackend backend)
        {
            if (host.GetService<AudioSystem>() != null)
            {
                throw new InvalidOperationException("This engine already has its audio system; install one per engine.");
            }

            var audio = new AudioSystem(backend) { Root = host.Assets.Root };
            host.SetService(audio);
            host.AddPhysicsStep(audio.Update);
            host.AddIdleStep(audio.Update, () => audio.NeedsFeeding);
            return audio;
        }

        /// <summary>The engine's audio system; a silent one (logged once) when none was installed.</summary>
        public static AudioSystem Of(EngineHost host) =>
            host.GetService<AudioSystem>() ?? Install(host, new SilentAudio("no audio backend was installed"));

        /// <summary>True when no device could be opened: nothing is heard, everything else goes on.</summary>
        public bool IsSilent { get; private set; }

        /// <summary>
        /// True while the device is still opening (waiting voices start once it is open) or a voice of the device needs
        /// feeding: the engine then keeps calling <see cref="Update"/> often while it idles.
        /// </summary>
        public bool NeedsFeeding => !disposed && (opening || (!IsSilent && backend.NeedsFeeding));

        /// <summary>True while the backend is still opening its device (voices meanwhile wait, see the remarks).</summary>
        public bool IsOpening => opening;

        /// <summary>The folder asset paths start from: the engine's asset folder once installed.</summary>
        public string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

        /// <summary>
        /// Loads a sound by its asset path without extension ("Sounds/right"): the .wav file when there is one,
        /// else the .ogg file. Neither is logged and gives null.
        /// </summary>
        public AudioClip? LoadAsset(string assetPath, bool streaming = false)
        {
            var basePath = Path.Combine(Root, assetPath);
            foreach (var extension in SupportedExtensions)
            {
                if (File.Exists(basePath + extension))
                {
                    return LoadClip(basePath + extension, streaming);
                }
            }

            Device.Log.Error($"Sound '{assetPath}' could not be loaded: there is no {string.Join(" or ", SupportedExtensions)} file of that name under '{Root}'.");
            return null;
        }

        /// <summary>
        /// Loads a .wav or .ogg file, once per path: a second call gives the same clip. Streaming clips (music)
        /// are read while they play; the others are decoded into memory when first played. A missing file, or one
        /// whose headers are broken, is logged with the reason and gives null; a file the device then cannot decode
        /// is logged at its first play and plays silently.
        /// </summary>
        public AudioClip? LoadClip(string path, bool streaming = false)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            try
            {
                var fullPath = Path.GetFullPath(path);
                if (clips.Find(known => known.Path == fullPath && known.Streaming == streaming) is { } loaded)
                {
                    return loaded;
                }

                var info = AudioClipInfo.Read(fullPath);
                var clip = new AudioClip(Path.GetFileNameWithoutExtension(fullPath), fullPath, info, streaming);
                clips.Add(clip);
                return clip;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException
                or ArgumentException or NotSupportedException)
            {
                Device.Log.Error($"Sound '{path}' could not be loaded: {exception.Message}");
                return null;
            }
        }

        /// <summary>Starts a voice; the gain is the product of the source's volume and its group's gain.</summary>
        public IAudioVoice Play(AudioClip clip, float gain, bool loop)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            gain = Math.Max(0f, gain);
            if (opening)
            {
                var waiting = new WaitingVoice(new TimedVoice(clip, gain, loop));
                waitingVoices.Add(waiting);
                return waiting;
            }

            return StartVoice(clip, gain, loop);
        }

        /// <summary>Once a frame, after the sources have set their gains.</summary>
        public void Update(float deltaSeconds)
        {
            if (disposed)
            {
                return;
            }

            foreach (var voice in silentVoices)
            {
                voice.Advance(deltaSeconds);
            }

            silentVoices.RemoveAll(voice => !voice.IsPlaying);
            if (opening)
            {
                foreach (var voice in waitingVoices)
                {
                    voice.Timing.Advance(deltaSeconds);
                }

                if (!backend.IsOpening)
                {
                    opening = false;
                    SettleDevice();
                    StartWaitingVoices();
                }
            }

            if (!opening && !IsSilent)
            {
                backend.Update(deltaSeconds);
            }
        }

        /// <summary>
        /// Unloads every clip from the backend and disposes the backend; later calls do nothing, and loading or playing
        /// afterwards throws <see cref="ObjectDisposedException"/>.
        /// </summary>
        public void Dispose()
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            foreach (var clip in clips)
            {
                if (clip.Handle != null)
                {
                    backend.UnloadClip(clip.Handle);
                    clip.Handle = null;
                }
            }

            clips.Clear();
            silentVoices.Clear();
            waitingVoices.Clear();
            backend.Dispose();
        }

        private void SettleDevice()
        {
            IsSilent = !backend.IsAvailable;
            if (IsSilent)
            {
                Device.Log.Warning($"No audio device ({backend.UnavailableReason}): the game runs without sound.");
            }
        }

        private IAudioVoice StartVoice(AudioClip clip, float gain, bool loop)
        {
            if (!IsSilent && Prepare(clip))
            {
                return backend.Play(clip, gain, loop);
            }

            var voice = new TimedVoice(clip, gain, loop);
            silentVoices.Add(voice);
            return voice;
        }

        // The device decodes a clip (or checks a stream) when it is first played; one it cannot read stays silent.
        private bool Prepare(AudioClip clip)
        {
            if (clip.Handle != null)
            {
                return true;
            }

            if (clip.Unplayable)
            {
                return false;
            }

            try
            {
                clip.Handle = backend.LoadClip(clip.Path, clip.Info, clip.Streaming);
                return true;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                clip.Unplayable = true;
                Device.Log.Error($"Sound '{clip.Path}' could not be prepared for playing, so it plays silently: {exception.Message}");
                return false;
            }
        }

        private void StartWaitingVoices()
        {
            foreach (var waiting in waitingVoices)
            {
                var timing = waiting.Timing;
                if (timing.IsPlaying && !IsSilent && (timing.Loop || timing.Elapsed <= LateStartSeconds))
                {
                    waiting.Sounding = StartVoice(timing.Clip, timing.Gain, timing.Loop);
                }
                else if (timing.IsPlaying)
                {
                    // Too late to be heard: it keeps its time silently, as a voice without a device does.
                    silentVoices.Add(timing);
                }
            }

            waitingVoices.Clear();
        }

        /// <summary>A voice started while the device was opening: it keeps time, then sounds once the device is open.</summary>
        private sealed class WaitingVoice : IAudioVoice
        {
            public WaitingVoice(TimedVoice timing)
            {
                Timing = timing;
            }

            public TimedVoice Timing { get; }

            /// <summary>The device's voice once it sounds.</summary>
            public IAudioVoice? Sounding { get; set; }

            public bool IsPlaying => Sounding?.IsPlaying ?? Timing.IsPlaying;

            public float Gain
            {
                get => Timing.Gain;
                set
                {
                    Timing.Gain = value;
                    if (Sounding != null)
                    {
                        Sounding.Gain = value;
                    }
                }
            }

            public void Stop()
            {
                Timing.Stop();
                Sounding?.Stop();
            }
        }
    }
}
