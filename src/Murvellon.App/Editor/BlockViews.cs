using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code.Procedures;
using Murvellon.DataModels.Code.Variables;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Image = Murvellon.Engine.Ui.Image;

namespace Murvellon.Views.CodeElements
{
    /// <summary>The view of an assignment, a turtle move, a drawing, a stop or an else marker.</summary>
    public sealed class AssigmentInstructionView : CodeBlockView
    {
        /// <summary>The kind of instruction this template shows.</summary>
        internal AssigmentInstructionType instructionType;

        /// <summary>Shows the tile of a draw-image instruction.</summary>
        internal Image? drawTurleImage;

        /// <summary>The row that holds the block's words and values.</summary>
        internal SceneObject? face;

        /// <summary>Lets a draw-image block show the tile it draws; other kinds keep the template's look.</summary>
        public void FindAndReplaceSprite(AssigmentInstruction assignmentInstruction)
        {
            if (assignmentInstruction.TypeOfAssigment != AssigmentInstructionType.DrawTurtleImage || drawTurleImage == null)
            {
                return;
            }

            // Only what needs no run context can be evaluated here; a variable's tile is not known until the program runs.
            if (ShowsTile(assignmentInstruction))
            {
                BlockParts.ShowTile(drawTurleImage, assignmentInstruction.InputElement!.GetImageName());
                ValueSlot.Attach(drawTurleImage.SceneObject, assignmentInstruction.InputElement);
            }
        }

        /// <summary>
        /// The amount of a number variable's increase, the program's "a = a + 2" (the same variable on both sides, the
        /// amount added second), which the block shows as "add 2 to a"; null for every other assignment.
        /// </summary>
        public static ICodeElement? IncreaseOf(AssigmentInstruction instruction)
        {
            if (instruction.OutputElement is not Variable { VariableType: VariableType.variable, ValueType: DataModels.Code.ValueType.Number } target)
            {
                return null;
            }

            var sum = instruction.InputElement switch
            {
                Variable { VariableType: VariableType.procedure, InnerProcedure: { } inner } => inner,
                Procedure procedure => procedure,
                _ => null,
            };
            return sum is { ProcedureType: ProceduresTypes.MathPlus, ProcedureParams.Count: 2 }
                && sum.ProcedureParams[0] is Variable { VariableType: VariableType.variable, ValueType: DataModels.Code.ValueType.Number } same
                && same.Name == target.Name
                    ? sum.ProcedureParams[1]
                    : null;
        }

        /// <summary>Shows "add [amount] to [variable]" in the language's word order, in place of the template's "set".</summary>
        private static void ShowIncrease(SceneObject row, ICodeElement variable, ICodeElement amount)
        {
            var set = BlockTexts.Get(BlockTexts.Set);
            for (var i = 0; i < row.ChildCount; i++)
            {
                if (row.GetChild(i).GetComponent<Label>() is { } word && word.Text == set)
                {
                    row.GetChild(i).SetActive(false);
                    break;
                }
            }

            foreach (var (text, value) in IncreaseText.Parts(BlockTexts.Get(BlockTexts.Increase)))
            {
                if (text != null)
                {
                    BlockParts.AddWord(row, text);
                }
                else
                {
                    BlockParts.AddDisplay(row, ElementDisplay.Of(value == 0 ? amount : variable));
                }
            }
        }

        private static bool ShowsTile(AssigmentInstruction instruction) =>
            ElementDisplay.ConstantValue(instruction.InputElement) is { ValType: DataModels.Code.ValueType.Image };

        /// <summary>Adds what the instruction does with its values: the variable it sets and the value it uses.</summary>
        public void ShowDetails(AssigmentInstruction instruction)
        {
            var row = face ?? SceneObject;
            switch (instruction.TypeOfAssigment)
            {
                case AssigmentInstructionType.DrawTurtleColor:
                    BlockParts.AddDisplay(row, ElementDisplay.Of(instruction.InputElement));
                    break;
                case AssigmentInstructionType.DrawTurtleImage when !ShowsTile(instruction):
                    drawTurleImage?.SceneObject.SetActive(false);
                    BlockParts.AddDisplay(row, ElementDisplay.Of(instruction.InputElement));
                    break;
                case AssigmentInstructionType.ClassicAssigmentNumber when IncreaseOf(instruction) is { } amount:
                    ShowIncrease(row, instruction.OutputElement!, amount);
                    break;
                case AssigmentInstructionType.ClassicAssigmentColor:
                case AssigmentInstructionType.ClassicAssigmentNumber:
                case AssigmentInstructionType.ClassicAssigmentImage2Image:
                    BlockParts.AddDisplay(row, ElementDisplay.Of(instruction.OutputElement));
                    BlockParts.AddWord(row, "=");
                    BlockParts.AddDisplay(row, ElementDisplay.Of(instruction.InputElement));
                    break;
                case AssigmentInstructionType.ClassicAssigmentImage:
                    BlockParts.AddDisplay(row, ElementDisplay.Of(instruction.OutputElement));
                    BlockParts.AddWord(row, "=");
                    BlockParts.AddWord(row, BlockTexts.Get(BlockTexts.RabbitTile));
                    break;
            }
        }
    }

