using Murvellon.Engine.Scenes;
using Murvellon.Scriptable.Events;

/// <summary>Restarts a finished run when the child starts to rearrange the blocks.</summary>
public sealed class Restarter : Component
{
    public GameEvent? restartCodeRunner;

    /// <summary>True while the last run has ended and not been reset; set by the scene's events.</summary>
    public bool CodeEnded { get; set; }

    public void OnBeginDrag()
    {
        if (CodeEnded)
        {
            restartCodeRunner?.Raise();
        }
    }
}
