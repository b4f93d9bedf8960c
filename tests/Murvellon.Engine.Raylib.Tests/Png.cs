/*
 * Decodes a PNG file into plain pixel bytes so that tests can count dark pixels in a region. Read
 * walks the file's chunks, takes the size and format from IHDR, joins the IDAT data and inflates
 * it. Unfilter then undoes the per-row prediction, and CountDark works on the result.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Murvellon.Engine.Raylib.Tests
{
    /// <summary>Reads the 8-bit RGB or RGBA, non-interlaced PNG files the backend writes, for checking screenshots.</summary>
    internal sealed class Png
    {
        /// <summary>
        /// Rows from the top without filter bytes, each pixel taking 3 or 4 bytes as channels says.
        /// </summary>
        private readonly byte[] pixels;
        private readonly int channels;

        private Png(int width, int height, int channels, byte[] pixels)
        {
            Width = width;
            Height = height;
            this.channels = channels;
            this.pixels = pixels;
        }

        public int Width { get; }

        public int Height { get; }

        public static Png Read(string path)
        {
            var bytes = File.ReadAllBytes(path);
            // Skips the 8-byte PNG signature.
            var position = 8;
            int width = 0, height = 0, channels = 0;
            using var compressed = new MemoryStream();
            while (position + 8 <= bytes.Length)
            {
                var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(position));
                var type = System.Text.Encoding.ASCII.GetString(bytes, position + 4, 4);
                var data = bytes.AsSpan(position + 8, length);
                if (type == "IHDR")
                {
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // Byte 8 is the bit depth, 9 the colour type (2 is RGB, 6 is RGBA) and 12 the
                    // interlace method.
                    if (data[8] != 8 || data[12] != 0 || (data[9] != 2 && data[9] != 6))
                    {
                        throw new InvalidDataException($"{path}: only 8-bit RGB/RGBA non-interlaced pictures are read here.");
                    }

                    channels = data[9] == 6 ? 4 : 3;
                }
                else if (type == "IDAT")
                {
                    // One zlib stream may be split over several IDAT chunks, so they are joined
                    // before inflating.
                    compressed.Write(data);
                }

                // Length, type and checksum take 4 bytes each: a 13-byte IHDR at 8 leads to the
                // next chunk at 33.
                position += 12 + length;
            }

            compressed.Position = 0;
            using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
            using var raw = new MemoryStream();
            inflater.CopyTo(raw);
            return new Png(width, height, channels, Unfilter(raw.ToArray(), width, height, channels));
        }

        /// <summary>Pixels darker than mid-grey in a box (rows counted from the top), end exclusive.</summary>
        public int CountDark(int x0, int y0, int x1, int y1)
        {
            var count = 0;
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    var i = (y * Width + x) * channels;
                    // Compares the channel sum, ignoring alpha: (99, 100, 100) gives 299 and
                    // counts, (100, 100, 100) does not.
                    if (pixels[i] + pixels[i + 1] + pixels[i + 2] < 3 * 100)
                    {
                        count++;
                    }
                }
            }

            return count;
        }

        private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
        {
            var stride = width * channels;
            var result = new byte[stride * height];
            for (var y = 0; y < height; y++)
            {
                // Each raw row has one filter byte before its stride of data, hence stride + 1.
                var filter = raw[y * (stride + 1)];
                for (var x = 0; x < stride; x++)
                {
                    int value = raw[y * (stride + 1) + 1 + x];
                    // Neighbours come from the already decoded result, one whole pixel back, and
                    // count as 0 outside the picture.
                    int left = x >= channels ? result[y * stride + x - channels] : 0;
                    int up = y > 0 ? result[(y - 1) * stride + x] : 0;
                    int upLeft = x >= channels && y > 0 ? result[(y - 1) * stride + x - channels] : 0;
                    value += filter switch
                    {
                        1 => left,
                        2 => up,
                        3 => (left + up) / 2,
                        4 => Paeth(left, up, upLeft),
                        _ => 0,
                    };
                    // The cast keeps the sum modulo 256, as the filters require: 200 + 100 becomes
                    // 44.
                    result[y * stride + x] = (byte)value;
                }
            }

            return result;
        }

        private static int Paeth(int a, int b, int c)
        {
            // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 15
            // the estimate is 15, so c wins.
            var p = a + b - c;
            var pa = Math.Abs(p - a);
            var pb = Math.Abs(p - b);
            var pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
