using System.Numerics;
using Murvellon.BoardElements;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Shell;

namespace Murvellon.App.Scenes
{
    /// <summary>What <see cref="ExerciseScreenBuilder"/> made: the parts the scene wires together.</summary>
    public sealed record ExerciseScreen(
        SceneObject Root,
        SceneObject Content,
        RectTransform Header,
        RectTransform TopBar,
        Canvas MessageCanvas,
        Label MessageText,
        RectTransform BoardArea,
        RectTransform CodeArea,
        InteractiveGameBoard GameBoard,
        GameBoard PatternBoard,
        GridPattern Pattern,
        Rabbit Rabbit,
        CodeVisualizator Playback,
        StarBackgroundColorChanger Star,
        PlayButtonImageChanger PlayButtonImage,
        Restarter Restarter,
        PlaybackControls Controls);

    /// <summary>The playback's buttons.</summary>
    public sealed record PlaybackControls(Button Play, Button Pause, Button Step, Button Reset, Button Goal);

    /// <summary>
    /// Builds the exercise screen's own parts: the header (top bar and message), the board area with the child's board,
    /// the goal overlay, the rabbit and the playback controls, and the empty code area that the block editor fills.
    /// Sizes are canvas units of the 1080 x 1920 reference.
    /// </summary>
    public static class ExerciseScreenBuilder
    {
        public const float HeaderFraction = 0.2f;
        public const float ControlsHeight = 170f;
        public const float ControlButtonSize = 124f;
        public const float BoardMargin = 12f;
        public const float MessageTextSize = 56f;

        public static readonly Color BoardAreaColor = Color.FromBytes(214, 238, 250);
        public static readonly Color BoardFrameColor = Color.FromBytes(255, 255, 255);
        public static readonly Color CellColor = Color.FromBytes(240, 246, 250);
        public static readonly Color DifferenceColor = Color.FromBytes(235, 64, 52);
        public static readonly Color PlayColor = Color.FromBytes(46, 184, 92);
        public static readonly Color PauseColor = Color.FromBytes(255, 160, 40);
        public static readonly Color StepColor = Color.FromBytes(48, 132, 220);
        public static readonly Color ResetColor = Color.FromBytes(232, 84, 84);
        public static readonly Color GoalColor = Color.FromBytes(150, 100, 220);
        public static readonly Color MessageColor = Color.FromBytes(255, 255, 255);
        public static readonly Color MessageTextColor = Color.FromBytes(52, 40, 96);

        /// <summary>Builds the screen under <paramref name="parent"/>, filling it.</summary>
        public static ExerciseScreen Build(SceneObject parent, AssetCache assets)
        {
            var root = UiFactory.CreateArea(parent, "ExerciseScreen").SceneObject;

            // A wide window enlarges the content as the menu does, so that blocks and buttons keep a child's size.
            var content = UiFactory.CreateArea(root, "Content").SceneObject;
            content.AddComponent<UiZoom>();
            UiFactory.CreatePanel(content, "Background", ShellStyle.Background).RaycastTarget = false;

            var codeArea = UiFactory.CreateArea(content, "CodeArea");
            var boardArea = UiFactory.CreateArea(content, "BoardArea");
            var header = UiFactory.CreateArea(content, "Header");
            header.AnchorMin = new Vector2(0f, 1f - HeaderFraction);
            header.AnchorMax = Vector2.One;
            header.OffsetMin = Vector2.Zero;
            header.OffsetMax = Vector2.Zero;

            var topBar = UiFactory.CreateArea(header.SceneObject, "TopBar");
            topBar.AnchorMin = new Vector2(0f, 1f);
            topBar.AnchorMax = Vector2.One;
            topBar.Pivot = new Vector2(0.5f, 1f);
            topBar.SizeDelta = new Vector2(0f, ShellStyle.HeaderHeight);
            topBar.AnchoredPosition = Vector2.Zero;

            var (messageCanvas, messageText) = BuildMessage(header.SceneObject);
            var board = BuildBoard(boardArea.SceneObject, assets);
            var controls = BuildControls(boardArea.SceneObject, assets, board.Pattern);
            return new ExerciseScreen(
                root,
                content,
                header,
                topBar,
                messageCanvas,
                messageText,
                boardArea,
                codeArea,
                board.GameBoard,
                board.PatternBoard,
                board.Pattern,
                board.Rabbit,
                board.Playback,
                controls.Star,
                controls.PlayImage,
                board.Restarter,
                controls.Buttons);
        }

