namespace Murvellon.Tools.PythonExport
{
    using Murvellon.DataLoader;
    using Murvellon.DataModels.Questions;
    using Murvellon.Scripts.Tools;
    using Murvellon.Tools.CodeParser;
    using Murvellon.Tools.TranslationsManager.TSVMenager;

    /// <summary>
    /// One exported reference program of a shipped exercise on one of its starting pictures: where it goes
    /// (<see cref="RelativePath"/>, "lesson folder/exercise file name.py"; a second or later starting picture adds
    /// "_picture2" and so on to the name) and the exercise it comes from.
    /// </summary>
    /// <param name="Lesson">The folder of the exercise's document (its lesson's).</param>
    /// <param name="Exercise">The exercise document's file name without ".xml".</param>
    /// <param name="Picture">The number of the starting picture in judging order, 0 for the first.</param>
    /// <param name="Question">The exercise.</param>
    /// <param name="Polish">The exercise's text in Polish, if known.</param>
    /// <param name="English">The exercise's text in English, if known.</param>
    public sealed record PythonExportEntry(string Lesson, string Exercise, int Picture, Question Question, string? Polish = null, string? English = null)
    {
        /// <summary>The file's name: the exercise's, with "_pictureN" for starting picture N from the second on.</summary>
        public string FileName => Exercise + (Picture == 0 ? string.Empty : "_picture" + (Picture + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) + ".py";

        /// <summary>"lesson folder/file name", with a forward slash.</summary>
        public string RelativePath => Lesson + "/" + FileName;

        /// <summary>The exported program in the language of <paramref name="words"/>.</summary>
        /// <exception cref="Exception">The reference program does not read (the program reader's errors), or the export fails.</exception>
        public string Write(PythonExportWords words)
        {
            ArgumentNullException.ThrowIfNull(words);
            var program = CodeStringParser.GenerateModelFromCode(Question.Code ?? string.Empty);
            var about = new List<string> { $"{Lesson}/{Exercise}" + (Picture == 0 ? string.Empty : $", {Picture + 1}") };
            var text = words.Language == "pl" ? Polish : English;
            if (!string.IsNullOrWhiteSpace(text))
            {
                about.Add(text);
            }

            return PythonExporter.Write(program, PythonExportPicture.Of(Question, Picture), words, FileName, about);
        }
    }

    /// <summary>The reference programs of every exercise of a lesson list, as <see cref="PythonExportEntry"/> items.</summary>
    public static class PythonExportSet
    {
        /// <summary>
        /// Every exercise with a reference program named by the lesson list of the assets folder
        /// <paramref name="assetsFolder"/> ("Lessons/LessonsData.json"; the documents are "name.xml" beside it), in
        /// menu order, once per starting picture.
        /// </summary>
        /// <exception cref="FormatException">The lesson list or a document does not read.</exception>
        /// <exception cref="IOException">A file cannot be read.</exception>
        public static IReadOnlyList<PythonExportEntry> OfAssets(string assetsFolder)
        {
            ArgumentNullException.ThrowIfNull(assetsFolder);
            var list = LessonListFile.Parse(File.ReadAllText(Path.Combine(assetsFolder, "Lessons", "LessonsData.json")));
            var texts = Texts(Path.Combine(assetsFolder, "Languagepack", "questions_translation.txt"));
            var entries = new List<PythonExportEntry>();
            foreach (var lesson in list)
            {
                foreach (var name in lesson.Questions)
                {
                    // The names become paths read here and written by the content tool: plain names only.
                    var segments = name.Split('/');
                    if (segments.Length < 2 || !segments.All(IsPlainName))
                    {
                        throw new FormatException($"The lesson list names the exercise \"{name}\", which is not a path of plain names (letters, digits, '_', '-', '.').");
                    }

                    var question = Serializer.XmlFromPath<Question>(Path.Combine(assetsFolder, name + ".xml"));
                    if (string.IsNullOrEmpty(question.Code))
                    {
                        continue;
                    }

                    for (var picture = 0; picture < question.AllImagesInBase64().Count; picture++)
                    {
                        entries.Add(new PythonExportEntry(segments[^2], segments[^1], picture, question, Text(texts, question, "PL"), Text(texts, question, "EN")));
                    }
                }
            }

            return entries;
        }

        /// <summary>The exercise texts' table, or none when the assets folder has no table.</summary>
        private static TSVImporter? Texts(string path) => File.Exists(path) ? new TSVImporter(File.ReadAllText(path)) : null;

        private static string? Text(TSVImporter? texts, Question question, string language)
        {
            if (texts == null || question.UniqueGuid == null)
            {
                return null;
            }

            var text = texts.GetTranslation(question.UniqueGuid, language);
            return text is TSVImporter.MissingKey or TSVImporter.MissingLanguage ? null : text;
        }

        /// <summary>True for a name of letters, digits, '_', '-' and '.' that is not "." or "..".</summary>
        public static bool IsPlainName(string name) =>
            name.Length > 0 && name != "." && name != ".."
            && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');
    }
}
