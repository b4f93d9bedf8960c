using System.Numerics;
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.Ui
{
    /// <summary>
    /// The pointer as one event describes it. Positions are screen pixels with heights growing upwards. One instance
    /// lives for the primary pointer (<see cref="PointerId"/> −1) and is passed to every handler.
    /// </summary>
    public sealed class PointerEventData
    {
        public int PointerId { get; internal set; } = -1;

        public Vector2 Position { get; internal set; }

        /// <summary>Movement since the previous frame.</summary>
        public Vector2 Delta { get; internal set; }

        /// <summary>Where the pointer went down.</summary>
        public Vector2 PressPosition { get; internal set; }

        /// <summary>The object under the pointer (the front hit).</summary>
        public SceneObject? PointerEnter { get; internal set; }

        /// <summary>The object that took the press (its down handler), if any.</summary>
        public SceneObject? PointerPress { get; internal set; }

        /// <summary>The object being dragged (its drag handler), if any.</summary>
        public SceneObject? PointerDrag { get; internal set; }

        public bool Dragging { get; internal set; }

        /// <summary>
        /// Hands the drag that is beginning to another object (one made for it, such as a copy taken from a palette): from
        /// now on that object gets the drags, the drop lands with it as <see cref="PointerDrag"/>, and it gets the end of
        /// the drag. Called from a begin-drag handler; the new object's own begin of the drag is the caller's to send.
        /// </summary>
        public void HandDragTo(SceneObject target)
        {
            ArgumentNullException.ThrowIfNull(target);
            PointerDrag = target;
        }

        /// <summary>The front hit of the ray cast this frame.</summary>
        public RaycastResult? PointerCurrentRaycast { get; internal set; }

        /// <summary>Wheel movement this frame; positive is away from the user.</summary>
        public float ScrollDelta { get; internal set; }

        public bool IsPointerMoving => Delta != Vector2.Zero;
    }

    /// <summary>One hit of an interface ray cast: a graphic under the point, front hits first.</summary>
    public sealed record RaycastResult(SceneObject SceneObject, Graphic Graphic, int SortOrder, int Depth);

    public interface IPointerEnterHandler
    {
        void OnPointerEnter(PointerEventData eventData);
    }

    public interface IPointerExitHandler
    {
        void OnPointerExit(PointerEventData eventData);
    }

    public interface IPointerDownHandler
    {
        void OnPointerDown(PointerEventData eventData);
    }

    public interface IPointerUpHandler
    {
        void OnPointerUp(PointerEventData eventData);
    }

    /// <summary>Called when the pointer goes down and up on the same object without a drag between.</summary>
    public interface IPointerClickHandler
    {
        void OnPointerClick(PointerEventData eventData);
    }

    /// <summary>Called once the pointer, held down, has moved past the drag threshold.</summary>
    public interface IBeginDragHandler
    {
        void OnBeginDrag(PointerEventData eventData);
    }

    /// <summary>Called in every frame the dragged pointer moves; the object must have this to be dragged at all.</summary>
    public interface IDragHandler
    {
        void OnDrag(PointerEventData eventData);
    }

    /// <summary>Called on the object under the pointer when a drag ends, before the dragged object's end of drag.</summary>
    public interface IDropHandler
    {
        void OnDrop(PointerEventData eventData);
    }

    public interface IEndDragHandler
    {
        void OnEndDrag(PointerEventData eventData);
    }

    public interface IScrollHandler
    {
        void OnScroll(PointerEventData eventData);
    }
}
