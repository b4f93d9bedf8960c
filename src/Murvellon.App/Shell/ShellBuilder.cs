using System.Numerics;
using Murvellon.DataLoader;
using Murvellon.DataModels.Code;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Engine.World;
using Murvellon.Scriptable.Events;
using Murvellon.Tools.TranslationsManager;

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

        public required LessonsData LessonsData { get; init; }

        /// <summary>The block editor's canvas, enabled again when the child moves on to the next exercise.</summary>
        public Canvas? PermutationCanvas { get; init; }

        /// <summary>The event raised when an exercise is left; a new one is made when the scene shares none.</summary>
        public GameEvent? ExitLevelClicked { get; init; }
    }

    /// <summary>The lesson menu's parts, including the buttons kept for later screens (disabled for now).</summary>
    public sealed record MenuParts(
        LessonsLoader LessonsLoader,
        QuestionsLoader QuestionsLoader,
        SpriteLoader SpriteLoader,
        MenuPanels Panels,
        Button QuestionsBackButton,
        Button TutorialButton,
        Button RewardButton,
        Button SettingsButton,
        Button ResetButton);

    /// <summary>The exercise screen's top bar and the Python panel.</summary>
    public sealed record ExerciseBarParts(Button BackButton, Button PythonButton, Button NextButtonControl, NextButton NextButton, PythonCodePanel PythonPanel);

    /// <summary>The feedback of a solved exercise: the star, the praise and the answer sounds.</summary>
    public sealed record FeedbackParts(QuestionSolvedEffect Effect, RandomAccoladeGenerator Accolade, CorrectWrongSoundPlayer Sound)
    {
        /// <summary>The listener of the exercise screen's solved event: right-answer sound, star, praise.</summary>
        public void AnswerSolved()
        {
            Sound.SetAnswerStatus(true);
            Effect.Show();
            Accolade.PasteAccolade();
        }

        /// <summary>The listener of the playback's run-ended event: the answer's sound, which the solve (if any) has set.</summary>
        public void RunEnded() => Sound.PlaySound();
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
        public const string StarSprite = "Sprites/Star/star";
        public const string StarEmptySprite = "Sprites/Star/star_empty";
        public const string DoneSprite = "Sprites/QuestionList/done";
        public const string NotDoneSprite = "Sprites/QuestionList/notDone";
        public const string InfoSprite = "Sprites/QuestionList/info";
        public const string CorrectSound = "Sounds/correct";
        public const string WrongSound = "Sounds/wrong";

        /// <summary>The star of a solved exercise: how long it pops in, stays and fades, in seconds.</summary>
        public const float StarPopSeconds = 0.45f;
        public const float StarFadeStart = 1.7f;
        public const float StarLength = 2.2f;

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

            var menu = BuildMenu(setup.MenuScreen, assets, lessonsLoader, questionsLoader);
            lessonsLoader.lessonsData = setup.LessonsData;
            lessonsLoader.questionsLoader = questionsLoader;
            lessonsLoader.lessonViewOpened.AddListener(menu.Panels.ShowQuestions);
            questionsLoader.questionOpener = opener;

            opener.boardGenerator = setup.Screen;
            opener.lessonsData = setup.LessonsData;
            opener.exitLevelClicked = exitLevelClicked;
            opener.permutationCanvas = setup.PermutationCanvas;
            opener.lessonLoader = lessonsLoader;

            var bar = BuildExerciseBar(setup.TopBar, setup.OverlayLayer, assets, opener, navigator, setup.Program);
            var feedback = BuildFeedback(setup.OverlayLayer, scene, assets);

            navigator.menuScreen = setup.MenuScreen;
            navigator.exerciseScreen = setup.ExerciseScreen;
            navigator.lessonsLoader = lessonsLoader;
            navigator.questionsLoader = questionsLoader;
            navigator.exitLevelClicked = exitLevelClicked;
            navigator.pythonPanel = bar.PythonPanel;
            opener.questionOpening.AddListener(navigator.ShowExercise);
            opener.questionOpened.AddListener(bar.NextButton.CheckVisibility);

            setup.ExerciseScreen.SetActive(false);
            setup.MenuScreen.SetActive(true);
            var parts = new ShellParts(shell, opener, navigator, exitLevelClicked, menu, bar, feedback);
            parts.OnLeavingExercise(feedback.Effect.Hide);
            return parts;
        }

        private static MenuParts BuildMenu(SceneObject menuScreen, AssetCache assets, LessonsLoader lessonsLoader, QuestionsLoader questionsLoader)
        {
            UiFactory.CreatePanel(menuScreen, "Background", ShellStyle.Background);
            var screen = CreateZoomed(menuScreen, "Menu");

            var lessonsPanel = UiFactory.CreateArea(screen, "LessonsPanel").SceneObject;
            var lessonsHeader = CreateHeader(lessonsPanel, "Header");
            var title = CreateText(lessonsHeader, "Title", "menu_title", 96f, TextAnchor.MiddleCenter, ShellStyle.HeaderTextColor);
            title.RectTransform.StretchToParent(ShellStyle.Margin, 0f, ShellStyle.Margin, 0f);

            var (tutorial, reward, settings, reset) = BuildToolbar(lessonsPanel, assets);
            var lessonList = CreateCardList(lessonsPanel, "LessonList", ShellStyle.LessonCardHeight, ShellStyle.HeaderHeight, ShellStyle.FooterHeight);

            var questionsPanel = UiFactory.CreateArea(screen, "QuestionsPanel").SceneObject;
            var questionsHeader = CreateHeader(questionsPanel, "Header");
            var back = CreateIconButton(questionsHeader, "BackButton", assets.LoadSprite("Sprites/Icons/back"), null, ShellStyle.BackButtonColor, ShellStyle.BarButtonSize);
            PlaceAtSide(back.RectTransform, left: true, ShellStyle.BarButtonSize, ShellStyle.Margin);
            var heading = CreateLabel(questionsHeader, "LessonTitle", string.Empty, 64f, TextAnchor.MiddleLeft, ShellStyle.HeaderTextColor);
            heading.RectTransform.StretchToParent(ShellStyle.BarButtonSize + (2f * ShellStyle.Margin), 12f, ShellStyle.Margin, 12f);
            var questionList = CreateCardList(questionsPanel, "QuestionList", ShellStyle.QuestionCardHeight, ShellStyle.HeaderHeight, 0f);
            var questionsScroll = questionList.GetComponentInParent<ScrollRect>();
            questionsPanel.SetActive(false);

            var sprites = new SpriteLoader
            {
                notDone = assets.LoadSprite(NotDoneSprite),
                done = assets.LoadSprite(DoneSprite),
                info = assets.LoadSprite(InfoSprite),
            };
            var star = assets.LoadSprite(StarSprite);
            var starEmpty = assets.LoadSprite(StarEmptySprite);

            lessonsLoader.container = lessonList;
            lessonsLoader.lessonButton = new Template<LessonButton>("LessonButton", o => BuildLessonCard(o, star, starEmpty));
            questionsLoader.container = questionList;
            questionsLoader.questionButton = new Template<QuestionButton>("QuestionButton", BuildQuestionCard);
            questionsLoader.spriteLoader = sprites;

            var panels = screen.AddComponent<MenuPanels>();
            panels.lessonsPanel = lessonsPanel;
            panels.questionsPanel = questionsPanel;
            panels.lessonHeading = heading;
            panels.lessonsLoader = lessonsLoader;
            panels.questionsLoader = questionsLoader;
            panels.questionsScroll = questionsScroll;
            back.OnClick.AddListener(panels.ShowLessons);

            return new MenuParts(lessonsLoader, questionsLoader, sprites, panels, back, tutorial, reward, settings, reset);
        }

        /// <summary>
        /// The menu's bottom bar with the entries of the screens to come: the tutorial, the reward game, the settings
        /// and the progress reset. They stay disabled until those screens exist.
        /// </summary>
        private static (Button Tutorial, Button Reward, Button Settings, Button Reset) BuildToolbar(SceneObject panel, AssetCache assets)
        {
            var footer = panel.CreateChild("Toolbar", ui: true);
            PlaceStrip(footer.RectTransform, top: false, ShellStyle.FooterHeight, 0f);
            footer.AddComponent<Image>().Color = Color.Lerp(ShellStyle.Background, ShellStyle.HeaderColor, 0.12f);
            var row = footer.AddComponent<HorizontalLayoutGroup>();
            row.ChildAlignment = TextAnchor.MiddleCenter;
            row.Spacing = ShellStyle.Spacing;
            row.ChildControlWidth = false;
            row.ChildControlHeight = false;
            row.Padding = Padding.All(16f);
            var buttons = (
                CreateToolButton(footer, "TutorialButton", assets.LoadSprite("Sprites/Icons/help"), "menu_tutorial"),
                CreateToolButton(footer, "RewardButton", assets.LoadSprite("Sprites/Icons/rocket"), "menu_reward"),
                CreateToolButton(footer, "SettingsButton", assets.LoadSprite("Sprites/Icons/settings"), "menu_settings"),
                CreateToolButton(footer, "ResetButton", assets.LoadSprite("Sprites/Icons/trash"), "settings_reset"));
            foreach (var placeholder in new[] { buttons.Item1, buttons.Item2, buttons.Item3, buttons.Item4 })
            {
                placeholder.Interactable = false;
            }

            return buttons;
        }

        private static ExerciseBarParts BuildExerciseBar(
            SceneObject topBar, SceneObject overlay, AssetCache assets, QuestionOpener opener, ShellNavigator navigator, Func<ICodeElement?> program)
        {
            var size = ShellStyle.BarButtonSize;
            var back = CreateIconButton(topBar, "BackButton", assets.LoadSprite("Sprites/Icons/home"), null, ShellStyle.BackButtonColor, size);
            PlaceAtSide(back.RectTransform, left: true, size, ShellStyle.Margin);
            back.OnClick.AddListener(navigator.BackToMenu);

            var next = CreateIconButton(topBar, "NextButton", assets.LoadSprite("Sprites/Icons/next"), "exercise_next", ShellStyle.NextButtonColor, size);
            PlaceAtSide(next.RectTransform, left: false, 2.2f * size, ShellStyle.Margin);
            var nextButton = next.SceneObject.AddComponent<NextButton>();
            nextButton.questionOpener = opener;
            nextButton.button = next;
            next.OnClick.AddListener(opener.OpenNextQuestionView);

            var python = CreateIconButton(topBar, "PythonButton", assets.LoadSprite("Sprites/Icons/python"), "exercise_python", ShellStyle.PythonButtonColor, size);
            PlaceAtSide(python.RectTransform, left: false, 2.2f * size, (2f * ShellStyle.Margin) + (2.2f * size));

            var panel = BuildPythonPanel(overlay, assets, program);
            python.OnClick.AddListener(panel.ShowProgram);
            return new ExerciseBarParts(back, python, next, nextButton, panel);
        }

        private static PythonCodePanel BuildPythonPanel(SceneObject overlay, AssetCache assets, Func<ICodeElement?> program)
        {
            var root = CreateZoomed(overlay, "PythonPanel");
            root.AddComponent<Image>().Color = ShellStyle.OverlayShade;
            var panel = root.AddComponent<PythonCodePanel>();
            panel.program = program;

            var box = root.CreateChild("Box", ui: true);
            box.RectTransform.AnchorMin = new Vector2(0.05f, 0.06f);
            box.RectTransform.AnchorMax = new Vector2(0.95f, 0.94f);
            box.RectTransform.SizeDelta = Vector2.Zero;
            var boxImage = box.AddComponent<Image>();
            boxImage.Color = ShellStyle.PanelColor;
            boxImage.CornerRadius = ShellStyle.CardCornerRadius;

            var title = CreateText(box, "Title", "exercise_python_title", 60f, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            PlaceStrip(title.RectTransform, top: true, 150f, ShellStyle.Margin);

            var code = box.CreateChild("Code", ui: true);
            code.RectTransform.StretchToParent(ShellStyle.Margin, 220f, ShellStyle.Margin, 200f);
            var codeImage = code.AddComponent<Image>();
            codeImage.Color = ShellStyle.CodeBackground;
            codeImage.CornerRadius = 24f;
            var scroll = UiFactory.CreateScrollView(code, "Scroll", 4f, Padding.All(36f));
            panel.lines = scroll.Content!.SceneObject;
            panel.scroll = scroll;
            panel.textColor = ShellStyle.CodeTextColor;

            var close = CreateIconButton(box, "CloseButton", assets.LoadSprite("Sprites/Icons/close"), "exercise_ok", ShellStyle.PythonButtonColor, 150f);
            close.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(380f, 150f), new Vector2(0.5f, 0f), new Vector2(0f, 40f));
            close.OnClick.AddListener(panel.Close);
            root.SetActive(false);
            return panel;
        }

        private static FeedbackParts BuildFeedback(SceneObject overlay, Scene scene, AssetCache assets)
        {
            var root = CreateZoomed(overlay, "Feedback");
            var effect = root.AddComponent<QuestionSolvedEffect>();

            var audio = AudioSystem.Of(scene.Host);
            var source = root.AddComponent<SoundSource>();
            var sound = root.AddComponent<CorrectWrongSoundPlayer>();
            sound.correctSound = audio.LoadAsset(CorrectSound);
            sound.wrongSound = audio.LoadAsset(WrongSound);

            var star = root.CreateChild("SolvedStar", ui: true);
            star.RectTransform.Place(new Vector2(0.5f, 0.55f), new Vector2(640f, 640f), new Vector2(0.5f, 0.5f));
            var group = star.AddComponent<CanvasGroup>();
            group.BlocksRaycasts = false;
            var starImage = star.AddComponent<Image>();
            starImage.Sprite = assets.LoadSprite(StarSprite);
            starImage.PreserveAspect = true;
            starImage.Color = starImage.Sprite == null ? ShellStyle.StarFilled : Color.White;
            starImage.CornerRadius = starImage.Sprite == null ? 320f : 0f;
            starImage.RaycastTarget = false;
            var animator = star.AddComponent<Animator>();
            animator.AddClip(StarClip());
            effect.star = star;

            var bubble = star.CreateChild("PraiseBubble", ui: true);
            bubble.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(860f, 170f), new Vector2(0.5f, 1f), new Vector2(0f, -10f));
            var bubbleImage = bubble.AddComponent<Image>();
            bubbleImage.Color = Color.White;
            bubbleImage.CornerRadius = 85f;
            bubbleImage.OutlineColor = ShellStyle.PraiseColor;
            bubbleImage.OutlineThickness = 8f;
            bubbleImage.RaycastTarget = false;
            var praise = CreateLabel(bubble, "Accolade", string.Empty, 88f, TextAnchor.MiddleCenter, ShellStyle.PraiseColor);
            praise.RectTransform.StretchToParent(40f, 10f, 40f, 10f);
            var accolade = praise.SceneObject.AddComponent<RandomAccoladeGenerator>();
            accolade.message = praise;
            star.SetActive(false);
            return new FeedbackParts(effect, accolade, sound);
        }

        /// <summary>The star pops in with a little overshoot, stays, and fades away at the end of the clip.</summary>
        private static AnimationClip StarClip() => new(
            "StarSolved",
            [
                new TweenTrack(0f, StarPopSeconds, 0.2f, 1f, (o, v) => o.Transform.LocalScale = new Vector2(v, v), Easing.BackOut),
                new TweenTrack(StarFadeStart, StarLength - StarFadeStart, 1f, 0f, (o, v) =>
                {
                    if (o.GetComponent<CanvasGroup>() is { } fade)
                    {
                        fade.Alpha = v;
                    }
                }),
            ],
            StarLength);

        private static LessonButton BuildLessonCard(SceneObject card, Sprite? star, Sprite? starEmpty)
        {
            var button = CreateCard(card);
            var view = card.AddComponent<LessonButton>();
            view.button = button;

            var starObject = card.CreateChild("Star", ui: true);
            starObject.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(ShellStyle.StarSize, ShellStyle.StarSize), new Vector2(0f, 0.5f), new Vector2(44f, 0f));
            var empty = starObject.AddComponent<Image>();
            ShowPicture(empty, starEmpty ?? star, starEmpty == null ? ShellStyle.StarEmpty : Color.White);
            var fill = starObject.CreateChild("StarFill", ui: true).AddComponent<Image>();
            fill.RectTransform.StretchToParent();
            ShowPicture(fill, star, star == null ? ShellStyle.StarFilled : Color.White);
            fill.Filled = true;
            fill.FillMethod = ImageFillMethod.Vertical;
            fill.FillAmount = 0f;
            view.starFill = fill;

            view.title = CreateCardText(card, "Title", top: true, ShellStyle.CardTitleSize, ShellStyle.TitleColor);
            view.description = CreateCardText(card, "Description", top: false, ShellStyle.CardTextSize, ShellStyle.TextColor);
            view.title.RectTransform.OffsetMax = new Vector2(-ShellStyle.ProgressWidth, view.title.RectTransform.OffsetMax.Y);
            view.progress = CreateLabel(card, "Progress", string.Empty, ShellStyle.CardTitleSize, TextAnchor.LowerRight, ShellStyle.TitleColor);
            view.progress.RectTransform.AnchorMin = new Vector2(1f, 0.5f);
            view.progress.RectTransform.OffsetMin = new Vector2(-ShellStyle.ProgressWidth, 6f);
            view.progress.RectTransform.OffsetMax = new Vector2(-40f, -22f);
            return view;
        }

        private static QuestionButton BuildQuestionCard(SceneObject card)
        {
            var button = CreateCard(card);
            var view = card.AddComponent<QuestionButton>();
            view.button = button;

            var picture = card.CreateChild("Image", ui: true).AddComponent<Image>();
            picture.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(ShellStyle.QuestionPictureSize, ShellStyle.QuestionPictureSize), new Vector2(0f, 0.5f), new Vector2(44f, 0f));
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            view.image = picture;

            view.title = CreateCardText(card, "Title", top: true, ShellStyle.CardTitleSize, ShellStyle.TitleColor);
            view.description = CreateCardText(card, "Description", top: false, ShellStyle.CardTextSize, ShellStyle.TextColor);
            view.title.RectTransform.AnchorMin = new Vector2(0f, 0.64f);
            view.description.RectTransform.AnchorMax = new Vector2(1f, 0.64f);
            return view;
        }

        private static Button CreateCard(SceneObject card)
        {
            var image = card.AddComponent<Image>();
            image.Color = ShellStyle.CardColor;
            image.CornerRadius = ShellStyle.CardCornerRadius;
            image.OutlineColor = ShellStyle.CardOutline;
            image.OutlineThickness = 5f;
            var button = card.AddComponent<Button>();
            button.TargetGraphic = image;
            return button;
        }

        private static void ShowPicture(Image image, Sprite? sprite, Color color)
        {
            image.Sprite = sprite;
            image.PreserveAspect = sprite != null;
            image.Color = color;
            image.CornerRadius = sprite == null ? ShellStyle.StarSize / 2f : 0f;
            image.RaycastTarget = false;
        }

        /// <summary>A card's title (upper half) or description (lower half), right of its picture; shrinks to fit.</summary>
        private static Label CreateCardText(SceneObject card, string name, bool top, float size, Color color)
        {
            var label = CreateLabel(card, name, string.Empty, size, top ? TextAnchor.LowerLeft : TextAnchor.UpperLeft, color);
            var left = 44f + ShellStyle.StarSize + 40f;
            label.RectTransform.AnchorMin = top ? new Vector2(0f, 0.5f) : Vector2.Zero;
            label.RectTransform.AnchorMax = top ? Vector2.One : new Vector2(1f, 0.5f);
            label.RectTransform.OffsetMin = new Vector2(left, top ? 6f : 22f);
            label.RectTransform.OffsetMax = new Vector2(-40f, top ? -22f : -6f);
            return label;
        }

        /// <summary>A scrolling, clipped grid of cards between a header and a footer of the given heights.</summary>
        private static SceneObject CreateCardList(SceneObject parent, string name, float cellHeight, float top, float bottom)
        {
            var root = parent.CreateChild(name, ui: true);
            root.RectTransform.StretchToParent(0f, bottom, 0f, top);
            root.AddComponent<Image>().Color = Color.Clear;
            var viewport = root.CreateChild("Viewport", ui: true);
            viewport.RectTransform.StretchToParent();
            viewport.AddComponent<RectMask>();
            var content = viewport.CreateChild("Content", ui: true);
            content.RectTransform.AnchorMin = new Vector2(0f, 1f);
            content.RectTransform.AnchorMax = Vector2.One;
            content.RectTransform.Pivot = new Vector2(0.5f, 1f);
            content.RectTransform.SizeDelta = Vector2.Zero;
            var grid = content.AddComponent<GridLayoutGroup>();
            grid.Padding = Padding.All(ShellStyle.Margin + 8f);
            grid.Spacing = new Vector2(ShellStyle.Spacing, ShellStyle.Spacing);
            grid.ChildAlignment = TextAnchor.UpperCenter;
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 1;
            grid.CellSize = new Vector2(ShellStyle.MinCardWidth, cellHeight);
            content.AddComponent<CardGrid>().cellHeight = cellHeight;
            content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            var scroll = root.AddComponent<ScrollRect>();
            scroll.Viewport = viewport.RectTransform;
            scroll.Content = content.RectTransform;
            return content;
        }

        /// <summary>An object filling its parent that grows its contents in a wide window.</summary>
        private static SceneObject CreateZoomed(SceneObject parent, string name)
        {
            var zoomed = parent.CreateChild(name, ui: true);
            zoomed.RectTransform.StretchToParent();
            zoomed.AddComponent<UiZoom>();
            return zoomed;
        }

        private static SceneObject CreateHeader(SceneObject panel, string name)
        {
            var header = panel.CreateChild(name, ui: true);
            PlaceStrip(header.RectTransform, top: true, ShellStyle.HeaderHeight, 0f);
            header.AddComponent<Image>().Color = ShellStyle.HeaderColor;
            return header;
        }

        /// <summary>A disabled-for-now menu button: a round icon with its caption below.</summary>
        private static Button CreateToolButton(SceneObject parent, string name, Sprite? icon, string captionKey)
        {
            var item = parent.CreateChild(name, ui: true);
            item.RectTransform.SizeDelta = new Vector2(230f, ShellStyle.FooterHeight - 40f);
            var button = CreateIconButton(item, "Icon", icon, null, ShellStyle.PlaceholderColor, ShellStyle.BarButtonSize);
            button.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(ShellStyle.BarButtonSize, ShellStyle.BarButtonSize), new Vector2(0.5f, 1f));
            var caption = CreateText(item, "Caption", captionKey, 34f, TextAnchor.UpperCenter, ShellStyle.TextColor);
            caption.MinFontSize = 22f;
            caption.RectTransform.StretchToParent(0f, 0f, 0f, ShellStyle.BarButtonSize + 6f);
            return button;
        }

        /// <summary>A rounded button with an icon and, when a key is given, a translated text beside it.</summary>
        private static Button CreateIconButton(SceneObject parent, string name, Sprite? icon, string? textKey, Color color, float height)
        {
            var sceneObject = parent.CreateChild(name, ui: true);
            sceneObject.RectTransform.SizeDelta = new Vector2(height, height);
            var image = sceneObject.AddComponent<Image>();
            image.Color = color;
            image.CornerRadius = ShellStyle.ButtonCornerRadius;
            var button = sceneObject.AddComponent<Button>();
            button.TargetGraphic = image;
            var iconSize = height * 0.62f;
            if (icon != null)
            {
                var picture = sceneObject.CreateChild("Icon", ui: true).AddComponent<Image>();
                picture.Sprite = icon;
                picture.PreserveAspect = true;
                picture.RaycastTarget = false;
                var anchor = textKey == null ? new Vector2(0.5f, 0.5f) : new Vector2(0f, 0.5f);
                picture.RectTransform.Place(anchor, new Vector2(iconSize, iconSize), anchor, textKey == null ? Vector2.Zero : new Vector2(height * 0.19f, 0f));
            }

            if (textKey != null)
            {
                var label = CreateText(sceneObject, "Text", textKey, height * 0.36f, TextAnchor.MiddleCenter, Color.White);
                label.RectTransform.StretchToParent(icon != null ? iconSize + (height * 0.25f) : 24f, 8f, 24f, 8f);
            }

            return button;
        }

        /// <summary>A text whose translation is put in when it starts.</summary>
        private static Label CreateText(SceneObject parent, string name, string key, float size, TextAnchor alignment, Color color)
        {
            var label = CreateLabel(parent, name, string.Empty, size, alignment, color);
            label.SceneObject.AddComponent<TranslationUI>().nameIdToTranslate = key;
            return label;
        }

        private static Label CreateLabel(SceneObject parent, string name, string text, float size, TextAnchor alignment, Color color)
        {
            var label = UiFactory.CreateLabel(parent, name, text, size, alignment);
            label.Color = color;
            label.BestFit = true;
            label.MinFontSize = Math.Min(size, ShellStyle.MinTextSize);
            return label;
        }

        /// <summary>Places a rectangle along the left or right edge of its parent, as tall as the parent less margins.</summary>
        private static void PlaceAtSide(RectTransform rect, bool left, float width, float margin)
        {
            rect.AnchorMin = new Vector2(left ? 0f : 1f, 0f);
            rect.AnchorMax = new Vector2(left ? 0f : 1f, 1f);
            rect.Pivot = new Vector2(left ? 0f : 1f, 0.5f);
            rect.SizeDelta = new Vector2(width, -2f * 20f);
            rect.AnchoredPosition = new Vector2(left ? margin : -margin, 0f);
        }

        /// <summary>Places a full-width strip of a height at the top or the bottom of its parent.</summary>
        private static void PlaceStrip(RectTransform rect, bool top, float height, float margin)
        {
            rect.AnchorMin = new Vector2(0f, top ? 1f : 0f);
            rect.AnchorMax = new Vector2(1f, top ? 1f : 0f);
            rect.Pivot = new Vector2(0.5f, top ? 1f : 0f);
            rect.SizeDelta = new Vector2(-2f * margin, height);
            rect.AnchoredPosition = new Vector2(0f, top ? -margin : margin);
        }
    }
}
