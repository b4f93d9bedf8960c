using Murvellon.ContentBuilder.Curriculum;
using Murvellon.Tools.TranslationsManager;

namespace Murvellon.ContentBuilder.Voice
{
    /// <summary>One text the game reads aloud, in one language, and where it comes from.</summary>
    public sealed record SpokenText(string Table, string Key, string Language, string Text)
    {
        /// <summary>The clip's name (see <see cref="VoiceClips.ClipName"/>).</summary>
        public string Clip => VoiceClips.ClipName(Language, Text);

        /// <summary>How a report names the text: its table, key and language, then the text itself.</summary>
        public string Describe() => $"{Table} {Key} ({Language}): \"{Text}\"";
    }

    /// <summary>
    /// Which texts a child meets and so hears: every lesson name, every exercise message (the lessons', the free
    /// exercises' and the tutorial's), and the interface texts whose keys start with one of
    /// <see cref="SpokenUiPrefixes"/>: the sentences a child reads (praise, try again, the tutorial's masks and
    /// hints, the playground's prompts, banners, the rocket game's hints, the grown-up gate). Button words
    /// ("Play", "Next") are not read: their pictures say them. A new interface text is read aloud by giving it a
    /// key with one of these prefixes.
    /// </summary>
    public static class SpokenTexts
    {
        /// <summary>The key prefixes of the interface texts that are read aloud.</summary>
        public static readonly IReadOnlyList<string> SpokenUiPrefixes =
        [
            "accolade",
            "tutorial_mask",
            "tutorial_hint",
            "exercise_solved",
            "exercise_try_again",
            "exercise_drag_hint",
            "exercise_palette_hint",
            "exercise_mistake_",
            "exercise_open_failed",
            "exercise_hint",
            "exercise_guess_",
            "playground_",
            "question_unavailable",
            "menu_reward_locked",
            "save_banner",
            "save_reason_",
            "store_started_afresh",
            "web_page_not_opened",
            "banner_",
            "reset_question",
            "reset_done",
            "reset_failed",
            "game_tap_to_start",
            "game_tap_to_turn",
            "game_over",
            "game_hint",
            "account_gate_",
            "gate_",
            "loading",
        ];

        /// <summary>Whether an interface text of this key is read aloud.</summary>
        public static bool IsSpokenUiKey(string key) =>
            SpokenUiPrefixes.Any(prefix => key.StartsWith(prefix, StringComparison.Ordinal));

        /// <summary>
        /// Every spoken text of the curriculum in both languages, in table and key order; a text met under several
        /// keys is listed once per language (its first key names it).
        /// </summary>
        public static IReadOnlyList<SpokenText> From(CurriculumSource source)
        {
            var all = new List<SpokenText>();
            foreach (var ui in source.UiTexts.Where(ui => IsSpokenUiKey(ui.Key)))
            {
                Add(all, TranslationsManager.UITableName, ui.Key, ui.Text);
            }

            foreach (var lesson in source.Lessons)
            {
                Add(all, TranslationsManager.CategoryTableName, lesson.Key, lesson.Name);
            }

            foreach (var exercise in source.Lessons.SelectMany(lesson => lesson.Exercises).Append(source.Tutorial))
            {
                Add(all, TranslationsManager.QuestionTableName, exercise.UniqueGuid, exercise.Message);
            }

            return all.DistinctBy(text => (text.Language, text.Text)).ToList();
        }

        private static void Add(List<SpokenText> all, string table, string key, Texts texts)
        {
            foreach (var (language, text) in new[] { ("PL", texts.Polish), ("EN", texts.English) })
            {
                if (!string.IsNullOrWhiteSpace(text))
                {
                    all.Add(new SpokenText(table, key, language, text));
                }
            }
        }
    }
}
