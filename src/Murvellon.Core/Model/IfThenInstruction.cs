using System.Text;

namespace Murvellon.DataModels.Code.Instructions
{
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.Tools.CodeParser;

    /// <summary>The condition kinds of <see cref="IfThenInstruction"/>. Member names are written into program texts.</summary>
    public enum IfThenInstructionType
    {
        /// <summary>True when the pixel under the turtle has the colour a0.</summary>
        TurtleSeeColor = 0,
        /// <summary>True when the pixel under the turtle has the colour of a0's tile.</summary>
        TurtleSeeImage = 1,
        /// <summary>True when the numbers a0 and a1 are equal.</summary>
        EqualsNumbers = 2,
        /// <summary>True when the numbers a0 and a1 differ.</summary>
        NotEqualsNumbers = 3,
        /// <summary>True when the colours a0 and a1 are equal.</summary>
        EqualsColors = 4,
        /// <summary>True when the colours a0 and a1 differ.</summary>
        NotEqualsColors = 5,
        /// <summary>True when the images a0 and a1 are equal.</summary>
        EqualsImages = 6,
        /// <summary>True when the images a0 and a1 differ.</summary>
        NotEqualsImages = 7,
        /// <summary>True when the number a0 ≥ the number a1.</summary>
        GreaterEquals = 8,
        /// <summary>True when the number a0 ≤ the number a1.</summary>
        LessEqals = 9,
        /// <summary>True when the number a0 > the number a1.</summary>
        Greater = 10,
        /// <summary>True when the number a0 &lt; the number a1.</summary>
        Less = 11,
        /// <summary>True when the boolean expression a0 is true.</summary>
        BooleanInstruction = 12,
    }

    /// <summary>
    /// The if-then-else block. The runner records the condition when it arrives
    /// (<see cref="CheckIfConditionIsOK"/>); the next step enters the chosen block. The else-block is
    /// a list of its own; flat lists show its start with an <see cref="AssigmentInstructionType.ElseSign"/> marker.
    /// </summary>
    public sealed class IfThenInstruction : CodeElementBase, ICodeInstructionBlock
    {
        /// <summary>The element's type name in program text.</summary>
        public const string TypeName = "Murvellon.DataModels.Code.Instructions.IfThenInstruction";

        private const string NoImagesInPython = "IMAGES not supported in Python";

        /// <summary>The position that stands for the instruction itself in <see cref="StepFrom"/>.</summary>
        internal const int EnteringItself = -1;

        private readonly IfThenInstructionType ifThenInstructionType;
        private readonly List<ICodeElement> arguments = [];
        private readonly List<ICodeElement> instructionBlock = [];
        private readonly List<ICodeElement> elseInstructionBlock = [];
        private bool? conditionIsOk;
        private int elseBlocksCounter;
        private int thenCursor;
        private int elseCursor;

        // The two arguments of a number comparison compiled for the stepping runner (see Arrive).
        private CompiledState? compiledState;
        private SlotNode? compiledFirst;
        private SlotNode? compiledSecond;

        /// <summary>A template instruction over the given arguments, each parented to it; both blocks empty.</summary>
        public IfThenInstruction(IfThenInstructionType ifThenInstructionType, params ICodeElement[] arguments)
        {
            this.ifThenInstructionType = ifThenInstructionType;
            AddChildren(this.arguments, arguments);
            MarkAsTemplate();
        }

        /// <summary>Reads an if-instruction's element block (spaces already removed).</summary>
        public IfThenInstruction(List<string> codeBlock)
        {
            ArgumentNullException.ThrowIfNull(codeBlock);
            ifThenInstructionType = EnumText.Read<IfThenInstructionType>(codeBlock.Count > 2 ? codeBlock[2] : null);
            AddChildren(arguments, ReadList(codeBlock));
            AddChildren(instructionBlock, ReadList(codeBlock));
            AddChildren(elseInstructionBlock, ReadList(codeBlock));
            MarkAsRead();
        }

        private IfThenInstruction(IfThenInstruction source)
        {
            ifThenInstructionType = source.ifThenInstructionType;
            CopyAll(source.arguments, arguments, this);
            CopyAll(source.instructionBlock, instructionBlock, this);
            CopyAll(source.elseInstructionBlock, elseInstructionBlock, this);
            MarkAsRead();
        }

        /// <inheritdoc />
        internal override CodeElementBase CopyAsRead() => new IfThenInstruction(this);

        /// <summary>The condition's kind.</summary>
        public IfThenInstructionType IfThenInstructionType => ifThenInstructionType;

        /// <summary>The condition's arguments, a0 first; the live list.</summary>
        public List<ICodeElement> Arguments => arguments;

