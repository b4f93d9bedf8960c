using Murvellon.BoardElements;
using Murvellon.DataLoader;
using Murvellon.Platform;
using Murvellon.Shell;
using Murvellon.Shell.Grownups;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Scriptable.Events;
using Murvellon.Scriptable.Variables;
using Murvellon.Views.CodeElements;

namespace Murvellon.App.Scenes
{
    /// <summary>Everything the "Main" scene's builder made that the game, its tests and tools reach.</summary>
    public sealed record MainSceneParts(
        Canvas Canvas,
        SceneObject MenuScreen,
        ExerciseScreen Exercise,
        CodeEditor Editor,
        Divider Divider,
        BoardGenerator BoardGenerator,
        ExerciseFlow Flow,
        GameEvent ExitLevelClicked,
        ShellParts Shell,
        SettingsParts Settings,
        ResetDialogParts Reset,
        GrownupsParts Grownups,
        BackNavigation Back,
        ExerciseToolParts Tools,
        Playground Playground);

    /// <summary>The grown-ups' parts of the "Main" scene: the parental gate, the parents' corner, the account panel and the play record.</summary>
    public sealed record GrownupsParts(ParentalGateParts Gate, ParentsCornerParts Corner, Murvellon.Account.AccountPanel Account, PlayRecorder Recorder);

    /// <summary>The exercise screen and the parts wired to it, as <see cref="MainScene.BuildExerciseScreen"/> made them.</summary>
    public sealed record ExerciseScreenSet(
        ExerciseScreen Exercise,
        CodeEditor Editor,
        Divider Divider,
        BoardGenerator BoardGenerator,
        ExerciseFlow Flow,
        GameEvent ExitLevelClicked,
        ExerciseToolParts Tools);

    /// <summary>
    /// The scene "Main": the lesson menu and the exercise screen on one canvas, one of them shown at a time. The menu
    /// opens first; choosing an exercise builds its board on the exercise screen.
    /// </summary>
    public static class MainScene
    {
        /// <summary>The scene's name.</summary>
        public const string Name = "Main";

        /// <summary>Where the divider starts, as a share of the window's height.</summary>
        public const float DividerStart = 0.47f;

        /// <summary>Registers the builder; <paramref name="built"/> receives the parts of every build (for tests and tools).</summary>
        public static void Register(SceneManager scenes, Action<MainSceneParts>? built = null) => Register(scenes, null, built);

        /// <param name="scenes">The scene manager to register "Main" with.</param>
        /// <param name="lessons">Gives the lesson list read ahead, or null to read it during the build.</param>
        /// <param name="built">Receives the parts of every build (for tests and tools); may be null.</param>
        public static void Register(SceneManager scenes, Func<LessonsData?>? lessons, Action<MainSceneParts>? built) =>
            scenes.Register(Name, scene =>
            {
                var parts = Build(scene, lessons?.Invoke());
                built?.Invoke(parts);
            });

