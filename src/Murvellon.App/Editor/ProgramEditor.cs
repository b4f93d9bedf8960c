using Murvellon.BoardElements;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.Editing;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Permutation;
using Murvellon.Platform;

namespace Murvellon.Views.CodeElements
{
    /// <summary>
    /// Every change of the child's program that is not a drag goes through here, and every change (drags included) is
    /// noted in the open exercise's <see cref="ProgramHistory"/>: moves by keyboard, blocks added and removed, values
    /// changed, undo and redo. After a change the run starts over, the block views are rebuilt from the program when
    /// the change was not made by moving a view, and the program is saved as after a drag. A new history begins whenever
    /// the screen shows another program (another exercise, or the same one opened again). It stands on the object that
    /// holds the program's block views, so a block finds it above itself.
    /// </summary>
    public sealed class ProgramEditor : Component
    {
        /// <summary>The exercise screen, whose program, views and saving this edits.</summary>
        public BoardGenerator? boardGenerator;

        /// <summary>Starts the run over before a change (the flow's reset, which also takes the last run's cues away).</summary>
        public Action? resetRun;

        /// <summary>Undoes the last change; enabled only while there is one.</summary>
        public Button? undoButton;

        /// <summary>Makes the last undone change again; enabled only while there is one.</summary>
        public Button? redoButton;

        private RepeatNTimes? tracked;

        /// <summary>True in a playground, where blocks may be added and removed and their numbers and tiles changed.</summary>
        public bool IsPlayground { get; set; }

        /// <summary>The number and tile chooser of the playground.</summary>
        public ValueChooser? chooser;

        /// <summary>The history of the open program; null while no exercise is open.</summary>
        public ProgramHistory? History { get; private set; }

        /// <summary>Raised after the block views were rebuilt from the program (the playground decorates them again).</summary>
        public UiEvent ViewsRebuilt { get; } = new();

        private RepeatNTimes? Program => boardGenerator?.edited;

        private SceneObject? Container => boardGenerator?.SceneObject;

        /// <summary>Notes the program after a change made by the views themselves (a drag that dropped a block); saves it.</summary>
        public void ProgramChanged()
        {
            Track();
            if (Program is { } program && History != null && History.Record(ProgramHistory.TextOf(program)))
            {
                boardGenerator?.SaveCode();
            }

            UpdateButtons();
        }

        /// <summary>Steps back to the program before the last change; false when there is nothing to undo.</summary>
        public bool Undo()
        {
            Track();
            return History?.CanUndo == true && Show(History.Undo()!);
        }

        /// <summary>Steps forward again after an undo; false when there is nothing to redo.</summary>
        public bool Redo()
        {
            Track();
            return History?.CanRedo == true && Show(History.Redo()!);
        }

        /// <summary>
        /// Makes one change of the program's tree (<paramref name="change"/> returns false when it changed nothing), then
        /// rebuilds the views, notes and saves the program, and returns the view of <paramref name="focus"/> when asked.
        /// A change that fails is logged and leaves the program as the history last saw it.
        /// </summary>
        public CodeBlockView? Change(Func<bool> change, ICodeElement? focus = null)
        {
            Track();
            if (Program is not { } program || History == null)
            {
                return null;
            }

            resetRun?.Invoke();
            try
            {
                if (!change())
                {
                    return ViewOf(focus);
                }
            }
            catch (Exception exception) when (exception is InvalidOperationException or InvalidCastException or ArgumentException)
            {
                Device.Log.Error($"The change of the program could not be made: {exception.Message}", exception);
                ProgramHistory.Restore(program, History.Current);
            }

            RebuildViews();
            ProgramChanged();
            return ViewOf(focus);
        }

        /// <summary>Moves an instruction to <paramref name="index"/> of <paramref name="parent"/>'s block, as a drop there would.</summary>
        public CodeBlockView? Move(ICodeElement element, ICodeElement parent, int index) =>
            Change(() =>
            {
                var before = ProgramHistory.TextOf(Program!);
                Draggable.InsertElement(parent, element, index);
                return ProgramHistory.TextOf(Program!) != before;
            }, element);

