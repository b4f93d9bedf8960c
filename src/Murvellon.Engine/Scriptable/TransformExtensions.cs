using Murvellon.Engine.Scenes;

namespace Murvellon.Extensions
{
    /// <summary>Helpers for clearing an object of its children.</summary>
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

        /// <summary>
        /// Destroys every child of the transform's object present now; they are removed at the end of the frame.
        /// </summary>
        public static void DestroyChildren(this Transform transform) => transform.SceneObject.DestroyChildren();
    }
}
