using Murvellon.Engine.Scenes;

/// <summary>
/// A stand-in for the reward button's loader until that button lands: the progress reset's call to hide it does
/// nothing here. When the real GameLoader arrives this file goes, and the "Main" scene sets
/// <c>DataReseter.rocketButton</c> to the menu's GameLoader.
/// </summary>
public sealed class GameLoader : Component
{
    /// <summary>Whether the button was last asked to show.</summary>
    public bool IsShown { get; private set; }

    /// <summary>Shows or hides the reward button (here it only remembers the request).</summary>
    public void ShowButton(bool value) => IsShown = value;
}
