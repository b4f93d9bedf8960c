using System.Numerics;
using Murvellon.BoardElements;
using Murvellon.DataLoader;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Editing;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Input;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Permutation;
using Murvellon.Platform;
using Image = Murvellon.Engine.Ui.Image;

namespace Murvellon.Views.CodeElements
{
    /// <summary>
    /// The playground of a free exercise: a strip under the blocks with a palette of every kind of block the lessons so
    /// far have taught, to be dragged into the program, and a bin to drop blocks into to remove them; numbers and tiles
    /// on the blocks can be changed (<see cref="ValueSlot"/>, <see cref="ValueChooser"/>). Other exercises show no strip
    /// and keep their values. The palette and the bin are drop zones of their own: a block that lands in either is
    /// taken out of the program (or never enters it) and thrown away after the drop.
    /// </summary>
    public sealed class Playground : Component
    {
        /// <summary>Height of the strip under the blocks, in canvas units.</summary>
        public const float StripHeight = 210f;
        /// <summary>Width of the bin at the strip's end, in canvas units.</summary>
        public const float BinWidth = 190f;
        /// <summary>The name of the palette's object.</summary>
        public const string PaletteName = "Palette";
        /// <summary>The name of the bin's object.</summary>
        public const string BinName = "Bin";

        /// <summary>The strip's background colour.</summary>
        public static readonly Color StripColor = Color.FromBytes(222, 228, 244);
        /// <summary>The bin's colour.</summary>
        public static readonly Color BinColor = Color.FromBytes(110, 120, 150);

        /// <summary>The exercise screen whose program the palette's blocks join.</summary>
        public BoardGenerator? boardGenerator;

        /// <summary>The block editor of that program.</summary>
        public ProgramEditor? editor;

        /// <summary>The lessons, whose exercises so far decide which blocks the palette offers.</summary>
        public LessonsData? lessons;

        /// <summary>The block editor's own area, which leaves room for the strip in a playground.</summary>
        public RectTransform? editorArea;

        /// <summary>The strip with the palette and the bin; shown in a playground only.</summary>
        public SceneObject? strip;

        /// <summary>The hint above the blocks, which says what the playground lets the child do.</summary>
        public Label? hint;

        /// <summary>The row that holds the palette's blocks.</summary>
        public SceneObject? paletteRow;

        /// <summary>Where a block taken from the palette stands before it is dragged away (and returns when dropped nowhere).</summary>
        public SceneObject? spawn;

        /// <summary>Where a block dropped on the bin lands before it is thrown away.</summary>
        public SceneObject? bin;

        private readonly RepeatNTimes spawnRoot = new(1);
        private readonly RepeatNTimes binRoot = new(1);
        private RepeatNTimes? tracked;
        private float editorBottom;
        private string? paletteOf;

        /// <summary>True while the open exercise is a playground.</summary>
        public bool IsActive { get; private set; }

        /// <summary>The sample blocks the palette offers now.</summary>
        public IReadOnlyList<PaletteItem> Items => paletteRow?.GetComponentsInChildren<PaletteItem>() ?? (IReadOnlyList<PaletteItem>)Array.Empty<PaletteItem>();

        /// <summary>Takes a fresh copy of a sample into the spawn place and returns its view, ready to be dragged.</summary>
        public CodeBlockView? Spawn(ICodeElement sample)
        {
            if (spawn == null || boardGenerator?.stackGenerator is not { } generator)
            {
                return null;
            }

            var copy = BlockPalette.EmptyCopy(sample);
            copy.SetParent(spawnRoot);
            spawnRoot.GetBlockElements().Add(copy);
            var before = spawn.ChildCount;
            generator.CreateStack(spawnRoot, spawn);
            return spawn.ChildCount > before ? spawn.GetChild(before).GetComponent<CodeBlockView>() : null;
        }

