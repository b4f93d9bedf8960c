using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.DataLoader
{
    /// <summary>
    /// One exercise in a lesson's list: its title ("question 2"), its message, a picture of its state and a small picture
    /// of its goal, by which a child who cannot read yet finds the puzzle.
    /// </summary>
    public sealed class QuestionButton : Component
    {
        /// <summary>The exercise's title.</summary>
        internal Label? title;

        /// <summary>The exercise's description.</summary>
        internal Label? description;

        /// <summary>The exercise's state: done, not done or an example.</summary>
        internal Image? image;

        /// <summary>The exercise's goal picture; shows nothing for an exercise whose goal cannot be drawn.</summary>
        internal Murvellon.Shell.GoalThumbnail? goal;

        /// <summary>The button the child presses to open the exercise.</summary>
        internal Button? button;
    }
}
