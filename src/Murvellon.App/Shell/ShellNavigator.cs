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
        public SceneObject? menuScreen;

        public SceneObject? exerciseScreen;

        public LessonsLoader? lessonsLoader;

        public QuestionsLoader? questionsLoader;

        public GameEvent? exitLevelClicked;

        public PythonCodePanel? pythonPanel;

        public bool ShowsExercise => exerciseScreen?.ActiveSelf ?? false;

        public void ShowExercise()
        {
            menuScreen?.SetActive(false);
            exerciseScreen?.SetActive(true);
        }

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
