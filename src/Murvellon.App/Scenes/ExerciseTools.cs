using System.Numerics;
using Murvellon.BoardElements;
using Murvellon.CodeRunner;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Input;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Shell;
using Murvellon.Tools.TranslationsManager;
using Murvellon.Views.CodeElements;

namespace Murvellon.App.Scenes
{
    /// <summary>What <see cref="ExerciseTools.Build"/> added to the exercise screen.</summary>
    public sealed record ExerciseToolParts(ProgramEditor Editor, Button Undo, Button Redo, Button FindMistake, MistakeShower Mistakes, ExerciseKeys Keys);

    /// <summary>
    /// The exercise screen's editing and checking tools: undo and redo in a column at the right of the code area, the
    /// step back beside step (built with the controls), "find my mistake" in the note shown after a wrong run, and the
    /// keyboard's shortcuts.
    /// </summary>
    public static class ExerciseTools
    {
        /// <summary>The width of the tool column at the right of the code area, in canvas units.</summary>
        public const float ToolColumnWidth = 132f;

        /// <summary>Side of a tool button, in canvas units.</summary>
        public const float ToolButtonSize = 104f;

        /// <summary>The undo and redo buttons' colour.</summary>
        public static readonly Color UndoColor = Color.FromBytes(110, 120, 150);

        /// <summary>The colour of the button that shows the mistakes.</summary>
        public static readonly Color FindColor = Color.FromBytes(232, 84, 84);

        /// <summary>Builds the tools and wires them: a change of the program starts the run over through the flow.</summary>
        public static ExerciseToolParts Build(ExerciseScreen exercise, CodeEditor editor, BoardGenerator boardGenerator, ExerciseFlow flow, AssetCache assets)
        {
            var programEditor = editor.ProgramEditor;
            programEditor.boardGenerator = boardGenerator;
            programEditor.resetRun = flow.ResetRun;
            flow.programEditor = programEditor;

            // The blocks leave the column free; the column stands beside them, under the drag hint.
            var area = editor.CodeArea.RectTransform;
            area.OffsetMax = new Vector2(-ToolColumnWidth, area.OffsetMax.Y);
            var column = exercise.CodeArea.SceneObject.CreateChild("EditTools", ui: true);
            var rect = column.RectTransform;
            rect.AnchorMin = new Vector2(1f, 0f);
            rect.AnchorMax = Vector2.One;
            rect.Pivot = new Vector2(1f, 1f);
            rect.OffsetMin = new Vector2(-ToolColumnWidth, 0f);
            rect.OffsetMax = new Vector2(0f, area.OffsetMax.Y);
            var layout = column.AddComponent<VerticalLayoutGroup>();
            layout.Padding = new Padding(8f, 8f, 16f, 16f);
            layout.Spacing = 8f;
            layout.ChildAlignment = TextAnchor.UpperCenter;
            layout.ChildControlWidth = false;
            layout.ChildControlHeight = false;
            var undo = ToolButton(column, "Undo", assets, "undo", "exercise_undo");
            var redo = ToolButton(column, "Redo", assets, "redo", "exercise_redo");
            undo.OnClick.AddListener(() => programEditor.Undo());
            redo.OnClick.AddListener(() => programEditor.Redo());
            programEditor.undoButton = undo;
            programEditor.redoButton = redo;

            var mistakes = exercise.Root.AddComponent<MistakeShower>();
            mistakes.boardGenerator = boardGenerator;
            mistakes.gameBoard = exercise.GameBoard;
            mistakes.note = exercise.TryAgain.GetComponentInChildren<Label>(includeInactive: true);
            var find = FindButton(exercise.TryAgain, assets);
            mistakes.findButton = find;
            find.OnClick.AddListener(() =>
            {
                exercise.Playback.StopPlaying();
                mistakes.Show();
            });

            var controls = exercise.Controls;
            controls.StepBack.OnClick.AddListener(exercise.Playback.StopPlaying);
            controls.StepBack.OnClick.AddListener(() => StepBack(boardGenerator, flow));

            var keys = exercise.Root.AddComponent<ExerciseKeys>();
            keys.controls = controls;
            keys.editor = programEditor;
            return new ExerciseToolParts(programEditor, undo, redo, find, mistakes, keys);
        }

        /// <summary>Takes the run back one step; the cues of a finished run go, since the board no longer shows its end.</summary>
        private static void StepBack(BoardGenerator boardGenerator, ExerciseFlow flow)
        {
            if (boardGenerator.codeRunner is not { } runner)
            {
                return;
            }

            flow.ClearCues();
            if (runner.StepBack())
            {
                boardGenerator.gameBoard?.GetComponent<InteractiveGameBoard>()?.ClearDifferences();
            }
        }