        /// <summary>The live then-block.</summary>
        public List<ICodeElement> GetBlockElements() => instructionBlock;

        /// <summary>The live else-block.</summary>
        public List<ICodeElement> GetElseBlockElements() => elseInstructionBlock;

        /// <summary>
        /// The first else marker switches appending to the else-block (a second one is refused and
        /// closes the instruction); markers themselves are not stored.
        /// </summary>
        public bool TryToAddBlockElement(ICodeElement newBlockElement)
        {
            ArgumentNullException.ThrowIfNull(newBlockElement);
            if (newBlockElement is AssigmentInstruction { TypeOfAssigment: AssigmentInstructionType.ElseSign })
            {
                elseBlocksCounter++;
                return elseBlocksCounter < 2;
            }

            switch (elseBlocksCounter)
            {
                case 0:
                    instructionBlock.Add(newBlockElement);
                    return true;
                case 1:
                    elseInstructionBlock.Add(newBlockElement);
                    return true;
                default:
                    return false;
            }
        }

        /// <summary>Evaluates the condition now.</summary>
        public bool IsIfThenConditionOK(CodeInOut? inOut)
        {
            switch (ifThenInstructionType)
            {
                case IfThenInstructionType.TurtleSeeColor:
                case IfThenInstructionType.TurtleSeeImage:
                {
                    var context = inOut ?? throw new MissingValueException($"{ifThenInstructionType} needs a run context.");
                    var pixel = context.Image.ReadPixel(context.TurtleX, context.TurtleY);
                    return pixel.IsEqual(Run(0, inOut));
                }

                case IfThenInstructionType.BooleanInstruction:
                    if (Argument(0).GetRetunType() != ValueType.Boolean)
                    {
                        throw new InvalidOperationException("ifelse nie ma boolowskiego typu argumentu!!");
                    }

                    return Run(0, inOut).Boolean;
            }

            switch (ifThenInstructionType)
            {
                case IfThenInstructionType.GreaterEquals:
                    return Number(0, inOut) >= Number(1, inOut);
                case IfThenInstructionType.LessEqals:
                    return Number(0, inOut) <= Number(1, inOut);
                case IfThenInstructionType.Greater:
                    return Number(0, inOut) > Number(1, inOut);
                case IfThenInstructionType.Less:
                    return Number(0, inOut) < Number(1, inOut);
            }

            var a0 = Run(0, inOut);
            var a1 = Run(1, inOut);
            return ifThenInstructionType switch
            {
                IfThenInstructionType.EqualsNumbers or IfThenInstructionType.EqualsColors
                    or IfThenInstructionType.EqualsImages => a0.IsEqual(a1),
                IfThenInstructionType.NotEqualsNumbers or IfThenInstructionType.NotEqualsColors
                    or IfThenInstructionType.NotEqualsImages => !a0.IsEqual(a1),
                _ => false,
            };
        }

        /// <summary>Evaluates and records the condition; the runner calls it on arrival.</summary>
        public void CheckIfConditionIsOK(CodeInOut? inOut) => conditionIsOk = IsIfThenConditionOK(inOut);

        /// <summary><see cref="ValueType.NULL"/>: an instruction produces no value.</summary>
        public override ValueType GetRetunType() => ValueType.NULL;

        /// <summary>
        /// Records the condition for the stepping runner. A comparison of two numbers runs through its
        /// compiled arguments (compiled on the first arrival and again when an argument changed), which
        /// read exactly what <see cref="IsIfThenConditionOK"/> reads.
        /// </summary>
        internal override void Arrive(CodeInOut inOut)
        {
            if (ifThenInstructionType is not (IfThenInstructionType.GreaterEquals or IfThenInstructionType.LessEqals
                or IfThenInstructionType.Greater or IfThenInstructionType.Less) || arguments.Count < 2)
            {
                CheckIfConditionIsOK(inOut);
                return;
            }

            if (compiledState == null || compiledState.Stale
                || !ReferenceEquals(compiledFirst!.Element, arguments[0]) || !ReferenceEquals(compiledSecond!.Element, arguments[1]))
            {
                CompileArguments();
            }

            var first = compiledFirst.Number(inOut);
            var second = compiledSecond!.Number(inOut);
            conditionIsOk = ifThenInstructionType switch
            {
                IfThenInstructionType.GreaterEquals => first >= second,
                IfThenInstructionType.LessEqals => first <= second,
                IfThenInstructionType.Greater => first > second,
                _ => first < second,
            };
        }

