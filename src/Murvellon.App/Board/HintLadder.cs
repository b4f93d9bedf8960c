using System.Numerics;
using Murvellon.App.Scenes;
using Murvellon.CodeRunner;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Scriptable.Events;
using Murvellon.Tools.TranslationsManager;
using Murvellon.Views.CodeElements;

namespace Murvellon.BoardElements
{
    /// <summary>
    /// The hints ladder of a puzzle. After <see cref="FailedRunsBeforeHints"/> runs that ended without the goal, a hint
    /// control appears beside the blocks, ringed until its first press; each press climbs one rung and shows it: (1) the first wrong square marked,
    /// as "find my mistake" does; (2) the block that is out of place pulses; (3) a faded copy of the next correct block
    /// stands where it belongs in the child's stack, the pulse staying. Further presses show the top rung again for
    /// the program as it is then. A change of the program or a drag takes the pulse and the copy away (they were
    /// found for the program before it). The note over the board says what each rung shows. The ladder starts again
    /// with every opened exercise; a solved puzzle keeps its star whatever hints were used.
    /// </summary>
    public sealed class HintLadder : Component
    {
        /// <summary>How many runs must end without the goal before the hint control appears.</summary>
        public const int FailedRunsBeforeHints = 2;

        /// <summary>The top rung: the faded copy of the next correct block.</summary>
        public const int TopRung = 3;

        /// <summary>The name of the hint button.</summary>
        public const string ButtonName = "Hint";

        /// <summary>The hint button's colour.</summary>
        public static readonly Color HintColor = Color.FromBytes(246, 166, 35);

        /// <summary>The exercise screen: its exercise, its programs and its last judgement.</summary>
        internal BoardGenerator? boardGenerator;

        /// <summary>The first rung: the marking of the first wrong square.</summary>
        internal MistakeShower? mistakes;

        /// <summary>The playback, paused before the first rung takes the run to the mistake.</summary>
        internal CodeVisualizator? playback;

        /// <summary>The editor whose blocks pulse and which holds the faded copy.</summary>
        internal ProgramEditor? editor;

        /// <summary>Makes the faded copy's look.</summary>
        internal BlocksStackGenerator? generator;

        /// <summary>The hint control's item in the tool column, hidden until the hints are offered.</summary>
        internal SceneObject? control;

        /// <summary>Rings the hint control from when it appears until its first press.</summary>
        internal ControlHighlight? ring;

        /// <summary>The note over the board ("Not yet. Try again!"), which tells what a rung shows.</summary>
        internal SceneObject? note;

        /// <summary>The note's text.</summary>
        internal Label? noteText;

        /// <summary>Raised with the rung after every press (for the parents' record).</summary>
        public UiEvent<int> Climbed { get; } = new();

        /// <summary>The runs of the opened exercise that ended without the goal.</summary>
        public int FailedRuns { get; private set; }

        /// <summary>The highest rung climbed on the opened exercise: 0 before the first press.</summary>
        public int Rung { get; private set; }

        /// <summary>True while the hint control is offered.</summary>
        public bool IsOffered => control?.ActiveSelf ?? false;

        /// <summary>What the last press found in the child's program; null before one (and on the first rung).</summary>
        public ProgramHint? LastHint { get; private set; }

        private Murvellon.DataModels.Questions.Question? trackedQuestion;

        /// <summary>
        /// The ladder as the interface map gives it: "rung 2 | failed runs 3 | " and the note over the board while it is
        /// shown (empty while it is not).
        /// </summary>
        public string Describe() =>
            $"rung {Rung} | failed runs {FailedRuns} | {(note is { ActiveInHierarchy: true } && noteText != null ? noteText.Text : string.Empty)}";

        /// <summary>
        /// Adds the ladder to the exercise screen: the hint control under redo in the tool column, and the wiring to
        /// the end of a run, the changes of the program and the start of a drag.
        /// </summary>
        public static HintLadder AddTo(ExerciseScreen exercise, CodeEditor editor, BoardGenerator boardGenerator, ExerciseToolParts tools)
        {
            ArgumentNullException.ThrowIfNull(exercise);
            ArgumentNullException.ThrowIfNull(editor);
            ArgumentNullException.ThrowIfNull(tools);
            var ladder = exercise.Root.AddComponent<HintLadder>();
            ladder.boardGenerator = boardGenerator;
            ladder.mistakes = tools.Mistakes;
            ladder.playback = exercise.Playback;
            ladder.editor = tools.Editor;
            ladder.generator = editor.StackGenerator;
            ladder.note = exercise.TryAgain;
            ladder.noteText = exercise.TryAgain.FindChild("Text")?.GetComponent<Label>();
            var column = exercise.CodeArea.SceneObject.FindChild("EditTools") ?? exercise.CodeArea.SceneObject;
            var button = BuildButton(column);
            button.OnClick.AddListener(ladder.Press);
            ladder.control = button.SceneObject.Parent;
            ladder.ring = ControlHighlight.Around(button.SceneObject, ExerciseTools.ToolButtonSize / 2f, width: 6f);
            ladder.control?.SetActive(false);

            exercise.Playback.onRunningEnded.AddListener(ladder.RunEnded);
            tools.Editor.Changed.AddListener(ladder.ClearBlocks);
            var dragging = exercise.Root.CreateChild("HintDragListener", ui: true).AddComponent<GameEventListener>();
            dragging.Event = editor.Assets.OnBeginDrag;
            dragging.Response.AddListener(ladder.ClearBlocks);
            return ladder;
        }

