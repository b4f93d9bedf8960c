using System.Numerics;
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.Ui
{
    /// <summary>A component that tells layout groups how big its object wants to be, in canvas units.</summary>
    public interface ILayoutSource
    {
        /// <summary>The smallest width the object may be given.</summary>
        float MinWidth { get; }

        /// <summary>The width the object would like when there is room.</summary>
        float PreferredWidth { get; }

        /// <summary>
        /// How much of the width left over beyond the preferred widths the object takes, relative to its siblings; 0
        /// takes none.
        /// </summary>
        float FlexibleWidth { get; }

        /// <summary>The smallest height the object may be given.</summary>
        float MinHeight { get; }

        /// <summary>The height the object would like when there is room.</summary>
        float PreferredHeight { get; }

        /// <summary>
        /// How much of the height left over beyond the preferred heights the object takes, relative to its siblings; 0
        /// takes none.
        /// </summary>
        float FlexibleHeight { get; }
    }

    /// <summary>
    /// Sets an object's sizes for the layout group it stands in; a negative value leaves that size to the object's own
    /// content (a text, a nested group). <see cref="IgnoreLayout"/> takes the object out of its parent's layout.
    /// </summary>
    public sealed class LayoutElement : Component
    {
        /// <summary>
        /// When true the parent's layout group neither places nor counts the object; it keeps its own anchors.
        /// </summary>
        public bool IgnoreLayout { get; set; }

        /// <summary>The smallest width in canvas units; negative (the default) leaves it to the content.</summary>
        public float MinWidth { get; set; } = -1f;

        /// <summary>The smallest height in canvas units; negative (the default) leaves it to the content.</summary>
        public float MinHeight { get; set; } = -1f;

        /// <summary>The wanted width in canvas units; negative (the default) leaves it to the content.</summary>
        public float PreferredWidth { get; set; } = -1f;

        /// <summary>The wanted height in canvas units; negative (the default) leaves it to the content.</summary>
        public float PreferredHeight { get; set; } = -1f;

        /// <summary>The share of spare width; negative (the default) leaves it to the content.</summary>
        public float FlexibleWidth { get; set; } = -1f;

        /// <summary>The share of spare height; negative (the default) leaves it to the content.</summary>
        public float FlexibleHeight { get; set; } = -1f;
    }

    /// <summary>How a <see cref="ContentSizeFitter"/> sizes its object along one axis.</summary>
    public enum FitMode
    {
        /// <summary>The size is left as set.</summary>
        Unconstrained,
        /// <summary>The content's minimum size.</summary>
        MinSize,
        /// <summary>The content's preferred size.</summary>
        PreferredSize,
    }

    /// <summary>Sizes its own object to its content's minimum or preferred size, per axis.</summary>
    public sealed class ContentSizeFitter : Component
    {
        /// <summary>How the width follows the content; left as set unless changed.</summary>
        public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;

        /// <summary>How the height follows the content; left as set unless changed.</summary>
        public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;
    }

    /// <summary>The sizes of one object along one axis as its parent's layout sees them.</summary>
    public readonly record struct LayoutSizes(float Min, float Preferred, float Flexible);

    /// <summary>
    /// Places the active children of its object (in child order) inside the object's rectangle less the padding.
    /// Children placed by a group are anchored at their parent's upper-left corner.
    /// </summary>
    public abstract class LayoutGroup : Component
    {
        /// <summary>Space kept free inside the object's edges, in canvas units.</summary>
        public Padding Padding { get; set; }

        /// <summary>Where children that do not fill the space sit in it; the upper left unless set.</summary>
        public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

        /// <summary>The group's own sizes along an axis (0 horizontal, 1 vertical), from its children.</summary>
        internal abstract LayoutSizes Measure(int axis, LayoutEngine engine);

        /// <summary>Places the children along an axis.</summary>
        internal abstract void Arrange(int axis, LayoutEngine engine);

        // Measuring and arranging run every frame; each fills its own list again instead of making a new one. They are
        // separate because arranging measures the group while it walks its children.
        private readonly List<RectTransform> measured = new();
        private readonly List<RectTransform> arranged = new();

        /// <summary>The children the group places, in child order, for measuring.</summary>
        internal List<RectTransform> MeasuredChildren() => FillLayoutChildren(measured);

        /// <summary>The children the group places, in child order, for arranging.</summary>
        internal List<RectTransform> ArrangedChildren() => FillLayoutChildren(arranged);

        internal int CountLayoutChildren()
        {
            var count = 0;
            foreach (var child in SceneObject.ChildList)
            {
                if (IsLaidOut(child))
                {
                    count++;
                }
            }

            return count;
        }

        private List<RectTransform> FillLayoutChildren(List<RectTransform> list)
        {
            list.Clear();
            foreach (var child in SceneObject.ChildList)
            {
                if (IsLaidOut(child))
                {
                    list.Add((RectTransform)child.Transform);
                }
            }

            return list;
        }

        private static bool IsLaidOut(SceneObject child) =>
            child.ActiveSelf && !child.IsDestroyed && child.Transform is RectTransform &&
            child.GetComponent<LayoutElement>() is not { IgnoreLayout: true };

        /// <summary>Places a child along one axis: <paramref name="position"/> from the parent's left or top edge.</summary>
        internal static void SetChildAlongAxis(RectTransform child, int axis, float position, float? size)
        {
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            var sizeDelta = child.SizeDelta;
            var anchored = child.AnchoredPosition;
            var actual = size ?? sizeDelta[axis];
            if (size.HasValue)
            {
                sizeDelta[axis] = size.Value;
            }

            anchored[axis] = axis == 0
                ? position + actual * child.Pivot.X
                : -position - actual * (1f - child.Pivot.Y);
            child.SizeDelta = sizeDelta;
            child.AnchoredPosition = anchored;
        }

        internal float AlignmentOnAxis(int axis)
        {
            var fraction = ChildAlignment.FromTopLeft();
            return axis == 0 ? fraction.X : fraction.Y;
        }

        internal float PaddingOnAxis(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

        internal float PaddingStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;

        /// <summary>Where content of a size starts on an axis, from the left or top edge, after the alignment.</summary>
        internal float StartOffset(int axis, float requiredSpace)
        {
            var available = RectTransform.Size[axis] - PaddingOnAxis(axis);
            return PaddingStart(axis) + (available - requiredSpace) * AlignmentOnAxis(axis);
        }
    }

    /// <summary>A row (horizontal) or a column (vertical) of children with spacing between them.</summary>
    public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
    {
        /// <summary>The gap between neighbouring children, in canvas units.</summary>
        public float Spacing { get; set; }

        /// <summary>
        /// When true (the default) the group sets its children's widths from their layout sizes; when false it only
        /// moves them.
        /// </summary>
        public bool ChildControlWidth { get; set; } = true;

        /// <summary>
        /// When true (the default) the group sets its children's heights from their layout sizes; when false it only
        /// moves them.
        /// </summary>
        public bool ChildControlHeight { get; set; } = true;

        /// <summary>
        /// When true every child counts as taking a share of spare width, so the children fill the row.
        /// </summary>
        public bool ChildForceExpandWidth { get; set; }

        /// <summary>
        /// When true every child counts as taking a share of spare height, so the children fill the column.
        /// </summary>
        public bool ChildForceExpandHeight { get; set; }

        /// <summary>True for a column, false for a row.</summary>
        protected abstract bool IsVertical { get; }

        internal override LayoutSizes Measure(int axis, LayoutEngine engine)
        {
            var alongMain = IsVertical == (axis == 1);
            float min = 0f, preferred = 0f, flexible = 0f;
            var children = MeasuredChildren();
            foreach (var child in children)
            {
                var sizes = ChildSizes(child, axis, engine);
                if (alongMain)
                {
                    min += sizes.Min;
                    preferred += sizes.Preferred;
                    flexible += sizes.Flexible;
                }
                else
                {
                    min = MathF.Max(min, sizes.Min);
                    preferred = MathF.Max(preferred, sizes.Preferred);
                    flexible = MathF.Max(flexible, sizes.Flexible);
                }
            }

            if (alongMain && children.Count > 1)
            {
                min += Spacing * (children.Count - 1);
                preferred += Spacing * (children.Count - 1);
            }

            var padding = PaddingOnAxis(axis);
            return new LayoutSizes(min + padding, MathF.Max(min, preferred) + padding, flexible);
        }

        internal override void Arrange(int axis, LayoutEngine engine)
        {
            var children = ArrangedChildren();
            var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
            var size = RectTransform.Size[axis];
            if (IsVertical == (axis == 1))
            {
                ArrangeAlong(children, axis, control, size, engine);
            }
            else
            {
                ArrangeAcross(children, axis, control, size, engine);
            }
        }

        private void ArrangeAlong(List<RectTransform> children, int axis, bool control, float size, LayoutEngine engine)
        {
            var own = Measure(axis, engine);
            var padding = PaddingOnAxis(axis);
            var position = PaddingStart(axis);
            if (own.Flexible == 0f && own.Preferred < size)
            {
                position = StartOffset(axis, own.Preferred - padding);
            }

            var lerp = 0f;
            if (own.Min != own.Preferred)
            {
                lerp = Math.Clamp((size - own.Min) / (own.Preferred - own.Min), 0f, 1f);
            }

            var flexMultiplier = 0f;
            if (size > own.Preferred && own.Flexible > 0f)
            {
                flexMultiplier = (size - own.Preferred) / own.Flexible;
            }

            foreach (var child in children)
            {
                var sizes = ChildSizes(child, axis, engine);
                var childSize = sizes.Min + (sizes.Preferred - sizes.Min) * lerp + sizes.Flexible * flexMultiplier;
                if (control)
                {
                    SetChildAlongAxis(child, axis, position, childSize);
                }
                else
                {
                    var actual = child.Size[axis];
                    SetChildAlongAxis(child, axis, position + (childSize - actual) * AlignmentOnAxis(axis), null);
                }

                position += childSize + Spacing;
            }
        }

        private void ArrangeAcross(List<RectTransform> children, int axis, bool control, float size, LayoutEngine engine)
        {
            var inner = size - PaddingOnAxis(axis);
            foreach (var child in children)
            {
                var sizes = ChildSizes(child, axis, engine);
                if (control)
                {
                    // A child whose minimum exceeds the room keeps its minimum (and sticks out) rather than failing the layout.
                    var upper = sizes.Flexible > 0f ? size : sizes.Preferred;
                    var required = inner < sizes.Min ? sizes.Min : MathF.Min(inner, upper);
                    SetChildAlongAxis(child, axis, StartOffset(axis, required), required);
                }
                else
                {
                    SetChildAlongAxis(child, axis, StartOffset(axis, child.Size[axis]), null);
                }
            }
        }

        private LayoutSizes ChildSizes(RectTransform child, int axis, LayoutEngine engine)
        {
            var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
            var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
            if (!control)
            {
                var actual = child.Size[axis];
                return new LayoutSizes(actual, actual, expand ? 1f : 0f);
            }

            var sizes = engine.SizesOf(child, axis);
            return expand ? sizes with { Flexible = MathF.Max(sizes.Flexible, 1f) } : sizes;
        }
    }

    /// <summary>Children one below the other, the first at the top.</summary>
    public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
    {
        /// <summary>Always true: a column.</summary>
        protected override bool IsVertical => true;
    }

    /// <summary>Children side by side, the first at the left.</summary>
    public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
    {
        /// <summary>Always false: a row.</summary>
        protected override bool IsVertical => false;
    }

    /// <summary>How a grid decides its number of columns.</summary>
    public enum GridConstraint
    {
        /// <summary>As many columns as fit the width.</summary>
        Flexible,

        /// <summary><see cref="GridLayoutGroup.ConstraintCount"/> columns, as many rows as needed.</summary>
        FixedColumnCount,

        /// <summary><see cref="GridLayoutGroup.ConstraintCount"/> rows, as many columns as needed.</summary>
        FixedRowCount,
    }

    /// <summary>
    /// Children in cells of one size, row by row from the upper-left corner (the first child at the upper left, each row
    /// from left to right).
    /// </summary>
    public sealed class GridLayoutGroup : LayoutGroup
    {
        /// <summary>The size of every cell in canvas units; children are sized to it.</summary>
        public Vector2 CellSize { get; set; } = new(100f, 100f);

        /// <summary>The gaps between columns (X) and between rows (Y), in canvas units.</summary>
        public Vector2 Spacing { get; set; }

        /// <summary>How the number of columns is found; as many as fit unless set.</summary>
        public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

        /// <summary>The number of columns or rows for a fixed constraint; 2 unless set.</summary>
        public int ConstraintCount { get; set; } = 2;

        internal override LayoutSizes Measure(int axis, LayoutEngine engine)
        {
            var count = CountLayoutChildren();
            var (columns, rows) = Dimensions(count);
            var cells = axis == 0 ? columns : rows;
            var size = cells * CellSize[axis] + Math.Max(0, cells - 1) * Spacing[axis] + PaddingOnAxis(axis);
            return new LayoutSizes(size, size, 0f);
        }

        internal override void Arrange(int axis, LayoutEngine engine)
        {
            if (axis != 1)
            {
                return;
            }

            var children = ArrangedChildren();
            var (columns, rows) = Dimensions(children.Count);
            var required = new Vector2(
                columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X,
                rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
            var startX = StartOffset(0, required.X);
            var startY = StartOffset(1, required.Y);
            for (var i = 0; i < children.Count; i++)
            {
                var column = i % columns;
                var row = i / columns;
                SetChildAlongAxis(children[i], 0, startX + column * (CellSize.X + Spacing.X), CellSize.X);
                SetChildAlongAxis(children[i], 1, startY + row * (CellSize.Y + Spacing.Y), CellSize.Y);
            }
        }

        /// <summary>The columns and rows needed for a number of children.</summary>
        public (int Columns, int Rows) Dimensions(int count)
        {
            int columns;
            switch (Constraint)
            {
                case GridConstraint.FixedColumnCount:
                    columns = Math.Max(1, ConstraintCount);
                    break;
                case GridConstraint.FixedRowCount:
                    columns = Math.Max(1, (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount)));
                    break;
                default:
                    var width = RectTransform.Size.X - Padding.Horizontal + Spacing.X;
                    columns = Math.Max(1, (int)Math.Floor((width + 0.001f) / (CellSize.X + Spacing.X)));
                    break;
            }

            var rows = count == 0 ? 0 : (int)Math.Ceiling(count / (double)columns);
            return (columns, rows);
        }
    }

    /// <summary>Runs the layout of one canvas: two passes, widths first, then heights (texts wrap at their new widths).</summary>
    internal sealed class LayoutEngine
    {
        // Every pass along an axis has its own number; an object's sizes measured in the current pass are kept on the
        // object itself (see RectTransform.KeptLayoutSizes), so a measure is a field read rather than a table look-up.
        private long passes;
        private long pass;

        public void Layout(SceneObject root)
        {
            for (var axis = 0; axis < 2; axis++)
            {
                pass = ++passes;
                LayoutNode(root, axis);
            }
        }

        /// <summary>The sizes of an object along an axis: its own content's, overridden by its layout element.</summary>
        public LayoutSizes SizesOf(RectTransform rect, int axis)
        {
            if (rect.TryGetLayoutSizes(pass, axis, out var known))
            {
                return known;
            }

            float min = 0f, preferred = 0f, flexible = 0f;
            LayoutElement? element = null;
            foreach (var component in rect.SceneObject.ComponentList)
            {
                // The object's first layout element that is not being destroyed counts, and only while it is enabled.
                if (element == null && component is LayoutElement { DestroyedCalled: false } first)
                {
                    element = first;
                }

                if (!component.Enabled)
                {
                    continue;
                }

                if (component is LayoutGroup group)
                {
                    var sizes = group.Measure(axis, this);
                    min = MathF.Max(min, sizes.Min);
                    preferred = MathF.Max(preferred, sizes.Preferred);
                    flexible = MathF.Max(flexible, sizes.Flexible);
                }
                else if (component is ILayoutSource source)
                {
                    min = MathF.Max(min, axis == 0 ? source.MinWidth : source.MinHeight);
                    preferred = MathF.Max(preferred, axis == 0 ? source.PreferredWidth : source.PreferredHeight);
                    flexible = MathF.Max(flexible, axis == 0 ? source.FlexibleWidth : source.FlexibleHeight);
                }
            }

            if (element is { Enabled: true })
            {
                var elementMin = axis == 0 ? element.MinWidth : element.MinHeight;
                var elementPreferred = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
                var elementFlexible = axis == 0 ? element.FlexibleWidth : element.FlexibleHeight;
                min = elementMin >= 0f ? elementMin : min;
                preferred = elementPreferred >= 0f ? elementPreferred : preferred;
                flexible = elementFlexible >= 0f ? elementFlexible : flexible;
            }

            var result = new LayoutSizes(min, MathF.Max(min, preferred), flexible);
            rect.KeepLayoutSizes(pass, axis, result);
            return result;
        }

        private void LayoutNode(SceneObject node, int axis)
        {
            if (!node.ActiveSelf || node.IsDestroyed || node.Transform is not RectTransform rect)
            {
                return;
            }

            // One walk over the components finds the first fitter and the first group (as GetComponent would).
            ContentSizeFitter? fitter = null;
            LayoutGroup? group = null;
            foreach (var component in node.ComponentList)
            {
                if (component.DestroyedCalled)
                {
                    continue;
                }

                if (component is ContentSizeFitter firstFitter)
                {
                    fitter ??= firstFitter;
                }
                else if (component is LayoutGroup firstGroup)
                {
                    group ??= firstGroup;
                }
            }

            if (fitter is { Enabled: true })
            {
                var mode = axis == 0 ? fitter.HorizontalFit : fitter.VerticalFit;
                if (mode != FitMode.Unconstrained)
                {
                    var sizes = SizesOf(rect, axis);
                    rect.SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? sizes.Min : sizes.Preferred);
                }
            }

            if (group is { Enabled: true })
            {
                group.Arrange(axis, this);
            }

            foreach (var child in node.ChildList)
            {
                LayoutNode(child, axis);
            }
        }
    }
}
