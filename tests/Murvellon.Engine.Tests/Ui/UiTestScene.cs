using System.Numerics;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.Engine.Tests.Ui
{
    /// <summary>A headless game at the reference size (1080 × 1920, one pixel per canvas unit) with one canvas.</summary>
    internal sealed class UiTestScene
    {
        public UiTestScene(int width = 1080, int height = 1920)
        {
            Game = new HeadlessGame(width, height);
            Game.Load("Ui", scene => Canvas = UiFactory.CreateCanvas(scene, "Canvas"));
        }

        public HeadlessGame Game { get; }

        public Canvas Canvas { get; private set; } = null!;

        public SceneObject Root => Canvas.SceneObject;

        /// <summary>A box with an image, placed by its lower-left corner and size in canvas units.</summary>
        public static Image Box(SceneObject parent, string name, float x, float y, float width, float height)
        {
            var image = parent.CreateChild(name).AddComponent<Image>();
            var rect = image.RectTransform;
            rect.Place(Vector2.Zero, new Vector2(width, height), Vector2.Zero, new Vector2(x, y));
            return image;
        }
    }
}
