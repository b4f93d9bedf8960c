using Murvellon.Engine.Audio;
using Raylib_cs;

namespace Murvellon.Engine.Backends.Raylib
{
    /// <summary>
    /// Sound through Raylib's audio device. Clips decoded into memory play as sound aliases, one per voice,
    /// so that short effects can overlap; streaming clips (music) open a music stream of their own per voice,
    /// fed every frame, so that two voices of one piece of music never share a read position.
    /// The device is opened on a worker thread (probing the sound system can take a good part of a second), so
    /// the window opens meanwhile; <see cref="IsOpening"/> is true until it is done. A device that does not open
    /// leaves <see cref="IsAvailable"/> false and nothing else is ever called on Raylib's audio.
    /// </summary>
    public sealed class RaylibAudio : IAudioBackend
    {
        private readonly List<RaylibVoice> voices = new();
        private readonly Task<bool> opening;
        private bool opened;
        private bool closed;

        /// <summary>Starts opening the default audio device on a worker thread and returns at once.</summary>
        public RaylibAudio()
        {
            opening = Task.Run(() =>
            {
                Raylib_cs.Raylib.InitAudioDevice();
                return (bool)Raylib_cs.Raylib.IsAudioDeviceReady();
            });
        }

        /// <inheritdoc />
        public bool IsOpening => !opening.IsCompleted;

        /// <inheritdoc />
        public bool IsAvailable => !IsOpening && Opened;

        /// <inheritdoc />
        public string UnavailableReason => IsOpening ? "the audio device is still opening"
            : Opened ? string.Empty
            : opening.IsFaulted ? $"the audio device could not be opened: {opening.Exception?.GetBaseException().Message}"
            : "the audio device could not be opened";

        // Read once the worker has finished (its completion makes what it wrote visible here).
        private bool Opened
        {
            get
            {
                if (!opened && !closed && opening.IsCompletedSuccessfully && opening.Result)
                {
                    opened = true;
                }

                return opened;
            }
        }

        /// <summary>Waits at most <paramref name="timeout"/> for the device to be opened or refused; true when it is settled.</summary>
        public bool WaitUntilSettled(TimeSpan timeout)
        {
            try
            {
                return opening.Wait(timeout);
            }
            catch (AggregateException)
            {
                return true;
            }
        }

        /// <summary>
        /// A checked handle for the file: a decoded sound, or for streaming the path, after opening the stream once to
        /// see that it can be decoded.
        /// </summary>
        /// <exception cref="InvalidDataException">The device cannot decode the file.</exception>
        public object LoadClip(string path, AudioClipInfo info, bool streaming)
        {
            if (streaming)
            {
                // Opened once here only to refuse a file the decoder cannot read; each voice opens its own stream.
                var music = Raylib_cs.Raylib.LoadMusicStream(path);
                var valid = Raylib_cs.Raylib.IsMusicValid(music);
                if (valid)
                {
                    Raylib_cs.Raylib.UnloadMusicStream(music);
                }

                return valid ? new StreamedClip(path) : throw new InvalidDataException("the audio device could not open it as a stream");
            }

            var sound = Raylib_cs.Raylib.LoadSound(path);
            if (!Raylib_cs.Raylib.IsSoundValid(sound))
            {
                throw new InvalidDataException("the audio device could not decode it");
            }

            return new DecodedClip(sound);
        }

        /// <summary>Stops and releases every voice of the clip, then frees its decoded sound.</summary>
        public void UnloadClip(object handle)
        {
            voices.RemoveAll(voice =>
            {
                if (!ReferenceEquals(voice.Handle, handle))
                {
                    return false;
                }

                voice.Release();
                return true;
            });

            if (handle is DecodedClip decoded)
            {
                Raylib_cs.Raylib.UnloadSound(decoded.Sound);
            }
        }

        /// <summary>
        /// Starts a new voice of its own (a sound alias, or a music stream for a streaming clip) at
        /// <paramref name="gain"/>.
        /// </summary>
        /// <exception cref="ArgumentException">The clip was not loaded by this backend.</exception>
        public IAudioVoice Play(AudioClip clip, float gain, bool loop)
        {
            RaylibVoice voice = clip.Handle switch
            {
                DecodedClip decoded => new SoundVoice(decoded, loop),
                StreamedClip streamed => new StreamVoice(streamed, loop),
                _ => throw new ArgumentException($"The clip '{clip.Name}' was not loaded by this backend.", nameof(clip)),
            };

            voice.Gain = gain;
            voice.Start();
            voices.Add(voice);
            return voice;
        }