        /// <summary>Adds a copy of a sample at the end of the program (Enter on a palette block) and gives it the focus.</summary>
        public void AddToEnd(ICodeElement sample)
        {
            if (boardGenerator?.edited is not { } program || editor == null)
            {
                return;
            }

            var view = editor.Add(BlockPalette.EmptyCopy(sample), program, program.GetBlockElements().Count);
            if (view != null)
            {
                Host.Ui.Focus.SetFocus(view.SceneObject, Host.Ui.Focus.RingVisible);
            }
        }

        /// <summary>Remembers where the editor's area ends at the bottom without the strip.</summary>
        protected override void OnCreated()
        {
            if (editorArea != null)
            {
                editorBottom = editorArea.OffsetMin.Y;
            }
        }

        /// <summary>
        /// Follows the exercise on screen: shows the strip and fills the palette for a free exercise, hides it and
        /// gives the editor its whole area otherwise.
        /// </summary>
        protected override void OnUpdate()
        {
            var program = boardGenerator?.edited;
            if (!ReferenceEquals(program, tracked))
            {
                tracked = program;
                Arrange(boardGenerator?.question);
            }

            // A drag may hold a block of either place; what a drop left there goes once no drag holds anything.
            if (!Host.EventSystem.Pointer.Dragging)
            {
                Empty(spawn, spawnRoot);
                Empty(bin, binRoot);
            }
        }

        /// <summary>Shows the strip and fills the palette for a free exercise; hides it for every other kind.</summary>
        private void Arrange(Question? question)
        {
            IsActive = question is { QuestionType: QuestionType.FreeCodeType };
            if (editor != null)
            {
                editor.IsPlayground = IsActive;
            }

            strip?.SetActive(IsActive);
            if (hint != null)
            {
                // The hint's own translation may start after this: it is told the key as well.
                var key = IsActive ? "exercise_palette_hint" : "exercise_drag_hint";
                if (hint.GetComponent<Tools.TranslationsManager.TranslationUI>() is { } translation)
                {
                    translation.nameIdToTranslate = key;
                }

                hint.Text = Tools.TranslationsManager.TranslationsManager.TranslateUIID(key);
            }

            if (editorArea != null)
            {
                editorArea.OffsetMin = new Vector2(editorArea.OffsetMin.X, editorBottom + (IsActive ? StripHeight : 0f));
            }

            if (!IsActive || question == null || paletteOf == question.UniqueGuid)
            {
                return;
            }

            paletteOf = question.UniqueGuid;
            FillPalette(TaughtPrograms(question));
        }

        /// <summary>The reference programs of every exercise of the lessons up to the exercise's own (its own alone when no lesson lists it).</summary>
        private List<RepeatNTimes> TaughtPrograms(Question question)
        {
            var programs = new List<RepeatNTimes>();
            foreach (var lesson in lessons?.lessons ?? [])
            {
                var isOwn = false;
                foreach (var document in lesson.questions)
                {
                    try
                    {
                        var exercise = LessonsProgress.Read(document);
                        isOwn |= exercise.UniqueGuid == question.UniqueGuid;
                        if (exercise.Code is { } code)
                        {
                            programs.Add(GameContext.Current.ProgramTexts.Read(code));
                        }
                    }
                    catch (Exception exception) when (exception is not OutOfMemoryException)
                    {
                        Device.Log.Warning($"The palette leaves out the blocks of \"{document.name}\": {exception.Message}");
                    }
                }

                if (isOwn)
                {
                    return programs;
                }
            }

            programs.Clear();
            if (question.Code is { } own)
            {
                programs.Add(GameContext.Current.ProgramTexts.Read(own));
            }

            return programs;
        }

        private void FillPalette(List<RepeatNTimes> programs)
        {
            if (paletteRow == null || boardGenerator?.stackGenerator is not { } generator)
            {
                return;
            }

            foreach (var child in paletteRow.Children.ToArray())
            {
                child.SetActive(false);
                child.Destroy();
            }

            var samples = BlockPalette.From(programs);
            var holder = new RepeatNTimes(1);
            foreach (var sample in samples)
            {
                holder.GetBlockElements().Add(sample);
                sample.SetParent(holder);
            }

            generator.CreateStack(holder, paletteRow);
            foreach (var view in paletteRow.Children.Select(child => child.GetComponent<CodeBlockView>()).OfType<CodeBlockView>().ToArray())
            {
                MakeSample(view);
            }
        }

