using Murvellon.Engine.Audio;
using Murvellon.Engine.Backends.Raylib;

namespace Murvellon.Engine.Raylib.Tests
{
    /// <summary>
    /// The real device backend, on whatever this machine has: with a sound device it plays (silence), without one it
    /// runs silently and says so once. Either way looping voices play until stopped and nothing fails, also when they
    /// were started while the device was still opening on its worker thread.
    /// </summary>
    public sealed class RaylibAudioTests
    {
        [Fact]
        public void Clips_load_play_loop_and_stop_with_or_without_a_device()
        {
            using var log = RecordingLog.Installed();
            using var sounds = new TestSounds();
            var backend = new RaylibAudio();
            var audio = new AudioSystem(backend);

            var effect = audio.LoadClip(sounds.Wav("right", 22050, 1, 2205));
            var music = audio.LoadClip(sounds.Wav("music", 22050, 2, 22050), streaming: true);
            var once = audio.Play(effect!, 0.5f, loop: false);
            var first = audio.Play(music!, 0.2f, loop: true);
            Assert.True(backend.WaitUntilSettled(TimeSpan.FromSeconds(30)));
            audio.Update(1f / 60f);
            Assert.False(audio.IsOpening);
            var second = audio.Play(music!, 0.2f, loop: true);
            audio.Update(1f / 60f);

            // How long a one-shot sounds depends on the device's clock (a null device swallows it at once), so
            // only the looping voices are asked.
            Assert.Equal(0.1f, effect!.Length, 4);
            Assert.True(first.IsPlaying);
            Assert.True(second.IsPlaying);
            first.Stop();
            once.Gain = 0f;
            audio.Update(1f / 60f);
            Assert.False(first.IsPlaying);
            Assert.True(second.IsPlaying);
            audio.Dispose();

            Assert.Equal(audio.IsSilent ? 1 : 0, log.Lines.Count(line => line.Contains("No audio device")));
            Assert.DoesNotContain(log.Lines, line => line.StartsWith("ERROR", StringComparison.Ordinal));
        }
    }
}