        /// <summary>
        /// Builds the menu, the exercise screen with its block editor and the parts over it, wired together;
        /// <paramref name="lessons"/> null reads the shipped lessons.
        /// </summary>
        public static MainSceneParts Build(Scene scene, LessonsData? lessons = null)
        {
            var (canvas, mainCanvasVariable) = CreateMainCanvas(scene);
            var root = canvas.SceneObject;
            var menu = UiFactory.CreateArea(root, "MenuScreen").SceneObject;
            var (exercise, editor, divider, boardGenerator, flow, exitLevelClicked, tools) = BuildExerciseScreen(root, mainCanvasVariable);

            // The overlay is the exercise screen's last child, so the star, the praise and the Python panel lie above all.
            var overlay = UiFactory.CreateArea(exercise.Root, "Overlay").SceneObject;
            var lessonsData = lessons ?? LoadLessons();
            var shell = ShellBuilder.Build(new ShellSetup
            {
                MenuScreen = menu,
                ExerciseScreen = exercise.Root,
                TopBar = exercise.TopBar.SceneObject,
                OverlayLayer = overlay,
                Screen = new BoardGeneratorScreen(boardGenerator),
                Program = () => boardGenerator.edited,
                LessonsData = lessonsData,
                PermutationCanvas = exercise.CodeArea.SceneObject.AddComponent<Canvas>(),
                ExitLevelClicked = exitLevelClicked,
            });
            flow.nextHighlight = ControlHighlight.Around(shell.Bar.NextButtonControl.SceneObject, ShellStyle.ButtonCornerRadius);
            boardGenerator.onQuestionSolved.AddListener(() => shell.Feedback.AnswerSolved(flow.CelebratesSolve));
            exercise.Playback.onRunningEnded.AddListener(shell.Feedback.RunEnded);
            shell.Opener.questionOpening.AddListener(flow.PrepareForExercise);
            shell.Opener.questionBuilt.AddListener(flow.ShowExerciseKind);

            // Dialogs keep Tab inside them and take the exercise screen's keys while they are shown.
            var python = shell.Bar.PythonPanel.SceneObject;
            python.AddComponent<FocusScope>();
            tools.Keys.dialogs.Add(python);
            var playground = PlaygroundBuilder.Build(exercise.CodeArea, editor, tools.Editor, boardGenerator, lessonsData, overlay);
            FirstPuzzlesDragDemonstration.AddTo(overlay, boardGenerator, editor.Content, lessonsData);
            tools.Keys.dialogs.Add(tools.Editor.chooser!.SceneObject);

            var (settings, reset, grownups, back) = BuildSettings(scene, root, menu, shell);
            grownups.Recorder.boardGenerator = boardGenerator;
            exercise.Playback.onRunningEnded.AddListener(grownups.Recorder.RunEnded);
            tools.FindMistake.OnClick.AddListener(grownups.Recorder.MistakeShown);
            HintLadder.AddTo(exercise, editor, boardGenerator, tools).Climbed.AddListener(grownups.Recorder.HintUsed);
            exercise.Root.GetComponentInChildren<GoalPeek>(includeInactive: true)?.peeked.AddListener(grownups.Recorder.GoalShown);
            var banner = Murvellon.Shell.SaveBanner.Build(scene);
            banner.keptClear.Add(menu.RectTransform);
            banner.keptClear.Add(exercise.Root.RectTransform);
            menu.AddComponent<SafeAreaManager>();
            exercise.Root.AddComponent<SafeAreaManager>();
            TutorialScene.AddSceneServices(scene);
            return new MainSceneParts(canvas, menu, exercise, editor, divider, boardGenerator, flow, exitLevelClicked, shell, settings, reset, grownups, back, tools, playground);
        }

        /// <summary>
        /// The settings screen over the menu, the grown-ups' screens behind the parental gate (the parents' corner with
        /// the progress reset, the account panel), the menu's tool buttons and the back key: gate, dialog or Python
        /// panel closed, exercise to its lesson's list, corner, settings or a lesson's list to the lesson menu.
        /// </summary>
        private static (SettingsParts Settings, ResetDialogParts Reset, GrownupsParts Grownups, BackNavigation Back) BuildSettings(Scene scene, SceneObject root, SceneObject menu, ShellParts shell)
        {
            var assets = scene.Host.Assets;
            var settings = SettingsBuilder.Build(menu, assets, GameMixer.Of(scene.Host).Mixer);
            var corner = ParentsCornerBuilder.Build(root, assets, shell.Opener.lessonsData);
            // The parents' account panel, over everything; sign-in starts only once a grown-up has passed the gate.
            var account = Murvellon.Account.AccountPanelBuilder.Build(
                root,
                () => Murvellon.Account.AccountServices.ForDesktop(Device.DataFolder),
                () => Murvellon.Account.AccountScene.HasSettings(Device.DataFolder));
            settings.OpenAccount = account.Open;
            settings.OpenCorner = corner.Corner.Show;
            var reset = ResetDialogBuilder.Build(root, assets);
            var gate = ParentalGateBuilder.Build(root, assets);
            settings.AskGrownUp = gate.Gate.Ask;
            corner.Reset.OnClick.AddListener(reset.Dialog.Open);
            // After the reset's yes the overview shows what is left.
            reset.Yes.OnClick.AddListener(corner.Corner.Refresh);
            var recorder = shell.Shell.AddComponent<PlayRecorder>();
            shell.Opener.questionOpened.AddListener(recorder.Opened);
            var reseter = shell.Shell.AddComponent<DataReseter>();
            reseter.lessonsData = shell.Opener.lessonsData;
            // The reset hides the reward button again.
            reseter.rocketButton = shell.Menu.GameLoader;
            reset.Dialog.reseter = reseter;
            reset.Dialog.lessonsLoader = shell.Menu.LessonsLoader;
            reset.Dialog.questionsLoader = shell.Menu.QuestionsLoader;

            var toolbar = shell.Menu;
            var tutorial = toolbar.TutorialButton.SceneObject.AddComponent<TutorialLoader>();
            ResetDialogBuilder.EnableToolButton(toolbar.TutorialButton, SettingsStyle.TutorialButtonColor);
            toolbar.TutorialButton.OnClick.AddListener(tutorial.Load);
            ResetDialogBuilder.EnableToolButton(toolbar.SettingsButton, SettingsStyle.SettingsButtonColor);
            toolbar.SettingsButton.OnClick.AddListener(settings.Screen.Show);
            // Nothing destructive on the child's screens: the reset lives in the parents' corner only.
            toolbar.ResetButton.SceneObject.Parent!.SetActive(false);

            var back = shell.Shell.AddComponent<BackNavigation>();
            var python = shell.Bar.PythonPanel;
            back.Add(() => GateBack(scene, gate.Gate));
            back.Add(corner.Profiles.Screen.Back);
            back.Add(() => reset.Dialog.IsOpen, reset.Dialog.Close);
            back.Add(() => account.IsOpen, account.Close);
            back.Add(() => python.IsOpen, python.Close);
            back.Add(() => shell.Navigator.ShowsExercise, shell.Navigator.BackToMenu);
            back.Add(() => corner.Corner.IsShown, corner.Corner.Hide);
            back.Add(() => settings.Screen.IsShown, settings.Screen.Hide);
            back.Add(() => toolbar.Panels.ShowsQuestions, toolbar.Panels.ShowLessons);
            if (PendingScreen.Take(scene.Host, SettingsScreen.ScreenName))
            {
                settings.Screen.Show();
            }

            return (settings, reset, new GrownupsParts(gate, corner, account, recorder), back);
        }

