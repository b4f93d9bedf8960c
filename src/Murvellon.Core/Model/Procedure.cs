using System.Text;

namespace Murvellon.DataModels.Code.Procedures
{
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Code.Variables;
    using Murvellon.Tools.CodeParser;
    using BlocksManager = global::Murvellon.BlocksManager.BlocksManager;

    /// <summary>Whether an operation reads, writes or both.</summary>
    public enum GetSetType
    {
        /// <summary>Only reads.</summary>
        Get = 0,
        /// <summary>Only writes.</summary>
        Set = 1,
        /// <summary>Reads without an input value, writes with one.</summary>
        GetSet = 2,
    }

    /// <summary>The operations of <see cref="Procedure"/>. Member names are written into program texts.</summary>
    public enum ProceduresTypes
    {
        /// <summary>The colour of the pixel at (p0, p1); with an input value, paints that pixel.</summary>
        GetPutPixel = 0,
        /// <summary>
        /// The image named by the colour of the pixel at (p0, p1); with an input value, paints that pixel with the
        /// image's tile colour.
        /// </summary>
        GetPutImage = 1,
        /// <summary>The number of pixels of colour p4 in the rectangle from (p0, p1) to (p2, p3).</summary>
        GetNumberOfColorsInRectangle = 2,
        /// <summary>The number of pixels of colour p1 in column p0.</summary>
        GetNumberOfColorsInX = 3,
        /// <summary>The number of pixels of colour p1 in row p0.</summary>
        GetNumberOfColorsInY = 4,
        /// <summary>
        /// Only with an input value: paints the rectangle from (p0, p1) to (p2, p3) in it; running it without one
        /// fails.
        /// </summary>
        PutRectangleInColor = 5,
        /// <summary>p0 + p1, wrapping on overflow.</summary>
        MathPlus = 6,
        /// <summary>p0 − p1, wrapping on overflow.</summary>
        MathMinus = 7,
        /// <summary>p0 × p1, wrapping on overflow.</summary>
        MathMulti = 8,
        /// <summary>
        /// p0 divided by p1, truncated toward zero; a divisor of 0 gives <see cref="Procedure.InfiniteResult"/>.
        /// </summary>
        MathDiv = 9,
        /// <summary>
        /// The remainder of p0 divided by p1, with the sign of p0; a divisor of 0 gives
        /// <see cref="Procedure.InfiniteResult"/>.
        /// </summary>
        MathMod = 10,
        /// <summary>The colour with the channels p0, p1 and p2, not clamped.</summary>
        GetColorFromRGB = 11,
        /// <summary>The red channel of p0; with an input value, sets it.</summary>
        GetR = 12,
        /// <summary>The green channel of p0; with an input value, sets it.</summary>
        GetG = 13,
        /// <summary>The blue channel of p0; with an input value, sets it.</summary>
        GetB = 14,
        /// <summary>The turtle's column; with an input value, moves the turtle to that column.</summary>
        TurtleX = 15,
        /// <summary>The turtle's row; with an input value, moves the turtle to that row.</summary>
        TurtleY = 16,
        /// <summary>The colour of the pixel under the turtle.</summary>
        TurtleSee = 17,
        /// <summary>p0 and p1; p1 is not run when p0 is false.</summary>
        BoolAND = 18,
        /// <summary>p0 or p1; p1 is not run when p0 is true.</summary>
        BoolOR = 19,
        /// <summary>Whether p0 equals p1.</summary>
        BoolEqual = 20,
        /// <summary>Whether p0 differs from p1.</summary>
        BoolNotEqual = 21,
        /// <summary>Whether the number p0 &lt; the number p1.</summary>
        BoolLessThan = 22,
        /// <summary>Whether the number p0 ≤ the number p1.</summary>
        BoolLessOrEqual = 23,
        /// <summary>Whether the number p0 > the number p1.</summary>
        BoolGreaterThan = 24,
        /// <summary>Whether the number p0 ≥ the number p1.</summary>
        BoolGreaterOrEqual = 25,
    }

    /// <summary>
    /// An operation with parameters, the expression element of a program. It always stands inside a
    /// <see cref="Variable"/> of the kind <see cref="VariableType.procedure"/>. Operations that can be
    /// set receive the value to write as their input value and write it instead of producing a result.
    /// </summary>
    public sealed class Procedure : CodeElementBase
    {
        /// <summary>The element's type name in program text.</summary>
        public const string TypeName = "Murvellon.DataModels.Code.Procedures.Procedure";

