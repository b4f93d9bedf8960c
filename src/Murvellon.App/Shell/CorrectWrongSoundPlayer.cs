using System.Collections;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Scenes;

/// <summary>
/// Plays the right-answer or the wrong-answer sound shortly after a run: right when <see cref="SetAnswerStatus"/>
/// announced it (at the latest within the short wait), wrong otherwise.
/// </summary>
public sealed class CorrectWrongSoundPlayer : Component
{
    /// <summary>The wait between <see cref="PlaySound"/> and the sound, in seconds.</summary>
    public const float Delay = 0.05f;

    /// <summary>The right-answer sound.</summary>
    internal AudioClip? correctSound;

    /// <summary>The wrong-answer sound.</summary>
    internal AudioClip? wrongSound;

    /// <summary>True when the run that ended was right; reset after each sound.</summary>
    internal bool answerStatus;

    private SoundSource? source;

    /// <summary>
    /// Announces whether the run that ended was right; called before or within <see cref="Delay"/> of
    /// <see cref="PlaySound"/>.
    /// </summary>
    public void SetAnswerStatus(bool status) => answerStatus = status;

    /// <summary>Plays the right or the wrong sound after <see cref="Delay"/> seconds.</summary>
    /// <exception cref="InvalidOperationException">When played: the object has no sound source.</exception>
    public void PlaySound() => StartRoutine(PlayAfterDelay());

    /// <summary>Takes the sound source beside it.</summary>
    protected override void OnCreated() => source = GetComponent<SoundSource>();

    /// <summary>A sound whose wait was cut short by leaving the screen is not played, so its announcement goes too.</summary>
    protected override void OnDisabled() => answerStatus = false;

    private IEnumerator PlayAfterDelay()
    {
        yield return new WaitForSeconds(Delay);
        var player = source ?? throw new InvalidOperationException($"{nameof(CorrectWrongSoundPlayer)} on '{Name}' has no sound source beside it.");
        player.Clip = answerStatus ? correctSound : wrongSound;
        player.Play();
        answerStatus = false;
    }
}
