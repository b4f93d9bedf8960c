using Murvellon.Engine.Scenes;

/// <summary>
/// On Android, holding the back key quits the game, in every scene that has this component. On every other platform
/// it does nothing: there the back key goes back one screen (<see cref="Murvellon.Shell.BackNavigation"/>).
/// </summary>
public sealed class AndroidButtons : Component
{
    /// <summary>The platform name under which the back key quits.</summary>
    public const string AndroidPlatform = "Android";

    /// <summary>Quits the game in the frame the back key is held on Android.</summary>
    protected override void OnUpdate()
    {
        if (Host.Input.Platform == AndroidPlatform && Host.Input.IsBackHeld)
        {
            Host.Quit();
        }
    }
}
