namespace Murvellon.Tools.CodeParser
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Procedures;
    using Murvellon.DataModels.Code.Variables;

    /// <summary>
    /// Reads program texts: splits them into lines, cuts out nested blocks and dispatches each element
    /// block to the reader of its kind. Reading is all or nothing: the first error ends it and no tree
    /// is returned.
    /// </summary>
    public static class CodeStringParser
    {
        /// <summary>
        /// The deepest element nesting a text may have. Readers and every tree walk recurse once per
        /// level; no real program comes near this, while a crafted text thousands of levels deep would
        /// otherwise overflow the stack.
        /// </summary>
        public const int MaxNestingDepth = 256;

        /// <summary>
        /// The most elements (instructions, variables, values, procedures) a program text may hold. A child's program
        /// and every reference program hold a few hundred at most; a text of more is refused before anything is built,
        /// since each element read costs a tree node, its views and its run.
        /// </summary>
        public const int MaxElements = 10_000;

        private static readonly string[] ElementTypeNames =
            [AssigmentInstruction.TypeName, IfThenInstruction.TypeName, RepeatNTimes.TypeName, Procedure.TypeName, Variable.TypeName, BlockUse.TypeName, BlockDefinition.TypeName];

        [ThreadStatic]
        private static int readingDepth;

        // Own blocks (definitions and uses) met since the current program text began to be read.
        [ThreadStatic]
        private static int ownBlocksRead;

        /// <summary>
        /// True for the kinds of error with which reading a program text fails: format, range, index,
        /// invalid-conversion and overflow errors. Anything else escaping the reader is a fault of the reader.
        /// </summary>
        public static bool IsReadingError(Exception exception) =>
            exception is FormatException or ArgumentException or IndexOutOfRangeException or InvalidCastException or OverflowException;

        /// <summary>Splits at LF and removes every LF, CR and space from each line; blank lines stay.</summary>
        public static List<string> ConvertCodeToLines(string code)
        {
            ArgumentNullException.ThrowIfNull(code);
            var lines = new List<string>(code.AsSpan().Count('\n') + 1);
            var start = 0;
            while (true)
            {
                var end = code.IndexOf('\n', start);
                var piece = code.AsSpan(start, (end < 0 ? code.Length : end) - start);
                lines.Add(LineText(piece));
                if (end < 0)
                {
                    return lines;
                }

                start = end + 1;
            }
        }

        /// <summary>
        /// Cuts the first child block ("{" ... matching "}") out of <paramref name="codeBlock"/>, looking
        /// from line 1 on (line 0 is the block's own opening line), and returns it; an empty list when
        /// there is none.
        /// </summary>
        /// <exception cref="ArgumentOutOfRangeException">The child block is never closed.</exception>
        public static List<string> GetFirstChildBlockAndRemoveBlock(List<string> codeBlock)
        {
            ArgumentNullException.ThrowIfNull(codeBlock);
            var start = codeBlock.IndexOf("{", Math.Min(1, codeBlock.Count));
            if (start < 0)
            {
                return [];
            }

            var end = FindBlockEnd(codeBlock, start);
            if (end < 0)
            {
                return UnclosedBlock(start);
            }

            var block = codeBlock.GetRange(start, end - start + 1);
            codeBlock.RemoveRange(start, end - start + 1);
            return block;
        }

        /// <summary>
        /// Reads every element block inside the list block <paramref name="codeBlock"/>, in order. An
        /// empty or missing list block gives an empty list. The lines are read, not consumed.
        /// </summary>
        public static List<ICodeElement> GetElementsList(List<string> codeBlock)
        {
            ArgumentNullException.ThrowIfNull(codeBlock);
            var elements = new List<ICodeElement>();
            var strayLines = 0;
            var index = 1;
            while (index < codeBlock.Count)
            {
                if (codeBlock[index] != "{")
                {
                    strayLines++;
                    index++;
                    continue;
                }

                var end = FindBlockEnd(codeBlock, index);
                if (end < 0)
                {
                    // Blocks are cut out one after another; an unclosed block that would then stand
                    // right after the opening line gives no block instead of an error.
                    if (strayLines == 0)
                    {
                        break;
                    }

                    UnclosedBlock(index);
                }

                var element = GenerateElementFromCodeLines(codeBlock.GetRange(index, end - index + 1));
                if (element != null)
                {
                    elements.Add(element);
                }

                index = end + 1;
            }

            return elements;
        }

        /// <summary>Reads one element block, dispatching on its type name line; null for fewer than two lines.</summary>
        /// <exception cref="FormatException">The type name is none of the element kinds, or the nesting is too deep.</exception>
        public static ICodeElement? GenerateElementFromCodeLines(List<string> codeBlock)
        {
            ArgumentNullException.ThrowIfNull(codeBlock);
            if (codeBlock.Count < 2)
            {
                return null;
            }

            if (readingDepth >= MaxNestingDepth)
            {
                throw TooDeep();
            }

            readingDepth++;
            try
            {
                return codeBlock[1] switch
                {
                    AssigmentInstruction.TypeName => new AssigmentInstruction(codeBlock),
                    IfThenInstruction.TypeName => new IfThenInstruction(codeBlock),
                    RepeatNTimes.TypeName => new RepeatNTimes(codeBlock),
                    Procedure.TypeName => new Procedure(codeBlock),
                    Variable.TypeName => new Variable(CheckVariableHeader(codeBlock)),
                    BlockUse.TypeName => CountOwnBlock(new BlockUse(codeBlock)),
                    BlockDefinition.TypeName => CountOwnBlock(new BlockDefinition(codeBlock)),
                    var unknown => throw new FormatException($"\"{unknown}\" names no kind of program element."),
                };
            }
            finally
            {
                readingDepth--;
            }
        }

        private static ICodeElement CountOwnBlock(ICodeElement element)
        {
            ownBlocksRead++;
            return element;
        }

        /// <summary>
        /// A variable's header (kind, value kind, value, name on lines 2 to 5) is read by position, so a missing header
        /// line would make the next brace line its name or value, and the text written back would not read again.
        /// A brace line in the header is refused instead.
        /// </summary>
        private static List<string> CheckVariableHeader(List<string> codeBlock)
        {
            // A block too short for its header is the reader's index error, as before.
            string[] parts = ["variable kind", "value kind", "value", "name"];
            for (var line = 2; codeBlock.Count >= 6 && line < 6; line++)
            {
                if (codeBlock[line] is "{" or "}")
                {
                    throw new FormatException(
                        $"Line {line + 1} of a variable block is \"{codeBlock[line]}\" where its {parts[line - 2]} is expected (a header line is missing).");
                }
            }

            return codeBlock;
        }

        /// <summary>
        /// Reads a whole program text; its outermost element is always read as the root loop. The text
        /// must begin with the root's "{" line.
        /// </summary>
        /// <exception cref="FormatException">The text nests deeper than <see cref="MaxNestingDepth"/> or holds more than
        /// <see cref="MaxElements"/> elements (both found before anything is read), or does not read.</exception>
        public static RepeatNTimes GenerateModelFromCode(string code)
        {
            ArgumentNullException.ThrowIfNull(code);
            CheckElementCount(code);
            var lines = ConvertCodeToLines(code);
            CheckNestingDepth(lines);
            ownBlocksRead = 0;
            var root = new RepeatNTimes(lines);
            if (ownBlocksRead > 0 && OwnBlocks.Problem(root) is { } problem)
            {
                throw new FormatException(problem);
            }

            return root;
        }

        /// <summary>
        /// Fails fast, before the text is split or read, when it holds more than <see cref="MaxElements"/> element blocks
        /// (a "{" line followed by the line of an element's kind) or its braces nest deeper than
        /// <see cref="MaxNestingDepth"/> element levels. Walks the text in place, so a huge text costs no
        /// more than the walk.
        /// </summary>
        private static void CheckElementCount(string code)
        {
            var elements = 0;
            var depth = 0;
            var afterOpening = false;
            var start = 0;
            var line = 0;
            while (start <= code.Length)
            {
                var end = code.IndexOf('\n', start);
                var piece = code.AsSpan(start, (end < 0 ? code.Length : end) - start).Trim(" \r");
                line++;
                var isOpening = piece is "{";
                if (isOpening && ++depth > 2 * MaxNestingDepth)
                {
                    throw new FormatException($"The program text nests deeper than {MaxNestingDepth} levels (at line {line}).");
                }

                if (piece is "}" && depth > 0)
                {
                    depth--;
                }

                if (afterOpening && piece.Length > 0 && IsElementTypeName(piece))
                {
                    elements++;
                    if (elements > MaxElements)
                    {
                        throw new FormatException($"The program text holds more than {MaxElements} elements (at line {line}); it is too large to read.");
                    }
                }

                afterOpening = isOpening;
                if (end < 0)
                {
                    return;
                }

                start = end + 1;
            }
        }

        private static bool IsElementTypeName(ReadOnlySpan<char> piece)
        {
            if (piece.ContainsAny(' ', '\r'))
            {
                return IsElementTypeName(WithoutSpacesAndReturns(piece));
            }

            foreach (var name in ElementTypeNames)
            {
                if (piece.SequenceEqual(name))
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>
        /// Fails fast, before any reading, when the braces nest deeper than <see cref="MaxNestingDepth"/>
        /// element levels (an element block and its list blocks make two brace levels).
        /// </summary>
        private static void CheckNestingDepth(List<string> lines)
        {
            var depth = 0;
            for (var i = 0; i < lines.Count; i++)
            {
                if (lines[i] == "{")
                {
                    depth++;
                    if (depth > 2 * MaxNestingDepth)
                    {
                        throw new FormatException(
                            $"The program text nests deeper than {MaxNestingDepth} levels (at line {i + 1}).");
                    }
                }
                else if (lines[i] == "}" && depth > 0)
                {
                    depth--;
                }
            }
        }

        /// <summary>The line without its spaces and returns; the brace lines share one string each.</summary>
        private static string LineText(ReadOnlySpan<char> piece)
        {
            // Program lines are indented and hold no other spaces, so trimming the ends usually leaves them clean.
            var trimmed = piece.Trim(" \r");
            if (trimmed.Length == 1)
            {
                switch (trimmed[0])
                {
                    case '{':
                        return "{";
                    case '}':
                        return "}";
                }
            }

            return trimmed.ContainsAny(' ', '\r') ? WithoutSpacesAndReturns(trimmed) : trimmed.ToString();
        }

        private static string WithoutSpacesAndReturns(ReadOnlySpan<char> piece)
        {
            Span<char> kept = piece.Length <= 256 ? stackalloc char[piece.Length] : new char[piece.Length];
            var length = 0;
            foreach (var c in piece)
            {
                if (c != ' ' && c != '\r')
                {
                    kept[length++] = c;
                }
            }

            return new string(kept[..length]);
        }

        private static FormatException TooDeep() =>
            new($"The program text nests deeper than {MaxNestingDepth} levels.");

        /// <summary>The index of the "}" that closes the block opened at <paramref name="start"/>, or -1.</summary>
        private static int FindBlockEnd(List<string> lines, int start)
        {
            var depth = 0;
            for (var i = start; i < lines.Count; i++)
            {
                var line = lines[i];
                if (line == "{")
                {
                    depth++;
                }
                else if (line == "}")
                {
                    depth--;
                }

                if (depth == 0)
                {
                    return i;
                }
            }

            return -1;
        }

        private static List<string> UnclosedBlock(int start)
        {
            if (start == 1)
            {
                return [];
            }

            throw new ArgumentOutOfRangeException(
                nameof(start), $"Unbalanced braces: the block opened at line {start + 1} of its enclosing block is never closed.");
        }
    }
}
