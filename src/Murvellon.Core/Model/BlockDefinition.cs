using System.Text;

namespace Murvellon.DataModels.Code.Instructions
{
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.Tools.CodeParser;

    /// <summary>
    /// A child's own block: a name, a picture chosen from a few (<see cref="Pictures"/>) and a body of blocks, which a
    /// <see cref="BlockUse"/> of the same name runs where it stands. Definitions belong to the root of a program
    /// (<see cref="RepeatNTimes.Definitions"/>), which is their parent; a body may hold loops, conditions and uses of
    /// other own blocks, but never a use of itself, directly or through another (<see cref="OwnBlocks"/>).
    /// </summary>
    /// <remarks>
    /// Since no definition can be running twice at a time, the definition keeps the use that stepped into it (the
    /// caller), like a loop keeps its iteration: after its last block the run continues after that use.
    /// <para>
    /// For a writer of another language (the Python export): the definitions of a program are
    /// <see cref="RepeatNTimes.Definitions"/> of its root, each written before the program as a function of no
    /// parameters over <see cref="GetBlockElements"/>; a <see cref="BlockUse"/> is a call of <see cref="BlockUse.Name"/>.
    /// Two things a plain function does otherwise: the named variables are the run's own, shared by the program and every
    /// own block (a function that sets one must write to the shared ones, in Python "global"), and a stop block inside an
    /// own block ends the whole run, not only the block.
    /// </para>
    /// </remarks>
    public sealed class BlockDefinition : CodeElementBase, ICodeInstructionBlock
    {
        /// <summary>The element's type name in program text.</summary>
        public const string TypeName = "Murvellon.DataModels.Code.Instructions.BlockDefinition";

        /// <summary>The longest name an own block may have.</summary>
        public const int MaxNameLength = 24;

        /// <summary>The pictures an own block may wear: tile names of the tile table, the first is the default.</summary>
        public static IReadOnlyList<string> Pictures { get; } = ["grassMid", "coinGold", "flag2", "keyRed", "box", "cactus", "spring", "ladder"];

        private readonly List<ICodeElement> body = [];
        private string name;
        private string picture;
        private BlockUse? caller;
        private bool runningStraight;

        /// <summary>A new own block named <paramref name="name"/> wearing <paramref name="picture"/>, with an empty body (a template).</summary>
        /// <exception cref="ArgumentException">The name or the picture is not allowed (<see cref="NameProblem"/>, <see cref="Pictures"/>).</exception>
        public BlockDefinition(string name, string picture)
        {
            this.name = CheckedName(name);
            this.picture = CheckedPicture(picture);
            MarkAsTemplate();
        }

        /// <summary>Reads a definition's element block (spaces already removed): the name, the picture, the body.</summary>
        /// <exception cref="FormatException">The name or the picture is missing or not allowed.</exception>
        public BlockDefinition(List<string> codeBlock)
        {
            ArgumentNullException.ThrowIfNull(codeBlock);
            var nameLine = codeBlock.Count > 2 ? codeBlock[2] : string.Empty;
            var pictureLine = codeBlock.Count > 3 ? codeBlock[3] : string.Empty;
            if (NameProblem(nameLine) is { } problem)
            {
                throw new FormatException($"An own block's name line reads \"{nameLine}\": {problem}");
            }

            if (!IsPicture(pictureLine))
            {
                throw new FormatException($"The own block \"{nameLine}\" wears the picture \"{pictureLine}\", which is none of {string.Join(", ", Pictures)}.");
            }

            name = nameLine;
            picture = pictureLine;
            foreach (var instruction in CodeStringParser.GetElementsList(CodeStringParser.GetFirstChildBlockAndRemoveBlock(codeBlock)))
            {
                body.Add(instruction);
                instruction.SetParent(this);
            }

            MarkAsRead();
        }

        private BlockDefinition(BlockDefinition source)
        {
            name = source.name;
            picture = source.picture;
            CopyAll(source.body, body, this);
            MarkAsRead();
        }

        /// <summary>The block's name, as its uses call it.</summary>
        public string Name => name;

        /// <summary>The block's picture, a tile name of <see cref="Pictures"/>.</summary>
        public string Picture
        {
            get => picture;
            set => picture = CheckedPicture(value);
        }

        /// <summary>The use the run stepped into this block from; null while the block is not running.</summary>
        public BlockUse? Caller => caller;

        /// <summary>
        /// What is wrong with <paramref name="candidate"/> as an own block's name, or null when it is fine: 1 to
        /// <see cref="MaxNameLength"/> letters, digits or "_", beginning with a letter (a name is one line of program text,
        /// whose reader drops spaces, and the function name of the Python-like text).
        /// </summary>
        public static string? NameProblem(string? candidate)
        {
            if (string.IsNullOrEmpty(candidate))
            {
                return "a name may not be empty.";
            }

            if (candidate.Length > MaxNameLength)
            {
                return $"a name has at most {MaxNameLength} letters.";
            }

            if (!char.IsLetter(candidate[0]))
            {
                return "a name begins with a letter.";
            }

            foreach (var c in candidate)
            {
                if (!char.IsLetterOrDigit(c) && c != '_')
                {
                    return $"a name holds only letters, digits and \"_\", not \"{c}\".";
                }
            }

            return null;
        }

        /// <summary>Whether <paramref name="candidate"/> is one of <see cref="Pictures"/>.</summary>
        public static bool IsPicture(string? candidate) => candidate != null && Pictures.Contains(candidate, StringComparer.Ordinal);

