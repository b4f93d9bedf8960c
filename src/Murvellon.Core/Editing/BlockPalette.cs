using System.Text;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code.Procedures;
using Murvellon.DataModels.Code.Variables;
using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.Tools.CodeParser;

namespace Murvellon.Editing
{
    /// <summary>
    /// The blocks a child may add in a free exercise: one of every kind of instruction that the programs of the lessons so
    /// far hold. Two instructions are of one kind when they differ only in their constants (draw water and draw cactus
    /// are one "draw" block; set a and set b are two). Each block of the palette is a fresh copy of the first instruction
    /// of its kind, its loop or condition emptied. The blocks that the exercise's own lesson is the first to use come
    /// first (the lesson's newest blocks), then the others; within each group the families come in the order moves,
    /// drawing, variables, loops, conditions, stop, and within a family in the order the lessons first use them.
    /// </summary>
    public static class BlockPalette
    {
        /// <summary>The palette's blocks for the given programs, taken as the programs of one lesson.</summary>
        public static IReadOnlyList<ICodeElement> From(IEnumerable<RepeatNTimes> programs) => FromLessons([programs]);

        /// <summary>
        /// The palette's blocks for the programs of the lessons so far, grouped by lesson, the oldest first and the
        /// exercise's own lesson last.
        /// </summary>
        public static IReadOnlyList<ICodeElement> FromLessons(IReadOnlyList<IEnumerable<RepeatNTimes>> lessons)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var found = new List<(bool Newest, int Family, int Order, ICodeElement Sample)>();
            for (var lesson = 0; lesson < lessons.Count; lesson++)
            {
                foreach (var program in lessons[lesson])
                {
                    foreach (var element in Instructions(program))
                    {
                        if (element is AssigmentInstruction { TypeOfAssigment: AssigmentInstructionType.ElseSign })
                        {
                            continue;
                        }

                        if (seen.Add(KindOf(element)))
                        {
                            found.Add((lesson == lessons.Count - 1, FamilyOf(element), found.Count, element));
                        }
                    }
                }
            }

            return found.OrderByDescending(f => f.Newest).ThenBy(f => f.Family).ThenBy(f => f.Order).Select(f => EmptyCopy(f.Sample)).ToList();
        }

        /// <summary>
        /// The reference programs of the exercises of every lesson up to the exercise's own, grouped by lesson (its own
        /// program alone when no lesson lists it). A document that cannot be read is left out with a warning.
        /// </summary>
        public static IReadOnlyList<IEnumerable<RepeatNTimes>> TaughtPrograms(LessonsData? lessons, Question question)
        {
            ArgumentNullException.ThrowIfNull(question);
            var taught = new List<IEnumerable<RepeatNTimes>>();
            foreach (var lesson in lessons?.lessons ?? [])
            {
                var programs = new List<RepeatNTimes>();
                var isOwn = false;
                foreach (var document in lesson.questions)
                {
                    try
                    {
                        var exercise = LessonsProgress.Read(document);
                        isOwn |= exercise.UniqueGuid == question.UniqueGuid;
                        if (exercise.Code is { } code)
                        {
                            programs.Add(GameContext.Current.ProgramTexts.Read(code));
                        }
                    }
                    catch (Exception exception) when (exception is not OutOfMemoryException)
                    {
                        Device.Log.Warning($"The palette leaves out the blocks of \"{document.name}\": {exception.Message}");
                    }
                }

                taught.Add(programs);
                if (isOwn)
                {
                    return taught;
                }
            }

            return question.Code is { } own ? [new[] { GameContext.Current.ProgramTexts.Read(own) }] : [];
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
