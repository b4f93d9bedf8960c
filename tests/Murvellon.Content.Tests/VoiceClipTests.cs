/*
 * Tests that the read-aloud clips match the curriculum and sound plausible. SpokenTexts derives
 * the texts to be spoken from the curriculum, and VoiceBuilder.Check compares them with the clips
 * and manifest of an assets folder, returning one line per fault. Tests that need a defect make it
 * in a changed copy of the curriculum or in a temporary copy of the clips, so the shared Source
 * and the shipped assets stay as they are. ClipSound then judges decoded samples by length, peak
 * and loudness.
 */
using Murvellon.ContentBuilder.Curriculum;
using Murvellon.ContentBuilder.Voice;
using Murvellon.Tools.TranslationsManager;
using NVorbis;

namespace Murvellon.Content.Tests
{
    /// <summary>The read-aloud clips: one for every spoken text, up to date, and sounding like speech.</summary>
    public sealed class VoiceClipTests
    {
        /// <summary>
        /// Read once and shared by the tests of this class, so a test that needs other texts must
        /// build a copy, not change this object.
        /// </summary>
        private static readonly CurriculumSource Source = SourceReader.ReadFolder(Repository.Content);

        [Fact]
        public void Every_spoken_text_has_its_clip_and_the_manifest_is_up_to_date()
        {
            var faults = VoiceBuilder.Check(Source, Repository.Assets);

            Assert.True(faults.Count == 0, "run: dotnet run --project tools/ContentBuilder -- voice\n" + string.Join("\n", faults));
        }

        [Theory]
        [InlineData("tutorial_mask1", true)]
        [InlineData("tutorial_mask7", true)]
        [InlineData("accolade3", true)]
        [InlineData("exercise_try_again", true)]
        [InlineData("account_gate_text", true)]
        [InlineData("save_reason_disk_full", true)]
        [InlineData("exercise_play", false)]
        [InlineData("block_right", false)]
        [InlineData("settings_music", false)]
        public void Sentences_a_child_reads_are_spoken_and_button_words_are_not(string key, bool spoken)
        {
            // The decision rests on the key alone. The wording of the text plays no part in it.
            Assert.Equal(spoken, SpokenTexts.IsSpokenUiKey(key));
        }

        [Fact]
        public void Every_lesson_name_and_exercise_message_is_spoken_in_both_languages()
        {
            var spoken = SpokenTexts.From(Source).Select(t => (t.Language, t.Text)).ToHashSet();
            // The tutorial is held apart from the lessons, so its message has to be added by hand.
            var exercises = Source.Lessons.SelectMany(l => l.Exercises).Append(Source.Tutorial);

            foreach (var texts in Source.Lessons.Select(l => l.Name).Concat(exercises.Select(e => e.Message)))
            {
                Assert.Contains(("PL", texts.Polish), spoken);
                Assert.Contains(("EN", texts.English), spoken);
            }
        }

        [Fact]
        public void A_changed_text_is_named_as_missing_its_clip_and_its_old_clip_as_stale()
        {
            var mask = Source.UiTexts.Single(t => t.Key == "tutorial_mask2");
            // Only the English wording of one entry is replaced. The other entries are carried
            // over as they are, so any further fault would point to a side effect.
            var changed = Source with
            {
                UiTexts = Source.UiTexts.Select(t => t.Key == "tutorial_mask2" ? t with { Text = t.Text with { English = "Look at the goal!" } } : t).ToList(),
            };

            var faults = VoiceBuilder.Check(changed, Repository.Assets);

            // A clip's name follows from its language and text, so one edit shows up twice: the
            // new wording has no clip yet, and the clip of the old wording no longer belongs to
            // any text.
            Assert.Contains(faults, f => f.StartsWith("missing voice clip", StringComparison.Ordinal) && f.Contains("tutorial_mask2 (EN): \"Look at the goal!\"", StringComparison.Ordinal));
            Assert.Contains(faults, f => f.StartsWith("stale voice clip", StringComparison.Ordinal) && f.Contains(mask.Text.English, StringComparison.Ordinal));
            // Exactly two, because the Polish text under the same key was not touched and must not
            // be reported.
            Assert.Equal(2, faults.Count);
        }

        [Fact]
        public void A_replaced_or_missing_clip_file_fails_the_check_naming_its_text()
        {
            var assets = Directory.CreateTempSubdirectory("murvellon-voice-").FullName;
            try
            {
                Repository.CopyVoiceTo(assets);
                var praise = SpokenTexts.From(Source).First(t => t.Key == "accolade1");
                var other = SpokenTexts.From(Source).First(t => t.Key == "accolade2");
                // The copy must come before the delete, which removes its source file. Afterwards
                // the first text's file holds the wrong sound and is stale, while the second text
                // has no file and is missing.
                File.Copy(VoiceBuilder.ClipFile(assets, other.Clip), VoiceBuilder.ClipFile(assets, praise.Clip), overwrite: true);
                File.Delete(VoiceBuilder.ClipFile(assets, other.Clip));

                var faults = VoiceBuilder.Check(Source, assets);

                Assert.Contains(faults, f => f.StartsWith("stale voice clip", StringComparison.Ordinal) && f.Contains(praise.Describe(), StringComparison.Ordinal));
                Assert.Contains(faults, f => f.StartsWith("missing voice clip", StringComparison.Ordinal) && f.Contains(other.Describe(), StringComparison.Ordinal));
            }
            finally
            {
                Directory.Delete(assets, recursive: true);
            }
        }

