using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Variables;
using Murvellon.Editing;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Image = Murvellon.Engine.Ui.Image;

namespace Murvellon.Views.CodeElements
{
    /// <summary>
    /// A number chip or a tile picture on a block that shows a constant the child may change. In a playground (and a
    /// fix-the-rabbit puzzle, <see cref="ProgramEditor.ValuesChangeable"/>) a tap (or
    /// Enter, once Tab has reached it) opens the number or tile chooser; elsewhere it does nothing and a drag that
    /// starts on it still moves its block.
    /// </summary>
    public sealed class ValueSlot : Component, IPointerClickHandler, IFocusable
    {
        /// <summary>The constant shown.</summary>
        internal Variable? constant;

        /// <summary>True while a playground lets its values be changed.</summary>
        public bool CanFocus => Chooser != null && constant != null;

        private ValueChooser? Chooser => GetComponentInParent<ProgramEditor>() is { ValuesChangeable: true, chooser: { } chooser } ? chooser : null;

        /// <summary>Makes <paramref name="shown"/> a slot for <paramref name="element"/> when it is a constant the child may change.</summary>
        public static void Attach(SceneObject? shown, ICodeElement? element)
        {
            if (shown == null || !ValueEdits.IsEditable(element))
            {
                return;
            }

            var slot = shown.GetComponent<ValueSlot>() ?? shown.AddComponent<ValueSlot>();
            slot.constant = (Variable)element!;

            // The chip takes the tap; a drag that begins on it still finds the block's drag handle above it.
            if (shown.GetComponent<Image>() is { } image)
            {
                image.RaycastTarget = true;
            }
        }

        /// <summary>
        /// Opens the value dialog for the constant in this slot; a slot without one, or a screen without the dialog,
        /// does nothing.
        /// </summary>
        public void OnPointerClick(PointerEventData eventData)
        {
            if (Chooser is { } chooser && constant != null)
            {
                chooser.Open(constant, GetComponentInParent<CodeBlockView>()?.codeElement);
            }
        }
    }
}
