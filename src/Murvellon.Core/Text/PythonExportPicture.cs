namespace Murvellon.Tools.PythonExport
{
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Questions;
    using BlocksManager = global::Murvellon.BlocksManager.BlocksManager;

    /// <summary>
    /// A starting picture as an exported program writes it: its rows of cells, the top row first, each cell the name
    /// of the tile whose colour it has, or "red,green,blue" for a colour that no tile has (the channel levels, 0..10, as
    /// a program reads them).
    /// </summary>
    public sealed class PythonExportPicture
    {
        private PythonExportPicture(IReadOnlyList<IReadOnlyList<string>> rows, int width)
        {
            Rows = rows;
            Width = width;
        }

        /// <summary>The rows of cell names, the top row first.</summary>
        public IReadOnlyList<IReadOnlyList<string>> Rows { get; }

        /// <summary>The number of columns.</summary>
        public int Width { get; }

        /// <summary>The number of rows.</summary>
        public int Height => Rows.Count;

        /// <summary>
        /// The starting picture number <paramref name="index"/> of <paramref name="question"/> in judging order
        /// (<see cref="Question.AllImagesInBase64"/>; 0 is its first).
        /// </summary>
        /// <exception cref="ArgumentOutOfRangeException">The exercise has no picture of that number.</exception>
        /// <exception cref="FormatException">The picture text is not Base64.</exception>
        public static PythonExportPicture Of(Question question, int index = 0)
        {
            ArgumentNullException.ThrowIfNull(question);
            var all = question.AllImagesInBase64();
            if (index < 0 || index >= all.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, $"The exercise has {all.Count} starting picture(s).");
            }

            var image = new IOImage(1, 1) { InvokeEvents = false };
            image.LoadFromBase64(all[index], question.ImageWidth, question.ImageHeight);
            return Of(image);
        }

        /// <summary>The picture <paramref name="image"/> holds now.</summary>
        public static PythonExportPicture Of(IOImage image)
        {
            ArgumentNullException.ThrowIfNull(image);
            var rows = new List<IReadOnlyList<string>>();
            for (var y = image.GetHeight(); y >= 1; y--)
            {
                var row = new List<string>();
                for (var x = 1; x <= image.GetWidth(); x++)
                {
                    image.ReadPixel(x, y, out var r, out var g, out var b);
                    row.Add(CellName(r, g, b));
                }

                rows.Add(row);
            }

            return new PythonExportPicture(rows, image.GetWidth());
        }

        /// <summary>The tile name of a colour that is exactly a tile's colour, else "red,green,blue".</summary>
        public static string CellName(int r, int g, int b)
        {
            var name = BlocksManager.NameFromColor(r, g, b);
            BlocksManager.ColorOfBlock(name, out var tr, out var tg, out var tb);
            return (tr, tg, tb) == (r, g, b) ? name : FormattableString.Invariant($"{r},{g},{b}");
        }
    }
}
