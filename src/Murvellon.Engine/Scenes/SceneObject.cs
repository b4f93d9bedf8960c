using System.Buffers;
using System.Numerics;
using Murvellon.Engine.Ui;

namespace Murvellon.Engine.Scenes
{
    /// <summary>
    /// A named, taggable object of a scene with its components and its children in a meaningful order (layout groups
    /// place children in child order; later children are drawn above earlier ones). Every object has a
    /// <see cref="Transform"/>; an interface object has a <see cref="Ui.RectTransform"/> in its place.
    /// An object made with the constructor is detached (in no scene) and gets no lifecycle calls until it is placed in a
    /// running scene with <see cref="SetParent"/> or <see cref="Scene.Add"/>.
    /// </summary>
    public sealed class SceneObject
    {
        private readonly List<Component> components = new();
        private readonly List<SceneObject> children = new();
        private bool activeSelf = true;
        private int building;
        private SceneObject? parent;
        private Scene? scene;

        /// <summary>Makes a detached object: a world object, or an interface object when <paramref name="ui"/> is true.</summary>
        public SceneObject(string name, bool ui = false)
        {
            Name = name;
            Transform = ui ? new RectTransform() : new Transform();
            Transform.Attach(this);
            components.Add(Transform);
        }

        /// <summary>The object's name; objects are found by it, and it shows in logs.</summary>
        public string Name { get; set; }

        /// <summary>The tag objects are found by; empty when untagged.</summary>
        public string Tag { get; set; } = string.Empty;

        /// <summary>
        /// The object's one transform, made with the object; a <see cref="Ui.RectTransform"/> for an interface object.
        /// </summary>
        public Transform Transform { get; }

        /// <summary>True for an interface object, which has a <see cref="Ui.RectTransform"/>.</summary>
        public bool IsUi => Transform is RectTransform;

        /// <summary>The interface rectangle; fails for a world object.</summary>
        public RectTransform RectTransform => Transform as RectTransform ?? throw new InvalidOperationException(
            $"'{Name}' is a world object; make interface objects with Scene.CreateUiObject or CreateChild under an interface object.");

        /// <summary>The parent object; null for a root of its scene or a detached object.</summary>
        public SceneObject? Parent
        {
            get => parent;
            private set
            {
                parent = value;
                Transform.PlacementChanged();
            }
        }

        /// <summary>The scene the object belongs to; null for a detached object.</summary>
        public Scene? Scene
        {
            get => scene;
            private set
            {
                if (scene != value)
                {
                    scene = value;
                    Transform.PlacementChanged();
                }
            }
        }

        /// <summary>The engine of the object's scene.</summary>
        /// <exception cref="InvalidOperationException">The object is not in a scene of a running engine.</exception>
        public EngineHost Host => HostOrNull ?? throw new InvalidOperationException(
            $"'{Name}' is not in a scene of a running engine; place it in a scene before using routines, input or time.");

        internal EngineHost? HostOrNull => Scene?.Host;

        /// <summary>The direct children in order.</summary>
        public IReadOnlyList<SceneObject> Children => children;

        /// <summary>The number of direct children.</summary>
        public int ChildCount => children.Count;

        /// <summary>The components in the order added, the transform first.</summary>
        public IReadOnlyList<Component> Components => components;

        // The lists themselves, for the engine's walks over the whole tree in every frame: a foreach over them needs no
        // enumerator object, where one over the read-only views makes one per object.
        internal List<SceneObject> ChildList => children;

        internal List<Component> ComponentList => components;

        /// <summary>True once the object has been destroyed (also before the end of that frame).</summary>
        public bool IsDestroyed { get; private set; }

        /// <summary>
        /// The object's own active flag; the object is active only when its parents are too
        /// (<see cref="ActiveInHierarchy"/>).
        /// </summary>
        public bool ActiveSelf => activeSelf;

        /// <summary>True when the object and all its parents are active.</summary>
        public bool ActiveInHierarchy => activeSelf && (Parent == null || Parent.ActiveInHierarchy);

        /// <summary>The object's position among its parent's children (or its scene's roots).</summary>
        public int SiblingIndex
        {
            get => Siblings?.IndexOf(this) ?? 0;
            set => SetSiblingIndex(value);
        }

