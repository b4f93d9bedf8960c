using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.Shell
{
    /// <summary>
    /// Fits the cells of the grid on its object to the grid's width every frame: as many columns of at least
    /// <see cref="minCellWidth"/> as fit, each at most <see cref="maxCellWidth"/> wide, centred. A tall window shows one
    /// column of wide cards, a wide one several.
    /// </summary>
    public sealed class CardGrid : Component
    {
        /// <summary>The narrowest a card may get before the grid drops a column, in canvas units.</summary>
        internal float minCellWidth = ShellStyle.MinCardWidth;

        /// <summary>The widest a card may get before the grid adds a column, in canvas units.</summary>
        internal float maxCellWidth = ShellStyle.MaxCardWidth;

        /// <summary>The height of every card, in canvas units.</summary>
        internal float cellHeight = ShellStyle.LessonCardHeight;

        private GridLayoutGroup? grid;

        /// <summary>The number of columns and the cell width for a grid of this inner width and spacing.</summary>
        public static (int Columns, float CellWidth) Fit(float innerWidth, float spacing, float minWidth, float maxWidth)
        {
            var columns = Math.Max(1, (int)MathF.Floor((innerWidth + spacing) / (minWidth + spacing)));
            var width = (innerWidth - (spacing * (columns - 1))) / columns;
            return (columns, Math.Clamp(width, 1f, maxWidth));
        }

        /// <summary>Takes the grid layout beside it.</summary>
        protected override void OnCreated() => grid = GetComponent<GridLayoutGroup>();

        /// <summary>
        /// Sets the grid's columns and cell size for its width each frame; does nothing without a grid layout.
        /// </summary>
        protected override void OnUpdate()
        {
            if (grid == null)
            {
                return;
            }

            var inner = RectTransform.Size.X - grid.Padding.Left - grid.Padding.Right;
            var (columns, width) = Fit(inner, grid.Spacing.X, minCellWidth, maxCellWidth);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = columns;
            grid.CellSize = new Vector2(width, cellHeight);
        }
    }
}
