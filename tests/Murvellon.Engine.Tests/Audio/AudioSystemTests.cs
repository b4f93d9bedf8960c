/*
 * Drives AudioSystem with HeadlessAudio, which records plays and loaded clips and can act as
 * present, missing or still opening. Time moves only through Update, so clip ends and late starts
 * are exact sums of the steps passed in. The tests compare two views: what the caller's voice
 * reports, and what reached the backend. These differ when there is no device or when a voice is
 * still waiting for one.
 */
using Murvellon.Engine.Audio;
using Murvellon.Engine.Backends.Headless;

namespace Murvellon.Engine.Tests.Audio
{
    public sealed class AudioSystemTests : IDisposable
    {
        /// <summary>
        /// xUnit builds a new instance for each test, so the counts of log lines below start from
        /// zero every time.
        /// </summary>
        private readonly RecordingLog log = RecordingLog.Installed();
        private readonly TestSounds sounds = new();

        public void Dispose()
        {
            sounds.Dispose();
            log.Dispose();
        }

        [Fact]
        public void Without_a_device_everything_runs_silently_and_the_log_says_so_once()
        {
            var backend = new HeadlessAudio(deviceAvailable: false);
            using var audio = new AudioSystem(backend);

            var clip = audio.LoadClip(sounds.Wav("right", 8000, 1, 4000));
            // Five plays rather than one, so that a warning written per play would show up as
            // extra log lines.
            var voices = Enumerable.Range(0, 5).Select(_ => audio.Play(clip!, 1f, loop: false)).ToList();
            // The clip lasts 4000 / 8000 = 0.5 s, so after 0.25 s the voices must still count as
            // playing although nothing sounds.
            audio.Update(0.25f);

            Assert.True(audio.IsSilent);
            Assert.Equal(0.5f, clip!.Length);
            Assert.All(voices, voice => Assert.True(voice.IsPlaying));
            // The voices are timed by the audio system alone: no play and no clip is handed to a
            // missing device.
            Assert.Empty(backend.Plays);
            Assert.Equal(0, backend.LoadedClips);
            var line = Assert.Single(log.Lines);
            Assert.StartsWith("WARN No audio device", line);
        }

        [Fact]
        public void A_voice_plays_for_its_clip_length_on_the_frame_clock_unless_it_loops()
        {
            var backend = new HeadlessAudio();
            using var audio = new AudioSystem(backend);
            var clip = audio.LoadClip(sounds.Wav("wrong", 8000, 1, 4000))!;

            var once = audio.Play(clip, 0.5f, loop: false);
            var looping = audio.Play(clip, 1f, loop: true);
            // 29 frames are 0.483 s, just short of the 0.5 s clip. The two updates after the loop
            // bring it to 31 / 60 = 0.517 s, one frame past the exact end, so float rounding at
            // frame 30 cannot decide the result.
            for (var frame = 0; frame < 29; frame++)
            {
                audio.Update(1f / 60f);
            }

            Assert.True(once.IsPlaying);
            audio.Update(1f / 60f);
            audio.Update(1f / 60f);
            Assert.False(once.IsPlaying);
            Assert.True(looping.IsPlaying);
            Assert.Equal(["wrong", "wrong"], backend.Plays.Select(play => play.ClipName));
            Assert.Empty(log.Lines);
        }

        [Fact]
        public void A_missing_or_broken_file_is_logged_and_gives_no_clip()
        {
            using var audio = new AudioSystem(new HeadlessAudio());

            Assert.Null(audio.LoadClip(Path.Combine(sounds.Folder, "absent.wav")));
            // These four bytes are only the marker that opens an Ogg page, so the file exists and
            // looks like Ogg but has no header to read.
            Assert.Null(audio.LoadClip(sounds.Write("broken.ogg", "OggS"u8.ToArray())));

            Assert.Equal(2, log.Lines.Count);
            Assert.All(log.Lines, line => Assert.StartsWith("ERROR Sound '", line));
        }

        [Fact]
        public void An_asset_is_found_by_its_path_without_extension_and_loaded_once()
        {
            using var audio = new AudioSystem(new HeadlessAudio()) { Root = sounds.Folder };
            Directory.CreateDirectory(Path.Combine(sounds.Folder, "Sounds"));
            sounds.Write("Sounds/right.wav", TestSounds.WavBytes(8000, 1, 800));
            sounds.Write("Sounds/music.ogg", TestSounds.OggBytes(8000, 1, 8000));

            var right = audio.LoadAsset("Sounds/right");
            var music = audio.LoadAsset("Sounds/music", streaming: true);

            Assert.Equal(AudioFileFormat.Wav, right!.Info.Format);
            Assert.Equal(AudioFileFormat.OggVorbis, music!.Info.Format);
            // The same instance must come back, which also means the file is not read into a
            // second clip under the same path.
            Assert.Same(right, audio.LoadAsset("Sounds/right"));
            Assert.Null(audio.LoadAsset("Sounds/missing"));
            Assert.Contains("no .wav or .ogg file", Assert.Single(log.Lines));
        }

