using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Scriptable.Variables;

namespace Murvellon.Permutation
{
    /// <summary>
    /// Accepts dropped blocks: a block released over the zone returns to the zone's <see cref="container"/>, the object
    /// whose children are the views of the zone's block.
    /// </summary>
    public sealed class DropZone : Component, IDropHandler
    {
        /// <summary>The container a block dropped here goes into.</summary>
        internal SceneObject? container;

        /// <summary>True for a zone whose blocks leave the program (the playground's bin and palette).</summary>
        internal bool discards;

        /// <summary>
        /// Tells a dragged block that it lands in <see cref="container"/>; anything else dropped is ignored, and so is a
        /// block dropped on itself (a flick that lets go before the block has lifted off its own loop): it goes back.
        /// </summary>
        public void OnDrop(PointerEventData eventData)
        {
            if (eventData.PointerDrag?.GetComponent<Draggable>() is { } draggable
                && !(container?.IsChildOf(draggable.root ?? draggable.SceneObject) ?? false))
            {
                draggable.DroppedOn(this);
            }
        }
    }

    /// <summary>A data asset that makes the placeholder standing where a dragged block will land.</summary>
    public sealed class PlaceholderGenerator
    {
        /// <summary>The gap's width in canvas units.</summary>
        internal float placeholderWidth;
        /// <summary>The gap's height in canvas units.</summary>
        internal float placeholderHeight;
        /// <summary>The gap to copy.</summary>
        internal Template<SceneObject> placeholderTemplate;

        /// <summary>A maker of gaps of the given size, in canvas units.</summary>
        public PlaceholderGenerator(Template<SceneObject> placeholderTemplate, float placeholderWidth, float placeholderHeight)
        {
            this.placeholderTemplate = placeholderTemplate;
            this.placeholderWidth = placeholderWidth;
            this.placeholderHeight = placeholderHeight;
        }

        /// <summary>Copies the placeholder into <paramref name="parent"/> at child position <paramref name="siblingIndex"/>.</summary>
        public SceneObject CreatePlaceholder(SceneObject parent, int siblingIndex)
        {
            var placeholder = placeholderTemplate.Instantiate(parent);
            var layout = placeholder.GetComponent<LayoutElement>() ?? placeholder.AddComponent<LayoutElement>();
            layout.PreferredWidth = placeholderWidth;
            layout.PreferredHeight = placeholderHeight;
            layout.FlexibleWidth = 0f;
            layout.FlexibleHeight = 0f;
            placeholder.SetSiblingIndex(siblingIndex);
            return placeholder;
        }
    }

    /// <summary>Keeps the shared "container under the pointer" on the innermost drop zone the pointer is over.</summary>
    public sealed class ContainerObserver : Component
    {
        private readonly List<RaycastResult> hits = new();

        /// <summary>
        /// The shared value kept on the innermost container under the pointer; nothing is kept without it.
        /// </summary>
        internal TransformVariable? topContainerUnderPointer;

        /// <summary>
        /// Finds the innermost drop zone under the pointer each frame and keeps its container in
        /// <see cref="topContainerUnderPointer"/>.
        /// </summary>
        protected override void OnUpdate()
        {
            if (topContainerUnderPointer == null)
            {
                return;
            }

            Host.EventSystem.RaycastAll(Host.Input.PointerPosition, hits);
            foreach (var hit in hits)
            {
                if (hit.SceneObject.GetComponent<DropZone>() is { } zone)
                {
                    topContainerUnderPointer.value = zone.container;
                    return;
                }
            }
        }
    }
}
