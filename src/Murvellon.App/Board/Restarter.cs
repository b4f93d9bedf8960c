using Murvellon.Engine.Scenes;
using Murvellon.Scriptable.Events;

/// <summary>Restarts a finished run when the child starts to rearrange the blocks.</summary>
public sealed class Restarter : Component
{
    /// <summary>Raised to reset the runner.</summary>
    internal GameEvent? restartCodeRunner;

    /// <summary>True while the last run has ended and not been reset; set by the scene's events.</summary>
    public bool CodeEnded { get; set; }

    /// <summary>
    /// Called when a block starts to be dragged: raises <see cref="restartCodeRunner"/> if the last run ended.
    /// </summary>
    public void OnBeginDrag()
    {
        if (CodeEnded)
        {
            restartCodeRunner?.Raise();
        }
    }
}
