using System.Text;

namespace Murvellon.DataModels.Code.Instructions
{
    using Murvellon.DataModels.Code.CodeInputOutput;

    /// <summary>
    /// A use of a child's own block: an instruction naming a <see cref="BlockDefinition"/> of its program's root. The
    /// runner arrives at the use (one step, the use lit), then steps through the definition's body, and after the
    /// body's last block continues after the use.
    /// </summary>
    public sealed class BlockUse : CodeElementBase
    {
        /// <summary>The element's type name in program text.</summary>
        public const string TypeName = "Murvellon.DataModels.Code.Instructions.BlockUse";

        private string name;

        /// <summary>A new use of the own block <paramref name="name"/> (a template).</summary>
        /// <exception cref="ArgumentException">The name is not allowed (<see cref="BlockDefinition.NameProblem"/>).</exception>
        public BlockUse(string name)
        {
            this.name = BlockDefinition.NameProblem(name) is { } problem ? throw new ArgumentException($"\"{name}\": {problem}", nameof(name)) : name;
            MarkAsTemplate();
        }

        /// <summary>Reads a use's element block (spaces already removed): the name of the block it uses.</summary>
        /// <exception cref="FormatException">The name is missing or not allowed.</exception>
        public BlockUse(List<string> codeBlock)
        {
            ArgumentNullException.ThrowIfNull(codeBlock);
            var nameLine = codeBlock.Count > 2 ? codeBlock[2] : string.Empty;
            if (BlockDefinition.NameProblem(nameLine) is { } problem)
            {
                throw new FormatException($"A use of an own block names \"{nameLine}\": {problem}");
            }

            name = nameLine;
            MarkAsRead();
        }

        private BlockUse(BlockUse source)
        {
            name = source.name;
            MarkAsRead();
        }

        /// <summary>The name of the own block this use runs.</summary>
        public string Name => name;

        /// <summary>
        /// The definition this use runs: the one of its name among the definitions of the root it stands under; null
        /// when the use stands in no program or the program defines no block of its name.
        /// </summary>
        public BlockDefinition? FindDefinition()
        {
            ICodeElement? top = this;
            for (var e = GetParent(); e != null; e = e.GetParent())
            {
                top = e;
            }

            return top is RepeatNTimes root ? root.FindDefinition(name) : null;
        }

        /// <inheritdoc />
        internal override CodeElementBase CopyAsRead() => new BlockUse(this);

        /// <summary><see cref="ValueType.NULL"/>: an instruction produces no value.</summary>
        public override ValueType GetRetunType() => ValueType.NULL;

        /// <summary>Runs the definition's body straight through; answers null.</summary>
        public override Value? RunInnerCode(Value? v, CodeInOut? inOut)
        {
            Definition().RunBody(inOut);
            return null;
        }

        /// <summary>
        /// Asked about itself: the first block of its definition's body (or its continuation for an empty body).
        /// Asked about anything else: the parent's answer, unchanged.
        /// </summary>
        /// <exception cref="MissingValueException">The program defines no block of this use's name.</exception>
        public override ICodeElement? GetNextInstructionAfter(ICodeElement instruction, CodeInOut? inOut)
        {
            ArgumentNullException.ThrowIfNull(instruction);
            return ReferenceEquals(instruction, this)
                ? Definition().Enter(this, inOut)
                : GetParent()?.GetNextInstructionAfter(instruction, inOut);
        }

        /// <summary>The continuation after this use: its parent's answer about it, null at no parent.</summary>
        internal ICodeElement? ContinueAfterUse(CodeInOut? inOut) => Continue(inOut);

        /// <summary>True.</summary>
        public override bool IsInstruction() => true;

        /// <summary>True when the program defines the block it uses (or the use stands in no program yet).</summary>
        public override bool IsVaildOK() => GetParent() == null || FindDefinition() != null;

        /// <summary>1.</summary>
        public override int NumberOfInnerCodeLines() => 1;

        /// <summary>"BlockUse_" followed by the name.</summary>
        public override string GetUniqueName() => "BlockUse_" + name;

        /// <summary>False: nothing is dropped onto a use.</summary>
        public override bool CanDragAndDropElement(ICodeElement element) => false;

        /// <summary>The function's call: "NAME()".</summary>
        public override string GetPythonCode(string spaces) => spaces + name + "()" + LineEnd;

        internal override void AppendInternalCode(StringBuilder text, string spaces)
        {
            AppendLine(text, spaces, "{");
            AppendLine(text, spaces, TypeName);
            AppendLine(text, spaces, name);
            AppendLine(text, spaces, "}");
        }

        internal override void AddInnerCodeElements(List<ICodeElement> elements) => elements.Add(this);

        private BlockDefinition Definition() =>
            FindDefinition() ?? throw new MissingValueException($"The own block \"{name}\" is used but the program does not define it.");
    }
}
