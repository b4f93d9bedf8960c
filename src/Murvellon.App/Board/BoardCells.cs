using System.Numerics;
using Murvellon.Engine.Graphics;

namespace Murvellon.BoardElements
{
    /// <summary>
    /// The cells of a board indexed [x, y]: x from the left, y = 0 the bottom row. A cell is not an object of the scene:
    /// the table keeps each cell's tile picture, whether its tile and background show and whether it is marked, in
    /// flat arrays, and the board's one graphic (<see cref="BoardTilesGraphic"/>) draws them all. A
    /// <see cref="BoardCell"/> is a view of one entry, made when first asked for and kept with the table.
    /// </summary>
    public sealed class BoardCells
    {
        private readonly GameBoard? board;
        private readonly Sprite?[] tiles;
        private readonly bool[] tileHidden;
        private readonly bool[] backgroundHidden;
        private readonly bool[] marked;
        private BoardCell?[]? views;
        private int hiddenBackgrounds;
        private int markedCount;

        /// <summary>
        /// An empty table of <paramref name="width"/> by <paramref name="height"/> cells, of no board; a negative size
        /// counts as 0.
        /// </summary>
        public BoardCells(int width, int height)
            : this(null, width, height)
        {
        }

        /// <summary>An empty table of the board's cells; its cells are made by <see cref="MakeCells"/>.</summary>
        internal BoardCells(GameBoard? board, int width, int height)
        {
            this.board = board;
            Width = Math.Max(0, width);
            Height = Math.Max(0, height);
            var count = Width * Height;
            tiles = new Sprite?[count];
            tileHidden = new bool[count];
            backgroundHidden = new bool[count];
            marked = new bool[count];
        }

        /// <summary>Cells per row: the picture's width in pixels.</summary>
        public int Width { get; }

        /// <summary>Rows: the picture's height in pixels.</summary>
        public int Height { get; }

        /// <summary>True once the board has made the cells (<see cref="GameBoard.CreateCells"/>); an emptied board has none.</summary>
        public bool IsMade { get; private set; }

        /// <summary>True when at least one cell is marked.</summary>
        internal bool AnyMarked => markedCount > 0;

        /// <summary>True when every cell's background shows (the board then draws them as one rectangle).</summary>
        internal bool AllBackgroundsShown => hiddenBackgrounds == 0;

        /// <summary>The board the cells belong to; null for a table of no board.</summary>
        internal GameBoard? Board => board;

        /// <summary>The bottom-left cell, where the turtle stands after a reset.</summary>
        public BoardCell FirstElement => GetCellAt(0, 0);

        /// <summary>The cell at [x, y].</summary>
        /// <exception cref="IndexOutOfRangeException">The coordinates lie outside the board.</exception>
        /// <exception cref="InvalidOperationException">The board has not made its cells yet.</exception>
        public BoardCell GetCellAt(int x, int y)
        {
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            {
                throw new IndexOutOfRangeException($"The cell ({x},{y}) lies outside the board of {Width} x {Height} cells.");
            }

            return IsMade ? View(x, y) : throw new InvalidOperationException($"The board has no cell at ({x},{y}) yet.");
        }

        /// <summary>The cell at [x, y], or null when it is outside the board or not made yet.</summary>
        public BoardCell? FindCellAt(int x, int y) =>
            IsMade && x >= 0 && y >= 0 && x < Width && y < Height ? View(x, y) : null;

        /// <summary>Lets the cell at [x, y] show a picture (none when the tile set lacks it).</summary>
        /// <exception cref="IndexOutOfRangeException">The coordinates lie outside the board.</exception>
        public void SetCellAt(int x, int y, Sprite? sprite) => tiles[Index(x, y)] = sprite;

        /// <summary>Makes the cells: every cell shown, unmarked, with no picture until the board draws its picture.</summary>
        internal void MakeCells()
        {
            Array.Clear(tiles);
            Array.Clear(tileHidden);
            Array.Clear(backgroundHidden);
            Array.Clear(marked);
            hiddenBackgrounds = 0;
            markedCount = 0;
            IsMade = true;
        }

        /// <summary>Empties the table: no cell is made (none is found or drawn) and none is marked, until <see cref="MakeCells"/>.</summary>
        internal void Unmake()
        {
            IsMade = false;
            ClearMarks();
        }

        /// <summary>The tile picture of the cell at [x, y].</summary>
        internal Sprite? TileAt(int x, int y) => tiles[Index(x, y)];

        /// <summary>Whether the tile of the cell at [x, y] shows.</summary>
        internal bool TileShown(int x, int y) => !tileHidden[Index(x, y)];

        /// <summary>Shows or hides the tile of the cell at [x, y].</summary>
        internal void ShowTile(int x, int y, bool shown) => tileHidden[Index(x, y)] = !shown;

        /// <summary>Shows every cell's tile and background.</summary>
        internal void ShowAll()
        {
            Array.Clear(tileHidden);
            Array.Clear(backgroundHidden);
            hiddenBackgrounds = 0;
        }

        /// <summary>Whether the background of the cell at [x, y] shows.</summary>
        internal bool BackgroundShown(int x, int y) => !backgroundHidden[Index(x, y)];

        /// <summary>Shows or hides the background of the cell at [x, y].</summary>
        internal void ShowBackground(int x, int y, bool shown)
        {
            var index = Index(x, y);
            if (backgroundHidden[index] == !shown)
            {
                return;
            }

            backgroundHidden[index] = !shown;
            hiddenBackgrounds += shown ? -1 : 1;
        }

        /// <summary>Whether the cell at [x, y] is marked as differing from the goal.</summary>
        internal bool IsMarked(int x, int y) => marked[Index(x, y)];

        /// <summary>Marks or unmarks the cell at [x, y].</summary>
        internal void SetMarked(int x, int y, bool shown)
        {
            var index = Index(x, y);
            if (marked[index] == shown)
            {
                return;
            }

            marked[index] = shown;
            markedCount += shown ? 1 : -1;
        }

        /// <summary>Unmarks every cell.</summary>
        internal void ClearMarks()
        {
            if (markedCount > 0)
            {
                Array.Clear(marked);
                markedCount = 0;
            }
        }

        /// <summary>The cell's rectangle on screen, as the board lays its cells out now; empty for a table of no board.</summary>
        internal Rect ScreenRectOf(int x, int y) => board?.CellScreenRect(x, y, Height) ?? default;

        /// <summary>The cell's size in canvas units; zero for a table of no board.</summary>
        internal Vector2 CellSize => board?.CellSize ?? Vector2.Zero;

        private int Index(int x, int y)
        {
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            {
                throw new IndexOutOfRangeException($"The cell ({x},{y}) lies outside the board of {Width} x {Height} cells.");
            }

            return (y * Width) + x;
        }

        private BoardCell View(int x, int y)
        {
            views ??= new BoardCell?[Width * Height];
            var index = (y * Width) + x;
            return views[index] ??= new BoardCell(this, x, y);
        }
    }
}
