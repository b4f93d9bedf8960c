namespace Murvellon.Tools.TranslationsManager.TSVMenager
{
    /// <summary>One cell of a translation table: the column's language key and the cell's text.</summary>
    public sealed class LanguageItem
    {
        private readonly string languageKey;
        private readonly string value;

        /// <summary>
        /// The text <paramref name="value"/> of the column whose header is <paramref name="languageKey"/>.
        /// </summary>
        public LanguageItem(string languageKey, string value)
        {
            this.languageKey = languageKey;
            this.value = value;
        }

        /// <summary>The header cell of the cell's column, such as "PL" or "EN".</summary>
        public string LanguageKey => languageKey;

        /// <summary>The cell's text as it stands, line feeds included; possibly empty.</summary>
        public string Value => value;
    }

    /// <summary>
    /// One entry row of a translation table: its key (first cell, line feeds removed) and one
    /// <see cref="LanguageItem"/> per further cell, paired with the header cell of that column.
    /// </summary>
    public sealed class TSVTagName
    {
        private readonly string tagName;
        private readonly List<LanguageItem> items = [];

        /// <summary>For a row that could not be read: every look-up gives the key itself.</summary>
        private readonly bool showsKey;

        private TSVTagName(string tagName)
        {
            this.tagName = tagName;
            showsKey = true;
        }

        /// <summary>
        /// Reads the row <paramref name="tsvTag"/> against the header row <paramref name="tsvCaption"/>; a row with
        /// fewer cells than the header has no texts for the missing languages.
        /// </summary>
        /// <exception cref="IndexOutOfRangeException">The row has more cells than the header.</exception>
        public TSVTagName(string tsvTag, string tsvCaption)
        {
            ArgumentNullException.ThrowIfNull(tsvTag);
            ArgumentNullException.ThrowIfNull(tsvCaption);
            var cells = tsvTag.Split(TSVImporter.CellSeparator);
            var header = tsvCaption.Split(TSVImporter.CellSeparator);
            tagName = cells[0].Replace("\n", string.Empty, StringComparison.Ordinal);
            if (cells.Length > header.Length)
            {
                throw new IndexOutOfRangeException(
                    $"The row of \"{tagName}\" has {cells.Length} cells, more than the {header.Length} of the header row.");
            }

            for (var i = 1; i < cells.Length; i++)
            {
                items.Add(new LanguageItem(header[i], cells[i]));
            }
        }

        /// <summary>The row's key: its first cell with line feeds removed.</summary>
        public string TagName => tagName;

        /// <summary>One item per cell after the key, in column order.</summary>
        public IReadOnlyList<LanguageItem> Items => items;

        /// <summary>The entry of a row that could not be read: it answers its own key in every language.</summary>
        internal static TSVTagName ShowingKey(string tsvTag) =>
            new(tsvTag.Split(TSVImporter.CellSeparator)[0].Replace("\n", string.Empty, StringComparison.Ordinal));

        /// <summary>
        /// The text of the first cell in <paramref name="languageKey"/>, even an empty one; else
        /// the first "EN" text; else <see cref="TSVImporter.MissingLanguage"/>.
        /// </summary>
        public string GetTranslation(string languageKey)
        {
            if (showsKey)
            {
                return tagName;
            }

            var item = items.Find(cell => cell.LanguageKey == languageKey)
                ?? items.Find(cell => cell.LanguageKey == TSVImporter.FallbackLanguage);
            return item?.Value ?? TSVImporter.MissingLanguage;
        }
    }

    /// <summary>
    /// A parsed translation table: rows split at carriage returns, cells at tabs, no quoting. The
    /// header row names the language of each column after the first; every further row is an
    /// entry. The first entry of a key and the first column of a language win.
    /// </summary>
    public sealed class TSVImporter
    {
        /// <summary>Shown for a key that has no row.</summary>
        public const string MissingKey = "NULL!";

        /// <summary>Shown for a row that has neither the language asked for nor English.</summary>
        public const string MissingLanguage = "NULL!!!";

        /// <summary>The language used when a row has no cell for the language asked for: "EN".</summary>
        public const string FallbackLanguage = "EN";

        internal const char RowSeparator = '\r';
        internal const char CellSeparator = '\t';

        private readonly List<string> languagesKeys = [];
        private readonly List<TSVTagName> tags = [];
        private readonly List<string> brokenRows = [];

        /// <summary>
        /// Parses a whole table. A row with more cells than the header cannot be read: it is described in
        /// <see cref="BrokenRows"/> and its key answers itself in every language, while every other row reads as usual.
        /// </summary>
        public TSVImporter(string stringCSV)
        {
            ArgumentNullException.ThrowIfNull(stringCSV);
            var rows = stringCSV.Split(RowSeparator);
            var header = rows[0];
            languagesKeys.AddRange(header.Split(CellSeparator).Skip(1));
            for (var i = 1; i < rows.Length; i++)
            {
                try
                {
                    tags.Add(new TSVTagName(rows[i], header));
                }
                catch (IndexOutOfRangeException e)
                {
                    brokenRows.Add($"row {i + 1}: {e.Message}");
                    tags.Add(TSVTagName.ShowingKey(rows[i]));
                }
            }
        }

        /// <summary>The languages of the header row, in column order (the first column, the keys, left out).</summary>
        public IReadOnlyList<string> LanguagesKeys => languagesKeys;

        /// <summary>The entries in row order; a key written twice has two entries and the first answers.</summary>
        public IReadOnlyList<TSVTagName> Tags => tags;

        /// <summary>What was wrong with each row that could not be read, in row order; empty for a sound table.</summary>
        public IReadOnlyList<string> BrokenRows => brokenRows;

        /// <summary>
        /// The text under <paramref name="tagID"/> (ordinal) in <paramref name="languageKey"/>, as
        /// <see cref="TSVTagName.GetTranslation"/> finds it; <see cref="MissingKey"/> when no row has the key.
        /// </summary>
        public string GetTranslation(string tagID, string languageKey)
        {
            var tag = tags.Find(entry => entry.TagName == tagID);
            return tag == null ? MissingKey : tag.GetTranslation(languageKey);
        }
    }
}
