using System.Numerics;

namespace Murvellon.Engine.Ui
{
    /// <summary>
    /// Children at their preferred sizes, left to right in child order, wrapping into a new row when the next child would
    /// pass the right edge (a child wider than the row stands alone in its row); rows from the top down, each as high as
    /// its highest child. <see cref="LayoutGroup.ChildAlignment"/> places each row within the width and each child
    /// within its row's height. The group's preferred height is the height of its rows at its current width.
    /// </summary>
    public sealed class FlowLayoutGroup : LayoutGroup
    {
        private readonly List<int> rowStarts = new();

        /// <summary>The gaps between neighbours in a row (X) and between rows (Y), in canvas units.</summary>
        public Vector2 Spacing { get; set; }

        internal override LayoutSizes Measure(int axis, LayoutEngine engine)
        {
            var children = MeasuredChildren();
            if (axis == 0)
            {
                float min = 0f, preferred = 0f;
                foreach (var child in children)
                {
                    var sizes = engine.SizesOf(child, 0);
                    min = MathF.Max(min, sizes.Preferred);
                    preferred += sizes.Preferred;
                }

                preferred += Spacing.X * Math.Max(0, children.Count - 1);
                return new LayoutSizes(min + Padding.Horizontal, preferred + Padding.Horizontal, 0f);
            }

            Rows(children, engine);
            var height = 0f;
            for (var row = 0; row < rowStarts.Count; row++)
            {
                height += RowHeight(children, row, engine);
            }

            height += Spacing.Y * Math.Max(0, rowStarts.Count - 1) + Padding.Vertical;
            return new LayoutSizes(height, height, 0f);
        }

        internal override void Arrange(int axis, LayoutEngine engine)
        {
            var children = ArrangedChildren();
            Rows(children, engine);
            var position = Padding.Top;
            for (var row = 0; row < rowStarts.Count; row++)
            {
                var (start, end) = RowRange(children, row);
                if (axis == 0)
                {
                    var width = Spacing.X * (end - start - 1);
                    for (var i = start; i < end; i++)
                    {
                        width += engine.SizesOf(children[i], 0).Preferred;
                    }

                    var x = StartOffset(0, width);
                    for (var i = start; i < end; i++)
                    {
                        var childWidth = engine.SizesOf(children[i], 0).Preferred;
                        SetChildAlongAxis(children[i], 0, x, childWidth);
                        x += childWidth + Spacing.X;
                    }
                }
                else
                {
                    var rowHeight = RowHeight(children, row, engine);
                    for (var i = start; i < end; i++)
                    {
                        var childHeight = engine.SizesOf(children[i], 1).Preferred;
                        SetChildAlongAxis(children[i], 1, position + (rowHeight - childHeight) * AlignmentOnAxis(1), childHeight);
                    }

                    position += rowHeight + Spacing.Y;
                }
            }
        }

        /// <summary>Finds where each row starts, from the children's preferred widths and the group's inner width.</summary>
        private void Rows(List<RectTransform> children, LayoutEngine engine)
        {
            rowStarts.Clear();
            var room = RectTransform.Size.X - Padding.Horizontal;
            var used = 0f;
            for (var i = 0; i < children.Count; i++)
            {
                var width = engine.SizesOf(children[i], 0).Preferred;
                if (rowStarts.Count == 0 || used + Spacing.X + width > room + 0.01f)
                {
                    rowStarts.Add(i);
                    used = width;
                }
                else
                {
                    used += Spacing.X + width;
                }
            }
        }

        private (int Start, int End) RowRange(List<RectTransform> children, int row) =>
            (rowStarts[row], row + 1 < rowStarts.Count ? rowStarts[row + 1] : children.Count);

        private float RowHeight(List<RectTransform> children, int row, LayoutEngine engine)
        {
            var (start, end) = RowRange(children, row);
            var height = 0f;
            for (var i = start; i < end; i++)
            {
                height = MathF.Max(height, engine.SizesOf(children[i], 1).Preferred);
            }

            return height;
        }
    }
}
