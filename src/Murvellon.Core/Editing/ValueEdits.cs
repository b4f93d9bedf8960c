using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code.Procedures;
using Murvellon.DataModels.Code.Variables;
using ValueType = Murvellon.DataModels.Code.ValueType;

namespace Murvellon.Editing
{
    /// <summary>
    /// Changes of the values a child may edit in a program: a number constant (within the signed 32-bit range, a loop's
    /// count within 0 to <see cref="MaxLoopCount"/>) and a tile constant. A change puts a new constant in the old one's
    /// slot of its parent, so a value shared by nobody else changes and the program's text shows the new value.
    /// </summary>
    public static class ValueEdits
    {
        /// <summary>The largest count a child may give a loop: enough for any picture of the board, quick to step through.</summary>
        public const long MaxLoopCount = 20;

        /// <summary>
        /// The tiles a child may pick for a tile constant, in the tile table's order: every tile of the table but the four
        /// arrows and the brush, whose pictures are the interface's own icons (the move blocks' arrows, the painting brush)
        /// rather than things to draw.
        /// </summary>
        public static IReadOnlyList<string> ChoosableTiles { get; } = BlocksManager.BlocksManager.NamesOfBlocks
            .Where(name => name is not ("arrowLeft" or "arrowRight" or "arrowTop" or "arrowDown" or "brush"))
            .ToArray();

        /// <summary>True for a constant whose number or tile the child may change: a number or tile constant in a slot.</summary>
        public static bool IsEditable(ICodeElement? element) =>
            element is Variable { VariableType: VariableType.constant, ValueType: ValueType.Number or ValueType.Image } constant
            && constant.GetParent() != null;

        /// <summary>The smallest and largest number a number constant may hold where it stands.</summary>
        public static (long Min, long Max) RangeOf(Variable constant) =>
            constant.GetParent() is RepeatNTimes loop && ReferenceEquals(loop.NumberOfIteration, constant)
                ? (0, MaxLoopCount)
                : (int.MinValue, int.MaxValue);

        /// <summary>
        /// Puts <paramref name="number"/>, kept within the constant's range, in place of the number constant; returns the
        /// constant that now stands in the slot (the same one when the number was already its value).
        /// </summary>
        public static Variable SetNumber(Variable constant, long number)
        {
            if (constant.ValueType != ValueType.Number)
            {
                throw new ArgumentException($"{constant.GetUniqueName()} holds no number.", nameof(constant));
            }

            var (min, max) = RangeOf(constant);
            number = Math.Clamp(number, min, max);
            return constant.RunInnerCode(null, null)?.Number == number ? constant : Replace(constant, new Value(number));
        }

        /// <summary>Puts the tile <paramref name="tileName"/> in place of the tile constant; returns the constant now in the slot.</summary>
        public static Variable SetTile(Variable constant, string tileName)
        {
            if (constant.ValueType != ValueType.Image)
            {
                throw new ArgumentException($"{constant.GetUniqueName()} holds no tile.", nameof(constant));
            }

            return constant.RunInnerCode(null, null)?.ImageName == tileName ? constant : Replace(constant, new Value(tileName));
        }

        private static Variable Replace(Variable old, Value value)
        {
            var parent = old.GetParent() ?? throw new InvalidOperationException("The constant stands in no slot.");
            var replacement = new Variable(VariableType.constant, value);
            replacement.PutIsTemplateElement(old.GetIsTemplateElement());
            replacement.SetParent(parent);
            var replaced = parent switch
            {
                AssigmentInstruction assignment when ReferenceEquals(assignment.InputElement, old) => Set(() => assignment.InputElement = replacement),
                AssigmentInstruction assignment when ReferenceEquals(assignment.OutputElement, old) => Set(() => assignment.OutputElement = replacement),
                RepeatNTimes loop when ReferenceEquals(loop.NumberOfIteration, old) => Set(() => loop.NumberOfIteration = replacement),
                IfThenInstruction condition => ReplaceIn(condition.Arguments, old, replacement),
                Procedure procedure => ReplaceIn(procedure.ProcedureParams, old, replacement),
                _ => false,
            };
            if (!replaced)
            {
                throw new InvalidOperationException($"The constant is not found in the slots of {parent.GetUniqueName()}.");
            }

            old.SetParent(null);
            return replacement;
        }

        private static bool Set(Action assign)
        {
            assign();
            return true;
        }

        private static bool ReplaceIn(List<ICodeElement> list, ICodeElement old, ICodeElement replacement)
        {
            var index = list.FindIndex(element => ReferenceEquals(element, old));
            if (index < 0)
            {
                return false;
            }

            list[index] = replacement;
            return true;
        }
    }
}
