namespace Murvellon.ContentBuilder.Sound
{
    /// <summary>
    /// A small additive synthesiser: notes are mixed into a float buffer with smooth attack and
    /// release envelopes (no step at a note's start or end), then the buffer is normalised and
    /// faded at both ends. A looping buffer wraps each note's tail round to its start.
    /// </summary>
    internal sealed class Synth
    {
        private readonly float[] mix;
        private readonly bool looping;

        public Synth(int sampleRate, double seconds, bool looping = false)
        {
            SampleRate = sampleRate;
            this.looping = looping;
            mix = new float[(int)Math.Round(sampleRate * seconds)];
        }

        public int SampleRate { get; }

        public static double Frequency(int midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12.0);

        /// <summary>
        /// Adds one note. <paramref name="harmonics"/> are the amplitudes of partials 1, 2, 3...;
        /// the level falls exponentially with <paramref name="decay"/> per second after the attack.
        /// </summary>
        public void Note(
            double start,
            double length,
            double frequency,
            double level,
            double[] harmonics,
            double attack = 0.01,
            double release = 0.08,
            double decay = 0,
            double glideTo = 0,
            double vibrato = 0)
        {
            var first = (int)(start * SampleRate);
            var count = (int)((length + release) * SampleRate);
            var phase = new double[harmonics.Length];
            for (var i = 0; i < count; i++)
            {
                var t = i / (double)SampleRate;
                var progress = Math.Min(1.0, t / Math.Max(length, 1e-6));
                var f = glideTo > 0 ? frequency * Math.Pow(glideTo / frequency, progress) : frequency;
                if (vibrato > 0)
                {
                    f *= 1 + (vibrato * Math.Sin(2 * Math.PI * 5.5 * t));
                }

                var sample = 0.0;
                for (var h = 0; h < harmonics.Length; h++)
                {
                    phase[h] += 2 * Math.PI * f * (h + 1) / SampleRate;
                    sample += harmonics[h] * Math.Sin(phase[h]);
                }

                Add(first + i, sample * level * Envelope(t, length, attack, release, decay));
            }
        }

        /// <summary>Adds noise through a one-pole low-pass filter (a soft thump or crash).</summary>
        public void Noise(double start, double length, double level, double cutoff, int seed, double decay)
        {
            var random = new Random(seed);
            var first = (int)(start * SampleRate);
            var count = (int)(length * SampleRate);
            var alpha = 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);
            var filtered = 0.0;
            for (var i = 0; i < count; i++)
            {
                var t = i / (double)SampleRate;
                filtered += alpha * (((random.NextDouble() * 2) - 1) - filtered);
                Add(first + i, filtered * level * Envelope(t, length - 0.05, 0.005, 0.05, decay));
            }
        }

        private static double Envelope(double t, double length, double attack, double release, double decay)
        {
            var level = t < attack ? 0.5 - (0.5 * Math.Cos(Math.PI * t / attack)) : 1.0;
            if (decay > 0)
            {
                level *= Math.Exp(-decay * Math.Max(0, t - attack));
            }

            if (t > length)
            {
                var r = (t - length) / release;
                level *= r >= 1 ? 0 : 0.5 + (0.5 * Math.Cos(Math.PI * r));
            }

            return level;
        }

        private void Add(int index, double value)
        {
            if (looping)
            {
                mix[((index % mix.Length) + mix.Length) % mix.Length] += (float)value;
            }
            else if (index >= 0 && index < mix.Length)
            {
                mix[index] += (float)value;
            }
        }

        /// <summary>
        /// Scales the peak to <paramref name="peak"/> (of full scale) and, unless looping, fades
        /// the first and last <paramref name="fadeSeconds"/> so the file starts and ends at silence.
        /// </summary>
        public short[] Render(double peak = 0.89, double fadeSeconds = 0.01)
        {
            var max = 0.0;
            foreach (var v in mix)
            {
                max = Math.Max(max, Math.Abs(v));
            }

            var gain = max > 0 ? peak / max : 0;
            var fade = (int)(fadeSeconds * SampleRate);
            var output = new short[mix.Length];
            for (var i = 0; i < mix.Length; i++)
            {
                var v = mix[i] * gain;
                if (!looping && fade > 0)
                {
                    v *= Math.Min(1.0, Math.Min(i / (double)fade, (mix.Length - 1 - i) / (double)fade));
                }

                output[i] = (short)Math.Round(Math.Clamp(v, -1, 1) * 32767);
            }

            return output;
        }
    }
}
