namespace Murvellon.DataModels.Code
{
    using BlocksManager = global::Murvellon.BlocksManager.BlocksManager;

    /// <summary>
    /// A <see cref="Value"/> as the stepping runner passes it around: the same fields in a struct, so
    /// that evaluating an expression allocates nothing. An absent result (null in the class form) is
    /// <see cref="Absent"/>. Conversions to and from <see cref="Value"/> keep every field exactly.
    /// </summary>
    internal readonly struct RunValue
    {
        /// <summary>The kind that marks an absent result; no <see cref="ValueType"/> member has it.</summary>
        private const ValueType AbsentKind = (ValueType)(-1);

        public static readonly RunValue Absent = new(AbsentKind, 0, false, 0, 0, 0, null);

        public readonly long Number;
        public readonly int R;
        public readonly int G;
        public readonly int B;
        public readonly ValueType Kind;
        public readonly bool Boolean;
        public readonly string? ImageName;

        public RunValue(ValueType kind, long number, bool boolean, int r, int g, int b, string? imageName)
        {
            Kind = kind;
            Number = number;
            Boolean = boolean;
            R = r;
            G = g;
            B = b;
            ImageName = imageName;
        }

        public bool IsAbsent => Kind == AbsentKind;

        public static RunValue OfNumber(long n) => new(ValueType.Number, n, false, 0, 0, 0, null);

        public static RunValue OfColor(int r, int g, int b) => new(ValueType.Color, 0, false, r, g, b, null);

        public static RunValue OfBoolean(bool boolean) => new(ValueType.Boolean, 0, boolean, 0, 0, 0, null);

        /// <summary>An image value: the tile name with the tile table's colour for it, as <see cref="Value(string)"/>.</summary>
        public static RunValue OfImage(string? imageName)
        {
            BlocksManager.ColorOfBlock(imageName, out var r, out var g, out var b);
            return new RunValue(ValueType.Image, 0, false, r, g, b, imageName);
        }

        public static RunValue From(Value? value) => value == null
            ? Absent
            : new RunValue(value.ValType, value.Number, value.Bollean, value.R, value.G, value.B, value.ImageName);

        /// <summary>Equality of <see cref="Value.IsEqual"/>, over the fields of two values.</summary>
        public static bool AreEqual(
            ValueType kind, long number, bool boolean, int r, int g, int b,
            ValueType otherKind, long otherNumber, bool otherBoolean, int otherR, int otherG, int otherB)
        {
            if (kind == ValueType.Image || otherKind == ValueType.Image)
            {
                return r == otherR && g == otherG && b == otherB;
            }

            if (kind != otherKind)
            {
                return false;
            }

            return kind switch
            {
                ValueType.Number => number == otherNumber,
                ValueType.Boolean => boolean == otherBoolean,
                ValueType.Color => r == otherR && g == otherG && b == otherB,
                _ => false,
            };
        }

        public bool IsEqual(in RunValue other) =>
            AreEqual(Kind, Number, Boolean, R, G, B, other.Kind, other.Number, other.Boolean, other.R, other.G, other.B);

        /// <summary>What a named variable keeps of this value: the same value with each channel clamped to 0..10.</summary>
        public RunValue Clamped() => new(Kind, Number, Boolean, Math.Clamp(R, 0, 10), Math.Clamp(G, 0, 10), Math.Clamp(B, 0, 10), ImageName);

        /// <summary>A new <see cref="Value"/> with exactly these fields, or null for <see cref="Absent"/>.</summary>
        public Value? ToValue() => IsAbsent ? null : new Value(Kind, Number, Boolean, R, G, B, ImageName);
    }
}
