using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Procedures;
using Murvellon.DataModels.Code.Variables;

namespace Murvellon.Views.CodeElements
{
    /// <summary>
    /// How a value slot of a block is shown: a short text (a variable's name, a number, an expression), a colour swatch,
    /// or a tile picture.
    /// </summary>
    public sealed record ElementDisplay(string? Text, Value? Swatch, string? TileName)
    {
        public static ElementDisplay OfText(string text) => new(text, null, null);

        /// <summary>
        /// Describes an element without running anything but constants, so no element needs a run context to be shown.
        /// </summary>
        public static ElementDisplay Of(ICodeElement? element)
        {
            switch (element)
            {
                case null:
                    return OfText("?");
                case Variable { VariableType: VariableType.constant } constant:
                    return OfConstant(constant);
                case Variable { VariableType: VariableType.variable } variable:
                    return OfText(variable.Name ?? "?");
                case Variable { VariableType: VariableType.epty }:
                    return OfText("?");
                case Variable or Procedure:
                    return OfText(Expression(element));
                default:
                    return OfText(element.GetUniqueName());
            }
        }

        /// <summary>
        /// The value of an element computed without a run context: a constant, or an operation over such values (a
        /// count of 2 + 1 is 3); null for any element that reads a variable, the picture or the turtle, or that lacks a
        /// parameter, since computing it would fail.
        /// </summary>
        public static Value? ConstantValue(ICodeElement? element) =>
            element != null && NeedsNoRun(element) ? element.RunInnerCode(null, null) : null;

        /// <summary>The element as a one-line expression.</summary>
        public static string Expression(ICodeElement element)
        {
            var text = element.GetPythonCode(string.Empty).Trim();
            return text.Length == 0 || text.StartsWith("NULL", StringComparison.Ordinal) ? element.GetUniqueName() : text;
        }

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

        private static ElementDisplay OfConstant(Variable constant)
        {
            var value = constant.RunInnerCode(null, null);
            return value?.ValType switch
            {
                DataModels.Code.ValueType.Number => OfText(value.Number.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                DataModels.Code.ValueType.Color => new ElementDisplay(null, value, null),
                DataModels.Code.ValueType.Image => new ElementDisplay(null, null, value.ImageName ?? string.Empty),
                DataModels.Code.ValueType.Boolean => OfText(BlockTexts.Get(value.Bollean ? BlockTexts.True : BlockTexts.False)),
                _ => OfText("?"),
            };
        }
    }
}
