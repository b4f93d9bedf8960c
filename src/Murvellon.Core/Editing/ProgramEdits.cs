using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code.Variables;
using Murvellon.Platform;

namespace Murvellon.Editing
{
    /// <summary>
    /// The changes a child can make to a program's tree: move an instruction, insert a new one, remove one, set a number
    /// or a tile. Each checks everything it needs before it changes anything, so an edit that cannot be made throws and
    /// leaves the program as it was. An index is a position in the target block counted without the moved instruction;
    /// a position beyond the last counts as the last. The block of a condition is its "then" part; an instruction of
    /// its "else" part may be moved and removed like any other.
    /// </summary>
    public static class ProgramEdits
    {
        /// <summary>
        /// Moves <paramref name="element"/> of <paramref name="program"/> to <paramref name="index"/> of
        /// <paramref name="parent"/>'s block (the drop's insert step); false when it ends where it stood.
        /// </summary>
        /// <exception cref="ArgumentException">The element or the target is not in the program, or the target holds no block.</exception>
        /// <exception cref="InvalidOperationException">The target is the element itself or stands inside it.</exception>
        public static bool Move(RepeatNTimes program, ICodeElement element, ICodeElement parent, int index)
        {
            var from = ListHolding(program, element);
            var to = TargetBlock(program, parent);
            if (ReferenceEquals(parent, element) || IsInside(parent, element))
            {
                throw new InvalidOperationException($"{element.GetUniqueName()} cannot be moved into itself.");
            }

            RefuseSelfUse(program, element, parent);

            // The move's log line is the system's own text, kept as it stands.
            Device.Log.Info("Wstawiam w śrdoek " + parent.GetUniqueName() + " " + element.GetUniqueName());
            var oldIndex = from.IndexOf(element);
            from.RemoveAt(oldIndex);
            var newIndex = Math.Clamp(index, 0, to.Count);
            element.SetParent(parent);
            to.Insert(newIndex, element);
            return !ReferenceEquals(from, to) || oldIndex != newIndex;
        }

        /// <summary>Puts a new instruction (one that stands in no block) at <paramref name="index"/> of <paramref name="parent"/>'s block.</summary>
        /// <exception cref="ArgumentException">The element already has a place or is no instruction, or the target is not a block of the program.</exception>
        public static void Insert(RepeatNTimes program, ICodeElement element, ICodeElement parent, int index)
        {
            ArgumentNullException.ThrowIfNull(element);
            if (element.GetParent() != null || ReferenceEquals(element, program))
            {
                throw new ArgumentException($"{element.GetUniqueName()} already stands in a program; move it instead.", nameof(element));
            }

            if (!element.IsInstruction() || element is AssigmentInstruction { TypeOfAssigment: AssigmentInstructionType.ElseSign })
            {
                throw new ArgumentException($"{element.GetUniqueName()} is no instruction a block can hold.", nameof(element));
            }

            var to = TargetBlock(program, parent);
            if (element is BlockUse use && program.FindDefinition(use.Name) == null)
            {
                throw new ArgumentException($"The program defines no own block \"{use.Name}\" to use.", nameof(element));
            }

            foreach (var inner in element.InnerCodeElements().OfType<BlockUse>())
            {
                if (program.FindDefinition(inner.Name) == null)
                {
                    throw new ArgumentException($"The program defines no own block \"{inner.Name}\" to use.", nameof(element));
                }
            }

            RefuseSelfUse(program, element, parent);
            element.SetParent(parent);
            to.Insert(Math.Clamp(index, 0, to.Count), element);
        }

        /// <summary>
        /// Puts a new own block (one that stands in no program) at <paramref name="index"/> of the program's definitions.
        /// </summary>
        /// <exception cref="ArgumentException">The definition already has a place, or the program has a block of its name.</exception>
        public static void AddDefinition(RepeatNTimes program, BlockDefinition definition, int index)
        {
            ArgumentNullException.ThrowIfNull(program);
            ArgumentNullException.ThrowIfNull(definition);
            if (definition.GetParent() != null)
            {
                throw new ArgumentException($"The own block \"{definition.Name}\" already stands in a program.", nameof(definition));
            }

            if (program.FindDefinition(definition.Name) != null)
            {
                throw new ArgumentException($"The program has an own block called \"{definition.Name}\" already.", nameof(definition));
            }

            foreach (var use in definition.InnerCodeElements().OfType<BlockUse>())
            {
                if (use.Name == definition.Name)
                {
                    throw new OwnBlockRefusedException($"A block cannot use itself: \"{definition.Name}\" would use \"{definition.Name}\".");
                }

                if (program.FindDefinition(use.Name) == null)
                {
                    throw new ArgumentException($"The program defines no own block \"{use.Name}\" to use.", nameof(definition));
                }
            }

            definition.SetParent(program);
            program.Definitions.Insert(Math.Clamp(index, 0, program.Definitions.Count), definition);
        }

