using Murvellon.Engine.Scenes;

namespace Murvellon.App.Scenes
{
    /// <summary>The check of a reference that a scene's builder (or the template of a copy) sets on a component.</summary>
    public static class SceneReference
    {
        /// <summary>
        /// Gives <paramref name="reference"/> when it is set; otherwise throws, naming the component, its object and the
        /// field, so the builder that forgot it is easy to find.
        /// </summary>
        /// <exception cref="InvalidOperationException">The reference is not set.</exception>
        public static T Required<T>(this Component owner, T? reference, string field)
            where T : class =>
            reference ?? throw new InvalidOperationException(
                $"{owner.GetType().Name} on '{owner.Name}' has no {field}; the scene or the template it was copied from must set it.");
    }
}
