using System.Globalization;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Procedures;
using Murvellon.DataModels.Code.Variables;

namespace Murvellon.Views.CodeElements
{
    /// <summary>
    /// How a value slot of a block is shown: a short text in a chip (a variable's name, a number), a colour swatch, a
    /// tile picture, a plain word or sign, or an operation: a row of such parts ("count [red] in row [1]", "[a] + [1]").
    /// </summary>
    public sealed record ElementDisplay(string? Text, Value? Swatch, string? TileName, IReadOnlyList<ElementDisplay>? Parts = null, bool IsWord = false)
    {
        /// <summary>The constant element the display shows, when it shows one (a playground lets the child change it).</summary>
        public ICodeElement? Source { get; init; }

        /// <summary>A short text in a chip.</summary>
        public static ElementDisplay OfText(string text) => new(text, null, null);

        /// <summary>A word or sign between the values of an operation, shown without a chip.</summary>
        public static ElementDisplay OfWord(string text) => new(text, null, null, IsWord: true);

        /// <summary>An operation shown as a row of <paramref name="parts"/>.</summary>
        public static ElementDisplay OfParts(params ElementDisplay[] parts) => new(null, null, null, parts);

        /// <summary>True for an operation, which has <see cref="Parts"/>.</summary>
        public bool IsOperation => Parts != null;

        /// <summary>
        /// Describes an element without running anything but constants, so no element needs a run context to be shown.
        /// An operation over constants alone shows its result (2 + 1 shows 3).
        /// </summary>
        public static ElementDisplay Of(ICodeElement? element)
        {
            if (element is Variable { VariableType: VariableType.procedure } or Procedure && ConstantValue(element) is { } result)
            {
                return OfValue(result);
            }

            return element switch
            {
                null => OfText("?"),
                Variable { VariableType: VariableType.constant } constant => OfValue(constant.RunInnerCode(null, null)) with { Source = constant },
                Variable { VariableType: VariableType.variable } variable => OfText(string.IsNullOrEmpty(variable.Name) ? "?" : variable.Name),
                Variable { VariableType: VariableType.procedure } holder => Of(holder.InnerProcedure),
                Variable { VariableType: VariableType.imageWidth } => OfText(BlockTexts.Get(BlockTexts.PictureWidth)),
                Variable { VariableType: VariableType.imageHeight } => OfText(BlockTexts.Get(BlockTexts.PictureHeight)),
                Procedure procedure => OfOperation(procedure),
                _ => OfText("?"),
            };
        }

        /// <summary>
        /// The value of an element computed without a run context: a constant, or an operation over such values (a
        /// count of 2 + 1 is 3); null for any element that reads a variable, the picture or the turtle, or that lacks a
        /// parameter, since computing it would fail.
        /// </summary>
        public static Value? ConstantValue(ICodeElement? element) =>
            element != null && NeedsNoRun(element) ? element.RunInnerCode(null, null) : null;

        /// <summary>The display as one line of text, a swatch as "■" and a tile as its name in brackets.</summary>
        public string Flatten() => Parts != null
            ? string.Join(" ", Parts.Select(part => part.Flatten()))
            : Swatch != null ? "■" : TileName != null ? "[" + TileName + "]" : Text ?? "?";

