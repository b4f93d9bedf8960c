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
        /// <summary>
        /// Which pointer the event is of: −1, the primary pointer (mouse or first finger), the only one sent.
        /// </summary>
        public int PointerId { get; internal set; } = -1;

        /// <summary>Where the pointer is now, in screen pixels (0 at the bottom).</summary>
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

        /// <summary>True from the begin of a drag until its end.</summary>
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

        /// <summary>True when the pointer moved since the previous frame.</summary>
        public bool IsPointerMoving => Delta != Vector2.Zero;
    }

    /// <summary>One hit of an interface ray cast: a graphic under the point, front hits first.</summary>
    public sealed record RaycastResult(SceneObject SceneObject, Graphic Graphic, int SortOrder, int Depth);

    /// <summary>Told when the pointer comes over its object or an object below it.</summary>
    public interface IPointerEnterHandler
    {
        /// <summary>
        /// Called once when the pointer enters the object (or a child of it), outer objects before inner ones.
        /// </summary>
        void OnPointerEnter(PointerEventData eventData);
    }

    /// <summary>Told when the pointer leaves its object and everything below it.</summary>
    public interface IPointerExitHandler
    {
        /// <summary>Called once when the pointer is no longer over the object or any child of it.</summary>
        void OnPointerExit(PointerEventData eventData);
    }

    /// <summary>
    /// Told when the pointer goes down on its object (the front hit or the nearest parent with this handler).
    /// </summary>
    public interface IPointerDownHandler
    {
        /// <summary>
        /// Called in the frame the pointer goes down; the object becomes <see cref="PointerEventData.PointerPress"/>
        /// and gets the up and click.
        /// </summary>
        void OnPointerDown(PointerEventData eventData);
    }

    /// <summary>Told when the pointer that went down on its object comes up, wherever it is then.</summary>
    public interface IPointerUpHandler
    {
        /// <summary>
        /// Called in the frame the pointer comes up, before the click, the drop and the end of drag; or earlier, when a
        /// drag of another object (a parent) begins from the press.
        /// </summary>
        void OnPointerUp(PointerEventData eventData);
    }

    /// <summary>Called when the pointer goes down and up on the same object without a drag between.</summary>
    public interface IPointerClickHandler
    {
        /// <summary>
        /// Called after the up, when the press did not become a drag and the pointer comes up over the same object.
        /// </summary>
        void OnPointerClick(PointerEventData eventData);
    }

    /// <summary>Called once the pointer, held down, has moved past the drag threshold.</summary>
    public interface IBeginDragHandler
    {
        /// <summary>
        /// Called once when the drag begins, before the first <see cref="IDragHandler.OnDrag"/>; may hand the drag to
        /// another object with <see cref="PointerEventData.HandDragTo"/>.
        /// </summary>
        void OnBeginDrag(PointerEventData eventData);
    }

    /// <summary>Called in every frame the dragged pointer moves; the object must have this to be dragged at all.</summary>
    public interface IDragHandler
    {
        /// <summary>Called in every frame of the drag in which the pointer moved.</summary>
        void OnDrag(PointerEventData eventData);
    }

    /// <summary>Called on the object under the pointer when a drag ends, before the dragged object's end of drag.</summary>
    public interface IDropHandler
    {
        /// <summary>
        /// Called once when the drag ends over this object (or a child of it without its own drop handler).
        /// </summary>
        void OnDrop(PointerEventData eventData);
    }

    /// <summary>Told when a drag of its object ends, wherever the pointer is.</summary>
    public interface IEndDragHandler
    {
        /// <summary>Called once when the pointer comes up, after the up, the click and the drop.</summary>
        void OnEndDrag(PointerEventData eventData);
    }

    /// <summary>
    /// Told when the wheel turns over its object (the front hit or the nearest parent with this handler).
    /// </summary>
    public interface IScrollHandler
    {
        /// <summary>
        /// Called in each frame the wheel turned; <see cref="PointerEventData.ScrollDelta"/> holds the steps.
        /// </summary>
        void OnScroll(PointerEventData eventData);
    }
}
