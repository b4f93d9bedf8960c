using System.Numerics;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Scriptable.Events;
using Murvellon.Scriptable.Variables;
using Murvellon.Views.CodeElements;

namespace Murvellon.Permutation
{
    /// <summary>
    /// Lets the child move a block view with the pointer. While dragged the block floats above everything in the main
    /// canvas and a placeholder stands where it will land; when it is dropped the view and its program element move
    /// together: the element leaves its old block and enters the new one at the view's new position.
    /// </summary>
    public sealed class Draggable : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>The object that moves; the component's own object when not set.</summary>
        public SceneObject? root;

        /// <summary>The container the block goes to when the drag ends.</summary>
        public SceneObject? parentToReturnTo;

        /// <summary>Shared: the container the placeholder stands in.</summary>
        public TransformVariable? placeholderParent;

        /// <summary>Shared: the top-level canvas the block is moved to while dragged.</summary>
        public TransformVariable? mainCanvas;

        /// <summary>Shared: true while a block is dragged.</summary>
        public BoolVariable? isDragging;

        /// <summary>Makes the gap that shows where the block will land; no gap is shown without one.</summary>
        public PlaceholderGenerator? placeholderGenerator;

        /// <summary>Raised after a drop; may be unset.</summary>
        public GameEvent? dropped;

        /// <summary>The block's opacity while dragged.</summary>
        public float alphaOnDrag = 0.7f;

        /// <summary>Raised when a drag starts.</summary>
        public GameEvent? onBeginDrag;

        /// <summary>The placeholder of the current drag.</summary>
        public SceneObject? placeholder;

        /// <summary>The ray-cast and opacity group on the component's own object, taken when the component is created.</summary>
        public CanvasGroup? canvasGroup;

        /// <summary>The block's position minus the pointer's position where the drag's press began.</summary>
        public Vector2 displacement;

        private SceneObject Root => root ?? SceneObject;

        // The block's own scale in its container, given back when it is dropped.
        private System.Numerics.Vector2 scaleInContainer = System.Numerics.Vector2.One;

        /// <summary>
        /// Lifts the block (with the blocks inside it) above the editor, keeping it under the point the child grabbed,
        /// and leaves a gap in its place.
        /// </summary>
        public void OnBeginDrag(PointerEventData eventData)
        {
            var moved = Root;
            Set(isDragging, true);
            // Measured from where the pointer went down, not where the drag was recognised a few pixels later, so the
            // block stays under the very point the child grabbed.
            displacement = moved.Transform.Position - eventData.PressPosition;
            var from = moved.Parent ?? throw new InvalidOperationException($"The block '{moved.Name}' has no container to be dragged from.");
            placeholder = Generator.CreatePlaceholder(from, moved.SiblingIndex);

            // The gap keeps the lifted block's height, so that the blocks below stay where the child sees them and a
            // tall loop or condition lifted does not pull the targets up under the pointer.
            if (placeholder.GetComponent<LayoutElement>() is { } gap && moved.Transform is RectTransform liftedRect)
            {
                gap.PreferredHeight = Math.Max(gap.PreferredHeight, liftedRect.Size.Y);
            }
            var zone = from.GetComponentInParent<DropZone>()
                ?? throw new InvalidOperationException($"The block '{moved.Name}' stands in no drop zone; its container '{from.Name}' needs a DropZone above it.");
            parentToReturnTo = zone.container;
            Set(placeholderParent, zone.container);
            if ((mainCanvas?.value ?? TopCanvasOf(moved)) is { } canvas)
            {
                LiftKeepingSize(moved, canvas);
            }

            LetRaysPass(moved, true);
            GroupOf(moved).Alpha = alphaOnDrag;
            onBeginDrag?.Raise();
        }

        /// <summary>Moves the block with the pointer and moves the gap to where it would land.</summary>
        public void OnDrag(PointerEventData eventData)
        {
            var moved = Root;
            moved.Transform.Position = eventData.Position + displacement;
            PlacePlaceholder(eventData.Position.Y);
        }

        /// <summary>
        /// While a block is held, the code area may scroll under a still pointer: the placeholder follows the blocks
        /// that pass under it every frame, not only when the pointer moves.
        /// </summary>
        protected override void OnUpdate()
        {
            if (placeholder != null && isDragging is not { value: false })
            {
                PlacePlaceholder(Host.Input.PointerPosition.Y);
            }
        }

        private void PlacePlaceholder(float pointerHeight)
        {
            if (placeholder == null || placeholderParent?.value is not { } target)
            {
                return;
            }

            if (placeholder.Parent != target)
            {
                placeholder.SetParent(target, keepScreenPosition: false);
            }

            placeholder.SetSiblingIndex(NewPlaceholderPosition(target, placeholder, pointerHeight));
        }

