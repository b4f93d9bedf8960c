using System.Text;

namespace Murvellon.DataModels.Code.Instructions
{
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Code.Variables;
    using Murvellon.Tools.CodeParser;

    public enum RepeatNTimesType
    {
        classicLoop = 0,
        loopAndStep = 1,
    }

    /// <summary>
    /// The repeat loop, and the root block of every program. The number of iterations is evaluated
    /// when the loop is entered and kept until it ends; <see cref="RepeatNTimesType.loopAndStep"/>
    /// also publishes the current iteration in the named variable of its step variable.
    /// </summary>
    public sealed class RepeatNTimes : CodeElementBase, ICodeInstructionBlock
    {
        public const string TypeName = "Murvellon.DataModels.Code.Instructions.RepeatNTimes";

        /// <summary>The position that stands for the loop itself in <see cref="StepFrom"/>.</summary>
        internal const int EnteringItself = -1;

        /// <summary><see cref="StepFrom"/>: the instruction is not in the block, which ends the run.</summary>
        internal const int NotInBlock = -2;

        /// <summary><see cref="StepFrom"/>: the loop is done (or skipped); the run continues after it.</summary>
        internal const int ContinueAfter = -3;

        private int iteratorN;
        private long maxNumberOfIteration;
        private RepeatNTimesType repeatNTimesType;
        private ICodeElement? stepVariable;
        private ICodeElement? numberOfIteration;
        private readonly List<ICodeElement> blockInstructions = [];
        private int blockCursor;

        public RepeatNTimes()
            : this(RepeatNTimesType.classicLoop)
        {
        }

        public RepeatNTimes(RepeatNTimesType repeatNTimesType)
            : this(repeatNTimesType, 10)
        {
        }

        public RepeatNTimes(int N)
            : this(RepeatNTimesType.classicLoop, N)
        {
        }

        /// <summary>Reads a loop's element block (spaces already removed); the root of every program text.</summary>
        public RepeatNTimes(List<string> codeLines)
        {
            ArgumentNullException.ThrowIfNull(codeLines);
            if (codeLines.Count > 2 && EnumText.TryRead<RepeatNTimesType>(codeLines[2], out var kind))
            {
                repeatNTimesType = kind;
                stepVariable = ReadFirst(codeLines, "step variable");
            }

            numberOfIteration = ReadFirst(codeLines, "number of iterations");
            foreach (var instruction in CodeStringParser.GetElementsList(CodeStringParser.GetFirstChildBlockAndRemoveBlock(codeLines)))
            {
                blockInstructions.Add(instruction);
                instruction.SetParent(this);
            }

            MarkAsRead();
        }

        private RepeatNTimes(RepeatNTimesType repeatNTimesType, int n)
        {
            this.repeatNTimesType = repeatNTimesType;
            numberOfIteration = new Variable(VariableType.constant, new Value((long)n));
            numberOfIteration.SetParent(this);
            if (repeatNTimesType == RepeatNTimesType.loopAndStep)
            {
                stepVariable = new Variable(VariableType.variable, ValueType.Number, "A");
                stepVariable.SetParent(this);
            }

            MarkAsTemplate();
        }

        /// <summary>Notified whenever the loop sets its iteration counter.</summary>
        public event Action? iteratorChangedEvent;

        public long MaxNumberOfIteration => maxNumberOfIteration;

        /// <summary>The current iteration, 1..N while the block runs; 0 while the loop is idle.</summary>
        public int IteratorN => iteratorN;

        /// <summary>Setting it does not set the parent link.</summary>
        public ICodeElement? StepVariable
        {
            get => stepVariable;
            set => stepVariable = value;
        }

        /// <summary>Setting it does not set the parent link.</summary>
        public ICodeElement? NumberOfIteration
        {
            get => numberOfIteration;
            set => numberOfIteration = value;
        }

        public RepeatNTimesType RepeatNTimesType
        {
            get => repeatNTimesType;
            set => repeatNTimesType = value;
        }

        public void ResetIterator()
        {
            iteratorN = 0;
            iteratorChangedEvent?.Invoke();
        }

        public List<ICodeElement> GetBlockElements() => blockInstructions;

