using System.Collections;
using Murvellon.BoardElements;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

/// <summary>
/// The goal hint: the reference board laid over the child's board. As a hint it is faint and shows the goal's tiles only
/// where the child's picture is still empty; as the full view it shows the whole goal, opaque.
/// </summary>
public sealed class GridPattern : Component
{
    /// <summary>The overlay's opacity while it serves as a hint.</summary>
    internal float standardAlpha = 0.35f;

    /// <summary>The object of the child's board.</summary>
    internal SceneObject? grid;

    /// <summary>The object of the goal's board, laid over the child's board.</summary>
    internal SceneObject? gridPattern;

    /// <summary>The tile picture of "empty".</summary>
    internal Sprite? empty;

    /// <summary>The opacity group on this object, taken when the component is created.</summary>
    internal CanvasGroup? canvasGroup;

    /// <summary>Faint overlay; a goal cell is shown exactly where the child's cell shows "empty".</summary>
    public void SetStandardAlphaView()
    {
        SetAlpha(standardAlpha);
        var patternBoard = (gridPattern ?? throw new InvalidOperationException("The goal overlay has no pattern board.")).GetComponent<GameBoard>();
        var childBoard = (grid ?? throw new InvalidOperationException("The goal overlay has no child's board.")).GetComponent<GameBoard>();
        if (patternBoard == null || childBoard == null)
        {
            return;
        }

        var patternCells = patternBoard.boardCells;
        var childCells = childBoard.boardCells;
        if (!patternCells.IsMade || !childCells.IsMade)
        {
            return;
        }

        var emptyName = empty?.Name ?? "empty";
        var columns = Math.Min(patternCells.Width, childCells.Width);
        var rows = Math.Min(patternCells.Height, childCells.Height);
        Sprite? lastEmpty = null;
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < columns; x++)
            {
                // A picture is compared by name once; the cells of a board share a handful of pictures.
                var childTile = childCells.TileAt(x, y);
                var isEmpty = childTile != null && (ReferenceEquals(childTile, lastEmpty) || childTile.Name == emptyName);
                if (isEmpty)
                {
                    lastEmpty = childTile;
                }

                patternCells.ShowTile(x, y, isEmpty);
                patternCells.ShowBackground(x, y, isEmpty);
            }
        }
    }

    /// <summary>At the end of this frame: the whole goal, opaque.</summary>
    public void SetStarView() => StartRoutine(ShowWholePattern());

    /// <summary>Takes the canvas group beside it when none was set.</summary>
    protected override void OnCreated() => canvasGroup ??= GetComponent<CanvasGroup>();

    /// <summary>Starts as the faint hint.</summary>
    protected override void OnStarted() => SetAlpha(standardAlpha);

    private IEnumerator ShowWholePattern()
    {
        yield return WaitForEndOfFrame.Instance;
        SetAlpha(1f);
        if (gridPattern == null)
        {
            yield break;
        }

        gridPattern.GetComponent<GameBoard>()?.boardCells.ShowAll();
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = alpha;
        }
    }
}
