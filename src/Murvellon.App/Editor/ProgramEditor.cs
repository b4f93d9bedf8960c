using Murvellon.BoardElements;
using Murvellon.CodeRunner;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code.Variables;
using Murvellon.Editing;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;

namespace Murvellon.Views.CodeElements
{
    /// <summary>
    /// The one place where the child's program changes. Drags, keys, the palette, the bin and the value chooser only
    /// work out what they ask for (an instruction and a target block with an index, or a new value) and ask here. The
    /// editor makes the change with <see cref="ProgramEdits"/>, then puts the block views where the program says (moving
    /// the views it has, making views for new instructions, dropping those of removed ones), notes the change in the
    /// open exercise's <see cref="ProgramHistory"/> and saves once: one change, one history entry, one save. A change
    /// that fails is logged, and the program and its views are put back as the history last saw them. A new history
    /// begins whenever the editor shows another program. It stands on the object that holds the program's top-level
    /// block views, beside their <see cref="RootBlockView"/>, whose element is the program.
    /// </summary>
    public sealed class ProgramEditor : Component
    {
        /// <summary>The exercise screen, which saves the program; nothing is saved without one.</summary>
        internal BoardGenerator? boardGenerator;

        /// <summary>Makes the views of new instructions; the exercise screen's own generator when not set.</summary>
        internal BlocksStackGenerator? stackGenerator;

        /// <summary>Starts the run over before a change that is not a drop (the flow's reset, which also takes the last run's cues away).</summary>
        internal Action? resetRun;

        /// <summary>Undoes the last change; enabled only while there is one.</summary>
        internal Button? undoButton;

        /// <summary>Makes the last undone change again; enabled only while there is one.</summary>
        internal Button? redoButton;

        private RepeatNTimes? tracked;

        // The area of the child's own blocks, first among the top-level views; made when the program has own blocks or
        // is a playground's (the exercise screen's clearing of the views takes it away with them).
        private DefinitionsArea? definitionsArea;

        /// <summary>True in a playground, where blocks may be added and removed and their numbers and tiles changed.</summary>
        public bool IsPlayground { get; set; }

        /// <summary>
        /// True where the numbers and tiles on the blocks can be changed with the value chooser: in a playground, and in
        /// a puzzle whose program is given with a mistake to mend (a changed number or tile may be the mending).
        /// </summary>
        public bool ValuesChangeable => IsPlayground || ValuesChangeableHere;

        /// <summary>Lets the value chooser change numbers and tiles outside a playground (set per exercise).</summary>
        public bool ValuesChangeableHere { get; set; }

        /// <summary>The number and tile chooser of the playground.</summary>
        internal ValueChooser? chooser;

        /// <summary>The history of the open program; null while no program is shown.</summary>
        public ProgramHistory? History { get; private set; }

        /// <summary>Raised after every change of the program (an edit, an undo, a redo), once the views follow it.</summary>
        public UiEvent Changed { get; } = new();

        /// <summary>The program shown: the element of the root view beside the editor.</summary>
        public RepeatNTimes? Program => GetComponent<RootBlockView>()?.codeElement as RepeatNTimes;

        private BlocksStackGenerator? Generator => stackGenerator ?? boardGenerator?.stackGenerator;

        /// <summary>
        /// Moves an instruction of the program to <paramref name="index"/> of <paramref name="parent"/>'s block (counted
        /// without it); returns its view. A drop asks with <paramref name="restartRun"/> false: a drag has its own rule for
        /// the run (it starts a finished run over when it begins).
        /// </summary>
        public CodeBlockView? Move(ICodeElement element, ICodeElement parent, int index, bool restartRun = true)
        {
            Apply(program => ProgramEdits.Move(program, element, parent, index), restartRun);
            return ViewOf(element);
        }

        /// <summary>Adds a new instruction at <paramref name="index"/> of <paramref name="parent"/>'s block; returns its view.</summary>
        public CodeBlockView? Insert(ICodeElement element, ICodeElement parent, int index, bool restartRun = true)
        {
            Apply(program =>
            {
                ProgramEdits.Insert(program, element, parent, index);
                return true;
            }, restartRun);
            return ViewOf(element);
        }

        /// <summary>Takes an instruction out of the program; false when it could not be.</summary>
        public bool Remove(ICodeElement element, bool restartRun = true) =>
            Apply(program =>
            {
                ProgramEdits.Remove(program, element);
                return true;
            }, restartRun);

