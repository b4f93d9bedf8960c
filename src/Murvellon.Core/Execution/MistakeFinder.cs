namespace Murvellon.CodeRunner
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.CodeInputOutput;

    /// <summary>What <see cref="MistakeFinder.FindFirstMistake"/> found.</summary>
    public enum RunMistakeKind
    {
        /// <summary>The run's picture equals the goal: nothing to show.</summary>
        None = 0,

        /// <summary>
        /// A step wrote a cell that nothing later rewrites with a pixel other than the goal's: after
        /// that step the picture can no longer become the goal.
        /// </summary>
        WrongWrite = 1,

        /// <summary>No write was wrong, but at the end of the run some cells still differ from the goal (cells never drawn).</summary>
        CellsStillDifferent = 2,
    }

    /// <summary>A cell of the picture in program coordinates: x from 1 at the left, y from 1 at the bottom.</summary>
    /// <param name="X">The column, 1 = left.</param>
    /// <param name="Y">The row, 1 = bottom.</param>
    public readonly record struct PictureCell(int X, int Y);

    /// <summary>The first mistake of a run, as <see cref="MistakeFinder.FindFirstMistake"/> reports it.</summary>
    /// <param name="Kind">What was found.</param>
    /// <param name="Step">
    /// The step count to show (for <see cref="CodeRunner.GoToStep"/>): for <see cref="RunMistakeKind.WrongWrite"/>
    /// the step that wrote the wrong cells, so that after going there the board shows that moment with
    /// the guilty block highlighted; otherwise the step count at the end of the run.
    /// </param>
    /// <param name="Element">
    /// The instruction performed at <paramref name="Step"/> (the block to highlight); null at the end
    /// of a run that ended.
    /// </param>
    /// <param name="Cells">
    /// For <see cref="RunMistakeKind.WrongWrite"/> the cells that step wrote wrongly; for
    /// <see cref="RunMistakeKind.CellsStillDifferent"/> every cell that differs from the goal at the
    /// end; empty for <see cref="RunMistakeKind.None"/>. Ordered by row from the top, then by column.
    /// </param>
    /// <param name="CellsDifferentAtEnd">Every cell whose pixel differs from the goal's at the end of the run, in the same order.</param>
    /// <param name="StepBoundReached">True when the run did not end within the bound; the report then covers the steps taken.</param>
    public sealed record RunMistake(
        RunMistakeKind Kind,
        int Step,
        ICodeElement? Element,
        IReadOnlyList<PictureCell> Cells,
        IReadOnlyList<PictureCell> CellsDifferentAtEnd,
        bool StepBoundReached);

    /// <summary>Finds the first step of a run after which its picture could no longer become the goal picture.</summary>
    public static class MistakeFinder
    {
        /// <summary>
        /// Replays the run of <paramref name="runner"/> from its start to its end (at most
        /// <paramref name="maxSteps"/> steps) without telling any listener, noting the last step that
        /// wrote each cell, and compares the final picture with <paramref name="goal"/> pixel by pixel
        /// (all four bytes, as the exercise compares pictures):
        /// <list type="bullet">
        /// <item>a cell that differs and was last written at step s is a wrong write at s; the earliest such s is reported (<see cref="RunMistakeKind.WrongWrite"/>);</item>
        /// <item>when no differing cell was ever written, the end of the run is reported with the differing cells (<see cref="RunMistakeKind.CellsStillDifferent"/>);</item>
        /// <item>when nothing differs, <see cref="RunMistakeKind.None"/>.</item>
        /// </list>
        /// The runner is left in the state it was in (same step, picture, turtle, variables and running
        /// instruction), and nothing is sent to its listeners; call <see cref="CodeRunner.GoToStep"/>
        /// with <see cref="RunMistake.Step"/> to show the moment. Runs are deterministic, so the replay
        /// is the run the child saw as long as the program was not changed since. Errors of a replayed
        /// step pass to the caller.
        /// </summary>
        /// <param name="runner">The runner of the child's program, normally after a run that ended with a wrong picture.</param>
        /// <param name="goal">The goal picture (the picture of the reference run); it must have the runner's picture size.</param>
        /// <param name="maxSteps">The most steps to replay, at least 1 (a bound well above what the exercise needs).</param>
        /// <exception cref="ArgumentException">The goal picture has another size than the runner's.</exception>
        public static RunMistake FindFirstMistake(CodeRunner runner, IOImage goal, int maxSteps)
        {
            ArgumentNullException.ThrowIfNull(runner);
            ArgumentNullException.ThrowIfNull(goal);
            ArgumentOutOfRangeException.ThrowIfLessThan(maxSteps, 1);
            var image = runner.CodeInOut.Image;
            int width = image.GetWidth(), height = image.GetHeight();
            if (goal.GetWidth() != width || goal.GetHeight() != height)
            {
                throw new ArgumentException(
                    $"The goal picture is {goal.GetWidth()} x {goal.GetHeight()} but the run's picture is {width} x {height}.", nameof(goal));
            }

            var returnTo = runner.NumberOfRunnedInstructions;
            var lastWrite = new int[width * height];
            var writer = new ICodeElement?[width * height];
            var observerBefore = image.WriteObserver;
            image.WriteObserver = (left, bottom, areaWidth, areaHeight) =>
            {
                for (var x = left; x < left + areaWidth; x++)
                {
                    for (var y = bottom; y < bottom + areaHeight; y++)
                    {
                        lastWrite[(y * width) + x] = runner.NumberOfRunnedInstructions;
                        writer[(y * width) + x] = runner.CurrentInstruction;
                    }
                }
            };

            try
            {
                runner.ReplayQuietly(maxSteps);
            }
            finally
            {
                image.WriteObserver = observerBefore;
            }

            var ended = runner.CurrentInstruction == null;
            var endStep = runner.NumberOfRunnedInstructions;
            var endElement = runner.CurrentInstruction;
            var different = new List<PictureCell>();
            var first = int.MaxValue;
            ICodeElement? firstWriter = null;
            var own = image.BitmapIO;
            var wanted = goal.BitmapIO;
            for (var row = 0; row < height; row++)
            {
                for (var column = 0; column < width; column++)
                {
                    if (own.GetPixel(column, row) == wanted.GetPixel(column, row))
                    {
                        continue;
                    }

                    var cell = new PictureCell(column + 1, height - row);
                    different.Add(cell);
                    var written = lastWrite[((cell.Y - 1) * width) + column];
                    if (written > 0 && written < first)
                    {
                        first = written;
                        firstWriter = writer[((cell.Y - 1) * width) + column];
                    }
                }
            }

            // The replay ends where the run stood when it had reached its end; otherwise go back there.
            if (endStep != returnTo)
            {
                runner.ReplayQuietly(returnTo);
            }

            if (different.Count == 0)
            {
                return new RunMistake(RunMistakeKind.None, endStep, endElement, [], [], !ended);
            }

            if (first == int.MaxValue)
            {
                return new RunMistake(RunMistakeKind.CellsStillDifferent, endStep, endElement, different, different, !ended);
            }

            var wrong = different.Where(cell => lastWrite[((cell.Y - 1) * width) + cell.X - 1] == first).ToList();
            return new RunMistake(RunMistakeKind.WrongWrite, first, firstWriter, wrong, different, !ended);
        }
    }
}
