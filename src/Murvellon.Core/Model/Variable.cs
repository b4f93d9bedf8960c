using System.Text;

namespace Murvellon.DataModels.Code.Variables
{
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Code.CodeInputOutput.Variables;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Procedures;
    using Murvellon.Tools.CodeParser;

    /// <summary>The kind of a <see cref="Variable"/>. Member names are written into program texts.</summary>
    public enum VariableType
    {
        /// <summary>An empty slot: not complete, and running it fails.</summary>
        epty = 0,
        /// <summary>A named variable of the run context, read or written by its name.</summary>
        variable = 1,
        /// <summary>A fixed value.</summary>
        constant = 2,
        /// <summary>A wrapper that lets its <see cref="Variable.InnerProcedure"/> stand in a value slot.</summary>
        procedure = 3,
        /// <summary>The width of the run context's picture, as a number.</summary>
        imageWidth = 4,
        /// <summary>The height of the run context's picture, as a number.</summary>
        imageHeight = 5,
    }

    /// <summary>
    /// The leaf of the program tree: a named variable of the run context, a constant, a wrapper that
    /// lets a <see cref="Procedure"/> stand in a value slot, or the image's width or height.
    /// </summary>
    public sealed class Variable : CodeElementBase
    {
        /// <summary>The element's type name in program text.</summary>
        public const string TypeName = "Murvellon.DataModels.Code.Variables.Variable";

        private Procedure? innerProcedure;
        private readonly VariableType variableType;
        private readonly ValueType valueType;
        private readonly string? name;
        private readonly Value value;
        private int nameIndex = UnknownIndex;

        private const int UnknownIndex = -2;

        /// <summary>A template variable of the kinds given, with a zero value and an empty name.</summary>
        public Variable(VariableType variableType, ValueType valueType)
            : this(variableType, valueType, string.Empty)
        {
        }

        /// <summary>A template element; the name is kept in lower case ("C1" becomes "c1").</summary>
        public Variable(VariableType variableType, ValueType valueType, string name)
        {
            this.variableType = variableType;
            this.valueType = valueType;
            this.name = name?.ToLowerInvariant();
            value = new Value(valueType);
            MarkAsTemplate();
        }

        /// <summary>A template element holding <paramref name="value"/> itself (not a copy).</summary>
        public Variable(VariableType variableType, Value value)
        {
            ArgumentNullException.ThrowIfNull(value);
            this.variableType = variableType;
            valueType = value.ValType;
            this.value = value;
            name = string.Empty;
            MarkAsTemplate();
        }

        /// <summary>A template element holding an image value of the given tile.</summary>
        public Variable(VariableType variableType, string imageName)
        {
            this.variableType = variableType;
            valueType = ValueType.Image;
            value = new Value(imageName);
            MarkAsTemplate();
        }

        private Variable(Variable source)
        {
            variableType = source.variableType;
            valueType = source.valueType;
            value = source.value.ExactCopy();
            name = source.name;
            if (source.innerProcedure != null)
            {
                innerProcedure = (Procedure)CopyOf(source.innerProcedure, this);
            }

            MarkAsRead();
        }

        /// <inheritdoc />
        internal override CodeElementBase CopyAsRead() => new Variable(this);

        /// <summary>Reads a variable's element block (spaces already removed).</summary>
        public Variable(List<string> varCode)
        {
            ArgumentNullException.ThrowIfNull(varCode);
            if (varCode.Count < 6)
            {
                throw new IndexOutOfRangeException(
                    $"A variable block needs 6 lines (braces, type, kind, value kind, value, name) but has {varCode.Count}.");
            }

            variableType = EnumText.Read<VariableType>(varCode[2]);
            valueType = EnumText.Read<ValueType>(varCode[3]);
            value = new Value(varCode[4], valueType);
            name = varCode[5].ToLowerInvariant();

            var procedures = CodeStringParser.GetElementsList(CodeStringParser.GetFirstChildBlockAndRemoveBlock(varCode));
            if (procedures.Count == 1)
            {
                innerProcedure = procedures[0] as Procedure ?? throw new InvalidCastException(
                    $"The inner element of a variable must be a procedure, not {procedures[0].GetType().Name}.");
                innerProcedure.SetParent(this);
            }

            MarkAsRead();
        }

        /// <summary>The variable's kind.</summary>
        public VariableType VariableType => variableType;

