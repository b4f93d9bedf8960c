using Murvellon.DataLoader;
using Murvellon.DataModels.Code;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Scriptable.Events;

namespace Murvellon.Shell
{
    /// <summary>What the shell is built into and what it talks to; set by the scene's builder.</summary>
    public sealed record ShellSetup
    {
        /// <summary>An empty interface object filling the window; the lesson menu is built inside it.</summary>
        public required SceneObject MenuScreen { get; init; }

        /// <summary>The exercise screen's root; hidden while the menu shows.</summary>
        public required SceneObject ExerciseScreen { get; init; }

        /// <summary>The exercise screen's top bar; the back, Python and next buttons are placed inside it.</summary>
        public required SceneObject TopBar { get; init; }

        /// <summary>An interface object over the whole exercise screen: the star, the praise and the Python panel go here.</summary>
        public required SceneObject OverlayLayer { get; init; }

        /// <summary>The exercise screen that builds a board for an exercise and shows its message.</summary>
        public required IQuestionScreen Screen { get; init; }

        /// <summary>The child's program on the screen now (for the Python panel); null when none is open.</summary>
        public required Func<ICodeElement?> Program { get; init; }

        /// <summary>The lessons and their exercise documents, in menu order.</summary>
        public required LessonsData LessonsData { get; init; }

        /// <summary>The block editor's canvas, enabled again when the child moves on to the next exercise.</summary>
        public Canvas? PermutationCanvas { get; init; }

        /// <summary>The event raised when an exercise is left; a new one is made when the scene shares none.</summary>
        public GameEvent? ExitLevelClicked { get; init; }
    }

    /// <summary>Everything <see cref="ShellBuilder.Build"/> made.</summary>
    public sealed record ShellParts(
        SceneObject Shell,
        QuestionOpener Opener,
        ShellNavigator Navigator,
        GameEvent ExitLevelClicked,
        MenuParts Menu,
        ExerciseBarParts Bar,
        FeedbackParts Feedback)
    {
        /// <summary>Adds a listener of leaving an exercise (back to the menu, or on to the next exercise).</summary>
        public GameEventListener OnLeavingExercise(Action response)
        {
            // Wired while detached, so that the listener registers with its event when it is first enabled.
            var holder = new SceneObject("ExitLevelListener");
            var listener = holder.AddComponent<GameEventListener>();
            listener.Event = ExitLevelClicked;
            listener.Response.AddListener(response);
            holder.SetParent(Shell);
            return listener;
        }
    }

    /// <summary>
    /// Builds the application shell of the "Main" scene: the lesson menu (lesson list with progress stars, a lesson's
    /// exercise list), the exercise opener and the switching between menu and exercise screen, the exercise screen's
    /// top bar (back, Python text, next) with the Python panel, and the feedback of a solved exercise.
    /// <para>The scene connects the feedback to the exercise screen:
    /// <c>boardGenerator.onQuestionSolved.AddListener(parts.Feedback.AnswerSolved)</c> and
    /// <c>codeVisualizator.onRunningEnded.AddListener(parts.Feedback.RunEnded)</c>, and registers what leaving an exercise
    /// does (store the program, clear the blocks and boards) with <see cref="ShellParts.OnLeavingExercise"/>.</para>
    /// <para>The menu shows first; the exercise screen is hidden until an exercise is chosen.</para>
    /// </summary>
    public static class ShellBuilder
    {
        /// <summary>The filled star of a lesson card.</summary>
        public const string StarSprite = "Sprites/Star/star";
        /// <summary>The empty star behind it.</summary>
        public const string StarEmptySprite = "Sprites/Star/star_empty";
        /// <summary>The picture of a solved exercise.</summary>
        public const string DoneSprite = "Sprites/QuestionList/done";
        /// <summary>The picture of an exercise not solved yet.</summary>
        public const string NotDoneSprite = "Sprites/QuestionList/notDone";
        /// <summary>The picture of an example.</summary>
        public const string InfoSprite = "Sprites/QuestionList/info";
        /// <summary>The sound of a right run.</summary>
        public const string CorrectSound = "Sounds/correct";

        /// <summary>The text shown on the menu when an exercise could not be opened.</summary>
        public const string OpenFailedKey = "exercise_open_failed";
        /// <summary>The sound of a wrong run.</summary>
        public const string WrongSound = "Sounds/wrong";

        /// <summary>The star of a solved exercise: how long it pops in, stays and fades, in seconds.</summary>
        public const float StarPopSeconds = 0.45f;
        /// <summary>When the star starts to fade, in seconds after it appears.</summary>
        public const float StarFadeStart = 1.7f;
        /// <summary>How long the star is shown in all, in seconds.</summary>
        public const float StarLength = 2.2f;

        /// <summary>
        /// Builds the menu and the parts over the exercise screen for <paramref name="setup"/> and wires them.
        /// </summary>
        /// <exception cref="ArgumentNullException"><paramref name="setup"/> is null.</exception>
        /// <exception cref="InvalidOperationException">The menu screen is not in a scene.</exception>
        public static ShellParts Build(ShellSetup setup)
        {
            ArgumentNullException.ThrowIfNull(setup);
            var scene = setup.MenuScreen.Scene ?? throw new InvalidOperationException("The menu screen must be in the scene being built.");
            var assets = scene.Host.Assets;
            var shell = scene.CreateObject("Shell");
            var exitLevelClicked = setup.ExitLevelClicked ?? new GameEvent();

            var lessonsLoader = shell.AddComponent<LessonsLoader>();
            var questionsLoader = shell.AddComponent<QuestionsLoader>();
            var opener = shell.AddComponent<QuestionOpener>();
            var navigator = shell.AddComponent<ShellNavigator>();

            lessonsLoader.lessonsData = setup.LessonsData;
            var menu = MenuBuilder.Build(setup.MenuScreen, assets, lessonsLoader, questionsLoader);
            lessonsLoader.questionsLoader = questionsLoader;
            lessonsLoader.lessonViewOpened.AddListener(menu.Panels.ShowQuestions);
            questionsLoader.questionOpener = opener;

            opener.boardGenerator = setup.Screen;
            opener.lessonsData = setup.LessonsData;
            opener.exitLevelClicked = exitLevelClicked;
            opener.permutationCanvas = setup.PermutationCanvas;
            opener.lessonLoader = lessonsLoader;

            var bar = ExerciseBarBuilder.Build(setup.TopBar, setup.OverlayLayer, assets, opener, navigator, setup.Program);
            var feedback = FeedbackBuilder.Build(setup.OverlayLayer, scene, assets);

            navigator.menuScreen = setup.MenuScreen;
            navigator.exerciseScreen = setup.ExerciseScreen;
            navigator.lessonsLoader = lessonsLoader;
            navigator.questionsLoader = questionsLoader;
            navigator.exitLevelClicked = exitLevelClicked;
            navigator.pythonPanel = bar.PythonPanel;
            opener.questionOpening.AddListener(navigator.ShowExercise);
            opener.questionOpened.AddListener(bar.NextButton.CheckVisibility);
            opener.questionFailed.AddListener(navigator.BackToMenu);
            opener.questionFailed.AddListener(() => menu.Notice.Show(OpenFailedKey));

            setup.ExerciseScreen.SetActive(false);
            setup.MenuScreen.SetActive(true);
            var parts = new ShellParts(shell, opener, navigator, exitLevelClicked, menu, bar, feedback);
            parts.OnLeavingExercise(feedback.Effect.Hide);
            return parts;
        }
    }
}
