using System.Numerics;
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.Ui
{
    /// <summary>How far a scroll view's content may move past its edges.</summary>
    public enum ScrollMovement
    {
        /// <summary>The content may be pulled past its edges while dragged and springs back.</summary>
        Elastic,

        /// <summary>The content never leaves its edges.</summary>
        Clamped,

        /// <summary>The content moves freely, with no edges at all.</summary>
        Unrestricted,
    }

    /// <summary>
    /// A scroll view: moves its <see cref="Content"/> inside the <see cref="Viewport"/> (which should carry a
    /// <see cref="RectMask"/> to clip it) by dragging, the wheel and its <see cref="Velocity"/>. Velocity is in canvas
    /// units per second with heights growing upwards: a positive Y moves the content up, showing what lies below.
    /// Movement is applied once per frame after the routines, just before layout.
    /// </summary>
    public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        private Vector2 dragStartContent;
        private Vector2 dragStartPointer;
        private Vector2 lastContentPosition;

        /// <summary>The moving content; null leaves the view still.</summary>
        public RectTransform? Content { get; set; }

        /// <summary>The visible area; this object's rectangle when not set.</summary>
        public RectTransform? Viewport { get; set; }

        /// <summary>True when the content moves sideways; false unless set.</summary>
        public bool Horizontal { get; set; }

        /// <summary>True when the content moves up and down; true unless set.</summary>
        public bool Vertical { get; set; } = true;

        /// <summary>What happens at the content's edges; <see cref="ScrollMovement.Elastic"/> unless set.</summary>
        public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

        /// <summary>Keep moving after a drag, slowing down by <see cref="DecelerationRate"/>.</summary>
        public bool Inertia { get; set; } = true;

        /// <summary>The share of the velocity left after one second.</summary>
        public float DecelerationRate { get; set; } = 0.135f;

        /// <summary>Canvas units moved per wheel step.</summary>
        public float ScrollSensitivity { get; set; } = 60f;

        /// <summary>
        /// The content's speed in canvas units per second, applied once a frame and slowed by
        /// <see cref="DecelerationRate"/> with <see cref="Inertia"/>; set to 0 when a drag begins.
        /// </summary>
        public Vector2 Velocity { get; set; }

        /// <summary>True from the begin of a drag on the view until its end.</summary>
        public bool IsDragging { get; private set; }

        /// <summary>0 with the content's bottom in view, 1 with its top in view.</summary>
        public float VerticalNormalizedPosition
        {
            get
            {
                var (content, view) = Bounds();
                var hidden = content.Height - view.Height;
                return hidden <= 0f ? 1f : Math.Clamp((view.Y - content.Y) / hidden, 0f, 1f);
            }
            set
            {
                if (Content == null)
                {
                    return;
                }

                var (content, view) = Bounds();
                var hidden = content.Height - view.Height;
                if (hidden <= 0f)
                {
                    return;
                }

                var targetY = view.Y - Math.Clamp(value, 0f, 1f) * hidden;
                MoveContent(new Vector2(0f, targetY - content.Y));
            }
        }

        /// <summary>
        /// Moves the content at once, as little as needed, so that <paramref name="target"/> (an object inside the content)
        /// stands inside the view with <paramref name="room"/> pixels beside it where the content allows; the edges stay
        /// clamped. An object taller than the view shows its top.
        /// </summary>
        public void ScrollIntoView(RectTransform target, float room = 24f)
        {
            if (Content == null || !target.SceneObject.IsChildOf(Content.SceneObject))
            {
                return;
            }

            var (content, view) = Bounds();
            var rect = target.ScreenRect;
            var offset = Vector2.Zero;
            if (Vertical)
            {
                offset.Y = IntoView(rect.Y, rect.Height, view.Y, view.Height, room, topFirst: true);
            }

            if (Horizontal)
            {
                offset.X = IntoView(rect.X, rect.Width, view.X, view.Width, room, topFirst: false);
            }

            if (offset == Vector2.Zero)
            {
                return;
            }

            Velocity = Vector2.Zero;
            MoveContent(offset);
            Clamp(elastic: false);
        }

        private static float IntoView(float min, float size, float viewMin, float viewSize, float room, bool topFirst)
        {
            room = Math.Min(room, Math.Max(0f, (viewSize - size) / 2f));
            if (size > viewSize - 2f * room)
            {
                return topFirst ? viewMin + viewSize - room - (min + size) : viewMin + room - min;
            }

            if (min + size > viewMin + viewSize - room)
            {
                return viewMin + viewSize - room - (min + size);
            }

            return min < viewMin + room ? viewMin + room - min : 0f;
        }

        /// <summary>Begins moving the content with the pointer and stops any movement left.</summary>
        public void OnBeginDrag(PointerEventData eventData)
        {
            if (Content == null)
            {
                return;
            }

            IsDragging = true;
            Velocity = Vector2.Zero;
            dragStartContent = Content.AnchoredPosition;
            dragStartPointer = eventData.Position;
            lastContentPosition = Content.AnchoredPosition;
        }

        /// <summary>Moves the content by the pointer's movement since the drag began, along the enabled axes.</summary>
        public void OnDrag(PointerEventData eventData)
        {
            if (Content == null || !IsDragging)
            {
                return;
            }

            var offset = (eventData.Position - dragStartPointer) / ParentScale();
            var target = dragStartContent + Mask(offset);
            Content.AnchoredPosition = target;
        }

        /// <summary>Ends the drag; with <see cref="Inertia"/> the content moves on at its last speed.</summary>
        public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

        /// <summary>
        /// Moves the content by the wheel's steps times <see cref="ScrollSensitivity"/>, kept within its edges: up and
        /// down in a view that scrolls up and down, sideways in one that scrolls only sideways or while Shift is held
        /// over one that scrolls both ways (turning the wheel towards the user shows what lies below, or to the right).
        /// </summary>
        public void OnScroll(PointerEventData eventData)
        {
            if (Content == null || (!Horizontal && !Vertical))
            {
                return;
            }

            var step = eventData.ScrollDelta * ScrollSensitivity;
            var sideways = Horizontal && (!Vertical || Host.Input.IsShiftHeld);
            Content.AnchoredPosition += sideways ? new Vector2(step, 0f) : new Vector2(0f, -step);
            Clamp(elastic: false);
        }

        /// <summary>Applies the velocity and the edges for one frame.</summary>
        internal void Advance(float deltaTime)
        {
            if (Content == null || deltaTime <= 0f)
            {
                return;
            }

            if (IsDragging)
            {
                var moved = (Content.AnchoredPosition - lastContentPosition) / deltaTime;
                Velocity = Vector2.Lerp(Velocity, moved, Math.Min(1f, deltaTime * 10f));
            }
            else if (Velocity != Vector2.Zero)
            {
                Content.AnchoredPosition += Mask(Velocity) * deltaTime;
                if (Inertia)
                {
                    Velocity *= MathF.Pow(DecelerationRate, deltaTime);
                    if (Velocity.Length() < 1f)
                    {
                        Velocity = Vector2.Zero;
                    }
                }
            }

            Clamp(elastic: MovementType == ScrollMovement.Elastic && !IsDragging ? true : false, deltaTime);
            if (Velocity != Vector2.Zero || Content.AnchoredPosition != lastContentPosition)
            {
                // Still gliding or springing back: keep frames coming until it rests.
                Host.RequestFrame();
            }

            lastContentPosition = Content.AnchoredPosition;
        }

        private void Clamp(bool elastic, float deltaTime = 0f)
        {
            if (MovementType == ScrollMovement.Unrestricted || (MovementType == ScrollMovement.Elastic && IsDragging))
            {
                return;
            }

            var (content, view) = Bounds();
            var offset = Vector2.Zero;
            if (Horizontal)
            {
                offset.X = EdgeOffset(content.X, content.Width, view.X, view.Width, alignEnd: false);
            }

            if (Vertical)
            {
                offset.Y = EdgeOffset(content.Y, content.Height, view.Y, view.Height, alignEnd: true);
            }

            if (offset == Vector2.Zero)
            {
                return;
            }

            var share = elastic ? Math.Min(1f, deltaTime * 12f) : 1f;
            if (Math.Abs(offset.X) < 0.5f && Math.Abs(offset.Y) < 0.5f)
            {
                share = 1f;
            }

            MoveContent(offset * share);
            var velocity = Velocity;
            if (offset.X != 0f)
            {
                velocity.X = 0f;
            }

            if (offset.Y != 0f)
            {
                velocity.Y = 0f;
            }

            Velocity = velocity;
        }

        /// <summary>How far (pixels) the content must move to stand within the view; a smaller content keeps to the top or left.</summary>
        private static float EdgeOffset(float contentMin, float contentSize, float viewMin, float viewSize, bool alignEnd)
        {
            if (contentSize <= viewSize)
            {
                return alignEnd ? viewMin + viewSize - (contentMin + contentSize) : viewMin - contentMin;
            }

            if (contentMin > viewMin)
            {
                return viewMin - contentMin;
            }

            if (contentMin + contentSize < viewMin + viewSize)
            {
                return viewMin + viewSize - (contentMin + contentSize);
            }

            return 0f;
        }

        private void MoveContent(Vector2 pixels)
        {
            if (Content != null)
            {
                Content.AnchoredPosition += pixels / ParentScale();
            }
        }

        private Vector2 ParentScale() => Content?.ParentPlacement().Scale ?? Vector2.One;

        private Vector2 Mask(Vector2 offset) => new(Horizontal ? offset.X : 0f, Vertical ? offset.Y : 0f);

        private (Graphics.Rect Content, Graphics.Rect View) Bounds()
        {
            var view = (Viewport ?? RectTransform).ScreenRect;
            return (Content?.ScreenRect ?? view, view);
        }
    }
}
