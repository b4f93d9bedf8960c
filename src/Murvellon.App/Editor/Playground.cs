using System.Numerics;
using Murvellon.BoardElements;
using Murvellon.DataLoader;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Editing;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Permutation;

namespace Murvellon.Views.CodeElements
{
    /// <summary>
    /// The playground of a free exercise: a strip under the blocks offering every kind of block the lessons so far have
    /// taught, all at once (wrapped into rows, made smaller when the rows would take too much of the code area; only
    /// where even the smallest do not fit does the strip scroll), the lesson's newest blocks first; and a bin at the foot
    /// of the tool column beside the blocks and the strip, apart from the strip, to drop blocks into to remove them. Numbers and tiles on the blocks can be changed (<see cref="ValueSlot"/>, <see cref="ValueChooser"/>). Other
    /// exercises show neither and keep their values. Built by <see cref="PlaygroundBuilder"/>; the blocks of the strip
    /// are <see cref="PaletteItem"/>s.
    /// </summary>
    public sealed class Playground : Component
    {
        /// <summary>The largest share of the code area's height the strip may take.</summary>
        public const float MaxStripShare = 0.45f;

        /// <summary>
        /// The smallest scale the strip's blocks are drawn at to fit (smaller would be hard to read and to grab); when
        /// they do not fit even so, the strip scrolls.
        /// </summary>
        public const float MinBlockScale = 0.7f;

        /// <summary>The exercise screen whose program the palette's blocks join.</summary>
        internal BoardGenerator? boardGenerator;

        /// <summary>The block editor of that program.</summary>
        internal ProgramEditor? editor;

        /// <summary>The lessons, whose exercises so far decide which blocks the palette offers.</summary>
        internal LessonsData? lessons;

        /// <summary>The exercise screen's code area, which holds the strip, the bin and the editor's own area.</summary>
        internal RectTransform? codeArea;

        /// <summary>The block editor's own area, which leaves room for the strip in a playground.</summary>
        internal RectTransform? editorArea;

        /// <summary>The strip with the palette; shown in a playground only.</summary>
        internal SceneObject? strip;

        /// <summary>The bin's own object (its picture and caption); shown in a playground only.</summary>
        internal SceneObject? binArea;

        /// <summary>The column of the undo and redo buttons at the right of the blocks, under which the bin stands.</summary>
        internal SceneObject? toolColumn;

        /// <summary>The hint above the blocks, which says what the playground lets the child do.</summary>
        internal Label? hint;

        /// <summary>The rows that hold the palette's blocks (a flow layout, scaled to fit).</summary>
        internal SceneObject? paletteRow;

        /// <summary>Where a block taken from the palette stands before it is dragged away (and returns when dropped nowhere).</summary>
        internal SceneObject? spawn;

        /// <summary>Where a block dropped on the bin lands before it is thrown away.</summary>
        internal SceneObject? bin;

        private RepeatNTimes? tracked;

        // Where the editor's area ends at the bottom without the strip.
        internal float editorBottom;
        private string? paletteOf;

        // The blocks the lessons taught so far, and the own blocks the palette offers after them (by name and picture).
        private IReadOnlyList<ICodeElement> taught = [];
        private string? ownBlocksOffered;

        /// <summary>True while the open exercise is a playground.</summary>
        public bool IsActive { get; private set; }

        /// <summary>The strip's height now, in the code area's units (0 while hidden).</summary>
        public float StripHeight { get; private set; }

        /// <summary>The scale the palette's blocks are drawn at now, so that all of them fit.</summary>
        public float BlockScale { get; private set; } = 1f;

        /// <summary>The sample blocks the palette offers now, in the order shown.</summary>
        public IReadOnlyList<PaletteItem> Items => paletteRow?.GetComponentsInChildren<PaletteItem>() ?? (IReadOnlyList<PaletteItem>)Array.Empty<PaletteItem>();

        /// <summary>Takes a fresh copy of a sample into the spawn place and returns its view, ready to be dragged.</summary>
        public CodeBlockView? Spawn(ICodeElement sample)
        {
            if (spawn == null || boardGenerator?.stackGenerator is not { } generator)
            {
                return null;
            }

            // The copy stands in no program until the drop asks the editor to insert it.
            return generator.CreateView(BlockPalette.EmptyCopy(sample), spawn);
        }