        /// <summary>Compiles both arguments for <see cref="Arrive"/> (kept out of it, so that a step makes no closure).</summary>
        [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(compiledState), nameof(compiledFirst), nameof(compiledSecond))]
        private void CompileArguments()
        {
            compiledState = new CompiledState();
            compiledFirst = SlotNode.Compile(arguments[0], () => NoValue(0).Message, compiledState);
            compiledSecond = SlotNode.Compile(arguments[1], () => NoValue(1).Message, compiledState);
        }

        /// <summary>Runs the chosen block straight through; nothing is recorded and no status is sent.</summary>
        public override Value? RunInnerCode(Value? v, CodeInOut? inOut)
        {
            foreach (var instruction in IsIfThenConditionOK(inOut) ? instructionBlock : elseInstructionBlock)
            {
                instruction.RunInnerCode(null, inOut);
            }

            return null;
        }

        /// <summary>
        /// Asked about itself: the first instruction of the block the recorded condition chose, or its continuation
        /// when that block is empty. Asked about a child: the next one of the same block, or its continuation after the
        /// last.
        /// </summary>
        /// <exception cref="InvalidOperationException">"Cannot Find NextInstruction": <paramref name="instruction"/> is neither this condition nor one of its children.</exception>
        public override ICodeElement? GetNextInstructionAfter(ICodeElement instruction, CodeInOut? inOut)
        {
            ArgumentNullException.ThrowIfNull(instruction);
            List<ICodeElement> block;
            int index;
            if (ReferenceEquals(instruction, this))
            {
                (block, index) = (instructionBlock, EnteringItself);
            }
            else if ((index = IndexOfReference(instructionBlock, instruction, thenCursor)) >= 0)
            {
                block = instructionBlock;
            }
            else if ((index = IndexOfReference(elseInstructionBlock, instruction, elseCursor)) >= 0)
            {
                block = elseInstructionBlock;
            }
            else
            {
                throw new InvalidOperationException("Cannot Find NextInstruction");
            }

            var next = StepFrom(ref block, index);
            return next >= 0 ? block[next] : Continue(inOut);
        }

        /// <summary>
        /// The stepping rule with the position known: <paramref name="index"/> is the position of the
        /// instruction in <paramref name="block"/> (one of the two blocks), or <see cref="EnteringItself"/>
        /// when the instruction is asked about itself. Answers the position of the next instruction in
        /// <paramref name="block"/> (set to the chosen block on entering), or -1 to continue after the
        /// instruction.
        /// </summary>
        internal int StepFrom(ref List<ICodeElement> block, int index)
        {
            if (index == EnteringItself)
            {
                var outcome = conditionIsOk ?? throw new InvalidOperationException(
                    $"{ifThenInstructionType} was entered without a recorded condition; the runner records it on arrival.");
                conditionIsOk = null;
                block = outcome ? instructionBlock : elseInstructionBlock;
                if (block.Count == 0)
                {
                    return -1;
                }

                SetCursor(outcome, 0);
                return 0;
            }

            if (index + 1 < block.Count)
            {
                SetCursor(ReferenceEquals(block, instructionBlock), index + 1);
                return index + 1;
            }

            return -1;
        }

        internal override void ResetLoops()
        {
            foreach (var element in arguments)
            {
                ResetLoopsOf(element);
            }

            foreach (var element in instructionBlock)
            {
                ResetLoopsOf(element);
            }

            foreach (var element in elseInstructionBlock)
            {
                ResetLoopsOf(element);
            }
        }

        /// <summary>True.</summary>
        public override bool IsInstruction() => true;

        /// <summary>
        /// 1 + the lines of the then-block + the lines of the else-block, + 1 more when the else-block is not empty.
        /// </summary>
        public override int NumberOfInnerCodeLines() =>
            1 + instructionBlock.Sum(instruction => instruction.NumberOfInnerCodeLines())
            + elseInstructionBlock.Sum(instruction => instruction.NumberOfInnerCodeLines())
            + (elseInstructionBlock.Count > 0 ? 1 : 0);

        /// <summary>True when every argument and every instruction of both blocks is complete.</summary>
        public override bool IsVaildOK() =>
            arguments.All(argument => argument.IsVaildOK())
            && instructionBlock.All(instruction => instruction.IsVaildOK())
            && elseInstructionBlock.All(instruction => instruction.IsVaildOK());

        /// <summary>The condition kind's name, such as "TurtleSeeColor".</summary>
        public override string GetUniqueName() => ifThenInstructionType.ToString();

        /// <summary>True only for this very element.</summary>
        public override bool CanDragAndDropElement(ICodeElement element) => ReferenceEquals(element, this);

