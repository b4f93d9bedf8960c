using Murvellon.Tools.TranslationsManager.TSVMenager;

namespace Murvellon.Tools.TranslationsManager
{
    /// <summary>
    /// The three translation tables of one game, each loaded on its first look-up and kept. A table that fails to load
    /// leaves its slot empty, so the next look-up loads it again (and fails the same way).
    /// </summary>
    public sealed class TranslationTables
    {
        /// <summary>The user interface's table once loaded, or null.</summary>
        public TSVImporter? UITranslation { get; private set; }

        /// <summary>The lessons' table once loaded, or null.</summary>
        public TSVImporter? CategoryTranslation { get; private set; }

        /// <summary>The exercises' table once loaded, or null.</summary>
        public TSVImporter? QuestionTranslation { get; private set; }

        /// <summary>The user interface's table, loaded now if it is not yet.</summary>
        public TSVImporter UI => UITranslation ??= TranslationsManager.Load(TranslationsManager.UITableName);

        /// <summary>The lessons' table, loaded now if it is not yet.</summary>
        public TSVImporter Category => CategoryTranslation ??= TranslationsManager.Load(TranslationsManager.CategoryTableName);

        /// <summary>The exercises' table, loaded now if it is not yet.</summary>
        public TSVImporter Question => QuestionTranslation ??= TranslationsManager.Load(TranslationsManager.QuestionTableName);

        /// <summary>The exercise texts already logged as missing, by language and key (at most 1,024 kept).</summary>
        internal HashSet<string> MissingShown { get; } = new(StringComparer.Ordinal);

        /// <summary>Forgets the loaded tables and which missing texts were logged (a content tool that rebuilds them).</summary>
        public void Clear()
        {
            lock (MissingShown)
            {
                MissingShown.Clear();
            }

            UITranslation = null;
            CategoryTranslation = null;
            QuestionTranslation = null;
        }
    }
}
