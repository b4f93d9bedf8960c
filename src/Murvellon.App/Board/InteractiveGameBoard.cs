using System.Collections;
using Murvellon.Engine.Scenes;

namespace Murvellon.BoardElements
{
    using CodeRunner = Murvellon.CodeRunner.CodeRunner;

    /// <summary>
    /// The child's board: a board with the rabbit standing on the turtle's cell and the goal hint kept up to date as the
    /// turtle moves. After a run that ends without matching the goal it can mark the cells that differ, until the next reset.
    /// </summary>
    public sealed class InteractiveGameBoard : GameBoard
    {
        /// <summary>The rabbit that stands on the turtle's cell; optional.</summary>
        internal Rabbit? rabbit;

        /// <summary>The goal overlay over this board; its hint is computed anew as the picture changes.</summary>
        internal GridPattern? gridPattern;

        /// <summary>The goal's board, compared with this one by <see cref="MarkDifferences"/>.</summary>
        internal GameBoard? patternBoard;

        /// <summary>The number of cells marked by the last <see cref="MarkDifferences"/>; 0 after a reset.</summary>
        public int MarkedCellCount { get; private set; }

        /// <summary>
        /// Builds the board as <see cref="GameBoard.Initialize"/> does, puts the rabbit on the bottom-left cell without
        /// a hop and shows the hint once the frame is drawn.
        /// </summary>
        public override void Initialize(CodeRunner codeRunner)
        {
            MarkedCellCount = 0;
            base.Initialize(codeRunner);
            rabbit?.JumpTo(boardCells.FirstElement);
            StartRoutine(SetStandardAlphaAtEndOfFrame());
        }

        /// <summary>
        /// Follows the runner as <see cref="GameBoard.SetCodeRunnerEvents"/> does, and also the turtle's moves.
        /// </summary>
        public override void SetCodeRunnerEvents(CodeRunner codeRunner)
        {
            base.SetCodeRunnerEvents(codeRunner);
            codeRunner.CodeInOut.turlePositionChanged += CodeInOut_turleChangedEvent;
        }

        /// <summary>The rabbit moves to the turtle's cell and the hint is computed anew.</summary>
        public void CodeInOut_turleChangedEvent()
        {
            var inOut = Runner.CodeInOut;
            var x = inOut.TurtleX;
            var y = inOut.TurtleY;
            rabbit?.BeginFollowing(boardCells.GetCellAt(x - 1, y - 1));
            gridPattern?.SetStandardAlphaView();
        }

        /// <summary>
        /// Redraws as the base board does; after a reset it also clears the difference marks and shows the hint again.
        /// </summary>
        public override void CodeRunner_codeeRunnerStatusChangedEvent(Murvellon.CodeRunner.CodeRunnerStatus status)
        {
            base.CodeRunner_codeeRunnerStatusChangedEvent(status);
            if (status == Murvellon.CodeRunner.CodeRunnerStatus.Stopped)
            {
                ClearDifferences();

                // The restored picture is empty again where the run drew: the hint shows there at once.
                gridPattern?.SetStandardAlphaView();
            }
        }

        /// <summary>
        /// Marks every cell whose pixel differs from the goal's pixel at the same place; marks nothing when the whole
        /// picture matches. Meant as a listener of the end of a run.
        /// </summary>
        public void MarkDifferences()
        {
            ClearDifferences();
            if (patternBoard?.codeRunner == null || codeRunner == null)
            {
                return;
            }

            var own = codeRunner.CodeInOut.Image.BitmapIO;
            var goal = patternBoard.codeRunner.CodeInOut.Image.BitmapIO;
            if (own.Width != goal.Width || own.Height != goal.Height
                || codeRunner.CodeInOut.Image.ConvertToBase64() == patternBoard.codeRunner.CodeInOut.Image.ConvertToBase64())
            {
                return;
            }

            // Store rows count from the top; cell rows count from the bottom.
            for (var row = 0; row < own.Height; row++)
            {
                for (var column = 0; column < own.Width; column++)
                {
                    if (own.GetPixel(column, row) != goal.GetPixel(column, row))
                    {
                        boardCells.SetMarked(column, height - 1 - row, true);
                        MarkedCellCount++;
                    }
                }
            }
        }

        /// <summary>Hides every difference mark and sets <see cref="MarkedCellCount"/> to 0.</summary>
        public void ClearDifferences()
        {
            MarkedCellCount = 0;
            boardCells.ClearMarks();
        }

        private IEnumerator SetStandardAlphaAtEndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            gridPattern?.SetStandardAlphaView();
        }
    }
}
