using Murvellon.DataModels.Code.Instructions;
using Murvellon.Engine.Graphics;

namespace Murvellon.Views.CodeElements
{
    /// <summary>The families of blocks; each family has one colour wherever blocks are shown.</summary>
    public enum BlockKind
    {
        /// <summary>Moves of the turtle (left, right, up, down).</summary>
        Move,
        /// <summary>Drawing and painting of the picture.</summary>
        Draw,
        /// <summary>Setting a variable.</summary>
        Variable,
        /// <summary>A loop that repeats its blocks.</summary>
        Loop,
        /// <summary>A condition with its "then" and "else" blocks.</summary>
        Condition,
        /// <summary>The block that ends the run.</summary>
        Stop,
        /// <summary>A child's own block: its definition and its uses.</summary>
        OwnBlock,
    }

    /// <summary>
    /// The look of the block editor in one place: the colour of every block family and the sizes of blocks, in
    /// pixels of the 1080 x 1920 reference canvas.
    /// </summary>
    public static class BlockStyle
    {
        /// <summary>Height of a one-line block: a big target for a child's finger.</summary>
        public const float BlockHeight = 90f;

        /// <summary>The narrowest one-line block, so that short blocks are still easy to grab.</summary>
        public const float MinBlockWidth = 300f;

        /// <summary>Width of the gap that opens where a dragged block will land.</summary>
        public const float PlaceholderWidth = 340f;

        /// <summary>Space between blocks of one stack.</summary>
        public const float Spacing = 8f;

        /// <summary>How far the blocks inside a loop or a condition stand to the right of its header.</summary>
        public const float InnerIndent = 48f;

        /// <summary>Height of the empty drop area inside a loop or condition that holds no block yet.</summary>
        public const float EmptyInnerHeight = 84f;

        /// <summary>Height of the bar that closes a loop or a condition below its blocks.</summary>
        public const float FooterHeight = 44f;

        /// <summary>Radius of a block's rounded corners.</summary>
        public const float CornerRadius = 22f;

        /// <summary>Text size of a block's words.</summary>
        public const float LabelSize = 48f;

        /// <summary>Text size of the values in chips.</summary>
        public const float ValueSize = 46f;

        /// <summary>Side of a colour swatch or a tile picture on a block.</summary>
        public const float PictureSize = 80f;

        /// <summary>Space between a block's edge and its contents, and between its parts.</summary>
        public const float Padding = 20f;

        /// <summary>Thickness of the frame that marks the running block.</summary>
        public const float HighlightThickness = 8f;

        /// <summary>The colour of a block's words.</summary>
        public static readonly Color LabelColor = Color.White;

        /// <summary>The background of a value chip: nearly opaque white.</summary>
        public static readonly Color ChipColor = new(1f, 1f, 1f, 0.92f);

        /// <summary>A value chip inside an operation's chip: a light tint, so the values stand out from the words between them.</summary>
        public static readonly Color InnerChipColor = Color.FromBytes(222, 230, 248);

        /// <summary>The colour of the text in a value chip.</summary>
        public static readonly Color ChipTextColor = Color.FromBytes(40, 40, 60);

        /// <summary>The colour of the frame around the running block.</summary>
        public static readonly Color HighlightColor = Color.FromBytes(255, 236, 66);

        /// <summary>The faint colour of the gap that shows where a dragged block will land.</summary>
        public static readonly Color PlaceholderColor = new(1f, 1f, 1f, 0.45f);

        /// <summary>The background of the code area behind the blocks.</summary>
        public static readonly Color CodeAreaColor = Color.FromBytes(238, 242, 250);

        /// <summary>The colour of a block family.</summary>
        public static Color ColorOf(BlockKind kind) => kind switch
        {
            BlockKind.Move => Color.FromBytes(61, 139, 255),
            BlockKind.Draw => Color.FromBytes(232, 84, 160),
            BlockKind.Variable => Color.FromBytes(255, 140, 26),
            BlockKind.Loop => Color.FromBytes(140, 90, 230),
            BlockKind.Condition => Color.FromBytes(18, 168, 150),
            BlockKind.OwnBlock => Color.FromBytes(86, 160, 48),
            _ => Color.FromBytes(225, 64, 72),
        };

        /// <summary>The background of the area inside a loop or a condition: its family colour, lightened.</summary>
        public static Color InnerColorOf(BlockKind kind) => Color.Lerp(ColorOf(kind), Color.White, 0.72f);

        /// <summary>A darker shade of the family colour, for the chip of the block's value and for outlines.</summary>
        public static Color ShadeOf(BlockKind kind) => Color.Lerp(ColorOf(kind), Color.Black, 0.25f);

        /// <summary>The family of an assignment instruction kind.</summary>
        public static BlockKind KindOf(AssigmentInstructionType type) => type switch
        {
            AssigmentInstructionType.TurtleLeft or AssigmentInstructionType.TurtleRight
                or AssigmentInstructionType.TurtleTop or AssigmentInstructionType.TurtleDown => BlockKind.Move,
            AssigmentInstructionType.DrawTurtleColor or AssigmentInstructionType.DrawTurtleImage => BlockKind.Draw,
            AssigmentInstructionType.BreakAll => BlockKind.Stop,
            AssigmentInstructionType.ElseSign => BlockKind.Condition,
            _ => BlockKind.Variable,
        };
    }
}
