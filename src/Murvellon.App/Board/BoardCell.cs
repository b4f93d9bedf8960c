using System.Numerics;
using Murvellon.Engine.Graphics;

namespace Murvellon.BoardElements
{
    /// <summary>
    /// One cell of a board: the tile picture of one pixel over a background, and the mark of a cell that differs from
    /// the goal. A view of its board's table (<see cref="BoardCells"/>), not an object of the scene: what it shows is
    /// drawn by the board's one graphic, and its rectangle is where the board lays the cell out.
    /// </summary>
    public sealed class BoardCell
    {
        private readonly BoardCells cells;

        internal BoardCell(BoardCells cells, int x, int y)
        {
            this.cells = cells;
            X = x;
            Y = y;
            foreground = new BoardCellPicture(cells, x, y, background: false);
            background = cells.Board is { HasCellBackground: true } ? new BoardCellPicture(cells, x, y, background: true) : null;
        }

        /// <summary>The tile picture.</summary>
        internal readonly BoardCellPicture foreground;

        /// <summary>Behind the tile; null on a board whose cells have no background.</summary>
        internal readonly BoardCellPicture? background;

        /// <summary>The column, from the left.</summary>
        public int X { get; }

        /// <summary>The row, 0 the bottom row.</summary>
        public int Y { get; }

        /// <summary>"(x,y)", the cell's name in logs.</summary>
        public string Name => $"({X},{Y})";

        /// <summary>True while the difference mark shows.</summary>
        public bool IsMarked => cells.IsMarked(X, Y);

        /// <summary>The name of the picture the cell shows.</summary>
        /// <exception cref="InvalidOperationException">The cell shows no picture (the tile set lacks one).</exception>
        public string SpriteName => foreground.SpriteName ?? throw new InvalidOperationException(
            $"Cell '{Name}' shows no tile picture; every tile name needs a picture under \"Sprites/BlocksManager\".");

        /// <summary>The cell's rectangle on screen, where the board lays it out now.</summary>
        public Rect ScreenRect => cells.ScreenRectOf(X, Y);

        /// <summary>The cell's width and height in canvas units.</summary>
        public Vector2 Size => cells.CellSize;

        /// <summary>Hides the tile and its background; the cell keeps its place in the grid.</summary>
        public void Hide()
        {
            cells.ShowTile(X, Y, false);
            cells.ShowBackground(X, Y, false);
        }

        /// <summary>Shows the tile and its background again.</summary>
        public void Show()
        {
            cells.ShowTile(X, Y, true);
            cells.ShowBackground(X, Y, true);
        }

        /// <summary>Shows or hides the difference mark; a board that marks nothing (the goal's) ignores it.</summary>
        public void SetDifferenceMark(bool shown)
        {
            if (!shown || cells.Board is not { } board || board.MarksDifferences)
            {
                cells.SetMarked(X, Y, shown);
            }
        }
    }

    /// <summary>The tile picture or the background of one cell, as its board's table keeps them.</summary>
    public sealed class BoardCellPicture
    {
        private readonly BoardCells cells;
        private readonly int x;
        private readonly int y;
        private readonly bool isBackground;

        internal BoardCellPicture(BoardCells cells, int x, int y, bool background)
        {
            this.cells = cells;
            this.x = x;
            this.y = y;
            isBackground = background;
        }

        /// <summary>Whether it is drawn.</summary>
        public bool Enabled
        {
            get => isBackground ? cells.BackgroundShown(x, y) : cells.TileShown(x, y);
            set
            {
                if (isBackground)
                {
                    cells.ShowBackground(x, y, value);
                }
                else
                {
                    cells.ShowTile(x, y, value);
                }
            }
        }

        /// <summary>The tile picture; null shows none (a background has no picture).</summary>
        public Sprite? Sprite
        {
            get => isBackground ? null : cells.TileAt(x, y);
            set
            {
                if (!isBackground)
                {
                    cells.SetCellAt(x, y, value);
                }
            }
        }

        /// <summary>The picture's name, or null when none is shown.</summary>
        public string? SpriteName => Sprite?.Name;
    }
}
