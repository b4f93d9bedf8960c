namespace Murvellon.Tools
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.CodeInputOutput;

    /// <summary>Converts between colour values (channels 0..10) and pixel records (bytes 0..255).</summary>
    public static class ColorTransorm
    {
        /// <summary>The factor from a channel level (0..10) to a byte: 25.5, so that 10 becomes 255.</summary>
        public static readonly double multiplyFactor = 25.5;

        /// <summary>The double nearest to 10/255.</summary>
        public static readonly double divisionFactor = 10.0 / 255.0;

        /// <summary>The byte of each channel level 0..10, computed once by <see cref="NormalizeToByte"/>.</summary>
        private static readonly byte[] ByteOfLevel = BuildBytesOfLevels();

        /// <summary>The channel level each byte reads as, computed once with <see cref="divisionFactor"/>.</summary>
        private static readonly byte[] LevelOfByte = BuildLevelsOfBytes();

        /// <summary>An opaque pixel with the value's channels scaled to bytes; the kind is not looked at.</summary>
        public static ArgbColor GetColorFromValue(Value value)
        {
            ArgumentNullException.ThrowIfNull(value);
            return ColorOf(value.R, value.G, value.B);
        }

        /// <summary>Rounds with an offset of 0.51, truncating toward zero, and clamps to 0..255.</summary>
        public static byte NormalizeToByte(double d) => (byte)Math.Clamp((int)(d + 0.51), 0, 255);

        /// <summary>A new colour value; a byte between two levels reads as the lower level; alpha is ignored.</summary>
        public static Value GetValueFromColor(ArgbColor c) => new(LevelOf(c.R), LevelOf(c.G), LevelOf(c.B));

        /// <summary>The opaque pixel of <see cref="GetColorFromValue"/> for these channels.</summary>
        internal static ArgbColor ColorOf(int r, int g, int b) => new(255, ByteOf(r), ByteOf(g), ByteOf(b));

        /// <summary>The channel level a byte reads as, as <see cref="GetValueFromColor"/> reads it.</summary>
        internal static int LevelOf(byte channel) => LevelOfByte[channel];

        private static byte ByteOf(int level) =>
            (uint)level <= 10 ? ByteOfLevel[level] : NormalizeToByte(multiplyFactor * level);

        private static byte[] BuildBytesOfLevels()
        {
            var bytes = new byte[11];
            for (var level = 0; level <= 10; level++)
            {
                bytes[level] = NormalizeToByte(multiplyFactor * level);
            }

            return bytes;
        }

        private static byte[] BuildLevelsOfBytes()
        {
            var levels = new byte[256];
            for (var channel = 0; channel < 256; channel++)
            {
                levels[channel] = (byte)(int)(channel * divisionFactor);
            }

            return levels;
        }
    }
}