        /// <summary>Feeds the music streams and releases the voices that have ended.</summary>
        public void Update(float deltaSeconds)
        {
            foreach (var voice in voices)
            {
                voice.Update();
            }

            voices.RemoveAll(voice =>
            {
                if (voice.IsPlaying)
                {
                    return false;
                }

                voice.Release();
                return true;
            });
        }

        /// <summary>True while a music stream plays (it is fed by <see cref="Update"/>) or a looping sound plays (restarted by it).</summary>
        public bool NeedsFeeding => voices.Exists(voice => voice.NeedsFeeding);

        /// <summary>Stops every voice and closes the device, after waiting for it to finish opening.</summary>
        public void Dispose()
        {
            if (closed)
            {
                return;
            }

            WaitUntilSettled(Timeout.InfiniteTimeSpan);
            var wasOpen = Opened;
            closed = true;
            if (!wasOpen)
            {
                return;
            }

            foreach (var voice in voices)
            {
                voice.Release();
            }

            voices.Clear();
            Raylib_cs.Raylib.CloseAudioDevice();
            opened = false;
        }

        private sealed record DecodedClip(Sound Sound);

        private sealed record StreamedClip(string Path);

        private abstract class RaylibVoice : IAudioVoice
        {
            private float gain;
            private bool stopped;

            public abstract object Handle { get; }

            public float Gain
            {
                get => gain;
                set
                {
                    gain = Math.Max(0f, value);
                    if (!stopped)
                    {
                        ApplyGain(gain);
                    }
                }
            }

            public bool IsPlaying => !stopped && IsSounding();

            public void Stop()
            {
                if (!stopped)
                {
                    stopped = true;
                    Halt();
                }
            }

            public abstract void Start();

            public virtual void Update()
            {
            }

            /// <summary>True while this voice needs <see cref="Update"/> often to go on sounding.</summary>
            public virtual bool NeedsFeeding => false;

            public virtual void Release() => Stop();

            protected abstract void ApplyGain(float value);

            protected abstract bool IsSounding();

            protected abstract void Halt();
        }

        private sealed class SoundVoice : RaylibVoice
        {
            private readonly DecodedClip clip;
            private readonly bool loop;
            private readonly Sound alias;
            private bool released;

            public SoundVoice(DecodedClip clip, bool loop)
            {
                this.clip = clip;
                this.loop = loop;
                alias = Raylib_cs.Raylib.LoadSoundAlias(clip.Sound);
            }

            public override object Handle => clip;

            public override void Start() => Raylib_cs.Raylib.PlaySound(alias);

            public override bool NeedsFeeding => loop && IsPlaying;

            // Sounds have no loop of their own: a looping voice starts again when it has run out.
            public override void Update()
            {
                if (loop && IsPlaying && !Raylib_cs.Raylib.IsSoundPlaying(alias))
                {
                    Raylib_cs.Raylib.PlaySound(alias);
                }
            }

            public override void Release()
            {
                base.Release();
                if (!released)
                {
                    released = true;
                    Raylib_cs.Raylib.UnloadSoundAlias(alias);
                }
            }

            protected override void ApplyGain(float value) => Raylib_cs.Raylib.SetSoundVolume(alias, value);

            protected override bool IsSounding() => !released && (loop || Raylib_cs.Raylib.IsSoundPlaying(alias));

            protected override void Halt() => Raylib_cs.Raylib.StopSound(alias);
        }

        private sealed class StreamVoice : RaylibVoice
        {
            private readonly StreamedClip clip;
            private Music music;
            private bool released;

            public StreamVoice(StreamedClip clip, bool loop)
            {
                this.clip = clip;
                music = Raylib_cs.Raylib.LoadMusicStream(clip.Path);
                released = !Raylib_cs.Raylib.IsMusicValid(music);
                music.Looping = loop;
            }

            public override object Handle => clip;

            public override void Start()
            {
                if (!released)
                {
                    Raylib_cs.Raylib.PlayMusicStream(music);
                }
            }

            public override bool NeedsFeeding => IsPlaying;

            public override void Update()
            {
                if (IsPlaying)
                {
                    Raylib_cs.Raylib.UpdateMusicStream(music);
                }
            }

            public override void Release()
            {
                base.Release();
                if (!released)
                {
                    released = true;
                    Raylib_cs.Raylib.UnloadMusicStream(music);
                }
            }

            protected override void ApplyGain(float value)
            {
                if (!released)
                {
                    Raylib_cs.Raylib.SetMusicVolume(music, value);
                }
            }

            protected override bool IsSounding() => !released && Raylib_cs.Raylib.IsMusicStreamPlaying(music);

            protected override void Halt()
            {
                if (!released)
                {
                    Raylib_cs.Raylib.StopMusicStream(music);
                }
            }
        }
    }
}
