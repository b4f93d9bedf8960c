using System.Numerics;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Permutation;
using Murvellon.Scriptable.Events;
using Murvellon.Scriptable.Variables;
using Image = Murvellon.Engine.Ui.Image;

namespace Murvellon.Views.CodeElements
{
    /// <summary>The shared drag state every block template wires its <see cref="Draggable"/> to.</summary>
    public sealed record DragSettings(
        BoolVariable IsDragging,
        TransformVariable PlaceholderParent,
        TransformVariable MainCanvas,
        PlaceholderGenerator PlaceholderGenerator,
        GameEvent Dropped,
        GameEvent OnBeginDrag);

    /// <summary>
    /// The block templates: one per assignment kind (named after the kind; the right move is "TurtleRight Variant"), the
    /// loop, the condition and the placeholder. Every block is coloured by its family, at least one block height tall.
    /// </summary>
    public static class BlockTemplates
    {
        /// <summary>The name of the gap that shows where a dragged block will land.</summary>
        public const string PlaceholderName = "Placeholder";
        /// <summary>The name of the row of a loop's or condition's header.</summary>
        public const string HeaderName = "Header";
        /// <summary>The name of the container of the blocks inside a loop or a condition.</summary>
        public const string BlocksName = "Blocks";
        /// <summary>The name of the bar that closes a loop or a condition.</summary>
        public const string FooterName = "Footer";

        /// <summary>The name of the template of an assignment kind.</summary>
        public static string TemplateName(AssigmentInstructionType type) =>
            type == AssigmentInstructionType.TurtleRight ? "TurtleRight Variant" : type.ToString();

        /// <summary>A template for every assignment kind.</summary>
        public static Template<AssigmentInstructionView>[] Assignments(DragSettings drag) =>
            Enum.GetValues<AssigmentInstructionType>().Select(type => Assignment(type, drag)).ToArray();

        /// <summary>The template of one assignment kind's block, named by <see cref="TemplateName"/>.</summary>
        public static Template<AssigmentInstructionView> Assignment(AssigmentInstructionType type, DragSettings drag) =>
            new(TemplateName(type), block => BuildAssignment(block, type, drag));

        /// <summary>The template of a loop's block: "repeat [count] times" over the blocks it repeats.</summary>
        public static Template<RepeatNTimesView> Loop(DragSettings drag) =>
            new("RepeatNTimes", block =>
            {
                var parts = BuildContainerBlock(block, BlockKind.Loop, drag);
                BlockParts.AddWord(parts.Header, BlockTexts.Get(BlockTexts.Repeat));
                var count = BlockParts.AddChip(parts.Header, "0");
                BlockParts.AddWord(parts.Header, BlockTexts.Get(BlockTexts.Times));
                var view = block.AddComponent<RepeatNTimesView>();
                view.repeatCount = count;
                view.face = parts.Header;
                Finish(block, drag);
                return view;
            });

        /// <summary>
        /// The template of a condition's block: "if [condition] then" over its blocks, with its "else" part.
        /// </summary>
        public static Template<IfThenInstructionView> Condition(DragSettings drag) =>
            new("IfThenInstruction", block =>
            {
                var parts = BuildContainerBlock(block, BlockKind.Condition, drag);
                BlockParts.AddWord(parts.Header, BlockTexts.Get(BlockTexts.If));
                var view = block.AddComponent<IfThenInstructionView>();
                view.image = BlockParts.AddTile(parts.Header);
                view.face = parts.Header;
                Finish(block, drag);
                return view;
            });

        /// <summary>A translucent slot as tall as a block: the gap that opens where the dragged block will land.</summary>
        public static Template<SceneObject> Placeholder() =>
            Template.Of(PlaceholderName, slot =>
            {
                var image = slot.AddComponent<Image>();
                image.Color = BlockStyle.PlaceholderColor;
                image.CornerRadius = BlockStyle.CornerRadius;
                image.OutlineColor = Engine.Graphics.Color.FromBytes(120, 130, 160, 160);
                image.OutlineThickness = 4f;
                image.RaycastTarget = false;
                slot.AddComponent<LayoutElement>();
            });

        private static AssigmentInstructionView BuildAssignment(SceneObject block, AssigmentInstructionType type, DragSettings drag)
        {
            var kind = BlockStyle.KindOf(type);
            Background(block, kind);
            Row(block);
            var size = block.AddComponent<LayoutElement>();
            size.MinHeight = BlockStyle.BlockHeight;
            block.AddComponent<WholeWord>().minWidth = BlockStyle.MinBlockWidth;
            var view = block.AddComponent<AssigmentInstructionView>();
            view.instructionType = type;
            view.face = block;
            switch (type)
            {
                case AssigmentInstructionType.TurtleLeft:
                    Move(block, "arrowLeft", BlockTexts.Left);
                    break;
                case AssigmentInstructionType.TurtleRight:
                    Move(block, "arrowRight", BlockTexts.Right);
                    break;
                case AssigmentInstructionType.TurtleTop:
                    Move(block, "arrowTop", BlockTexts.Up);
                    break;
                case AssigmentInstructionType.TurtleDown:
                    Move(block, "arrowDown", BlockTexts.Down);
                    break;
                case AssigmentInstructionType.DrawTurtleColor:
                    BlockParts.AddWord(block, BlockTexts.Get(BlockTexts.Paint));
                    break;
                case AssigmentInstructionType.DrawTurtleImage:
                    BlockParts.AddWord(block, BlockTexts.Get(BlockTexts.Draw));
                    view.drawTurleImage = BlockParts.AddTile(block);
                    BlockParts.ShowTile(view.drawTurleImage, "cactus");
                    break;
                case AssigmentInstructionType.BreakAll:
                    BlockParts.AddWord(block, BlockTexts.Get(BlockTexts.Stop));
                    break;
                case AssigmentInstructionType.ElseSign:
                    BlockParts.AddWord(block, BlockTexts.Get(BlockTexts.Else));
                    break;
                default:
                    BlockParts.AddWord(block, BlockTexts.Get(BlockTexts.Set));
                    break;
            }

            Finish(block, drag);
            return view;
        }

