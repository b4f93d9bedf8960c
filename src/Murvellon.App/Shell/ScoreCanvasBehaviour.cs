using Murvellon.Engine.Scenes;

/// <summary>The back button of a score screen: it returns to the main scene.</summary>
public sealed class ScoreCanvasBehaviour : Component
{
    public const string MainSceneName = "Main";

    public void BackButton() => Host.Scenes.Load(MainSceneName);
}