        /// <summary>The kind of value the variable stands for.</summary>
        public ValueType ValueType => valueType;

        /// <summary>The name of a named variable, always lower case; empty or null for the other kinds.</summary>
        public string? Name => name;

        /// <summary>
        /// The wrapped operation of a <see cref="VariableType.procedure"/> variable, whose parent is this variable;
        /// null for the other kinds.
        /// </summary>
        public Procedure? InnerProcedure
        {
            get => innerProcedure;
            set => innerProcedure = value;
        }

        /// <summary>The kind of value the variable stands for.</summary>
        public override ValueType GetRetunType() => valueType;

        /// <summary>
        /// Runs the variable: a constant answers its own value object, a named variable a copy of its
        /// value (or stores <paramref name="v"/>), a procedure wrapper its procedure's answer.
        /// </summary>
        public override Value? RunInnerCode(Value? v, CodeInOut? inOut) =>
            variableType == VariableType.constant ? value : Run(RunValue.From(v), inOut).ToValue();

        internal override RunValue Run(in RunValue input, CodeInOut? inOut)
        {
            switch (variableType)
            {
                case VariableType.epty:
                    throw new InvalidOperationException("cannot run empty variable!");
                case VariableType.variable:
                    var variables = Variables(inOut);
                    if (input.IsAbsent)
                    {
                        return variables.ReadAt(NameIndex);
                    }

                    variables.WriteAt(NameIndex, input);
                    return RunValue.Absent;
                case VariableType.constant:
                    return RunValue.From(value);
                case VariableType.procedure:
                    return Inner().Run(input, inOut);
                case VariableType.imageWidth:
                    return RunValue.OfNumber((inOut ?? throw new MissingValueException("imageWidth needs a run context.")).Image.GetWidth());
                case VariableType.imageHeight:
                    return RunValue.OfNumber((inOut ?? throw new MissingValueException("imageHeight needs a run context.")).Image.GetHeight());
                default:
                    return RunValue.Absent;
            }
        }

        internal override bool TryRunNumber(CodeInOut? inOut, out long number)
        {
            switch (variableType)
            {
                case VariableType.variable:
                    return Variables(inOut).TryReadNumberAt(NameIndex, out number);
                case VariableType.constant:
                    number = value.Number;
                    return true;
                case VariableType.procedure:
                    return Inner().TryRunNumber(inOut, out number);
                default:
                    return base.TryRunNumber(inOut, out number);
            }
        }

        internal override void ResetLoops() => ResetLoopsOf(innerProcedure);

        /// <summary>The parent's answer about the same <paramref name="instruction"/>; null without a parent.</summary>
        public override ICodeElement? GetNextInstructionAfter(ICodeElement instruction, CodeInOut? inOut) =>
            GetParent()?.GetNextInstructionAfter(instruction, inOut);

        /// <summary>False.</summary>
        public override bool IsInstruction() => false;

        /// <summary>0.</summary>
        public override int NumberOfInnerCodeLines() => 0;

        /// <summary>False for an empty slot; otherwise the wrapped operation's answer, or true without one.</summary>
        public override bool IsVaildOK() =>
            variableType != VariableType.epty && (innerProcedure == null || innerProcedure.IsVaildOK());

        /// <summary>
        /// A key by kind and content: "Variable_" with the value kind and the name for a named variable; "Number",
        /// "Color" or "Image" with the value for a constant; the kind's name otherwise.
        /// </summary>
        public override string GetUniqueName()
        {
            if (variableType == VariableType.variable)
            {
                return "Variable_" + valueType + name;
            }

            if (variableType == VariableType.constant)
            {
                switch (valueType)
                {
                    case ValueType.Number:
                        return "Number" + InvariantText.Invariant(value.Number);
                    case ValueType.Color:
                        return "Color" + InvariantText.Invariant(value.R) + "_" + InvariantText.Invariant(value.G) + "_" + InvariantText.Invariant(value.B);
                    case ValueType.Image:
                        return "Image" + value.ImageName;
                }
            }

            return variableType.ToString();
        }

