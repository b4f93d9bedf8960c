using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Murvellon.ContentBuilder.Curriculum;
using Murvellon.Tools.TranslationsManager;

namespace Murvellon.ContentBuilder.Voice
{
    /// <summary>One line of the voice manifest: a clip, the text it speaks, how it measured and its file's hash.</summary>
    public sealed record VoiceEntry(string Clip, string Language, ClipSound Sound, string Sha256, string Text);

    /// <summary>
    /// The read-aloud clips in assets/Voice: one Ogg Vorbis file per spoken text and language
    /// (<see cref="SpokenTexts"/>), and "manifest.tsv" beside them, which records for every clip the text it speaks,
    /// its measured sound and the SHA-256 of its file. The check compares the manifest with content/ and the files
    /// with the manifest, so it needs neither espeak-ng nor a decoder; only <see cref="Build"/> synthesises.
    /// </summary>
    public static class VoiceBuilder
    {
        /// <summary>The manifest's path relative to assets/.</summary>
        public const string ManifestPath = VoiceClips.Folder + "/manifest.tsv";

        /// <summary>The most the clips may take together.</summary>
        public const long MaximumBytes = 10L * 1024 * 1024;

        /// <summary>
        /// Speaks every text that has no clip yet (or every text, with <paramref name="all"/>, or when the voice
        /// settings changed), removes the clips of texts no longer in content/, and writes the manifest. Returns
        /// the number of clips spoken. Clips are spoken on several threads; the result is the same in any order.
        /// </summary>
        public static int Build(CurriculumSource source, string assets, bool all, TextWriter log)
        {
            var folder = Path.Combine(assets, VoiceClips.Folder);
            Directory.CreateDirectory(folder);
            var manifest = ReadManifest(assets);
            var reuse = !all && manifest?.Settings == Speaker.Settings;
            var known = reuse ? manifest!.Entries.DistinctBy(e => e.Clip).ToDictionary(e => e.Clip, StringComparer.Ordinal) : new Dictionary<string, VoiceEntry>(StringComparer.Ordinal);
            var spoken = SpokenTexts.From(source);
            var entries = new VoiceEntry[spoken.Count];
            var made = 0;
            Parallel.For(0, spoken.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
            {
                var text = spoken[i];
                var file = ClipFile(assets, text.Clip);
                if (known.TryGetValue(text.Clip, out var entry) && File.Exists(file) && Sha256Of(File.ReadAllBytes(file)) == entry.Sha256)
                {
                    entries[i] = entry;
                    return;
                }

                var bytes = Speaker.Speak(text.Language, text.Text, SerialOf(text.Clip), out var sound);
                File.WriteAllBytes(file, bytes);
                entries[i] = new VoiceEntry(text.Clip, text.Language, sound, Sha256Of(bytes), text.Text);
                Interlocked.Increment(ref made);
                lock (log)
                {
                    log.WriteLine($"spoke {text.Describe()}");
                }
            });

            var wanted = entries.Select(e => e.Clip + VoiceClips.Extension).ToHashSet(StringComparer.Ordinal);
            foreach (var stale in Directory.EnumerateFiles(folder, "*" + VoiceClips.Extension).Where(f => !wanted.Contains(Path.GetFileName(f))))
            {
                File.Delete(stale);
                log.WriteLine($"removed {Path.GetFileName(stale)}");
            }

            File.WriteAllText(Path.Combine(assets, ManifestPath), WriteManifest(entries, Speaker.EspeakVersion()), new UTF8Encoding(false));
            return made;
        }