        private static (Canvas Canvas, Label Text) BuildMessage(SceneObject header)
        {
            var panelObject = header.CreateChild("MessagePanel", ui: true);
            var rect = panelObject.RectTransform;
            rect.StretchToParent(ShellStyle.Margin, 16f, ShellStyle.Margin, ShellStyle.HeaderHeight + 12f);
            var canvas = panelObject.AddComponent<Canvas>();
            var bubble = UiFactory.CreatePanel(panelObject, "Bubble", MessageColor, 30f);
            bubble.OutlineColor = ShellStyle.CardOutline;
            bubble.OutlineThickness = 4f;
            bubble.RaycastTarget = false;
            var text = UiFactory.CreateLabel(panelObject, "Text", string.Empty, MessageTextSize);
            text.Color = MessageTextColor;
            text.BestFit = true;
            text.MinFontSize = ShellStyle.MinTextSize;
            text.RaycastTarget = false;
            text.RectTransform.StretchToParent(28f, 10f, 28f, 10f);
            canvas.Enabled = false;
            return (canvas, text);
        }

        private sealed record BoardParts(
            InteractiveGameBoard GameBoard, GameBoard PatternBoard, GridPattern Pattern, Rabbit Rabbit, CodeVisualizator Playback, Restarter Restarter);

        private static BoardParts BuildBoard(SceneObject boardArea, AssetCache assets)
        {
            UiFactory.CreatePanel(boardArea, "Background", BoardAreaColor).RaycastTarget = false;
            var frame = UiFactory.CreateArea(boardArea, "BoardFrame");
            frame.StretchToParent(ShellStyle.Margin, ControlsHeight + 8f, ShellStyle.Margin, 16f);

            var childBoard = CreateGrid(frame.SceneObject, "GameBoard");
            var gameBoard = childBoard.AddComponent<InteractiveGameBoard>();
            gameBoard.cellTemplate = CellTemplate("BoardCell", withBackground: true);

            var patternObject = UiFactory.CreateArea(frame.SceneObject, "Pattern").SceneObject;
            var group = patternObject.AddComponent<CanvasGroup>();
            group.BlocksRaycasts = false;
            var pattern = patternObject.AddComponent<GridPattern>();
            pattern.canvasGroup = group;
            var patternGrid = CreateGrid(patternObject, "GameBoardPattern");
            var patternBoard = patternGrid.AddComponent<GameBoard>();
            patternBoard.cellTemplate = CellTemplate("PatternCell", withBackground: false);
            pattern.grid = childBoard;
            pattern.gridPattern = patternGrid;
            pattern.empty = TileSprites.Find("empty") ?? assets.LoadSprite("Sprites/BlocksManager/empty");

            var rabbitObject = frame.SceneObject.CreateChild("Rabbit", ui: true);
            rabbitObject.RectTransform.Place(new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(0.5f, 0.5f));
            var rabbitGraphic = rabbitObject.AddComponent<RabbitGraphic>();
            rabbitGraphic.sprite = assets.LoadSprite("Sprites/Rabbit/rabbit");
            var rabbit = rabbitObject.AddComponent<Rabbit>();
            rabbit.graphic = rabbitGraphic;
            gameBoard.rabbit = rabbit;
            gameBoard.gridPattern = pattern;
            gameBoard.patternBoard = patternBoard;

            var playback = boardArea.AddComponent<CodeVisualizator>();
            var restarter = boardArea.AddComponent<Restarter>();
            return new BoardParts(gameBoard, patternBoard, pattern, rabbit, playback, restarter);
        }

        private static SceneObject CreateGrid(SceneObject parent, string name)
        {
            var grid = UiFactory.CreateArea(parent, name).SceneObject;
            var layout = grid.AddComponent<GridLayoutGroup>();
            layout.ChildAlignment = TextAnchor.MiddleCenter;
            layout.Constraint = GridConstraint.FixedColumnCount;
            var scaler = grid.AddComponent<GridLayoutGroupScaler>();
            scaler.group = layout;
            scaler.margin = BoardMargin;
            return grid;
        }