        /// <summary>The width of the "find my mistake" button at the note's right end.</summary>
        internal const float FindButtonWidth = 420f;

        private static Button ToolButton(SceneObject column, string name, AssetCache assets, string icon, string captionKey)
        {
            var button = RoundToolButton(column, name + "Tool", name, UndoColor, captionKey);
            UiFactory.CreateImage(button.SceneObject, "Icon", assets.LoadSprite("Sprites/Icons/" + icon), new Vector2(66f, 66f)).RaycastTarget = false;
            return button;
        }

        /// <summary>
        /// A round, empty button of the tool column with its caption under it, in a column item of its own named
        /// <paramref name="itemName"/>; the caller puts its picture on the button.
        /// </summary>
        internal static Button RoundToolButton(SceneObject column, string itemName, string buttonName, Color color, string captionKey)
        {
            var item = column.CreateChild(itemName, ui: true);
            item.RectTransform.SizeDelta = new Vector2(ToolColumnWidth - 16f, ToolButtonSize + 44f);
            var button = UiFactory.CreateButton(item, buttonName, string.Empty, color, new Vector2(ToolButtonSize, ToolButtonSize));
            button.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(ToolButtonSize, ToolButtonSize), new Vector2(0.5f, 1f));
            button.SceneObject.GetComponent<Image>()!.CornerRadius = ToolButtonSize / 2f;
            button.SceneObject.FindChild("Text")?.Destroy();
            var caption = ShellWidgets.CreateText(item, "Caption", captionKey, ShellStyle.MinTextSize, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            caption.WordWrap = false;
            caption.RaycastTarget = false;
            caption.RectTransform.AnchorMin = Vector2.Zero;
            caption.RectTransform.AnchorMax = new Vector2(1f, 0f);
            caption.RectTransform.Pivot = new Vector2(0.5f, 0f);
            caption.RectTransform.SizeDelta = new Vector2(0f, 40f);
            caption.RectTransform.AnchoredPosition = Vector2.Zero;
            return button;
        }

        /// <summary>
        /// "Find my mistake": a button at the right end of the note shown after a wrong run, as tall as the note allows
        /// and with a caption of the control row's caption size.
        /// </summary>
        private static Button FindButton(SceneObject note, AssetCache assets)
        {
            const float buttonWidth = FindButtonWidth;
            if (note.FindChild("Text") is { } text)
            {
                text.RectTransform.StretchToParent(ExerciseScreenBuilder.NoteTextLeft, 6f, buttonWidth + 28f, 6f);
            }

            var button = UiFactory.CreateButton(note, "FindMistake", string.Empty, FindColor, new Vector2(buttonWidth, 80f));
            var rect = button.RectTransform;
            rect.AnchorMin = new Vector2(1f, 0f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(1f, 0.5f);
            rect.OffsetMin = new Vector2(-buttonWidth - 14f, 12f);
            rect.OffsetMax = new Vector2(-14f, -12f);
            button.SceneObject.GetComponent<Image>()!.CornerRadius = 36f;
            button.SceneObject.FindChild("Text")?.Destroy();
            var icon = UiFactory.CreateImage(button.SceneObject, "Icon", assets.LoadSprite("Sprites/Icons/find"), new Vector2(60f, 60f));
            icon.RaycastTarget = false;
            icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(60f, 60f), new Vector2(0f, 0.5f), new Vector2(16f, 0f));
            var caption = ShellWidgets.CreateText(button.SceneObject, "Caption", "exercise_find_mistake", ExerciseScreenBuilder.CaptionSize + 4f, TextAnchor.MiddleCenter, Color.White);
            // The caption keeps at least the size of the control row's captions; a long one may reach past the icon.
            caption.MinFontSize = ExerciseScreenBuilder.CaptionSize;
            caption.WordWrap = false;
            caption.RaycastTarget = false;
            caption.RectTransform.StretchToParent(84f, 4f, 16f, 4f);
            return button;
        }
    }

    /// <summary>
    /// After a wrong run, shows the child's first mistake: the run is taken to the step after which the picture could no
    /// longer become the goal, whose block lights up, and the cells that step wrote wrongly are marked; when no write
    /// was wrong, the end of the run with the cells still missing marked. The note over the board says which it is.
    /// </summary>
    public sealed class MistakeShower : Component
    {
        /// <summary>The exercise screen whose last run is judged.</summary>
        internal BoardGenerator? boardGenerator;

