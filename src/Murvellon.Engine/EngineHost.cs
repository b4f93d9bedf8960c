using Murvellon.Engine.Backends;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Input;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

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
        private readonly IdlePolicy idle;
        private bool quitRequested;
        private bool started;

        /// <summary>
        /// An engine on <paramref name="backend"/>, with the interface and the focus ring as its first draw layers;
        /// nothing is opened until <see cref="Start"/> or the first frame.
        /// </summary>
        public EngineHost(IBackend backend)
        {
            Backend = backend;
            Faults = new FaultGuard(() => Time.Time);
            idle = new IdlePolicy(this);
            // Work posted while the loop idles wakes its wait at once; posts during frames need no wake.
            Dispatcher = new MainThreadDispatcher(Faults, idle.WakeWhenIdle);
            Routines = new RoutineScheduler(Time, Faults);
            Lifecycle = new Lifecycle(Faults, Routines);
            Scenes = new SceneManager(this);
            Ui = new UiSystem(this);
            Assets = new AssetCache(backend.Graphics);
            AddDrawLayer(0, Ui.Draw);

            // The focus ring is drawn above every layer, so nothing hides which object the keyboard is on.
            AddDrawLayer(FocusRingLayer, Ui.Focus.Draw);
        }

        /// <summary>The draw layer of the keyboard's focus ring: above all others.</summary>
        public const int FocusRingLayer = 1_000_000;

        /// <summary>The window, clock, input and drawing the engine runs on.</summary>
        public IBackend Backend { get; }

        /// <summary>
        /// The game clock of this engine: advanced once per frame, and by the time waited while idle.
        /// </summary>
        public FrameTime Time { get; } = new();

        /// <summary>The input of the current frame, read once at its start.</summary>
        public InputState Input { get; } = new();

        /// <summary>The registered scenes, the active one and the objects kept across loads.</summary>
        public SceneManager Scenes { get; }

        /// <summary>The canvases and the pointer event system.</summary>
        public UiSystem Ui { get; }

        /// <summary>The pointer event system of the interface.</summary>
        public EventSystem EventSystem => Ui.EventSystem;

        /// <summary>
        /// The textures and fonts this engine loaded; the interface font is set by <see cref="Start"/>.
        /// </summary>
        public AssetCache Assets { get; }

        /// <summary>The guard every call into game code runs under; faults are logged and the frame goes on.</summary>
        public FaultGuard Faults { get; }

        /// <summary>Runs work posted from other threads on the main thread, between frames.</summary>
        public MainThreadDispatcher Dispatcher { get; }

        /// <summary>The colour the window is cleared with before each frame is drawn.</summary>
        public Color ClearColor { get; set; } = Color.FromBytes(0xF4, 0xF1, 0xE8);

        /// <summary>True once <see cref="Quit"/> was called or the window was asked to close.</summary>
        public bool QuitRequested => quitRequested || Backend.CloseRequested;

        /// <summary>
        /// When true, <see cref="Run"/> draws every frame; when false (the default) it draws only while something
        /// changes and otherwise waits for input, a window event, posted work or the next timed routine.
        /// </summary>
        public bool ContinuousFrames { get; set; }

        /// <summary>How long frames go on after the last input, so that hover and press colours settle.</summary>
        public static double InputTailSeconds => IdlePolicy.InputTailSeconds;

        /// <summary>Frames run for this long after the start, while the window is being shown and the first scene settles.</summary>
        public static double WarmUpSeconds => IdlePolicy.WarmUpSeconds;

        /// <summary>A timed routine whose wait ends sooner than this keeps frames running (playback, short animations).</summary>
        public static double ShortWaitSeconds => IdlePolicy.ShortWaitSeconds;

        /// <summary>
        /// The longest single wait of an idle loop with nothing to wait for: a safety net only, since input, window
        /// events, posted work and timed routines end a wait by themselves (each wake costs a little CPU, so it is long).
        /// </summary>
        public static double LongestIdleWaitSeconds => IdlePolicy.LongestIdleWaitSeconds;

        /// <summary>How often a busy idle step (a music stream to feed) is called while the loop idles.</summary>
        public static double IdleStepSeconds => IdlePolicy.IdleStepSeconds;

        internal bool InFrame { get; private set; }

        /// <summary>The engine whose frame is running on this thread, or null between frames.</summary>
        internal static EngineHost? Running => running;

        internal RoutineScheduler Routines { get; }

        /// <summary>The counter this engine's kept interface placements are stamped with.</summary>
        internal PlacementEpoch Placements { get; } = new();

        internal Lifecycle Lifecycle { get; }

        /// <summary>Opens the window and loads the interface font; call once before the first frame.</summary>
        public void Start(WindowOptions? options = null)
        {
            if (started)
            {
                return;
            }

            started = true;
            // The font is found and its glyphs drawn on workers while the window opens; only the upload waits for it.
            var fontSearch = Backend.LoadsSystemFonts ? Assets.PrepareInterfaceFont() : null;
            Backend.Open(options ?? new WindowOptions());
            AdvanceInput(InputSnapshot.Empty);
            if (fontSearch == null)
            {
                Assets.UseBuiltInFont();
            }
            else
            {
                Assets.LoadInterfaceFont(fontSearch.GetAwaiter().GetResult());
            }
        }

        /// <summary>
        /// Runs frames until the game quits or the window is closed. Frames are drawn while something changes (see
        /// <see cref="NeedsFrame"/>); between them the loop waits without drawing, feeding the idle steps (sound).
        /// </summary>
        public void Run()
        {
            Start();
            var previous = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(Dispatcher.SynchronizationContext);
            try
            {
                while (!QuitRequested)
                {
                    Cycle();
                }
            }
            finally
            {
                SynchronizationContext.SetSynchronizationContext(previous);
            }
        }

        /// <summary>One turn of <see cref="Run"/>: a frame when one is needed, else a wait without drawing. True when a frame ran.</summary>
        internal bool Cycle()
        {
            if (ContinuousFrames || NeedsFrame())
            {
                RunFrame();
                return true;
            }

            idle.Idle();
            return false;
        }

        /// <summary>Asks the engine to stop after the current frame.</summary>
        public void Quit() => quitRequested = true;

        /// <summary>
        /// Asks for one more frame: call it from an update that moves or changes something on screen by itself (an
        /// animation, a scroll with velocity), every frame while it does.
        /// </summary>
        public void RequestFrame() => idle.RequestFrame();

        /// <summary>
        /// Keeps frames running every frame while the returned token is not disposed (a game scene that moves all the
        /// time). Disposing it twice does nothing.
        /// </summary>
        public IDisposable KeepAwake(object owner) => idle.KeepAwake(owner);

        /// <summary>
        /// Calls <paramref name="step"/> with the seconds passed while the engine idles between frames, guarded
        /// (keeps music streams fed when nothing is drawn). While <paramref name="busy"/> (asked before each wait)
        /// is true, the idle loop wakes every <see cref="IdleStepSeconds"/> to call it; otherwise it is called once a
        /// wait ends, however long that took. Without <paramref name="busy"/> the step is always busy. It is not called
        /// in frames: use a physics step for that.
        /// </summary>
        public IDisposable AddIdleStep(Action<float> step, Func<bool>? busy = null) => idle.AddIdleStep(step, busy);

        /// <summary>
        /// True when the next frame has something to do: input arrived lately or a press is held, work or a scene load
        /// waits, components wait to start, a routine waits for a frame or for a time that is near, a component asked
        /// for a frame, or something keeps the engine awake.
        /// </summary>
        public bool NeedsFrame() => idle.NeedsFrame(screenshots.Count > 0);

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
                idle.FrameBegins();
                Dispatcher.RunPending();
                Time.Advance(idle.FrameSeconds(Backend.NextFrameSeconds()));
                var input = Backend.ReadInput();
                idle.NoteInput(input);
                AdvanceInput(input);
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

        /// <summary>
        /// Makes <paramref name="service"/> this engine's service of type <typeparamref name="T"/>, replacing any
        /// before it.
        /// </summary>
        public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

        /// <summary>
        /// This engine's service of type <typeparamref name="T"/>, made with <paramref name="create"/> and kept at the
        /// first call.
        /// </summary>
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

        /// <summary>The frame's input and screen; a new screen size moves every interface object.</summary>
        private void AdvanceInput(InputSnapshot input)
        {
            if (Input.Advance(input, Backend.ScreenWidth, Backend.ScreenHeight, Backend.SafeArea, Backend.Platform))
            {
                Placements.Advance();
            }
        }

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

        internal static IDisposable Register<T>(List<Registration<T>> list, int order, T value)
        {
            var registration = new Registration<T>(value, order, list);
            var index = list.FindLastIndex(r => r.Order <= order) + 1;
            list.Insert(index, registration);
            return registration;
        }

        internal sealed class Registration<T> : IDisposable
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