        /// <summary>The area of the child's own blocks; null while the program shows none.</summary>
        public DefinitionsArea? Definitions => definitionsArea is { SceneObject.IsDestroyed: false } ? definitionsArea : null;

        /// <summary>
        /// Adds a new own block to the program (in a playground, from the area's "new block" button): it wears the first
        /// picture no other own block wears and is named by it. Returns its view.
        /// </summary>
        public CodeBlockView? AddDefinition()
        {
            Track();
            if (Program is not { } program)
            {
                return null;
            }

            var picture = BlockDefinition.Pictures.FirstOrDefault(p => program.Definitions.All(d => d.Picture != p)) ?? BlockDefinition.Pictures[0];
            var definition = new BlockDefinition(OwnBlockTexts.NameFor(picture, program), picture);
            Apply(edited =>
            {
                ProgramEdits.AddDefinition(edited, definition, edited.Definitions.Count);
                return true;
            }, restartRun: true);
            return ViewOf(definition);
        }

        /// <summary>Gives an own block the next of the pictures; its uses show it too.</summary>
        public void NextPicture(BlockDefinition definition)
        {
            ArgumentNullException.ThrowIfNull(definition);
            Apply(program =>
            {
                if (!program.Definitions.Contains(definition))
                {
                    throw new ArgumentException($"\"{definition.Name}\" is no own block of the program.", nameof(definition));
                }

                var pictures = BlockDefinition.Pictures;
                definition.Picture = pictures[(pictures.ToList().IndexOf(definition.Picture) + 1) % pictures.Count];
                return true;
            }, restartRun: true, rebuild: true);
        }

        /// <summary>Takes an own block that nothing uses out of the program; false when it could not be.</summary>
        public bool RemoveDefinition(BlockDefinition definition) =>
            Apply(program =>
            {
                ProgramEdits.RemoveDefinition(program, definition);
                return true;
            }, restartRun: true);

        /// <summary>Puts a number in place of a number constant (kept within its range); the constant now in the slot.</summary>
        public Variable SetNumber(Variable constant, long number)
        {
            var now = constant;
            Apply(program =>
            {
                now = ProgramEdits.SetNumber(program, constant, number);
                return !ReferenceEquals(now, constant);
            }, restartRun: true, rebuild: true);
            return now;
        }

        /// <summary>Puts a tile in place of a tile constant; the constant now in the slot.</summary>
        public Variable SetTile(Variable constant, string tileName)
        {
            var now = constant;
            Apply(program =>
            {
                now = ProgramEdits.SetTile(program, constant, tileName);
                return !ReferenceEquals(now, constant);
            }, restartRun: true, rebuild: true);
            return now;
        }

