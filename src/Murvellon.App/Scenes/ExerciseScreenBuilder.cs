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
        PlaybackControls Controls,
        ControlHighlight ResetHighlight,
        SceneObject TryAgain,
        PictureStrip Pictures,
        GuessPanel Guess,
        SceneObject GuessNote);

    /// <summary>The playback's buttons.</summary>
    public sealed record PlaybackControls(Button Play, Button Pause, Button Step, Button Reset, Button Goal, Button StepBack);

    /// <summary>
    /// Builds the exercise screen's own parts: the header (top bar and message), the board area with the child's board,
    /// the goal overlay, the rabbit and the playback controls, and the empty code area that the block editor fills.
    /// Sizes are canvas units of the 1080 x 1920 reference.
    /// </summary>
    public static class ExerciseScreenBuilder
    {
        /// <summary>The header's share of the screen height.</summary>
        public const float HeaderFraction = 0.2f;
        /// <summary>Height of the row of playback controls.</summary>
        public const float ControlsHeight = 184f;
        /// <summary>Side of a playback button.</summary>
        public const float ControlButtonSize = 124f;

        /// <summary>The width of one control's column (its button and caption).</summary>
        public const float ControlItemWidth = 142f;
        /// <summary>Space between two controls' columns.</summary>
        public const float ControlSpacing = 8f;
        /// <summary>Text size of a control's caption.</summary>
        public const float CaptionSize = 36f;
        /// <summary>Side of the star that shows whether the exercise is solved.</summary>
        public const float StarStatusSize = 100f;
        /// <summary>Height of the band under the blocks that says they can be dragged.</summary>
        public const float DragHintHeight = 64f;

        /// <summary>The room kept free on each side of the boundary between board and blocks, where the divider lies.</summary>
        public const float DividerClearance = 30f;

        /// <summary>The control row's width at full size: the star and six controls with the spaces between them.</summary>
        public const float ControlsWidth = StarStatusSize + 8f + (6f * ControlItemWidth) + (6f * ControlSpacing);

        /// <summary>The background of that band.</summary>
        public static readonly Color DragHintColor = Color.FromBytes(232, 236, 248);
        /// <summary>The room above the board's frame, in the board area.</summary>
        public const float BoardTop = 16f;

        /// <summary>
        /// Makes room for what stands beside the board in the board area: the strip of starting pictures and the guess
        /// question, whichever are shown. The strip goes over the board, or in a slim column at its left where that leaves
        /// the board bigger cells (a tall, narrow picture in a board area with width to spare). The question goes over the
        /// board and takes up to two thirds of the room between the strip and the controls: while it is asked the child
        /// looks at its pictures, and the board they are about stays in view under them.
        /// </summary>
        public static void ArrangeBoardTop(RectTransform frame, PictureStrip? strip, GuessPanel? guess)
        {
            ArgumentNullException.ThrowIfNull(frame);
            var top = BoardTop;
            var left = ShellStyle.Margin;
            var area = frame.SceneObject.Parent?.RectTransform.Size ?? Vector2.Zero;
            var asking = guess is { SceneObject.ActiveSelf: true };
            if (strip is { SceneObject.ActiveSelf: true })
            {
                var (columns, rows) = strip.PictureCells;
                var bottom = frame.OffsetMin.Y;
                var width = area.X - (2f * ShellStyle.Margin);
                var height = area.Y - bottom - BoardTop;
                var column = strip.ColumnWidth;
                var above = CellSide(width, height - PictureStrip.Height - 8f, columns, rows);
                var beside = CellSide(width - column - 8f, height, columns, rows);
                var rect = strip.RectTransform;
                if (!asking && beside > above + 0.5f)
                {
                    strip.Upright = true;
                    Set(rect, Vector2.Zero, new Vector2(0f, 1f), new Vector2(ShellStyle.Margin, bottom), new Vector2(ShellStyle.Margin + column, -BoardTop));
                    left += column + 8f;
                }
                else
                {
                    strip.Upright = false;
                    Set(rect, new Vector2(0f, 1f), Vector2.One, new Vector2(ShellStyle.Margin, -top - PictureStrip.Height), new Vector2(-ShellStyle.Margin, -top));
                    top += PictureStrip.Height + 8f;
                }
            }

            if (asking)
            {
                // Up to three fifths of the room, as long as the board keeps cells of AskingCell pixels; two fifths always.
                var room = area.Y - frame.OffsetMin.Y - top;
                var areaRect = frame.SceneObject.Parent?.RectTransform;
                var pixelsPerUnit = areaRect == null || areaRect.Size.X <= 0f ? 1f : Math.Max(0.05f, areaRect.ScreenRect.Width / areaRect.Size.X);
                var board = 8f + (2f * BoardMargin) + (guess!.PictureRows * AskingCell / pixelsPerUnit);
                var wanted = Math.Max(room * 0.4f, Math.Min(room * 0.6f, room - board));
                var height = Math.Clamp(Math.Min(wanted, guess.HeightFor(area.X - (2f * ShellStyle.Margin))), 100f, GuessPanel.Height);
                SetBand(guess.RectTransform, top, height);
                top += height + 8f;
            }

            if (Math.Abs(frame.OffsetMax.Y + top) > 0.01f || Math.Abs(frame.OffsetMin.X - left) > 0.01f)
            {
                frame.OffsetMax = new Vector2(frame.OffsetMax.X, -top);
                frame.OffsetMin = new Vector2(left, frame.OffsetMin.Y);
            }
        }

        /// <summary>The side, in pixels, the board's cells keep while a guess question takes room over it.</summary>
        public const float AskingCell = 20f;

        /// <summary>The side of a cell of a board of <paramref name="columns"/> x <paramref name="rows"/> in a frame of that size.</summary>
        private static float CellSide(float width, float height, int columns, int rows) =>
            Math.Min(width - (2f * BoardMargin), height - (2f * BoardMargin)) <= 0f
                ? 0f
                : Math.Min((width - (2f * BoardMargin)) / Math.Max(1, columns), (height - (2f * BoardMargin)) / Math.Max(1, rows));

        private static void Set(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
        {
            if (rect.AnchorMin != anchorMin || rect.AnchorMax != anchorMax || Vector2.DistanceSquared(rect.OffsetMin, offsetMin) > 1e-4f || Vector2.DistanceSquared(rect.OffsetMax, offsetMax) > 1e-4f)
            {
                rect.AnchorMin = anchorMin;
                rect.AnchorMax = anchorMax;
                rect.OffsetMin = offsetMin;
                rect.OffsetMax = offsetMax;
            }
        }

        private static void SetBand(RectTransform band, float top, float height)
        {
            if (Math.Abs(band.OffsetMax.Y + top) > 0.01f || Math.Abs(band.OffsetMin.Y + top + height) > 0.01f)
            {
                band.OffsetMin = new Vector2(band.OffsetMin.X, -top - height);
                band.OffsetMax = new Vector2(band.OffsetMax.X, -top);
            }
        }

        /// <summary>Room between the board and its frame.</summary>
        public const float BoardMargin = 12f;
        /// <summary>Where the text of the note after a wrong run starts, right of its speaker button.</summary>
        public const float NoteTextLeft = 104f;

        /// <summary>The side of the speaker button that reads the message aloud.</summary>
        public const float SpeakerSize = 96f;

        /// <summary>Text size of the exercise's message.</summary>
        public const float MessageTextSize = 56f;

        /// <summary>The board area's background.</summary>
        public static readonly Color BoardAreaColor = Color.FromBytes(214, 238, 250);
        public static readonly Color BoardFrameColor = Color.FromBytes(255, 255, 255);
        /// <summary>The colour of an empty cell.</summary>
        public static readonly Color CellColor = Color.FromBytes(240, 246, 250);
        /// <summary>The colour of the mark on a cell that differs from the goal.</summary>
        public static readonly Color DifferenceColor = Color.FromBytes(235, 64, 52);
        public static readonly Color PlayColor = Color.FromBytes(46, 184, 92);
        public static readonly Color PauseColor = Color.FromBytes(255, 160, 40);
        public static readonly Color StepColor = Color.FromBytes(48, 132, 220);
        public static readonly Color ResetColor = Color.FromBytes(232, 84, 84);
        public static readonly Color GoalColor = Color.FromBytes(150, 100, 220);
        /// <summary>The message panel's background.</summary>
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

            var (messageCanvas, messageText) = BuildMessage(header.SceneObject, assets);
            var board = BuildBoard(boardArea.SceneObject, assets);
            var tryAgain = BuildTryAgain(header.SceneObject, assets);
            var guessNote = BuildGuessNote(header.SceneObject, assets);
            var controls = BuildControls(boardArea.SceneObject, assets, board.Pattern);
            var strip = BuildPictureStrip(boardArea.SceneObject, assets);
            var guess = BuildGuessPanel(boardArea.SceneObject, assets);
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
                controls.Buttons,
                controls.ResetHighlight,
                tryAgain,
                strip,
                guess,
                guessNote);
        }

        /// <summary>
        /// A band across the top of the board area, <paramref name="height"/> canvas units tall under the board's top
        /// margin, inside the side margins (the layout moves it where the screen's arrangement wants it).
        /// </summary>
        private static SceneObject CreateBandOverBoard(SceneObject boardArea, string name, float height)
        {
            var band = boardArea.CreateChild(name, ui: true);
            var rect = band.RectTransform;
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = Vector2.One;
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.OffsetMin = new Vector2(ShellStyle.Margin, -BoardTop - height);
            rect.OffsetMax = new Vector2(-ShellStyle.Margin, -BoardTop);
            return band;
        }

        /// <summary>
        /// Over the board, for an exercise with several starting pictures: "2/3" and a small picture of each with its
        /// result (<see cref="PictureStrip"/>); hidden until such an exercise opens.
        /// </summary>
        private static PictureStrip BuildPictureStrip(SceneObject boardArea, AssetCache assets)
        {
            var stripObject = CreateBandOverBoard(boardArea, "PictureStrip", PictureStrip.Height);
            var strip = stripObject.AddComponent<PictureStrip>();
            var caption = UiFactory.CreateLabel(stripObject, "Caption", string.Empty, 56f);
            caption.Color = ShellStyle.TitleColor;
            caption.RaycastTarget = false;
            strip.caption = caption;
            strip.row = UiFactory.CreateArea(stripObject, "Pictures").SceneObject;
            strip.rightSprite = assets.LoadSprite("Sprites/Icons/yes");
            strip.wrongSprite = assets.LoadSprite("Sprites/Icons/close");
            stripObject.SetActive(false);
            return strip;
        }

        /// <summary>
        /// "Which picture will the rabbit draw?" above the board with the example's pictures to pick from
        /// (<see cref="GuessPanel"/>), so that the board and the program stay in view; hidden until an example that asks
        /// opens.
        /// </summary>
        private static GuessPanel BuildGuessPanel(SceneObject boardArea, AssetCache assets)
        {
            var panelObject = CreateBandOverBoard(boardArea, "GuessPanel", GuessPanel.Height);
            var background = panelObject.AddComponent<Image>();
            background.Color = Color.White;
            background.CornerRadius = 30f;
            background.OutlineColor = GuessPanel.RimColor;
            background.OutlineThickness = 6f;
            var title = ShellWidgets.CreateText(panelObject, "Title", "exercise_guess_title", 52f, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            title.MinFontSize = ShellStyle.MinTextSize;
            title.BestFit = true;
            title.RaycastTarget = false;
            title.RectTransform.AnchorMin = new Vector2(0f, 1f);
            title.RectTransform.AnchorMax = Vector2.One;
            title.RectTransform.Pivot = new Vector2(0.5f, 1f);
            title.RectTransform.OffsetMin = new Vector2(24f, -GuessPanel.TitleHeight);
            title.RectTransform.OffsetMax = new Vector2(-24f - GuessPanel.SpeakerSize, -8f);

            // The question is read aloud as it appears, and again from its speaker.
            var speaker = SpeakerControl.Create(panelObject, title, assets, GuessPanel.SpeakerSize);
            speaker.RectTransform.Place(new Vector2(1f, 1f), new Vector2(GuessPanel.SpeakerSize, GuessPanel.SpeakerSize), new Vector2(1f, 1f), new Vector2(-12f, -8f));
            SpeakerControl.ReadWhenShown(panelObject, title);
            var panel = panelObject.AddComponent<GuessPanel>();
            panel.speaker = speaker.RectTransform;
            var row = UiFactory.CreateArea(panelObject, "Choices");
            row.StretchToParent(16f, 16f, 16f, GuessPanel.TitleHeight);
            panel.row = row.SceneObject;
            panel.title = title;
            panelObject.SetActive(false);
            return panel;
        }

        /// <summary>
        /// The line after the run of an example that asked for a guess (right, or "Let's see why"), hidden until then. It
        /// lies over the exercise's message in the header, as the note after a wrong run does.
        /// </summary>
        private static SceneObject BuildGuessNote(SceneObject header, AssetCache assets) =>
            BuildHeaderNote(header, "GuessNote", GuessPanel.RimColor, assets, bubble =>
            {
                var text = UiFactory.CreateLabel(bubble, "Text", string.Empty, 44f);
                text.Color = ShellStyle.TitleColor;
                text.BestFit = true;
                text.MinFontSize = ShellStyle.MinTextSize;
                return text;
            });

        /// <summary>
        /// Shows "Drag the blocks to change their order." in a strip at the top of the code area, above the blocks of
        /// <paramref name="editorArea"/> (the block editor's own area, made to leave room for it).
        /// </summary>
        public static Label AddDragHint(RectTransform codeArea, SceneObject editorArea, AssetCache? assets = null)
        {
            editorArea.RectTransform.StretchToParent(0f, 0f, 0f, DragHintHeight + DividerClearance);
            var strip = codeArea.SceneObject.CreateChild("DragHint", ui: true);
            strip.RectTransform.AnchorMin = new Vector2(0f, 1f);
            strip.RectTransform.AnchorMax = Vector2.One;
            strip.RectTransform.Pivot = new Vector2(0.5f, 1f);
            strip.RectTransform.SizeDelta = new Vector2(0f, DragHintHeight);
            strip.RectTransform.AnchoredPosition = new Vector2(0f, -DividerClearance);
            var background = strip.AddComponent<Image>();
            background.Color = DragHintColor;
            background.RaycastTarget = false;
            var text = ShellWidgets.CreateText(strip, "Text", "exercise_drag_hint", CaptionSize, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            text.MinFontSize = ShellStyle.MinTextSize;
            text.RaycastTarget = false;
            var speakerSize = MathF.Min(SpeakerSize, DragHintHeight - 8f);
            text.RectTransform.StretchToParent(ShellStyle.Margin, 4f, ShellStyle.Margin + speakerSize + 8f, 4f);
            if (assets != null)
            {
                var speaker = SpeakerControl.Create(strip, text, assets, speakerSize);
                speaker.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(speakerSize, speakerSize), new Vector2(1f, 0.5f), new Vector2(-8f, 0f));
            }

            return text;
        }

        /// <summary>
        /// "Not yet. Try again!", hidden until a wrong run. It lies over the exercise's message in the header, in the
        /// message's own place, so it takes no room from the board (whose cells keep their size) nor from the blocks.
        /// </summary>
        private static SceneObject BuildTryAgain(SceneObject header, AssetCache assets) =>
            BuildHeaderNote(header, "TryAgain", ResetColor, assets, bubble =>
                ShellWidgets.CreateText(bubble, "Text", "exercise_try_again", 44f, TextAnchor.MiddleCenter, ShellStyle.TitleColor));

        /// <summary>
        /// A note over the exercise's message in the header, hidden until shown: a white bubble with a coloured rim, its
        /// text (made by <paramref name="makeText"/>) and a speaker that reads it when it appears and on a tap.
        /// </summary>
        private static SceneObject BuildHeaderNote(SceneObject header, string name, Color rim, AssetCache assets, Func<SceneObject, Label> makeText)
        {
            var bubble = header.CreateChild(name, ui: true);
            bubble.RectTransform.StretchToParent(ShellStyle.Margin, 16f, ShellStyle.Margin, ShellStyle.HeaderHeight + 12f);
            var image = bubble.AddComponent<Image>();
            image.Color = Color.White;
            image.CornerRadius = 30f;
            image.OutlineColor = rim;
            image.OutlineThickness = 6f;
            image.RaycastTarget = false;
            var text = makeText(bubble);
            text.RaycastTarget = false;
            text.RectTransform.StretchToParent(NoteTextLeft, 6f, 30f, 6f);
            var speaker = SpeakerControl.Create(bubble, text, assets, 80f);
            speaker.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(0f, 0.5f), new Vector2(12f, 0f));
            SpeakerControl.ReadWhenShown(bubble, text);
            bubble.SetActive(false);
            return bubble;
        }

        private static (Canvas Canvas, Label Text) BuildMessage(SceneObject header, AssetCache assets)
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
            text.RectTransform.StretchToParent(28f, 10f, 28f + SpeakerSize + 12f, 10f);
            var speaker = SpeakerControl.Create(panelObject, text, assets, SpeakerSize);
            speaker.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(SpeakerSize, SpeakerSize), new Vector2(1f, 0.5f), new Vector2(-16f, 0f));
            SpeakerControl.ReadWhenShown(panelObject, text);
            canvas.Enabled = false;
            return (canvas, text);
        }

        private sealed record BoardParts(
            InteractiveGameBoard GameBoard, GameBoard PatternBoard, GridPattern Pattern, Rabbit Rabbit, CodeVisualizator Playback, Restarter Restarter);

        private static BoardParts BuildBoard(SceneObject boardArea, AssetCache assets)
        {
            UiFactory.CreatePanel(boardArea, "Background", BoardAreaColor).RaycastTarget = false;
            var frame = UiFactory.CreateArea(boardArea, "BoardFrame");
            frame.StretchToParent(ShellStyle.Margin, ControlsHeight + DividerClearance + 8f, ShellStyle.Margin, BoardTop);

            var childBoard = CreateGrid(frame.SceneObject, "GameBoard");
            var gameBoard = childBoard.AddComponent<InteractiveGameBoard>();
            gameBoard.cellColor = CellColor;
            gameBoard.marksDifferences = true;
            gameBoard.differenceColor = DifferenceColor;

            var patternObject = UiFactory.CreateArea(frame.SceneObject, "Pattern").SceneObject;
            var group = patternObject.AddComponent<CanvasGroup>();
            group.BlocksRaycasts = false;
            var pattern = patternObject.AddComponent<GridPattern>();
            pattern.canvasGroup = group;
            var patternGrid = CreateGrid(patternObject, "GameBoardPattern");
            var patternBoard = patternGrid.AddComponent<GameBoard>();
            pattern.grid = childBoard;
            pattern.gridPattern = patternGrid;

            // The "empty" tile is told by its name (the overlay's default), so the tile pictures are not loaded while
            // the scene is built: the first board that shows a picture loads them.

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

        private sealed record ControlParts(PlaybackControls Buttons, StarBackgroundColorChanger Star, PlayButtonImageChanger PlayImage, ControlHighlight ResetHighlight, ControlRowFitter Fitter);

        private static ControlParts BuildControls(SceneObject boardArea, AssetCache assets, GridPattern pattern)
        {
            var row = boardArea.CreateChild("Controls", ui: true);
            var rect = row.RectTransform;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = new Vector2(1f, 0f);
            rect.Pivot = new Vector2(0.5f, 0f);
            rect.SizeDelta = new Vector2(0f, ControlsHeight);
            rect.AnchoredPosition = new Vector2(0f, DividerClearance);

            var star = BuildStarStatus(row, assets);
            var play = IconButton(row, "Play", assets, "play", PlayColor, "exercise_play");
            var pause = IconButton(row, "Pause", assets, "pause", PauseColor, "exercise_pause");
            var stepBack = IconButton(row, "StepBack", assets, "stepback", StepColor, "exercise_step_back");
            var step = IconButton(row, "Step", assets, "step", StepColor, "exercise_step");
            var reset = IconButton(row, "Reset", assets, "reset", ResetColor, "exercise_reset");
            var goal = IconButton(row, "Goal", assets, null, GoalColor, "exercise_goal");
            DrawGoalPicture(goal.SceneObject);
            goal.SceneObject.AddComponent<GoalPeek>().gridPattern = pattern;
            var resetHighlight = ControlHighlight.Around(reset.SceneObject, ControlButtonSize / 2f);
            var fitter = row.AddComponent<ControlRowFitter>();
            fitter.frame = boardArea.FindChild("BoardFrame")?.RectTransform;
            fitter.margin = ShellStyle.Margin;
            fitter.clearance = DividerClearance;
            fitter.spacing = ControlSpacing;
            fitter.rowHeight = ControlsHeight;

            var playImage = play.SceneObject.AddComponent<PlayButtonImageChanger>();
            playImage.imageToChange = play.SceneObject.FindChild("Icon")!.GetComponent<Image>();
            playImage.playSprite = assets.LoadSprite("Sprites/Icons/play");
            playImage.fasterSprite = assets.LoadSprite("Sprites/Icons/faster");
            playImage.caption = play.SceneObject.Parent!.FindChild("Caption")?.GetComponent<Label>();
            playImage.playTextKey = "exercise_play";
            playImage.fasterTextKey = "exercise_faster";
            return new ControlParts(new PlaybackControls(play, pause, step, reset, goal, stepBack), star, playImage, resetHighlight, fitter);
        }

        /// <summary>
        /// The exercise's state as a sticker, not a button: a square plate in the state's colour with the star standing
        /// out over its edges, no caption, no press colours, and it lets the pointer pass.
        /// </summary>
        private static StarBackgroundColorChanger BuildStarStatus(SceneObject row, AssetCache assets)
        {
            var item = row.CreateChild("StarStatus", ui: true);
            item.RectTransform.SizeDelta = new Vector2(StarStatusSize + 8f, ControlsHeight);
            var plate = item.CreateChild("Star", ui: true);
            plate.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(StarStatusSize, StarStatusSize), new Vector2(0.5f, 0.5f));
            var background = plate.AddComponent<Image>();
            background.CornerRadius = 18f;
            background.Color = StarBackgroundColorChanger.NotSolvedColor;
            background.RaycastTarget = false;
            var changer = plate.AddComponent<StarBackgroundColorChanger>();

            // Not solved: a pale face inside a thin ring of the plate's colour, and an empty star: nothing won yet.
            var empty = plate.CreateChild("Empty", ui: true);
            empty.RectTransform.StretchToParent();
            var face = UiFactory.CreatePanel(empty, "Face", Color.FromBytes(246, 243, 252), 13f);
            face.RaycastTarget = false;
            face.RectTransform.StretchToParent(6f, 6f, 6f, 6f);
            var emptyStar = UiFactory.CreateImage(empty, "Picture", assets.LoadSprite("Sprites/Star/star_empty"), new Vector2(StarStatusSize - 10f, StarStatusSize - 10f));
            emptyStar.PreserveAspect = true;
            emptyStar.RaycastTarget = false;
            emptyStar.Color = Color.White.WithAlpha(0.8f);

            // Solved: the gold star standing out over the plate's edges.
            var picture = UiFactory.CreateImage(plate, "Picture", assets.LoadSprite("Sprites/Star/star"), new Vector2(StarStatusSize + 14f, StarStatusSize + 14f));
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            changer.wonLook = picture.SceneObject;
            changer.emptyLook = empty;
            picture.SceneObject.SetActive(false);
            return changer;
        }

        /// <summary>The goal control's picture: an eye looking at a small picture of three tiles.</summary>
        private static void DrawGoalPicture(SceneObject button)
        {
            var eye = button.CreateChild("Eye", ui: true);
            eye.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(74f, 42f), new Vector2(0.5f, 0.5f), new Vector2(0f, 16f));
            var white = eye.AddComponent<Image>();
            white.Color = Color.White;
            white.CornerRadius = 21f;
            white.RaycastTarget = false;
            var pupil = UiFactory.CreateImage(eye, "Pupil", null, new Vector2(24f, 24f));
            pupil.Color = Color.FromBytes(52, 40, 96);
            pupil.CornerRadius = 12f;
            pupil.RaycastTarget = false;

            Color[] tiles = [Color.FromBytes(120, 200, 80), Color.FromBytes(70, 150, 230), Color.FromBytes(255, 200, 40)];
            for (var i = 0; i < tiles.Length; i++)
            {
                var tile = button.CreateChild("Tile" + i, ui: true);
                tile.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(22f, 22f), new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 25f, -26f));
                var image = tile.AddComponent<Image>();
                image.Color = tiles[i];
                image.CornerRadius = 4f;
                image.OutlineColor = Color.White;
                image.OutlineThickness = 2f;
                image.RaycastTarget = false;
            }
        }

        /// <summary>
        /// A round button with a white icon (none when <paramref name="icon"/> is null) and a short caption under it, in a
        /// column of its own in the control row; its actions are wired by the scene.
        /// </summary>
        internal static Button IconButton(SceneObject row, string name, AssetCache assets, string? icon, Color color, string captionKey)
        {
            var item = row.CreateChild(name + "Control", ui: true);
            item.RectTransform.SizeDelta = new Vector2(ControlItemWidth, ControlsHeight);
            var button = UiFactory.CreateButton(item, name, string.Empty, color, new Vector2(ControlButtonSize, ControlButtonSize));
            button.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(ControlButtonSize, ControlButtonSize), new Vector2(0.5f, 1f), new Vector2(0f, -6f));
            button.SceneObject.GetComponent<Image>()!.CornerRadius = ControlButtonSize / 2f;
            if (button.SceneObject.FindChild("Text") is { } text)
            {
                text.Destroy();
            }

            if (icon != null)
            {
                var picture = UiFactory.CreateImage(button.SceneObject, "Icon", assets.LoadSprite("Sprites/Icons/" + icon), new Vector2(76f, 76f));
                picture.RaycastTarget = false;
            }

            var caption = ShellWidgets.CreateText(item, "Caption", captionKey, CaptionSize, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            // Captions keep a size a child reads; a long one may reach into the spaces beside its column.
            caption.MinFontSize = CaptionSize;
            caption.WordWrap = false;
            caption.RaycastTarget = false;
            caption.RectTransform.AnchorMin = Vector2.Zero;
            caption.RectTransform.AnchorMax = new Vector2(1f, 0f);
            caption.RectTransform.Pivot = new Vector2(0.5f, 0f);
            caption.RectTransform.SizeDelta = new Vector2(4f * ControlSpacing, CaptionSize * 1.3f);
            caption.RectTransform.AnchoredPosition = Vector2.Zero;
            return button;
        }
    }
}