        /// <summary>The live body: callers insert into, remove from and clear this very list, and set a moved element's parent themselves.</summary>
        public List<ICodeElement> GetBlockElements() => body;

        /// <summary>Appends anything but an else marker; the new element's parent is not set.</summary>
        public bool TryToAddBlockElement(ICodeElement newBlockElement)
        {
            ArgumentNullException.ThrowIfNull(newBlockElement);
            if (newBlockElement is AssigmentInstruction { TypeOfAssigment: AssigmentInstructionType.ElseSign } or BlockDefinition)
            {
                return false;
            }

            body.Add(newBlockElement);
            return true;
        }

        /// <inheritdoc />
        internal override CodeElementBase CopyAsRead() => new BlockDefinition(this);

        /// <summary><see cref="ValueType.NULL"/>: a definition produces no value.</summary>
        public override ValueType GetRetunType() => ValueType.NULL;

        /// <summary>Nothing: a definition runs only where it is used (<see cref="BlockUse.RunInnerCode"/>).</summary>
        public override Value? RunInnerCode(Value? v, CodeInOut? inOut) => null;

        /// <summary>Runs the body straight through, for a use run straight through.</summary>
        /// <exception cref="InvalidOperationException">The body is running already (the block would use itself).</exception>
        internal void RunBody(CodeInOut? inOut)
        {
            if (runningStraight)
            {
                throw new InvalidOperationException($"The own block \"{name}\" is already running; a block cannot use itself.");
            }

            runningStraight = true;
            try
            {
                foreach (var instruction in body)
                {
                    instruction.RunInnerCode(null, inOut);
                }
            }
            finally
            {
                runningStraight = false;
            }
        }

        /// <summary>
        /// Steps into the body from <paramref name="use"/>: its first block, remembering the use to come back to; or,
        /// for an empty body, the use's own continuation.
        /// </summary>
        /// <exception cref="InvalidOperationException">The block is running already (it would use itself).</exception>
        internal ICodeElement? Enter(BlockUse use, CodeInOut? inOut)
        {
            if (body.Count == 0)
            {
                return use.ContinueAfterUse(inOut);
            }

            if (caller != null)
            {
                throw new InvalidOperationException($"The own block \"{name}\" is already running; a block cannot use itself.");
            }

            caller = use;
            return body[0];
        }

        /// <summary>
        /// Asked about a block of its body: the next one, or after the last the continuation of the use that stepped
        /// in (null when no use did, which ends the run). Asked about anything else: null.
        /// </summary>
        public override ICodeElement? GetNextInstructionAfter(ICodeElement instruction, CodeInOut? inOut)
        {
            ArgumentNullException.ThrowIfNull(instruction);
            var index = IndexOfReference(body, instruction, 0);
            if (index < 0)
            {
                return null;
            }

            if (index + 1 < body.Count)
            {
                return body[index + 1];
            }

            var use = caller;
            caller = null;
            return use?.ContinueAfterUse(inOut);
        }

        internal override void ResetLoops()
        {
            caller = null;
            foreach (var instruction in body)
            {
                ResetLoopsOf(instruction);
            }
        }

        /// <summary>False: a definition is not a step of the program; its uses are.</summary>
        public override bool IsInstruction() => false;

        /// <summary>True when every block of the body is complete.</summary>
        public override bool IsVaildOK() => body.All(instruction => instruction.IsVaildOK());

        /// <summary>1 + the lines of the body.</summary>
        public override int NumberOfInnerCodeLines() => 1 + body.Sum(instruction => instruction.NumberOfInnerCodeLines());

        /// <summary>"BlockDefinition_" followed by the name.</summary>
        public override string GetUniqueName() => "BlockDefinition_" + name;

        /// <summary>False: nothing is dropped onto a definition.</summary>
        public override bool CanDragAndDropElement(ICodeElement element) => false;

        /// <summary>A function definition: "def NAME():" and the body one space deeper ("pass" for an empty body).</summary>
        public override string GetPythonCode(string spaces)
        {
            var text = new StringBuilder();
            text.Append(spaces).Append("def ").Append(name).Append("():").Append(LineEnd);
            var innerSpaces = spaces + " ";
            if (body.Count == 0)
            {
                text.Append(innerSpaces).Append("pass").Append(LineEnd);
            }

            foreach (var instruction in body)
            {
                text.Append(instruction.GetPythonCode(innerSpaces));
            }

            return text.ToString();
        }

        internal override void AppendInternalCode(StringBuilder text, string spaces)
        {
            AppendLine(text, spaces, "{");
            AppendLine(text, spaces, TypeName);
            AppendLine(text, spaces, name);
            AppendLine(text, spaces, picture);
            AppendListBlock(text, spaces, body);
            AppendLine(text, spaces, "}");
        }

        internal override void AddInnerCodeElements(List<ICodeElement> elements)
        {
            elements.Add(this);
            foreach (var instruction in body)
            {
                AddInnerCodeElementsOf(instruction, elements);
            }
        }

        private static string CheckedName(string candidate) =>
            NameProblem(candidate) is { } problem ? throw new ArgumentException($"\"{candidate}\": {problem}", nameof(candidate)) : candidate;

        private static string CheckedPicture(string candidate) =>
            IsPicture(candidate) ? candidate : throw new ArgumentException($"\"{candidate}\" is none of the pictures {string.Join(", ", Pictures)}.", nameof(candidate));
    }
}
