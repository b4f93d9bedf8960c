using System.Collections;
using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.App.Demo
{
    /// <summary>Places the demo's panels one below the other in a portrait window and in two columns in a landscape one.</summary>
    public sealed class DemoArrangement : Component
    {
        /// <summary>The demo's canvas, whose size decides the arrangement.</summary>
        public Canvas? Canvas { get; set; }

        /// <summary>The header band at the top.</summary>
        public RectTransform? Header { get; set; }

        /// <summary>The panel of controls.</summary>
        public RectTransform? Controls { get; set; }

        /// <summary>The scrolling list.</summary>
        public RectTransform? List { get; set; }

        /// <summary>The area with the blocks to drag and the drop zone.</summary>
        public RectTransform? Playground { get; set; }

        /// <summary>The text that counts the button's presses.</summary>
        public Label? Clicks { get; set; }

        /// <summary>Starts logging the frame rate every two seconds.</summary>
        protected override void OnStarted() => StartRoutine(ShowFrameRate());

        /// <summary>
        /// Places the header above and the other parts side by side in a wide canvas, one above the other in a tall
        /// one; nothing until every part is set.
        /// </summary>
        protected override void OnUpdate()
        {
            if (Canvas == null || Header == null || Controls == null || List == null || Playground == null)
            {
                return;
            }

            var size = Canvas.Size;
            const float gap = 32f;
            var headerHeight = 180f;
            Set(Header, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -headerHeight), Vector2.Zero);
            if (size.X >= size.Y)
            {
                var half = (size.X - 3 * gap) / 2f;
                var top = -headerHeight - gap;
                Set(List, Vector2.Zero, new Vector2(0f, 1f), new Vector2(gap, gap), new Vector2(gap + half, top));
                Set(Controls, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-gap - half, top - 460f), new Vector2(-gap, top));
                Set(Playground, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-gap - half, gap), new Vector2(-gap, top - 460f - gap));
            }
            else
            {
                var top = -headerHeight - gap;
                Set(Controls, new Vector2(0f, 1f), Vector2.One, new Vector2(gap, top - 420f), new Vector2(-gap, top));
                Set(Playground, Vector2.Zero, new Vector2(1f, 0f), new Vector2(gap, gap), new Vector2(-gap, gap + 420f));
                Set(List, Vector2.Zero, Vector2.One, new Vector2(gap, gap + 420f + gap), new Vector2(-gap, top - 420f - gap));
            }
        }

        private static void Set(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
        {
            rect.AnchorMin = anchorMin;
            rect.AnchorMax = anchorMax;
            rect.OffsetMin = offsetMin;
            rect.OffsetMax = offsetMax;
        }

        private IEnumerator ShowFrameRate()
        {
            var frames = Host.Time.FrameCount;
            var time = Host.Time.Time;
            while (true)
            {
                yield return new WaitForSeconds(2f);
                var fps = (Host.Time.FrameCount - frames) / Math.Max(1e-6, Host.Time.Time - time);
                frames = Host.Time.FrameCount;
                time = Host.Time.Time;
                Murvellon.Platform.Device.Log.Info($"Demo: {fps:0} frames per second.");
            }
        }
    }

    /// <summary>A block that follows the pointer while dragged and lets rays pass to what lies under it.</summary>
    public sealed class DemoDraggable : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        private Vector2 displacement;

        /// <summary>
        /// Lifts the block above its siblings and lets rays pass through it, so the drop zone under it is found.
        /// </summary>
        public void OnBeginDrag(PointerEventData eventData)
        {
            displacement = RectTransform.Position - eventData.Position;
            SceneObject.SetAsLastSibling();
            if (GetComponent<CanvasGroup>() is { } group)
            {
                group.BlocksRaycasts = false;
                group.Alpha = 0.7f;
            }
        }

        /// <summary>Keeps the block under the pointer at the point where it was grabbed.</summary>
        public void OnDrag(PointerEventData eventData) => RectTransform.Position = eventData.Position + displacement;

        /// <summary>Lets the block catch rays again.</summary>
        public void OnEndDrag(PointerEventData eventData)
        {
            if (GetComponent<CanvasGroup>() is { } group)
            {
                group.BlocksRaycasts = true;
                group.Alpha = 1f;
            }
        }
    }

    /// <summary>Says so when the block is dropped on it.</summary>
    public sealed class DemoDropZone : Component, IDropHandler
    {
        private int drops;

        /// <summary>Shows the number of drops; nothing is shown without it.</summary>
        public Label? Label { get; set; }

        /// <summary>Counts a demo block dropped here and shows the count.</summary>
        public void OnDrop(PointerEventData eventData)
        {
            if (eventData.PointerDrag?.GetComponent<DemoDraggable>() != null && Label != null)
            {
                drops++;
                Label.Text = $"Brawo! ({drops})";
            }
        }
    }
}