        /// <summary>Adds a copy of a sample at the end of the program (Enter on a palette block) and gives it the focus.</summary>
        public void AddToEnd(ICodeElement sample)
        {
            if (editor?.Program is not { } program)
            {
                return;
            }

            var view = editor.Insert(BlockPalette.EmptyCopy(sample), program, program.GetBlockElements().Count);
            if (view != null)
            {
                Host.Ui.Focus.SetFocus(view.SceneObject, Host.Ui.Focus.RingVisible);
            }
        }

        /// <summary>
        /// Follows the exercise on screen (shows the strip and the bin and fills the palette for a free exercise, hides
        /// them otherwise), fits the strip to its blocks, and throws away what a drop left in the spawn place or the bin.
        /// </summary>
        protected override void OnUpdate()
        {
            var program = boardGenerator?.edited;
            if (!ReferenceEquals(program, tracked))
            {
                tracked = program;
                Arrange(boardGenerator?.question);
            }

            OfferOwnBlocks();
            Fit();

            // A drag may hold a block of either place; what a drop left there goes once no drag holds anything.
            if (!Host.EventSystem.Pointer.Dragging)
            {
                Empty(spawn);
                Empty(bin);
            }
        }

        /// <summary>Shows the strip and the bin and fills the palette for a free exercise; hides them for every other kind.</summary>
        private void Arrange(Question? question)
        {
            IsActive = question is { QuestionType: QuestionType.FreeCodeType };
            if (editor != null)
            {
                editor.IsPlayground = IsActive;
            }

            strip?.SetActive(IsActive);
            binArea?.SetActive(IsActive);
            if (hint != null)
            {
                // The hint's own translation may start after this: it is told the key as well.
                // A fix-the-rabbit puzzle is mended by a changed number or tile as often as by a move: its hint says both.
                var key = IsActive ? "exercise_palette_hint" : question?.IsFixQuestion() == true ? "exercise_drag_hint_fix" : "exercise_drag_hint";
                if (hint.GetComponent<Tools.TranslationsManager.TranslationUI>() is { } translation)
                {
                    translation.nameIdToTranslate = key;
                }

                hint.Text = Tools.TranslationsManager.TranslationsManager.TranslateUIID(key);
            }

            if (!IsActive || question == null || paletteOf == question.UniqueGuid)
            {
                return;
            }

            paletteOf = question.UniqueGuid;
            // A use of an own block is offered only for the blocks this program defines (after the taught ones).
            taught = BlockPalette.FromLessons(BlockPalette.TaughtPrograms(lessons, question)).Where(sample => sample is not BlockUse).ToList();
            ownBlocksOffered = null;
            OfferOwnBlocks();
        }

        /// <summary>
        /// Fills the palette with the taught blocks followed by a use of each of the child's own blocks, whenever the
        /// own blocks (their names or pictures) changed since the palette was filled.
        /// </summary>
        private void OfferOwnBlocks()
        {
            if (!IsActive || paletteOf == null)
            {
                return;
            }

            var definitions = editor?.Program?.Definitions ?? [];
            var offered = string.Join("\n", definitions.Select(d => d.Name + " " + d.Picture));
            if (offered == ownBlocksOffered)
            {
                return;
            }

            ownBlocksOffered = offered;
            FillPalette([.. taught, .. definitions.Select(d => (ICodeElement)new BlockUse(d.Name))]);
        }