        /// <summary>Appends anything but an else marker; the new element's parent is not set.</summary>
        public bool TryToAddBlockElement(ICodeElement newBlockElement)
        {
            ArgumentNullException.ThrowIfNull(newBlockElement);
            if (newBlockElement is AssigmentInstruction { TypeOfAssigment: AssigmentInstructionType.ElseSign })
            {
                return false;
            }

            blockInstructions.Add(newBlockElement);
            return true;
        }

        public override ValueType GetRetunType() => ValueType.NULL;

        internal override void Arrive(CodeInOut inOut) => ResetIterator();

        /// <summary>Runs the block N times straight through: nothing is published, counted or notified.</summary>
        public override Value? RunInnerCode(Value? v, CodeInOut? inOut)
        {
            var count = EvaluateCount(inOut);
            for (long iteration = 0; iteration < count; iteration++)
            {
                foreach (var instruction in blockInstructions)
                {
                    instruction.RunInnerCode(null, inOut);
                }
            }

            return null;
        }

        public override ICodeElement? GetNextInstructionAfter(ICodeElement instruction, CodeInOut? inOut)
        {
            ArgumentNullException.ThrowIfNull(instruction);
            var index = ReferenceEquals(instruction, this)
                ? EnteringItself
                : IndexOfReference(blockInstructions, instruction, blockCursor) is var found and >= 0 ? found : NotInBlock;
            var next = StepFrom(index, inOut);
            return next switch
            {
                >= 0 => blockInstructions[next],
                ContinueAfter => Continue(inOut),
                _ => null,
            };
        }

        /// <summary>
        /// The stepping rule with the position known: <paramref name="index"/> is the position of the
        /// instruction in the block, <see cref="EnteringItself"/> when the loop is asked about itself,
        /// or <see cref="NotInBlock"/>. Answers the position of the next block instruction,
        /// <see cref="ContinueAfter"/> to continue after the loop, or <see cref="NotInBlock"/> to end the run.
        /// </summary>
        internal int StepFrom(int index, CodeInOut? inOut)
        {
            if (iteratorN == 0)
            {
                maxNumberOfIteration = EvaluateCount(inOut);
            }

            var count = maxNumberOfIteration;
            if (count <= 0 || blockInstructions.Count == 0)
            {
                return ContinueAfter;
            }

            if (index == EnteringItself)
            {
                iteratorN = 1;
                Publish(1, inOut);
                iteratorChangedEvent?.Invoke();
                blockCursor = 0;
                return 0;
            }

            if (index < 0)
            {
                return NotInBlock;
            }

            if (index < blockInstructions.Count - 1)
            {
                blockCursor = index + 1;
                return blockCursor;
            }

            iteratorN = unchecked(iteratorN + 1);
            Publish(iteratorN, inOut);
            if (iteratorN <= count)
            {
                iteratorChangedEvent?.Invoke();
                blockCursor = 0;
                return 0;
            }

            iteratorN = 0;
            Publish(0, inOut);
            iteratorChangedEvent?.Invoke();
            return ContinueAfter;
        }

        /// <summary>
        /// The common case of <see cref="StepFrom"/>, for the runner: when the loop is in an iteration
        /// and the instruction at <paramref name="index"/> of the block is not the last, moves to the next
        /// one exactly as <see cref="StepFrom"/> does and answers true; otherwise changes nothing and
        /// answers false (the caller then asks <see cref="StepFrom"/>).
        /// </summary>
        internal bool TryStepWithinIteration(int index, List<ICodeElement> block)
        {
            if (iteratorN == 0 || maxNumberOfIteration <= 0 || !ReferenceEquals(block, blockInstructions) || index + 1 >= block.Count)
            {
                return false;
            }

            blockCursor = index + 1;
            return true;
        }

        internal override void ResetLoops()
        {
            ResetIterator();
            ResetLoopsOf(numberOfIteration);
            if (repeatNTimesType == RepeatNTimesType.loopAndStep)
            {
                ResetLoopsOf(stepVariable);
            }

            foreach (var instruction in blockInstructions)
            {
                ResetLoopsOf(instruction);
            }
        }

