using System.Numerics;
using Murvellon.DataModels.Code;
using Murvellon.Engine.Input;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Permutation;

namespace Murvellon.Views.CodeElements
{
    /// <summary>
    /// A sample block of the palette, the source of new blocks. A drag that starts on it takes a fresh copy of the block
    /// and drags that copy (the copy's drop asks the editor to insert it where it lands; dropped outside the program it
    /// never enters it). Tab reaches it; Enter adds a copy at the end of the program.
    /// </summary>
    public sealed class PaletteItem : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IFocusable, IKeyHandler
    {
        /// <summary>The playground whose program the block joins.</summary>
        internal Playground? playground;

        /// <summary>The block this item offers (never itself part of a program).</summary>
        internal ICodeElement? sample;

        /// <summary>True when the item offers a block and belongs to a playground.</summary>
        public bool CanFocus => sample != null && playground != null;

        /// <summary>
        /// Makes a copy of the offered block and hands the drag over to it, so that the copy is dragged into the
        /// program.
        /// </summary>
        public void OnBeginDrag(PointerEventData eventData)
        {
            if (sample == null || playground?.Spawn(sample) is not { } view || view.GetComponent<Draggable>() is not { } draggable)
            {
                return;
            }

            eventData.HandDragTo(view.SceneObject);
            draggable.OnBeginDrag(eventData);

            // The copy was never laid out: it floats centred under the pointer from the first move on.
            draggable.displacement = Vector2.Zero;
            view.SceneObject.Transform.Position = eventData.Position;
        }

        /// <summary>Only here so that a drag can begin on the sample; the drag itself goes to the copy.</summary>
        public void OnDrag(PointerEventData eventData)
        {
        }

        /// <summary>Nothing: the copy that took over the drag ends it.</summary>
        public void OnEndDrag(PointerEventData eventData)
        {
        }

        /// <summary>
        /// Enter or Space adds a copy of the offered block at the end of the program; true when it did.
        /// </summary>
        public bool OnKeyPressed(KeyPress press)
        {
            if (press.Key is not (Key.Enter or Key.Space) || press.Control || sample == null || playground == null)
            {
                return false;
            }

            playground.AddToEnd(sample);
            return true;
        }
    }
}
