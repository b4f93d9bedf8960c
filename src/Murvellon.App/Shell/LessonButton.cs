using Murvellon.App.Scenes;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.DataLoader
{
    /// <summary>One lesson in the menu: its title, its description and a star whose fill shows the lesson's progress.</summary>
    public sealed class LessonButton : Component
    {
        public Label? title;

        public Label? description;

        public Image? starFill;

        /// <summary>Shows the solved and all classic exercises as a count, such as "3 / 8", beside the star.</summary>
        public Label? progress;

        /// <summary>The button the child presses to open the lesson.</summary>
        public Button? button;

        public string Title
        {
            get => this.Required(title, nameof(title)).Text;
            set => this.Required(title, nameof(title)).Text = value;
        }

        public string Description
        {
            get => this.Required(description, nameof(description)).Text;
            set => this.Required(description, nameof(description)).Text = value;
        }

        /// <summary>Sets the star's fill, 0 (empty) to 1 (full).</summary>
        public void SetupStarFillAmount(float fillAmount) => this.Required(starFill, nameof(starFill)).FillAmount = fillAmount;

        public void SetupProgressCount(int done, int total)
        {
            if (progress != null)
            {
                progress.Text = total == 0 ? string.Empty : $"{done} / {total}";
            }
        }
    }
}