        /// <summary>The result of a division by zero, standing for an infinite result.</summary>
        public const long InfiniteResult = 0x3FFFFFFFFFFFFFFF;

        private readonly List<ICodeElement> procedureParams = [];
        private ValueType returnType;
        private readonly ProceduresTypes procedureType;
        private GetSetType getSetType;

        /// <summary>A template procedure over the given parameters, each parented to it.</summary>
        public Procedure(ProceduresTypes procedureType, params ICodeElement[] procedureParams)
        {
            this.procedureType = procedureType;
            SetReturnTypeAdnGetSetType();
            foreach (var parameter in procedureParams)
            {
                this.procedureParams.Add(parameter);
                parameter.SetParent(this);
            }

            MarkAsTemplate();
        }

        private Procedure(Procedure source)
        {
            procedureType = source.procedureType;
            SetReturnTypeAdnGetSetType();
            CopyAll(source.procedureParams, procedureParams, this);
            MarkAsRead();
        }

        /// <inheritdoc />
        internal override CodeElementBase CopyAsRead() => new Procedure(this);

        /// <summary>Reads a procedure's element block (spaces already removed).</summary>
        public Procedure(List<string> codeBlock)
        {
            ArgumentNullException.ThrowIfNull(codeBlock);
            procedureType = EnumText.Read<ProceduresTypes>(codeBlock.Count > 2 ? codeBlock[2] : null);
            SetReturnTypeAdnGetSetType();
            foreach (var parameter in CodeStringParser.GetElementsList(CodeStringParser.GetFirstChildBlockAndRemoveBlock(codeBlock)))
            {
                procedureParams.Add(parameter);
                parameter.SetParent(this);
            }

            MarkAsRead();
        }

        /// <summary>The parameters, p0 first; the live list.</summary>
        public List<ICodeElement> ProcedureParams => procedureParams;

        /// <summary>The operation.</summary>
        public ProceduresTypes ProcedureType => procedureType;

        /// <summary>Whether the operation reads, writes or both; derived from the operation.</summary>
        public GetSetType GetSetType => getSetType;

        /// <summary>Derives the return type and the get/set kind from the operation.</summary>
        public void SetReturnTypeAdnGetSetType()
        {
            (returnType, getSetType) = procedureType switch
            {
                ProceduresTypes.GetPutPixel => (ValueType.Color, GetSetType.GetSet),
                ProceduresTypes.GetPutImage => (ValueType.Image, GetSetType.GetSet),
                ProceduresTypes.GetNumberOfColorsInRectangle or ProceduresTypes.GetNumberOfColorsInX
                    or ProceduresTypes.GetNumberOfColorsInY => (ValueType.Number, GetSetType.Get),
                ProceduresTypes.PutRectangleInColor => (ValueType.Color, GetSetType.Set),
                ProceduresTypes.MathPlus or ProceduresTypes.MathMinus or ProceduresTypes.MathMulti
                    or ProceduresTypes.MathDiv or ProceduresTypes.MathMod => (ValueType.Number, GetSetType.Get),
                ProceduresTypes.GetColorFromRGB => (ValueType.Color, GetSetType.Get),
                ProceduresTypes.GetR or ProceduresTypes.GetG or ProceduresTypes.GetB => (ValueType.Number, GetSetType.Get),
                ProceduresTypes.TurtleX or ProceduresTypes.TurtleY => (ValueType.Number, GetSetType.GetSet),
                ProceduresTypes.TurtleSee => (ValueType.Color, GetSetType.Get),
                ProceduresTypes.BoolAND or ProceduresTypes.BoolOR or ProceduresTypes.BoolEqual
                    or ProceduresTypes.BoolNotEqual or ProceduresTypes.BoolLessThan or ProceduresTypes.BoolLessOrEqual
                    or ProceduresTypes.BoolGreaterThan or ProceduresTypes.BoolGreaterOrEqual => (ValueType.Boolean, GetSetType.Get),
                _ => (ValueType.Color, GetSetType.GetSet),
            };
        }

        /// <summary>The operation's return type.</summary>
        public override ValueType GetRetunType() => returnType;

