using Murvellon.Platform;

namespace Murvellon.Engine.Ui
{
    /// <summary>
    /// A list of listeners notified in the order they were added. A failing listener is logged and the next one still
    /// runs.
    /// </summary>
    public sealed class UiEvent
    {
        private readonly List<Action> listeners = new();

        public int ListenerCount => listeners.Count;

        public void AddListener(Action listener) => listeners.Add(listener);

        public void RemoveListener(Action listener) => listeners.Remove(listener);

        public void RemoveAllListeners() => listeners.Clear();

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
                    Device.Log.Error($"Listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} failed: {exception.Message}", exception);
                }
            }
        }
    }

    /// <summary>A list of listeners that receive a value, notified in the order they were added.</summary>
    public sealed class UiEvent<T>
    {
        private readonly List<Action<T>> listeners = new();

        public int ListenerCount => listeners.Count;

        public void AddListener(Action<T> listener) => listeners.Add(listener);

        public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

        public void RemoveAllListeners() => listeners.Clear();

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
                    Device.Log.Error($"Listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} failed: {exception.Message}", exception);
                }
            }
        }
    }
}