        /// <summary>A run ended and was judged: a run without the goal counts towards the hints of a puzzle.</summary>
        public void RunEnded()
        {
            Track();
            if (boardGenerator is not { question: { } question } board || !question.IsClassicQuestion() || board.LastRunSolved)
            {
                return;
            }

            FailedRuns++;
            if (FailedRuns >= FailedRunsBeforeHints && !IsOffered)
            {
                control?.SetActive(true);
                ring?.On();
            }
        }

        /// <summary>The hint control's action: one rung up (the top rung again at the top) and show it.</summary>
        public void Press()
        {
            Track();
            if (!IsOffered)
            {
                return;
            }

            ring?.Off();
            Rung = Math.Min(Rung + 1, TopRung);
            try
            {
                ShowRung(Rung);
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                Device.Log.Error($"The hint of rung {Rung} could not be shown: {exception.Message}", exception);
            }

            Climbed.Invoke(Rung);
        }

        /// <summary>Takes the pulse and the faded copy away.</summary>
        public void ClearBlocks()
        {
            if (editor != null)
            {
                BlockPulse.RemoveUnder(editor.SceneObject);
                GhostBlock.RemoveUnder(editor.SceneObject);
            }
        }

        /// <summary>Another exercise on the screen starts its own ladder.</summary>
        protected override void OnUpdate() => Track();

        private void Track()
        {
            var question = boardGenerator?.question;
            if (ReferenceEquals(question, trackedQuestion))
            {
                return;
            }

            trackedQuestion = question;
            FailedRuns = 0;
            Rung = 0;
            LastHint = null;
            ring?.Off();
            control?.SetActive(false);
            ClearBlocks();
        }

        private void ShowRung(int rung)
        {
            if (rung == 1)
            {
                playback?.StopPlaying();
                note?.SetActive(true);
                mistakes?.Show();
                return;
            }

            if (editor?.Program is not { } program || boardGenerator?.initial is not { } reference)
            {
                return;
            }

            ClearBlocks();
            var hint = HintFinder.Find(program, reference);
            LastHint = hint;
            if (hint.Kind == ProgramHintKind.None)
            {
                return;
            }

            var pulsed = hint.OutOfPlace ?? BlockBefore(hint);
            if (editor.ViewOf(pulsed) is { } view)
            {
                BlockPulse.Around(view.SceneObject);
            }

            var key = hint.Kind switch
            {
                ProgramHintKind.ChangedBlock => "exercise_hint_changed",
                ProgramHintKind.ExtraBlock => "exercise_hint_extra",
                ProgramHintKind.MissingBlock when hint.OutOfPlace == null => "exercise_hint_missing",
                _ => "exercise_hint_misplaced",
            };
            if (rung >= TopRung && hint.NextBlock is { } next && generator != null)
            {
                GhostBlock.Show(editor, generator, next, hint.Parent, hint.Index);
                key = "exercise_hint_ghost";
            }

            Say(key);
        }

        /// <summary>Where a block is missing and none stands elsewhere: the block just before the place, or the block it lies in.</summary>
        private static ICodeElement? BlockBefore(ProgramHint hint)
        {
            var blocks = ((ICodeInstructionBlock)hint.Parent).GetBlockElements();
            return hint.Index > 0 && hint.Index <= blocks.Count ? blocks[hint.Index - 1] : hint.Parent.GetParent() != null ? hint.Parent : null;
        }

        private void Say(string key)
        {
            if (noteText != null)
            {
                noteText.Text = TranslationsManager.TranslateUIID(key);
            }

            if (note != null)
            {
                if (note.ActiveSelf)
                {
                    // Shown already: the note is read again for its new text.
                    note.SetActive(false);
                }

                note.SetActive(true);
            }
        }

        /// <summary>The hint control: a round button with a light bulb and the caption "Hint", in a column item of its own.</summary>
        private static Button BuildButton(SceneObject column)
        {
            var button = ExerciseTools.RoundToolButton(column, "HintTool", ButtonName, HintColor, "exercise_hint");
            DrawBulb(button.SceneObject);
            return button;
        }

        /// <summary>A light bulb of plain shapes: a white glass, a grey screw base and three short rays.</summary>
        private static void DrawBulb(SceneObject button)
        {
            void Part(string name, Vector2 size, Vector2 offset, Color color, float corner)
            {
                var part = UiFactory.CreateImage(button, name, null, size);
                part.Color = color;
                part.CornerRadius = corner;
                part.RaycastTarget = false;
                part.RectTransform.Place(new Vector2(0.5f, 0.5f), size, new Vector2(0.5f, 0.5f), offset);
            }

            Part("Glass", new Vector2(46f, 46f), new Vector2(0f, 8f), Color.White, 23f);
            Part("Neck", new Vector2(24f, 16f), new Vector2(0f, -16f), Color.White, 4f);
            Part("Base", new Vector2(22f, 12f), new Vector2(0f, -28f), Color.FromBytes(120, 110, 140), 4f);
            Part("RayUp", new Vector2(6f, 12f), new Vector2(0f, 42f), Color.White, 3f);
            Part("RayLeft", new Vector2(12f, 6f), new Vector2(-36f, 12f), Color.White, 3f);
            Part("RayRight", new Vector2(12f, 6f), new Vector2(36f, 12f), Color.White, 3f);
        }
    }
}
