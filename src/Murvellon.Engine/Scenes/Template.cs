namespace Murvellon.Engine.Scenes
{
    /// <summary>
    /// A named recipe for objects. <see cref="Instantiate(SceneObject)"/> makes a copy under a parent, named after the template with
    /// "(Clone)", by running the builder on a fresh object: copies never share mutable state with each other or with the
    /// <see cref="Prototype"/>, an unplaced copy kept for reading the template's settings. The copy's components get their
    /// lifecycle calls after the builder has finished.
    /// </summary>
    /// <typeparam name="T">What the builder returns: the component callers need, or the object itself.</typeparam>
    public sealed class Template<T> where T : class
    {
        private readonly Func<SceneObject, T> build;
        private readonly bool ui;
        private T? prototype;

        /// <param name="name">The template's name; copies are named "name(Clone)".</param>
        /// <param name="build">Adds components and children to the given new object and returns its main part.</param>
        /// <param name="ui">True when the copies are interface objects.</param>
        public Template(string name, Func<SceneObject, T> build, bool ui = true)
        {
            Name = name;
            this.build = build;
            this.ui = ui;
        }

        /// <summary>The template's name; copies are named after it with "(Clone)".</summary>
        public string Name { get; }

        /// <summary>A detached copy (in no scene, never updated) for reading what the template holds.</summary>
        public T Prototype => prototype ??= build(new SceneObject(Name, ui));

        /// <summary>Makes a copy at the end of <paramref name="parent"/>'s children.</summary>
        public T Instantiate(SceneObject parent)
        {
            var copy = new SceneObject(Name + "(Clone)", ui);
            copy.BeginBuild();
            copy.SetParent(parent, keepScreenPosition: false);
            return Build(copy);
        }

        /// <summary>Makes a copy at the end of a scene's roots.</summary>
        public T Instantiate(Scene scene)
        {
            var copy = new SceneObject(Name + "(Clone)", ui);
            copy.BeginBuild();
            scene.Add(copy);
            return Build(copy);
        }

        /// <summary>The template's name, for logs.</summary>
        public override string ToString() => $"Template '{Name}'";

        private T Build(SceneObject copy)
        {
            try
            {
                var result = build(copy);
                copy.EndBuild();
                return result;
            }
            catch
            {
                // A half-built copy is removed before the fault reaches the caller; nothing of it gets lifecycle calls.
                copy.Destroy();
                copy.EndBuild();
                throw;
            }
        }
    }

    /// <summary>Shorthand for templates whose builders return the object itself.</summary>
    public static class Template
    {
        /// <summary>
        /// A template named <paramref name="name"/> whose <paramref name="build"/> fills the new object, which is what
        /// the template's copies give back.
        /// </summary>
        public static Template<SceneObject> Of(string name, Action<SceneObject> build, bool ui = true) =>
            new(name, o =>
            {
                build(o);
                return o;
            }, ui);
    }
}
