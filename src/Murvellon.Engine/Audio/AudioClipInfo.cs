using System.Buffers.Binary;
using System.Text;

namespace Murvellon.Engine.Audio
{
    /// <summary>
    /// What a WAV or Ogg Vorbis file holds, read from its headers alone: enough to know a clip's length
    /// without an audio device, and to refuse a broken file with a reason before it reaches the decoder.
    /// </summary>
    public sealed record AudioClipInfo(AudioFileFormat Format, int SampleRate, int Channels, long FrameCount)
    {
        /// <summary>The length in seconds: frames divided by the sample rate; 0 for a rate of 0.</summary>
        public float Length => SampleRate > 0 ? (float)((double)FrameCount / SampleRate) : 0f;

        /// <summary>Reads the headers of a file; the format follows the extension (.wav or .ogg).</summary>
        /// <exception cref="InvalidDataException">The extension is neither, or the headers are broken.</exception>
        public static AudioClipInfo Read(string path)
        {
            var bytes = File.ReadAllBytes(path);
            var extension = Path.GetExtension(path).ToLowerInvariant();
            return extension switch
            {
                ".wav" => ReadWav(bytes),
                ".ogg" => ReadOggVorbis(bytes),
                _ => throw new InvalidDataException($"'{path}' is not a .wav or .ogg file."),
            };
        }

        /// <summary>Reads a RIFF WAVE file: the "fmt " chunk for rate and channels, the "data" chunk for the length.</summary>
        public static AudioClipInfo ReadWav(ReadOnlySpan<byte> bytes)
        {
            if (bytes.Length < 12 || !HasTag(bytes, 0, "RIFF") || !HasTag(bytes, 8, "WAVE"))
            {
                throw new InvalidDataException("Not a WAV file: the RIFF/WAVE header is missing.");
            }

            int channels = 0, sampleRate = 0, blockAlign = 0;
            long dataLength = -1;
            var offset = 12;
            while (offset + 8 <= bytes.Length)
            {
                var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(offset + 4, 4));
                var body = offset + 8;
                if (HasTag(bytes, offset, "fmt "))
                {
                    if (size < 16 || body + 16 > bytes.Length)
                    {
                        throw new InvalidDataException("Broken WAV file: the format chunk is too short.");
                    }

                    channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                    sampleRate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(body + 4, 4)), int.MaxValue);
                    blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 12, 2));
                }
                else if (HasTag(bytes, offset, "data"))
                {
                    // A writer that could not seek back leaves the size open; the chunk then runs to the end.
                    dataLength = Math.Min(size, bytes.Length - body);
                }

                offset = (int)Math.Min(body + (long)size + (size & 1), int.MaxValue);
            }

            if (channels == 0 || sampleRate == 0 || blockAlign == 0)
            {
                throw new InvalidDataException("Broken WAV file: no usable format chunk.");
            }

            if (dataLength < 0)
            {
                throw new InvalidDataException("Broken WAV file: no data chunk.");
            }

            return new AudioClipInfo(AudioFileFormat.Wav, sampleRate, channels, dataLength / blockAlign);
        }

        /// <summary>
        /// Reads an Ogg Vorbis file: the identification header of the first page for rate and channels,
        /// and the granule position of the last page for the number of frames.
        /// </summary>
        public static AudioClipInfo ReadOggVorbis(ReadOnlySpan<byte> bytes)
        {
            const int pageHeader = 27;
            if (bytes.Length < pageHeader || !HasTag(bytes, 0, "OggS"))
            {
                throw new InvalidDataException("Not an Ogg file: the first page is missing.");
            }

            var segments = bytes[26];
            var packet = pageHeader + segments;
            if (packet + 16 > bytes.Length || bytes[packet] != 1 || !HasTag(bytes, packet + 1, "vorbis"))
            {
                throw new InvalidDataException("Not an Ogg Vorbis file: the Vorbis identification header is missing.");
            }

            var channels = bytes[packet + 11];
            var sampleRate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(packet + 12, 4)), int.MaxValue);
            if (channels == 0 || sampleRate == 0)
            {
                throw new InvalidDataException("Broken Ogg Vorbis file: no channels or no sample rate.");
            }

            long frames = -1;
            for (var last = bytes.Length - pageHeader; last >= 0; last--)
            {
                if (bytes[last] == (byte)'O' && HasTag(bytes, last, "OggS"))
                {
                    frames = BinaryPrimitives.ReadInt64LittleEndian(bytes.Slice(last + 6, 8));
                    break;
                }
            }

            if (frames < 0)
            {
                throw new InvalidDataException("Broken Ogg Vorbis file: the last page has no position.");
            }

            return new AudioClipInfo(AudioFileFormat.OggVorbis, sampleRate, channels, frames);
        }

        private static bool HasTag(ReadOnlySpan<byte> bytes, int offset, string tag) =>
            offset >= 0 && offset + tag.Length <= bytes.Length && bytes.Slice(offset, tag.Length).SequenceEqual(Encoding.ASCII.GetBytes(tag));
    }
}