        /// <summary>Sets the flag on the condition, every argument and every instruction of both blocks.</summary>
        public override void PutIsTemplateElement(bool isTemplateElement)
        {
            base.PutIsTemplateElement(isTemplateElement);
            foreach (var element in arguments.Concat(instructionBlock).Concat(elseInstructionBlock))
            {
                element.PutIsTemplateElement(isTemplateElement);
            }
        }

        /// <inheritdoc />
        public override string GetPythonCode(string spaces)
        {
            if (ifThenInstructionType is IfThenInstructionType.TurtleSeeImage or IfThenInstructionType.EqualsImages
                or IfThenInstructionType.NotEqualsImages)
            {
                return NoImagesInPython;
            }

            var text = new StringBuilder();
            text.Append(spaces).Append("if ").Append(PythonCondition()).Append(LineEnd);
            var innerSpaces = spaces + " ";
            foreach (var instruction in instructionBlock)
            {
                text.Append(instruction.GetPythonCode(innerSpaces));
            }

            if (elseInstructionBlock.Count > 0)
            {
                text.Append(spaces).Append("else").Append(LineEnd);
                foreach (var instruction in elseInstructionBlock)
                {
                    text.Append(instruction.GetPythonCode(innerSpaces));
                }
            }

            return text.ToString();
        }

        internal override void AppendInternalCode(StringBuilder text, string spaces)
        {
            AppendLine(text, spaces, "{");
            AppendLine(text, spaces, TypeName);
            AppendLine(text, spaces, ifThenInstructionType.ToString());
            AppendListBlock(text, spaces, arguments);
            AppendListBlock(text, spaces, instructionBlock);
            if (elseInstructionBlock.Count > 0)
            {
                AppendListBlock(text, spaces, elseInstructionBlock);
            }

            AppendLine(text, spaces, "}");
        }

        internal override void AddInnerCodeElements(List<ICodeElement> elements)
        {
            elements.Add(this);
            foreach (var argument in arguments)
            {
                AddInnerCodeElementsOf(argument, elements);
            }

            foreach (var instruction in instructionBlock)
            {
                AddInnerCodeElementsOf(instruction, elements);
            }

            if (elseInstructionBlock.Count > 0 || elseBlocksCounter > 0)
            {
                elements.Add(new AssigmentInstruction(AssigmentInstructionType.ElseSign));
                foreach (var instruction in elseInstructionBlock)
                {
                    AddInnerCodeElementsOf(instruction, elements);
                }
            }
        }

        private static List<ICodeElement> ReadList(List<string> codeBlock) =>
            CodeStringParser.GetElementsList(CodeStringParser.GetFirstChildBlockAndRemoveBlock(codeBlock));

        private void AddChildren(List<ICodeElement> list, IEnumerable<ICodeElement> children)
        {
            foreach (var child in children)
            {
                list.Add(child);
                child.SetParent(this);
            }
        }

        private void SetCursor(bool isThen, int index)
        {
            if (isThen)
            {
                thenCursor = index;
            }
            else
            {
                elseCursor = index;
            }
        }

        private string PythonCondition()
        {
            switch (ifThenInstructionType)
            {
                case IfThenInstructionType.TurtleSeeColor:
                    return "Rabbit.Color == " + Python(0);
                case IfThenInstructionType.BooleanInstruction:
                    return Python(0);
            }

            var op = ifThenInstructionType switch
            {
                IfThenInstructionType.EqualsNumbers or IfThenInstructionType.EqualsColors => "==",
                IfThenInstructionType.NotEqualsNumbers or IfThenInstructionType.NotEqualsColors => "!=",
                IfThenInstructionType.Greater => ">",
                IfThenInstructionType.GreaterEquals => ">=",
                IfThenInstructionType.Less => "<",
                _ => "<=",
            };
            return Python(0) + op + Python(1);
        }

        private string Python(int position) => Argument(position).GetPythonCode(string.Empty);

        private ICodeElement Argument(int position)
        {
            if (position >= arguments.Count)
            {
                throw new IndexOutOfRangeException(
                    $"{ifThenInstructionType} needs argument {position + 1} but has {arguments.Count} argument(s).");
            }

            return arguments[position];
        }

        private RunValue Run(int position, CodeInOut? inOut)
        {
            var value = RunOf(Argument(position), RunValue.Absent, inOut);
            return value.IsAbsent ? throw NoValue(position) : value;
        }

        private long Number(int position, CodeInOut? inOut) =>
            TryRunNumberOf(Argument(position), inOut, out var number) ? number : throw NoValue(position);

        private MissingValueException NoValue(int position) =>
            new($"Argument {position + 1} of {ifThenInstructionType} gave no value.");
    }
}
