using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;

namespace Murvellon.ContentBuilder.Voice
{
    /// <summary>
    /// Speaks a text into a clip with espeak-ng and encodes it as Ogg Vorbis with oggenc (Debian's espeak-ng and
    /// vorbis-tools), both run as programs with the text on standard input, never on a command line.
    /// </summary>
    /// <remarks>
    /// The voice is chosen for children of 6 to 10 who are learning to read: slower than espeak-ng's 175 words a
    /// minute (140, the pace of a grown-up reading a picture book aloud), a little higher than its default pitch
    /// (58 of 0-99 against 50: friendlier without the squeak of the higher settings), a small pause between words
    /// (the "-g" gap, which makes word boundaries audible for a listener still learning to split them), the
    /// languages' own standard voices ("pl" and "en-gb"), and the output normalised to a peak of -3 dB with the
    /// silence espeak-ng leaves at both ends cut to a short margin, so every clip sounds equally loud and starts at
    /// once. Vorbis at quality 0 keeps a spoken clip at about 3 kB a second.
    /// </remarks>
    public static class Speaker
    {
        /// <summary>Everything that decides how a clip sounds; the manifest records it, and a change makes every clip stale.</summary>
        public const string Settings = "espeak-ng -s 140 -p 58 -g 3 -a 100, voices pl and en-gb; peak -3 dB; margins 60 ms; oggenc -q 0";

        private const double TargetPeak = 0.708;
        private const double MarginSeconds = 0.06;

        /// <summary>Speaks <paramref name="text"/> in a language ("PL" or "EN") and returns the Ogg Vorbis file.</summary>
        /// <exception cref="InvalidOperationException">A program is missing or fails.</exception>
        public static byte[] Speak(string language, string text, int serial, out ClipSound sound)
        {
            var voice = language == "PL" ? "pl" : "en-gb";
            var wavFile = Path.Combine(Path.GetTempPath(), $"murvellon-voice-{Environment.ProcessId}-{serial:x8}.wav");
            try
            {
                Run("espeak-ng", ["-v", voice, "-s", "140", "-p", "58", "-g", "3", "-a", "100", "-w", wavFile], Encoding.UTF8.GetBytes(text));
                var (samples, rate) = ReadWav(File.ReadAllBytes(wavFile));
                var shaped = Shape(samples, rate);
                sound = ClipSound.Of(shaped, rate);
                return Run("oggenc", ["-Q", "-q", "0", "-s", serial.ToString(System.Globalization.CultureInfo.InvariantCulture), "--discard-comments", "-o", "-", "-"], WavBytes(shaped, rate));
            }
            finally
            {
                File.Delete(wavFile);
            }
        }

        /// <summary>The version espeak-ng reports, for the manifest; "unknown" when it cannot be run.</summary>
        public static string EspeakVersion()
        {
            try
            {
                var version = Encoding.UTF8.GetString(Run("espeak-ng", ["--version"], [])).Trim();
                var data = version.IndexOf("  Data at", StringComparison.Ordinal);
                return data < 0 ? version : version[..data];
            }
            catch (InvalidOperationException)
            {
                return "unknown";
            }
        }

        /// <summary>Cuts the silence at both ends to a short margin and scales the peak to -3 dB.</summary>
        internal static short[] Shape(short[] samples, int rate)
        {
            var peak = samples.Length == 0 ? 0 : samples.Max(s => Math.Abs((int)s));
            if (peak == 0)
            {
                return samples;
            }

            var threshold = peak / 50;
            var first = Array.FindIndex(samples, s => Math.Abs((int)s) > threshold);
            var last = Array.FindLastIndex(samples, s => Math.Abs((int)s) > threshold);
            var margin = (int)(MarginSeconds * rate);
            var start = Math.Max(0, first - margin);
            var end = Math.Min(samples.Length, last + 1 + margin);
            var scale = TargetPeak * short.MaxValue / peak;
            var shaped = new short[end - start];
            for (var i = 0; i < shaped.Length; i++)
            {
                shaped[i] = (short)Math.Clamp(Math.Round(samples[start + i] * scale), short.MinValue, short.MaxValue);
            }

            return shaped;
        }

