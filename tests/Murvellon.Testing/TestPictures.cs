using Murvellon.DataModels.Code.CodeInputOutput;

namespace Murvellon.Testing
{
    /// <summary>Starting and finished pictures made in code, as the documents hold them (Base64 pixel text).</summary>
    public static class TestPictures
    {
        /// <summary>
        /// A picture of one row: each cell the named tile's colour, left to right; null for an "empty" cell (opaque
        /// black, as a fresh exercise picture is).
        /// </summary>
        public static string Row(params string?[] tiles) => Rows(tiles);

        /// <summary>
        /// A picture of several rows given from the top, each as <see cref="Row"/>; all rows of the same length.
        /// </summary>
        public static string Rows(params string?[][] rows)
        {
            ArgumentNullException.ThrowIfNull(rows);
            var height = rows.Length;
            var width = rows[0].Length;
            var image = new IOImage(width, height);
            image.LoadFromBase64(Convert.ToBase64String(Opaque(width * height)), width, height);
            for (var top = 0; top < height; top++)
            {
                for (var x = 0; x < width; x++)
                {
                    if (rows[top][x] is { } tile)
                    {
                        image.PutPixel(x + 1, height - top, Murvellon.BlocksManager.BlocksManager.ColorFromBlockName(tile));
                    }
                }
            }

            // The documents' layout: row by row from the top, each pixel as blue, green, red, alpha.
            var bytes = new byte[4 * width * height];
            var offset = 0;
            for (var row = 0; row < height; row++)
            {
                for (var column = 0; column < width; column++)
                {
                    var pixel = image.BitmapIO.GetPixel(column, row);
                    bytes[offset] = pixel.B;
                    bytes[offset + 1] = pixel.G;
                    bytes[offset + 2] = pixel.R;
                    bytes[offset + 3] = pixel.A;
                    offset += 4;
                }
            }

            return Convert.ToBase64String(bytes);
        }

        private static byte[] Opaque(int pixels)
        {
            var bytes = new byte[4 * pixels];
            for (var i = 3; i < bytes.Length; i += 4)
            {
                bytes[i] = 255;
            }

            return bytes;
        }
    }
}
