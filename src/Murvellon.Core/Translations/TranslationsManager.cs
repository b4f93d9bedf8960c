using Murvellon.Platform;
using Murvellon.Tools.TranslationsManager.TSVMenager;

namespace Murvellon.Tools.TranslationsManager
{
    /// <summary>
    /// The three translation tables, each loaded from "Languagepack/..." on its first look-up and
    /// kept for the rest of the run; texts are looked up in the device's language, decided afresh
    /// at every look-up. A table that cannot be loaded is logged and the look-up fails; its slot
    /// stays empty, so the next look-up tries again. The tables are the running game's (<see cref="GameContext.Translations"/>).
    /// </summary>
    public static class TranslationsManager
    {

        /// <summary>The resource folder of the tables: "Languagepack".</summary>
        public const string ResourceFolder = "Languagepack";
        /// <summary>The table of the user interface's texts, keyed by text id.</summary>
        public const string UITableName = "userInterface_translation";
        /// <summary>The table of the lessons' names, keyed by lesson name.</summary>
        public const string CategoryTableName = "categories_translation";
        /// <summary>
        /// The table of the exercises' texts, keyed by <see cref="DataModels.Questions.Question.UniqueGuid"/>.
        /// </summary>
        public const string QuestionTableName = "questions_translation";

        /// <summary>
        /// The user interface's table once loaded; null before the first look-up or after
        /// <see cref="ClearLoadedTables"/>.
        /// </summary>
        public static TSVImporter? UITranslation => Tables.UITranslation;

        /// <summary>
        /// The lessons' table once loaded; null before the first look-up or after <see cref="ClearLoadedTables"/>.
        /// </summary>
        public static TSVImporter? categoryTranslation => Tables.CategoryTranslation;

        /// <summary>
        /// The exercises' table once loaded; null before the first look-up or after <see cref="ClearLoadedTables"/>.
        /// </summary>
        public static TSVImporter? questionTranslation => Tables.QuestionTranslation;

        // The tables are the running game's (each test's own); these static members only forward to them.
        private static TranslationTables Tables => GameContext.Current.Translations;

        /// <summary>"PL" on a Polish device, "EN" on every other.</summary>
        public static string checkSystemLanguage() => Device.Language;

        /// <summary>
        /// The user interface's text under <paramref name="UIID"/> in the device's language; "NULL!" for an unknown
        /// key.
        /// </summary>
        /// <exception cref="IOException">The table cannot be loaded (logged).</exception>
        public static string TranslateUIID(string UIID) =>
            Tables.UI.GetTranslation(UIID, checkSystemLanguage());

        /// <summary>
        /// The lesson name's text under <paramref name="categoryID"/> in the device's language; "NULL!" for an unknown
        /// key.
        /// </summary>
        /// <exception cref="IOException">The table cannot be loaded (logged).</exception>
        public static string TranslateCategoryID(string categoryID) =>
            Tables.Category.GetTranslation(categoryID, checkSystemLanguage());

        /// <summary>
        /// The exercise's text under <paramref name="questionID"/> (its UniqueGuid) in the device's language; "NULL!"
        /// for an unknown key.
        /// </summary>
        /// <exception cref="IOException">The table cannot be loaded (logged).</exception>
        public static string TranslateQuestionID(string questionID) =>
            Tables.Question.GetTranslation(questionID, checkSystemLanguage());

        /// <summary>
        /// The exercise's text to show on screen: <see cref="TranslateQuestionID"/>, but the empty text for a key the
        /// table does not hold in this language, in place of the marker, so the child never reads "NULL!". Such a key is
        /// logged once a game.
        /// </summary>
        /// <exception cref="IOException">The table cannot be loaded (logged).</exception>
        public static string QuestionTextToShow(string questionID)
        {
            var text = TranslateQuestionID(questionID);
            if (text is not (TSVImporter.MissingKey or TSVImporter.MissingLanguage))
            {
                return text;
            }

            var shown = Tables.MissingShown;
            bool first;
            lock (shown)
            {
                first = shown.Count < 1024 && shown.Add(checkSystemLanguage() + "\t" + questionID);
            }

            if (first)
            {
                Device.Log.Warning($"The exercise table has no {checkSystemLanguage()} text under \"{questionID}\"; nothing is shown in its place.");
            }

            return string.Empty;
        }

        /// <summary>Forgets the loaded tables, and which missing texts were logged (for tests and for a content tool that rebuilds them).</summary>
        public static void ClearLoadedTables() => Tables.Clear();

        /// <summary>Loads and parses one table; a table that cannot be loaded is logged and the error goes on.</summary>
        internal static TSVImporter Load(string tableName)
        {
            var path = ResourceFolder + "/" + tableName;
            TSVImporter table;
            try
            {
                table = new TSVImporter(Device.Resources.LoadText(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Device.Log.Error($"The translation table {path} cannot be loaded: {e.Message}");
                throw;
            }

            foreach (var broken in table.BrokenRows)
            {
                Device.Log.Error($"The translation table {path} has a broken {broken}; that key is shown as it is.");
            }

            if (table.Tags.Count == 0)
            {
                // Still used as it is: every look-up in it gives "NULL!".
                Device.Log.Warning($"The translation table {path} has no entries (rows must end in a carriage return).");
            }

            return table;
        }
    }
}
