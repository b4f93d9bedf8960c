using Murvellon.Engine.Scenes;
using Murvellon.Engine.World;

/// <summary>
/// The game waits for the child: from its first frame the world stands still (nothing falls, the rocket waits)
/// and <see cref="hint"/> asks for a tap. The first press anywhere hides the hint and lets the world run from the
/// next frame on, so the press that starts the game does not also turn the rocket.
/// </summary>
public sealed class TapToStart : Component
{
    /// <summary>What asks for the first tap; hidden by it.</summary>
    internal SceneObject? hint;

    /// <summary>True once the first tap has started the game.</summary>
    public bool Started { get; private set; }

    /// <summary>Stops the world until the first tap (before the game's first physics step).</summary>
    protected override void OnStarted() => PhysicsWorld.Of(Host).Paused = true;

    /// <summary>Starts the game (the hint's own button, pressed with a key); a started game ignores it.</summary>
    public void Begin()
    {
        if (Started)
        {
            return;
        }

        Started = true;
        hint?.SetActive(false);
        StartRoutine(StartAtEndOfFrame());
    }

    /// <summary>At the first press anywhere: the hint goes and the world starts at the end of this frame.</summary>
    protected override void OnUpdate()
    {
        if (Host.Input.PointerPressed)
        {
            Begin();
        }
    }

    /// <summary>Lets the world run again for whatever scene comes next.</summary>
    protected override void OnDestroyed() => PhysicsWorld.Of(Host).Paused = false;

    private System.Collections.IEnumerator StartAtEndOfFrame()
    {
        // This frame's physics has already dropped the press, so the rocket keeps its first direction.
        yield return WaitForEndOfFrame.Instance;
        PhysicsWorld.Of(Host).Paused = false;
    }
}
