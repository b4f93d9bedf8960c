/*
 * Covers translation tables kept as tab-separated text, from parsing and writing up to look-ups in
 * the device's language. TSVImporterTests works on strings in memory and also holds
 * TranslationTableWriter to what the reader can take back. TranslationsManagerTests places table
 * files in a DeviceScope and checks when they are loaded, kept, retried and logged. Failed
 * look-ups have two marks: "NULL!" for a key the table lacks, and "NULL!!!" for a key without a
 * text in the wanted language.
 */
using Murvellon.Platform;
using Murvellon.Tools.TranslationsManager;
using Murvellon.Tools.TranslationsManager.TSVMenager;

namespace Murvellon.Core.Tests.Translations
{
    public class TSVImporterTests
    {
        /// <summary>
        /// Holds the awkward cases together: a row with too few cells, an empty cell, a line feed
        /// inside a cell, a repeated key and a line end after the last row.
        /// </summary>
        private const string Table = "ID\tPL\tEN\r\nlesson\tLekcja\tLesson\r\nonlyPolish\tTylko\r\nemptyPolish\t\tEnglish\r\nmultiline\tdwie\nlinie \tzwei\r\nlesson\tDruga\tSecond\r\n";

        /// <summary>
        /// The repeated "lesson" gives its first row, and keys are case-sensitive. DE is not in the
        /// header and gets the EN text. An empty cell counts as a text, while a cell that is absent
        /// gives "NULL!!!". The empty key is found because the final line end leaves an entry
        /// without texts.
        /// </summary>
        [Theory]
        [InlineData("lesson", "PL", "Lekcja")]
        [InlineData("lesson", "EN", "Lesson")]
        [InlineData("lesson", "DE", "Lesson")]
        [InlineData("missing", "PL", "NULL!")]
        [InlineData("Lesson", "EN", "NULL!")]
        [InlineData("onlyPolish", "EN", "NULL!!!")]
        [InlineData("onlyPolish", "PL", "Tylko")]
        [InlineData("emptyPolish", "PL", "")]
        [InlineData("emptyPolish", "EN", "English")]
        [InlineData("multiline", "PL", "dwie\nlinie ")]
        [InlineData("", "PL", "NULL!!!")]
        public void Look_ups(string key, string language, string expected) =>
            Assert.Equal(expected, new TSVImporter(Table).GetTranslation(key, language));

        /// <summary>
        /// Languages are matched by their header cell, not by position. LanguagesKeys keeps the
        /// second EN, but look-ups stop at the first, so "ignored" is never returned.
        /// </summary>
        [Fact]
        public void Column_order_does_not_matter_and_the_first_column_of_a_language_wins()
        {
            var table = new TSVImporter("key\tEN\tPL\tEN\r\nsample\tSample\tPrzykład\tignored");

            Assert.Equal(["EN", "PL", "EN"], table.LanguagesKeys);
            Assert.Equal("Przykład", table.GetTranslation("sample", "PL"));
            Assert.Equal("Sample", table.GetTranslation("sample", "EN"));
        }

        /// <summary>
        /// Rows end at the carriage return. With line feeds alone the whole text is the header row,
        /// which leaves nothing to look up.
        /// </summary>
        [Fact]
        public void Line_feeds_alone_make_one_row_without_entries()
        {
            var table = new TSVImporter("ID\tPL\tEN\nlesson\tLekcja\tLesson\n");
            Assert.Empty(table.Tags);
            Assert.Equal("NULL!", table.GetTranslation("lesson", "PL"));
        }

        /// <summary>
        /// Splitting at the carriage return leaves "\nkey" and a last "\n". With the line feed
        /// dropped they become "key" and an empty key without items. Line feeds inside a text stay,
        /// as the "multiline" case above shows.
        /// </summary>
        [Fact]
        public void The_line_feed_after_a_carriage_return_is_dropped_from_the_key_only()
        {
            var table = new TSVImporter("ID\tPL\r\nkey\ttext\r\n");

            Assert.Equal(["key", ""], table.Tags.Select(tag => tag.TagName));
            Assert.Empty(table.Tags[1].Items);
        }

        /// <summary>
        /// Three texts for two languages cannot be assigned, so the key stands in for both. The
        /// header counts as row 1, which makes "wide" row 3; the extra line feed before it neither
        /// adds a row nor stays in the key.
        /// </summary>
        [Fact]
        public void A_row_with_more_cells_than_the_header_shows_its_key_and_the_other_rows_still_read()
        {
            var table = new TSVImporter("ID\tPL\tEN\r\nok\ta\tb\r\n\nwide\ta\tb\tc\r\nafter\tx\ty");

            Assert.Equal("wide", table.GetTranslation("wide", "PL"));
            Assert.Equal("wide", table.GetTranslation("wide", "EN"));
            Assert.Equal(("a", "b", "y"), (table.GetTranslation("ok", "PL"), table.GetTranslation("ok", "EN"), table.GetTranslation("after", "EN")));
            var broken = Assert.Single(table.BrokenRows);
            Assert.Contains("row 3", broken);
            Assert.Contains("\"wide\"", broken);
        }

