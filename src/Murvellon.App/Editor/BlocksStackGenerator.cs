using System.Globalization;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.Engine.Scenes;
using Murvellon.Permutation;
using Murvellon.Platform;
using Murvellon.Views.CodeElements;

namespace Murvellon.CodeRunner
{
    /// <summary>
    /// Builds the block views of a program: one view per instruction, the views of a loop's or a condition's block
    /// nested inside that loop's or condition's view, in block order.
    /// </summary>
    public sealed class BlocksStackGenerator
    {
        /// <summary>Makes the views of assignment instructions.</summary>
        internal AssignmentInstructionCreator assignmentInstructionGenerator;
        /// <summary>Makes the views of loops.</summary>
        internal LoopCreator loopCreator;
        /// <summary>Makes the views of conditions.</summary>
        internal IfThenCreator ifThenCreator;

        /// <summary>Makes the views of own blocks (uses and definitions); without it they get no views.</summary>
        internal OwnBlockCreator? ownBlocks;

        /// <summary>A generator that makes block views with these three makers.</summary>
        public BlocksStackGenerator(AssignmentInstructionCreator assignmentInstructionGenerator, LoopCreator loopCreator, IfThenCreator ifThenCreator)
        {
            this.assignmentInstructionGenerator = assignmentInstructionGenerator;
            this.loopCreator = loopCreator;
            this.ifThenCreator = ifThenCreator;
        }

        /// <summary>
        /// Creates below <paramref name="container"/> the views of the instructions in <paramref name="root"/>'s block,
        /// recursively. The block of a condition is its "then" part.
        /// </summary>
        public void CreateStack(ICodeElement root, SceneObject container)
        {
            var block = ((ICodeInstructionBlock)root).GetBlockElements();
            foreach (var element in block.ToArray())
            {
                CreateView(element, container);
            }
        }

        /// <summary>
        /// Makes the view of one instruction at the end of <paramref name="container"/> (a loop's or condition's with the
        /// views of its block) and returns it; null for an element that gets no view.
        /// </summary>
        public CodeBlockView? CreateView(ICodeElement element, SceneObject container)
        {
            var before = container.ChildCount;
            switch (element)
            {
                case AssigmentInstruction:
                    CreateAssignmentInstruction(element, container);
                    break;
                case RepeatNTimes:
                    CreateLoop(element, container);
                    break;
                case IfThenInstruction:
                    CreateIfThenInstruction(element, container);
                    break;
                case BlockUse use when ownBlocks != null:
                    ownBlocks.Instantiate(use, container);
                    break;
                case BlockDefinition definition when ownBlocks != null:
                    CreateStack(definition, ownBlocks.Instantiate(definition, container));
                    break;
            }

            return container.ChildCount > before ? container.GetChild(before).GetComponent<CodeBlockView>() : null;
        }

        /// <summary>Makes the view of an assignment instruction in <paramref name="container"/>.</summary>
        /// <exception cref="InvalidCastException">The element is no assignment instruction.</exception>
        public void CreateAssignmentInstruction(ICodeElement codeElement, SceneObject container) =>
            assignmentInstructionGenerator.Instantiate((AssigmentInstruction)codeElement, container);

        /// <summary>
        /// Makes the view of a loop in <paramref name="container"/> and the views of its blocks inside it.
        /// </summary>
        /// <exception cref="InvalidCastException">The element is no loop.</exception>
        public void CreateLoop(ICodeElement codeElement, SceneObject container)
        {
            var inner = loopCreator.Instantiate((RepeatNTimes)codeElement, container);
            CreateStack(codeElement, inner);
        }

        /// <summary>
        /// Makes the view of a condition in <paramref name="container"/> and the views of its blocks inside it.
        /// </summary>
        /// <exception cref="InvalidCastException">The element is no condition.</exception>
        public void CreateIfThenInstruction(ICodeElement codeElement, SceneObject container)
        {
            var inner = ifThenCreator.Instantiate((IfThenInstruction)codeElement, container);
            CreateStack(codeElement, inner);
        }
    }

