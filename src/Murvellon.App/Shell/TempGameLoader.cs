public sealed class GameLoader : Murvellon.Engine.Scenes.Component { public void ShowButton(bool value) { } }