        /// <summary>True while lifecycle calls reach the object's components.</summary>
        internal bool IsLive => Scene is { IsRunning: true } && building == 0 && !IsInBuild();

        private List<SceneObject>? Siblings => Parent?.children ?? Scene?.RootList;

        /// <summary>The child at <paramref name="index"/> in child order.</summary>
        /// <exception cref="ArgumentOutOfRangeException">There is no child at that index.</exception>
        public SceneObject GetChild(int index) => children[index];

        /// <summary>
        /// Sets the object's own active flag; the components below it that become active or inactive are enabled or
        /// disabled at once.
        /// </summary>
        public void SetActive(bool active)
        {
            if (activeSelf == active)
            {
                return;
            }

            activeSelf = active;
            RefreshTree();
        }

        /// <summary>Makes a child object of the same kind (interface or world) at the end of the children.</summary>
        public SceneObject CreateChild(string name) => CreateChild(name, IsUi);

        /// <summary>
        /// Makes a child object at the end of the children: an interface object when <paramref name="ui"/> is true,
        /// else a world object.
        /// </summary>
        public SceneObject CreateChild(string name, bool ui)
        {
            var child = new SceneObject(name, ui);
            child.SetParent(this, keepScreenPosition: false);
            return child;
        }

        /// <summary>
        /// Moves the object under <paramref name="parent"/> (null: a root of its scene), at the end of its children.
        /// With <paramref name="keepScreenPosition"/> an interface object keeps its place on screen.
        /// </summary>
        public void SetParent(SceneObject? parent, bool keepScreenPosition = true)
        {
            if (parent == Parent && (parent != null || Scene != null))
            {
                return;
            }

            for (var ancestor = parent; ancestor != null; ancestor = ancestor.Parent)
            {
                if (ancestor == this)
                {
                    throw new InvalidOperationException($"'{Name}' cannot be moved under its own child '{parent!.Name}'.");
                }
            }

            (Vector2 Pivot, Vector2 Scale)? keep = keepScreenPosition && Transform is RectTransform rect && HasPlacement() ? rect.CaptureScreenPlacement() : null;
            Siblings?.Remove(this);
            Parent = parent;
            var scene = parent != null ? parent.Scene : Scene;
            if (parent != null)
            {
                parent.children.Add(this);
            }
            else
            {
                scene?.RootList.Add(this);
            }

            SetSceneRecursive(scene);
            if (keep != null)
            {
                RectTransform.RestoreScreenPlacement(keep.Value);
            }

            RefreshTree();
        }

        /// <summary>Moves the object to a child position; a position beyond the last counts as the last.</summary>
        public void SetSiblingIndex(int index)
        {
            var siblings = Siblings;
            if (siblings == null)
            {
                return;
            }

            siblings.Remove(this);
            siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        }

        /// <summary>Moves the object to the end of its siblings: drawn last, so in front of them.</summary>
        public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

        /// <summary>Moves the object to the start of its siblings: drawn first, so behind them.</summary>
        public void SetAsFirstSibling() => SetSiblingIndex(0);

        /// <summary>Adds a component; on an active object in a running scene it is created and enabled at once.</summary>
        public T AddComponent<T>() where T : Component, new()
        {
            if (typeof(Transform).IsAssignableFrom(typeof(T)))
            {
                throw new InvalidOperationException(
                    $"'{Name}' already has its transform; make interface objects with Scene.CreateUiObject or CreateChild.");
            }

            var component = new T();
            component.Attach(this);
            components.Add(component);
            if (component is Canvas)
            {
                // A canvas changes where every interface object below it is placed.
                HostOrNull?.Placements.Advance();
            }

            RefreshLifecycle(component);
            return component;
        }

        /// <summary>
        /// The first component of type <typeparamref name="T"/> on this object, or null; components being destroyed are
        /// passed over.
        /// </summary>
        public T? GetComponent<T>() where T : class
        {
            foreach (var component in components)
            {
                if (component is T match && !component.DestroyedCalled)
                {
                    return match;
                }
            }

            return null;
        }

        /// <summary>
        /// True, with the component in <paramref name="component"/>, when the object has one of type
        /// <typeparamref name="T"/>; else false and null.
        /// </summary>
        public bool TryGetComponent<T>(out T component) where T : class
        {
            component = GetComponent<T>()!;
            return component != null;
        }

