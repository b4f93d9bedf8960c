using System.Text;

namespace Murvellon.DataModels.Code.Instructions
{
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Code.Variables;
    using Murvellon.Tools.CodeParser;

    /// <summary>The kinds of <see cref="AssigmentInstruction"/>. Member names are written into program texts.</summary>
    public enum AssigmentInstructionType
    {
        /// <summary>Output := the input's colour.</summary>
        ClassicAssigmentColor = 0,
        /// <summary>Output := the input's number.</summary>
        ClassicAssigmentNumber = 1,
        /// <summary>Output := the colour of the pixel under the turtle; the input is not used.</summary>
        ClassicAssigmentImage = 2,
        /// <summary>Output := the input's image.</summary>
        ClassicAssigmentImage2Image = 3,
        /// <summary>The turtle one column to the left.</summary>
        TurtleLeft = 4,
        /// <summary>The turtle one column to the right.</summary>
        TurtleRight = 5,
        /// <summary>The turtle one row up.</summary>
        TurtleTop = 6,
        /// <summary>The turtle one row down.</summary>
        TurtleDown = 7,
        /// <summary>The pixel under the turtle := the input's colour.</summary>
        DrawTurtleColor = 8,
        /// <summary>The pixel under the turtle := the input's image, drawn as its tile's colour.</summary>
        DrawTurtleImage = 9,
        /// <summary>Ends the whole run.</summary>
        BreakAll = 10,
        /// <summary>
        /// Does nothing when run; marks where a condition's else-block begins in flat lists and in an exercise's
        /// starting blocks.
        /// </summary>
        ElseSign = 11,
    }

    /// <summary>
    /// The single-step instruction: assignments to variables, the four turtle moves, drawing under the
    /// turtle, stopping the whole run, and the marker of an if-instruction's else-part.
    /// </summary>
    public sealed class AssigmentInstruction : CodeElementBase
    {
        /// <summary>The element's type name in program text.</summary>
        public const string TypeName = "Murvellon.DataModels.Code.Instructions.AssigmentInstruction";

        private const string NoImagesInPython = "IMAGES not supported in Python";

        private ICodeElement? inputElement;
        private ICodeElement? outputElement;
        private readonly AssigmentInstructionType type;

        // The slots compiled for the stepping runner (see Arrive).
        private CompiledState? compiledState;
        private SlotNode? compiledInput;
        private SlotNode? compiledOutput;

        // Set when the compiled input always gives a number and the output is a named variable: the
        // number is stored without making a value (the variable's index in compiledVariable).
        private ProcedureNode? compiledNumber;
        private int compiledVariable;

        // Set when the compiled input always gives a colour (a pixel, a colour from channels).
        private ProcedureNode? compiledColor;

        /// <summary>A template instruction with the default slot elements of its kind.</summary>
        public AssigmentInstruction(AssigmentInstructionType type)
        {
            this.type = type;
            switch (type)
            {
                case AssigmentInstructionType.ClassicAssigmentColor:
                    inputElement = new Variable(VariableType.constant, new Value(0, 0, 10));
                    outputElement = new Variable(VariableType.variable, ValueType.Color, "C1");
                    break;
                case AssigmentInstructionType.ClassicAssigmentNumber:
                    inputElement = new Variable(VariableType.constant, new Value(0L));
                    outputElement = new Variable(VariableType.variable, ValueType.Number, "A");
                    break;
                case AssigmentInstructionType.ClassicAssigmentImage:
                    outputElement = new Variable(VariableType.variable, ValueType.Image, "b1");
                    break;
                case AssigmentInstructionType.ClassicAssigmentImage2Image:
                    inputElement = new Variable(VariableType.constant, "cactus");
                    outputElement = new Variable(VariableType.variable, ValueType.Image, "b1");
                    break;
                case AssigmentInstructionType.DrawTurtleColor:
                    inputElement = new Variable(VariableType.constant, new Value(0, 0, 10));
                    break;
                case AssigmentInstructionType.DrawTurtleImage:
                    inputElement = new Variable(VariableType.constant, "cactus");
                    break;
            }

            inputElement?.SetParent(this);
            outputElement?.SetParent(this);
            MarkAsTemplate();
        }

