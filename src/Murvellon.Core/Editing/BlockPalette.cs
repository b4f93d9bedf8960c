using System.Text;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code.Procedures;
using Murvellon.DataModels.Code.Variables;
using Murvellon.Tools.CodeParser;

namespace Murvellon.Editing
{
    /// <summary>
    /// The blocks a child may add in a free exercise: one of every kind of instruction that the programs of the lessons so
    /// far hold. Two instructions are of one kind when they differ only in their constants (draw water and draw cactus
    /// are one "draw" block; set a and set b are two). Each block of the palette is a fresh copy of the first instruction
    /// of its kind, its loop or condition emptied; the families come in the order moves, drawing, variables, loops,
    /// conditions, stop, and within a family in the order the lessons first use them.
    /// </summary>
    public static class BlockPalette
    {
        /// <summary>The palette's blocks for the given programs (the reference programs of the lessons so far).</summary>
        public static IReadOnlyList<ICodeElement> From(IEnumerable<RepeatNTimes> programs)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var found = new List<(int Family, int Order, ICodeElement Sample)>();
            foreach (var program in programs)
            {
                foreach (var element in Instructions(program))
                {
                    if (element is AssigmentInstruction { TypeOfAssigment: AssigmentInstructionType.ElseSign })
                    {
                        continue;
                    }

                    if (seen.Add(KindOf(element)))
                    {
                        found.Add((FamilyOf(element), found.Count, element));
                    }
                }
            }

            return found.OrderBy(f => f.Family).ThenBy(f => f.Order).Select(f => EmptyCopy(f.Sample)).ToList();
        }

        /// <summary>A copy of an instruction that shares nothing with it, its loop's or condition's blocks emptied.</summary>
        public static ICodeElement EmptyCopy(ICodeElement instruction)
        {
            var copy = Copy(instruction);
            if (copy is ICodeInstructionBlock block)
            {
                block.GetBlockElements().Clear();
            }

            if (copy is IfThenInstruction condition)
            {
                condition.GetElseBlockElements().Clear();
            }

            return copy;
        }

        /// <summary>A copy of an element read back from its stored text: equal, and sharing nothing with it.</summary>
        public static ICodeElement Copy(ICodeElement element) =>
            CodeStringParser.GenerateElementFromCodeLines(CodeStringParser.ConvertCodeToLines(element.GetInternalCode(string.Empty)))
            ?? throw new InvalidOperationException($"{element.GetUniqueName()} could not be copied.");

        /// <summary>What tells two instructions apart in the palette: everything but their constants' values and inner blocks.</summary>
        public static string KindOf(ICodeElement element)
        {
            var text = new StringBuilder();
            Describe(element, text);
            return text.ToString();
        }

        private static IEnumerable<ICodeElement> Instructions(ICodeElement block)
        {
            if (block is not ICodeInstructionBlock holder)
            {
                yield break;
            }

            var inner = holder.GetBlockElements().AsEnumerable();
            if (block is IfThenInstruction condition)
            {
                inner = inner.Concat(condition.GetElseBlockElements());
            }

            foreach (var element in inner)
            {
                yield return element;
                foreach (var nested in Instructions(element))
                {
                    yield return nested;
                }
            }
        }

        private static void Describe(ICodeElement? element, StringBuilder text)
        {
            switch (element)
            {
                case null:
                    text.Append('-');
                    break;
                case Variable variable:
                    text.Append("V(").Append(variable.VariableType).Append(' ').Append(variable.ValueType);
                    if (variable.VariableType != VariableType.constant)
                    {
                        text.Append(' ').Append(variable.Name);
                    }

                    Describe(variable.InnerProcedure, text);
                    text.Append(')');
                    break;
                case Procedure procedure:
                    text.Append("P(").Append(procedure.ProcedureType);
                    procedure.ProcedureParams.ForEach(parameter => Describe(parameter, text));
                    text.Append(')');
                    break;
                case AssigmentInstruction assignment:
                    text.Append("A(").Append(assignment.TypeOfAssigment);
                    Describe(assignment.InputElement, text);
                    Describe(assignment.OutputElement, text);
                    text.Append(')');
                    break;
                case IfThenInstruction condition:
                    text.Append("I(").Append(condition.IfThenInstructionType);
                    condition.Arguments.ForEach(argument => Describe(argument, text));
                    text.Append(')');
                    break;
                case RepeatNTimes loop:
                    text.Append("R(").Append(loop.RepeatNTimesType);
                    if (loop.RepeatNTimesType == RepeatNTimesType.loopAndStep)
                    {
                        Describe(loop.StepVariable, text);
                    }

                    Describe(loop.NumberOfIteration, text);
                    text.Append(')');
                    break;
                default:
                    text.Append(element.GetType().Name);
                    break;
            }
        }

        private static int FamilyOf(ICodeElement element) => element switch
        {
            AssigmentInstruction { TypeOfAssigment: AssigmentInstructionType.TurtleLeft or AssigmentInstructionType.TurtleRight
                or AssigmentInstructionType.TurtleTop or AssigmentInstructionType.TurtleDown } => 0,
            AssigmentInstruction { TypeOfAssigment: AssigmentInstructionType.DrawTurtleColor or AssigmentInstructionType.DrawTurtleImage } => 1,
            AssigmentInstruction { TypeOfAssigment: AssigmentInstructionType.BreakAll } => 5,
            AssigmentInstruction => 2,
            RepeatNTimes => 3,
            IfThenInstruction => 4,
            _ => 6,
        };
    }
}