        /// <summary>
        /// Runs the operation: without <paramref name="v"/> it reads and returns a new value; with one, a writing
        /// operation writes it and returns null. A missing parameter or a parameter without a value fails the run.
        /// </summary>
        public override Value? RunInnerCode(Value? v, CodeInOut? inOut) => Run(RunValue.From(v), inOut).ToValue();

        /// <summary>
        /// Runs the operation in the struct form: without <paramref name="v"/> (absent) it reads, with
        /// one it writes. Parameters are run in the order and as often as the operation's rule says.
        /// </summary>
        internal override RunValue Run(in RunValue v, CodeInOut? inOut)
        {
            switch (procedureType)
            {
                case ProceduresTypes.GetPutPixel:
                case ProceduresTypes.GetPutImage:
                {
                    var image = Context(inOut).Image;
                    var x = Coordinate(0, RunValue.Absent, inOut);
                    var y = Coordinate(1, RunValue.Absent, inOut);
                    if (!v.IsAbsent)
                    {
                        image.WritePixel(x, y, v.R, v.G, v.B);
                        return RunValue.Absent;
                    }

                    var color = image.ReadPixel(x, y);
                    return procedureType == ProceduresTypes.GetPutPixel
                        ? color
                        : RunValue.OfImage(BlocksManager.NameFromColor(color.R, color.G, color.B));
                }

                case ProceduresTypes.PutRectangleInColor:
                {
                    if (v.IsAbsent)
                    {
                        throw new InvalidOperationException(
                            "PutRectangleInColor paints with the value assigned to it and has no value to read.");
                    }

                    var image = Context(inOut).Image;
                    int x1 = Coordinate(0, RunValue.Absent, inOut), y1 = Coordinate(1, RunValue.Absent, inOut);
                    int x2 = Coordinate(2, RunValue.Absent, inOut), y2 = Coordinate(3, RunValue.Absent, inOut);
                    image.FillRectangle(x1, y1, x2, y2, v.R, v.G, v.B);
                    return RunValue.Absent;
                }

                case ProceduresTypes.GetColorFromRGB:
                    return RunValue.OfColor(Channel(0, v, inOut), Channel(1, v, inOut), Channel(2, v, inOut));
                case ProceduresTypes.GetR:
                case ProceduresTypes.GetG:
                case ProceduresTypes.GetB:
                    return RunChannel(v, inOut);
                case ProceduresTypes.TurtleX:
                case ProceduresTypes.TurtleY:
                {
                    var context = Context(inOut);
                    var isX = procedureType == ProceduresTypes.TurtleX;
                    if (v.IsAbsent)
                    {
                        return RunValue.OfNumber(isX ? context.TurtleX : context.TurtleY);
                    }

                    if (isX)
                    {
                        context.TurtleX = unchecked((int)v.Number);
                    }
                    else
                    {
                        context.TurtleY = unchecked((int)v.Number);
                    }

                    return RunValue.Absent;
                }

                case ProceduresTypes.TurtleSee:
                {
                    var context = Context(inOut);
                    return context.Image.ReadPixel(context.TurtleX, context.TurtleY);
                }

                case ProceduresTypes.BoolAND:
                    return RunValue.OfBoolean(Run(0, v, inOut).Boolean && Run(1, v, inOut).Boolean);
                case ProceduresTypes.BoolOR:
                    return RunValue.OfBoolean(Run(0, v, inOut).Boolean || Run(1, v, inOut).Boolean);
                case ProceduresTypes.BoolEqual:
                    return RunValue.OfBoolean(Run(0, v, inOut).IsEqual(Run(1, v, inOut)));
                case ProceduresTypes.BoolNotEqual:
                    return RunValue.OfBoolean(!Run(0, v, inOut).IsEqual(Run(1, v, inOut)));
                case ProceduresTypes.BoolLessThan:
                    return RunValue.OfBoolean(Number(0, v, inOut) < Number(1, v, inOut));
                case ProceduresTypes.BoolLessOrEqual:
                    return RunValue.OfBoolean(Number(0, v, inOut) <= Number(1, v, inOut));
                case ProceduresTypes.BoolGreaterThan:
                    return RunValue.OfBoolean(Number(0, v, inOut) > Number(1, v, inOut));
                case ProceduresTypes.BoolGreaterOrEqual:
                    return RunValue.OfBoolean(Number(0, v, inOut) >= Number(1, v, inOut));
                default:
                    return TryRunNumber(v, inOut, out var number) ? RunValue.OfNumber(number) : RunValue.Absent;
            }
        }

