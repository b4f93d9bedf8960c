using Murvellon.Engine.Graphics;

namespace Murvellon.BoardElements
{
    /// <summary>The cells of a board indexed [x, y]: x from the left, y = 0 the bottom row.</summary>
    public sealed class BoardCells
    {
        private readonly BoardCell?[,] cells;

        /// <summary>
        /// An empty table of <paramref name="width"/> by <paramref name="height"/> cells; a negative size counts as 0.
        /// </summary>
        public BoardCells(int width, int height)
        {
            cells = new BoardCell?[Math.Max(0, width), Math.Max(0, height)];
        }

        /// <summary>Cells per row: the picture's width in pixels.</summary>
        public int Width => cells.GetLength(0);

        /// <summary>Rows: the picture's height in pixels.</summary>
        public int Height => cells.GetLength(1);

        /// <summary>The bottom-left cell, where the turtle stands after a reset.</summary>
        public BoardCell FirstElement => GetCellAt(0, 0);

        /// <summary>The cell at [x, y].</summary>
        /// <exception cref="IndexOutOfRangeException">The coordinates lie outside the board.</exception>
        /// <exception cref="InvalidOperationException">The board has not made its cell at [x, y] yet.</exception>
        public BoardCell GetCellAt(int x, int y) =>
            cells[x, y] ?? throw new InvalidOperationException($"The board has no cell at ({x},{y}) yet.");

        /// <summary>The cell at [x, y], or null when it is outside the board or not made yet.</summary>
        public BoardCell? FindCellAt(int x, int y) =>
            x >= 0 && y >= 0 && x < Width && y < Height ? cells[x, y] : null;

        /// <summary>Puts <paramref name="cell"/> at [x, y].</summary>
        /// <exception cref="IndexOutOfRangeException">The coordinates lie outside the board.</exception>
        public void SetCellAt(int x, int y, BoardCell cell) => cells[x, y] = cell;

        /// <summary>Lets the cell at [x, y] show a picture (none when the tile set lacks it).</summary>
        public void SetCellAt(int x, int y, Sprite? sprite)
        {
            var cell = GetCellAt(x, y);
            if (cell.foreground != null)
            {
                cell.foreground.Sprite = sprite;
            }
        }
    }
}
