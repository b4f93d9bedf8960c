using Murvellon.Engine.Scenes;
using Murvellon.Platform;

/// <summary>
/// The tutorial's sequence of masks, shown one at a time. Each step shows the next mask and hides the one before; the
/// step after the last mask loads the scene "Main". Steps past that do nothing. A pending delayed step is cancelled
/// whenever the sequence moves on or restarts.
/// </summary>
public sealed class MasksHandler : Component
{
    /// <summary>The scene the tutorial ends in.</summary>
    public const string MainSceneName = "Main";

    /// <summary>The names of the block views the child must arrange: draw and move right four times, then draw.</summary>
    public static readonly IReadOnlyList<string> ExpectedArrangement =
    [
        DrawName, RightName, DrawName, RightName, DrawName, RightName, DrawName, RightName, DrawName,
    ];

    private const string DrawName = "DrawTurtleImage(Clone)";
    private const string RightName = "TurtleRight Variant(Clone)";

    /// <summary>The masks in the order they are shown.</summary>
    internal List<SceneObject> masks = new();

    /// <summary>The number of steps taken: the index of the next mask to show.</summary>
    internal int currentMaskIndex;

    /// <summary>
    /// The mask that waits for the child's arrangement; only while it is shown does the arrangement check advance the
    /// sequence. Null lets the check advance from any mask.
    /// </summary>
    internal SceneObject? arrangementMask;

    /// <summary>The mask shown now, or null before the first step and after the last.</summary>
    public SceneObject? ShownMask => currentMaskIndex >= 1 && currentMaskIndex <= masks.Count ? masks[currentMaskIndex - 1] : null;

    /// <summary>One step: show the next mask (hiding the one before), or, after the last mask, load "Main".</summary>
    public void ActivateNextMask()
    {
        CancelInvoke(nameof(ActivateNextMask));
        if (currentMaskIndex > masks.Count)
        {
            return;
        }

        if (currentMaskIndex == masks.Count)
        {
            Device.Log.Info("The tutorial is over.");
            Host.Scenes.Load(MainSceneName);
        }
        else
        {
            ActivateMask(currentMaskIndex);
            if (currentMaskIndex > 0)
            {
                DeactivateMask(currentMaskIndex - 1);
            }
        }

        currentMaskIndex++;
    }

    /// <summary>A step only while <paramref name="mask"/> is the mask shown; any other time nothing happens.</summary>
    public void ActivateNextMaskFrom(SceneObject mask)
    {
        if (ReferenceEquals(ShownMask, mask))
        {
            ActivateNextMask();
        }
    }

    /// <summary>
    /// The arrangement check: a step when the first nine draw and right-move blocks below <paramref name="conteiner"/>
    /// (depth first, active objects only, the container itself first) are the expected arrangement.
    /// </summary>
    public void ActivateNextMask(SceneObject conteiner)
    {
        if (arrangementMask != null && !ReferenceEquals(ShownMask, arrangementMask))
        {
            return;
        }

        if (IsExpectedArrangement(conteiner))
        {
            ActivateNextMask();
        }
    }

    /// <summary>Whether the blocks below <paramref name="conteiner"/> begin with the expected arrangement.</summary>
    public static bool IsExpectedArrangement(SceneObject conteiner)
    {
        var names = new List<string>();
        Collect(conteiner, names);
        return names.Count >= ExpectedArrangement.Count && names.Take(ExpectedArrangement.Count).SequenceEqual(ExpectedArrangement);
    }

    /// <summary>Schedules one step after <paramref name="delay"/> seconds.</summary>
    public void ActivateNextMaskWithDelay(float delay) => Invoke(nameof(ActivateNextMask), delay);

    /// <summary>Hides every mask and starts the count again; a pending delayed step is dropped.</summary>
    public void ResetMasks()
    {
        CancelInvoke(nameof(ActivateNextMask));
        for (var i = 0; i < masks.Count; i++)
        {
            DeactivateMask(i);
        }

        currentMaskIndex = 0;
    }

    /// <summary>Shows the mask at <paramref name="maskIndex"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No mask has that index.</exception>
    public void ActivateMask(int maskIndex) => masks[maskIndex].SetActive(true);

    /// <summary>Hides the mask at <paramref name="maskIndex"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No mask has that index.</exception>
    public void DeactivateMask(int maskIndex) => masks[maskIndex].SetActive(false);

    private static void Collect(SceneObject current, List<string> names)
    {
        if (!current.ActiveSelf || current.IsDestroyed)
        {
            return;
        }

        if (current.Name is DrawName or RightName)
        {
            names.Add(current.Name);
        }

        foreach (var child in current.Children)
        {
            Collect(child, names);
        }
    }
}
