namespace Murvellon.App.Scenes
{
    /// <summary>The scene "Game": the reward game, a rocket catching carrots between falling bars.</summary>
    public static class GameScene
    {
        /// <summary>The scene's name, loaded by the reward button and the play-again button.</summary>
        public const string Name = "Game";
    }
}