        /// <summary>Turns a block view into a palette sample: it cannot be moved or dropped into, and its loop holds no room.</summary>
        private void MakeSample(CodeBlockView view)
        {
            var sample = view.SceneObject;
            foreach (var component in sample.Components.ToArray())
            {
                if (component is Draggable or DropZone or BlockKeys)
                {
                    component.Enabled = false;
                    Destroy(component);
                }
            }

            foreach (var slot in sample.GetComponentsInChildren<ValueSlot>())
            {
                slot.Enabled = false;
                Destroy(slot);
            }

            sample.FindChild(BlockTemplates.BlocksName)?.SetActive(false);
            var item = sample.AddComponent<PaletteItem>();
            item.playground = this;
            item.sample = view.codeElement;
        }

        /// <summary>Throws away what a drop left in the spawn place or the bin.</summary>
        private static void Empty(SceneObject? place, RepeatNTimes root)
        {
            if (place == null)
            {
                return;
            }

            foreach (var child in place.Children.ToArray())
            {
                if (!child.IsDestroyed)
                {
                    child.SetActive(false);
                    child.Destroy();
                }
            }

            foreach (var element in root.GetBlockElements())
            {
                element.SetParent(null);
            }

            root.GetBlockElements().Clear();
        }

        /// <summary>Builds the strip (hidden) at the bottom of <paramref name="codeArea"/> and the playground's parts.</summary>
        public static Playground Build(RectTransform codeArea, CodeEditor codeEditor, ProgramEditor programEditor, BoardGenerator boardGenerator, LessonsData lessons, SceneObject dialogLayer)
        {
            var stripObject = codeArea.SceneObject.CreateChild("PlaygroundStrip", ui: true);
            var rect = stripObject.RectTransform;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = new Vector2(1f, 0f);
            rect.Pivot = new Vector2(0.5f, 0f);
            rect.SizeDelta = new Vector2(0f, StripHeight);
            rect.AnchoredPosition = Vector2.Zero;

            // The palette: a drop zone, so a block dropped back on it never enters the program.
            var paletteObject = stripObject.CreateChild(PaletteName, ui: true);
            paletteObject.RectTransform.StretchToParent(0f, 0f, BinWidth + 16f, 0f);
            var paletteBackground = paletteObject.AddComponent<Image>();
            paletteBackground.Color = StripColor;
            paletteObject.AddComponent<RectMask>();
            var spawnObject = paletteObject.CreateChild("Spawn", ui: true);
            spawnObject.RectTransform.Place(new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero);
            var paletteRoot = paletteObject.AddComponent<RootBlockView>();
            paletteObject.AddComponent<DropZone>().container = spawnObject;
            var row = paletteObject.CreateChild("Row", ui: true);
            var rowRect = row.RectTransform;
            rowRect.AnchorMin = new Vector2(0f, 0f);
            rowRect.AnchorMax = new Vector2(0f, 1f);
            rowRect.Pivot = new Vector2(0f, 0.5f);
            rowRect.SizeDelta = Vector2.Zero;
            var rowLayout = row.AddComponent<HorizontalLayoutGroup>();
            rowLayout.Padding = new Padding(20f, 20f, 24f, 24f);
            rowLayout.Spacing = 16f;
            rowLayout.ChildAlignment = TextAnchor.MiddleLeft;
            rowLayout.ChildControlWidth = true;
            rowLayout.ChildControlHeight = true;
            row.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
            var scroll = paletteObject.AddComponent<ScrollRect>();
            scroll.Content = rowRect;
            scroll.Horizontal = true;
            scroll.Vertical = false;
            scroll.MovementType = ScrollMovement.Clamped;

            // The bin: a drop zone whose blocks are thrown away.
            var binObject = stripObject.CreateChild(BinName, ui: true);
            var binRect = binObject.RectTransform;
            binRect.AnchorMin = new Vector2(1f, 0f);
            binRect.AnchorMax = Vector2.One;
            binRect.Pivot = new Vector2(1f, 0.5f);
            binRect.OffsetMin = new Vector2(-BinWidth, 12f);
            binRect.OffsetMax = new Vector2(-8f, -12f);
            var binImage = binObject.AddComponent<Image>();
            binImage.Color = BinColor;
            binImage.CornerRadius = 28f;
            var binPlace = binObject.CreateChild("Bin", ui: true);
            binPlace.RectTransform.Place(new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero);
            var binRoot = binObject.AddComponent<RootBlockView>();
            binObject.AddComponent<DropZone>().container = binPlace;
            var icon = UiFactory.CreateImage(binObject, "Icon", binObject.Host.Assets.LoadSprite("Sprites/Icons/trash"), new Vector2(96f, 96f));
            icon.RaycastTarget = false;
            icon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(96f, 96f), new Vector2(0.5f, 1f), new Vector2(0f, -12f));
            var caption = Shell.ShellWidgets.CreateText(binObject, "Caption", "exercise_trash", 36f, TextAnchor.MiddleCenter, Color.White);
            caption.RaycastTarget = false;
            caption.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(BinWidth - 20f, 50f), new Vector2(0.5f, 0f), new Vector2(0f, 10f));

