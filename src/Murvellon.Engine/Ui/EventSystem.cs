using System.Numerics;
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.Ui
{
    /// <summary>
    /// Sends the primary pointer's events to interface objects, once per frame before the updates. Each event goes to
    /// the front hit or the nearest parent that handles it:
    /// enter and exit as the pointer moves between objects; down and up; click when down and up happen on the same
    /// object with no drag between; begin drag once the held pointer has moved <see cref="DragThreshold"/> pixels,
    /// drag on every move; and on release: up, click, drop on the object under the pointer, then end drag.
    /// Every handler call is guarded: a failing handler is logged and the other events still run.
    /// </summary>
    public sealed class EventSystem
    {
        private readonly EngineHost host;
        private readonly UiSystem ui;
        private readonly List<RaycastResult> hits = new();
        private readonly List<SceneObject> hovered = new();
        private SceneObject? clickTarget;
        private bool eligibleForClick;

        internal EventSystem(EngineHost host, UiSystem ui)
        {
            this.host = host;
            this.ui = ui;
        }

        /// <summary>Pixels the held pointer must move before a drag begins; sized for children's hands.</summary>
        public float DragThreshold { get; set; } = 12f;

        /// <summary>When false the pointer sends no events.</summary>
        public bool Enabled { get; set; } = true;

        /// <summary>The primary pointer's event data.</summary>
        public PointerEventData Pointer { get; } = new();

        /// <summary>True when the pointer is over a graphic that takes rays.</summary>
        public bool IsPointerOverUi => Pointer.PointerCurrentRaycast != null;

        /// <summary>Casts a ray at a screen point: graphics front to back (see <see cref="UiSystem.Raycast"/>).</summary>
        public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results) => ui.Raycast(screenPoint, results);

        /// <summary>The nearest object, from <paramref name="start"/> upwards, with a live handler of type T.</summary>
        public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
        {
            for (var current = start; current != null; current = current.Parent)
            {
                foreach (var component in current.ComponentList)
                {
                    if (component is T && component.IsActiveAndEnabled)
                    {
                        return current;
                    }
                }
            }

            return null;
        }

        internal void Process()
        {
            if (!Enabled)
            {
                return;
            }

            var input = host.Input;
            var data = Pointer;
            data.Position = input.PointerPosition;
            data.Delta = input.PointerDelta;
            data.ScrollDelta = input.ScrollWheel;
            ui.Raycast(data.Position, hits);
            data.PointerCurrentRaycast = hits.Count > 0 ? hits[0] : null;
            var current = data.PointerCurrentRaycast?.SceneObject;

            UpdateHover(current);
            if (input.PointerPressed)
            {
                Press(current);
            }

            if (input.IsPointerDown || input.PointerReleased)
            {
                Drag();
            }

            if (input.PointerReleased)
            {
                Release(current);
            }

            if (data.ScrollDelta != 0f)
            {
                Send<IScrollHandler>(FindHandler<IScrollHandler>(current), h => h.OnScroll(data));
            }
        }

        private void UpdateHover(SceneObject? current)
        {
            var data = Pointer;
            if (current == data.PointerEnter && hovered.TrueForAll(h => !h.IsDestroyed))
            {
                return;
            }

            var chain = new List<SceneObject>();
            for (var node = current; node != null; node = node.Parent)
            {
                chain.Add(node);
            }

            foreach (var old in hovered.ToArray())
            {
                if (!chain.Contains(old))
                {
                    hovered.Remove(old);
                    SendAll<IPointerExitHandler>(old, h => h.OnPointerExit(data));
                }
            }

            data.PointerEnter = current;
            for (var i = chain.Count - 1; i >= 0; i--)
            {
                if (!hovered.Contains(chain[i]))
                {
                    hovered.Add(chain[i]);
                    SendAll<IPointerEnterHandler>(chain[i], h => h.OnPointerEnter(data));
                }
            }
        }

        private void Press(SceneObject? current)
        {
            var data = Pointer;
            data.PressPosition = data.Position;
            data.Dragging = false;
            clickTarget = FindHandler<IPointerClickHandler>(current);
            data.PointerPress = FindHandler<IPointerDownHandler>(current) ?? clickTarget;
            eligibleForClick = true;
            data.PointerDrag = FindHandler<IDragHandler>(current);
            Send<IPointerDownHandler>(data.PointerPress, h => h.OnPointerDown(data));
        }

        private void Drag()
        {
            var data = Pointer;
            if (data.PointerDrag is not { } dragged || dragged.IsDestroyed)
            {
                return;
            }

            if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
            {
                data.Dragging = true;
                eligibleForClick = false;
                if (data.PointerPress != null && data.PointerPress != dragged)
                {
                    Send<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
                    data.PointerPress = null;
                }

                Send<IBeginDragHandler>(dragged, h => h.OnBeginDrag(data));
            }

            // A begin-drag handler may have handed the drag to another object.
            if (data.Dragging && data.IsPointerMoving && data.PointerDrag is { IsDestroyed: false } current)
            {
                Send<IDragHandler>(current, h => h.OnDrag(data));
            }
        }

        private void Release(SceneObject? current)
        {
            var data = Pointer;
            Send<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
            if (eligibleForClick && clickTarget != null && FindHandler<IPointerClickHandler>(current) == clickTarget)
            {
                Send<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(data));
            }

            if (data.Dragging && data.PointerDrag != null)
            {
                Send<IDropHandler>(FindHandler<IDropHandler>(current), h => h.OnDrop(data));
                Send<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
            }

            data.Dragging = false;
            data.PointerPress = null;
            data.PointerDrag = null;
            clickTarget = null;
            eligibleForClick = false;
        }

        /// <summary>Calls every live handler of type T on one object, each guarded.</summary>
        private void Send<T>(SceneObject? target, Action<T> call) where T : class
        {
            if (target == null)
            {
                return;
            }

            SendAll(target, call);
        }

        private void SendAll<T>(SceneObject target, Action<T> call) where T : class
        {
            foreach (var component in target.Components.ToArray())
            {
                if (component is T handler && component.IsActiveAndEnabled)
                {
                    try
                    {
                        call(handler);
                    }
                    catch (Exception exception)
                    {
                        host.Faults.Report(component, typeof(T).Name.TrimStart('I').Replace("Handler", string.Empty), exception);
                    }
                }
            }
        }
    }
}