        /// <summary>
        /// What is wrong with assets/Voice, one line per fault, each naming the text: a text without a clip, a clip
        /// whose file is not the one recorded, a clip whose sound is silent, clipped or out of proportion to its
        /// text, a clip of a text no longer in content/, and a set over <see cref="MaximumBytes"/>.
        /// </summary>
        public static List<string> Check(CurriculumSource source, string assets)
        {
            var faults = new List<string>();
            var manifest = ReadManifest(assets);
            if (manifest == null)
            {
                faults.Add($"missing: {ManifestPath}");
            }
            else if (manifest.Settings != Speaker.Settings)
            {
                faults.Add($"stale: every voice clip was spoken with other settings (\"{manifest.Settings}\", now \"{Speaker.Settings}\")");
            }

            var entries = manifest?.Entries.DistinctBy(e => e.Clip).ToDictionary(e => e.Clip, StringComparer.Ordinal) ?? new Dictionary<string, VoiceEntry>(StringComparer.Ordinal);
            var spoken = SpokenTexts.From(source);
            foreach (var clash in spoken.GroupBy(t => t.Clip).Where(group => group.Count() > 1))
            {
                faults.Add($"two texts would share the clip {clash.Key}: {string.Join(" and ", clash.Select(t => t.Describe()))}");
            }

            long total = 0;
            foreach (var text in spoken)
            {
                var file = ClipFile(assets, text.Clip);
                if (!entries.TryGetValue(text.Clip, out var entry) || !File.Exists(file))
                {
                    faults.Add($"missing voice clip {VoiceClips.Folder}/{text.Clip}{VoiceClips.Extension} for {text.Describe()}");
                    continue;
                }

                var bytes = File.ReadAllBytes(file);
                total += bytes.Length;
                if (Sha256Of(bytes) != entry.Sha256)
                {
                    faults.Add($"stale voice clip {VoiceClips.Folder}/{text.Clip}{VoiceClips.Extension} for {text.Describe()}: the file is not the one the manifest records");
                }
                else if (entry.Sound.Fault(text.Text) is { } fault)
                {
                    faults.Add($"bad voice clip {VoiceClips.Folder}/{text.Clip}{VoiceClips.Extension} for {text.Describe()}: {fault}");
                }
            }

            var wanted = spoken.Select(t => t.Clip).ToHashSet(StringComparer.Ordinal);
            foreach (var entry in entries.Values.Where(e => !wanted.Contains(e.Clip)))
            {
                faults.Add($"stale voice clip {VoiceClips.Folder}/{entry.Clip}{VoiceClips.Extension} ({entry.Language}): its text \"{entry.Text}\" is no longer in content/");
            }

            var folder = Path.Combine(assets, VoiceClips.Folder);
            if (Directory.Exists(folder))
            {
                foreach (var file in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
                {
                    var name = Path.GetFileName(file);
                    if (name != Path.GetFileName(ManifestPath) && !entries.ContainsKey(Path.GetFileNameWithoutExtension(name)))
                    {
                        faults.Add($"not built from content: {VoiceClips.Folder}/{name}");
                    }
                }
            }

            if (total > MaximumBytes)
            {
                faults.Add($"the voice clips take {total} bytes, more than {MaximumBytes}");
            }

            return faults;
        }

        /// <summary>The manifest's text: a comment, the settings, the synthesiser's version, then one line per clip.</summary>
        public static string WriteManifest(IEnumerable<VoiceEntry> entries, string espeakVersion)
        {
            var text = new StringBuilder();
            text.Append("# Read-aloud clips, one line per clip: clip, language, seconds, peak, RMS, SHA-256 of the file, text.\n");
            text.Append("# Rebuild with: dotnet run --project tools/ContentBuilder -- voice\n");
            text.Append("settings\t").Append(Speaker.Settings).Append('\n');
            text.Append("synthesiser\t").Append(espeakVersion).Append('\n');
            foreach (var e in entries)
            {
                text.Append(CultureInfo.InvariantCulture, $"{e.Clip}\t{e.Language}\t{e.Sound.Seconds:0.000}\t{e.Sound.Peak:0.0000}\t{e.Sound.Rms:0.0000}\t{e.Sha256}\t{e.Text}\n");
            }

            return text.ToString();
        }

        /// <summary>The manifest of assets/, or null when there is none. A broken line is reported as a content error.</summary>
        public static VoiceManifest? ReadManifest(string assets)
        {
            var path = Path.Combine(assets, ManifestPath);
            if (!File.Exists(path))
            {
                return null;
            }

            string settings = string.Empty;
            var entries = new List<VoiceEntry>();
            var number = 0;
            foreach (var line in File.ReadAllLines(path, Encoding.UTF8))
            {
                number++;
                if (line.Length == 0 || line.StartsWith('#'))
                {
                    continue;
                }

                var cells = line.Split('\t');
                if (cells[0] == "settings" && cells.Length == 2)
                {
                    settings = cells[1];
                }
                else if (cells[0] == "synthesiser")
                {
                    continue;
                }
                else if (cells.Length == 7
                    && double.TryParse(cells[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                    && double.TryParse(cells[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var peak)
                    && double.TryParse(cells[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var rms))
                {
                    entries.Add(new VoiceEntry(cells[0], cells[1], new ClipSound(seconds, peak, rms), cells[5], cells[6]));
                }
                else
                {
                    throw new ContentException(ManifestPath, number, "expected seven tab-separated cells (clip, language, seconds, peak, RMS, SHA-256, text)");
                }
            }

            return new VoiceManifest(settings, entries);
        }

        /// <summary>The file of a clip.</summary>
        public static string ClipFile(string assets, string clip) => Path.Combine(assets, VoiceClips.Folder, clip + VoiceClips.Extension);

        private static string Sha256Of(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

        // The Ogg stream's serial number, from the clip's name, so that speaking a text again gives the same bytes.
        private static int SerialOf(string clip) => int.Parse(clip[..7], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
    }

    /// <summary>A read manifest: the settings its clips were spoken with, and its lines.</summary>
    public sealed record VoiceManifest(string Settings, IReadOnlyList<VoiceEntry> Entries);
}
