/*
 * Tests SoundSource inside a running world: a source on a scene object plays through the
 * AudioSystem installed on the host, and the headless backend records the voices that result. The
 * gain of a voice combines the source's volume, its mixer group and, for one-shots, a scale of its
 * own. World frames carry changes to voices already playing, and the state of the owning object
 * decides whether a source may play and when it stops.
 */
using Murvellon.Engine.Audio;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Tests.World;

namespace Murvellon.Engine.Tests.Audio
{
    public sealed class SoundSourceTests : IDisposable
    {
        private readonly RecordingLog log = RecordingLog.Installed();
        private readonly TestSounds sounds = new();
        private readonly WorldFixture world = new();
        private readonly HeadlessAudio backend = new();
        private readonly AudioSystem audio;
        private readonly AudioMixer mixer = new();

        public SoundSourceTests()
        {
            // The audio system has to be installed on the host before a source plays, or the
            // source would get the silent one and the backend would record nothing.
            audio = AudioSystem.Install(world.Host, backend);
            mixer.Expose("MusicVolume", mixer.AddGroup("Music"));
            mixer.Expose("FXVolume", mixer.AddGroup("FX"));
        }

        public void Dispose()
        {
            audio.Dispose();
            sounds.Dispose();
            log.Dispose();
        }

        [Fact]
        public void A_source_is_heard_at_its_volume_times_its_group_and_follows_mixer_changes_while_playing()
        {
            var source = world.Object("BackgroundMusic").AddComponent<SoundSource>();
            // A minute of music, far longer than the frames run here, so the clip's end plays no
            // part in the result.
            source.Clip = audio.LoadClip(sounds.Ogg("music", 8000, 1, 8000 * 60), streaming: true);
            source.Group = mixer.FindGroup("Music");
            source.Volume = 0.5f;
            source.Loop = true;

            source.Play();
            var voice = Assert.Single(backend.Plays).Voice;
            Assert.Equal(0.5f, voice.Gain);

            mixer.SetFloat("MusicVolume", -20f);
            // A mixer change reaches a playing voice with the next frame. Here the gain becomes
            // 0.5 * 0.1 = 0.05.
            world.Frames(1);
            Assert.Equal(0.05f, voice.Gain, 4);

            mixer.SetFloat("MusicVolume", -80f);
            world.Frames(1);
            Assert.Equal(0f, voice.Gain);
            // A gain of 0 only mutes: the voice runs on and can be turned up again.
            Assert.True(source.IsPlaying);
        }

        [Fact]
        public void One_shots_overlap_and_play_to_their_end()
        {
            var source = world.Object("Feedback").AddComponent<SoundSource>();
            source.Group = mixer.FindGroup("FX");
            var right = audio.LoadClip(sounds.Wav("right", 8000, 1, 4000))!;

            source.PlayOneShot(right);
            source.PlayOneShot(right, 0.5f);
            // The clip lasts 0.5 s: 20 frames must end inside it and 32 must pass it. That holds
            // for frame times between about 0.016 and 0.025 s, so a different step in the fixture
            // needs other counts here.
            world.Frames(20);

            Assert.Equal([1f, 0.5f], backend.Plays.Select(play => play.Voice.Gain));
            Assert.Equal(2, backend.PlayingVoices.Count());
            world.Frames(12);
            Assert.Empty(backend.PlayingVoices);
        }

        [Fact]
        public void Play_starts_the_clip_again_and_disabling_the_source_stops_it()
        {
            var holder = world.Object("Feedback");
            var source = holder.AddComponent<SoundSource>();
            source.Clip = audio.LoadClip(sounds.Wav("wrong", 8000, 1, 8000));

            source.Play();
            source.Play();
            // Unlike PlayOneShot, a second Play ends the source's first voice before starting a
            // new one.
            Assert.Equal([false, true], backend.Plays.Select(play => play.Voice.IsPlaying));

            // The object is switched off, not the component, and the voice must stop without a
            // frame in between.
            holder.SetActive(false);
            Assert.False(source.IsPlaying);
            Assert.Empty(backend.PlayingVoices);
        }

        [Fact]
        public void A_source_that_is_not_active_plays_nothing_and_says_why()
        {
            var holder = world.Object("Feedback");
            var source = holder.AddComponent<SoundSource>();
            source.Clip = audio.LoadClip(sounds.Wav("right", 8000, 1, 800));
            // Switched off only after the clip is set, so the inactive object is the one reason
            // left for refusing to play.
            holder.SetActive(false);

            source.Play();
            source.PlayOneShot(source.Clip!);

            Assert.Empty(backend.Plays);
            Assert.Equal(2, log.Lines.Count(line => line.Contains("not active and enabled")));
        }

        [Fact]
        public void Music_kept_across_scene_loads_plays_on_and_stops_when_its_object_is_destroyed()
        {
            var clip = audio.LoadClip(sounds.Ogg("music", 8000, 1, 8000 * 60), streaming: true);
            world.Host.Scenes.Register("Main", scene => scene.CreateObject("Menu"));
            world.Host.Scenes.Register("Game", scene => scene.CreateObject("Player"));
            world.Host.Scenes.Load("Main");
            var music = world.Scene.CreateObject("BackgroundMusic");
            music.Tag = "Music";
            var source = music.AddComponent<SoundSource>();
            source.Clip = clip;
            source.Loop = true;
            // Has to come before the next scene is loaded, since that load removes objects that
            // are not marked.
            music.KeepAcrossSceneLoads();
            source.Play();
            var playing = backend.Plays[^1].Voice;

            world.Host.Scenes.Load("Game");
            world.Frames(2);
            Assert.True(playing.IsPlaying);
            // The very same object must be found in the new scene, so the music goes on rather
            // than starting again from a copy.
            Assert.Same(music, world.Host.Scenes.Find("BackgroundMusic"));

            world.Host.Scenes.Find("BackgroundMusic")!.Destroy();
            // The voice is checked after a frame has run, which gives the destruction time to take
            // effect.
            world.Frames(1);
            Assert.False(playing.IsPlaying);
        }

        [Fact]
        public void An_engine_without_an_installed_audio_system_plays_silently_and_says_so_once()
        {
            // A second world is needed because the constructor has already installed an audio
            // system on the shared one.
            var silentWorld = new WorldFixture();
            var source = silentWorld.Object("Feedback").AddComponent<SoundSource>();
            // Of supplies a working audio system even for a host without an installed one, so the
            // clip loads and the source can be timed.
            source.Clip = AudioSystem.Of(silentWorld.Host).LoadClip(sounds.Wav("right", 8000, 1, 800));

            source.Play();
            silentWorld.Frames(3);
            // Played again after some frames, to show that the warning is not repeated by a later
            // play.
            source.Play();

            Assert.True(source.IsPlaying);
            Assert.Equal(["WARN No audio device (no audio backend was installed): the game runs without sound."], log.Lines);
        }
    }
}
