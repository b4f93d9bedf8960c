using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.Shell
{
    /// <summary>
    /// Enlarges an interface object that fills its parent in a wide or square window, where the canvas (scaled to fit
    /// its tall reference into the window's height) would make texts and buttons small. The object is scaled up as far
    /// as it keeps at least <see cref="minSize"/> canvas units of room (at most by <see cref="maxZoom"/>) and shrunk in
    /// canvas units by as much, so that it still fills its parent exactly while its contents get bigger. In a tall
    /// window, which has no more than that room, it stays as it is.
    /// </summary>
    public sealed class UiZoom : Component
    {
        /// <summary>The most the contents are enlarged.</summary>
        internal float maxZoom = 1.6f;

        /// <summary>The room the contents need: the reference width and enough height for a header, a list and a bar.</summary>
        internal Vector2 minSize = new(1080f, 1200f);

        /// <summary>The zoom for a parent of this size: as much as leaves the minimum room, between 1 and the maximum.</summary>
        public static float ZoomFor(Vector2 parentSize, Vector2 minSize, float maxZoom) =>
            Math.Clamp(MathF.Min(parentSize.X / minSize.X, parentSize.Y / minSize.Y), 1f, maxZoom);

        /// <summary>Sets the zoom for the parent's size.</summary>
        protected override void OnCreated() => Apply();

        /// <summary>Sets the zoom again each frame, as the window's size changes.</summary>
        protected override void OnUpdate() => Apply();

        private void Apply()
        {
            if (SceneObject.Parent?.Transform is not RectTransform parent)
            {
                return;
            }

            var size = parent.Size;
            var zoom = ZoomFor(size, minSize, maxZoom);
            var rect = RectTransform;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = size * ((1f / zoom) - 1f);
            rect.LocalScale = new Vector2(zoom, zoom);
        }
    }
}
