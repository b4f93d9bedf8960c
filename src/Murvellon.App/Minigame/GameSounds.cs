using Murvellon.Engine.Audio;
using Murvellon.Engine.Scenes;

/// <summary>
/// Plays the reward game's effects (a carrot caught, the crash) from one source that lasts the whole game, so that a
/// sound goes on when the object that caused it is destroyed. The source is heard through the mixer's effects group.
/// </summary>
public sealed class GameSounds : Component
{
    /// <summary>The sound of a caught carrot.</summary>
    internal AudioClip? carrotSound;

    internal AudioClip? crashSound;

    private SoundSource? source;

    /// <summary>The sound of a caught carrot; nothing without a clip.</summary>
    public void PlayCarrot() => PlayOnce(carrotSound);

    /// <summary>The sound of the crash; nothing without a clip.</summary>
    public void PlayCrash() => PlayOnce(crashSound);

    /// <summary>Takes the sound source beside it; without one nothing is played.</summary>
    protected override void OnCreated() => source = GetComponent<SoundSource>();

    private void PlayOnce(AudioClip? clip)
    {
        if (clip != null && source != null)
        {
            source.PlayOneShot(clip);
        }
    }
}