        /// <summary>The number of a reading run, without the struct of the whole value.</summary>
        internal override bool TryRunNumber(CodeInOut? inOut, out long number)
        {
            // The arithmetic that expressions are mostly made of, kept in a small method.
            switch (procedureType)
            {
                case ProceduresTypes.MathPlus:
                    number = unchecked(NumberOf(0, inOut) + NumberOf(1, inOut));
                    return true;
                case ProceduresTypes.MathMinus:
                    number = unchecked(NumberOf(0, inOut) - NumberOf(1, inOut));
                    return true;
                case ProceduresTypes.MathMulti:
                    number = unchecked(NumberOf(0, inOut) * NumberOf(1, inOut));
                    return true;
                case ProceduresTypes.MathDiv:
                case ProceduresTypes.MathMod:
                    number = Divide(RunValue.Absent, inOut);
                    return true;
                default:
                    return TryRunNumber(RunValue.Absent, inOut, out number);
            }
        }

        /// <summary>The parent's answer about the same <paramref name="instruction"/>; null without a parent.</summary>
        public override ICodeElement? GetNextInstructionAfter(ICodeElement instruction, CodeInOut? inOut) =>
            GetParent()?.GetNextInstructionAfter(instruction, inOut);

        /// <summary>False.</summary>
        public override bool IsInstruction() => false;

        /// <summary>0.</summary>
        public override int NumberOfInnerCodeLines() => 0;

        /// <summary>True when every parameter is complete (true for none).</summary>
        public override bool IsVaildOK() => procedureParams.All(parameter => parameter.IsVaildOK());

        /// <summary>The operation's name, such as "MathPlus".</summary>
        public override string GetUniqueName() => procedureType.ToString();

        /// <summary>True exactly when <paramref name="element"/> produces this operation's return type.</summary>
        /// <exception cref="ArgumentNullException"><paramref name="element"/> is null.</exception>
        public override bool CanDragAndDropElement(ICodeElement element)
        {
            ArgumentNullException.ThrowIfNull(element);
            return element.GetRetunType() == returnType;
        }

        /// <summary>Sets the flag on the procedure and on every parameter.</summary>
        public override void PutIsTemplateElement(bool isTemplateElement)
        {
            base.PutIsTemplateElement(isTemplateElement);
            foreach (var parameter in procedureParams)
            {
                parameter.PutIsTemplateElement(isTemplateElement);
            }
        }

        /// <inheritdoc />
        public override string GetPythonCode(string spaces)
        {
            switch (procedureType)
            {
                case ProceduresTypes.GetPutPixel:
                    return "Image.PixelColor(" + Python(0) + "," + Python(1) + ")";
                case ProceduresTypes.GetPutImage:
                    return "PYTON not supptort Images";
                case ProceduresTypes.GetNumberOfColorsInRectangle:
                    return "NULL!!";
                case ProceduresTypes.GetNumberOfColorsInX:
                    return "Image.CountColorInColumn(" + Python(0) + "," + Python(1) + ")";
                case ProceduresTypes.GetNumberOfColorsInY:
                    return "Image.CountColorInRow(" + Python(0) + "," + Python(1) + ")";
                case ProceduresTypes.PutRectangleInColor:
                    return "Image.RectangleColor(" + Python(0) + "," + Python(1) + "," + Python(2) + "," + Python(3) + ")";
                case ProceduresTypes.GetColorFromRGB:
                    return "Colors.FromRedGreenBlue(" + Python(0) + "," + Python(1) + "," + Python(2) + ")";
                case ProceduresTypes.GetR:
                    return "Colors.GetRed(" + Python(0) + ")";
                case ProceduresTypes.GetG:
                    return "Colors.GetGreen(" + Python(0) + ")";
                case ProceduresTypes.GetB:
                    return "Colors.GetBlue(" + Python(0) + ")";
                case ProceduresTypes.TurtleX:
                    return "Rabbit.X";
                case ProceduresTypes.TurtleY:
                    return "Rabbit.Y";
                case ProceduresTypes.TurtleSee:
                    return "Rabbit.Color";
            }

            var text = Python(0) + PythonOperator(procedureType) + Python(1);
            return NeedsParentheses() ? "(" + text + ")" : text;
        }