        /// <summary>The child's board, whose cells are marked where they differ from the goal.</summary>
        internal InteractiveGameBoard? gameBoard;

        /// <summary>The text of the note shown after a wrong run; it tells what the marks mean.</summary>
        internal Label? note;

        /// <summary>The "find my mistake" button, hidden while the mistake is shown.</summary>
        internal Button? findButton;

        /// <summary>What the last <see cref="Show"/> found; null before it.</summary>
        public RunMistake? LastMistake { get; private set; }

        /// <summary>Finds and shows the first mistake of the program's run; a failing replay is logged and shows nothing.</summary>
        public void Show()
        {
            if (boardGenerator is not { codeRunner: { } runner, codeRunnerPattern: { } pattern } || gameBoard == null)
            {
                return;
            }

            try
            {
                var mistake = MistakeFinder.FindFirstMistake(runner, pattern.CodeInOut.Image, Murvellon.CodeRunner.RunOptions.Game.MaxSteps);
                LastMistake = mistake;
                if (mistake.Kind == RunMistakeKind.None)
                {
                    return;
                }

                runner.GoToStep(mistake.Step);
                gameBoard.ClearDifferences();
                foreach (var cell in mistake.Cells)
                {
                    gameBoard.boardCells.FindCellAt(cell.X - 1, cell.Y - 1)?.SetDifferenceMark(true);
                }

                if (note != null)
                {
                    note.Text = TranslationsManager.TranslateUIID(mistake.Kind == RunMistakeKind.WrongWrite ? "exercise_mistake_here" : "exercise_mistake_missing");
                }

                ShowFindButton(false);
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                Device.Log.Error($"The mistake of the run could not be found: {exception.Message}", exception);
            }
        }

        /// <summary>Puts the note's own text back ("Not yet. Try again!") for the next wrong run.</summary>
        public void ResetNote()
        {
            if (note != null)
            {
                note.Text = TranslationsManager.TranslateUIID("exercise_try_again");
            }

            ShowFindButton(true);
        }

        /// <summary>
        /// Shows or hides the "find my mistake" button; the note's text keeps the button's room only while it shows, so
        /// that the sentence about the marks stands in the middle of the note rather than squeezed to its left.
        /// </summary>
        private void ShowFindButton(bool shown)
        {
            findButton?.SceneObject.SetActive(shown);
            note?.RectTransform.StretchToParent(ExerciseScreenBuilder.NoteTextLeft, 6f, shown ? ExerciseTools.FindButtonWidth + 28f : 30f, 6f);
        }
    }

    /// <summary>
    /// The exercise screen's keys: P plays, S steps, R resets (as their buttons do), Control + Z undoes and Control + Y
    /// (or Control + Shift + Z) redoes. Keys do nothing while the screen is hidden or a dialog over it holds the focus.
    /// </summary>
    public sealed class ExerciseKeys : Component
    {
        /// <summary>The playback buttons the keys press.</summary>
        internal PlaybackControls? controls;

        /// <summary>The editor that undoes and redoes.</summary>
        internal ProgramEditor? editor;

        /// <summary>An object shown over the screen (a dialog) that takes the keys while it is shown; may be set later.</summary>
        internal List<SceneObject> dialogs = new();

        /// <summary>
        /// Control+Z undoes, Control+Y or Control+Shift+Z redoes; P, S and R press play, step and reset when those
        /// buttons can be pressed. Nothing while a dialog is shown.
        /// </summary>
        protected override void OnUpdate()
        {
            if (controls == null || dialogs.Exists(dialog => dialog.ActiveInHierarchy))
            {
                return;
            }

            var input = Host.Input;
            if (input.IsControlHeld)
            {
                if (input.WasKeyPressed(Key.Z) && !input.IsShiftHeld)
                {
                    editor?.Undo();
                }
                else if (input.WasKeyPressed(Key.Y) || (input.WasKeyPressed(Key.Z) && input.IsShiftHeld))
                {
                    editor?.Redo();
                }

                return;
            }

            Press(Key.P, controls.Play);
            Press(Key.S, controls.Step);
            Press(Key.R, controls.Reset);
        }

        private void Press(Key key, Button button)
        {
            if (Host.Input.WasKeyPressed(key) && button.IsInteractable() && button.SceneObject.ActiveInHierarchy)
            {
                button.OnClick.Invoke();
            }
        }
    }
}