        /// <summary>Reads an assignment's element block (spaces already removed); no default slots are made.</summary>
        public AssigmentInstruction(List<string> codeBlock)
        {
            ArgumentNullException.ThrowIfNull(codeBlock);
            type = EnumText.Read<AssigmentInstructionType>(codeBlock.Count > 2 ? codeBlock[2] : null);
            inputElement = ReadSlot(codeBlock);
            outputElement = ReadSlot(codeBlock);
            MarkAsRead();
        }

        private AssigmentInstruction(AssigmentInstruction source)
        {
            type = source.type;
            inputElement = CopyOfOrNull(source.inputElement, this);
            outputElement = CopyOfOrNull(source.outputElement, this);
            MarkAsRead();
        }

        /// <inheritdoc />
        internal override CodeElementBase CopyAsRead() => new AssigmentInstruction(this);

        /// <summary>The element whose value is used. Setting it does not set the parent link.</summary>
        public ICodeElement? InputElement
        {
            get => inputElement;
            set => inputElement = value;
        }

        /// <summary>The element that receives the value. Setting it does not set the parent link.</summary>
        public ICodeElement? OutputElement
        {
            get => outputElement;
            set => outputElement = value;
        }

        /// <summary>The instruction's kind.</summary>
        public AssigmentInstructionType TypeOfAssigment => type;

        /// <summary><see cref="ValueType.NULL"/>: an instruction produces no value.</summary>
        public override ValueType GetRetunType() => ValueType.NULL;

        /// <summary>
        /// Performs the instruction. The three input-to-output assignments answer what their output
        /// element answers (a variable answers null); every other kind answers null.
        /// </summary>
        public override Value? RunInnerCode(Value? v, CodeInOut? inOut)
        {
            var answer = Perform(inOut);
            if (!HandsOnOutputAnswer(type))
            {
                return null;
            }

            // A constant as the output answers its own value object, as it does when run itself.
            return outputElement is Variable { VariableType: VariableType.constant } constant
                ? constant.RunInnerCode(null, null)
                : answer.ToValue();
        }

        /// <summary>
        /// Performs the instruction for the stepping runner. An input-to-output assignment runs through
        /// its compiled slots (compiled on the first arrival and again when a slot changed), which do
        /// exactly what <see cref="Perform"/> does.
        /// </summary>
        internal override void Arrive(CodeInOut inOut)
        {
            if (!HandsOnOutputAnswer(type) || inputElement == null || outputElement == null)
            {
                if (!TryMoveTurtle(inOut))
                {
                    Perform(inOut);
                }

                return;
            }

            if (compiledState == null || compiledState.Stale
                || !ReferenceEquals(compiledInput!.Element, inputElement) || !ReferenceEquals(compiledOutput!.Element, outputElement))
            {
                CompileSlots(inputElement, outputElement);
            }

            if (compiledNumber != null && compiledNumber.TryComputeNumber(inOut, out var number))
            {
                inOut.CodeStaticVariables.WriteNumberAt(compiledVariable, number);
                return;
            }

            if (compiledColor != null && compiledColor.TryComputeColor(inOut, out var r, out var g, out var b))
            {
                compiledOutput!.WriteColor(r, g, b, inOut);
                return;
            }

            var value = compiledInput.Value(inOut);
            if (value.IsAbsent)
            {
                throw new MissingValueException(NoInput(inputElement));
            }

            compiledOutput!.Write(value, inOut);
        }

        /// <summary>The four turtle moves of <see cref="Perform"/>, kept small for the stepping runner; false for every other kind.</summary>
        private bool TryMoveTurtle(CodeInOut inOut)
        {
            switch (type)
            {
                case AssigmentInstructionType.TurtleLeft:
                    inOut.TurtleX--;
                    return true;
                case AssigmentInstructionType.TurtleRight:
                    inOut.TurtleX++;
                    return true;
                case AssigmentInstructionType.TurtleTop:
                    inOut.TurtleY++;
                    return true;
                case AssigmentInstructionType.TurtleDown:
                    inOut.TurtleY--;
                    return true;
                default:
                    return false;
            }
        }