        private static void Move(SceneObject block, string arrowTile, string wordKey)
        {
            var arrow = BlockParts.AddTile(block);
            BlockParts.ShowTile(arrow, arrowTile);
            arrow.OutlineThickness = 0f;
            BlockParts.AddWord(block, BlockTexts.Get(wordKey));
        }

        /// <summary>A loop or condition: a header row, a tray that holds the inner blocks (the drop zone's container) and a foot.</summary>
        internal static (SceneObject Header, SceneObject Blocks) BuildContainerBlock(SceneObject block, BlockKind kind, DragSettings drag)
        {
            Background(block, kind);
            var column = block.AddComponent<VerticalLayoutGroup>();
            column.Padding = new Padding(BlockStyle.InnerIndent * 0.6f, 12f, 0f, 0f);
            column.ChildControlWidth = true;
            column.ChildControlHeight = true;
            block.AddComponent<WholeWord>().minWidth = BlockStyle.MinBlockWidth;

            var header = block.CreateChild(HeaderName);
            Row(header);
            var headerSize = header.AddComponent<LayoutElement>();
            headerSize.MinHeight = BlockStyle.BlockHeight;
            headerSize.FlexibleWidth = 1f;

            var blocks = block.CreateChild(BlocksName);
            var tray = blocks.AddComponent<Image>();
            tray.Color = BlockStyle.InnerColorOf(kind);
            tray.CornerRadius = BlockStyle.CornerRadius * 0.7f;
            var inner = blocks.AddComponent<VerticalLayoutGroup>();
            inner.Padding = new Padding(16f, 16f, 12f, 20f);
            inner.Spacing = BlockStyle.Spacing;
            inner.ChildControlWidth = true;
            inner.ChildControlHeight = true;

            // The inner blocks fill the tray's width, as the top-level blocks fill the code area's.
            inner.ChildForceExpandWidth = true;
            var traySize = blocks.AddComponent<LayoutElement>();
            traySize.MinHeight = BlockStyle.EmptyInnerHeight;
            traySize.FlexibleWidth = 1f;

            var footer = block.CreateChild(FooterName);
            var footerSize = footer.AddComponent<LayoutElement>();
            footerSize.MinHeight = footerSize.PreferredHeight = BlockStyle.FooterHeight;
            footerSize.FlexibleWidth = 1f;

            block.AddComponent<DropZone>().container = blocks;
            return (header, blocks);
        }

        internal static void Background(SceneObject block, BlockKind kind)
        {
            var background = block.AddComponent<Image>();
            background.Color = BlockStyle.ColorOf(kind);
            background.CornerRadius = BlockStyle.CornerRadius;
            background.OutlineColor = BlockStyle.ShadeOf(kind);
            background.OutlineThickness = 3f;
            block.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        }

        internal static void Row(SceneObject row)
        {
            var layout = row.AddComponent<HorizontalLayoutGroup>();
            layout.Padding = new Padding(BlockStyle.Padding, BlockStyle.Padding * 1.5f, (BlockStyle.BlockHeight - BlockStyle.PictureSize) / 2f, (BlockStyle.BlockHeight - BlockStyle.PictureSize) / 2f);
            layout.Spacing = 16f;
            layout.ChildAlignment = TextAnchor.MiddleLeft;
            layout.ChildControlWidth = true;
            layout.ChildControlHeight = true;
        }

        /// <summary>The parts every block has: its opacity group, its highlight frame and its drag handle.</summary>
        internal static void Finish(SceneObject block, DragSettings drag)
        {
            block.AddComponent<CanvasGroup>();
            block.AddComponent<InstructionHighlight>().highlight = BlockParts.AddHighlightFrame(block);
            block.AddComponent<BlockKeys>();
            var draggable = block.AddComponent<Draggable>();
            draggable.isDragging = drag.IsDragging;
            draggable.placeholderParent = drag.PlaceholderParent;
            draggable.mainCanvas = drag.MainCanvas;
            draggable.placeholderGenerator = drag.PlaceholderGenerator;
            draggable.dropped = drag.Dropped;
            draggable.onBeginDrag = drag.OnBeginDrag;
        }
    }
}