        /// <summary>
        /// Moves the block into the canvas it floats in while dragged, keeping its place and its size on screen: a
        /// container that is zoomed (a wide window) would otherwise shrink it there and move it away from the grab point.
        /// </summary>
        private void LiftKeepingSize(SceneObject moved, SceneObject canvas)
        {
            if (moved.Transform is not RectTransform rect)
            {
                moved.SetParent(canvas, keepScreenPosition: true);
                return;
            }

            var pivot = rect.Position;
            var pixelsPerUnit = rect.PixelsPerUnit;
            scaleInContainer = rect.LocalScale;
            moved.SetParent(canvas, keepScreenPosition: true);
            var lifted = rect.PixelsPerUnit;
            if (lifted.X > 0f && lifted.Y > 0f)
            {
                rect.LocalScale = scaleInContainer * pixelsPerUnit / lifted;
            }

            rect.Position = pivot;
        }

        /// <summary>
        /// Puts the block where the gap stands, in the container it was dropped on (or back where it came from),
        /// changes the program to match and raises <see cref="dropped"/>.
        /// </summary>
        public void OnEndDrag(PointerEventData eventData)
        {
            var moved = Root;
            Set(isDragging, false);
            var index = placeholder?.SiblingIndex ?? moved.SiblingIndex;
            if (parentToReturnTo != null)
            {
                moved.SetParent(parentToReturnTo, keepScreenPosition: true);
            }

            moved.Transform.LocalScale = scaleInContainer;

            moved.SetSiblingIndex(index);
            LetRaysPass(moved, false);
            GroupOf(moved).Alpha = 1f;
            placeholder?.Destroy();
            placeholder = null;

            var parentView = GetParent(moved)
                ?? throw new InvalidOperationException($"The block '{moved.Name}' was dropped where no block view holds it.");
            var element = moved.GetComponent<CodeBlockView>()?.codeElement
                ?? throw new InvalidOperationException($"The block '{moved.Name}' shows no program element.");
            var parent = parentView.codeElement
                ?? throw new InvalidOperationException($"The block view '{parentView.Name}' shows no program element.");
            InsertElement(parent, element, moved.SiblingIndex);
            dropped?.Raise();
        }

        /// <summary>
        /// Moves <paramref name="newElement"/> out of its current block into <paramref name="parent"/>'s block at
        /// <paramref name="index"/> (a position beyond the last counts as the last). Both blocks are found before anything
        /// changes, so a move that cannot be made leaves the element where it was.
        /// </summary>
        public static void InsertElement(ICodeElement parent, ICodeElement newElement, int index)
        {
            Device.Log.Info("Wstawiam w śrdoek " + parent.GetUniqueName() + " " + newElement.GetUniqueName());
            var oldBlock = BlockOf(newElement.GetParent()
                ?? throw new InvalidOperationException($"{newElement.GetUniqueName()} stands in no block to be taken from."));
            var block = BlockOf(parent);
            oldBlock.Remove(newElement);
            newElement.SetParent(parent);
            block.Insert(Math.Clamp(index, 0, block.Count), newElement);
        }

        /// <summary>The nearest block view on <paramref name="root"/>'s parent or above it; null when there is none.</summary>
        public static CodeBlockView? GetParent(SceneObject root) => root.Parent?.GetComponentInParent<CodeBlockView>();

        /// <summary>
        /// The child position for the placeholder: before the first child whose position lies below the pointer's height,
        /// counted without the placeholder's own place; the end when there is none.
        /// </summary>
        public static int NewPlaceholderPosition(SceneObject container, SceneObject placeholder, float pointerHeight)
        {
            var count = container.ChildCount;
            for (var i = 0; i < count; i++)
            {
                if (pointerHeight > container.GetChild(i).Transform.Position.Y)
                {
                    return placeholder.SiblingIndex < i ? i - 1 : i;
                }
            }

            return count;
        }

        /// <summary>Takes the canvas group beside it, which fades the block while dragged.</summary>
        protected override void OnCreated() => canvasGroup = GetComponent<CanvasGroup>();

        private static List<ICodeElement> BlockOf(ICodeElement element) =>
            (element as ICodeInstructionBlock)?.GetBlockElements()
            ?? throw new InvalidCastException($"{element.GetUniqueName()} is no block element that can hold instructions.");

        private PlaceholderGenerator Generator => placeholderGenerator
            ?? throw new InvalidOperationException($"The block '{Name}' has no placeholder generator.");

        /// <summary>The top-level canvas above an object, for a scene that publishes no main canvas.</summary>
        private static SceneObject? TopCanvasOf(SceneObject sceneObject)
        {
            SceneObject? top = null;
            for (var current = sceneObject; current != null; current = current.Parent)
            {
                if (current.GetComponent<Engine.Ui.Canvas>() != null)
                {
                    top = current;
                }
            }

            return top;
        }

        private static void Set<T>(Variable<T>? variable, T value)
        {
            if (variable != null)
            {
                variable.value = value;
            }
        }

        private void LetRaysPass(SceneObject moved, bool pass)
        {
            if (canvasGroup != null)
            {
                canvasGroup.BlocksRaycasts = !pass;
            }

            GroupOf(moved).BlocksRaycasts = !pass;
        }

        private CanvasGroup GroupOf(SceneObject moved) =>
            moved == SceneObject && canvasGroup != null ? canvasGroup : moved.GetComponent<CanvasGroup>() ?? moved.AddComponent<CanvasGroup>();
    }
}