        private static ElementDisplay OfOperation(Procedure procedure)
        {
            ElementDisplay P(int position) => Of(position < procedure.ProcedureParams.Count ? procedure.ProcedureParams[position] : null);
            ElementDisplay W(string key) => OfWord(BlockTexts.Get(key));
            ElementDisplay Sign(string sign) => OfWord(sign);
            ElementDisplay[] Point(int x, int y) => [P(x), Sign(","), P(y)];

            return procedure.ProcedureType switch
            {
                ProceduresTypes.GetPutPixel => OfParts([W(BlockTexts.ColourAt), .. Point(0, 1)]),
                ProceduresTypes.GetPutImage => OfParts([W(BlockTexts.TileAt), .. Point(0, 1)]),
                ProceduresTypes.GetNumberOfColorsInRectangle =>
                    OfParts([W(BlockTexts.Count), P(4), W(BlockTexts.From), .. Point(0, 1), W(BlockTexts.To), .. Point(2, 3)]),
                ProceduresTypes.GetNumberOfColorsInX => OfParts(W(BlockTexts.Count), P(1), W(BlockTexts.InColumn), P(0)),
                ProceduresTypes.GetNumberOfColorsInY => OfParts(W(BlockTexts.Count), P(1), W(BlockTexts.InRow), P(0)),
                ProceduresTypes.PutRectangleInColor => OfParts([W(BlockTexts.Rectangle), .. Point(0, 1), Sign("–"), .. Point(2, 3)]),
                ProceduresTypes.MathPlus => OfParts(P(0), Sign("+"), P(1)),
                ProceduresTypes.MathMinus => OfParts(P(0), Sign("–"), P(1)),
                ProceduresTypes.MathMulti => OfParts(P(0), Sign("×"), P(1)),
                ProceduresTypes.MathDiv => OfParts(P(0), Sign("÷"), P(1)),
                ProceduresTypes.MathMod => OfParts(W(BlockTexts.Remainder), P(0), Sign("÷"), P(1)),
                ProceduresTypes.GetColorFromRGB => OfParts(W(BlockTexts.Colour), Sign("R"), P(0), Sign("G"), P(1), Sign("B"), P(2)),
                ProceduresTypes.GetR => OfParts(W(BlockTexts.RedOf), P(0)),
                ProceduresTypes.GetG => OfParts(W(BlockTexts.GreenOf), P(0)),
                ProceduresTypes.GetB => OfParts(W(BlockTexts.BlueOf), P(0)),
                ProceduresTypes.TurtleX => OfText(BlockTexts.Get(BlockTexts.RabbitX)),
                ProceduresTypes.TurtleY => OfText(BlockTexts.Get(BlockTexts.RabbitY)),
                ProceduresTypes.TurtleSee => OfText(BlockTexts.Get(BlockTexts.ColourUnderRabbit)),
                ProceduresTypes.BoolAND => OfParts(P(0), W(BlockTexts.And), P(1)),
                ProceduresTypes.BoolOR => OfParts(P(0), W(BlockTexts.Or), P(1)),
                _ => OfParts(P(0), Sign(ComparisonSign(procedure.ProcedureType)), P(1)),
            };
        }

        /// <summary>The sign of a comparison operation.</summary>
        private static string ComparisonSign(ProceduresTypes type) => type switch
        {
            ProceduresTypes.BoolEqual => "=",
            ProceduresTypes.BoolNotEqual => "!=",
            ProceduresTypes.BoolLessThan => "<",
            ProceduresTypes.BoolLessOrEqual => "<=",
            ProceduresTypes.BoolGreaterThan => ">",
            _ => ">=",
        };

        private static bool NeedsNoRun(ICodeElement element) => element switch
        {
            Variable { VariableType: VariableType.constant } => true,
            Variable { VariableType: VariableType.procedure, InnerProcedure: { } procedure } => NeedsNoRun(procedure),
            Procedure procedure => PureArity(procedure.ProcedureType) is { } arity
                && procedure.ProcedureParams.Count >= arity
                && procedure.ProcedureParams.Take(arity).All(NeedsNoRun),
            _ => false,
        };

        /// <summary>The number of parameters of an operation that works on its parameters' values alone; null for the rest.</summary>
        private static int? PureArity(ProceduresTypes type) => type switch
        {
            ProceduresTypes.MathPlus or ProceduresTypes.MathMinus or ProceduresTypes.MathMulti or ProceduresTypes.MathDiv
                or ProceduresTypes.MathMod => 2,
            ProceduresTypes.BoolAND or ProceduresTypes.BoolOR or ProceduresTypes.BoolEqual or ProceduresTypes.BoolNotEqual
                or ProceduresTypes.BoolLessThan or ProceduresTypes.BoolLessOrEqual or ProceduresTypes.BoolGreaterThan
                or ProceduresTypes.BoolGreaterOrEqual => 2,
            ProceduresTypes.GetColorFromRGB => 3,
            ProceduresTypes.GetR or ProceduresTypes.GetG or ProceduresTypes.GetB => 1,
            _ => null,
        };

        private static ElementDisplay OfValue(Value? value) => value?.ValType switch
        {
            DataModels.Code.ValueType.Number => OfText(value.Number.ToString(CultureInfo.InvariantCulture)),
            DataModels.Code.ValueType.Color => new ElementDisplay(null, value, null),
            DataModels.Code.ValueType.Image => new ElementDisplay(null, null, value.ImageName ?? string.Empty),
            DataModels.Code.ValueType.Boolean => OfText(BlockTexts.Get(value.Bollean ? BlockTexts.True : BlockTexts.False)),
            _ => OfText("?"),
        };
    }
}
