using System.Globalization;

namespace Murvellon.DataModels.Code
{
    using BlocksManager = global::Murvellon.BlocksManager.BlocksManager;

    /// <summary>The kind of a <see cref="Value"/>. Member names are written into program texts.</summary>
    public enum ValueType
    {
        /// <summary>A whole number in <see cref="Value.Number"/>.</summary>
        Number = 0,
        /// <summary>A colour in <see cref="Value.R"/>, <see cref="Value.G"/> and <see cref="Value.B"/>.</summary>
        Color = 1,
        /// <summary>
        /// A board tile named by <see cref="Value.ImageName"/>; the channels carry that tile's colour.
        /// </summary>
        Image = 2,
        /// <summary>A truth value in <see cref="Value.Bollean"/>.</summary>
        Boolean = 3,
        /// <summary>No value; also the return type of instructions.</summary>
        NULL = 4,
    }

    /// <summary>
    /// The one run-time datum of a program: a number, a colour (three channels on the 0..10 scale),
    /// an image (a tile name carrying its tile's colour), a boolean, or nothing. Values are shared by
    /// reference; a holder that needs its own value copies it with <see cref="Value(Value)"/>, which
    /// is also the only place where channels are clamped to 0..10.
    /// </summary>
    public sealed class Value
    {
        private long number;
        private bool boolean;
        private ValueType valueType;
        private int r;
        private int g;
        private int b;
        private string? imageName;

        /// <summary>A value of kind <see cref="ValueType.NULL"/>.</summary>
        public Value()
            : this(ValueType.NULL)
        {
        }

        /// <summary>A value of kind <paramref name="valueType"/> with every other field zero or null.</summary>
        public Value(ValueType valueType)
        {
            this.valueType = valueType;
        }

        /// <summary>A number; spares callers the ambiguity of the literal 0, which also converts to a kind.</summary>
        public Value(int n)
            : this((long)n)
        {
        }

        /// <summary>A <see cref="ValueType.Number"/> value of <paramref name="n"/>.</summary>
        public Value(long n)
        {
            valueType = ValueType.Number;
            number = n;
        }

        /// <summary>A colour with the channels exactly as given (no clamping).</summary>
        public Value(int r, int g, int b)
        {
            valueType = ValueType.Color;
            this.r = r;
            this.g = g;
            this.b = b;
        }

        /// <summary>A <see cref="ValueType.Boolean"/> value of <paramref name="boolean"/>.</summary>
        public Value(bool boolean)
        {
            valueType = ValueType.Boolean;
            this.boolean = boolean;
        }

        /// <summary>An image value: the tile name with the canonical colour the tile table gives it.</summary>
        public Value(string? imageName)
        {
            valueType = ValueType.Image;
            this.imageName = imageName;
            var color = BlocksManager.ColorFromBlockName(imageName);
            r = color.r;
            g = color.g;
            b = color.b;
        }

        /// <summary>An independent copy whose channels are clamped to 0..10.</summary>
        public Value(Value input)
        {
            ArgumentNullException.ThrowIfNull(input);
            valueType = input.valueType;
            number = input.number;
            boolean = input.boolean;
            imageName = input.imageName;
            r = Math.Clamp(input.r, 0, 10);
            g = Math.Clamp(input.g, 0, 10);
            b = Math.Clamp(input.b, 0, 10);
        }

        /// <summary>A new value with every field of this one exactly as it is.</summary>
        internal Value ExactCopy() => new(valueType, number, boolean, r, g, b, imageName);

        /// <summary>Every field exactly as given; the struct form of the runner turns back into a value with it.</summary>
        internal Value(ValueType valueType, long number, bool boolean, int r, int g, int b, string? imageName)
        {
            this.valueType = valueType;
            this.number = number;
            this.boolean = boolean;
            this.r = r;
            this.g = g;
            this.b = b;
            this.imageName = imageName;
        }

