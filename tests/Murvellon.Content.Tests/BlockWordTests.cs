/*
 * Compares three things that must agree: the block words known to BlockTexts, the shipped
 * interface table, and the exercise messages that speak about blocks. Table parses a shipped
 * language file, and Messages turns the questions table into a flat list of Polish and English
 * texts. The first three tests compare keys and words in both directions; the last two search the
 * messages for program text.
 */
using System.Text.RegularExpressions;
using Murvellon.Platform;
using Murvellon.Tools.TranslationsManager.TSVMenager;
using Murvellon.Views.CodeElements;

namespace Murvellon.Content.Tests
{
    /// <summary>
    /// The words on the blocks come from the shipped interface table, and the exercise messages name blocks by those
    /// words, not by the program text a child never sees.
    /// </summary>
    public sealed class BlockWordTests
    {
        private static readonly FolderResources Resources = new(Repository.Assets);

        private static TSVImporter Table(string name) => new(Resources.LoadText("Languagepack/" + name));

        private static IEnumerable<string> Messages()
        {
            var questions = Table("questions_translation");
            // Rows with an empty tag name are dropped, and each remaining key gives two messages,
            // Polish and then English.
            return questions.Tags.Select(t => t.TagName).Where(k => k.Length > 0)
                .SelectMany(key => new[] { questions.GetTranslation(key, "PL"), questions.GetTranslation(key, "EN") });
        }

        [Fact]
        public void Every_block_word_is_in_the_interface_table_in_both_languages()
        {
            var ui = Table("userInterface_translation");

            Assert.All(BlockTexts.Keys, key => Assert.All(new[] { "PL", "EN" }, language =>
            {
                var text = ui.GetTranslation(key, language);
                // A missing key or language comes back as a marker text and not as an exception,
                // so both markers have to be ruled out by comparison.
                Assert.False(text is TSVImporter.MissingKey or TSVImporter.MissingLanguage || text.Length == 0, $"{key} has no {language} text");
            }));
        }

        [Theory]
        [InlineData("PL")]
        [InlineData("EN")]
        public void The_built_in_words_for_a_broken_table_are_the_tables_words(string language)
        {
            TestStatics.Reset();
            // Fallback takes no language and follows the device's, which is static; the reset in
            // the finally block keeps this choice out of later tests.
            Device.LanguageOverride = language;
            try
            {
                var ui = Table("userInterface_translation");
                var differing = BlockTexts.Keys.Where(key => BlockTexts.Fallback(key) != ui.GetTranslation(key, language))
                    .Select(key => $"{key}: \"{BlockTexts.Fallback(key)}\" where the table says \"{ui.GetTranslation(key, language)}\"");
                Assert.Empty(differing);
            }
            finally
            {
                TestStatics.Reset();
            }
        }

        [Fact]
        public void The_table_holds_no_block_word_that_no_block_shows()
        {
            var known = BlockTexts.Keys.ToHashSet(StringComparer.Ordinal);
            var blockKeys = Table("userInterface_translation").Tags.Select(t => t.TagName).Where(k => k.StartsWith("block_", StringComparison.Ordinal));

            // The opposite direction of the first test: a word left in the table after its block
            // is gone fails here.
            Assert.All(blockKeys, key => Assert.True(known.Contains(key), $"ui.txt has \"{key}\", but no block shows it"));
        }

        /// <summary>
        /// These are searched for anywhere in a message, even inside a longer word.
        /// </summary>
        [Theory]
        [InlineData("posx")]
        [InlineData("posy")]
        [InlineData("tileat")]
        [InlineData("countrow")]
        [InlineData("countcolumn")]
        [InlineData("rgb(")]
        [InlineData(" % ")]
        public void No_message_uses_program_text(string programText)
        {
            Assert.All(Messages(), message => Assert.DoesNotContain(programText, message, StringComparison.Ordinal));
        }

        /// <summary>
        /// Ordinary English words are allowed in a sentence, so they count only when they are the
        /// whole of a quotation.
        /// </summary>
        [Theory]
        [InlineData("look")]
        [InlineData("see")]
        [InlineData("width")]
        [InlineData("height")]
        [InlineData("pixel")]
        [InlineData("fill")]
        public void No_message_quotes_a_program_word_as_a_block(string word)
        {
            // Accepts Polish and straight quotation marks and keeps the text between them: "look"
            // in quotes gives look and fails, while "look around" is a different string and
            // passes.
            var quoted = Messages().SelectMany(message => Regex.Matches(message, "[„\"]([^”\"]+)[”\"]").Select(m => m.Groups[1].Value));

            Assert.DoesNotContain(word, quoted);
        }
    }
}
