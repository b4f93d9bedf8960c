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
    /// picture and on every reset of the run. The cells are children of the board's object in reading order (top row
    /// first, each row from the left); a grid layout with one column per pixel places them. The cell objects are kept
    /// from one exercise to the next: a board makes new cells only when a picture has more pixels than any before it,
    /// and cells beyond the current picture wait inactive after the used ones.
    /// </summary>
    public class GameBoard : Component
    {
        /// <summary>The cell to copy; set in the scene.</summary>
        internal Template<BoardCell>? cellTemplate;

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

        // The size the kept cells were last named for; cells are renamed only when it changes.
        private (int Width, int Height) namedSize = (-1, -1);

        /// <summary>The picture shown; fails before <see cref="Initialize"/>.</summary>
        protected IOImage Image => Runner.CodeInOut.Image;

        /// <summary>The runner shown.</summary>
        /// <exception cref="InvalidOperationException">The board has not been initialised.</exception>
        protected CodeRunner Runner => codeRunner ?? throw new InvalidOperationException($"Board '{Name}' has no runner; call Initialize first.");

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

        /// <summary>
        /// Empties the board: its cells are hidden (kept for the next exercise, unmarked) and an empty array of the current
        /// size starts.
        /// </summary>
        public void ClearBoard()
        {
            foreach (var child in SceneObject.Children)
            {
                child.GetComponent<BoardCell>()?.SetDifferenceMark(false);
                child.SetActive(false);
            }

            boardCells = new BoardCells(width, height);
        }

        /// <summary>
        /// Sets the grid to one column per pixel and makes (or reuses) the cells for <see cref="width"/> by
        /// <see cref="height"/>.
        /// </summary>
        public void CreateBoard()
        {
            ConfigureLayoutGroup();
            CreateCells();
        }

        /// <summary>Sets every cell's picture from the run context's picture, in the order the cells were made.</summary>
        public void RefreshBoard()
        {
            for (var y = height - 1; y >= 0; y--)
            {
                for (var x = 0; x < width; x++)
                {
                    boardCells.SetCellAt(x, y, GetSpriteForCellAt(x, y));
                }
            }
        }

        /// <summary>The tile picture of the pixel (x + 1, y + 1), by its tile index; reading it notifies nobody.</summary>
        public Sprite? GetSpriteForCellAt(int x, int y) => TileSprites.ForIndex(Image.TileIndexAt(x + 1, y + 1));

        /// <summary>Makes a new cell named "(x,y)" under the board's object.</summary>
        /// <exception cref="InvalidOperationException">The board has no cell template.</exception>
        public BoardCell CreateCell(int x, int y)
        {
            var template = cellTemplate ?? throw new InvalidOperationException($"Board '{Name}' has no cell template.");
            var cell = template.Instantiate(SceneObject);
            cell.SceneObject.Name = $"({x},{y})";
            return cell;
        }

        /// <summary>
        /// Fills the array with cells in reading order: the board's kept cells first (shown again, unmarked, their tile
        /// shown), new ones from the template once they run out; kept cells left over are hidden.
        /// </summary>
        public void CreateCells()
        {
            var rename = namedSize != (width, height);
            var index = 0;
            for (var y = height - 1; y >= 0; y--)
            {
                for (var x = 0; x < width; x++)
                {
                    boardCells.SetCellAt(x, y, ReuseCell(index++, x, y, rename));
                }
            }

            for (var i = index; i < SceneObject.ChildCount; i++)
            {
                SceneObject.GetChild(i).SetActive(false);
            }

            namedSize = (width, height);
        }

        /// <summary>Replaces <see cref="boardCells"/> with an empty table of the current size.</summary>
        public void InitializeCells() => boardCells = new BoardCells(width, height);

        private BoardCell ReuseCell(int index, int x, int y, bool rename)
        {
            if (index >= SceneObject.ChildCount || SceneObject.GetChild(index) is not { IsDestroyed: false } kept
                || kept.GetComponent<BoardCell>() is not { } cell)
            {
                var made = CreateCell(x, y);
                made.SceneObject.SetSiblingIndex(index);
                return made;
            }

            if (rename)
            {
                kept.Name = $"({x},{y})";
            }

            cell.SetDifferenceMark(false);
            cell.Show();
            kept.SetActive(true);
            return cell;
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
            for (var y = top - 1; y >= bottom; y--)
            {
                for (var x = left; x < right; x++)
                {
                    boardCells.SetCellAt(x, y, GetSpriteForCellAt(x, y));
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
