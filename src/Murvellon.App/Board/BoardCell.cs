using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.BoardElements
{
    /// <summary>One cell of a board: the tile picture of one pixel over a background.</summary>
    public sealed class BoardCell : Component
    {
        /// <summary>The cell's rectangle on screen; set in the template.</summary>
        internal RectTransform? rectTransform;

        /// <summary>Shows the tile.</summary>
        internal Image? foreground;

        /// <summary>Behind the tile.</summary>
        internal Image? background;

        /// <summary>Shown over the tile when the cell differs from the goal after a run; made from <see cref="differenceMarkTemplate"/> when first needed.</summary>
        internal SceneObject? differenceMark;

        /// <summary>The mark of a cell that differs from the goal; a cell without one is never marked.</summary>
        internal Template<SceneObject>? differenceMarkTemplate;

        /// <summary>True while the difference mark shows.</summary>
        public bool IsMarked => differenceMark is { ActiveSelf: true, IsDestroyed: false };

        /// <summary>The name of the picture the cell shows.</summary>
        /// <exception cref="InvalidOperationException">The cell shows no picture (the tile set lacks one).</exception>
        public string SpriteName => Foreground.SpriteName ?? throw new InvalidOperationException(
            $"Cell '{Name}' shows no tile picture; every tile name needs a picture under \"Sprites/BlocksManager\".");

        private Image Foreground => foreground ?? throw new InvalidOperationException($"Cell '{Name}' has no foreground picture.");

        /// <summary>Hides the tile and its background; the cell keeps its place in the grid.</summary>
        public void Hide()
        {
            Foreground.Enabled = false;
            if (background != null)
            {
                background.Enabled = false;
            }
        }

        /// <summary>Shows the tile and its background again.</summary>
        public void Show()
        {
            Foreground.Enabled = true;
            if (background != null)
            {
                background.Enabled = true;
            }
        }

        /// <summary>
        /// Shows or hides the difference mark; the mark is made from <see cref="differenceMarkTemplate"/> the first
        /// time it is shown, and a cell without a template shows none.
        /// </summary>
        public void SetDifferenceMark(bool shown)
        {
            if (shown && differenceMark == null && differenceMarkTemplate != null)
            {
                differenceMark = differenceMarkTemplate.Instantiate(SceneObject);
            }

            differenceMark?.SetActive(shown);
        }
    }
}
