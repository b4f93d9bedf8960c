using Murvellon.Tools;
using TileTable = Murvellon.BlocksManager.BlocksManager;

namespace Murvellon.ContentBuilder.Curriculum
{
    /// <summary>
    /// A starting picture: tile names by row, the top row first, as drawn in the content file.
    /// The rabbit starts on the bottom-left cell.
    /// </summary>
    public sealed class Picture
    {
        public const int MaxSide = 12;

        /// <summary>The most starting pictures an exercise may have.</summary>
        public const int MaxPictures = 3;

        public Picture(string[][] rows, Outline? source = null)
        {
            Rows = rows;
            Source = source;
        }

        /// <summary>The "picture:" line the picture was read from, when it was read from a file.</summary>
        public Outline? Source { get; }

        public string[][] Rows { get; }

        public int Width => Rows[0].Length;

        public int Height => Rows.Length;

        /// <summary>
        /// The picture text of an exercise: per pixel blue, green, red and alpha, row by row from
        /// the top. Alpha is 255 everywhere, like every pixel a program draws, so a cell drawn
        /// over with its own tile stays equal to the goal.
        /// </summary>
        public string ToBase64()
        {
            var bytes = new byte[Width * Height * 4];
            var i = 0;
            foreach (var row in Rows)
            {
                foreach (var tile in row)
                {
                    var color = ColorTransorm.GetColorFromValue(TileTable.ColorFromBlockName(tile));
                    bytes[i++] = color.B;
                    bytes[i++] = color.G;
                    bytes[i++] = color.R;
                    bytes[i++] = 255;
                }
            }

            return Convert.ToBase64String(bytes);
        }

        /// <summary>
        /// A finished picture in the input form of <see cref="ToBase64"/> (rows from the top, blue, green, red, alpha),
        /// from the output form a run gives (columns from the left, each from the top row, alpha, red, green, blue).
        /// </summary>
        public static string InputFormOf(string output, int width, int height)
        {
            var from = Convert.FromBase64String(output);
            var bytes = new byte[width * height * 4];
            for (var row = 0; row < height; row++)
            {
                for (var column = 0; column < width; column++)
                {
                    var at = ((column * height) + row) * 4;
                    var to = ((row * width) + column) * 4;
                    bytes[to] = from[at + 3];
                    bytes[to + 1] = from[at + 2];
                    bytes[to + 2] = from[at + 1];
                    bytes[to + 3] = from[at];
                }
            }

            return Convert.ToBase64String(bytes);
        }

        /// <summary>Reads the rows under "picture:" with the legend in force.</summary>
        public static Picture Parse(Outline picture, IReadOnlyDictionary<char, string> legend)
        {
            if (picture.Children.Count == 0)
            {
                throw picture.Error("a picture needs its rows of tile letters on the indented lines below.");
            }

            var rows = new List<string[]>();
            foreach (var row in picture.Children)
            {
                if (row.Children.Count > 0 || row.Text.Contains(' '))
                {
                    throw row.Error("a picture row is one word of tile letters at the same indentation as the other rows.");
                }

                var tiles = new string[row.Text.Length];
                for (var x = 0; x < row.Text.Length; x++)
                {
                    if (!legend.TryGetValue(row.Text[x], out var tile))
                    {
                        throw row.Error($"the letter '{row.Text[x]}' is not in the legend.");
                    }

                    tiles[x] = tile;
                }

                if (rows.Count > 0 && tiles.Length != rows[0].Length)
                {
                    throw row.Error($"this row has {tiles.Length} cells, the first row {rows[0].Length}; all rows must be equally long.");
                }

                rows.Add(tiles);
            }

            if (rows[0].Length > MaxSide || rows.Count > MaxSide)
            {
                throw picture.Error($"a picture may be at most {MaxSide} x {MaxSide} cells.");
            }

            return new Picture(rows.ToArray(), picture);
        }
    }
}