    /// <summary>How a number variable's increase reads on its block: "add 2 to a" for the program's "a = a + 2".</summary>
    public static class IncreaseText
    {
        /// <summary>Splits the block's text into its words and the places of the amount (0) and the variable (1), in reading order.</summary>
        public static IReadOnlyList<(string? Word, int Value)> Parts(string format)
        {
            if (!format.Contains("{0}", StringComparison.Ordinal) || !format.Contains("{1}", StringComparison.Ordinal))
            {
                format = BlockTexts.Fallback(BlockTexts.Increase);
            }

            var parts = new List<(string?, int)>();
            foreach (var piece in System.Text.RegularExpressions.Regex.Split(format, @"(\{[01]\})"))
            {
                if (piece is "{0}" or "{1}")
                {
                    parts.Add((null, piece[1] - '0'));
                }
                else if (piece.Trim().Length > 0)
                {
                    parts.Add((piece.Trim(), -1));
                }
            }

            return parts;
        }
    }

    /// <summary>The view of a repeat loop; the blocks it repeats stand inside it.</summary>
    public sealed class RepeatNTimesView : CodeBlockView
    {
        /// <summary>Shows the loop's count.</summary>
        internal Label? repeatCount;

        /// <summary>The row of the loop's header.</summary>
        internal SceneObject? face;

        /// <summary>The count text: the count's digits, or for a count that is not a constant its parts in one line.</summary>
        public static string CountText(RepeatNTimes loop) =>
            ElementDisplay.ConstantValue(loop.NumberOfIteration) is { } count
                ? count.Number.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : ElementDisplay.Of(loop.NumberOfIteration).Flatten();

        /// <summary>
        /// Shows a count that is an operation as its parts in place of the count's chip, and for a loop with a step
        /// variable names the variable that counts the rounds.
        /// </summary>
        public void ShowDetails(RepeatNTimes loop)
        {
            if (face == null)
            {
                return;
            }

            var count = ElementDisplay.Of(loop.NumberOfIteration);
            if (ElementDisplay.ConstantValue(loop.NumberOfIteration) == null && count.IsOperation && repeatCount?.SceneObject.Parent is { } chip)
            {
                var index = chip.SiblingIndex;
                chip.SetActive(false);
                BlockParts.AddOperation(face, count).SetSiblingIndex(index);
            }

            if (loop.RepeatNTimesType != RepeatNTimesType.loopAndStep)
            {
                return;
            }

            BlockParts.AddWord(face, BlockTexts.Get(BlockTexts.Counter));
            BlockParts.AddDisplay(face, ElementDisplay.Of(loop.StepVariable));
        }
    }

    /// <summary>The view of a condition; the blocks of its "then" part stand inside it.</summary>
    public sealed class IfThenInstructionView : CodeBlockView
    {
        /// <summary>Shows the tile of the condition's first argument.</summary>
        internal Image? image;

        /// <summary>The row of the condition's header: "if", the condition with its arguments, "then".</summary>
        internal SceneObject? face;

        /// <summary>Lets <see cref="image"/> show the tile of the first argument when it is a tile constant; else hides it.</summary>
        public void FindAndReplaceSprite(IfThenInstruction ifThenInstruction)
        {
            if (image == null)
            {
                return;
            }

            var first = ifThenInstruction.Arguments.Count > 0 ? ifThenInstruction.Arguments[0] : null;
            if (ElementDisplay.ConstantValue(first) is { ValType: DataModels.Code.ValueType.Image })
            {
                BlockParts.ShowTile(image, first!.GetImageName());
                ValueSlot.Attach(image.SceneObject, first);
            }
            else
            {
                image.SceneObject.SetActive(false);
            }
        }

        /// <summary>Shows the condition: what the rabbit stands on, or the two values and their comparison.</summary>
        public void ShowDetails(IfThenInstruction condition)
        {
            if (face == null)
            {
                return;
            }

            var arguments = condition.Arguments;
            var type = condition.IfThenInstructionType;
            var parts = new List<SceneObject>();
            if (type is IfThenInstructionType.TurtleSeeColor or IfThenInstructionType.TurtleSeeImage)
            {
                parts.Add(BlockParts.AddWord(face, BlockTexts.Get(BlockTexts.RabbitOn)).SceneObject);
            }

            parts.Add(image is { SceneObject.ActiveSelf: true }
                ? image.SceneObject
                : BlockParts.AddDisplay(face, ElementDisplay.Of(arguments.Count > 0 ? arguments[0] : null)));
            if (Operator(type) is { } symbol)
            {
                parts.Add(BlockParts.AddWord(face, symbol).SceneObject);
                parts.Add(BlockParts.AddDisplay(face, ElementDisplay.Of(arguments.Count > 1 ? arguments[1] : null)));
            }

            parts.Add(BlockParts.AddWord(face, BlockTexts.Get(BlockTexts.Then)).SceneObject);

            // The template's header starts with the word "if"; the condition follows it in reading order.
            for (var i = 0; i < parts.Count; i++)
            {
                parts[i].SetSiblingIndex(1 + i);
            }
        }

        /// <summary>The comparison sign of a two-argument condition; null for the kinds with one argument.</summary>
        public static string? Operator(IfThenInstructionType type) => type switch
        {
            IfThenInstructionType.EqualsNumbers or IfThenInstructionType.EqualsColors or IfThenInstructionType.EqualsImages => "=",
            IfThenInstructionType.NotEqualsNumbers or IfThenInstructionType.NotEqualsColors or IfThenInstructionType.NotEqualsImages => "!=",
            IfThenInstructionType.GreaterEquals => ">=",
            IfThenInstructionType.LessEqals => "<=",
            IfThenInstructionType.Greater => ">",
            IfThenInstructionType.Less => "<",
            _ => null,
        };
    }
}
