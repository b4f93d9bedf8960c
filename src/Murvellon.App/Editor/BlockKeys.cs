using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.Engine.Input;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Permutation;

namespace Murvellon.Views.CodeElements
{
    /// <summary>
    /// Lets the keyboard do with a block what a drag does: Tab focuses it, Up and Down move it one place within its block,
    /// Right moves it into the loop or condition just above it (to its end), Left takes it out of its loop or condition
    /// to the place just after it. In a playground Delete removes it. The block keeps the focus after the move.
    /// </summary>
    public sealed class BlockKeys : Component, IFocusable, IKeyHandler
    {
        /// <summary>A block that can be dragged can be focused; a palette's sample cannot be moved and has keys of its own.</summary>
        public bool CanFocus => GetComponent<Draggable>() is { Enabled: true } && Editor != null && Element != null;

        private ICodeElement? Element => GetComponent<CodeBlockView>()?.codeElement;

        /// <summary>The editor on the program's container above the block (none for a block outside a program).</summary>
        private ProgramEditor? Editor => GetComponentInParent<ProgramEditor>();

        /// <summary>
        /// Moves (or in a playground removes) the focused block for Up, Down, Left, Right or Delete; true when the key
        /// did something. A key held with Control, a block outside a program or a move that is not possible is left to
        /// others.
        /// </summary>
        public bool OnKeyPressed(KeyPress press)
        {
            if (press.Control || Element is not { } element || Editor is not { } editor || element.GetParent() is not { } parent)
            {
                return false;
            }

            var block = (parent as ICodeInstructionBlock)?.GetBlockElements();
            if (block == null)
            {
                return false;
            }

            var index = block.IndexOf(element);
            CodeBlockView? moved = null;
            switch (press.Key)
            {
                // The own blocks stand above the program: Up from its first block goes into the last own block's end,
                // Down from an own block's last block comes out at the program's top.
                case Key.Up when index == 0 && parent is RepeatNTimes { Definitions.Count: > 0 } program && program.GetParent() == null:
                    var last = program.Definitions[^1];
                    moved = editor.Move(element, last, last.GetBlockElements().Count);
                    break;
                case Key.Down when index == block.Count - 1 && parent is BlockDefinition { } definition && definition.GetParent() is RepeatNTimes root:
                    moved = editor.Move(element, root, 0);
                    break;
                case Key.Up when index > 0:
                    moved = editor.Move(element, parent, index - 1);
                    break;
                case Key.Down when index < block.Count - 1:
                    moved = editor.Move(element, parent, index + 1);
                    break;
                case Key.Right when index > 0 && block[index - 1] is ICodeInstructionBlock target:
                    moved = editor.Move(element, block[index - 1], target.GetBlockElements().Count);
                    break;
                case Key.Left when parent.GetParent() is { } outer && outer is ICodeInstructionBlock outerBlock:
                    moved = editor.Move(element, outer, outerBlock.GetBlockElements().IndexOf(parent) + 1);
                    break;
                case Key.Delete when editor.IsPlayground:
                    editor.Remove(element);
                    Host.Ui.Focus.MoveFocus(0);
                    return true;
                case Key.Up or Key.Down or Key.Left or Key.Right:
                    // At an edge: the key is used (it must not reach another handler), nothing moves.
                    return true;
                default:
                    return false;
            }

            if (moved != null)
            {
                Host.Ui.Focus.SetFocus(moved.SceneObject);
            }

            return true;
        }
    }
}
