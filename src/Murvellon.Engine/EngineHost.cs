using Murvellon.Engine.Backends;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Input;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;

namespace Murvellon.Engine
{
    /// <summary>
    /// The engine: runs the scenes on a backend. One frame always runs in this order:
    /// posted main-thread work, time, input, interface events, starts and updates, routines and delayed calls,
    /// physics steps, pending destroys, layout (and scroll movement), drawing, end-of-frame routines, pending destroys
    /// again, then scene loads. Objects destroyed during updates are gone before layout and drawing, so a board emptied
    /// and refilled in one frame is laid out and drawn once, without its old children.
    /// </summary>
    public sealed class EngineHost
    {
        private readonly List<Component> updateBuffer = new();
        private readonly List<object> destroyQueue = new();
        private readonly List<Registration<Action<float>>> physicsSteps = new();
        private readonly List<Registration<Action<IGraphics>>> drawLayers = new();
        private readonly Dictionary<Type, object> services = new();
        private readonly List<(string Path, Action<bool>? Done)> screenshots = new();
        [ThreadStatic]
        private static EngineHost? running;
        private bool quitRequested;
        private bool started;

        public EngineHost(IBackend backend)
        {
            Backend = backend;
            Faults = new FaultGuard(() => Time.Time);
            Dispatcher = new MainThreadDispatcher(Faults);
            Routines = new RoutineScheduler(Time, Faults);
            Lifecycle = new Lifecycle(Faults, Routines);
            Scenes = new SceneManager(this);
            Ui = new UiSystem(this);
            Assets = new AssetCache(backend.Graphics);
            AddDrawLayer(0, Ui.Draw);
        }

        public IBackend Backend { get; }

        public FrameTime Time { get; } = new();

        public InputState Input { get; } = new();

        public SceneManager Scenes { get; }

        /// <summary>The canvases and the pointer event system.</summary>
        public UiSystem Ui { get; }

        public EventSystem EventSystem => Ui.EventSystem;

        public AssetCache Assets { get; }

        public FaultGuard Faults { get; }

        /// <summary>Runs work posted from other threads on the main thread, between frames.</summary>
        public MainThreadDispatcher Dispatcher { get; }

        /// <summary>The colour the window is cleared with before each frame is drawn.</summary>
        public Color ClearColor { get; set; } = Color.FromBytes(0xF4, 0xF1, 0xE8);

        /// <summary>True once <see cref="Quit"/> was called or the window was asked to close.</summary>
        public bool QuitRequested => quitRequested || Backend.CloseRequested;

        internal bool InFrame { get; private set; }

        /// <summary>The engine whose frame is running on this thread, or null between frames.</summary>
        internal static EngineHost? Running => running;

        internal RoutineScheduler Routines { get; }

        internal Lifecycle Lifecycle { get; }

        /// <summary>Opens the window and loads the interface font; call once before the first frame.</summary>
        public void Start(WindowOptions? options = null)
        {
            if (started)
            {
                return;
            }

            started = true;
            var fontSearch = Backend.LoadsSystemFonts ? AssetCache.FindInterfaceFont() : null;
            Backend.Open(options ?? new WindowOptions());
            Input.Advance(InputSnapshot.Empty, Backend.ScreenWidth, Backend.ScreenHeight, Backend.SafeArea, Backend.Platform);
            if (fontSearch == null)
            {
                Assets.UseBuiltInFont();
            }
            else
            {
                Assets.LoadInterfaceFont(fontSearch.GetAwaiter().GetResult());
            }
        }

        /// <summary>Runs frames until the game quits or the window is closed.</summary>
        public void Run()
        {
            Start();
            var previous = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(Dispatcher.SynchronizationContext);
            try
            {
                while (!QuitRequested)
                {
                    RunFrame();
                }
            }
            finally
            {
                SynchronizationContext.SetSynchronizationContext(previous);
            }
        }

        /// <summary>Asks the engine to stop after the current frame.</summary>
        public void Quit() => quitRequested = true;

        /// <summary>
        /// Runs one whole frame. While it runs, the main thread's synchronisation context is the dispatcher's, so an
        /// <c>await</c> begun in component code (also an <c>async void</c> one) comes back between frames, guarded.
        /// </summary>
        public void RunFrame()
        {
            Start();
            var outer = running;
            running = this;
            var outerContext = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(Dispatcher.SynchronizationContext);
            InFrame = true;
            try
            {
                Dispatcher.RunPending();
                Time.Advance(Backend.NextFrameSeconds());
                Input.Advance(Backend.ReadInput(), Backend.ScreenWidth, Backend.ScreenHeight, Backend.SafeArea, Backend.Platform);
                Ui.ProcessEvents();
                Lifecycle.RunStarts();
                RunUpdates();
                Routines.Run(endOfFrame: false);
                RunPhysics();
                FlushDestroys();
                Ui.Layout();
                Draw();
                Routines.Run(endOfFrame: true);
                FlushDestroys();
            }
            finally
            {
                InFrame = false;
            }

            try
            {
                Scenes.ProcessPending();
            }
            finally
            {
                running = outer;
                SynchronizationContext.SetSynchronizationContext(outerContext);
            }
        }

