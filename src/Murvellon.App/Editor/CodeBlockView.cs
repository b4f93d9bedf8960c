using Murvellon.DataModels.Code;
using Murvellon.Engine.Scenes;

namespace Murvellon.Views.CodeElements
{
    /// <summary>
    /// The view of one program element: it knows its element and lights up while the runner stands on it. The element
    /// belongs to the program; the view never changes it.
    /// </summary>
    public class CodeBlockView : Component
    {
        /// <summary>The element shown.</summary>
        internal ICodeElement? codeElement;

        /// <summary>The highlight on the same object, taken when the view is created.</summary>
        internal InstructionHighlight? highlight;

        private ICodeElement? subscribedTo;

        /// <summary>Remembers the element and follows its running status.</summary>
        public void Initialize(ICodeElement codeElement)
        {
            ArgumentNullException.ThrowIfNull(codeElement);
            this.codeElement = codeElement;
            codeElement.codeRunningStatusChanged += CodeRunningStatusChanged;
            subscribedTo = codeElement;
        }

        /// <summary>Shows the highlight when the runner arrives at the element and hides it when the runner leaves.</summary>
        public void CodeRunningStatusChanged(RunningStatus runningStatus)
        {
            if (runningStatus == RunningStatus.StartRuning)
            {
                highlight?.Show();
            }
            else if (runningStatus == RunningStatus.StopRuning)
            {
                highlight?.Hide();
            }
        }

        /// <summary>Takes the highlight beside it when none was set.</summary>
        protected override void OnCreated() => highlight ??= GetComponent<InstructionHighlight>();

        /// <summary>A destroyed view stops listening, so a later run of the same element touches no destroyed object.</summary>
        protected override void OnDestroyed()
        {
            if (subscribedTo != null)
            {
                subscribedTo.codeRunningStatusChanged -= CodeRunningStatusChanged;
                subscribedTo = null;
            }
        }
    }

    /// <summary>Stands for the program's root block on the object that holds the top-level views; it never lights up.</summary>
    public sealed class RootBlockView : CodeBlockView
    {
    }

    /// <summary>Makes an object visible while its block is highlighted, and has the code area scroll to the block.</summary>
    public sealed class InstructionHighlight : Component
    {
        /// <summary>The object shown while the block is highlighted.</summary>
        internal SceneObject? highlight;

        /// <summary>True while the frame shows.</summary>
        public bool IsShown => highlight?.ActiveSelf ?? false;

        /// <summary>
        /// Shows the frame and lets the nearest <see cref="HighlightFollower"/> above keep the block in view.
        /// </summary>
        public void Show()
        {
            highlight?.SetActive(true);
            GetComponentInParent<HighlightFollower>()?.Follow(RectTransform);
        }

        /// <summary>Hides the frame.</summary>
        public void Hide() => highlight?.SetActive(false);
    }
}