    /// <summary>Makes the view of an assignment instruction from the template of its kind.</summary>
    public sealed class AssignmentInstructionCreator
    {
        /// <summary>One template per instruction kind that can appear; the first of a kind is used.</summary>
        internal Template<AssigmentInstructionView>[] instructionViews;

        /// <summary>A maker with one template per assignment kind.</summary>
        public AssignmentInstructionCreator(params Template<AssigmentInstructionView>[] instructionViews)
        {
            this.instructionViews = instructionViews;
        }

        /// <summary>Creates the view of one assignment instruction; a kind without a template gets a warning and no view.</summary>
        public AssigmentInstructionView? Instantiate(AssigmentInstruction assignmentInstruction, SceneObject container)
        {
            var template = instructionViews.FirstOrDefault(t => t.Prototype.instructionType == assignmentInstruction.TypeOfAssigment);
            if (template == null)
            {
                Device.Log.Warning(string.Format(CultureInfo.InvariantCulture, "Nie znaleziono instrukcji przypisania dla {0}.", assignmentInstruction.GetType().FullName));
                return null;
            }

            var view = template.Instantiate(container);
            view.Initialize(assignmentInstruction);
            view.FindAndReplaceSprite(assignmentInstruction);
            view.ShowDetails(assignmentInstruction);
            return view;
        }
    }

    /// <summary>Makes the view of a repeat loop.</summary>
    public sealed class LoopCreator
    {
        /// <summary>A block object with a <see cref="RepeatNTimesView"/>, an <see cref="InstructionHighlight"/> and a <see cref="DropZone"/>.</summary>
        internal Template<RepeatNTimesView> loopTemplate;

        /// <summary>A maker that copies <paramref name="loopTemplate"/>.</summary>
        public LoopCreator(Template<RepeatNTimesView> loopTemplate)
        {
            this.loopTemplate = loopTemplate;
        }

        /// <summary>Creates the loop's view, named after the loop, and returns the container for the views of its block.</summary>
        public SceneObject Instantiate(RepeatNTimes loopModel, SceneObject container)
        {
            var view = loopTemplate.Instantiate(container);
            view.Initialize(loopModel);
            view.SceneObject.Name = loopModel.GetUniqueName();
            if (view.repeatCount != null)
            {
                view.repeatCount.Text = RepeatNTimesView.CountText(loopModel);
                ValueSlot.Attach(view.repeatCount.SceneObject.Parent, loopModel.NumberOfIteration);
            }

            view.ShowDetails(loopModel);
            return ZoneContainer(view);
        }

        internal static SceneObject ZoneContainer(CodeBlockView view) =>
            view.GetComponent<DropZone>()?.container
            ?? throw new InvalidOperationException($"The block template of '{view.Name}' has no drop zone with a container.");
    }

    /// <summary>Makes the view of a condition.</summary>
    public sealed class IfThenCreator
    {
        /// <summary>A block object with an <see cref="IfThenInstructionView"/>, an <see cref="InstructionHighlight"/> and a <see cref="DropZone"/>.</summary>
        internal Template<IfThenInstructionView> ifThenTemplate;

        /// <summary>A maker that copies <paramref name="ifThenTemplate"/>.</summary>
        public IfThenCreator(Template<IfThenInstructionView> ifThenTemplate)
        {
            this.ifThenTemplate = ifThenTemplate;
        }

        /// <summary>Creates the condition's view, named after the condition, and returns the container for its "then" views.</summary>
        public SceneObject Instantiate(IfThenInstruction ifThenModel, SceneObject container)
        {
            var view = ifThenTemplate.Instantiate(container);
            view.SceneObject.Name = ifThenModel.GetUniqueName();
            view.FindAndReplaceSprite(ifThenModel);
            view.Initialize(ifThenModel);
            view.ShowDetails(ifThenModel);
            return LoopCreator.ZoneContainer(view);
        }
    }
}
