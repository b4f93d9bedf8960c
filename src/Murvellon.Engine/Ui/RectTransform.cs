using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.Ui
{
    /// <summary>
    /// The rectangle of an interface object, placed in its parent's rectangle. Anchors are fractions of the parent's
    /// rectangle (0,0 lower left, 1,1 upper right); the pivot is a fraction of the object's own rectangle. Sizes and
    /// offsets are in canvas units (the canvas's reference units); <see cref="Position"/> and <see cref="ScreenRect"/>
    /// are screen pixels. Heights grow upwards everywhere.
    /// <para>size = parent size × (AnchorMax − AnchorMin) + SizeDelta; the pivot stands at the anchors' reference point
    /// (the anchors interpolated at the pivot) plus AnchoredPosition.</para>
    /// </summary>
    public sealed class RectTransform : Transform
    {
        private static readonly Vector2 Half = new(0.5f, 0.5f);

        private Vector2 anchorMin = Half;
        private Vector2 anchorMax = Half;
        private Vector2 pivot = Half;
        private Vector2 anchoredPosition;
        private Vector2 sizeDelta = new(100f, 100f);

        // The last computed placement; valid while nothing it depends on has changed. A valid placement's parent
        // placement is valid too, so invalidating a subtree may stop at the first object that is already invalid.
        private Placement cachedPlacement;
        private bool placementKnown;
        private long placementEpoch;

        // The layout sizes measured along each axis, and the number of the layout pass that measured them (0: none).
        private long widthPass;
        private long heightPass;
        private LayoutSizes widthSizes;
        private LayoutSizes heightSizes;

        /// <summary>
        /// The lower-left anchor as a fraction of the parent's rectangle; (0.5, 0.5) unless set. A change moves the
        /// object and everything below it.
        /// </summary>
        public Vector2 AnchorMin
        {
            get => anchorMin;
            set => Change(ref anchorMin, value);
        }

        /// <summary>
        /// The upper-right anchor as a fraction of the parent's rectangle; (0.5, 0.5) unless set. A change moves the
        /// object and everything below it.
        /// </summary>
        public Vector2 AnchorMax
        {
            get => anchorMax;
            set => Change(ref anchorMax, value);
        }

        /// <summary>
        /// The point of the object's own rectangle that stands at the anchored position, as a fraction of it; (0.5,
        /// 0.5), the centre, unless set.
        /// </summary>
        public Vector2 Pivot
        {
            get => pivot;
            set => Change(ref pivot, value);
        }

        /// <summary>The pivot's offset from the anchors' reference point, in canvas units.</summary>
        public Vector2 AnchoredPosition
        {
            get => anchoredPosition;
            set => Change(ref anchoredPosition, value);
        }

        /// <summary>The size beyond the anchors' span, in canvas units.</summary>
        public Vector2 SizeDelta
        {
            get => sizeDelta;
            set => Change(ref sizeDelta, value);
        }

        /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
        public Vector2 OffsetMin
        {
            get => AnchoredPosition - SizeDelta * Pivot;
            set
            {
                var change = value - OffsetMin;
                SizeDelta -= change;
                AnchoredPosition += change * (Vector2.One - Pivot);
            }
        }

        /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
        public Vector2 OffsetMax
        {
            get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
            set
            {
                var change = value - OffsetMax;
                SizeDelta += change;
                AnchoredPosition += change * Pivot;
            }
        }

        /// <summary>The size of the rectangle in canvas units.</summary>
        public Vector2 Size => ParentPlacement().UnitSize * (AnchorMax - AnchorMin) + SizeDelta;

        /// <summary>The rectangle in the object's own units, relative to its pivot.</summary>
        public Rect LocalRect
        {
            get
            {
                var size = Size;
                return new Rect(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
            }
        }

        /// <summary>The rectangle on screen, in pixels (0 at the bottom of the window).</summary>
        public Rect ScreenRect => ComputePlacement().Rect;

        /// <summary>Screen pixels per canvas unit of this object (the canvas scale times the local scales).</summary>
        public Vector2 PixelsPerUnit => ComputePlacement().Scale;

        /// <summary>The pivot's position on screen, in pixels; setting it moves the object there.</summary>
        public override Vector2 Position
        {
            get => ComputePlacement().PivotPosition;
            set
            {
                var parent = ParentPlacement();
                AnchoredPosition = (value - AnchorReference(parent)) / parent.Scale;
            }
        }

        /// <summary>Places the object with its anchors at the parent's corners so that it fills it, less the insets.</summary>
        public void StretchToParent(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
        {
            AnchorMin = Vector2.Zero;
            AnchorMax = Vector2.One;
            OffsetMin = new Vector2(left, bottom);
            OffsetMax = new Vector2(-right, -top);
        }

        /// <summary>Sets anchors and pivot at one point of the parent (0..1) and the size in canvas units.</summary>
        public void Place(Vector2 anchor, Vector2 size, Vector2? pivot = null, Vector2? anchoredPosition = null)
        {
            AnchorMin = anchor;
            AnchorMax = anchor;
            Pivot = pivot ?? anchor;
            SizeDelta = size;
            AnchoredPosition = anchoredPosition ?? Vector2.Zero;
        }

        /// <summary>Gives the rectangle this width (axis 0) or height (axis 1) without moving its anchors.</summary>
        public void SetSizeWithCurrentAnchors(int axis, float size)
        {
            var parentSize = ParentPlacement().UnitSize;
            var delta = SizeDelta;
            if (axis == 0)
            {
                delta.X = size - parentSize.X * (AnchorMax.X - AnchorMin.X);
            }
            else
            {
                delta.Y = size - parentSize.Y * (AnchorMax.Y - AnchorMin.Y);
            }

            SizeDelta = delta;
        }

        /// <summary>True when the screen point lies inside the rectangle.</summary>
        public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

        /// <summary>The sizes kept along <paramref name="axis"/> when they were measured in the layout pass <paramref name="pass"/>.</summary>
        internal bool TryGetLayoutSizes(long pass, int axis, out LayoutSizes sizes)
        {
            var known = axis == 0 ? widthPass == pass : heightPass == pass;
            sizes = axis == 0 ? widthSizes : heightSizes;
            return known;
        }

        /// <summary>Keeps the sizes measured along <paramref name="axis"/> in the layout pass <paramref name="pass"/>.</summary>
        internal void KeepLayoutSizes(long pass, int axis, in LayoutSizes sizes)
        {
            if (axis == 0)
            {
                widthPass = pass;
                widthSizes = sizes;
            }
            else
            {
                heightPass = pass;
                heightSizes = sizes;
            }
        }

        internal Placement ComputePlacement()
        {
            if (SceneObject.HostOrNull is not { } host)
            {
                // Outside a scene nothing moves it on: nothing is kept.
                return ComputeFrom(ParentPlacement());
            }

            var epoch = host.Placements.Current;
            if (placementKnown && placementEpoch == epoch)
            {
                return cachedPlacement;
            }

            var placement = ComputeFrom(ParentPlacement());
            cachedPlacement = placement;
            placementEpoch = epoch;
            placementKnown = true;
            return placement;
        }

        /// <summary>Forgets the placements of this object and of every interface object below it.</summary>
        internal override void PlacementChanged()
        {
            if (!placementKnown)
            {
                return;
            }

            placementKnown = false;
            foreach (var child in SceneObject.Children)
            {
                child.Transform.PlacementChanged();
            }
        }

        internal Placement ComputeFrom(in Placement parent)
        {
            if (ParentCanvasRoot() is { } canvas)
            {
                return canvas.RootPlacement();
            }

            var scale = parent.Scale * LocalScale;
            var size = parent.UnitSize * (AnchorMax - AnchorMin) + SizeDelta;
            var pivotPosition = AnchorReference(parent) + AnchoredPosition * parent.Scale;
            var pixelSize = size * scale;
            var min = pivotPosition - pixelSize * Pivot;
            return new Placement(new Rect(min.X, min.Y, pixelSize.X, pixelSize.Y), scale, size, pivotPosition);
        }

        internal Placement ParentPlacement()
        {
            if (SceneObject.Parent?.Transform is RectTransform parent)
            {
                return parent.ComputePlacement();
            }

            return Placement.Screen(SceneObject.HostOrNull);
        }

        internal (Vector2 Pivot, Vector2 Scale) CaptureScreenPlacement()
        {
            var placement = ComputePlacement();
            return (placement.PivotPosition, placement.Scale);
        }

        internal void RestoreScreenPlacement((Vector2 Pivot, Vector2 Scale) placement) => Position = placement.Pivot;

        private void Change(ref Vector2 field, Vector2 value)
        {
            var same = SameBits(field, value);
            field = value;
            if (!same)
            {
                PlacementChanged();
            }
        }

        private Vector2 AnchorReference(in Placement parent)
        {
            var anchor = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
            return parent.Rect.Min + parent.Rect.Size * anchor;
        }

        /// <summary>The canvas when this object is a top-level canvas, which always covers the whole screen.</summary>
        private Canvas? ParentCanvasRoot()
        {
            var canvas = SceneObject.GetComponent<Canvas>();
            return canvas != null && canvas.IsRootCanvas ? canvas : null;
        }
    }

    /// <summary>A rectangle on screen with its pixels per canvas unit, its size in units and its pivot.</summary>
    internal readonly record struct Placement(Rect Rect, Vector2 Scale, Vector2 UnitSize, Vector2 PivotPosition)
    {
        public static Placement Screen(EngineHost? host)
        {
            var width = host?.Input.ScreenWidth ?? 1080;
            var height = host?.Input.ScreenHeight ?? 1920;
            return new Placement(new Rect(0, 0, width, height), Vector2.One, new Vector2(width, height), new Vector2(width / 2f, height / 2f));
        }
    }
}
