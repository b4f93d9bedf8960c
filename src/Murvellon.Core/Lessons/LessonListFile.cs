using System.Text;
using System.Text.Json;
using Murvellon.Platform;

namespace Murvellon.DataLoader
{
    /// <summary>A lesson as the lesson list file names it: its name and its documents' resource paths.</summary>
    public sealed record LessonEntry(string Name, IReadOnlyList<string> Questions);

    /// <summary>
    /// The lesson list file, "Lessons/LessonsData.json" among the resources:
    /// <code>
    /// {
    ///   "lessons": [
    ///     { "name": "Lesson01", "questions": [ "Exercises/Lesson01/01", "Exercises/Lesson01/02" ] }
    ///   ]
    /// }
    /// </code>
    /// Lessons and documents are in menu order; a document is named by its resource path without
    /// extension. Anything else in the file is an error, so that a misspelt property is not skipped.
    /// </summary>
    public static class LessonListFile
    {
        /// <summary>The lesson list's resource path: "Lessons/LessonsData".</summary>
        public const string DefaultResourcePath = "Lessons/LessonsData";

        private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

        /// <summary>The lessons of a lesson list's text, in menu order.</summary>
        /// <exception cref="FormatException">The text is not valid JSON, or not in the layout above (a missing or
        /// unknown property, a value of the wrong kind, a lesson named twice).</exception>
        public static IReadOnlyList<LessonEntry> Parse(string json)
        {
            ArgumentNullException.ThrowIfNull(json);
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(json, ReadOptions);
            }
            catch (JsonException e)
            {
                throw new FormatException($"The lesson list is not valid JSON: {e.Message}", e);
            }

            using (document)
            {
                var root = document.RootElement;
                Expect(root, JsonValueKind.Object, "the lesson list");
                OnlyProperties(root, "the lesson list", "lessons");
                if (!root.TryGetProperty("lessons", out var lessons))
                {
                    throw new FormatException("The lesson list has no \"lessons\".");
                }

                Expect(lessons, JsonValueKind.Array, "\"lessons\"");
                var entries = new List<LessonEntry>();
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var lesson in lessons.EnumerateArray())
                {
                    var where = $"lesson {entries.Count + 1}";
                    var entry = ParseLesson(lesson, where);
                    if (!names.Add(entry.Name))
                    {
                        throw new FormatException($"The lesson list names the lesson \"{entry.Name}\" twice.");
                    }

                    entries.Add(entry);
                }

                return entries;
            }
        }

        /// <summary>Writes the lesson list: two spaces of indentation, LF line ends, a final line end.</summary>
        public static string Write(IEnumerable<LessonEntry> lessons)
        {
            ArgumentNullException.ThrowIfNull(lessons);
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
            {
                writer.WriteStartObject();
                writer.WriteStartArray("lessons");
                foreach (var lesson in lessons)
                {
                    CheckName(lesson.Name, $"lesson \"{lesson.Name}\"");
                    writer.WriteStartObject();
                    writer.WriteString("name", lesson.Name);
                    writer.WriteStartArray("questions");
                    foreach (var question in lesson.Questions)
                    {
                        CheckPath(question, $"lesson \"{lesson.Name}\"");
                        writer.WriteStringValue(question);
                    }

                    writer.WriteEndArray();
                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
                writer.WriteEndObject();
            }

            var text = Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
            Parse(text);
            return text;
        }

        /// <summary>
        /// Reads the lesson list from the resources together with the text of every document it names. A document
        /// that cannot be loaded is logged and stands in its lesson with an empty text, which does not read as an
        /// exercise: that exercise is unavailable while the rest of the lesson stays usable.
        /// </summary>
        public static LessonsData Load(IResources resources, string resourcePath = DefaultResourcePath)
        {
            ArgumentNullException.ThrowIfNull(resources);
            var entries = Parse(resources.LoadText(resourcePath));
            var lessons = entries.Select(entry => new LessonData(
                entry.Name,
                entry.Questions.Select(path => LoadDocument(resources, entry, path)).ToList())).ToList();
            return new LessonsData(lessons);
        }

        /// <summary><see cref="Load(IResources, string)"/> from the device's resources.</summary>
        public static LessonsData Load() => Load(Device.Resources);

        private static TextAsset LoadDocument(IResources resources, LessonEntry lesson, string path)
        {
            try
            {
                return new TextAsset(path, resources.LoadText(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var why = e switch
                {
                    FileNotFoundException => "which is not among the resources",
                    TextTooLongException => "which is refused: " + e.Message,
                    _ => "which cannot be read: " + e.Message,
                };
                Device.Log.Error($"The lesson \"{lesson.Name}\" names the exercise document \"{path}\", {why}.");
                return new TextAsset(path, string.Empty);
            }
        }

        private static LessonEntry ParseLesson(JsonElement lesson, string where)
        {
            Expect(lesson, JsonValueKind.Object, where);
            OnlyProperties(lesson, where, "name", "questions");
            if (!lesson.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
            {
                throw new FormatException($"The {where} has no \"name\" text.");
            }

            var lessonName = name.GetString()!;
            CheckName(lessonName, where);
            where = $"lesson \"{lessonName}\"";
            if (!lesson.TryGetProperty("questions", out var questions))
            {
                throw new FormatException($"The {where} has no \"questions\".");
            }

            Expect(questions, JsonValueKind.Array, $"\"questions\" of the {where}");
            var paths = new List<string>();
            foreach (var question in questions.EnumerateArray())
            {
                Expect(question, JsonValueKind.String, $"a question of the {where}");
                var path = question.GetString()!;
                CheckPath(path, where);
                paths.Add(path);
            }

            return new LessonEntry(lessonName, paths);
        }

        private static void CheckName(string name, string where)
        {
            if (string.IsNullOrEmpty(name) || name.AsSpan().IndexOfAny("\t\r\n") >= 0)
            {
                throw new FormatException($"The {where} has an empty name or one with a tab or line end (it is a translation key).");
            }
        }

        private static void CheckPath(string path, string where)
        {
            var parts = path.Split('/');
            if (path.Length == 0 || path.StartsWith('/') || path.Contains('\\') || parts.Any(part => part is "" or "." or ".."))
            {
                throw new FormatException($"The {where} names the document \"{path}\": a document is named by a relative resource path such as \"Exercises/Lesson01/01\".");
            }
        }

        private static void Expect(JsonElement element, JsonValueKind kind, string what)
        {
            if (element.ValueKind != kind)
            {
                throw new FormatException($"In the lesson list, {what} must be a JSON {kind.ToString().ToLowerInvariant()}, not {element.ValueKind.ToString().ToLowerInvariant()}.");
            }
        }

        private static void OnlyProperties(JsonElement element, string what, params string[] allowed)
        {
            foreach (var property in element.EnumerateObject())
            {
                if (!allowed.Contains(property.Name, StringComparer.Ordinal))
                {
                    throw new FormatException($"In the lesson list, {what} has the unknown property \"{property.Name}\" (allowed: {string.Join(", ", allowed)}).");
                }
            }
        }
    }
}