        public override bool IsInstruction() => true;

        public override int NumberOfInnerCodeLines() => 1 + blockInstructions.Sum(instruction => instruction.NumberOfInnerCodeLines());

        public override bool IsVaildOK() =>
            numberOfIteration != null && numberOfIteration.IsVaildOK() && blockInstructions.All(instruction => instruction.IsVaildOK());

        public override string GetUniqueName() =>
            repeatNTimesType == RepeatNTimesType.loopAndStep ? "loopAndStep" : "repeatNtimes";

        public override bool CanDragAndDropElement(ICodeElement element) => false;

        /// <summary>Sets the flag on the loop, its count and its step variable; block instructions keep theirs.</summary>
        public override void PutIsTemplateElement(bool isTemplateElement)
        {
            base.PutIsTemplateElement(isTemplateElement);
            numberOfIteration?.PutIsTemplateElement(isTemplateElement);
            if (repeatNTimesType == RepeatNTimesType.loopAndStep)
            {
                stepVariable?.PutIsTemplateElement(isTemplateElement);
            }
        }

        public override string GetPythonCode(string spaces)
        {
            var text = new StringBuilder();
            text.Append(spaces).Append("loop ").Append(Count().GetPythonCode(string.Empty));
            if (repeatNTimesType == RepeatNTimesType.loopAndStep)
            {
                text.Append(" #").Append(Require(stepVariable, "A loopAndStep loop has no step variable.").GetPythonCode(string.Empty));
            }

            text.Append(LineEnd);
            var innerSpaces = spaces + " ";
            foreach (var instruction in blockInstructions)
            {
                text.Append(instruction.GetPythonCode(innerSpaces));
            }

            return text.ToString();
        }

        internal override void AppendInternalCode(StringBuilder text, string spaces)
        {
            AppendLine(text, spaces, "{");
            AppendLine(text, spaces, TypeName);
            if (repeatNTimesType == RepeatNTimesType.loopAndStep)
            {
                AppendLine(text, spaces, "loopAndStep");
                AppendListBlock(text, spaces, stepVariable);
            }

            AppendListBlock(text, spaces, numberOfIteration);
            AppendListBlock(text, spaces, blockInstructions);
            AppendLine(text, spaces, "}");
        }

        internal override void AddInnerCodeElements(List<ICodeElement> elements)
        {
            elements.Add(this);
            AddInnerCodeElementsOf(numberOfIteration, elements);
            if (repeatNTimesType == RepeatNTimesType.loopAndStep)
            {
                AddInnerCodeElementsOf(stepVariable, elements);
            }

            foreach (var instruction in blockInstructions)
            {
                AddInnerCodeElementsOf(instruction, elements);
            }
        }

        private ICodeElement Count() => Require(numberOfIteration, "A loop has no number of iterations.");

        private long EvaluateCount(CodeInOut? inOut)
        {
            var count = Count();
            return TryRunNumberOf(count, inOut, out var number)
                ? number
                : throw new MissingValueException($"The number of iterations {count.GetUniqueName()} of a loop gave no value.");
        }

        /// <summary>For loopAndStep, stores the iteration number into the step variable's named variable.</summary>
        private void Publish(int k, CodeInOut? inOut)
        {
            if (repeatNTimesType != RepeatNTimesType.loopAndStep)
            {
                return;
            }

            var step = Require(stepVariable, "A loopAndStep loop has no step variable.") as Variable
                ?? throw new InvalidCastException("The step variable of a loopAndStep loop must be a variable.");
            Require(inOut, "A loopAndStep loop needs a run context to publish its iteration.")
                .CodeStaticVariables.WriteAt(step.NameIndex, RunValue.OfNumber(k));
        }

        private ICodeElement ReadFirst(List<string> codeLines, string what)
        {
            var elements = CodeStringParser.GetElementsList(CodeStringParser.GetFirstChildBlockAndRemoveBlock(codeLines));
            if (elements.Count == 0)
            {
                throw new ArgumentOutOfRangeException(nameof(codeLines), $"A loop's {what} block is missing or empty.");
            }

            elements[0].SetParent(this);
            return elements[0];
        }
    }
}
