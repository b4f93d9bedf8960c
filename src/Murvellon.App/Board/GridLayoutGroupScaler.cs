using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.BoardElements
{
    /// <summary>Keeps the board's square cells as large as the board's rectangle allows, less a margin on each side.</summary>
    public sealed class GridLayoutGroupScaler : Component
    {
        /// <summary>The grid layout beside this component, taken when it is created.</summary>
        internal GridLayoutGroup? group;

        /// <summary>Space kept free on each side, in canvas units.</summary>
        internal float margin;

        /// <summary>The picture's width and height in pixels.</summary>
        internal Vector2 bitmapSize = Vector2.One;

        /// <summary>Sets the size, in pixels, of the picture the cells must fit.</summary>
        public void Initialize(Vector2 bitmapSize) => this.bitmapSize = bitmapSize;

        /// <summary>The cell width that fits a picture of <paramref name="bitmapSize"/> into a container of <paramref name="containerSize"/>.</summary>
        public float CalculateCellWidth(Vector2 containerSize, Vector2 bitmapSize)
        {
            if (containerSize.X / containerSize.Y >= bitmapSize.X / bitmapSize.Y)
            {
                return (containerSize.Y - 2f * margin) / bitmapSize.Y;
            }

            return (containerSize.X - 2f * margin) / bitmapSize.X;
        }

        /// <summary>Takes the grid layout beside it when none was set.</summary>
        protected override void OnCreated() => group ??= GetComponent<GridLayoutGroup>();

        /// <summary>
        /// Sizes the cells to fit the rectangle each frame; does nothing while the rectangle or the picture has no
        /// area.
        /// </summary>
        protected override void OnUpdate()
        {
            if (group == null || bitmapSize.X <= 0f || bitmapSize.Y <= 0f)
            {
                return;
            }

            var size = RectTransform.Size;
            if (size.X <= 0f || size.Y <= 0f)
            {
                return;
            }

            var cell = Math.Max(0f, CalculateCellWidth(size, bitmapSize));
            group.CellSize = new Vector2(cell, cell);
        }
    }
}
