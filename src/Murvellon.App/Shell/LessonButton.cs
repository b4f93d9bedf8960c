using Murvellon.App.Scenes;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.DataLoader
{
    /// <summary>One lesson in the menu: its title, its description and a star whose fill shows the lesson's progress.</summary>
    public sealed class LessonButton : Component
    {
        /// <summary>The lesson's title, such as "Lesson 3".</summary>
        internal Label? title;

        /// <summary>The lesson's name from the lesson table.</summary>
        internal Label? description;

        /// <summary>The star filled by the lesson's share of solved exercises.</summary>
        internal Image? starFill;

        /// <summary>Shows the solved and all classic exercises as a count, such as "3 / 8", beside the star.</summary>
        internal Label? progress;

        /// <summary>The button the child presses to open the lesson.</summary>
        internal Button? button;

        /// <summary>The title's text.</summary>
        /// <exception cref="InvalidOperationException">No <see cref="title"/> was set.</exception>
        public string Title
        {
            get => this.Required(title, nameof(title)).Text;
            set => this.Required(title, nameof(title)).Text = value;
        }

        /// <summary>The description's text.</summary>
        /// <exception cref="InvalidOperationException">No <see cref="description"/> was set.</exception>
        public string Description
        {
            get => this.Required(description, nameof(description)).Text;
            set => this.Required(description, nameof(description)).Text = value;
        }

        /// <summary>Sets the star's fill, 0 (empty) to 1 (full).</summary>
        public void SetupStarFillAmount(float fillAmount) => this.Required(starFill, nameof(starFill)).FillAmount = fillAmount;

        /// <summary>
        /// Shows "done / total" beside the star; nothing when the lesson has no classic exercise, or without
        /// <see cref="progress"/>.
        /// </summary>
        public void SetupProgressCount(int done, int total)
        {
            if (progress != null)
            {
                progress.Text = total == 0 ? string.Empty : $"{done} / {total}";
            }
        }
    }
}
