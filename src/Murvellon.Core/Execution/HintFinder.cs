namespace Murvellon.CodeRunner
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.Tools.CodeParser;

    /// <summary>What <see cref="HintFinder.Find"/> found where the child's program first parts from the reference program.</summary>
    public enum ProgramHintKind
    {
        /// <summary>The child's blocks stand as the reference program's do: nothing to show.</summary>
        None = 0,

        /// <summary>At the place stands a block of another kind than the reference program's.</summary>
        WrongBlock = 1,

        /// <summary>
        /// At the place stands a block of the same kind as the reference program's (the same move, loop or condition)
        /// with another number, tile or colour: changing it, not moving it, puts it right.
        /// </summary>
        ChangedBlock = 2,

        /// <summary>The child's blocks are right up to the place, but a block is missing there (the program is correct so far but short).</summary>
        MissingBlock = 3,

        /// <summary>The child's blocks are right up to the place, where one stands that the reference program does not have.</summary>
        ExtraBlock = 4,
    }

    /// <summary>The first place where the child's program parts from the reference program, as <see cref="HintFinder.Find"/> reports it.</summary>
    /// <param name="Kind">What was found.</param>
    /// <param name="OutOfPlace">
    /// The child's block that is out of place: the block standing at the place (<see cref="ProgramHintKind.WrongBlock"/>,
    /// <see cref="ProgramHintKind.ChangedBlock"/>, <see cref="ProgramHintKind.ExtraBlock"/>), or, where a block is
    /// missing, the first of the child's blocks further on that is the one missing (it stands elsewhere); null when the
    /// child's program holds no such block, and for <see cref="ProgramHintKind.None"/>.
    /// </param>
    /// <param name="NextBlock">
    /// The next correct block: the reference program's own block for the place (with the blocks it holds), null for
    /// <see cref="ProgramHintKind.None"/> and <see cref="ProgramHintKind.ExtraBlock"/>. It belongs to the reference
    /// program; <see cref="HintFinder.CopyWithoutBlock"/> makes a copy to show.
    /// </param>
    /// <param name="Parent">The block of the child's program (the root, a loop or a condition) in which the place lies.</param>
    /// <param name="Index">The place: the index in <paramref name="Parent"/>'s block, counted as the block stands now.</param>
    public sealed record ProgramHint(ProgramHintKind Kind, ICodeElement? OutOfPlace, ICodeElement? NextBlock, ICodeElement Parent, int Index);

    /// <summary>
    /// Compares the child's program with the reference program block by block, as the child sees them: the top-level
    /// blocks from the top, and each loop's and condition's blocks inside it, before the blocks that follow it.
    /// </summary>
    public static class HintFinder
    {
        /// <summary>
        /// The first place, in reading order, where the child's program parts from the reference program. Two blocks
        /// agree when their own program texts do (kind, numbers, tiles, colours, a condition's "else" blocks), apart
        /// from the blocks they hold, which are compared in turn where they stand. A place whose block agrees but
        /// holds too few blocks is reported inside it, before any block after it; a program longer than the reference
        /// is reported at its first extra block. Neither program is changed.
        /// </summary>
        /// <param name="child">The root of the child's program.</param>
        /// <param name="reference">The root of the reference program.</param>
        public static ProgramHint Find(RepeatNTimes child, RepeatNTimes reference)
        {
            ArgumentNullException.ThrowIfNull(child);
            ArgumentNullException.ThrowIfNull(reference);
            var inPlace = new HashSet<ICodeElement>(ReferenceEqualityComparer.Instance);
            var found = Compare(child, reference, inPlace);
            if (found == null)
            {
                return new ProgramHint(ProgramHintKind.None, null, null, child, child.GetBlockElements().Count);
            }

            if (found.Kind == ProgramHintKind.MissingBlock && found.NextBlock is { } missing)
            {
                var wanted = OwnText(missing);
                var elsewhere = Blocks(child).FirstOrDefault(block => !inPlace.Contains(block) && OwnText(block) == wanted);
                return found with { OutOfPlace = elsewhere };
            }

            return found;
        }

        /// <summary>
        /// The program text of one block by itself: the text of a copy whose own block (a loop's or a condition's
        /// "then" blocks) is empty. A condition's "else" blocks, which the child does not arrange, stay in it.
        /// </summary>
        public static string OwnText(ICodeElement element) => CopyWithoutBlock(element).GetInternalCode(string.Empty);

        /// <summary>
        /// A copy of one block, read from its program text, without the blocks it holds (as the child's blocks are
        /// given) and without a parent. The element is not changed.
        /// </summary>
        /// <exception cref="FormatException">The block's text does not read back (a program that was never read from text).</exception>
        public static ICodeElement CopyWithoutBlock(ICodeElement element)
        {
            ArgumentNullException.ThrowIfNull(element);
            var copy = CodeStringParser.GenerateElementFromCodeLines(CodeStringParser.ConvertCodeToLines(element.GetInternalCode(string.Empty)))
                ?? throw new FormatException($"The block \"{element.GetUniqueName()}\" does not read back from its text.");
            if (copy is ICodeInstructionBlock holder)
            {
                holder.GetBlockElements().Clear();
            }

            copy.SetParent(null);
            return copy;
        }

        private static ProgramHint? Compare(ICodeElement child, ICodeElement reference, HashSet<ICodeElement> inPlace)
        {
            var mine = ((ICodeInstructionBlock)child).GetBlockElements();
            var wanted = ((ICodeInstructionBlock)reference).GetBlockElements();
            for (var i = 0; i < Math.Max(mine.Count, wanted.Count); i++)
            {
                if (i >= wanted.Count)
                {
                    return new ProgramHint(ProgramHintKind.ExtraBlock, mine[i], null, child, i);
                }

                if (i >= mine.Count)
                {
                    return new ProgramHint(ProgramHintKind.MissingBlock, null, wanted[i], child, i);
                }

                var own = OwnText(mine[i]);
                if (own != OwnText(wanted[i]))
                {
                    var kind = SameKind(mine[i], wanted[i]) ? ProgramHintKind.ChangedBlock : ProgramHintKind.WrongBlock;
                    return new ProgramHint(kind, mine[i], wanted[i], child, i);
                }

                inPlace.Add(mine[i]);
                if (mine[i] is ICodeInstructionBlock && wanted[i] is ICodeInstructionBlock && Compare(mine[i], wanted[i], inPlace) is { } inside)
                {
                    return inside;
                }
            }

            return null;
        }

        /// <summary>The same element type and the same kind of it (the same move, the same kind of loop or condition).</summary>
        private static bool SameKind(ICodeElement a, ICodeElement b) =>
            a.GetType() == b.GetType() && a.GetUniqueName() == b.GetUniqueName();

        /// <summary>Every block of a program held in blocks the child arranges, in reading order (the root left out).</summary>
        private static IEnumerable<ICodeElement> Blocks(ICodeElement holder)
        {
            foreach (var block in ((ICodeInstructionBlock)holder).GetBlockElements())
            {
                yield return block;
                if (block is ICodeInstructionBlock)
                {
                    foreach (var inner in Blocks(block))
                    {
                        yield return inner;
                    }
                }
            }
        }
    }
}
