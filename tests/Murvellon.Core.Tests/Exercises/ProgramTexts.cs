/*
 * Builds small turtle programs from the code model for other tests and turns them into text or a
 * short outline that is easy to compare. Loop and IfOnCactus add their elements in the given
 * order, so calls can be nested to form a tree, which ProgramOf then writes as internal code.
 * Outline walks such a tree recursively, but lists the else part of a condition by name only,
 * without entering blocks inside it.
 */
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code.Variables;

namespace Murvellon.Core.Tests.Exercises
{
    /// <summary>Small reference programs, built with the model and written as program text.</summary>
    internal static class ProgramTexts
    {
        public static AssigmentInstruction Step(AssigmentInstructionType type) => new(type);

        public static RepeatNTimes Loop(int times, params ICodeElement[] body)
        {
            var loop = new RepeatNTimes(times);
            foreach (var instruction in body)
            {
                loop.TryToAddBlockElement(instruction);
            }

            return loop;
        }

        /// <summary>
        /// An empty otherwise array gives a condition without an else sign, not one with an empty
        /// else part.
        /// </summary>
        public static IfThenInstruction IfOnCactus(ICodeElement[] then, ICodeElement[] otherwise)
        {
            var condition = new IfThenInstruction(IfThenInstructionType.TurtleSeeImage, new Variable(VariableType.constant, "cactus"));
            foreach (var instruction in then)
            {
                condition.TryToAddBlockElement(instruction);
            }

            if (otherwise.Length > 0)
            {
                // The else sign goes in as an ordinary element after the last then instruction and
                // before the first else instruction, so this order decides which branch an
                // instruction belongs to.
                condition.TryToAddBlockElement(Step(AssigmentInstructionType.ElseSign));
                foreach (var instruction in otherwise)
                {
                    condition.TryToAddBlockElement(instruction);
                }
            }

            return condition;
        }

        /// <summary>
        /// A loop of one pass serves as the root block that holds the whole instruction list.
        /// </summary>
        public static string ProgramOf(params ICodeElement[] instructions) => Loop(1, instructions).GetInternalCode(string.Empty);

        /// <summary>The program as a nested outline of unique names: "repeatNtimes[TurtleRight]".</summary>
        public static string Outline(ICodeInstructionBlock block) =>
            string.Join(", ", block.GetBlockElements().Select(element => element switch
            {
                IfThenInstruction condition => $"{condition.GetUniqueName()}[{Outline(condition)}|{string.Join(", ", condition.GetElseBlockElements().Select(e => e.GetUniqueName()))}]",
                ICodeInstructionBlock inner => $"{element.GetUniqueName()}[{Outline(inner)}]",
                _ => element.GetUniqueName(),
            }));
    }
}