        /// <summary>Saves the window as a PNG file once the current (or next) frame is drawn.</summary>
        public void RequestScreenshot(string path, Action<bool>? done = null) => screenshots.Add((path, done));

        /// <summary>Calls <paramref name="step"/> with the frame time in the physics phase of every frame, guarded.</summary>
        public IDisposable AddPhysicsStep(Action<float> step) => Register(physicsSteps, 0, step);

        /// <summary>
        /// Draws with <paramref name="draw"/> every frame; layers are drawn in rising order. The interface canvases are
        /// order 0; a world drawn under them uses a negative order.
        /// </summary>
        public IDisposable AddDrawLayer(int order, Action<IGraphics> draw) => Register(drawLayers, order, draw);

        /// <summary>A shared service of this engine (a physics world, a mixer), or null.</summary>
        public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var service) ? (T)service : null;

        public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

        public T GetOrAddService<T>(Func<EngineHost, T> create) where T : class
        {
            if (GetService<T>() is { } existing)
            {
                return existing;
            }

            var made = create(this);
            SetService(made);
            return made;
        }

        /// <summary>Every live component of the active scene and the kept objects, in tree order.</summary>
        public void CollectLiveComponents(List<Component> into)
        {
            foreach (var root in Scenes.Kept.RootList)
            {
                CollectLive(root, into);
            }

            foreach (var root in Scenes.ActiveScene.RootList)
            {
                CollectLive(root, into);
            }
        }

        internal void QueueDestroy(object target) => destroyQueue.Add(target);

        private static void CollectLive(SceneObject current, List<Component> into)
        {
            if (!current.ActiveSelf || current.IsDestroyed)
            {
                return;
            }

            foreach (var component in current.ComponentList)
            {
                if (component.EnabledCalled)
                {
                    into.Add(component);
                }
            }

            foreach (var child in current.ChildList)
            {
                CollectLive(child, into);
            }
        }

        private void RunUpdates()
        {
            updateBuffer.Clear();
            CollectLiveComponents(updateBuffer);
            foreach (var component in updateBuffer)
            {
                if (component.EnabledCalled && component.StartedCalled && !component.IsDestroyed)
                {
                    Lifecycle.CallUpdate(component);
                }
            }
        }

        private void RunPhysics()
        {
            foreach (var step in physicsSteps.ToArray())
            {
                if (!step.Removed)
                {
                    var delta = Time.DeltaTime;
                    Faults.Run(step.Value.Target, step.Value.Method.Name, () => step.Value(delta));
                }
            }
        }

        private void FlushDestroys()
        {
            while (destroyQueue.Count > 0)
            {
                var batch = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var target in batch)
                {
                    switch (target)
                    {
                        case SceneObject sceneObject when sceneObject.Scene != null:
                            sceneObject.FinishDestroy(this);
                            break;
                        case Component component when component.SceneObject.Scene != null:
                            component.SceneObject.FinishDestroy(component, this);
                            break;
                    }
                }
            }
        }

        private void Draw()
        {
            Backend.BeginFrame();
            try
            {
                Backend.Graphics.Clear(ClearColor);
                foreach (var layer in drawLayers.ToArray())
                {
                    if (!layer.Removed)
                    {
                        Faults.Run(layer.Value.Target, layer.Value.Method.Name, () => layer.Value(Backend.Graphics));
                    }
                }

                foreach (var (path, done) in screenshots.ToArray())
                {
                    var saved = Backend.SaveScreenshot(path);
                    if (done != null)
                    {
                        Faults.Run(done.Target, done.Method.Name, () => done(saved));
                    }
                }

                screenshots.Clear();
            }
            finally
            {
                Backend.EndFrame();
            }
        }

        private static IDisposable Register<T>(List<Registration<T>> list, int order, T value)
        {
            var registration = new Registration<T>(value, order, list);
            var index = list.FindLastIndex(r => r.Order <= order) + 1;
            list.Insert(index, registration);
            return registration;
        }

        private sealed class Registration<T> : IDisposable
        {
            private readonly List<Registration<T>> list;

            public Registration(T value, int order, List<Registration<T>> list)
            {
                Value = value;
                Order = order;
                this.list = list;
            }

            public T Value { get; }

            public int Order { get; }

            public bool Removed { get; private set; }

            public void Dispose()
            {
                Removed = true;
                list.Remove(this);
            }
        }
    }
}