        [Fact]
        public void Every_shipped_clip_decodes_to_speech_neither_silent_nor_clipped_and_as_long_as_its_text()
        {
            var manifest = VoiceBuilder.ReadManifest(Repository.Assets)!;
            var total = 0L;
            foreach (var entry in manifest.Entries)
            {
                var file = VoiceBuilder.ClipFile(Repository.Assets, entry.Clip);
                total += new FileInfo(file).Length;
                using var reader = new VorbisReader(file);
                // The buffer below is sized by the samples of one channel, so it holds the whole
                // clip only if the clip is mono.
                Assert.Equal(1, reader.Channels);
                var samples = new float[reader.TotalSamples];
                var read = reader.ReadSamples(samples, 0, samples.Length);
                // Only the samples really read are measured. Unfilled zeros at the end of the
                // buffer would lengthen the clip and lower its loudness.
                var sound = ClipSound.Of(samples.AsSpan(0, read), reader.SampleRate);

                Assert.True(sound.Fault(entry.Text) == null, $"{entry.Clip} \"{entry.Text}\": {sound.Fault(entry.Text)}");
                // The decoded length must agree with the one in the manifest: a clip recorded
                // there as 2.00 seconds may last from 1.95 to 2.05.
                Assert.InRange(sound.Seconds, entry.Sound.Seconds - 0.05, entry.Sound.Seconds + 0.05);
            }

            // The lower bound of one byte rejects an empty manifest, for which the loop would have
            // checked nothing.
            Assert.InRange(total, 1, VoiceBuilder.MaximumBytes);
        }

        [Fact]
        public void Speaking_a_text_twice_gives_the_same_bytes_where_espeak_ng_is_installed()
        {
            // Only a rebuild of the clips needs the synthesiser; machines without it check the manifest alone.
            if (!OnPath("espeak-ng") || !OnPath("oggenc"))
            {
                return;
            }

            // Both calls get identical arguments, so a difference in the bytes could only come
            // from the synthesis or the encoding.
            var first = Speaker.Speak("PL", "Brawo! Królik narysował obrazek.", 12345, out var sound);
            var second = Speaker.Speak("PL", "Brawo! Królik narysował obrazek.", 12345, out _);

            Assert.Equal(first, second);
            Assert.Null(sound.Fault("Brawo! Królik narysował obrazek."));
        }

        /// <summary>
        /// Looks for a file of exactly this name in each folder of PATH, split at ':' as on Unix.
        /// The program itself is not started.
        /// </summary>
        private static bool OnPath(string program) =>
            (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(folder => File.Exists(Path.Combine(folder, program)));

        [Fact]
        public void Clip_names_follow_language_and_text()
        {
            Assert.Equal(VoiceClips.ClipName("EN", "Well done!"), VoiceClips.ClipName("EN", "Well done!"));
            Assert.NotEqual(VoiceClips.ClipName("EN", "Well done!"), VoiceClips.ClipName("PL", "Well done!"));
            // Dropping one punctuation mark is enough to change the name, so the exact text
            // counts.
            Assert.NotEqual(VoiceClips.ClipName("EN", "Well done!"), VoiceClips.ClipName("EN", "Well done"));
            Assert.Matches("^[0-9a-f]{16}$", VoiceClips.ClipName("PL", "Brawo!"));
        }

        /// <summary>
        /// The last row is the good clip, and the others depart from it. A peak of 0.995 counts as
        /// clipped, 30 seconds are too long for 11 characters, and 0.1 seconds are too short for
        /// 41. The silent row also has no length, yet its fault must still name the silence.
        /// </summary>
        [Theory]
        [InlineData(0.0, 0.0, 0.0, "Hello there", "silent")]
        [InlineData(1.0, 0.995, 0.1, "Hello there", "clipped")]
        [InlineData(30.0, 0.7, 0.1, "Hello there", "out of proportion")]
        [InlineData(0.1, 0.7, 0.1, "This is a long sentence about the rabbit.", "out of proportion")]
        [InlineData(1.0, 0.7, 0.1, "Hello there", null)]
        public void A_clip_that_is_not_speech_of_its_text_is_faulted(double seconds, double peak, double rms, string text, string? fault)
        {
            var found = new ClipSound(seconds, peak, rms).Fault(text);

            if (fault == null)
            {
                Assert.Null(found);
            }
            else
            {
                Assert.Contains(fault, found, StringComparison.Ordinal);
            }
        }
    }
}
