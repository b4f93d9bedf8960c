using Murvellon.Engine.Graphics;
using Murvellon.Engine.Ui;

namespace Murvellon.BoardElements
{
    /// <summary>
    /// Draws a board's cells from its table (<see cref="BoardCells"/>): the backgrounds (one rectangle when every cell's
    /// shows, as the cells touch), then each shown tile's picture, then the difference marks, each cell where the
    /// board's grid lays it out. One graphic for the whole board, so a picture of thousands of cells is not thousands
    /// of objects for every frame to walk; the board's object keeps no child per cell.
    /// </summary>
    public sealed class BoardTilesGraphic : Graphic
    {
        /// <summary>The board drawn; taken from the same object when not set.</summary>
        internal GameBoard? board;

        /// <summary>Creates a graphic that pointer rays pass through, as the cells were.</summary>
        public BoardTilesGraphic()
        {
            RaycastTarget = false;
        }

        /// <inheritdoc/>
        protected override void Draw(IGraphics graphics, Rect screenRect, float alpha)
        {
            board ??= GetComponent<GameBoard>();
            if (board == null)
            {
                return;
            }

            var cells = board.boardCells;
            if (!cells.IsMade || cells.Width == 0 || cells.Height == 0)
            {
                return;
            }

            var size = RectTransform.Size;
            var scale = size.X > 0f ? screenRect.Width / size.X : 1f;
            var geometry = board.Geometry(screenRect, scale, cells.Height);
            if (geometry.CellWidth <= 0f || geometry.CellHeight <= 0f)
            {
                return;
            }

            if (board.cellColor is { } background)
            {
                DrawBackgrounds(graphics, cells, geometry, background with { A = background.A * alpha });
            }

            var tint = EffectiveColor(alpha);
            if (tint.A > 0f)
            {
                for (var y = cells.Height - 1; y >= 0; y--)
                {
                    for (var x = 0; x < cells.Width; x++)
                    {
                        if (cells.TileAt(x, y) is { } sprite && cells.TileShown(x, y))
                        {
                            graphics.DrawTexture(sprite.Texture, sprite.Source, geometry.Cell(x, y), tint);
                        }
                    }
                }
            }

            if (cells.AnyMarked)
            {
                var mark = board.differenceColor with { A = board.differenceColor.A * alpha };
                for (var y = cells.Height - 1; y >= 0; y--)
                {
                    for (var x = 0; x < cells.Width; x++)
                    {
                        if (cells.IsMarked(x, y))
                        {
                            var rect = DifferenceMarkGraphic.Inset(geometry.Cell(x, y), GameBoard.MarkInset * scale);
                            DifferenceMarkGraphic.DrawMark(graphics, rect, scale, mark, board.markThickness, board.markWashOpacity, board.markEdgeColor);
                        }
                    }
                }
            }
        }

        private static void DrawBackgrounds(IGraphics graphics, BoardCells cells, in BoardGeometry geometry, Color color)
        {
            if (color.A <= 0f)
            {
                return;
            }

            if (cells.AllBackgroundsShown && geometry.Touching)
            {
                graphics.FillRect(geometry.Whole(cells.Width, cells.Height), color);
                return;
            }

            for (var y = cells.Height - 1; y >= 0; y--)
            {
                for (var x = 0; x < cells.Width; x++)
                {
                    if (cells.BackgroundShown(x, y))
                    {
                        graphics.FillRect(geometry.Cell(x, y), color);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Where a board's grid lays its cells on screen: the top-left corner of the top-left cell, the cells' size and the
    /// step from one cell to the next, in screen pixels (heights growing upwards).
    /// </summary>
    internal readonly record struct BoardGeometry(float Left, float Top, float CellWidth, float CellHeight, float StepX, float StepY, int Rows)
    {
        /// <summary>True when neighbouring cells touch (no spacing between them).</summary>
        public bool Touching => StepX == CellWidth && StepY == CellHeight;

        /// <summary>The screen rectangle of the cell [x, y], y = 0 the bottom row.</summary>
        public Rect Cell(int x, int y)
        {
            var row = Rows - 1 - y;
            return new Rect(Left + (x * StepX), Top - (row * StepY) - CellHeight, CellWidth, CellHeight);
        }

        /// <summary>The screen rectangle covering every cell.</summary>
        public Rect Whole(int columns, int rows)
        {
            var width = ((columns - 1) * StepX) + CellWidth;
            var height = ((rows - 1) * StepY) + CellHeight;
            return new Rect(Left, Top - height, width, height);
        }
    }
}