        /// <summary>
        /// A cell of the child's board (a background under the tile picture, and a mark made when the cell first differs
        /// from the goal) or of the goal's board (the tile picture alone). Cells are many, so they hold few objects.
        /// </summary>
        private static Template<BoardCell> CellTemplate(string name, bool withBackground) => new(name, cellObject =>
        {
            var cell = cellObject.AddComponent<BoardCell>();
            cell.rectTransform = cellObject.RectTransform;
            var tileObject = cellObject;
            if (withBackground)
            {
                var background = cellObject.AddComponent<Image>();
                background.Color = CellColor;
                background.RaycastTarget = false;
                cell.background = background;
                tileObject = cellObject.CreateChild("Tile", ui: true);
                tileObject.RectTransform.StretchToParent();
                cell.differenceMarkTemplate = DifferenceMark;
            }

            var foreground = tileObject.AddComponent<Image>();
            foreground.RaycastTarget = false;
            cell.foreground = foreground;
            return cell;
        });

        private static readonly Template<SceneObject> DifferenceMark = Template.Of("Difference", mark =>
        {
            mark.RectTransform.StretchToParent(3f, 3f, 3f, 3f);
            mark.AddComponent<DifferenceMarkGraphic>().Color = DifferenceColor;
        });

        private sealed record ControlParts(PlaybackControls Buttons, StarBackgroundColorChanger Star, PlayButtonImageChanger PlayImage);

        private static ControlParts BuildControls(SceneObject boardArea, AssetCache assets, GridPattern pattern)
        {
            var row = boardArea.CreateChild("Controls", ui: true);
            var rect = row.RectTransform;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = new Vector2(1f, 0f);
            rect.Pivot = new Vector2(0.5f, 0f);
            rect.SizeDelta = new Vector2(0f, ControlsHeight);
            rect.AnchoredPosition = Vector2.Zero;
            var layout = row.AddComponent<HorizontalLayoutGroup>();
            layout.Spacing = 18f;
            layout.ChildAlignment = TextAnchor.MiddleCenter;
            layout.ChildControlWidth = false;
            layout.ChildControlHeight = false;

            var starObject = row.CreateChild("Star", ui: true);
            starObject.RectTransform.SizeDelta = new Vector2(ControlButtonSize, ControlButtonSize);
            var starBackground = starObject.AddComponent<Image>();
            starBackground.CornerRadius = ControlButtonSize / 2f;
            starBackground.Color = StarBackgroundColorChanger.NotSolvedColor;
            starBackground.RaycastTarget = false;
            var starChanger = starObject.AddComponent<StarBackgroundColorChanger>();
            var starPicture = UiFactory.CreateImage(starObject, "Picture", assets.LoadSprite("Sprites/Star/star"), new Vector2(90f, 90f));
            starPicture.RaycastTarget = false;

            var play = IconButton(row, "Play", assets, "play", PlayColor);
            var pause = IconButton(row, "Pause", assets, "pause", PauseColor);
            var step = IconButton(row, "Step", assets, "step", StepColor);
            var reset = IconButton(row, "Reset", assets, "reset", ResetColor);
            var goal = IconButton(row, "Goal", assets, "help", GoalColor);
            goal.SceneObject.AddComponent<GoalPeek>().gridPattern = pattern;

            var playImage = play.SceneObject.AddComponent<PlayButtonImageChanger>();
            playImage.imageToChange = play.SceneObject.FindChild("Icon")!.GetComponent<Image>();
            playImage.playSprite = assets.LoadSprite("Sprites/Icons/play");
            playImage.fasterSprite = assets.LoadSprite("Sprites/Icons/faster");
            return new ControlParts(new PlaybackControls(play, pause, step, reset, goal), starChanger, playImage);
        }

        /// <summary>A round button with a white icon; its actions are wired by the scene.</summary>
        private static Button IconButton(SceneObject parent, string name, AssetCache assets, string icon, Color color)
        {
            var button = UiFactory.CreateButton(parent, name, string.Empty, color, new Vector2(ControlButtonSize, ControlButtonSize));
            button.SceneObject.GetComponent<Image>()!.CornerRadius = ControlButtonSize / 2f;
            if (button.SceneObject.FindChild("Text") is { } text)
            {
                text.Destroy();
            }

            var picture = UiFactory.CreateImage(button.SceneObject, "Icon", assets.LoadSprite("Sprites/Icons/" + icon), new Vector2(76f, 76f));
            picture.RaycastTarget = false;
            return button;
        }
    }
}