        /// <summary>Compiles both slots for <see cref="Arrive"/> (kept out of it, so that a step makes no closure).</summary>
        [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(compiledState), nameof(compiledInput), nameof(compiledOutput))]
        private void CompileSlots(ICodeElement input, ICodeElement output)
        {
            compiledState = new CompiledState();
            Func<string> noInput = () => NoInput(input);
            compiledInput = SlotNode.Compile(input, noInput, compiledState);
            compiledOutput = SlotNode.Compile(output, noInput, compiledState);
            compiledNumber = compiledInput is ProcedureNode { GivesNumbers: true } numbers && compiledOutput is NamedVariableNode
                ? numbers : null;
            compiledVariable = compiledNumber == null ? -1 : ((Variable)output).NameIndex;
            compiledColor = compiledInput is ProcedureNode { GivesColors: true } colors ? colors : null;
        }

        internal override void ResetLoops()
        {
            ResetLoopsOf(outputElement);
            ResetLoopsOf(inputElement);
        }

        /// <summary>Performs the instruction in the struct form; answers what the output element answered, if it was run.</summary>
        private RunValue Perform(CodeInOut? inOut)
        {
            switch (type)
            {
                case AssigmentInstructionType.ClassicAssigmentColor:
                case AssigmentInstructionType.ClassicAssigmentNumber:
                case AssigmentInstructionType.ClassicAssigmentImage2Image:
                {
                    var value = InputValue(inOut);
                    return RunOf(Output(), value, inOut);
                }

                case AssigmentInstructionType.ClassicAssigmentImage:
                {
                    var context = Context(inOut);
                    var color = context.Image.ReadPixel(context.TurtleX, context.TurtleY);
                    return RunOf(Output(), color, inOut);
                }

                case AssigmentInstructionType.TurtleLeft:
                    Context(inOut).TurtleX--;
                    break;
                case AssigmentInstructionType.TurtleRight:
                    Context(inOut).TurtleX++;
                    break;
                case AssigmentInstructionType.TurtleTop:
                    Context(inOut).TurtleY++;
                    break;
                case AssigmentInstructionType.TurtleDown:
                    Context(inOut).TurtleY--;
                    break;
                case AssigmentInstructionType.DrawTurtleColor:
                case AssigmentInstructionType.DrawTurtleImage:
                {
                    var context = Context(inOut);
                    var image = context.Image;
                    int x = context.TurtleX, y = context.TurtleY;
                    var value = InputValue(inOut);
                    image.WritePixel(x, y, value.R, value.G, value.B);
                    break;
                }
            }

            return RunValue.Absent;
        }

        private static bool HandsOnOutputAnswer(AssigmentInstructionType type) => type is AssigmentInstructionType.ClassicAssigmentColor
            or AssigmentInstructionType.ClassicAssigmentNumber or AssigmentInstructionType.ClassicAssigmentImage2Image;

        /// <summary><see cref="AssigmentInstructionType.BreakAll"/> answers null, which ends the whole run.</summary>
        public override ICodeElement? GetNextInstructionAfter(ICodeElement instruction, CodeInOut? inOut) =>
            type == AssigmentInstructionType.BreakAll ? null : Continue(inOut);

        /// <summary>True.</summary>
        public override bool IsInstruction() => true;

        /// <summary>1.</summary>
        public override int NumberOfInnerCodeLines() => 1;

        /// <summary>Both slots valid; a slot the kind does not use counts as valid when empty, a slot it uses does not.</summary>
        public override bool IsVaildOK() =>
            SlotIsValid(outputElement, UsesOutput(type)) && SlotIsValid(inputElement, UsesInput(type));

        /// <summary>The kind's name, such as "TurtleLeft".</summary>
        public override string GetUniqueName() => type.ToString();

        /// <summary>False: nothing is dropped onto an instruction.</summary>
        public override bool CanDragAndDropElement(ICodeElement element) => false;