        /// <summary>
        /// Whether <paramref name="element"/>, dragged from the template set, may take this variable's
        /// place: a value can only be written into a real variable or a settable operation.
        /// </summary>
        public override bool CanDragAndDropElement(ICodeElement element)
        {
            ArgumentNullException.ThrowIfNull(element);
            if (!element.GetIsTemplateElement() || GetIsTemplateElement())
            {
                return false;
            }

            var parent = GetParent();
            switch (element)
            {
                case Variable dropped:
                    if (dropped.valueType != valueType || parent == null)
                    {
                        return false;
                    }

                    if (IsOutputOf(parent) || IsStepVariableOf(parent))
                    {
                        return dropped.variableType == VariableType.variable;
                    }

                    return true;
                case Procedure procedure:
                    if (parent != null && IsStepVariableOf(parent))
                    {
                        return false;
                    }

                    if (procedure.GetRetunType() != valueType || parent == null)
                    {
                        return false;
                    }

                    if (parent is AssigmentInstruction assignment)
                    {
                        if (ReferenceEquals(assignment.OutputElement, this))
                        {
                            return procedure.GetSetType != GetSetType.Get;
                        }

                        if (ReferenceEquals(assignment.InputElement, this))
                        {
                            return procedure.GetSetType != GetSetType.Set;
                        }

                        return true;
                    }

                    return procedure.GetSetType != GetSetType.Set;
                default:
                    return false;
            }
        }

        /// <inheritdoc />
        public override string GetPythonCode(string spaces)
        {
            switch (variableType)
            {
                case VariableType.variable:
                    return name ?? string.Empty;
                case VariableType.constant when valueType == ValueType.Number:
                    return InvariantText.Invariant(value.Number);
                case VariableType.constant when valueType == ValueType.Color:
                    return PythonColor(value);
                case VariableType.procedure:
                    return innerProcedure?.GetPythonCode(string.Empty) ?? "NULL!!";
                case VariableType.imageWidth:
                    return "Image.Width";
                case VariableType.imageHeight:
                    return "Image.Height";
                default:
                    return "NULL!!";
            }
        }

        internal override void AppendInternalCode(StringBuilder text, string spaces)
        {
            AppendLine(text, spaces, "{");
            AppendLine(text, spaces, TypeName);
            AppendLine(text, spaces, variableType.ToString());
            AppendLine(text, spaces, valueType.ToString());
            AppendLine(text, spaces, value.CovertToString());
            AppendLine(text, spaces, name);
            AppendListBlock(text, spaces, innerProcedure);
            AppendLine(text, spaces, "}");
        }

        internal override void AddInnerCodeElements(List<ICodeElement> elements)
        {
            elements.Add(this);
            AddInnerCodeElementsOf(innerProcedure, elements);
        }

        private static string PythonColor(Value color) => (color.R, color.G, color.B) switch
        {
            (0, 0, 0) => "Colors.Black",
            (10, 10, 10) => "Colors.White",
            (10, 0, 0) => "Colors.Red",
            (0, 10, 0) => "Colors.Green",
            (0, 0, 10) => "Colors.Blue",
            (10, 10, 0) => "Colors.Yellow",
            (0, 10, 10) => "Colors.Cyan",
            (10, 0, 10) => "Colors.Magenta",
            var (r, g, b) => "Colors.FromRedGreenBlue(" + InvariantText.Invariant(r) + "," + InvariantText.Invariant(g) + "," + InvariantText.Invariant(b) + ")",
        };

        /// <summary>The index of the named variable in every run context's set, looked up once (-1 for a name outside the set).</summary>
        internal int NameIndex
        {
            get
            {
                if (nameIndex == UnknownIndex)
                {
                    nameIndex = CodeStaticVariables.IndexOfName(name ?? string.Empty);
                }

                return nameIndex;
            }
        }

        /// <summary>The value object the element holds (a constant answers it itself).</summary>
        internal Value ValueItself => value;

        private CodeStaticVariables Variables(CodeInOut? inOut) =>
            (inOut ?? throw new MissingValueException($"The variable \"{name}\" needs a run context.")).CodeStaticVariables;

        private Procedure Inner() => innerProcedure ?? throw new MissingValueException("A procedure variable has no procedure to run.");

        private bool IsOutputOf(ICodeElement parent) =>
            parent is AssigmentInstruction assignment && ReferenceEquals(assignment.OutputElement, this);

        private bool IsStepVariableOf(ICodeElement parent) =>
            parent is RepeatNTimes loop && ReferenceEquals(loop.StepVariable, this);
    }
}