        /// <summary>
        /// Reads the text form of <see cref="CovertToString"/> for the given kind (the text carries
        /// no kind). Fails with a <see cref="FormatException"/> for a piece that is no integer or
        /// truth value, an <see cref="OverflowException"/> for a number outside 32 bits and an
        /// <see cref="IndexOutOfRangeException"/> for fewer than four pieces.
        /// </summary>
        public Value(string valToParse, ValueType valueType)
        {
            ArgumentNullException.ThrowIfNull(valToParse);
            switch (valueType)
            {
                case ValueType.Boolean:
                    this.valueType = ValueType.Boolean;
                    if (!bool.TryParse(valToParse, out boolean))
                    {
                        throw new FormatException($"\"{valToParse}\" is not a truth value (True or False).");
                    }

                    break;
                case ValueType.Image:
                    var image = new Value(valToParse);
                    this.valueType = ValueType.Image;
                    imageName = image.imageName;
                    r = image.r;
                    g = image.g;
                    b = image.b;
                    break;
                default:
                    this.valueType = valueType;
                    var pieces = valToParse.Split('_');
                    if (pieces.Length < 4)
                    {
                        throw new IndexOutOfRangeException(
                            $"\"{valToParse}\" has {pieces.Length} of the 4 pieces number_r_g_b.");
                    }

                    number = ParsePiece(pieces[0], valToParse);
                    r = ParsePiece(pieces[1], valToParse);
                    g = ParsePiece(pieces[2], valToParse);
                    b = ParsePiece(pieces[3], valToParse);
                    break;
            }
        }

        /// <summary>The number of a number value; 0 for other kinds.</summary>
        public long Number => number;

        /// <summary>
        /// The red channel, 0..10 in a value that passed through a named variable; otherwise not clamped.
        /// </summary>
        public int R => r;

        /// <summary>
        /// The green channel, 0..10 in a value that passed through a named variable; otherwise not clamped.
        /// </summary>
        public int G => g;

        /// <summary>
        /// The blue channel, 0..10 in a value that passed through a named variable; otherwise not clamped.
        /// </summary>
        public int B => b;

        /// <summary>The truth value of a boolean value.</summary>
        public bool Bollean => boolean;

        /// <summary>The value's kind.</summary>
        public ValueType ValType => valueType;

        /// <summary>The tile name of an image value; null for other kinds.</summary>
        public string? ImageName => imageName;

        /// <summary>Zeroes the number and the channels and drops the tile name; kind and truth value stay.</summary>
        public void ResetValue()
        {
            number = 0;
            r = 0;
            g = 0;
            b = 0;
            imageName = null;
        }

        /// <summary>
        /// Equality of conditions and pixel comparisons: an image on either side compares channels
        /// only; otherwise kinds must agree; a NULL value equals nothing, not even another NULL.
        /// </summary>
        public bool IsEqual(Value v)
        {
            ArgumentNullException.ThrowIfNull(v);
            return RunValue.AreEqual(valueType, number, boolean, r, g, b, v.valueType, v.number, v.boolean, v.r, v.g, v.b);
        }

        /// <summary>Takes every field of <paramref name="v"/> in place (a named variable storing without a new object).</summary>
        internal void Overwrite(in RunValue v)
        {
            valueType = v.Kind;
            number = v.Number;
            boolean = v.Boolean;
            r = v.R;
            g = v.G;
            b = v.B;
            imageName = v.ImageName;
        }

        /// <summary>Becomes the colour of <paramref name="red"/>, <paramref name="green"/>, <paramref name="blue"/> in place, as <see cref="Overwrite"/> of a colour value does.</summary>
        internal void OverwriteColor(int red, int green, int blue)
        {
            valueType = ValueType.Color;
            number = 0;
            boolean = false;
            r = red;
            g = green;
            b = blue;
            imageName = null;
        }

        /// <summary>Becomes the number <paramref name="n"/> in place, as <see cref="Overwrite"/> of a number value does.</summary>
        internal void OverwriteNumber(long n)
        {
            valueType = ValueType.Number;
            number = n;
            boolean = false;
            r = 0;
            g = 0;
            b = 0;
            imageName = null;
        }

        /// <summary>
        /// The text form: "True"/"False" for booleans, the tile name for images (absent when the image
        /// has none), else number_r_g_b in decimal.
        /// </summary>
        public string? CovertToString() => valueType switch
        {
            ValueType.Boolean => boolean ? "True" : "False",
            ValueType.Image => imageName,
            _ => string.Join(
                "_",
                number.ToString(CultureInfo.InvariantCulture),
                r.ToString(CultureInfo.InvariantCulture),
                g.ToString(CultureInfo.InvariantCulture),
                b.ToString(CultureInfo.InvariantCulture)),
        };

        /// <summary>The kind followed by the text form, for logs and test messages.</summary>
        public override string ToString() => $"{valueType} {CovertToString()}";

        private static int ParsePiece(string piece, string whole)
        {
            try
            {
                return int.Parse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            }
            catch (FormatException)
            {
                throw new FormatException($"\"{piece}\" in the value \"{whole}\" is not a whole number.");
            }
            catch (OverflowException)
            {
                throw new OverflowException($"\"{piece}\" in the value \"{whole}\" is outside the 32-bit range.");
            }
        }
    }
}