        /// <summary>Moves an own block of the program to <paramref name="index"/> of its definitions; false when it ends where it stood.</summary>
        /// <exception cref="ArgumentException">The definition is not one of the program's.</exception>
        public static bool MoveDefinition(RepeatNTimes program, BlockDefinition definition, int index)
        {
            var oldIndex = DefinitionIndex(program, definition);
            program.Definitions.RemoveAt(oldIndex);
            var newIndex = Math.Clamp(index, 0, program.Definitions.Count);
            program.Definitions.Insert(newIndex, definition);
            return oldIndex != newIndex;
        }

        /// <summary>Takes an own block out of the program; it keeps its body and stands nowhere after.</summary>
        /// <exception cref="ArgumentException">The definition is not one of the program's.</exception>
        /// <exception cref="OwnBlockRefusedException">The program (or another own block) still uses it.</exception>
        public static void RemoveDefinition(RepeatNTimes program, BlockDefinition definition)
        {
            var index = DefinitionIndex(program, definition);
            if (OwnBlocks.IsUsed(program, definition.Name))
            {
                throw new OwnBlockRefusedException($"The block \"{definition.Name}\" is still used; take its uses away first.", stillUsed: true);
            }

            program.Definitions.RemoveAt(index);
            definition.SetParent(null);
        }

        private static int DefinitionIndex(RepeatNTimes program, BlockDefinition definition)
        {
            ArgumentNullException.ThrowIfNull(program);
            ArgumentNullException.ThrowIfNull(definition);
            var index = program.Definitions.FindIndex(d => ReferenceEquals(d, definition));
            return index >= 0 ? index : throw new ArgumentException($"\"{definition.Name}\" is no own block of the program.", nameof(definition));
        }

        private static void RefuseSelfUse(RepeatNTimes program, ICodeElement element, ICodeElement parent)
        {
            if (OwnBlocks.SelfUseProblem(program, element, parent) is { } problem)
            {
                throw new OwnBlockRefusedException(problem);
            }
        }

        /// <summary>Takes an instruction out of the program; it keeps its own blocks and stands nowhere after.</summary>
        /// <exception cref="ArgumentException">The element is not an instruction of the program.</exception>
        public static void Remove(RepeatNTimes program, ICodeElement element)
        {
            ListHolding(program, element).Remove(element);
            element.SetParent(null);
        }

        /// <summary>
        /// Puts a number (kept within the constant's range) in place of a number constant of the program; the constant now
        /// in the slot (the same one when the number was already its value).
        /// </summary>
        /// <exception cref="ArgumentException">The constant is not in the program or holds no number.</exception>
        public static Variable SetNumber(RepeatNTimes program, Variable constant, long number)
        {
            RequireIn(program, constant);
            return ValueEdits.SetNumber(constant, number);
        }

        /// <summary>Puts a tile in place of a tile constant of the program; the constant now in the slot.</summary>
        /// <exception cref="ArgumentException">The constant is not in the program or holds no tile.</exception>
        public static Variable SetTile(RepeatNTimes program, Variable constant, string tileName)
        {
            RequireIn(program, constant);
            return ValueEdits.SetTile(constant, tileName);
        }

        /// <summary>True when <paramref name="element"/> is <paramref name="program"/> or stands somewhere inside it.</summary>
        public static bool IsIn(RepeatNTimes program, ICodeElement? element)
        {
            for (var current = element; current != null; current = current.GetParent())
            {
                if (ReferenceEquals(current, program))
                {
                    return true;
                }
            }

            return false;
        }

        private static void RequireIn(RepeatNTimes program, ICodeElement element)
        {
            ArgumentNullException.ThrowIfNull(program);
            ArgumentNullException.ThrowIfNull(element);
            if (!IsIn(program, element))
            {
                throw new ArgumentException($"{element.GetUniqueName()} is not part of the program.", nameof(element));
            }
        }

        /// <summary>The live list (a block, or a condition's "else" part) that holds an instruction of the program.</summary>
        private static List<ICodeElement> ListHolding(RepeatNTimes program, ICodeElement element)
        {
            RequireIn(program, element);
            if (ReferenceEquals(element, program))
            {
                throw new ArgumentException("The program's root stands in no block.", nameof(element));
            }

            var parent = element.GetParent();
            var list = (parent as ICodeInstructionBlock)?.GetBlockElements();
            if (list != null && list.Exists(e => ReferenceEquals(e, element)))
            {
                return list;
            }

            if (parent is IfThenInstruction condition && condition.GetElseBlockElements().Exists(e => ReferenceEquals(e, element)))
            {
                return condition.GetElseBlockElements();
            }

            throw new ArgumentException($"{element.GetUniqueName()} stands in no block of {parent?.GetUniqueName()}.", nameof(element));
        }

        private static List<ICodeElement> TargetBlock(RepeatNTimes program, ICodeElement parent)
        {
            RequireIn(program, parent);
            return (parent as ICodeInstructionBlock)?.GetBlockElements()
                ?? throw new ArgumentException($"{parent.GetUniqueName()} is no block that can hold instructions.", nameof(parent));
        }

        private static bool IsInside(ICodeElement element, ICodeElement ancestor)
        {
            for (var current = element.GetParent(); current != null; current = current.GetParent())
            {
                if (ReferenceEquals(current, ancestor))
                {
                    return true;
                }
            }

            return false;
        }
    }
}
