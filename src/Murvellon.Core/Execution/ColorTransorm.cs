namespace Murvellon.Tools
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.CodeInputOutput;

    /// <summary>Converts between colour values (channels 0..10) and pixel records (bytes 0..255).</summary>
    public static class ColorTransorm
    {
        public static readonly double multiplyFactor = 25.5;

        /// <summary>The double nearest to 10/255.</summary>
        public static readonly double divisionFactor = 10.0 / 255.0;

        /// <summary>An opaque pixel with the value's channels scaled to bytes; the kind is not looked at.</summary>
        public static ArgbColor GetColorFromValue(Value value)
        {
            ArgumentNullException.ThrowIfNull(value);
            return new ArgbColor(
                255,
                NormalizeToByte(multiplyFactor * value.R),
                NormalizeToByte(multiplyFactor * value.G),
                NormalizeToByte(multiplyFactor * value.B));
        }

        /// <summary>Rounds with an offset of 0.51, truncating toward zero, and clamps to 0..255.</summary>
        public static byte NormalizeToByte(double d) => (byte)Math.Clamp((int)(d + 0.51), 0, 255);

        /// <summary>A new colour value; a byte between two levels reads as the lower level; alpha is ignored.</summary>
        public static Value GetValueFromColor(ArgbColor c) =>
            new((int)(c.R * divisionFactor), (int)(c.G * divisionFactor), (int)(c.B * divisionFactor));
    }
}
