namespace Murvellon.Tools.TranslationsManager.TSVMenager
{
    /// <summary>One cell of a translation table: the column's language key and the cell's text.</summary>
    public sealed class LanguageItem
    {
        private readonly string languageKey;
        private readonly string value;

        public LanguageItem(string languageKey, string value)
        {
            this.languageKey = languageKey;
            this.value = value;
        }

        public string LanguageKey => languageKey;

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

        public string TagName => tagName;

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

        public IReadOnlyList<string> LanguagesKeys => languagesKeys;

        public IReadOnlyList<TSVTagName> Tags => tags;

        /// <summary>What was wrong with each row that could not be read, in row order; empty for a sound table.</summary>
        public IReadOnlyList<string> BrokenRows => brokenRows;

        public string GetTranslation(string tagID, string languageKey)
        {
            var tag = tags.Find(entry => entry.TagName == tagID);
            return tag == null ? MissingKey : tag.GetTranslation(languageKey);
        }
    }
}
