using System.Text;

namespace Murvellon.Tools.TranslationsManager.TSVMenager
{
    /// <summary>One entry to write: a key and its texts, one per language column, in column order.</summary>
    public sealed record TranslationRow(string Key, IReadOnlyList<string> Texts);

    /// <summary>
    /// Writes a translation table that <see cref="TSVImporter"/> reads back to the same keys and
    /// texts: a header row, then one row per entry, every row ended by CR LF. What the format cannot
    /// carry is refused: a tab or carriage return anywhere, a line feed in a key (the reader drops
    /// it), an empty or repeated key (the reader keeps only the first), a repeated language, more
    /// texts than languages. A line feed inside a text is kept.
    /// </summary>
    public static class TranslationTableWriter
    {
        /// <summary>
        /// The table's text: the header row <paramref name="headerKey"/> and <paramref name="languageKeys"/>, then one
        /// row per entry in the order given; an entry with fewer texts than languages leaves the rest empty.
        /// </summary>
        /// <exception cref="ArgumentException">The table cannot be written in the format, for one of the reasons
        /// above.</exception>
        public static string Write(IReadOnlyList<string> languageKeys, IEnumerable<TranslationRow> rows, string headerKey = "ID")
        {
            ArgumentNullException.ThrowIfNull(languageKeys);
            ArgumentNullException.ThrowIfNull(rows);
            ArgumentNullException.ThrowIfNull(headerKey);
            CheckKey(headerKey, "the header's first cell");
            foreach (var language in languageKeys)
            {
                CheckKey(language, "a language key");
            }

            var repeated = languageKeys.GroupBy(key => key, StringComparer.Ordinal).FirstOrDefault(group => group.Count() > 1);
            if (repeated != null)
            {
                throw new ArgumentException($"The language \"{repeated.Key}\" is named twice.", nameof(languageKeys));
            }

            var table = new StringBuilder();
            AppendRow(table, headerKey, languageKeys);
            var keys = new HashSet<string>(StringComparer.Ordinal);
            foreach (var row in rows)
            {
                CheckKey(row.Key, "a key");
                if (row.Key.Length == 0 || !keys.Add(row.Key))
                {
                    throw new ArgumentException(row.Key.Length == 0 ? "An entry has an empty key." : $"The key \"{row.Key}\" is written twice.", nameof(rows));
                }

                if (row.Texts.Count > languageKeys.Count)
                {
                    throw new ArgumentException($"The key \"{row.Key}\" has {row.Texts.Count} texts for {languageKeys.Count} languages.", nameof(rows));
                }

                foreach (var text in row.Texts)
                {
                    ArgumentNullException.ThrowIfNull(text);
                    if (text.Contains(TSVImporter.CellSeparator) || text.Contains(TSVImporter.RowSeparator))
                    {
                        throw new ArgumentException($"A text of \"{row.Key}\" holds a tab or a carriage return, which the table cannot carry.", nameof(rows));
                    }
                }

                AppendRow(table, row.Key, row.Texts);
            }

            return table.ToString();
        }

        private static void AppendRow(StringBuilder table, string key, IEnumerable<string> cells)
        {
            table.Append(key);
            foreach (var cell in cells)
            {
                table.Append(TSVImporter.CellSeparator).Append(cell);
            }

            table.Append("\r\n");
        }

        private static void CheckKey(string key, string what)
        {
            ArgumentNullException.ThrowIfNull(key);
            if (key.AsSpan().IndexOfAny("\t\r\n") >= 0)
            {
                throw new ArgumentException($"{what} \"{key.ReplaceLineEndings(" ")}\" holds a tab or a line end, which the table cannot carry.");
            }
        }
    }
}
