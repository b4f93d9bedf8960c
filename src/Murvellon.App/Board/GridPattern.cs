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

    /// <summary>The object holding the child's board cells.</summary>
    internal SceneObject? grid;

    /// <summary>The object holding the reference board cells, laid over the child's board.</summary>
    internal SceneObject? gridPattern;

    /// <summary>The tile picture of "empty".</summary>
    internal Sprite? empty;

    /// <summary>The opacity group on this object, taken when the component is created.</summary>
    internal CanvasGroup? canvasGroup;

    /// <summary>Faint overlay; a goal cell is shown exactly where the child's cell shows "empty".</summary>
    public void SetStandardAlphaView()
    {
        SetAlpha(standardAlpha);
        var patternCells = gridPattern ?? throw new InvalidOperationException("The goal overlay has no pattern board.");
        var childCells = grid ?? throw new InvalidOperationException("The goal overlay has no child's board.");
        var emptyName = empty?.Name ?? "empty";
        for (var i = 0; i < patternCells.ChildCount; i++)
        {
            var patternCell = patternCells.GetChild(i).GetComponent<BoardCell>();
            var childCell = childCells.GetChild(i).GetComponent<BoardCell>();
            if (patternCell == null || childCell == null)
            {
                continue;
            }

            if (childCell.SpriteName != emptyName)
            {
                patternCell.Hide();
            }
            else
            {
                patternCell.Show();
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

        foreach (var child in gridPattern.Children)
        {
            child.GetComponent<BoardCell>()?.Show();
        }
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = alpha;
        }
    }
}
