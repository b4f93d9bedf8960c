using System.Collections.Concurrent;

namespace Murvellon.Engine
{
    /// <summary>
    /// Work posted from any thread (for example the continuation of a task) and run on the main thread between frames,
    /// each item guarded. Installed as the main thread's synchronisation context while the engine runs, so an
    /// <c>await</c> in a component comes back to the main thread.
    /// </summary>
    public sealed class MainThreadDispatcher
    {
        private readonly ConcurrentQueue<Action> queue = new();
        private readonly FaultGuard faults;
        private readonly Action? posted;

        /// <summary>A dispatcher whose work runs under <paramref name="faults"/>; <paramref name="posted"/> is called after each post, on the posting thread.</summary>
        internal MainThreadDispatcher(FaultGuard faults, Action? posted = null)
        {
            this.faults = faults;
            this.posted = posted;
            SynchronizationContext = new DispatcherContext(this);
        }

        /// <summary>A context that posts to this dispatcher.</summary>
        public SynchronizationContext SynchronizationContext { get; }

        /// <summary>Queues work for the main thread and wakes the engine's idle wait; safe to call from any thread.</summary>
        public void Post(Action work)
        {
            queue.Enqueue(work);
            posted?.Invoke();
        }

        /// <summary>True when work waits to be run.</summary>
        public bool HasPending => !queue.IsEmpty;

        /// <summary>Runs the work posted so far; work posted while running waits for the next call.</summary>
        internal void RunPending()
        {
            var count = queue.Count;
            for (var i = 0; i < count && queue.TryDequeue(out var work); i++)
            {
                faults.Run(work.Target ?? typeof(MainThreadDispatcher), work.Method.Name, work);
            }
        }

        private sealed class DispatcherContext : SynchronizationContext
        {
            private readonly MainThreadDispatcher dispatcher;

            public DispatcherContext(MainThreadDispatcher dispatcher)
            {
                this.dispatcher = dispatcher;
            }

            public override void Post(SendOrPostCallback d, object? state) => dispatcher.Post(() => d(state));

            public override SynchronizationContext CreateCopy() => this;
        }
    }
}
