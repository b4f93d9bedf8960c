using Murvellon.Engine.Scenes;
using Murvellon.Platform;

namespace Murvellon.Engine.Ui
{
    /// <summary>
    /// A list of listeners notified in the order they were added. A failing listener is logged and the next one still
    /// runs; during a frame its fault goes through the engine's fault guard, so a listener failing every frame is
    /// written at most once a second.
    /// </summary>
    public sealed class UiEvent
    {
        private readonly List<Action> listeners = new();

        /// <summary>The number of listeners added and not removed.</summary>
        public int ListenerCount => listeners.Count;

        /// <summary>Adds <paramref name="listener"/> at the end; one added twice is called twice.</summary>
        public void AddListener(Action listener) => listeners.Add(listener);

        /// <summary>Removes the first entry of <paramref name="listener"/>; one not added is no error.</summary>
        public void RemoveListener(Action listener) => listeners.Remove(listener);

        /// <summary>Removes every listener.</summary>
        public void RemoveAllListeners() => listeners.Clear();

        /// <summary>
        /// Calls every listener in the order added, guarded; listeners added or removed during the call count from the
        /// next call.
        /// </summary>
        public void Invoke()
        {
            foreach (var listener in listeners.ToArray())
            {
                try
                {
                    listener();
                }
                catch (Exception exception)
                {
                    ListenerFaults.Report(listener, exception);
                }
            }
        }
    }

    /// <summary>A list of listeners that receive a value, notified in the order they were added.</summary>
    public sealed class UiEvent<T>
    {
        private readonly List<Action<T>> listeners = new();

        /// <summary>The number of listeners added and not removed.</summary>
        public int ListenerCount => listeners.Count;

        /// <summary>Adds <paramref name="listener"/> at the end; one added twice is called twice.</summary>
        public void AddListener(Action<T> listener) => listeners.Add(listener);

        /// <summary>Removes the first entry of <paramref name="listener"/>; one not added is no error.</summary>
        public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

        /// <summary>Removes every listener.</summary>
        public void RemoveAllListeners() => listeners.Clear();

        /// <summary>
        /// Calls every listener with <paramref name="value"/> in the order added, guarded; listeners added or removed
        /// during the call count from the next call.
        /// </summary>
        public void Invoke(T value)
        {
            foreach (var listener in listeners.ToArray())
            {
                try
                {
                    listener(value);
                }
                catch (Exception exception)
                {
                    ListenerFaults.Report(listener, exception);
                }
            }
        }
    }

    internal static class ListenerFaults
    {
        public static void Report(Delegate listener, Exception exception)
        {
            if (EngineHost.Running is { } host)
            {
                object? owner = listener.Target is Component component ? component : listener.Method.DeclaringType;
                host.Faults.Report(owner, listener.Method.Name, exception);
                return;
            }

            Device.Log.Error($"Listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} failed: {exception.Message}", exception);
        }
    }
}