        [Fact]
        public void The_writer_round_trips_through_the_reader()
        {
            // Includes what must survive unchanged: a line feed within a text, outer spaces, empty
            // texts, and a row shorter than the header.
            var rows = new[]
            {
                new TranslationRow("lesson", ["Lekcja", "Lesson"]),
                new TranslationRow("accolade1", ["Świetnie!", "Great!"]),
                new TranslationRow("two_lines", ["raz\ndwa", " spaced "]),
                new TranslationRow("empty", ["", ""]),
                new TranslationRow("only_pl", ["tylko"]),
            };

            var text = TranslationTableWriter.Write(["PL", "EN"], rows);
            var table = new TSVImporter(text);

            Assert.StartsWith("ID\tPL\tEN\r\nlesson\tLekcja\tLesson\r\n", text);
            Assert.Equal(["PL", "EN"], table.LanguagesKeys);
            foreach (var row in rows)
            {
                // Single also fails on a repeated key. Finding rows by key leaves room for the
                // empty entry that a final line end produces.
                var tag = table.Tags.Single(entry => entry.TagName == row.Key);
                Assert.Equal(row.Texts, tag.Items.Select(item => item.Value));
                // A short row must come back short: "only_pl" has one text and so just a PL item,
                // not an empty EN one.
                Assert.Equal(new[] { "PL", "EN" }.Take(row.Texts.Count), tag.Items.Select(item => item.LanguageKey));
            }
        }

        /// <summary>
        /// A tab would split a cell and a carriage return a row. A line feed is refused in a key
        /// but allowed in a text, and an empty key would look like the entry left by a final line
        /// end.
        /// </summary>
        [Theory]
        [InlineData("ta\tb", "x")]
        [InlineData("line\nkey", "x")]
        [InlineData("", "x")]
        [InlineData("key", "carriage\rreturn")]
        [InlineData("key", "tab\there")]
        public void The_writer_refuses_what_the_table_cannot_carry(string key, string text) =>
            Assert.Throws<ArgumentException>(() => TranslationTableWriter.Write(["PL"], [new TranslationRow(key, [text])]));

        /// <summary>
        /// Each of these would be lost or misread: the reader returns the first of two equal keys
        /// or languages, and a text beyond the header makes the row broken. The languages are
        /// checked even when there are no rows.
        /// </summary>
        [Fact]
        public void The_writer_refuses_repeated_keys_languages_and_extra_texts()
        {
            Assert.Throws<ArgumentException>(() => TranslationTableWriter.Write(["PL"], [new("a", ["1"]), new("a", ["2"])]));
            Assert.Throws<ArgumentException>(() => TranslationTableWriter.Write(["PL", "PL"], []));
            Assert.Throws<ArgumentException>(() => TranslationTableWriter.Write(["PL"], [new("a", ["1", "2"])]));
        }
    }
    /// <summary>
    /// TranslationsManager is used through static members that keep loaded tables, so these tests
    /// depend on starting with none loaded. A table replaced or deleted in a test has an effect
    /// only before its first look-up.
    /// </summary>
    public sealed class TranslationsManagerTests : IDisposable
    {
        /// <summary>
        /// Created and disposed with the test instance, which xUnit makes anew for each case.
        /// </summary>
        private readonly DeviceScope device = new();

        public TranslationsManagerTests()
        {
            device.AddResource("Languagepack/userInterface_translation.txt", "ID\tPL\tEN\r\nlesson\tLekcja\tLesson\r\n");
            // EN comes before PL here, unlike in the other two tables, so a look-up by fixed
            // column would give the wrong language.
            device.AddResource("Languagepack/categories_translation.txt", "ID\tEN\tPL\r\nLesson01\tFirst steps\tPierwsze kroki\r\n");
            device.AddResource("Languagepack/questions_translation.txt", "ID\tPL\tEN\r\nq-1\tNarysuj\tDraw\r\n");
        }

        public void Dispose() => device.Dispose();

        [Theory]
        [InlineData("PL", "Lekcja", "Pierwsze kroki", "Narysuj")]
        [InlineData("EN", "Lesson", "First steps", "Draw")]
        public void Each_table_is_looked_up_in_the_device_language(string language, string ui, string category, string question)
        {
            Device.LanguageOverride = language;

            Assert.Equal(language, TranslationsManager.checkSystemLanguage());
            Assert.Equal(ui, TranslationsManager.TranslateUIID("lesson"));
            Assert.Equal(category, TranslationsManager.TranslateCategoryID("Lesson01"));
            Assert.Equal(question, TranslationsManager.TranslateQuestionID("q-1"));
            Assert.Equal("NULL!", TranslationsManager.TranslateQuestionID("q-2"));
        }

