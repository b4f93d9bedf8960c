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
        public SceneObject? container;

        public void OnDrop(PointerEventData eventData)
        {
            if (eventData.PointerDrag?.GetComponent<Draggable>() is { } draggable)
            {
                draggable.parentToReturnTo = container;
            }
        }
    }

    /// <summary>A data asset that makes the placeholder standing where a dragged block will land.</summary>
    public sealed class PlaceholderGenerator
    {
        public float placeholderWidth;
        public float placeholderHeight;
        public Template<SceneObject> placeholderTemplate;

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

        public TransformVariable? topContainerUnderPointer;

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
