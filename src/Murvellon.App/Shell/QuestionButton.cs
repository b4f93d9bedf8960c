using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.DataLoader
{
    /// <summary>One exercise in a lesson's list: its title ("question 2"), its message and a picture of its state.</summary>
    public sealed class QuestionButton : Component
    {
        public Label? title;

        public Label? description;

        public Image? image;

        /// <summary>The button the child presses to open the exercise.</summary>
        public Button? button;
    }
}