        /// <summary>Takes an instruction out of the program.</summary>
        public void Remove(ICodeElement element) =>
            Change(() => element.GetParent() is ICodeInstructionBlock block && block.GetBlockElements().Remove(element));

        /// <summary>Adds an instruction at <paramref name="index"/> of <paramref name="parent"/>'s block (the end when beyond it).</summary>
        public CodeBlockView? Add(ICodeElement element, ICodeElement parent, int index) =>
            Change(() =>
            {
                var block = ((ICodeInstructionBlock)parent).GetBlockElements();
                element.SetParent(parent);
                block.Insert(Math.Clamp(index, 0, block.Count), element);
                return true;
            }, element);

        /// <summary>Destroys the block views and builds them again from the program.</summary>
        public void RebuildViews()
        {
            if (Program is not { } program || Container is not { } container || boardGenerator?.stackGenerator is not { } generator)
            {
                return;
            }

            foreach (var child in container.Children.ToArray())
            {
                if (child.GetComponent<CodeBlockView>() != null)
                {
                    // Hidden at once, so the old and the new stack never show together before the old one is destroyed.
                    child.SetActive(false);
                    child.Destroy();
                }
            }

            generator.CreateStack(program, container);
            ViewsRebuilt.Invoke();
        }

        /// <summary>The live view of an element of the program, or null.</summary>
        public CodeBlockView? ViewOf(ICodeElement? element)
        {
            if (element == null || Container is not { } container)
            {
                return null;
            }

            return container.GetComponentsInChildren<CodeBlockView>()
                .FirstOrDefault(view => ReferenceEquals(view.codeElement, element) && view.SceneObject is { IsDestroyed: false, ActiveInHierarchy: true });
        }

        /// <summary>
        /// Follows the program on screen (a new exercise starts a new history) and enables the undo and redo buttons.
        /// </summary>
        protected override void OnUpdate()
        {
            Track();
            UpdateButtons();
        }

        private bool Show(string text)
        {
            resetRun?.Invoke();
            var focus = Host.Ui.Focus;
            var focusedPath = PathOf(focus.Focused?.GetComponent<CodeBlockView>()?.codeElement);
            ProgramHistory.Restore(Program!, text);
            RebuildViews();

            // The block the keyboard was on keeps the focus where a block stands at its place after the change.
            if (focusedPath != null && ViewOf(ElementAt(focusedPath)) is { } view)
            {
                focus.SetFocus(view.SceneObject, focus.RingVisible);
            }

            boardGenerator?.SaveCode();
            UpdateButtons();
            return true;
        }

        /// <summary>The positions, block by block from the root, of an element of the program; null when it is not in it.</summary>
        private List<int>? PathOf(ICodeElement? element)
        {
            var path = new List<int>();
            for (var current = element; current != null && !ReferenceEquals(current, Program); current = current.GetParent())
            {
                if (current.GetParent() is not ICodeInstructionBlock block)
                {
                    return null;
                }

                path.Insert(0, block.GetBlockElements().IndexOf(current));
            }

            return element == null || path.Count == 0 ? null : path;
        }

        private ICodeElement? ElementAt(List<int> path)
        {
            ICodeElement? current = Program;
            foreach (var index in path)
            {
                var block = (current as ICodeInstructionBlock)?.GetBlockElements();
                if (block == null || index < 0 || index >= block.Count)
                {
                    return null;
                }

                current = block[index];
            }

            return current;
        }

        /// <summary>Starts a new history when the screen shows another program than the one followed so far.</summary>
        private void Track()
        {
            var program = Program;
            if (ReferenceEquals(program, tracked))
            {
                return;
            }

            tracked = program;

            // The text the program was built from, when known, spares writing the program again.
            var built = ReferenceEquals(program, boardGenerator?.edited) ? boardGenerator?.EditedTextAtBuild : null;
            History = program == null ? null : new ProgramHistory(built ?? ProgramHistory.TextOf(program));
        }

        private void UpdateButtons()
        {
            if (undoButton != null)
            {
                undoButton.Interactable = History?.CanUndo == true;
            }

            if (redoButton != null)
            {
                redoButton.Interactable = History?.CanRedo == true;
            }
        }
    }
}
