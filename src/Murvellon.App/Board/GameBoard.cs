using System.Numerics;
using Murvellon.DataModels.Code.CodeInputOutput;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.BoardElements
{
    using Murvellon.CodeRunner;
    using CodeRunner = Murvellon.CodeRunner.CodeRunner;

    /// <summary>
    /// Shows the picture of a runner's run context as a grid of tiles, one cell per pixel, redrawn on every change of the
    /// picture and on every reset of the run. The cells are a table (<see cref="BoardCells"/>), not objects of the scene:
    /// the board's one graphic (<see cref="BoardTilesGraphic"/>) draws them where the board's grid layout (one column
    /// per pixel, its cell size set by the scaler) would place children in reading order (top row first, each row from
    /// the left). A write notice of the picture redraws only the cells of its rectangle.
    /// </summary>
    public class GameBoard : Component
    {
        /// <summary>Inset of a difference mark from its cell's edges, in canvas units.</summary>
        internal const float MarkInset = 3f;

        /// <summary>The colour of each cell's background; null draws none (the goal's board, laid over the child's).</summary>
        internal Color? cellColor;

        /// <summary>Whether cells can be marked as differing from the goal; the goal's board marks none.</summary>
        internal bool marksDifferences;

        /// <summary>The colour of a difference mark.</summary>
        internal Color differenceColor = Color.FromBytes(235, 64, 52);

        /// <summary>Width of a difference mark's frame in canvas units.</summary>
        internal float markThickness = 14f;

        /// <summary>Opacity of a difference mark's wash over the tile, 0 to 1.</summary>
        internal float markWashOpacity = 0.16f;

        /// <summary>The colour of a difference mark's edges.</summary>
        internal Color markEdgeColor = Color.FromBytes(30, 36, 48);

        /// <summary>
        /// The cells of the current picture, indexed [x, y] with y = 0 the bottom row; empty before
        /// <see cref="Initialize"/>.
        /// </summary>
        internal BoardCells boardCells = new(0, 0);

        /// <summary>The runner whose run context the board shows.</summary>
        internal CodeRunner? codeRunner;

        /// <summary>The picture's width in pixels, one cell per pixel.</summary>
        internal int width;

        /// <summary>The picture's height in pixels.</summary>
        internal int height;

        private GridLayoutGroup? layoutGroup;
        private GridLayoutGroupScaler? scaler;
        private BoardTilesGraphic? tilesGraphic;

        /// <summary>The picture shown; fails before <see cref="Initialize"/>.</summary>
        protected IOImage Image => Runner.CodeInOut.Image;

        /// <summary>The runner shown.</summary>
        /// <exception cref="InvalidOperationException">The board has not been initialised.</exception>
        protected CodeRunner Runner => codeRunner ?? throw new InvalidOperationException($"Board '{Name}' has no runner; call Initialize first.");

        /// <summary>Whether the board's cells draw a background.</summary>
        internal bool HasCellBackground => cellColor != null;

        /// <summary>Whether the board's cells can be marked as differing from the goal.</summary>
        internal bool MarksDifferences => marksDifferences;

        /// <summary>The size of a cell in canvas units, as the grid layout holds it.</summary>
        internal Vector2 CellSize => (layoutGroup ??= GetComponent<GridLayoutGroup>())?.CellSize ?? Vector2.Zero;

        /// <summary>Builds the cells for the runner's picture, follows the runner and its picture, and draws the picture.</summary>
        public virtual void Initialize(CodeRunner codeRunner)
        {
            this.codeRunner = codeRunner;
            SetDimensions(codeRunner);
            InitializeCells();
            ConfigureLayoutGroup();
            CreateCells();
            SetCodeRunnerEvents(codeRunner);
            RefreshSilently();
        }

        /// <summary>Redraws on every modification notice of the picture and on every reset of the run.</summary>
        public virtual void SetCodeRunnerEvents(CodeRunner codeRunner)
        {
            codeRunner.CodeInOut.Image.rectModificationEvent += Image_rectModificationEvent;
            codeRunner.codeRunnerStatusChanged += CodeRunner_codeeRunnerStatusChangedEvent;
        }

        /// <summary>Empties the board: it shows no cells (none marked) until its cells are made again.</summary>
        public void ClearBoard()
        {
            if (boardCells.Board == this && boardCells.Width == width && boardCells.Height == height)
            {
                // The table is kept for the next picture of the same size; it shows nothing until made again.
                boardCells.Unmake();
            }
            else
            {
                boardCells = new BoardCells(this, width, height);
            }
        }

        /// <summary>
        /// Sets the grid to one column per pixel and makes the cells for <see cref="width"/> by <see cref="height"/>.
        /// </summary>
        public void CreateBoard()
        {
            ConfigureLayoutGroup();
            CreateCells();
        }

        /// <summary>Sets every cell's picture from the run context's picture.</summary>
        public void RefreshBoard() => RefreshCells(0, 0, width, height);

        /// <summary>The tile picture of the pixel (x + 1, y + 1), by its tile index; reading it notifies nobody.</summary>
        public Sprite? GetSpriteForCellAt(int x, int y) => TileSprites.ForIndex(Image.TileIndexAt(x + 1, y + 1));

        /// <summary>
        /// Makes the cells of the table: every cell shown and unmarked; the table is made anew when the picture's size
        /// changed (see <see cref="InitializeCells"/>).
        /// </summary>
        public void CreateCells()
        {
            if (boardCells.Width != width || boardCells.Height != height || boardCells.Board != this)
            {
                boardCells = new BoardCells(this, width, height);
            }

            boardCells.MakeCells();
            tilesGraphic ??= GetComponent<BoardTilesGraphic>() ?? SceneObject.AddComponent<BoardTilesGraphic>();
            tilesGraphic.board = this;
        }

        /// <summary>
        /// Starts an empty table of the current size; a table of the same size is kept (its cells are made anew by
        /// <see cref="CreateCells"/>).
        /// </summary>
        public void InitializeCells()
        {
            if (boardCells.Width != width || boardCells.Height != height || boardCells.Board != this)
            {
                boardCells = new BoardCells(this, width, height);
            }
        }

        /// <summary>
        /// Where the grid lays out the cells of a picture of <paramref name="rows"/> rows inside the board's screen
        /// rectangle, <paramref name="scale"/> screen pixels to a canvas unit: the grid layout's cell size, spacing,
        /// padding and alignment, with one column per pixel.
        /// </summary>
        internal BoardGeometry Geometry(Rect screenRect, float scale, int rows)
        {
            layoutGroup ??= GetComponent<GridLayoutGroup>();
            var size = RectTransform.Size;
            var columns = Math.Max(1, width);
            var cell = layoutGroup?.CellSize ?? Vector2.Zero;
            var spacing = layoutGroup?.Spacing ?? Vector2.Zero;
            var padding = layoutGroup?.Padding ?? default;
            var alignment = (layoutGroup?.ChildAlignment ?? TextAnchor.MiddleCenter).FromTopLeft();
            var requiredX = (columns * cell.X) + (Math.Max(0, columns - 1) * spacing.X);
            var requiredY = (rows * cell.Y) + (Math.Max(0, rows - 1) * spacing.Y);
            var startX = padding.Left + ((size.X - padding.Horizontal - requiredX) * alignment.X);
            var startY = padding.Top + ((size.Y - padding.Vertical - requiredY) * alignment.Y);
            return new BoardGeometry(
                screenRect.X + (startX * scale),
                screenRect.YMax - (startY * scale),
                cell.X * scale,
                cell.Y * scale,
                (cell.X + spacing.X) * scale,
                (cell.Y + spacing.Y) * scale,
                rows);
        }

        /// <summary>The screen rectangle of the cell [x, y] of a picture of <paramref name="rows"/> rows, as laid out now.</summary>
        internal Rect CellScreenRect(int x, int y, int rows)
        {
            var screenRect = RectTransform.ScreenRect;
            var size = RectTransform.Size;
            var scale = size.X > 0f ? screenRect.Width / size.X : 1f;
            return Geometry(screenRect, scale, rows).Cell(x, y);
        }

        /// <summary>
        /// Gives the grid layout one column per pixel and tells the scaler the picture's size; either may be missing.
        /// </summary>
        public void ConfigureLayoutGroup()
        {
            layoutGroup ??= GetComponent<GridLayoutGroup>();
            scaler ??= GetComponent<GridLayoutGroupScaler>();
            if (layoutGroup != null)
            {
                layoutGroup.Constraint = GridConstraint.FixedColumnCount;
                layoutGroup.ConstraintCount = Math.Max(1, width);
            }

            scaler?.Initialize(new Vector2(width, height));
        }

        /// <summary>Takes the picture's size from the runner's run context.</summary>
        public void SetDimensions(CodeRunner codeRunner)
        {
            width = codeRunner.ImageWidth;
            height = codeRunner.ImageHeight;
        }

        /// <summary>
        /// A write notice redraws the cells of its rectangle (clipped to the board); a read notice changes nothing on the
        /// picture and redraws nothing.
        /// </summary>
        public void Image_rectModificationEvent(IOImage.ModificationRectangle modRect)
        {
            ArgumentNullException.ThrowIfNull(modRect);
            if (modRect.IsWriting)
            {
                RefreshCells(modRect.XLeft, modRect.YBotton, modRect.Width, modRect.Height);
            }
        }

        /// <summary>
        /// Redraws the cells of the rectangle whose lower-left cell is [<paramref name="xLeft"/>, <paramref name="yBottom"/>],
        /// clipped to the board.
        /// </summary>
        public void RefreshCells(int xLeft, int yBottom, int columns, int rows)
        {
            var left = Math.Max(0, xLeft);
            var bottom = Math.Max(0, yBottom);
            var right = (int)Math.Min(Math.Min(width, boardCells.Width), (long)xLeft + columns);
            var top = (int)Math.Min(Math.Min(height, boardCells.Height), (long)yBottom + rows);
            if (left >= right || bottom >= top)
            {
                return;
            }

            // The tile table and the picture are taken once for the whole rectangle.
            var table = TileSprites.Table();
            var image = Image;
            for (var y = top - 1; y >= bottom; y--)
            {
                for (var x = left; x < right; x++)
                {
                    var index = image.TileIndexAt(x + 1, y + 1);
                    boardCells.SetCellAt(x, y, (uint)index < (uint)table.Length ? table[index] : null);
                }
            }
        }

        /// <summary>A reset redraws the restored picture; the playback turns the picture's notices off around it.</summary>
        public virtual void CodeRunner_codeeRunnerStatusChangedEvent(CodeRunnerStatus status)
        {
            if (status == CodeRunnerStatus.Stopped)
            {
                RefreshBoard();
            }
        }

        /// <summary>Redraws the whole board; the board reads the picture without notices, so nothing needs muting.</summary>
        protected void RefreshSilently() => RefreshBoard();
    }
}