        internal override void AppendInternalCode(StringBuilder text, string spaces)
        {
            AppendLine(text, spaces, "{");
            AppendLine(text, spaces, TypeName);
            AppendLine(text, spaces, procedureType.ToString());
            AppendListBlock(text, spaces, procedureParams);
            AppendLine(text, spaces, "}");
        }

        internal override void AddInnerCodeElements(List<ICodeElement> elements)
        {
            elements.Add(this);
            foreach (var parameter in procedureParams)
            {
                AddInnerCodeElementsOf(parameter, elements);
            }
        }

        private static bool IsMath(ProceduresTypes type) =>
            type is ProceduresTypes.MathPlus or ProceduresTypes.MathMinus or ProceduresTypes.MathMulti
                or ProceduresTypes.MathDiv or ProceduresTypes.MathMod;

        private static string PythonOperator(ProceduresTypes type) => type switch
        {
            ProceduresTypes.MathPlus => "+",
            ProceduresTypes.MathMinus => "-",
            ProceduresTypes.MathMulti => "*",
            ProceduresTypes.MathDiv => "/",
            ProceduresTypes.MathMod => "%",
            ProceduresTypes.BoolAND => " and ",
            ProceduresTypes.BoolOR => " or ",
            ProceduresTypes.BoolEqual => "==",
            ProceduresTypes.BoolNotEqual => "!=",
            ProceduresTypes.BoolLessThan => "<",
            ProceduresTypes.BoolLessOrEqual => "<=",
            ProceduresTypes.BoolGreaterThan => ">",
            _ => ">=",
        };

        /// <summary>
        /// A binary operation is bracketed inside an arithmetic operation, and an AND or OR inside any
        /// operation. The enclosing operation is normally two levels up, past the wrapping variable.
        /// </summary>
        private bool NeedsParentheses()
        {
            var parent = GetParent();
            var enclosing = parent?.GetParent() as Procedure ?? parent as Procedure;
            return enclosing != null
                && (IsMath(enclosing.procedureType) || procedureType is ProceduresTypes.BoolAND or ProceduresTypes.BoolOR);
        }

        private string Python(int position) => Parameter(position).GetPythonCode(string.Empty);

        private ICodeElement Parameter(int position)
        {
            if (position >= procedureParams.Count)
            {
                throw new IndexOutOfRangeException(
                    $"{procedureType} needs parameter {position + 1} but has {procedureParams.Count} parameter(s).");
            }

            return procedureParams[position];
        }

        /// <summary>
        /// The operations whose result is a number, run with <paramref name="v"/> passed on to the
        /// parameters; false for the operations that produce no number (their struct form answers).
        /// </summary>
        private bool TryRunNumber(in RunValue v, CodeInOut? inOut, out long number)
        {
            switch (procedureType)
            {
                case ProceduresTypes.GetNumberOfColorsInRectangle:
                {
                    var image = Context(inOut).Image;
                    int x1 = Coordinate(0, v, inOut), y1 = Coordinate(1, v, inOut);
                    int x2 = Coordinate(2, v, inOut), y2 = Coordinate(3, v, inOut);
                    var color = Run(4, v, inOut);
                    number = image.CountColor(x1, y1, x2, y2, color);
                    return true;
                }

                case ProceduresTypes.GetNumberOfColorsInX:
                {
                    var image = Context(inOut).Image;
                    int x1 = Coordinate(0, v, inOut), x2 = Coordinate(0, v, inOut);
                    var color = Run(1, v, inOut);
                    number = image.CountColor(x1, 1, x2, image.GetHeight(), color);
                    return true;
                }

                case ProceduresTypes.GetNumberOfColorsInY:
                {
                    var image = Context(inOut).Image;
                    int y1 = Coordinate(0, v, inOut), y2 = Coordinate(0, v, inOut);
                    var color = Run(1, v, inOut);
                    number = image.CountColor(1, y1, image.GetWidth(), y2, color);
                    return true;
                }

                case ProceduresTypes.MathPlus:
                    number = unchecked(Number(0, v, inOut) + Number(1, v, inOut));
                    return true;
                case ProceduresTypes.MathMinus:
                    number = unchecked(Number(0, v, inOut) - Number(1, v, inOut));
                    return true;
                case ProceduresTypes.MathMulti:
                    number = unchecked(Number(0, v, inOut) * Number(1, v, inOut));
                    return true;
                case ProceduresTypes.MathDiv:
                case ProceduresTypes.MathMod:
                    number = Divide(v, inOut);
                    return true;
                case ProceduresTypes.GetR:
                case ProceduresTypes.GetG:
                case ProceduresTypes.GetB:
                case ProceduresTypes.TurtleX:
                case ProceduresTypes.TurtleY:
                    if (!v.IsAbsent)
                    {
                        break;
                    }

                    if (procedureType is ProceduresTypes.TurtleX or ProceduresTypes.TurtleY)
                    {
                        var context = Context(inOut);
                        number = procedureType == ProceduresTypes.TurtleX ? context.TurtleX : context.TurtleY;
                        return true;
                    }

                    var channels = Run(0, RunValue.Absent, inOut);
                    number = procedureType switch
                    {
                        ProceduresTypes.GetR => channels.R,
                        ProceduresTypes.GetG => channels.G,
                        _ => channels.B,
                    };
                    return true;
                case ProceduresTypes.GetPutPixel:
                case ProceduresTypes.GetPutImage:
                case ProceduresTypes.PutRectangleInColor:
                case ProceduresTypes.GetColorFromRGB:
                case ProceduresTypes.TurtleSee:
                case ProceduresTypes.BoolAND:
                case ProceduresTypes.BoolOR:
                case ProceduresTypes.BoolEqual:
                case ProceduresTypes.BoolNotEqual:
                case ProceduresTypes.BoolLessThan:
                case ProceduresTypes.BoolLessOrEqual:
                case ProceduresTypes.BoolGreaterThan:
                case ProceduresTypes.BoolGreaterOrEqual:
                    break;
                default:
                    // An operation outside the table produces nothing.
                    number = 0;
                    return false;
            }

            var result = Run(v, inOut);
            number = result.Number;
            return !result.IsAbsent;
        }

