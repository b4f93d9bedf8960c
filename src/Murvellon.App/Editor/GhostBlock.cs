using Murvellon.CodeRunner;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Permutation;

namespace Murvellon.Views.CodeElements
{
    /// <summary>
    /// A faded copy of a block standing in the child's stack where that block belongs (the hints ladder's last rung).
    /// It looks like the block it copies, see-through and with a dashed-looking white rim, and it is no block of the
    /// program: it has no block view, cannot be dragged or changed, lets the pointer pass, and the program does not
    /// hold it. The stack makes room for it as for a block; it goes when the program changes or a drag begins.
    /// </summary>
    public sealed class GhostBlock : Component
    {
        /// <summary>The name of the ghost's object.</summary>
        public const string ObjectName = "HintGhost";

        /// <summary>How visible the ghost is (the block's own look at this opacity).</summary>
        public const float Opacity = 0.42f;

        /// <summary>The copy the ghost shows, held by no program.</summary>
        public ICodeElement? Element { get; internal set; }

        /// <summary>The program text of the block the ghost shows.</summary>
        public string Text => Element?.GetInternalCode(string.Empty) ?? string.Empty;

        /// <summary>
        /// Shows a ghost of <paramref name="block"/> (a copy without the blocks it holds) at <paramref name="index"/> of
        /// <paramref name="parent"/>'s blocks in the stack under <paramref name="editor"/>; null when the place is not on
        /// screen. Any ghost shown before goes first.
        /// </summary>
        public static GhostBlock? Show(ProgramEditor editor, BlocksStackGenerator generator, ICodeElement block, ICodeElement parent, int index)
        {
            ArgumentNullException.ThrowIfNull(editor);
            ArgumentNullException.ThrowIfNull(generator);
            ArgumentNullException.ThrowIfNull(block);
            RemoveUnder(editor.SceneObject);
            var container = ReferenceEquals(parent, editor.Program) ? editor.SceneObject : editor.ViewOf(parent) is { } view ? LoopCreator.ZoneContainer(view) : null;
            if (container == null || parent is not ICodeInstructionBlock holder)
            {
                return null;
            }

            var copy = HintFinder.CopyWithoutBlock(block);
            var ghostView = generator.CreateView(copy, container);
            if (ghostView == null)
            {
                return null;
            }

            var ghost = ghostView.SceneObject;
            var siblings = holder.GetBlockElements();
            var target = index < siblings.Count && editor.ViewOf(siblings[index]) is { } before && before.SceneObject.Parent == container
                ? before.SceneObject.SiblingIndex
                : ghost.SiblingIndex;
            ghost.SetSiblingIndex(target);
            ghost.Name = ObjectName;
            MakeInert(ghost);
            var group = ghost.GetComponent<CanvasGroup>() ?? ghost.AddComponent<CanvasGroup>();
            group.Alpha = Opacity;
            group.BlocksRaycasts = false;
            group.Interactable = false;
            if (ghost.GetComponent<Image>() is { } face)
            {
                face.OutlineColor = Color.White;
                face.OutlineThickness = 6f;
            }

            var marker = ghost.AddComponent<GhostBlock>();
            marker.Element = copy;
            return marker;
        }

        /// <summary>Takes every ghost under <paramref name="root"/> away.</summary>
        public static void RemoveUnder(SceneObject root)
        {
            ArgumentNullException.ThrowIfNull(root);
            foreach (var ghost in root.GetComponentsInChildren<GhostBlock>(includeInactive: true))
            {
                ghost.SceneObject.SetActive(false);
                ghost.SceneObject.Destroy();
            }
        }

        /// <summary>
        /// Takes from the copied view everything that makes a block a block of the program: its views (so that nothing
        /// takes it for one of the program's blocks), its drag, its keys, its drop zone and its value slots.
        /// </summary>
        private static void MakeInert(SceneObject ghost)
        {
            foreach (var part in ghost.GetComponentsInChildren<Component>(includeInactive: true))
            {
                if (part is CodeBlockView or Draggable or BlockKeys or DropZone or ValueSlot or InstructionHighlight or Selectable)
                {
                    Destroy(part);
                }
            }
        }
    }
}
