namespace Murvellon.DataModels.Code.CodeInputOutput
{
    /// <summary>One pixel: alpha, red, green and blue bytes. A pixel never written is all zero.</summary>
    public readonly record struct ArgbColor(byte A, byte R, byte G, byte B);

    /// <summary>
    /// The pixel store: a width x height grid addressed [column, row] from 0, row 0 at the top.
    /// </summary>
    public sealed class WriteableBitmap
    {
        private readonly ArgbColor[,] colors;
        private readonly int width;
        private readonly int height;

        /// <summary>
        /// A grid of <paramref name="width"/> by <paramref name="height"/> records, all zero (alpha 0, black).
        /// </summary>
        /// <exception cref="ArgumentOutOfRangeException">A negative size.</exception>
        public WriteableBitmap(int width, int height)
        {
            if (width < 0 || height < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(width), $"A picture cannot be {width} x {height} pixels.");
            }

            this.width = width;
            this.height = height;
            colors = new ArgbColor[width, height];
        }

        /// <summary>The number of columns.</summary>
        public int Width => width;

        /// <summary>The number of rows.</summary>
        public int Height => height;

        /// <summary>The grid itself, [column, row], for copying whole pictures without a call per pixel.</summary>
        internal ArgbColor[,] Pixels => colors;

        /// <exception cref="IndexOutOfRangeException">The position is outside the grid.</exception>
        public ArgbColor GetPixel(int column, int row) => colors[column, row];

        /// <exception cref="IndexOutOfRangeException">The position is outside the grid.</exception>
        public void SetPixel(int column, int row, ArgbColor color) => colors[column, row] = color;

        /// <summary>
        /// Fills the grid from the input layout: row by row from the top, each row from column 0, each
        /// pixel as blue, green, red, alpha. Bytes beyond 4 x width x height are ignored.
        /// </summary>
        /// <exception cref="IndexOutOfRangeException">Fewer bytes than pixels; the pixels before that point are filled.</exception>
        public void FromByteArray(byte[] bytes)
        {
            ArgumentNullException.ThrowIfNull(bytes);
            var needed = 4L * width * height;
            var offset = 0;
            for (var row = 0; row < height; row++)
            {
                for (var column = 0; column < width; column++)
                {
                    if (offset + 4 > bytes.Length)
                    {
                        throw new IndexOutOfRangeException(
                            $"The picture has {bytes.Length} bytes but {width} x {height} pixels need {needed}.");
                    }

                    colors[column, row] = new ArgbColor(bytes[offset + 3], bytes[offset + 2], bytes[offset + 1], bytes[offset]);
                    offset += 4;
                }
            }
        }

        /// <summary>
        /// The output layout, used only to compare pictures: column by column, each column from the
        /// top row down, each pixel as alpha, red, green, blue.
        /// </summary>
        public byte[] ToByteArray()
        {
            var bytes = new byte[4 * width * height];
            var offset = 0;
            for (var column = 0; column < width; column++)
            {
                for (var row = 0; row < height; row++)
                {
                    var color = colors[column, row];
                    bytes[offset] = color.A;
                    bytes[offset + 1] = color.R;
                    bytes[offset + 2] = color.G;
                    bytes[offset + 3] = color.B;
                    offset += 4;
                }
            }

            return bytes;
        }
    }
}