        /// <summary>
        /// The back key over the gate: Escape closes it; Backspace takes back a typed digit (the gate does that itself)
        /// and goes no further back while the gate is shown.
        /// </summary>
        private static bool GateBack(Scene scene, ParentalGate gate)
        {
            if (!gate.IsOpen)
            {
                return false;
            }

            if (scene.Host.Input.WasKeyPressed(Murvellon.Engine.Input.Key.Escape))
            {
                gate.Close();
            }

            return true;
        }

        /// <summary>The scene's main canvas, published through a transform variable for the components that float objects above everything.</summary>
        public static (Canvas Canvas, TransformVariable Variable) CreateMainCanvas(Scene scene)
        {
            TileSprites.Install(GameContext.Current, scene.Host.Assets);
            var canvas = UiFactory.CreateCanvas(scene, "MainCanvas");
            var variable = new TransformVariable();
            var canvasSetter = canvas.SceneObject.AddComponent<MainCanvasSetter>();
            canvasSetter.mainCanvas = canvas.SceneObject;
            canvasSetter.variable = variable;
            return (canvas, variable);
        }

        /// <summary>
        /// The exercise screen with its block editor, divider, board generator and flow, wired together: the part of the
        /// scene that "Main" and "Tutorial" share.
        /// </summary>
        public static ExerciseScreenSet BuildExerciseScreen(SceneObject root, TransformVariable mainCanvasVariable)
        {
            var exercise = ExerciseScreenBuilder.Build(root, root.Scene!.Host.Assets);
            var editor = EditorBuilder.Build(exercise.CodeArea.SceneObject, mainCanvasVariable);
            var divider = EditorBuilder.BuildDivider(exercise.Content, exercise.BoardArea, exercise.CodeArea, exercise.Header, DividerStart);

            var arrangement = root.AddComponent<ScreenArrangement>();
            arrangement.content = exercise.Content.RectTransform;
            arrangement.header = exercise.Header;
            arrangement.boardArea = exercise.BoardArea;
            arrangement.codeArea = exercise.CodeArea;
            arrangement.divider = divider;

            var boardGenerator = editor.Content.AddComponent<BoardGenerator>();
            boardGenerator.messageCanvas = exercise.MessageCanvas;
            boardGenerator.gameBoard = exercise.GameBoard;
            boardGenerator.gameBoardPattern = exercise.PatternBoard;
            boardGenerator.stackGenerator = editor.StackGenerator;
            boardGenerator.codeVisualizator = exercise.Playback;
            boardGenerator.star = exercise.Star;

            var flow = exercise.Root.AddComponent<ExerciseFlow>();
            var exitLevelClicked = new GameEvent();
            WireExercise(root, exercise, editor, boardGenerator, flow, exitLevelClicked);
            var tools = ExerciseTools.Build(exercise, editor, boardGenerator, flow, root.Scene.Host.Assets);
            exercise.Playback.onRunningEnded.AddListener(tools.Mistakes.ResetNote);
            return new ExerciseScreenSet(exercise, editor, divider, boardGenerator, flow, exitLevelClicked, tools);
        }