        /// <summary>
        /// Every component of type <typeparamref name="T"/> on this object in the order added (a new list); components
        /// being destroyed are passed over.
        /// </summary>
        public List<T> GetComponents<T>() where T : class
        {
            var found = new List<T>();
            foreach (var component in components)
            {
                if (component is T match && !component.DestroyedCalled)
                {
                    found.Add(match);
                }
            }

            return found;
        }

        /// <summary>The first component of the type on this object or the nearest parent that has one.</summary>
        public T? GetComponentInParent<T>() where T : class
        {
            for (var current = this; current != null; current = current.Parent)
            {
                if (current.GetComponent<T>() is { } found)
                {
                    return found;
                }
            }

            return null;
        }

        /// <summary>The first component of the type on this object or below it, depth first in child order.</summary>
        public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        {
            if (!includeInactive && !ActiveInHierarchy)
            {
                return null;
            }

            if (GetComponent<T>() is { } own)
            {
                return own;
            }

            foreach (var child in children)
            {
                if (child.GetComponentInChildren<T>(includeInactive) is { } found)
                {
                    return found;
                }
            }

            return null;
        }

        /// <summary>Every component of the type on this object and below it, depth first in child order.</summary>
        public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        {
            var found = new List<T>();
            CollectComponents(found, includeInactive);
            return found;
        }

        /// <summary>The direct child of that name; null when there is none.</summary>
        public SceneObject? FindChild(string name) => children.Find(c => c.Name == name);

        /// <summary>The object at a path of child names separated by '/', from this object; null when there is none.</summary>
        public SceneObject? Find(string path)
        {
            var current = this;
            foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                current = current.FindChild(part);
                if (current == null)
                {
                    return null;
                }
            }

            return current;
        }

        /// <summary>The first object of that name on or below this object, depth first; null when there is none.</summary>
        public SceneObject? FindDescendant(string name)
        {
            foreach (var child in children)
            {
                if (child.Name == name)
                {
                    return child;
                }

                if (child.FindDescendant(name) is { } found)
                {
                    return found;
                }
            }

            return null;
        }