        /// <summary>Reads a 16-bit PCM mono WAV file: its samples and rate.</summary>
        internal static (short[] Samples, int Rate) ReadWav(byte[] wav)
        {
            if (wav.Length < 12 || Encoding.ASCII.GetString(wav, 0, 4) != "RIFF" || Encoding.ASCII.GetString(wav, 8, 4) != "WAVE")
            {
                throw new InvalidOperationException("espeak-ng did not write a WAV file");
            }

            int rate = 0, channels = 0, bits = 0;
            var offset = 12;
            while (offset + 8 <= wav.Length)
            {
                var tag = Encoding.ASCII.GetString(wav, offset, 4);
                var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(offset + 4)), (uint)(wav.Length - offset - 8));
                if (tag == "fmt ")
                {
                    channels = BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(offset + 10));
                    rate = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(offset + 12));
                    bits = BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(offset + 22));
                }
                else if (tag == "data")
                {
                    if (channels != 1 || bits != 16)
                    {
                        throw new InvalidOperationException($"espeak-ng wrote {channels} channels of {bits} bits; expected mono 16-bit");
                    }

                    var samples = new short[size / 2];
                    for (var i = 0; i < samples.Length; i++)
                    {
                        samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(offset + 8 + (2 * i)));
                    }

                    return (samples, rate);
                }

                offset += 8 + size + (size & 1);
            }

            throw new InvalidOperationException("espeak-ng wrote a WAV file without samples");
        }

        private static byte[] WavBytes(short[] samples, int rate) => Sound.WavFile.Encode(samples, rate);

        private static byte[] Run(string program, IReadOnlyList<string> arguments, byte[] input)
        {
            var start = new ProcessStartInfo(program)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            Process process;
            try
            {
                process = Process.Start(start) ?? throw new InvalidOperationException($"{program} could not be started");
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException($"{program} could not be started ({e.Message}); install it: apt-get install -y espeak-ng vorbis-tools", e);
            }

            using (process)
            {
                var output = new MemoryStream();
                var reading = process.StandardOutput.BaseStream.CopyToAsync(output);
                var errors = process.StandardError.ReadToEndAsync();
                process.StandardInput.BaseStream.Write(input);
                process.StandardInput.Close();
                reading.Wait();
                process.WaitForExit();
                if (process.ExitCode != 0)
                {
                    throw new InvalidOperationException($"{program} failed with exit code {process.ExitCode}: {errors.Result.Trim()}");
                }

                return output.ToArray();
            }
        }
    }

    /// <summary>What a clip sounds like, measured on its samples: its length, peak and loudness.</summary>
    public sealed record ClipSound(double Seconds, double Peak, double Rms)
    {
        /// <summary>Measures 16-bit samples: peak and RMS on a scale of 0 to 1.</summary>
        public static ClipSound Of(ReadOnlySpan<short> samples, int rate)
        {
            double peak = 0, sum = 0;
            foreach (var sample in samples)
            {
                var value = sample / 32768.0;
                peak = Math.Max(peak, Math.Abs(value));
                sum += value * value;
            }

            return new ClipSound((double)samples.Length / rate, peak, samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length));
        }

        /// <summary>Measures float samples on a scale of -1 to 1 (as a decoder gives them).</summary>
        public static ClipSound Of(ReadOnlySpan<float> samples, int rate)
        {
            double peak = 0, sum = 0;
            foreach (var sample in samples)
            {
                peak = Math.Max(peak, Math.Abs(sample));
                sum += sample * (double)sample;
            }

            return new ClipSound((double)samples.Length / rate, peak, samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length));
        }

        /// <summary>
        /// What is wrong with it as speech of <paramref name="text"/>, or null: silent (RMS under 0.01), clipped (a
        /// peak of 0.99 or more), or a length out of proportion to the text (outside 0.03 to 0.2 seconds a letter,
        /// with half a second allowed for the shortest words).
        /// </summary>
        public string? Fault(string text)
        {
            var letters = text.Count(char.IsLetterOrDigit);
            if (Rms < 0.01)
            {
                return $"silent (RMS {Rms:0.000})";
            }

            if (Peak >= 0.99)
            {
                return $"clipped (peak {Peak:0.000})";
            }

            if (Seconds < 0.03 * letters || Seconds > 0.5 + (0.2 * letters))
            {
                return $"{Seconds:0.00} s is out of proportion to {letters} letters";
            }

            return null;
        }
    }
}