        /// <summary>
        /// Opens one exercise document on the exercise screen, outside the lessons (the authors' --exercise flag). One
        /// that cannot be built is logged and leaves the menu shown with a message; the result says whether it opened.
        /// </summary>
        public static bool OpenDocument(MainSceneParts parts, Question question) => parts.Shell.Opener.BuildScreen(question);

        /// <summary>The lesson list asset; a broken or missing one is logged and leaves the menu empty.</summary>
        private static LessonsData LoadLessons()
        {
            try
            {
                return LessonListFile.Load();
            }
            catch (Exception exception) when (exception is IOException or FormatException or InvalidOperationException or System.Text.Json.JsonException or UnauthorizedAccessException)
            {
                Device.Log.Error($"The lesson list \"{LessonListFile.DefaultResourcePath}\" could not be read: {exception.Message}", exception);
                return new LessonsData(Array.Empty<LessonData>());
            }
        }

        private static void WireExercise(SceneObject alwaysActive, ExerciseScreen exercise, CodeEditor editor, BoardGenerator boardGenerator, ExerciseFlow flow, GameEvent exitLevelClicked)
        {
            flow.boardGenerator = boardGenerator;
            flow.playback = exercise.Playback;
            flow.gameBoard = exercise.GameBoard;
            flow.patternBoard = exercise.PatternBoard;
            flow.restarter = exercise.Restarter;
            flow.playButtonImage = exercise.PlayButtonImage;
            flow.codeScroll = editor.ScrollRect;
            flow.resetHighlight = exercise.ResetHighlight;
            flow.tryAgain = exercise.TryAgain;
            flow.goalControl = exercise.Controls.Goal.SceneObject.Parent;
            flow.starStatus = exercise.Star.SceneObject.Parent;
            flow.pattern = exercise.Pattern.SceneObject;
            flow.pictureStrip = exercise.Pictures;
            exercise.Pictures.boardGenerator = boardGenerator;
            boardGenerator.seriesChanged.AddListener(exercise.Pictures.Refresh);
            flow.guessPanel = exercise.Guess;
            flow.boardFrame = exercise.BoardArea.SceneObject.FindChild("BoardFrame")?.RectTransform;
            flow.guessNote = exercise.GuessNote;
            exercise.Guess.guessed.AddListener(flow.Guessed);
            flow.play = exercise.Controls.Play;
            flow.step = exercise.Controls.Step;
            ExerciseScreenBuilder.AddDragHint(exercise.CodeArea, editor.CodeArea, alwaysActive.Host.Assets);

            var controls = exercise.Controls;
            var playback = exercise.Playback;
            controls.Play.OnClick.AddListener(flow.RunStarted);
            controls.Play.OnClick.AddListener(playback.Play);
            controls.Pause.OnClick.AddListener(playback.StopPlaying);
            controls.Pause.OnClick.AddListener(flow.RunPaused);
            controls.Step.OnClick.AddListener(flow.RunStarted);
            controls.Step.OnClick.AddListener(playback.RunNextInstruction);
            controls.Reset.OnClick.AddListener(flow.ResetRun);
            playback.onRunningEnded.AddListener(flow.RunEnded);

            // Shared event assets reach the components through listeners that stay registered whichever screen is shown.
            var restart = new GameEvent();
            exercise.Restarter.restartCodeRunner = restart;
            Listen(alwaysActive, "RestartListener", restart, flow.ResetRun);
            Listen(alwaysActive, "BeginDragListener", editor.Assets.OnBeginDrag, exercise.Restarter.OnBeginDrag);
            Listen(alwaysActive, "ExitLevelListener", exitLevelClicked, flow.LeaveExercise);
        }

        private static void Listen(SceneObject parent, string name, GameEvent gameEvent, Action response)
        {
            var listener = parent.CreateChild(name, ui: true).AddComponent<GameEventListener>();
            listener.Event = gameEvent;
            listener.Response.AddListener(response);
        }
    }
}