            var playground = codeArea.SceneObject.AddComponent<Playground>();
            playground.boardGenerator = boardGenerator;
            playground.editor = programEditor;
            playground.lessons = lessons;
            playground.editorArea = codeEditor.CodeArea.RectTransform;
            playground.editorBottom = codeEditor.CodeArea.RectTransform.OffsetMin.Y;
            playground.strip = stripObject;
            playground.hint = codeArea.SceneObject.FindChild("DragHint")?.GetComponentInChildren<Label>(includeInactive: true);
            playground.paletteRow = row;
            playground.spawn = spawnObject;
            playground.bin = binPlace;
            paletteRoot.codeElement = playground.spawnRoot;
            binRoot.codeElement = playground.binRoot;
            ValueChooser.Build(dialogLayer, programEditor);
            stripObject.SetActive(false);
            return playground;
        }
    }

    /// <summary>
    /// A sample block of the palette. A drag that starts on it takes a fresh copy of the block and drags that copy (the
    /// copy lands like any dragged block: in the program where it is dropped, nowhere when dropped outside the program).
    /// Tab reaches it; Enter adds a copy at the end of the program.
    /// </summary>
    public sealed class PaletteItem : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IFocusable, IKeyHandler
    {
        /// <summary>The playground whose program the block joins.</summary>
        public Playground? playground;

        /// <summary>The block this item offers (never itself part of a program).</summary>
        public ICodeElement? sample;

        /// <summary>True when the item offers a block and belongs to a playground.</summary>
        public bool CanFocus => sample != null && playground != null;

        /// <summary>
        /// Makes a copy of the offered block and hands the drag over to it, so that the copy is dragged into the
        /// program.
        /// </summary>
        public void OnBeginDrag(PointerEventData eventData)
        {
            if (sample == null || playground?.Spawn(sample) is not { } view || view.GetComponent<Draggable>() is not { } draggable)
            {
                return;
            }

            eventData.HandDragTo(view.SceneObject);
            draggable.OnBeginDrag(eventData);

            // The copy was never laid out: it floats centred under the pointer from the first move on.
            draggable.displacement = Vector2.Zero;
            view.SceneObject.Transform.Position = eventData.Position;
        }

        /// <summary>Only here so that a drag can begin on the sample; the drag itself goes to the copy.</summary>
        public void OnDrag(PointerEventData eventData)
        {
        }

        /// <summary>Nothing: the copy that took over the drag ends it.</summary>
        public void OnEndDrag(PointerEventData eventData)
        {
        }

        /// <summary>
        /// Enter or Space adds a copy of the offered block at the end of the program; true when it did.
        /// </summary>
        public bool OnKeyPressed(KeyPress press)
        {
            if (press.Key is not (Key.Enter or Key.Space) || press.Control || sample == null || playground == null)
            {
                return false;
            }

            playground.AddToEnd(sample);
            return true;
        }
    }
}