        /// <summary>
        /// Puts every block view back where the program says, after an input that floated a view and asked for no
        /// change (a drag that ended nowhere, or one whose target could not be worked out).
        /// </summary>
        public void PutViewsBack()
        {
            try
            {
                SyncViews();
            }
            catch (Exception exception) when (exception is InvalidOperationException or InvalidCastException or ArgumentException)
            {
                Device.Log.Error($"The blocks could not be put back in place: {exception.Message}", exception);
                RestoreFromHistory();
            }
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

        /// <summary>Makes the program and its views what the history last saw (after a change that failed half-way).</summary>
        public void RestoreFromHistory()
        {
            Track();
            if (Program is not { } program || History == null)
            {
                return;
            }

            resetRun?.Invoke();
            try
            {
                ProgramHistory.Restore(program, History.Current);
            }
            catch (Exception exception) when (Tools.CodeParser.CodeStringParser.IsReadingError(exception))
            {
                Device.Log.Error($"The program could not be put back as it was: {exception.Message}", exception);
            }

            RebuildViews();
            UpdateButtons();
        }

        /// <summary>Destroys the block views and builds them again from the program.</summary>
        public void RebuildViews()
        {
            if (Program is not { } program || Generator is not { } generator)
            {
                return;
            }

            foreach (var child in SceneObject.Children.ToArray())
            {
                if (child.GetComponent<CodeBlockView>() != null)
                {
                    // Hidden at once, so the old and the new stack never show together before the old one is destroyed.
                    child.SetActive(false);
                    child.Destroy();
                }
            }

            generator.CreateStack(program, SceneObject);
            if (ArrangeDefinitions(program) is { list: { } list })
            {
                foreach (var child in list.Children.ToArray())
                {
                    child.SetActive(false);
                    child.Destroy();
                }

                foreach (var definition in program.Definitions)
                {
                    (generator.CreateView(definition, list) as BlockDefinitionView)?.AllowPictureChange(IsPlayground);
                }
            }
        }

        /// <summary>The live view of an element of the program, or null.</summary>
        public CodeBlockView? ViewOf(ICodeElement? element)
        {
            if (element == null)
            {
                return null;
            }

            return SceneObject.GetComponentsInChildren<CodeBlockView>()
                .FirstOrDefault(view => ReferenceEquals(view.codeElement, element) && view.SceneObject is { IsDestroyed: false, ActiveInHierarchy: true });
        }

        /// <summary>
        /// Follows the program on screen (another program starts a new history) and enables the undo and redo buttons.
        /// </summary>
        protected override void OnUpdate()
        {
            Track();

            // A cleared screen's definitions area is made again.
            if (Program is { } shown && shown.Definitions.Count > 0 && Definitions == null)
            {
                PutViewsBack();
            }

            UpdateButtons();
        }

        /// <summary>
        /// The one path of every edit: make it, let the views follow, note it and save it; or, when it fails, put the
        /// program and its views back as the history last saw them. True when the program changed.
        /// </summary>
        private bool Apply(Func<RepeatNTimes, bool> edit, bool restartRun, bool rebuild = false)
        {
            Track();
            if (Program is not { } program || History == null)
            {
                return false;
            }

            if (restartRun)
            {
                resetRun?.Invoke();
            }

            bool changed;
            try
            {
                changed = edit(program);
                if (changed && rebuild)
                {
                    RebuildViews();
                }
                else
                {
                    SyncViews();
                }
            }
            catch (OwnBlockRefusedException refused)
            {
                // A rule of own blocks the child ran into (a block would use itself): said on the area, not a fault.
                Device.Log.Info($"The change of the program was refused: {refused.Message}");
                RestoreFromHistory();
                Definitions?.Say(OwnBlockTexts.Get(refused.StillUsed ? OwnBlockTexts.StillUsed : OwnBlockTexts.SelfUse));
                return false;
            }
            catch (Exception exception) when (exception is InvalidOperationException or InvalidCastException or ArgumentException)
            {
                Device.Log.Error($"The change of the program could not be made: {exception.Message}", exception);
                RestoreFromHistory();
                return false;
            }

            if (!changed)
            {
                return false;
            }

            if (History.Record(ProgramHistory.TextOf(program)))
            {
                boardGenerator?.SaveCode();
            }

            UpdateButtons();
            Changed.Invoke();
            return true;
        }

        /// <summary>
        /// Puts the block views where the program says: each instruction's view moves into its block's container at its
        /// place (views are matched to instructions by identity, wherever they stand now), instructions without a view
        /// get one, and views of instructions that left the program are destroyed.
        /// </summary>
        private void SyncViews()
        {
            if (Program is not { } program || Generator is not { } generator)
            {
                return;
            }

            var views = new Dictionary<ICodeElement, CodeBlockView>(ReferenceEqualityComparer.Instance);
            foreach (var view in SceneObject.GetComponentsInChildren<CodeBlockView>(includeInactive: true))
            {
                if (view is not RootBlockView && view.codeElement != null && !view.SceneObject.IsDestroyed)
                {
                    views.TryAdd(view.codeElement, view);
                }
            }

            var area = ArrangeDefinitions(program);
            Place(program, SceneObject, views, generator, area?.SceneObject);
            if (area?.list is { } list)
            {
                PlaceDefinitions(program, list, views, generator, IsPlayground);
            }

            foreach (var left in views.Values)
            {
                if (!left.SceneObject.IsDestroyed)
                {
                    left.SceneObject.SetActive(false);
                    left.SceneObject.Destroy();
                }
            }
        }

        /// <summary>
        /// Makes, keeps first or takes away the definitions area, as the program needs it (it has own blocks); the area,
        /// or null when there is none.
        /// </summary>
        private DefinitionsArea? ArrangeDefinitions(RepeatNTimes program)
        {
            var needed = program.Definitions.Count > 0;
            if (!needed)
            {
                if (Definitions is { } unneeded)
                {
                    unneeded.SceneObject.SetActive(false);
                    unneeded.SceneObject.Destroy();
                }

                definitionsArea = null;
                return null;
            }

            var area = Definitions ?? (definitionsArea = DefinitionsArea.Build(SceneObject));
            if (area.SceneObject.SiblingIndex != 0)
            {
                area.SceneObject.SetSiblingIndex(0);
            }

            return area;
        }

        /// <summary>Puts the views of the program's own blocks, with their bodies, into the definitions area in order.</summary>
        private static void PlaceDefinitions(RepeatNTimes program, SceneObject list, Dictionary<ICodeElement, CodeBlockView> views, BlocksStackGenerator generator, bool playground)
        {
            SceneObject? previous = null;
            foreach (var definition in program.Definitions)
            {
                if (!views.Remove(definition, out var view))
                {
                    view = generator.CreateView(definition, list);
                    if (view == null)
                    {
                        continue;
                    }

                    (view as BlockDefinitionView)?.AllowPictureChange(playground);
                    PlaceAfter(view.SceneObject, previous);
                    previous = view.SceneObject;
                    continue;
                }

                (view as BlockDefinitionView)?.AllowPictureChange(playground);
                if (view.SceneObject.Parent != list)
                {
                    view.SceneObject.SetParent(list, keepScreenPosition: false);
                }

                PlaceAfter(view.SceneObject, previous);
                previous = view.SceneObject;
                Place(definition, LoopCreator.ZoneContainer(view), views, generator);
            }
        }

        private static void Place(ICodeElement block, SceneObject container, Dictionary<ICodeElement, CodeBlockView> views, BlocksStackGenerator generator, SceneObject? first = null)
        {
            SceneObject? previous = first;
            foreach (var element in ((ICodeInstructionBlock)block).GetBlockElements())
            {
                if (!views.Remove(element, out var view))
                {
                    // A new instruction: its view comes with the views of its own blocks.
                    view = generator.CreateView(element, container);
                    if (view == null)
                    {
                        continue;
                    }

                    PlaceAfter(view.SceneObject, previous);
                    previous = view.SceneObject;
                    continue;
                }

                var shown = view.SceneObject;
                if (shown.Parent != container)
                {
                    shown.SetParent(container, keepScreenPosition: false);
                }

                PlaceAfter(shown, previous);
                previous = shown;
                if (element is ICodeInstructionBlock)
                {
                    Place(element, LoopCreator.ZoneContainer(view), views, generator);
                }
            }
        }

        /// <summary>Moves a view to the place right after <paramref name="previous"/> (the first place when null).</summary>
        private static void PlaceAfter(SceneObject view, SceneObject? previous)
        {
            var target = previous == null ? 0 : previous.SiblingIndex + 1;
            if (view.SiblingIndex < target)
            {
                target--;
            }

            if (view.SiblingIndex != target)
            {
                view.SetSiblingIndex(target);
            }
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
            Changed.Invoke();
            return true;
        }

        /// <summary>The positions, block by block from the root, of an element of the program; null when it is not in it.</summary>
        private List<int>? PathOf(ICodeElement? element)
        {
            var path = new List<int>();
            for (var current = element; current != null && !ReferenceEquals(current, Program); current = current.GetParent())
            {
                // An own block is counted from -1 down, before the positions in its body.
                if (current is BlockDefinition definition && Program is { } program)
                {
                    path.Insert(0, -1 - program.Definitions.IndexOf(definition));
                    break;
                }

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
                if (index < 0 && ReferenceEquals(current, Program) && Program is { } program)
                {
                    current = -1 - index < program.Definitions.Count ? program.Definitions[-1 - index] : null;
                    continue;
                }

                var block = (current as ICodeInstructionBlock)?.GetBlockElements();
                if (block == null || index < 0 || index >= block.Count)
                {
                    return null;
                }

                current = block[index];
            }

            return current;
        }

        /// <summary>Starts a new history when the editor shows another program than the one followed so far.</summary>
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

            // The screen builds the program's own views; the definitions area and its blocks follow here.
            if (program != null && (program.Definitions.Count > 0 || Definitions != null))
            {
                PutViewsBack();
            }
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
