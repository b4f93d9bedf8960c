using Murvellon.DataLoader;
using Murvellon.Engine.Scenes;
using Murvellon.Scriptable.Events;

namespace Murvellon.Shell
{
    /// <summary>
    /// Switches between the lesson menu and the exercise screen. Leaving an exercise raises
    /// <see cref="exitLevelClicked"/> (whose listeners store and clear the exercise) and rebuilds the exercise list and
    /// the lesson stars, so that a solved exercise shows as done at once.
    /// </summary>
    public sealed class ShellNavigator : Component
    {
        /// <summary>The menu: lessons and exercise lists.</summary>
        internal SceneObject? menuScreen;

        internal SceneObject? exerciseScreen;

        /// <summary>The lessons' list, whose stars are refreshed on the way back.</summary>
        internal LessonsLoader? lessonsLoader;

        /// <summary>The exercise list, whose stars are refreshed on the way back.</summary>
        internal QuestionsLoader? questionsLoader;

        /// <summary>Raised when the child leaves an exercise.</summary>
        internal GameEvent? exitLevelClicked;

        /// <summary>Closed when the menu is shown again.</summary>
        internal PythonCodePanel? pythonPanel;

        /// <summary>True while the exercise screen shows.</summary>
        public bool ShowsExercise => exerciseScreen?.ActiveSelf ?? false;

        /// <summary>Hides the menu and shows the exercise screen.</summary>
        public void ShowExercise()
        {
            menuScreen?.SetActive(false);
            exerciseScreen?.SetActive(true);
        }

        /// <summary>Closes the Python panel, hides the exercise screen and shows the menu.</summary>
        public void ShowMenu()
        {
            pythonPanel?.Close();
            exerciseScreen?.SetActive(false);
            menuScreen?.SetActive(true);
        }

        /// <summary>The exercise screen's back button: leave the exercise and show its lesson's list.</summary>
        public void BackToMenu()
        {
            exitLevelClicked?.Raise();
            ShowMenu();
            questionsLoader?.RefreshStars();
            lessonsLoader?.RefreshStarsFill();
        }
    }
}