        /// <summary>
        /// QuestionTextToShow gives an empty string where TranslateQuestionID gives "NULL!", so the
        /// mark does not reach the screen. The second call for the same key must not add another
        /// warning.
        /// </summary>
        [Fact]
        public void An_exercise_text_the_table_lacks_shows_nothing_and_is_logged_once()
        {
            Device.LanguageOverride = "EN";

            Assert.Equal("Draw", TranslationsManager.QuestionTextToShow("q-1"));
            Assert.Equal(string.Empty, TranslationsManager.QuestionTextToShow("q-unknown-to-the-table"));
            Assert.Equal(string.Empty, TranslationsManager.QuestionTextToShow("q-unknown-to-the-table"));

            Assert.Single(device.Log.Warnings, line => line.Contains("\"q-unknown-to-the-table\"", StringComparison.Ordinal));
        }

        [Fact]
        public void A_loaded_table_is_kept_and_the_language_is_asked_at_every_look_up()
        {
            Device.LanguageOverride = "PL";
            Assert.Equal("Lekcja", TranslationsManager.TranslateUIID("lesson"));
            // Replaces the file after the table was loaded; the old text below proves that it is
            // not read again.
            device.AddResource("Languagepack/userInterface_translation.txt", "ID\tPL\tEN\r\nlesson\tzmienione\tchanged\r\n");

            Device.LanguageOverride = "EN";

            Assert.Equal("Lesson", TranslationsManager.TranslateUIID("lesson"));
            Assert.NotNull(TranslationsManager.UITranslation);
            // Looking up a UI text loads the UI table alone; the question table waits for its own
            // first use.
            Assert.Null(TranslationsManager.questionTranslation);
        }

        [Fact]
        public void A_broken_row_is_logged_and_shows_its_key_while_the_rest_of_the_table_is_used()
        {
            device.AddResource("Languagepack/userInterface_translation.txt", "ID\tPL\tEN\r\nlesson\tLekcja\tLesson\tExtra\r\nquestion\tZadanie\tPuzzle\r\n");
            Device.LanguageOverride = "EN";

            Assert.Equal("lesson", TranslationsManager.TranslateUIID("lesson"));
            Assert.Equal("Puzzle", TranslationsManager.TranslateUIID("question"));
            // Two look-ups were made, yet the broken row is logged once. It is row 2 because the
            // header is row 1.
            var line = Assert.Single(device.Log.Lines, line => line.Contains("translation table", StringComparison.Ordinal));
            Assert.StartsWith("ERROR The translation table Languagepack/userInterface_translation has a broken row 2", line);
        }

        [Fact]
        public void A_missing_table_is_logged_fails_the_look_up_and_is_tried_again()
        {
            File.Delete(Path.Combine(device.ResourcesFolder, "Languagepack/userInterface_translation.txt"));
            Assert.ThrowsAny<IOException>(() => TranslationsManager.TranslateUIID("lesson"));
            // The failed load leaves no table behind, so the next look-up reads the file again and
            // succeeds once it is there.
            Assert.Null(TranslationsManager.UITranslation);
            Assert.Contains(device.Log.Lines, line => line.StartsWith("ERROR The translation table Languagepack/userInterface_translation cannot be loaded", StringComparison.Ordinal));

            device.AddResource("Languagepack/userInterface_translation.txt", "ID\tPL\tEN\r\nlesson\tLekcja\tLesson\r\n");
            Device.LanguageOverride = "EN";
            Assert.Equal("Lesson", TranslationsManager.TranslateUIID("lesson"));
        }

        /// <summary>
        /// The file uses line feeds alone, so it parses to a header without entries. That is a
        /// warning and not a failure: the look-up returns "NULL!" instead of throwing.
        /// </summary>
        [Fact]
        public void A_table_without_entries_is_used_but_logged()
        {
            device.AddResource("Languagepack/categories_translation.txt", "ID\tPL\tEN\nLesson01\tPierwsze\tFirst\n");

            Assert.Equal("NULL!", TranslationsManager.TranslateCategoryID("Lesson01"));
            Assert.Contains(device.Log.Lines, line => line.StartsWith("WARN The translation table Languagepack/categories_translation has no entries", StringComparison.Ordinal));
        }

        [Fact]
        public void A_missing_table_is_logged_and_fails_the_look_up()
        {
            File.Delete(Path.Combine(device.ResourcesFolder, "Languagepack", "questions_translation.txt"));

            // Assert.Throws demands exactly this type, whereas the ThrowsAny used for the UI table
            // accepts any kind of IOException.
            Assert.Throws<FileNotFoundException>(() => TranslationsManager.TranslateQuestionID("q-1"));
            Assert.Contains(device.Log.Lines, line => line.Contains("questions_translation"));
        }
    }
}