        [Fact]
        public void Clips_are_prepared_by_the_device_at_their_first_play_and_disposing_unloads_them()
        {
            var backend = new HeadlessAudio();
            // Disposed by hand instead of with using, because the count of loaded clips is checked
            // after the disposal.
            var audio = new AudioSystem(backend);
            var a = audio.LoadClip(sounds.Wav("a", 8000, 1, 10))!;
            var b = audio.LoadClip(sounds.Ogg("b", 8000, 1, 10), streaming: true)!;
            Assert.Equal(0, backend.LoadedClips);

            audio.Play(a, 1f, loop: false);
            audio.Play(a, 1f, loop: false);
            audio.Play(b, 1f, loop: true);
            // Three plays but two clips: the second play of a reuses what the first one loaded.
            Assert.Equal(2, backend.LoadedClips);

            audio.Dispose();

            Assert.Equal(0, backend.LoadedClips);
        }

        [Fact]
        public void Voices_started_while_the_device_opens_wait_then_loops_and_fresh_effects_sound()
        {
            // The device stays in its opening state until FinishOpening is called, which lets the
            // test place plays and updates before that moment.
            var backend = new HeadlessAudio(opening: true);
            using var audio = new AudioSystem(backend);
            var effect = audio.LoadClip(sounds.Wav("effect", 8000, 1, 8000))!;
            var music = audio.LoadClip(sounds.Wav("music", 8000, 1, 800), streaming: true)!;

            var looping = audio.Play(music, 0.5f, loop: true);
            var early = audio.Play(effect, 1f, loop: false);
            // This step alone takes the early effect past the late-start limit. The fresh one is
            // played afterwards and has waited only 0.1 s when the device opens, so it may still
            // sound.
            audio.Update(AudioSystem.LateStartSeconds + 0.05f);
            var fresh = audio.Play(effect, 1f, loop: false);
            var stopped = audio.Play(effect, 1f, loop: false);
            stopped.Stop();
            // Changed while the voice is still waiting: the device must receive 0.25 as the start
            // gain, not the 0.5 given to Play.
            looping.Gain = 0.25f;
            audio.Update(0.1f);

            Assert.True(audio.IsOpening);
            Assert.Empty(backend.Plays);
            Assert.Equal(0, backend.LoadedClips);

            backend.FinishOpening();
            // Waiting voices are handed over by the first update after the device has opened. Of
            // the four, the loop starts however long it waited and the fresh effect is in time,
            // while the early one is too late and the stopped one is gone.
            audio.Update(1f / 60f);

            Assert.False(audio.IsOpening);
            Assert.False(audio.IsSilent);
            Assert.Equal([("music", 0.25f, true), ("effect", 1f, false)], backend.Plays.Select(play => (play.ClipName, play.StartGain, play.Loop)));
            Assert.All(new[] { looping, early, fresh }, voice => Assert.True(voice.IsPlaying));
            Assert.False(stopped.IsPlaying);

            // The late effect was dropped but keeps its time: it ends with its clip, silently.
            audio.Update(1f);
            Assert.False(early.IsPlaying);
            // Stopping the caller's voice must reach the device voice that was attached to it only
            // after the wait.
            looping.Stop();
            Assert.False(backend.Plays[0].Voice.IsPlaying);
            Assert.Empty(log.Lines);
        }

        [Fact]
        public void A_device_that_fails_to_open_leaves_waiting_voices_silent_and_is_logged_once()
        {
            var backend = new HeadlessAudio(deviceAvailable: false, opening: true);
            using var audio = new AudioSystem(backend);
            var clip = audio.LoadClip(sounds.Wav("right", 8000, 1, 4000))!;
            var looping = audio.Play(clip, 1f, loop: true);
            var once = audio.Play(clip, 1f, loop: false);
            // Nothing may be logged yet, since it is not known whether the device will open.
            Assert.Empty(log.Lines);

            backend.FinishOpening();
            audio.Update(0.1f);
            var later = audio.Play(clip, 1f, loop: false);
            audio.Update(0.1f);

            Assert.True(audio.IsSilent);
            Assert.All(new[] { looping, once, later }, voice => Assert.True(voice.IsPlaying));
            // The steps since the opening add up to 0.1 + 0.1 + 0.35 = 0.55 s for the first
            // one-shot, past its 0.5 s. The later one has had 0.45 s and goes on.
            audio.Update(0.35f);
            Assert.False(once.IsPlaying);
            Assert.True(later.IsPlaying);
            Assert.True(looping.IsPlaying);
            Assert.Empty(backend.Plays);
            Assert.StartsWith("WARN No audio device", Assert.Single(log.Lines));
        }
    }
}
