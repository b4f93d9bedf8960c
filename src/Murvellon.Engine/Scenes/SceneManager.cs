using Murvellon.Platform;

namespace Murvellon.Engine.Scenes
{
    /// <summary>
    /// Scenes by name: each registered with its builder. Loading replaces the active scene at the end of the current
    /// frame (objects kept across loads stay); <see cref="Device.ActiveSceneName"/> follows every load.
    /// </summary>
    public sealed class SceneManager
    {
        private readonly Dictionary<string, Action<Scene>> builders = new();
        private readonly EngineHost host;
        private readonly List<SceneLoadOperation> pending = new();

        internal SceneManager(EngineHost host)
        {
            this.host = host;
            Kept = new Scene("(kept)", host) { IsRunning = true };
            ActiveScene = new Scene(string.Empty, host) { IsRunning = true };
        }

        /// <summary>The scene shown now (an empty scene named "" before the first load).</summary>
        public Scene ActiveScene { get; private set; }

        /// <summary>The holder of objects kept across scene loads.</summary>
        public Scene Kept { get; }

        /// <summary>The names of the registered scenes.</summary>
        public IEnumerable<string> Names => builders.Keys;

        /// <summary>
        /// Registers <paramref name="build"/> as the builder of the scene <paramref name="name"/>, replacing any
        /// builder of that name; it runs on every load of the scene.
        /// </summary>
        public void Register(string name, Action<Scene> build) => builders[name] = build;

        /// <summary>True when a builder is registered under <paramref name="name"/>.</summary>
        public bool IsRegistered(string name) => builders.ContainsKey(name);

        /// <summary>
        /// Loads a scene: built and switched to at the end of this frame, or at once when no frame is running
        /// (before the engine's first frame, in a test between frames).
        /// </summary>
        public void Load(string name)
        {
            RequireRegistered(name);
            var operation = new SceneLoadOperation(name, allowSceneActivation: true);
            if (host.InFrame)
            {
                pending.Add(operation);
            }
            else
            {
                Process(operation);
            }
        }

        /// <summary>Loads a scene in the background with its activation held back until allowed.</summary>
        public SceneLoadOperation LoadInBackground(string name, bool allowSceneActivation = false)
        {
            RequireRegistered(name);
            var operation = new SceneLoadOperation(name, allowSceneActivation);
            pending.Add(operation);
            return operation;
        }

        /// <summary>The first object of that name in the active scene or among the kept objects.</summary>
        public SceneObject? Find(string name) => ActiveScene.Find(name) ?? Kept.Find(name);

        /// <summary>The first object with that tag in the active scene or among the kept objects.</summary>
        public SceneObject? FindWithTag(string tag)
        {
            var found = FindAllWithTag(tag);
            return found.Count > 0 ? found[0] : null;
        }

        /// <summary>
        /// Every active object with that tag, in the active scene first and then among the kept objects, each depth
        /// first in child order; empty when there is none.
        /// </summary>
        public List<SceneObject> FindAllWithTag(string tag)
        {
            var found = new List<SceneObject>();
            ActiveScene.FindAllWithTag(tag, found);
            Kept.FindAllWithTag(tag, found);
            return found;
        }

        internal void Keep(SceneObject root)
        {
            if (root.Scene != Kept)
            {
                root.MoveToScene(Kept);
            }
        }

        /// <summary>True while a scene load waits to be built or activated.</summary>
        internal bool HasPending => pending.Count > 0;

        /// <summary>Builds and activates what is waiting; called at the end of each frame.</summary>
        internal void ProcessPending()
        {
            if (pending.Count == 0)
            {
                return;
            }

            foreach (var operation in pending.ToArray())
            {
                if (Process(operation))
                {
                    pending.Remove(operation);
                }
            }
        }

        /// <summary>Moves one load forward; true when it is finished.</summary>
        private bool Process(SceneLoadOperation operation)
        {
            if (operation.Built == null)
            {
                var scene = new Scene(operation.SceneName, host);
                try
                {
                    builders[operation.SceneName](scene);
                }
                catch (Exception exception)
                {
                    Device.Log.Error($"Scene '{operation.SceneName}' could not be built; the current scene stays: {exception.Message}", exception);
                    operation.Failed = true;
                    operation.IsDone = true;
                    return true;
                }

                operation.Built = scene;
                operation.Progress = 0.9f;
            }

            if (!operation.AllowSceneActivation)
            {
                return false;
            }

            Activate(operation.Built);
            operation.Progress = 1f;
            operation.IsDone = true;
            return true;
        }

        private void Activate(Scene scene)
        {
            var old = ActiveScene;
            old.IsRunning = false;
            foreach (var root in old.RootList.ToArray())
            {
                root.Destroy();
            }

            foreach (var root in old.RootList.ToArray())
            {
                root.FinishDestroy(host);
            }

            ActiveScene = scene;
            Device.ActiveSceneName = scene.Name;
            Device.Log.Info($"Scene '{scene.Name}' is active.");
            scene.IsRunning = true;
            foreach (var root in scene.RootList.ToArray())
            {
                root.RefreshTree();
            }
        }

        private void RequireRegistered(string name)
        {
            if (!builders.ContainsKey(name))
            {
                throw new ArgumentException(
                    $"No scene '{name}' is registered; known scenes: {string.Join(", ", builders.Keys)}. Register it with Scenes.Register.",
                    nameof(name));
            }
        }
    }
}
