/*
 * Converts 16-bit samples to the bytes of a WAV file and back, in memory. Encode writes a 44-byte
 * header and then the samples; Decode reads the header fields at the fixed offsets this layout
 * gives, so a change to the header in one method must be matched in the other.
 */
using System.Text;

namespace Murvellon.ContentBuilder.Sound
{
    /// <summary>Writes mono 16-bit PCM WAV files (RIFF, little-endian).</summary>
    internal static class WavFile
    {
        public static byte[] Encode(short[] samples, int sampleRate)
        {
            using var buffer = new MemoryStream();
            using (var writer = new BinaryWriter(buffer, Encoding.ASCII, leaveOpen: true))
            {
                var dataBytes = samples.Length * 2;
                writer.Write(Encoding.ASCII.GetBytes("RIFF"));
                // Counts the bytes after this field: the 44-byte header less its first 8, plus the
                // samples. For 48,510 samples that is 36 + 97,020 = 97,056.
                writer.Write(36 + dataBytes);
                writer.Write(Encoding.ASCII.GetBytes("WAVE"));
                writer.Write(Encoding.ASCII.GetBytes("fmt "));
                writer.Write(16);
                writer.Write((short)1);
                writer.Write((short)1);
                writer.Write(sampleRate);
                // Bytes per second: one channel of two bytes per sample.
                writer.Write(sampleRate * 2);
                writer.Write((short)2);
                writer.Write((short)16);
                writer.Write(Encoding.ASCII.GetBytes("data"));
                writer.Write(dataBytes);
                foreach (var sample in samples)
                {
                    writer.Write(sample);
                }
            }

            return buffer.ToArray();
        }

        /// <summary>Reads back the samples and rate of a file this class wrote (for checks).</summary>
        public static (short[] Samples, int SampleRate) Decode(byte[] wav)
        {
            // The length test comes first so that the fixed-offset header reads, up to byte 43,
            // stay inside the array.
            if (wav.Length < 44 || Encoding.ASCII.GetString(wav, 0, 4) != "RIFF" || Encoding.ASCII.GetString(wav, 8, 4) != "WAVE")
            {
                throw new InvalidDataException("Not a RIFF WAVE file.");
            }

            var channels = BitConverter.ToInt16(wav, 22);
            var rate = BitConverter.ToInt32(wav, 24);
            var bits = BitConverter.ToInt16(wav, 34);
            if (channels != 1 || bits != 16 || Encoding.ASCII.GetString(wav, 36, 4) != "data")
            {
                throw new InvalidDataException("Only mono 16-bit PCM with the data chunk at byte 36 is read.");
            }

            var count = BitConverter.ToInt32(wav, 40) / 2;
            var samples = new short[count];
            // BlockCopy counts bytes, not elements, hence count * 2.
            Buffer.BlockCopy(wav, 44, samples, 0, count * 2);
            return (samples, rate);
        }
    }
}