        /// <summary>True when <paramref name="ancestor"/> is this object or one of its parents.</summary>
        public bool IsChildOf(SceneObject ancestor)
        {
            for (var current = this; current != null; current = current.Parent)
            {
                if (current == ancestor)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>Destroys the object and its children at the end of the frame.</summary>
        public void Destroy()
        {
            if (IsDestroyed)
            {
                return;
            }

            MarkDestroyed();
            if (HostOrNull is { } host)
            {
                host.QueueDestroy(this);
            }
            else
            {
                Siblings?.Remove(this);
                Parent = null;
            }
        }

        /// <summary>Keeps the object (made a root) when another scene is loaded.</summary>
        public void KeepAcrossSceneLoads()
        {
            var host = Host;
            if (Parent != null)
            {
                SetParent(null);
            }

            host.Scenes.Keep(this);
        }

        /// <summary>The object's name, for logs.</summary>
        public override string ToString() => $"SceneObject '{Name}'";

        internal void DestroyComponent(Component component)
        {
            if (component is Transform)
            {
                throw new InvalidOperationException($"The transform of '{Name}' goes only with its object; destroy the object.");
            }

            if (component.IsDestroyed)
            {
                return;
            }

            component.IsDestroyed = true;
            if (HostOrNull is { } host)
            {
                host.QueueDestroy(component);
            }
            else
            {
                components.Remove(component);
                if (component is Canvas)
                {
                    HostOrNull?.Placements.Advance();
                }
            }
        }

        /// <summary>Runs the end-of-frame removal of a destroyed component.</summary>
        internal void FinishDestroy(Component component, EngineHost host)
        {
            host.Lifecycle.Deactivate(component);
            host.Lifecycle.CallDestroyed(component);
            components.Remove(component);
        }

        /// <summary>Runs the end-of-frame removal of this destroyed object and its children.</summary>
        internal void FinishDestroy(EngineHost host)
        {
            // Each child takes itself out of this list, hence the copy; most destroyed objects have no children.
            if (children.Count > 0)
            {
                foreach (var child in children.ToArray())
                {
                    child.FinishDestroy(host);
                }
            }

            foreach (var component in components.ToArray())
            {
                host.Lifecycle.Deactivate(component);
                host.Lifecycle.CallDestroyed(component);
            }

            Siblings?.Remove(this);
            Parent = null;
            Scene = null;
        }

        internal void MoveToScene(Scene scene)
        {
            Siblings?.Remove(this);
            Parent = null;
            scene.RootList.Add(this);
            SetSceneRecursive(scene);
            RefreshTree();
        }

        internal void BeginBuild() => building++;

        internal void EndBuild()
        {
            building--;
            RefreshTree();
        }

        /// <summary>Brings the lifecycle state of one component in line with its object's state.</summary>
        internal void RefreshLifecycle(Component component)
        {
            if (HostOrNull is not { } host)
            {
                return;
            }

            var live = IsLive && ActiveInHierarchy && !IsDestroyed;
            host.Lifecycle.Refresh(component, live);
        }

        /// <summary>Brings the lifecycle state of every component on and below this object in line.</summary>
        internal void RefreshTree()
        {
            if (HostOrNull is not { } host)
            {
                return;
            }

            RefreshTree(host, IsLive && !IsDestroyed && (Parent == null || Parent.ActiveInHierarchy));
        }

        private void RefreshTree(EngineHost host, bool parentLive)
        {
            var live = parentLive && activeSelf && !IsDestroyed;

            // The lifecycle calls may add or remove components and children: the walks go over copies taken first, in
            // arrays rented for the walk (building a block makes hundreds of these walks).
            var componentCount = components.Count;
            var componentCopy = ArrayPool<Component>.Shared.Rent(componentCount);
            components.CopyTo(componentCopy);
            try
            {
                for (var i = 0; i < componentCount; i++)
                {
                    var component = componentCopy[i];
                    if (component.SceneObject == this)
                    {
                        host.Lifecycle.Refresh(component, live);
                    }
                }
            }
            finally
            {
                ArrayPool<Component>.Shared.Return(componentCopy, clearArray: true);
            }

            var childCount = children.Count;
            if (childCount == 0)
            {
                return;
            }

            var childCopy = ArrayPool<SceneObject>.Shared.Rent(childCount);
            children.CopyTo(childCopy);
            try
            {
                for (var i = 0; i < childCount; i++)
                {
                    var child = childCopy[i];
                    if (child.Parent == this)
                    {
                        child.RefreshTree(host, live && child.building == 0);
                    }
                }
            }
            finally
            {
                ArrayPool<SceneObject>.Shared.Return(childCopy, clearArray: true);
            }
        }

        private bool IsInBuild()
        {
            for (var current = Parent; current != null; current = current.Parent)
            {
                if (current.building > 0)
                {
                    return true;
                }
            }

            return false;
        }

        private bool HasPlacement() => Parent != null || Scene != null;

        private void MarkDestroyed()
        {
            IsDestroyed = true;
            foreach (var component in components)
            {
                component.IsDestroyed = true;
            }

            foreach (var child in children)
            {
                child.MarkDestroyed();
            }
        }

        private void SetSceneRecursive(Scene? scene)
        {
            Scene = scene;
            foreach (var child in children)
            {
                child.SetSceneRecursive(scene);
            }
        }

        /// <summary>Every enabled, live component of the type on and below this object, in tree order.</summary>
        internal void CollectEnabled<T>(List<T> found) where T : class
        {
            if (!activeSelf || IsDestroyed)
            {
                return;
            }

            foreach (var component in components)
            {
                if (component is T match && component.IsActiveAndEnabled)
                {
                    found.Add(match);
                }
            }

            foreach (var child in children)
            {
                child.CollectEnabled(found);
            }
        }

        private void CollectComponents<T>(List<T> found, bool includeInactive) where T : class
        {
            if (!includeInactive && !ActiveInHierarchy)
            {
                return;
            }

            foreach (var component in components)
            {
                if (component is T match && !component.DestroyedCalled)
                {
                    found.Add(match);
                }
            }

            foreach (var child in children)
            {
                child.CollectComponents(found, includeInactive);
            }
        }
    }
}
