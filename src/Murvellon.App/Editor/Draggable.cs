using System.Numerics;
using Murvellon.Editing;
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
    /// canvas and a placeholder stands where it will land. A drop changes nothing itself: it works out where the block
    /// landed and asks the program's <see cref="ProgramEditor"/> for the move, which changes the program and puts the
    /// views where it then says.
    /// </summary>
    public sealed class Draggable : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>The object that moves; the component's own object when not set.</summary>
        internal SceneObject? root;

        /// <summary>
        /// The container the block goes to when the drag ends: the one it came from, or the drop zone's it was released
        /// over (<see cref="DroppedOn"/>).
        /// </summary>
        public SceneObject? parentToReturnTo { get; private set; }

        /// <summary>Shared: the container the placeholder stands in.</summary>
        internal TransformVariable? placeholderParent;

        /// <summary>Shared: the top-level canvas the block is moved to while dragged.</summary>
        internal TransformVariable? mainCanvas;

        /// <summary>Shared: true while a block is dragged.</summary>
        internal BoolVariable? isDragging;

        /// <summary>Makes the gap that shows where the block will land; no gap is shown without one.</summary>
        internal PlaceholderGenerator? placeholderGenerator;

        /// <summary>Raised after a drop; may be unset.</summary>
        internal GameEvent? dropped;

        /// <summary>The block's opacity while dragged.</summary>
        internal float alphaOnDrag = 0.7f;

        /// <summary>Raised when a drag starts.</summary>
        internal GameEvent? onBeginDrag;

        /// <summary>The placeholder of the current drag.</summary>
        internal SceneObject? placeholder;

        /// <summary>The ray-cast and opacity group on the component's own object, taken when the component is created.</summary>
        internal CanvasGroup? canvasGroup;

        /// <summary>The block's position minus the pointer's position where the drag's press began.</summary>
        internal Vector2 displacement;

        private SceneObject Root => root ?? SceneObject;

        // The editor of the program the block was taken from (none for a fresh copy from the palette), and the drop
        // zone the block was released over in this drag.
        private ProgramEditor? sourceEditor;
        private DropZone? landedOn;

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
            landedOn = null;
            sourceEditor = from.GetComponentInParent<ProgramEditor>();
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
        /// Ends the drag: the block comes down from the canvas where the gap stood and looks as before; then the drop is
        /// worked out (the block element the block landed in and the gap's position there, or the bin) and the program's
        /// editor is asked for that change, which puts the views where the program then says. A drop that cannot be
        /// worked out is logged and puts program and views back as they were. Raises <see cref="dropped"/> last.
        /// </summary>
        public void OnEndDrag(PointerEventData eventData)
        {
            var moved = Root;
            Set(isDragging, false);
            var index = placeholder != null ? BlockIndexOf(placeholder) : BlockIndexOf(moved);
            var container = parentToReturnTo;
            if (container != null)
            {
                moved.SetParent(container, keepScreenPosition: true);
                if (placeholder?.Parent == container)
                {
                    moved.SetSiblingIndex(placeholder.SiblingIndex);
                }
            }

            moved.Transform.LocalScale = scaleInContainer;
            LetRaysPass(moved, false);
            GroupOf(moved).Alpha = 1f;
            placeholder?.Destroy();
            placeholder = null;
            var zone = landedOn;
            landedOn = null;
            AskForTheDrop(moved, container, zone, index);
            dropped?.Raise();
        }

        /// <summary>
        /// Called by the drop zone the block is released over (before the drag ends): the block lands in that zone's
        /// container.
        /// </summary>
        public void DroppedOn(DropZone zone)
        {
            landedOn = zone;
            parentToReturnTo = zone.container;
        }

        private void AskForTheDrop(SceneObject moved, SceneObject? container, DropZone? zone, int index)
        {
            var target = container?.GetComponentInParent<ProgramEditor>();
            try
            {
                var element = moved.GetComponent<CodeBlockView>()?.codeElement
                    ?? throw new InvalidOperationException($"The block '{moved.Name}' shows no program element.");
                if (zone is { discards: true })
                {
                    // The bin (or the palette): a block of the program leaves it; a fresh copy never enters it.
                    if (sourceEditor?.Program is { } program && ProgramEdits.IsIn(program, element))
                    {
                        sourceEditor.Remove(element, restartRun: false);
                    }

                    return;
                }

                if (container == null || target == null)
                {
                    sourceEditor?.PutViewsBack();
                    return;
                }

                var parentView = GetParent(moved)
                    ?? throw new InvalidOperationException($"The block '{moved.Name}' was dropped where no block view holds it.");
                var parent = parentView.codeElement
                    ?? throw new InvalidOperationException($"The block view '{parentView.Name}' shows no program element.");
                if (element.GetParent() == null)
                {
                    target.Insert(element, parent, index, restartRun: false);
                }
                else
                {
                    target.Move(element, parent, index, restartRun: false);
                }
            }
            catch (Exception exception) when (exception is InvalidOperationException or InvalidCastException or ArgumentException)
            {
                Device.Log.Error($"The drop of '{moved.Name}' could not be made: {exception.Message}", exception);
                (sourceEditor ?? target)?.RestoreFromHistory();
            }
        }

        /// <summary>The number of block views before <paramref name="child"/> in its container: the drop's index in the block.</summary>
        private static int BlockIndexOf(SceneObject child)
        {
            if (child.Parent is not { } container)
            {
                return 0;
            }

            var index = 0;
            foreach (var sibling in container.Children)
            {
                if (sibling == child)
                {
                    break;
                }

                if (!sibling.IsDestroyed && sibling.GetComponent<CodeBlockView>() != null)
                {
                    index++;
                }
            }

            return index;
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
