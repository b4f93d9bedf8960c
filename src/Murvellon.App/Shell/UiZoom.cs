using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.Shell
{
    /// <summary>
    /// Enlarges an interface object that fills its parent in a wide window, where the canvas (scaled to fit its tall
    /// reference into the window's height) would make texts and buttons small: the object is scaled by the window's
    /// width-to-height ratio (at most <see cref="maxZoom"/>) and shrunk in canvas units by as much, so that it still
    /// fills its parent exactly and its contents get bigger. In a tall window it stays as it is.
    /// </summary>
    public sealed class UiZoom : Component
    {
        public float maxZoom = 1.6f;

        /// <summary>The zoom for a parent of this size: its width over its height, between 1 and the maximum.</summary>
        public static float ZoomFor(Vector2 parentSize, float maxZoom) =>
            parentSize.Y <= 0f ? 1f : Math.Clamp(parentSize.X / parentSize.Y, 1f, maxZoom);

        protected override void OnCreated() => Apply();

        protected override void OnUpdate() => Apply();

        private void Apply()
        {
            if (SceneObject.Parent?.Transform is not RectTransform parent)
            {
                return;
            }

            var size = parent.Size;
            var zoom = ZoomFor(size, maxZoom);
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
