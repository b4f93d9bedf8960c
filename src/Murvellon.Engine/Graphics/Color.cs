namespace Murvellon.Engine.Graphics
{
    /// <summary>A colour with red, green, blue and alpha channels from 0 to 1.</summary>
    public readonly record struct Color(float R, float G, float B, float A = 1f)
    {
        /// <summary>Opaque white.</summary>
        public static readonly Color White = new(1f, 1f, 1f);
        /// <summary>Opaque black.</summary>
        public static readonly Color Black = new(0f, 0f, 0f);
        /// <summary>Fully transparent black.</summary>
        public static readonly Color Clear = new(0f, 0f, 0f, 0f);
        /// <summary>Opaque middle grey.</summary>
        public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

        /// <summary>A colour from 8-bit channels.</summary>
        public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
            new(r / 255f, g / 255f, b / 255f, a / 255f);

        /// <summary>A colour from a hexadecimal text "RRGGBB" or "RRGGBBAA", with or without a leading '#'.</summary>
        public static Color FromHex(string hex)
        {
            var digits = hex.TrimStart('#');
            if (digits.Length != 6 && digits.Length != 8)
            {
                throw new FormatException($"Colour '{hex}' must have 6 or 8 hexadecimal digits.");
            }

            byte Channel(int i) => Convert.ToByte(digits.Substring(i * 2, 2), 16);
            return FromBytes(Channel(0), Channel(1), Channel(2), digits.Length == 8 ? Channel(3) : (byte)255);
        }

        /// <summary>The red channel as 0-255, clamped and rounded.</summary>
        public byte R8 => ToByte(R);

        /// <summary>The green channel as 0-255, clamped and rounded.</summary>
        public byte G8 => ToByte(G);

        /// <summary>The blue channel as 0-255, clamped and rounded.</summary>
        public byte B8 => ToByte(B);

        /// <summary>The alpha channel as 0-255, clamped and rounded.</summary>
        public byte A8 => ToByte(A);

        /// <summary>The same colour with the alpha channel replaced by <paramref name="alpha"/>.</summary>
        public Color WithAlpha(float alpha) => this with { A = alpha };

        /// <summary>Channel by channel product, as a tint applies to a picture.</summary>
        public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

        /// <summary>
        /// The colour <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>, channel by
        /// channel; <paramref name="t"/> is not clamped.
        /// </summary>
        public static Color Lerp(Color a, Color b, float t) =>
            new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

        private static byte ToByte(float channel) => (byte)Math.Round(Math.Clamp(channel, 0f, 1f) * 255f);
    }
}
