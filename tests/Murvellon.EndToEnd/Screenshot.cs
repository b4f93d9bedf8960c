/*
 * Takes a picture of a window with ImageMagick and holds its pixels in memory for colour checks.
 * Take has import write the picture that is kept, has convert turn it into a temporary PPM, and
 * hands those bytes to ReadPpm, so an instance exists only once its pixels were read. Pixel and
 * CountColor then work on the array alone and touch no file.
 */
using System.Globalization;
using System.Text;

namespace Murvellon.EndToEnd
{
    /// <summary>A picture of a window taken with ImageMagick: kept as a PNG file and read as RGB pixels.</summary>
    internal sealed class Screenshot
    {
        /// <summary>
        /// Rows from top to bottom, pixels from left to right, three bytes each, so the length is
        /// Width * Height * 3.
        /// </summary>
        private readonly byte[] rgb;

        private Screenshot(string path, int width, int height, byte[] rgb)
        {
            Path = path;
            Width = width;
            Height = height;
            this.rgb = rgb;
        }

        public string Path { get; }

        public int Width { get; }

        public int Height { get; }

        public static Screenshot Take(string display, string window, string path)
        {
            var import = ExternalTools.Require("import", "imagemagick");
            var convert = ExternalTools.Require("convert", "imagemagick");
            ExternalTools.Run(import, new[] { "-window", window, path }, display, TimeSpan.FromSeconds(30));
            // PPM has a tiny text header and raw bytes after it, so it can be read without an
            // image library. It lies beside the picture under a longer name and is deleted even
            // when reading it throws.
            var ppmPath = path + ".ppm";
            ExternalTools.Run(convert, new[] { path, "-depth", "8", "ppm:" + ppmPath }, display, TimeSpan.FromSeconds(30));
            try
            {
                var (width, height, pixels) = ReadPpm(File.ReadAllBytes(ppmPath));
                return new Screenshot(path, width, height, pixels);
            }
            finally
            {
                File.Delete(ppmPath);
            }
        }

        /// <summary>
        /// Needs 0 &lt;= x &lt; Width and 0 &lt;= y &lt; Height. In a picture 720 wide, pixel (10,
        /// 2) starts at byte (2 * 720 + 10) * 3 = 4350.
        /// </summary>
        public (byte R, byte G, byte B) Pixel(int x, int y)
        {
            var i = (y * Width + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }

        /// <summary>How many pixels of the rectangle (window pixels from the top left) are within <paramref name="tolerance"/> of the colour.</summary>
        public int CountColor(int x, int y, int width, int height, (byte R, byte G, byte B) color, int tolerance = 12)
        {
            var count = 0;
            // The rectangle is clipped to the picture, so parts outside it count as no match and
            // one wholly outside gives 0.
            for (var py = Math.Max(0, y); py < Math.Min(Height, y + height); py++)
            {
                for (var px = Math.Max(0, x); px < Math.Min(Width, x + width); px++)
                {
                    var (r, g, b) = Pixel(px, py);
                    // Each channel is compared on its own and the limit is inclusive: with
                    // tolerance 12, a red of 100 accepts 88 to 112.
                    if (Math.Abs(r - color.R) <= tolerance && Math.Abs(g - color.G) <= tolerance && Math.Abs(b - color.B) <= tolerance)
                    {
                        count++;
                    }
                }
            }

            return count;
        }

        /// <summary>Reads a binary P6 picture with 8-bit channels.</summary>
        private static (int Width, int Height, byte[] Pixels) ReadPpm(byte[] data)
        {
            var position = 0;
            // Skips whitespace and # comments, then reads up to the next whitespace, which stays
            // unread. At the end of the data it returns an empty string.
            string NextToken()
            {
                while (position < data.Length)
                {
                    if (data[position] == '#')
                    {
                        while (position < data.Length && data[position] != '\n')
                        {
                            position++;
                        }
                    }
                    else if (char.IsWhiteSpace((char)data[position]))
                    {
                        position++;
                    }
                    else
                    {
                        break;
                    }
                }

                var start = position;
                while (position < data.Length && !char.IsWhiteSpace((char)data[position]))
                {
                    position++;
                }

                return Encoding.ASCII.GetString(data, start, position - start);
            }

            if (NextToken() != "P6")
            {
                throw new InvalidDataException("The screenshot is not a binary PPM picture.");
            }

            var width = int.Parse(NextToken(), CultureInfo.InvariantCulture);
            var height = int.Parse(NextToken(), CultureInfo.InvariantCulture);
            if (int.Parse(NextToken(), CultureInfo.InvariantCulture) != 255)
            {
                throw new InvalidDataException("The screenshot does not have 8-bit channels.");
            }

            // Exactly one whitespace byte parts the header from the pixels. Skipping more would
            // swallow pixels whose value happens to be a whitespace code. After "P6\n720
            // 1280\n255\n" the pixels start at byte 16.
            position++;
            var pixels = new byte[width * height * 3];
            Array.Copy(data, position, pixels, 0, pixels.Length);
            return (width, height, pixels);
        }
    }
}
