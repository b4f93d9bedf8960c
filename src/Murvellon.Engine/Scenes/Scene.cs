namespace Murvellon.Engine.Scenes
{
    /// <summary>
    /// A loaded scene: its root objects in order. A scene is made by the builder registered under its name
    /// (<see cref="SceneManager.Register"/>); the builder creates objects and wires them before any lifecycle call.
    /// </summary>
    public sealed class Scene
    {
        internal Scene(string name, EngineHost host)
        {
            Name = name;
            Host = host;
        }

        /// <summary>
        /// The name the scene was registered and loaded under; "" for the empty scene before the first load.
        /// </summary>
        public string Name { get; }

        /// <summary>The engine the scene runs in.</summary>
        public EngineHost Host { get; }

        /// <summary>True while the scene's objects get lifecycle calls and frames (the active scene and the kept objects).</summary>
        public bool IsRunning { get; internal set; }

        /// <summary>The root objects in order, destroyed ones included until the end of their frame.</summary>
        public IReadOnlyList<SceneObject> Roots => RootList;

        internal List<SceneObject> RootList { get; } = new();

        /// <summary>Makes a world object at the end of the scene's roots.</summary>
        public SceneObject CreateObject(string name) => Add(new SceneObject(name));

        /// <summary>Makes an interface object (with a rectangle) at the end of the scene's roots.</summary>
        public SceneObject CreateUiObject(string name) => Add(new SceneObject(name, ui: true));

        /// <summary>Places a detached object at the end of the scene's roots.</summary>
        public SceneObject Add(SceneObject detached)
        {
            if (detached.Scene != null)
            {
                throw new InvalidOperationException($"'{detached.Name}' is already in scene '{detached.Scene.Name}'; use SetParent to move it.");
            }

            detached.MoveToScene(this);
            return detached;
        }

        /// <summary>The first root or descendant of that name, depth first in child order; destroyed objects are passed over.</summary>
        public SceneObject? Find(string name)
        {
            foreach (var root in RootList)
            {
                if (FindLive(root, name) is { } found)
                {
                    return found;
                }
            }

            return null;
        }

        /// <summary>Every object with that tag, depth first in child order (inactive ones left out).</summary>
        public void FindAllWithTag(string tag, List<SceneObject> found)
        {
            foreach (var root in RootList)
            {
                CollectTagged(root, tag, found);
            }
        }

        /// <summary>The scene's name, for logs.</summary>
        public override string ToString() => $"Scene '{Name}'";

        private static SceneObject? FindLive(SceneObject current, string name)
        {
            if (current.IsDestroyed)
            {
                return null;
            }

            if (current.Name == name)
            {
                return current;
            }

            foreach (var child in current.Children)
            {
                if (FindLive(child, name) is { } found)
                {
                    return found;
                }
            }

            return null;
        }

        private static void CollectTagged(SceneObject current, string tag, List<SceneObject> found)
        {
            if (!current.ActiveSelf || current.IsDestroyed)
            {
                return;
            }

            if (current.Tag == tag)
            {
                found.Add(current);
            }

            foreach (var child in current.Children)
            {
                CollectTagged(child, tag, found);
            }
        }
    }
}
