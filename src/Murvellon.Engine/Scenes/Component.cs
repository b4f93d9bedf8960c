using System.Collections;
using Murvellon.Engine.Ui;

namespace Murvellon.Engine.Scenes
{
    /// <summary>
    /// A piece of behaviour or data on a <see cref="SceneObject"/>. The engine calls, each call guarded (a fault is
    /// logged and the frame goes on):
    /// <list type="number">
    /// <item><see cref="OnCreated"/>: once, the first time the component's object is active in a running scene (for a
    /// component added to an active object: at once). Take references to other components here.</item>
    /// <item><see cref="OnEnabled"/>: each time the component becomes enabled and its object active.</item>
    /// <item><see cref="OnStarted"/>: once, before the component's first <see cref="OnUpdate"/>.</item>
    /// <item><see cref="OnUpdate"/>: every frame while enabled and active, after the interface events.</item>
    /// <item><see cref="OnDisabled"/>: each time it stops being enabled and active; its routines stop.</item>
    /// <item><see cref="OnDestroyed"/>: once, at the end of the frame in which the component or its object was destroyed.</item>
    /// </list>
    /// Nothing is called while a scene is being built by its builder or a template copy is being assembled, so a builder
    /// may wire references freely before the first <see cref="OnCreated"/>.
    /// </summary>
    // Delayed calls find a component's method by its name (Invoke with nameof), so a trimmed build keeps the methods
    // of every component type.
    [System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)]
    public abstract class Component
    {
        private bool enabled = true;
        private SceneObject? sceneObject;

        /// <summary>The object the component is on.</summary>
        public SceneObject SceneObject =>
            sceneObject ?? throw new InvalidOperationException("A component must be added with SceneObject.AddComponent<T>().");

        /// <summary>The object's name.</summary>
        public string Name => SceneObject.Name;

        /// <summary>The object the component is on; null before it is added to one.</summary>
        internal SceneObject? AttachedObject => sceneObject;

        /// <summary>
        /// The object's transform: a <see cref="Ui.RectTransform"/> on an interface object. Fails before the component
        /// is added to an object.
        /// </summary>
        public Transform Transform => SceneObject.Transform;

        /// <summary>The object's interface rectangle; fails for an object made without one.</summary>
        public RectTransform RectTransform => SceneObject.RectTransform;

        /// <summary>The engine running the object's scene.</summary>
        public EngineHost Host => SceneObject.Host;

        /// <summary>An enabled component gets updates while its object is active.</summary>
        public bool Enabled
        {
            get => enabled;
            set
            {
                if (enabled == value)
                {
                    return;
                }

                enabled = value;
                sceneObject?.RefreshLifecycle(this);
            }
        }

        /// <summary>True while the component is enabled, its object active in a running scene, and not destroyed.</summary>
        public bool IsActiveAndEnabled => EnabledCalled;

        /// <summary>True once the component or its object has been destroyed (also before the end of that frame).</summary>
        public bool IsDestroyed { get; internal set; }

        /// <summary>The object's name, or null for a component not added to an object.</summary>
        internal string? ObjectName => sceneObject?.Name;

        internal bool CreatedCalled { get; set; }

        internal bool EnabledCalled { get; set; }

        internal bool StartedCalled { get; set; }

        internal bool StartQueued { get; set; }

        internal bool DestroyedCalled { get; set; }

        internal void Attach(SceneObject owner) => sceneObject = owner;

        /// <summary>
        /// The first component of type <typeparamref name="T"/> on this object, or null; components being destroyed are
        /// passed over.
        /// </summary>
        public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

        /// <summary>
        /// The first component of type <typeparamref name="T"/> on this object or the nearest parent that has one, or
        /// null.
        /// </summary>
        public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

        /// <summary>
        /// The first component of type <typeparamref name="T"/> on this object or below it, depth first in child order,
        /// or null; objects not active in the hierarchy are passed over unless <paramref name="includeInactive"/>.
        /// </summary>
        public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
            SceneObject.GetComponentInChildren<T>(includeInactive);

        /// <summary>Starts a routine owned by this component and runs it up to its first wait at once.</summary>
        public Routine StartRoutine(IEnumerator routine)
        {
            if (!IsActiveAndEnabled)
            {
                throw new InvalidOperationException(
                    $"{GetType().Name} on '{Name}' is not active and enabled; start routines from an enabled component (after OnEnabled).");
            }

            return Host.Routines.Start(this, routine);
        }

        /// <summary>
        /// Stops <paramref name="routine"/> when this component started it; null, or another component's routine, is
        /// left alone.
        /// </summary>
        public void StopRoutine(Routine? routine)
        {
            if (routine != null && routine.Owner == this)
            {
                routine.Stop();
            }
        }

        /// <summary>Stops every routine this component started.</summary>
        public void StopAllRoutines()
        {
            if (sceneObject?.HostOrNull is { } host)
            {
                host.Routines.StopAll(this);
            }
        }

        /// <summary>Calls the parameterless method named <paramref name="methodName"/> (use nameof) after a delay.</summary>
        public void Invoke(string methodName, float delaySeconds) => Host.Routines.Invoke(this, methodName, delaySeconds);

        /// <summary>Cancels the pending delayed calls of this component, of one method or of all.</summary>
        public void CancelInvoke(string? methodName = null) => sceneObject?.HostOrNull?.Routines.CancelInvoke(this, methodName);

        /// <summary>
        /// True while a delayed call of <paramref name="methodName"/> (of any method when null) made by
        /// <see cref="Invoke"/> is pending.
        /// </summary>
        public bool IsInvoking(string? methodName = null) =>
            sceneObject?.HostOrNull?.Routines.IsInvoking(this, methodName) ?? false;

        /// <summary>Destroys an object at the end of the frame.</summary>
        public static void Destroy(SceneObject target) => target.Destroy();

        /// <summary>Destroys a component at the end of the frame.</summary>
        public static void Destroy(Component target) => target.SceneObject.DestroyComponent(target);

        /// <summary>
        /// Once, the first time the object is active in a running scene; take references to other components here. Does
        /// nothing unless overridden.
        /// </summary>
        protected internal virtual void OnCreated()
        {
        }

        /// <summary>
        /// Each time the component becomes enabled and its object active. Does nothing unless overridden.
        /// </summary>
        protected internal virtual void OnEnabled()
        {
        }

        /// <summary>
        /// Once, before the first <see cref="OnUpdate"/>, in the start phase of a frame (after the interface events).
        /// Does nothing unless overridden.
        /// </summary>
        protected internal virtual void OnStarted()
        {
        }

        /// <summary>
        /// Every frame while enabled and active, after the interface events and before routines. Does nothing unless
        /// overridden.
        /// </summary>
        protected internal virtual void OnUpdate()
        {
        }

        /// <summary>
        /// Each time the component stops being enabled and active; its routines have already been stopped. Does
        /// nothing unless overridden.
        /// </summary>
        protected internal virtual void OnDisabled()
        {
        }

        /// <summary>
        /// Once, at the end of the frame in which the component or its object was destroyed. Does nothing unless
        /// overridden.
        /// </summary>
        protected internal virtual void OnDestroyed()
        {
        }

        /// <summary>The component's type and its object's name, for logs.</summary>
        public override string ToString() => $"{GetType().Name} on '{sceneObject?.Name}'";
    }
}
