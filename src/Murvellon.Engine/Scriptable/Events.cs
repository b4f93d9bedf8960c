using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.Scriptable.Events
{
    /// <summary>
    /// A shared event asset: one component raises it, every registered <see cref="GameEventListener"/> relays it to its
    /// own response. Listeners are called from the last registered to the first, so a listener may unregister itself
    /// (or be disabled) during the call without another listener missing it.
    /// </summary>
    public class GameEvent
    {
        /// <summary>The names of the registered listeners' objects, each name once, for inspection.</summary>
        public List<string> listeners = new();

        /// <summary>The registered listeners, in registration order.</summary>
        public List<GameEventListener> eventListeners = new();

        /// <summary>
        /// Calls every registered listener's response, the last registered first; a listener may unregister during the
        /// call.
        /// </summary>
        public void Raise()
        {
            for (var i = eventListeners.Count - 1; i >= 0; i--)
            {
                if (i < eventListeners.Count)
                {
                    eventListeners[i].OnEventRaised();
                }
            }
        }

        /// <summary>Registers <paramref name="listener"/> once; registering it again changes nothing.</summary>
        public void RegisterListener(GameEventListener listener)
        {
            if (!eventListeners.Contains(listener))
            {
                eventListeners.Add(listener);
            }

            var name = listener.Name;
            if (!listeners.Contains(name))
            {
                listeners.Add(name);
            }
        }

        /// <summary>Removes <paramref name="listener"/>; a listener that is not registered is no error.</summary>
        public void UnregisterListener(GameEventListener listener)
        {
            eventListeners.Remove(listener);
            listeners.Remove(listener.Name);
        }
    }

    /// <summary>
    /// Relays its <see cref="Event"/> to its <see cref="Response"/> while enabled. Setting <see cref="Event"/> on an
    /// enabled listener moves its registration from the old event to the new one.
    /// </summary>
    public class GameEventListener : Component
    {
        private GameEvent? gameEvent;

        /// <summary>
        /// The event relayed; null relays nothing. Setting it on an enabled listener moves the registration.
        /// </summary>
        public GameEvent? Event
        {
            get => gameEvent;
            set
            {
                if (gameEvent == value)
                {
                    return;
                }

                if (IsActiveAndEnabled)
                {
                    gameEvent?.UnregisterListener(this);
                    value?.RegisterListener(this);
                }

                gameEvent = value;
            }
        }

        /// <summary>What happens when the event is raised; its listeners are set by the scene.</summary>
        public UiEvent Response { get; } = new();

        /// <summary>Invokes <see cref="Response"/>; called by the event.</summary>
        public void OnEventRaised() => Response.Invoke();

        /// <summary>Registers with <see cref="Event"/>.</summary>
        protected internal override void OnEnabled() => Event?.RegisterListener(this);

        /// <summary>Unregisters from <see cref="Event"/>, so a disabled listener is not called.</summary>
        protected internal override void OnDisabled() => Event?.UnregisterListener(this);
    }
}