        /// <summary>Sets the flag on the instruction and on its input and output elements.</summary>
        public override void PutIsTemplateElement(bool isTemplateElement)
        {
            base.PutIsTemplateElement(isTemplateElement);
            inputElement?.PutIsTemplateElement(isTemplateElement);
            outputElement?.PutIsTemplateElement(isTemplateElement);
        }

        /// <inheritdoc />
        public override string GetPythonCode(string spaces)
        {
            switch (type)
            {
                case AssigmentInstructionType.TurtleLeft:
                    return spaces + "Rabbit.GoLeft()" + LineEnd;
                case AssigmentInstructionType.TurtleRight:
                    return spaces + "Rabbit.GoRight()" + LineEnd;
                case AssigmentInstructionType.TurtleTop:
                    return spaces + "Rabbit.GoUp()" + LineEnd;
                case AssigmentInstructionType.TurtleDown:
                    return spaces + "Rabbit.GoDown()" + LineEnd;
                case AssigmentInstructionType.DrawTurtleColor:
                    return spaces + "Rabbit.Color=" + inputElement?.GetPythonCode(string.Empty) + LineEnd;
                case AssigmentInstructionType.BreakAll:
                    return spaces + "return" + LineEnd;
                case AssigmentInstructionType.ClassicAssigmentColor:
                case AssigmentInstructionType.ClassicAssigmentNumber:
                    var output = outputElement?.GetPythonCode(string.Empty);
                    var input = inputElement == null ? null : "=" + inputElement.GetPythonCode(string.Empty);
                    return spaces + output + input + LineEnd;
                case AssigmentInstructionType.ElseSign:
                    return spaces + LineEnd;
                default:
                    return NoImagesInPython;
            }
        }

        internal override void AppendInternalCode(StringBuilder text, string spaces)
        {
            AppendLine(text, spaces, "{");
            AppendLine(text, spaces, TypeName);
            AppendLine(text, spaces, type.ToString());
            AppendListBlock(text, spaces, inputElement);
            AppendListBlock(text, spaces, outputElement);
            AppendLine(text, spaces, "}");
        }

        internal override void AddInnerCodeElements(List<ICodeElement> elements)
        {
            elements.Add(this);
            AddInnerCodeElementsOf(outputElement, elements);
            AddInnerCodeElementsOf(inputElement, elements);
        }

        private static bool UsesInput(AssigmentInstructionType type) => type is AssigmentInstructionType.ClassicAssigmentColor
            or AssigmentInstructionType.ClassicAssigmentNumber or AssigmentInstructionType.ClassicAssigmentImage2Image
            or AssigmentInstructionType.DrawTurtleColor or AssigmentInstructionType.DrawTurtleImage;

        private static bool UsesOutput(AssigmentInstructionType type) => type is AssigmentInstructionType.ClassicAssigmentColor
            or AssigmentInstructionType.ClassicAssigmentNumber or AssigmentInstructionType.ClassicAssigmentImage
            or AssigmentInstructionType.ClassicAssigmentImage2Image;

        private static bool SlotIsValid(ICodeElement? slot, bool used) => slot == null ? !used : slot.IsVaildOK();

        private ICodeElement? ReadSlot(List<string> codeBlock)
        {
            var elements = CodeStringParser.GetElementsList(CodeStringParser.GetFirstChildBlockAndRemoveBlock(codeBlock));
            if (elements.Count != 1)
            {
                return null;
            }

            elements[0].SetParent(this);
            return elements[0];
        }

        private CodeInOut Context(CodeInOut? inOut) =>
            inOut ?? throw new MissingValueException($"{type} needs a run context.");

        private ICodeElement Output() =>
            outputElement ?? throw new MissingValueException($"{type} has no output element to assign to.");

        private RunValue InputValue(CodeInOut? inOut)
        {
            var input = inputElement ?? throw new MissingValueException($"{type} has no input element.");
            var value = RunOf(input, RunValue.Absent, inOut);
            return value.IsAbsent ? throw new MissingValueException(NoInput(input)) : value;
        }

        private string NoInput(ICodeElement input) => $"The input {input.GetUniqueName()} of {type} gave no value.";
    }
}
