/*
 * Checks what AudioClipInfo.Read takes from a sound file's bytes: format, sample rate, channels
 * and length. TestSounds writes the files, so each expected length follows from the frame count
 * passed in, and damaged files must raise InvalidDataException with a message naming the reason.
 */
using Murvellon.Engine.Audio;

namespace Murvellon.Engine.Tests.Audio
{
    public sealed class AudioClipInfoTests
    {
        [Fact]
        public void A_wav_file_gives_its_rate_channels_and_length()
        {
            using var sounds = new TestSounds();

            // 11025 frames at 22050 per second give 0.5 s; the two channels do not halve it.
            var info = AudioClipInfo.Read(sounds.Wav("right", 22050, 2, 11025));

            Assert.Equal(new AudioClipInfo(AudioFileFormat.Wav, 22050, 2, 11025), info);
            Assert.Equal(0.5f, info.Length);
        }

        [Fact]
        public void An_ogg_file_gives_its_length_from_the_last_page()
        {
            using var sounds = new TestSounds();

            var info = AudioClipInfo.Read(sounds.Ogg("music", 44100, 2, 44100 * 3));

            Assert.Equal(AudioFileFormat.OggVorbis, info.Format);
            Assert.Equal(3f, info.Length);
        }

        /// <summary>
        /// Each row holds a file name, its bytes and a part of the expected message. Cutting at 30
        /// bytes ends inside the format chunk, at 36 right after it. The last row holds valid WAV
        /// bytes, so only its extension can cause the refusal.
        /// </summary>
        public static TheoryData<string, byte[], string> BrokenFiles => new()
        {
            { "empty.wav", [], "RIFF/WAVE" },
            { "cut.wav", TestSounds.WavBytes(8000, 1, 10)[..30], "format chunk" },
            { "nodata.wav", TestSounds.WavBytes(8000, 1, 0)[..36], "no data chunk" },
            { "text.ogg", "not a sound"u8.ToArray(), "first page" },
            { "opus.ogg", [.. TestSounds.OggBytes(48000, 2, 10)[..28], .. "OpusHead........"u8.ToArray()], "Vorbis identification" },
            { "picture.png", TestSounds.WavBytes(8000, 1, 10), "not a .wav or .ogg" },
        };

        [Theory]
        [MemberData(nameof(BrokenFiles))]
        public void A_broken_file_is_refused_with_the_reason(string fileName, byte[] bytes, string reason)
        {
            using var sounds = new TestSounds();
            var path = sounds.Write(fileName, bytes);

            var error = Assert.Throws<InvalidDataException>(() => AudioClipInfo.Read(path));

            Assert.Contains(reason, error.Message);
        }
    }
}
