using System.Text;

namespace Murvellon.DataModels.Code.Instructions
{
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Code.Variables;
    using Murvellon.Tools.CodeParser;

    /// <summary>The kinds of loop.</summary>
    public enum RepeatNTimesType
    {
        /// <summary>Repeats its block N times.</summary>
        classicLoop = 0,
        /// <summary>
        /// Repeats its block N times and gives the iteration number (1..N) to its step variable before each.
        /// </summary>
        loopAndStep = 1,
    }

    /// <summary>
    /// The repeat loop, and the root block of every program. The number of iterations is evaluated
    /// when the loop is entered and kept until it ends; <see cref="RepeatNTimesType.loopAndStep"/>
    /// also publishes the current iteration in the named variable of its step variable.
    /// </summary>
    public sealed class RepeatNTimes : CodeElementBase, ICodeInstructionBlock
    {
        /// <summary>The element's type name in program text.</summary>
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
        private readonly List<BlockDefinition> definitions = [];
        private int blockCursor;

        /// <summary>A classic loop of 10 iterations with an empty block.</summary>
        public RepeatNTimes()
            : this(RepeatNTimesType.classicLoop)
        {
        }

        /// <summary>
        /// A loop of <paramref name="repeatNTimesType"/> with 10 iterations and an empty block; a
        /// <see cref="RepeatNTimesType.loopAndStep"/> loop counts in a number variable named "a".
        /// </summary>
        public RepeatNTimes(RepeatNTimesType repeatNTimesType)
            : this(repeatNTimesType, 10)
        {
        }

        /// <summary>A classic loop of <paramref name="N"/> iterations with an empty block.</summary>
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
                // The child's own blocks are written at the front of the root's block; they are kept beside it.
                if (instruction is BlockDefinition definition)
                {
                    definitions.Add(definition);
                }
                else
                {
                    blockInstructions.Add(instruction);
                }

                instruction.SetParent(this);
            }

            MarkAsRead();
        }

        private RepeatNTimes(RepeatNTimes source)
        {
            repeatNTimesType = source.repeatNTimesType;
            stepVariable = CopyOfOrNull(source.stepVariable, this);
            numberOfIteration = CopyOfOrNull(source.numberOfIteration, this);
            CopyAll(source.blockInstructions, blockInstructions, this);
            foreach (var definition in source.definitions)
            {
                definitions.Add((BlockDefinition)CopyOf(definition, this));
            }

            MarkAsRead();
        }

        /// <inheritdoc />
        internal override CodeElementBase CopyAsRead() => new RepeatNTimes(this);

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

        /// <summary>
        /// N, the number of iterations: taken from the count when the loop starts and kept until it ends.
        /// </summary>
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

        /// <summary>The loop's kind.</summary>
        public RepeatNTimesType RepeatNTimesType
        {
            get => repeatNTimesType;
            set => repeatNTimesType = value;
        }

        /// <summary>
        /// The child's own blocks, held by the root of a program (each has the root as its parent); empty for every
        /// other loop. Edited through <see cref="Editing.ProgramEdits"/>. In program text they stand at the front of the
        /// root's block, so a reader that does not know them refuses the text.
        /// </summary>
        public List<BlockDefinition> Definitions => definitions;

        /// <summary>The own block named <paramref name="name"/>, or null.</summary>
        public BlockDefinition? FindDefinition(string name)
        {
            foreach (var definition in definitions)
            {
                if (string.Equals(definition.Name, name, StringComparison.Ordinal))
                {
                    return definition;
                }
            }

            return null;
        }

        /// <summary>
        /// Sets the iteration to 0 (the loop is idle) and tells the listeners of <see cref="iteratorChangedEvent"/>.
        /// </summary>
        public void ResetIterator()
        {
            iteratorN = 0;
            iteratorChangedEvent?.Invoke();
        }

        /// <summary>
        /// The live block: callers insert into, remove from and clear this very list, and set a moved element's parent
        /// themselves.
        /// </summary>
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

        /// <summary><see cref="ValueType.NULL"/>: an instruction produces no value.</summary>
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

        /// <summary>
        /// Asked about itself: starts the first iteration, or answers its continuation when the count is less than 1 or
        /// the block is empty. Asked about a child: the next one of the block, the first again for the next iteration,
        /// or its continuation once the iterations are used up. Asked about anything else: null, which ends the run.
        /// </summary>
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

            foreach (var definition in definitions)
            {
                definition.ResetLoops();
            }
        }

        /// <summary>True.</summary>
        public override bool IsInstruction() => true;

        /// <summary>1 + the lines of the block.</summary>
        public override int NumberOfInnerCodeLines() =>
            1 + blockInstructions.Sum(instruction => instruction.NumberOfInnerCodeLines()) + definitions.Sum(definition => definition.NumberOfInnerCodeLines());

        /// <summary>True when the count and every instruction of the block are complete.</summary>
        public override bool IsVaildOK() =>
            numberOfIteration != null && numberOfIteration.IsVaildOK() && blockInstructions.All(instruction => instruction.IsVaildOK())
            && definitions.All(definition => definition.IsVaildOK());

        /// <summary>"repeatNtimes" for a classic loop, "loopAndStep" for a loop with a step variable.</summary>
        public override string GetUniqueName() =>
            repeatNTimesType == RepeatNTimesType.loopAndStep ? "loopAndStep" : "repeatNtimes";

        /// <summary>False: nothing is dropped onto a loop.</summary>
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

        /// <inheritdoc />
        public override string GetPythonCode(string spaces)
        {
            var text = new StringBuilder();
            foreach (var definition in definitions)
            {
                text.Append(definition.GetPythonCode(spaces));
            }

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
            AppendListBlock(text, spaces, definitions.Count == 0 ? blockInstructions : [.. definitions, .. blockInstructions]);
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

            foreach (var definition in definitions)
            {
                definition.AddInnerCodeElements(elements);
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
