using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.Ui
{
    /// <summary>
    /// The interface of one engine: its top-level canvases (drawn in rising <see cref="Canvas.SortOrder"/>, in the order
    /// they were enabled for equal orders), their layout and drawing, and the ray casts of the event system.
    /// Within a canvas objects are drawn in tree order, so a later child is drawn above an earlier one and hit first.
    /// </summary>
    public sealed class UiSystem
    {
        private readonly EngineHost host;
        private readonly List<Canvas> canvases = new();
        private readonly List<Canvas> sorted = new();
        private readonly LayoutEngine layout = new();
        private readonly List<ScrollRect> scrollRects = new();
        private readonly List<RaycastResult> hitsInDrawOrder = new();

        // Copies of the sorted canvases for the walks of every frame, so that a canvas enabled or disabled by a handler
        // during a walk changes the next walk only; one per walk, kept between frames.
        private readonly List<Canvas> castOrder = new();
        private readonly List<Canvas> layoutOrder = new();
        private readonly List<Canvas> drawOrder = new();

        internal UiSystem(EngineHost host)
        {
            this.host = host;
            EventSystem = new EventSystem(host, this);
            Focus = new FocusSystem(host, this);
        }

        /// <summary>Sends the pointer's events to the interface objects, once per frame.</summary>
        public EventSystem EventSystem { get; }

        /// <summary>The keyboard focus: Tab, Enter, Space and the keys sent to the focused object.</summary>
        public FocusSystem Focus { get; }

        /// <summary>The enabled top-level canvases, back to front.</summary>
        public IReadOnlyList<Canvas> Canvases => SortedCanvases().ToArray();

        /// <summary>
        /// Every graphic under a screen point that takes rays, front to back: higher canvases first, then later-drawn
        /// graphics first. Groups that do not block rays and masks that clip the point leave graphics out.
        /// </summary>
        public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
        {
            results.Clear();
            var ordered = SortedCopy(castOrder);
            for (var i = ordered.Count - 1; i >= 0; i--)
            {
                hitsInDrawOrder.Clear();
                var canvas = ordered[i];
                var depth = 0;
                CastNode(canvas.SceneObject, canvas.RectTransform.ComputePlacement(), screenPoint, null, true, canvas.SortOrder, ref depth);
                for (var j = hitsInDrawOrder.Count - 1; j >= 0; j--)
                {
                    results.Add(hitsInDrawOrder[j]);
                }
            }
        }

        internal void Register(Canvas canvas)
        {
            if (canvas.IsRootCanvas && !canvases.Contains(canvas))
            {
                canvases.Add(canvas);
            }
        }

        internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

        internal void ProcessEvents()
        {
            EventSystem.Process();
            Focus.Process();
        }

        /// <summary>Lays out every canvas, then moves the scroll views and lays out again where they moved.</summary>
        internal void Layout()
        {
            foreach (var canvas in SortedCopy(layoutOrder))
            {
                host.Faults.Run(canvas, "layout", () => layout.Layout(canvas.SceneObject));
                scrollRects.Clear();
                canvas.SceneObject.CollectEnabled(scrollRects);
                foreach (var scroll in scrollRects)
                {
                    host.Faults.Run(scroll, "scroll", () => scroll.Advance(host.Time.DeltaTime));
                }
            }
        }

        internal void Draw(IGraphics graphics)
        {
            foreach (var canvas in SortedCopy(drawOrder))
            {
                DrawNode(graphics, canvas.SceneObject, canvas.RectTransform.ComputePlacement(), 1f, null);
            }
        }

        /// <summary>The enabled canvases by rising sort order, equal orders in the order they were enabled.</summary>
        private List<Canvas> SortedCanvases()
        {
            canvases.RemoveAll(c => !c.IsActiveAndEnabled);
            sorted.Clear();
            foreach (var canvas in canvases)
            {
                var index = sorted.Count;
                while (index > 0 && sorted[index - 1].SortOrder > canvas.SortOrder)
                {
                    index--;
                }

                sorted.Insert(index, canvas);
            }

            return sorted;
        }

        private List<Canvas> SortedCopy(List<Canvas> into)
        {
            into.Clear();
            into.AddRange(SortedCanvases());
            return into;
        }

        /// <summary>Draws an object and its children; graphics wholly outside the current mask are left out.</summary>
        private void DrawNode(IGraphics graphics, SceneObject node, in Placement placement, float alpha, Rect? mask)
        {
            var clip = false;
            foreach (var component in node.ComponentList)
            {
                if (!component.IsActiveAndEnabled)
                {
                    continue;
                }

                switch (component)
                {
                    case CanvasGroup group:
                        alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                        break;
                    case RectMask:
                        clip = true;
                        break;
                }
            }

            if (alpha <= 0f)
            {
                return;
            }

            var rect = placement.Rect;
            if (mask == null || mask.Value.Overlaps(rect))
            {
                foreach (var component in node.ComponentList)
                {
                    if (component is Graphic graphic && graphic.IsActiveAndEnabled)
                    {
                        try
                        {
                            graphic.Draw(graphics, rect, alpha);
                        }
                        catch (Exception exception)
                        {
                            host.Faults.Report(graphic, "Draw", exception);
                        }
                    }
                }
            }

            if (clip)
            {
                graphics.PushClip(rect);
                mask = mask?.Intersect(rect) ?? rect;
            }

            foreach (var child in node.ChildList)
            {
                if (IsShown(child) && child.Transform is RectTransform childRect)
                {
                    DrawNode(graphics, child, childRect.ComputePlacement(), alpha, mask);
                }
            }

            if (clip)
            {
                graphics.PopClip();
            }
        }

        private void CastNode(SceneObject node, in Placement placement, Vector2 point, Rect? clip, bool blocks, int sortOrder, ref int depth)
        {
            foreach (var component in node.ComponentList)
            {
                if (component is CanvasGroup { IsActiveAndEnabled: true } group)
                {
                    blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                }
                else if (component is RectMask { IsActiveAndEnabled: true })
                {
                    clip = clip?.Intersect(placement.Rect) ?? placement.Rect;
                }
            }

            var inside = placement.Rect.Contains(point) && (clip == null || clip.Value.Contains(point));
            if (blocks && inside)
            {
                foreach (var component in node.ComponentList)
                {
                    if (component is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic)
                    {
                        hitsInDrawOrder.Add(new RaycastResult(node, graphic, sortOrder, depth++));
                    }
                }
            }

            if (clip != null && !clip.Value.Contains(point))
            {
                return;
            }

            foreach (var child in node.ChildList)
            {
                if (IsShown(child) && child.Transform is RectTransform rect)
                {
                    CastNode(child, rect.ComputePlacement(), point, clip, blocks, sortOrder, ref depth);
                }
            }
        }

        /// <summary>Active, not destroyed, and not a part switched off by a disabled nested canvas.</summary>
        private static bool IsShown(SceneObject node) =>
            node.ActiveSelf && !node.IsDestroyed && node.GetComponent<Canvas>() is not { Enabled: false };
    }
}