        /// <summary>
        /// Sizes the strip to the rows of the palette's blocks at the code area's width, drawing the blocks smaller while
        /// their rows would take more than <see cref="MaxStripShare"/> of the code area; the editor's area and the bin
        /// stand above the strip.
        /// </summary>
        private void Fit()
        {
            var height = 0f;
            if (IsActive && strip is { } stripObject && paletteRow is { } row && codeArea is { } area)
            {
                var sizes = row.Children.Where(child => child.ActiveSelf && !child.IsDestroyed).Select(child => child.RectTransform.Size).ToList();
                var layout = row.GetComponent<FlowLayoutGroup>()!;
                // The strip runs under the blocks; the tool column beside them goes down to the bottom, the bin at its foot.
                var width = area.Size.X - (toolColumn != null ? App.Scenes.ExerciseTools.ToolColumnWidth : 0f);
                var most = area.Size.Y * MaxStripShare;
                (BlockScale, height) = PaletteFit.Fit(sizes, width, most, layout.Padding, layout.Spacing, MinBlockScale);
                height = Math.Min(height, most);
                var rowRect = row.RectTransform;
                var rowSize = new Vector2(width / BlockScale, rowRect.SizeDelta.Y);
                if (rowRect.SizeDelta != rowSize || rowRect.LocalScale.X != BlockScale)
                {
                    rowRect.SizeDelta = rowSize;
                    rowRect.LocalScale = new Vector2(BlockScale, BlockScale);
                }

                var stripRect = stripObject.RectTransform;
                var top = new Vector2(width - area.Size.X, height);
                if (stripRect.OffsetMax != top)
                {
                    stripRect.OffsetMax = top;
                }
            }

            StripHeight = height;
            if (editorArea != null && editorArea.OffsetMin.Y != editorBottom + height)
            {
                editorArea.OffsetMin = new Vector2(editorArea.OffsetMin.X, editorBottom + height);
            }

            if (IsActive && binArea?.RectTransform is { } binRect)
            {
                // The bin stands under the undo and redo buttons; in a low code area it is drawn smaller to stay clear of them.
                var scale = Math.Clamp(RoomUnderTools() / PlaygroundBuilder.BinHeight, PlaygroundBuilder.MinBinScale, 1f);
                var position = new Vector2(binRect.AnchoredPosition.X, PlaygroundBuilder.BinMargin);
                if (binRect.AnchoredPosition != position || binRect.LocalScale.X != scale)
                {
                    binRect.AnchoredPosition = position;
                    binRect.LocalScale = new Vector2(scale, scale);
                }
            }
        }

        /// <summary>
        /// The height in the code area's units from its bottom to the lowest of the tool column's buttons, less the bin's
        /// margins; the whole height when there is no tool column.
        /// </summary>
        private float RoomUnderTools()
        {
            if (codeArea == null)
            {
                return 0f;
            }

            var room = codeArea.Size.Y;
            var unit = codeArea.PixelsPerUnit.Y;
            if (toolColumn != null && unit > 0f)
            {
                foreach (var tool in toolColumn.Children)
                {
                    if (tool.ActiveSelf && !tool.IsDestroyed)
                    {
                        room = Math.Min(room, (tool.RectTransform.ScreenRect.Y - codeArea.ScreenRect.Y) / unit);
                    }
                }
            }

            return room - 2f * PlaygroundBuilder.BinMargin;
        }

        private void FillPalette(IReadOnlyList<ICodeElement> samples)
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

            foreach (var sample in samples)
            {
                if (generator.CreateView(sample, paletteRow) is { } view)
                {
                    MakeSample(view);
                }
            }

            if (editor != null && generator.ownBlocks != null)
            {
                OwnBlockTexts.NewBlockButton(paletteRow, editor);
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
        private static void Empty(SceneObject? place)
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
        }
    }

    /// <summary>How big the palette's blocks are drawn so that their rows fit the strip's room.</summary>
    public static class PaletteFit
    {
        /// <summary>
        /// The largest scale, from 1 down to <paramref name="minScale"/> in twentieths, at which blocks of the given sizes
        /// wrapped into rows of <paramref name="width"/> are at most <paramref name="maxHeight"/> high, with that height;
        /// the smallest scale and its (taller) height when none is.
        /// </summary>
        public static (float Scale, float Height) Fit(IReadOnlyList<Vector2> sizes, float width, float maxHeight, Padding padding, Vector2 spacing, float minScale)
        {
            var scale = 1f;
            while (true)
            {
                var height = RowsHeight(sizes, width / scale, padding, spacing) * scale;
                if (height <= maxHeight || scale - 0.05f < minScale - 0.001f)
                {
                    return (scale, height);
                }

                scale -= 0.05f;
            }
        }

        /// <summary>The height of blocks of the given sizes wrapped into rows of <paramref name="width"/>, as a flow layout places them.</summary>
        public static float RowsHeight(IReadOnlyList<Vector2> sizes, float width, Padding padding, Vector2 spacing)
        {
            var room = width - padding.Horizontal;
            float used = 0f, rowHeight = 0f, height = 0f;
            var rows = 0;
            foreach (var size in sizes)
            {
                if (rows == 0 || used + spacing.X + size.X > room + 0.01f)
                {
                    height += rowHeight;
                    rows++;
                    used = size.X;
                    rowHeight = size.Y;
                }
                else
                {
                    used += spacing.X + size.X;
                    rowHeight = Math.Max(rowHeight, size.Y);
                }
            }

            return height + rowHeight + spacing.Y * Math.Max(0, rows - 1) + padding.Vertical;
        }
    }
}
