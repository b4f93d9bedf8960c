using Murvellon.Engine.Scenes;

namespace Murvellon.Extensions
{
    public static class TransformExtensions
    {
        /// <summary>Destroys every child present now; they are removed at the end of the frame.</summary>
        public static void DestroyChildren(this SceneObject sceneObject)
        {
            foreach (var child in sceneObject.Children.ToArray())
            {
                child.Destroy();
            }
        }

        public static void DestroyChildren(this Transform transform) => transform.SceneObject.DestroyChildren();
    }
}
