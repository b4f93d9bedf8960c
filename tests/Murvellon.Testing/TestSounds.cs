/*
 * Builds minimal WAV and Ogg Vorbis files byte by byte, with sample rate, channel count and length
 * chosen by the test and no real audio inside. Wav and Ogg turn the bytes from WavBytes and
 * OggBytes into files through Write, which returns the full path; the two byte builders are static
 * and can be used without a folder. The paths are valid only until the instance is disposed.
 */
using System.Buffers.Binary;
using System.Text;

namespace Murvellon.Testing
{
    /// <summary>Small sound files written for a test into a folder of its own, removed when disposed.</summary>
    public sealed class TestSounds : IDisposable
    {
        /// <summary>
        /// The system adds a unique ending to the prefix, so instances alive at the same time do
        /// not share files.
        /// </summary>
        public TestSounds()
        {
            Folder = Directory.CreateTempSubdirectory("murvellon-sounds-").FullName;
        }

        public string Folder { get; }

        /// <summary>A 16-bit PCM WAV file of silence.</summary>
        public string Wav(string name, int sampleRate, int channels, int frames) =>
            Write(name + ".wav", WavBytes(sampleRate, channels, frames));

        /// <summary>The pages of an Ogg Vorbis file that its headers are read from: the first and the last.</summary>
        public string Ogg(string name, int sampleRate, int channels, long frames) =>
            Write(name + ".ogg", OggBytes(sampleRate, channels, frames));

        /// <summary>
        /// A second file of the same name replaces the first.
        /// </summary>
        public string Write(string fileName, byte[] bytes)
        {
            var path = Path.Combine(Folder, fileName);
            File.WriteAllBytes(path, bytes);
            return path;
        }

        /// <summary>
        /// A 44-byte header followed by samples left at zero. With 2 channels and 100 frames a
        /// frame takes 4 bytes, the data 400 and the file 444; the RIFF size field holds 436, the
        /// file without its first 8 bytes.
        /// </summary>
        public static byte[] WavBytes(int sampleRate, int channels, int frames)
        {
            var blockAlign = channels * 2;
            var dataLength = frames * blockAlign;
            var bytes = new byte[44 + dataLength];
            Encoding.ASCII.GetBytes("RIFF").CopyTo(bytes, 0);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + dataLength);
            Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(bytes, 8);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
            // Format code 1 means uncompressed PCM; the 16 before it is the length of this format
            // chunk.
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), sampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), sampleRate * blockAlign);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), (short)blockAlign);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
            Encoding.ASCII.GetBytes("data").CopyTo(bytes, 36);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), dataLength);
            return bytes;
        }

        /// <summary>
        /// The first page carries the Vorbis identification header: packet type 1, "vorbis", the
        /// channel count at 11, the rate at 12 and the framing bit at 29. The last page holds ten
        /// zero bytes and serves only for its granule position, the total frame count: 88,200 at
        /// 44,100 Hz means two seconds.
        /// </summary>
        public static byte[] OggBytes(int sampleRate, int channels, long frames)
        {
            var identification = new byte[30];
            identification[0] = 1;
            Encoding.ASCII.GetBytes("vorbis").CopyTo(identification, 1);
            identification[11] = (byte)channels;
            BinaryPrimitives.WriteInt32LittleEndian(identification.AsSpan(12), sampleRate);
            identification[29] = 1;
            return [.. Page(0, identification), .. Page(frames, new byte[10])];
        }

        public void Dispose() => Directory.Delete(Folder, recursive: true);

        /// <summary>
        /// Wraps one packet in a page with a single segment, whose length must fit one byte below
        /// 255, as 255 would mean that the packet goes on. Here the packets have 30 and 10 bytes.
        /// Flags, serial, sequence number and checksum stay zero.
        /// </summary>
        private static byte[] Page(long granule, byte[] packet)
        {
            var page = new byte[28 + packet.Length];
            Encoding.ASCII.GetBytes("OggS").CopyTo(page, 0);
            BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
            page[26] = 1;
            page[27] = (byte)packet.Length;
            packet.CopyTo(page, 28);
            return page;
        }
    }
}
