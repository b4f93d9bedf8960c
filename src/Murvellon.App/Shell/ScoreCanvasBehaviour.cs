using Murvellon.Engine.Scenes;

/// <summary>The back button of a score screen: it returns to the main scene.</summary>
public sealed class ScoreCanvasBehaviour : Component
{
    /// <summary>The name of the scene the back button loads.</summary>
    public const string MainSceneName = "Main";

    /// <summary>Loads the main scene; the current one is left.</summary>
    public void BackButton() => Host.Scenes.Load(MainSceneName);
}
