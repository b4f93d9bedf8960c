using System.Numerics;
using Murvellon.DataModels.Code.CodeInputOutput;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Extensions;

namespace Murvellon.BoardElements
{
    using Murvellon.CodeRunner;
    using CodeRunner = Murvellon.CodeRunner.CodeRunner;

    /// <summary>
    /// Shows the picture of a runner's run context as a grid of tiles, one cell per pixel, redrawn on every change of the
    /// picture and on every reset of the run. The cells are children of the board's object in reading order (top row
    /// first, each row from the left); a grid layout with one column per pixel places them.
    /// </summary>
    public class GameBoard : Component
    {
        /// <summary>The cell to copy; set in the scene.</summary>
        public Template<BoardCell>? cellTemplate;

        public BoardCells boardCells = new(0, 0);

        /// <summary>The runner whose run context the board shows.</summary>
        public CodeRunner? codeRunner;

        public int width;

        public int height;

        private GridLayoutGroup? layoutGroup;
        private GridLayoutGroupScaler? scaler;

        /// <summary>The picture shown; fails before <see cref="Initialize"/>.</summary>
        protected IOImage Image => Runner.CodeInOut.Image;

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

        /// <summary>Destroys the cells (at the end of the frame) and starts an empty array of the current size.</summary>
        public void ClearBoard()
        {
            SceneObject.DestroyChildren();
            boardCells = new BoardCells(width, height);
        }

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

        /// <summary>The tile picture of the pixel (x + 1, y + 1); reading it notifies when the picture's notices are on.</summary>
        public Sprite? GetSpriteForCellAt(int x, int y)
        {
            var color = Image.GetPixelColor(x + 1, y + 1);
            return TileSprites.Find(Murvellon.BlocksManager.BlocksManager.NameFromColor(color));
        }

        public BoardCell CreateCell(int x, int y)
        {
            var template = cellTemplate ?? throw new InvalidOperationException($"Board '{Name}' has no cell template.");
            var cell = template.Instantiate(SceneObject);
            cell.SceneObject.Name = $"({x},{y})";
            return cell;
        }

        public void CreateCells()
        {
            for (var y = height - 1; y >= 0; y--)
            {
                for (var x = 0; x < width; x++)
                {
                    boardCells.SetCellAt(x, y, CreateCell(x, y));
                }
            }
        }

        public void InitializeCells() => boardCells = new BoardCells(width, height);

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

        public void SetDimensions(CodeRunner codeRunner)
        {
            width = codeRunner.ImageWidth;
            height = codeRunner.ImageHeight;
        }

        /// <summary>Whatever rectangle the notice names, and whether it reports a write or a read, the whole board is redrawn.</summary>
        public void Image_rectModificationEvent(IOImage.ModificationRectangle modRect) => RefreshSilently();

        /// <summary>A reset redraws the restored picture; the playback turns the picture's notices off around it.</summary>
        public virtual void CodeRunner_codeeRunnerStatusChangedEvent(CodeRunnerStatus status)
        {
            if (status == CodeRunnerStatus.Stopped)
            {
                RefreshBoard();
            }
        }

        /// <summary>Redraws with the picture's notices off, so that reading the pixels notifies nobody.</summary>
        protected void RefreshSilently()
        {
            var image = Image;
            image.InvokeEvents = false;
            try
            {
                RefreshBoard();
            }
            finally
            {
                image.InvokeEvents = true;
            }
        }
    }
}
