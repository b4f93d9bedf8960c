namespace Murvellon.Engine.Audio
{
    /// <summary>
    /// Levels in decibels as the mixer speaks them: 0 dB is full level, every -20 dB is a tenth of the
    /// amplitude, and <see cref="Silent"/> or below is no sound at all.
    /// </summary>
    public static class Decibels
    {
        /// <summary>The level at which, and below which, a group is silent.</summary>
        public const float Silent = -80f;

        /// <summary>The highest level a mixer parameter takes; higher values are clamped to it.</summary>
        public const float Max = 20f;

        /// <summary>The amplitude factor of a level: 10^(dB/20), and exactly 0 at <see cref="Silent"/> and below.</summary>
        public static float ToGain(float decibels)
        {
            if (float.IsNaN(decibels) || decibels <= Silent)
            {
                return 0f;
            }

            return MathF.Pow(10f, MathF.Min(decibels, Max) / 20f);
        }
    }
}
