using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Scriptable.Variables;

namespace Murvellon.Views.CodeElements
{
    /// <summary>
    /// Scrolls the code area so that the block just highlighted by a run comes into view: the content glides towards
    /// the block a share of the way each frame and stops once the block stands inside the area with a margin. A drag of
    /// a block or of the code area itself ends the following, so the child's own scrolling always wins.
    /// </summary>
    public sealed class HighlightFollower : Component
    {
        /// <summary>The scroll view of the code area that is scrolled.</summary>
        internal ScrollRect? scrollRect;

        /// <summary>Shared value: true while a block is dragged.</summary>
        internal BoolVariable? isPointerHoldingBlock;

        /// <summary>Room kept between the block and the edge of the area, in canvas units.</summary>
        internal float margin = 40f;

        /// <summary>The share of the remaining distance covered per second (at 8, about a third of it in a 0.05 s frame).</summary>
        internal float smoothing = 8f;

        private RectTransform? target;

        /// <summary>The block the area is scrolling to; null once it is in view.</summary>
        public RectTransform? Target => target;

        /// <summary>Starts scrolling towards a block.</summary>
        public void Follow(RectTransform block) => target = block;

        /// <summary>
        /// How far (screen pixels, up positive) the content must move so that <paramref name="block"/> stands inside
        /// <paramref name="view"/> with <paramref name="room"/> above and below it, kept to the distance the content can
        /// move without leaving an edge of the view empty. A block taller than the view shows its top.
        /// </summary>
        public static float ScrollDistance(Engine.Graphics.Rect block, Engine.Graphics.Rect view, Engine.Graphics.Rect content, float room)
        {
            float distance;
            if (block.YMax > view.YMax - room || block.Height > view.Height - 2f * room)
            {
                distance = view.YMax - room - block.YMax;
            }
            else if (block.YMin < view.YMin + room)
            {
                distance = view.YMin + room - block.YMin;
            }
            else
            {
                return 0f;
            }

            if (content.Height <= view.Height)
            {
                return 0f;
            }

            return Math.Clamp(distance, view.YMax - content.YMax, view.YMin - content.YMin);
        }

        /// <summary>
        /// Scrolls the code area so the followed block stays in view, except while a block is dragged.
        /// </summary>
        protected override void OnUpdate()
        {
            if (target == null || scrollRect?.Content is not { } content)
            {
                return;
            }

            if (target.SceneObject.IsDestroyed || !target.SceneObject.ActiveInHierarchy || !target.SceneObject.IsChildOf(content.SceneObject)
                || scrollRect.IsDragging || isPointerHoldingBlock is { value: true })
            {
                target = null;
                return;
            }

            var view = (scrollRect.Viewport ?? scrollRect.RectTransform).ScreenRect;
            var scale = content.SceneObject.Parent?.RectTransform.PixelsPerUnit.Y ?? 1f;
            var distance = ScrollDistance(target.ScreenRect, view, content.ScreenRect, margin * scale);
            if (Math.Abs(distance) < 0.5f)
            {
                content.AnchoredPosition += new Vector2(0f, distance / scale);
                target = null;
                return;
            }

            var step = distance * Math.Min(1f, Host.Time.DeltaTime * smoothing);
            content.AnchoredPosition += new Vector2(0f, step / scale);
            Host.RequestFrame();
        }
    }
}
