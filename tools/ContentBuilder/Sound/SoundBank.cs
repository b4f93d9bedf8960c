/*
 * Synthesises five WAV files in memory. Files maps each relative path to a recipe, which runs only
 * when its entry is called: it mixes notes or noise into a Synth of its own, renders them to
 * 16-bit samples and passes these to WavFile.Encode. Rendering scales the loudest sample to a
 * chosen peak, so the levels given to notes set only the balance within one sound. A recipe must
 * give Synth and Encode the same rate, or pitch and speed change.
 */
namespace Murvellon.ContentBuilder.Sound
{
    /// <summary>The game's sounds and music, each a recipe for the synthesiser.</summary>
    internal static class SoundBank
    {
        public const int EffectRate = 44100;
        /// <summary>
        /// Half the effect rate keeps the 24 s loop to 529,200 samples, about 1 MB. The tune's top
        /// note, 84 (about 1047 Hz), has its fourth partial near 4.2 kHz, well under this rate's
        /// limit of 11,025 Hz.
        /// </summary>
        public const int MusicRate = 22050;

        /// <summary>
        /// Entry h is the strength of the partial at h + 1 times the note's frequency: 440 Hz gives
        /// 440, 880, 1320 and 1760 Hz here.
        /// </summary>
        private static readonly double[] Bell = { 1.0, 0.35, 0.12, 0.05 };
        private static readonly double[] Soft = { 1.0, 0.18, 0.05 };
        private static readonly double[] Pad = { 1.0, 0.25, 0.08 };

        public static IReadOnlyDictionary<string, Func<byte[]>> Files { get; } = new Dictionary<string, Func<byte[]>>
        {
            ["Sounds/correct.wav"] = Correct,
            ["Sounds/wrong.wav"] = Wrong,
            ["Sounds/carrot.wav"] = Carrot,
            ["Sounds/crash.wav"] = Crash,
            ["Music/background.wav"] = Music,
        };

        /// <summary>A bright rising arpeggio C E G C.</summary>
        private static byte[] Correct()
        {
            var synth = new Synth(EffectRate, 1.1);
            var notes = new[] { 72, 76, 79, 84 };
            for (var i = 0; i < notes.Length; i++)
            {
                // The last note is held longer and ends at 0.27 + 0.45 + 0.3 = 1.02 s, inside the
                // 1.1 s buffer; samples past its end would be dropped.
                synth.Note(i * 0.09, i == 3 ? 0.45 : 0.12, Synth.Frequency(notes[i]), 1.0, Bell, attack: 0.006, release: 0.3, decay: 3.5);
            }

            return WavFile.Encode(synth.Render(), EffectRate);
        }

        /// <summary>Two gentle falling tones: "not yet", not a buzzer.</summary>
        private static byte[] Wrong()
        {
            var synth = new Synth(EffectRate, 0.8);
            synth.Note(0.0, 0.18, Synth.Frequency(67), 1.0, Soft, attack: 0.015, release: 0.08, decay: 2, vibrato: 0.006);
            synth.Note(0.22, 0.3, Synth.Frequency(63), 1.0, Soft, attack: 0.015, release: 0.2, decay: 2, glideTo: Synth.Frequency(62), vibrato: 0.006);
            // The lower peak makes this sound quieter than the others; lowering both note levels
            // instead would be undone by the scaling.
            return WavFile.Encode(synth.Render(0.55), EffectRate);
        }

        /// <summary>A quick upward "bling" for a caught carrot.</summary>
        private static byte[] Carrot()
        {
            var synth = new Synth(EffectRate, 0.35);
            synth.Note(0.0, 0.08, Synth.Frequency(79), 1.0, Bell, attack: 0.004, release: 0.05, glideTo: Synth.Frequency(86));
            synth.Note(0.07, 0.08, Synth.Frequency(91), 0.8, Bell, attack: 0.004, release: 0.15, decay: 6);
            return WavFile.Encode(synth.Render(), EffectRate);
        }

        /// <summary>A soft thump with a short rumble: the rocket hits a rock.</summary>
        private static byte[] Crash()
        {
            var synth = new Synth(EffectRate, 0.9);
            // The fixed seed repeats the same noise on each run, so a fresh build can be compared
            // with the stored file.
            synth.Noise(0.0, 0.8, 1.0, 900, seed: 11, decay: 5);
            synth.Note(0.0, 0.25, 110, 0.9, Soft, attack: 0.004, release: 0.2, decay: 6, glideTo: 55);
            return WavFile.Encode(synth.Render(), EffectRate);
        }

        /// <summary>
        /// A calm loop: eight bars at 80 beats a minute (24 s), chords C, Am, F, G twice under a
        /// pentatonic tune. Tails wrap round, so the end flows into the start without a click.
        /// </summary>
        private static byte[] Music()
        {
            const double beat = 60.0 / 80;
            var synth = new Synth(MusicRate, 32 * beat, looping: true);
            var chords = new[]
            {
                new[] { 48, 55, 60, 64 }, new[] { 45, 52, 57, 60 }, new[] { 41, 48, 53, 57 }, new[] { 43, 50, 55, 59 },
                new[] { 48, 55, 60, 64 }, new[] { 45, 52, 57, 60 }, new[] { 41, 48, 53, 57 }, new[] { 43, 50, 55, 62 },
            };
            for (var bar = 0; bar < chords.Length; bar++)
            {
                var start = bar * 4 * beat;
                synth.Note(start, 4 * beat, Synth.Frequency(chords[bar][0] - 12), 0.35, Soft, attack: 0.05, release: 0.6, decay: 0.4);
                foreach (var note in chords[bar].Skip(1))
                {
                    // In the last bar these notes run from 21 s to 24.8 s, so their final 0.8 s is
                    // mixed into the loop's opening.
                    synth.Note(start, 4 * beat, Synth.Frequency(note), 0.12, Pad, attack: 0.6, release: 0.8, vibrato: 0.002);
                }

                for (var eighth = 0; eighth < 8; eighth++)
                {
                    // Cycles through entries 1 to 3 an octave up, so a chord needs four notes; the
                    // first bar plays 67, 72, 76, 67, 72, 76, 67, 72.
                    var note = chords[bar][1 + (eighth % 3)] + 12;
                    synth.Note(start + (eighth * beat / 2), beat / 2, Synth.Frequency(note), 0.07, Bell, attack: 0.01, release: 0.3, decay: 3);
                }
            }

            // The tune: (beat offset, length in beats, note).
            var tune = new (double Beat, double Length, int Note)[]
            {
                (0, 1.5, 76), (1.5, 0.5, 79), (2, 2, 81),
                (4, 1, 79), (5, 1, 76), (6, 2, 72),
                (8, 1.5, 74), (9.5, 0.5, 76), (10, 2, 77),
                (12, 1, 76), (13, 1, 74), (14, 2, 71),
                (16, 1.5, 76), (17.5, 0.5, 79), (18, 2, 84),
                (20, 1, 81), (21, 1, 79), (22, 2, 76),
                (24, 1.5, 77), (25.5, 0.5, 76), (26, 1, 74), (27, 1, 72),
                (28, 3, 74),
            };
            foreach (var (at, length, note) in tune)
            {
                // Holding 90% of the written length lets each note start fading before the next:
                // one beat sounds for 0.675 of its 0.75 s, then releases.
                synth.Note(at * beat, length * beat * 0.9, Synth.Frequency(note), 0.22, Bell, attack: 0.02, release: 0.5, decay: 1.2, vibrato: 0.003);
            }

            return WavFile.Encode(synth.Render(0.7), MusicRate);
        }
    }
}
