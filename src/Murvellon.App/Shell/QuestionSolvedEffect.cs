using System.Collections;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.World;

/// <summary>Shows the star for the length of its animation when an exercise is solved.</summary>
public sealed class QuestionSolvedEffect : Component
{
    /// <summary>The star: a picture object with an <see cref="Animator"/> whose clip plays when it is shown.</summary>
    internal SceneObject? star;

    /// <summary>Plays the star; a star still showing from an earlier solve is cut short first.</summary>
    public void Show()
    {
        var target = star ?? throw new InvalidOperationException($"{nameof(QuestionSolvedEffect)} on '{Name}' has no star; the scene must set it.");
        StopAllRoutines();
        target.SetActive(false);
        StartRoutine(ShowStar(target));
    }

    /// <summary>Hides the star at once, cutting its animation short (when the exercise is left).</summary>
    public void Hide()
    {
        StopAllRoutines();
        star?.SetActive(false);
    }

    /// <summary>The routine that would hide the star ends with the component, so the star goes with it.</summary>
    protected override void OnDisabled() => star?.SetActive(false);

    private static IEnumerator ShowStar(SceneObject target)
    {
        target.SetActive(true);
        var animator = target.GetComponent<Animator>()
            ?? throw new InvalidOperationException($"The star '{target.Name}' has no animator.");
        var clips = animator.GetCurrentClips(0);
        if (clips.Count == 0)
        {
            throw new InvalidOperationException($"The star '{target.Name}' has no animation clip playing.");
        }

        yield return new WaitForSeconds(clips[0].Length);
        target.SetActive(false);
    }
}