        private RunValue Run(int position, in RunValue input, CodeInOut? inOut)
        {
            var result = RunOf(Parameter(position), input, inOut);
            return result.IsAbsent ? throw NoValue(position) : result;
        }

        private long Number(int position, in RunValue input, CodeInOut? inOut)
        {
            return input.IsAbsent ? NumberOf(position, inOut) : Run(position, input, inOut).Number;
        }

        /// <summary>The number of parameter <paramref name="position"/> run with no input.</summary>
        private long NumberOf(int position, CodeInOut? inOut) =>
            TryRunNumberOf(Parameter(position), inOut, out var number) ? number : throw NoValue(position);

        private MissingValueException NoValue(int position) =>
            new($"Parameter {position + 1} of {procedureType} gave no value.");

        private int Coordinate(int position, in RunValue input, CodeInOut? inOut) => unchecked((int)Number(position, input, inOut));

        private int Channel(int position, in RunValue input, CodeInOut? inOut) => unchecked((int)Number(position, input, inOut));

        private CodeInOut Context(CodeInOut? inOut) =>
            inOut ?? throw new MissingValueException($"{procedureType} needs a run context.");

        private long Divide(in RunValue v, CodeInOut? inOut)
        {
            if (Number(1, v, inOut) == 0)
            {
                return InfiniteResult;
            }

            var dividend = Number(0, v, inOut);
            var divisor = Number(1, v, inOut);
            if (divisor == 0)
            {
                // The divisor was read again and changed to zero in between.
                return InfiniteResult;
            }

            if (divisor == -1)
            {
                return procedureType == ProceduresTypes.MathDiv ? unchecked(-dividend) : 0;
            }

            return procedureType == ProceduresTypes.MathDiv ? dividend / divisor : dividend % divisor;
        }

        /// <summary>Reads one channel of p0's colour, or with a value writes that channel back through p0.</summary>
        private RunValue RunChannel(in RunValue v, CodeInOut? inOut)
        {
            var color = Run(0, RunValue.Absent, inOut);
            if (v.IsAbsent)
            {
                return RunValue.OfNumber(procedureType switch
                {
                    ProceduresTypes.GetR => color.R,
                    ProceduresTypes.GetG => color.G,
                    _ => color.B,
                });
            }

            var channel = unchecked((int)v.Number);
            var changed = procedureType switch
            {
                ProceduresTypes.GetR => RunValue.OfColor(channel, color.G, color.B),
                ProceduresTypes.GetG => RunValue.OfColor(color.R, channel, color.B),
                _ => RunValue.OfColor(color.R, color.G, channel),
            };
            RunOf(Parameter(0), changed, inOut);
            return RunValue.Absent;
        }
    }
}
