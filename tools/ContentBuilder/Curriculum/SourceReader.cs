/*
 * Turns the text files of a content folder into one CurriculumSource and checks the authoring
 * rules on the way, throwing at the first broken one. Outline.Parse splits each text into a tree
 * whose top nodes are entries and whose children are "key: value" lines; Fields gathers those
 * lines, and small helpers turn them into texts, patterns, pictures and programs. ReadFolder sets
 * the order: the legend comes first because lessons and tutorial need it to read pictures. A free
 * exercise leaves ReadExercise with a placeholder message, so WithFreeTexts has to run on the
 * lessons before they are used.
 */
using Murvellon.DataModels.Questions;
using TileTable = Murvellon.BlocksManager.BlocksManager;

namespace Murvellon.ContentBuilder.Curriculum
{
    /// <summary>
    /// Reads the curriculum from the content folder: tiles.txt (the shared legend),
    /// ui.txt (the user-interface texts), lessons/*.txt in file-name order, and tutorial.txt.
    /// </summary>
    public static class SourceReader
    {
        /// <summary>
        /// The limit is inclusive and counts UTF-16 units: a text of 140 passes TextsOf, one of 141
        /// is refused.
        /// </summary>
        public const int MaxTextLength = 140;

        /// <summary>
        /// Paths for reading are joined to the folder, while the readers receive only the relative
        /// name, which is what ends up in error positions.
        /// </summary>
        public static CurriculumSource ReadFolder(string contentFolder)
        {
            string Load(string relative) => File.ReadAllText(Path.Combine(contentFolder, relative));
            var legendFile = "tiles.txt";
            var legend = ReadLegend(legendFile, Load(legendFile));
            // Directory.GetFiles promises no order, so the ordinal sort is what fixes the lesson
            // order on every machine. It compares characters, not numbers: "10.txt" comes before
            // "2.txt", so numbered names need leading zeros.
            var lessons = Directory.GetFiles(Path.Combine(contentFolder, "lessons"), "*.txt")
                .Order(StringComparer.Ordinal)
                .Select(path => ReadLesson("lessons/" + Path.GetFileName(path), File.ReadAllText(path), legend))
                .ToList();
            var tutorial = ReadTutorial("tutorial.txt", Load("tutorial.txt"), legend);
            var ui = ReadUiTexts("ui.txt", Load("ui.txt"));
            // The file may be absent, which gives an empty table rather than an error here.
            // WithFreeTexts still runs on it, so a curriculum that does have a free exercise is
            // refused instead of keeping its placeholder message.
            var free = File.Exists(Path.Combine(contentFolder, FreeTextsFile)) ? ReadFreeTexts(FreeTextsFile, Load(FreeTextsFile)) : [];
            return new CurriculumSource(WithFreeTexts(lessons, free), tutorial, ui);
        }

        /// <summary>The file that holds the messages of every free exercise, in one place.</summary>
        public const string FreeTextsFile = "free.txt";

        /// <summary>"free UNIQUE-GUID" entries with their pl: and en: lines.</summary>
        public static Dictionary<string, (Outline Source, Texts Texts)> ReadFreeTexts(string file, string text)
        {
            var texts = new Dictionary<string, (Outline, Texts)>(StringComparer.Ordinal);
            foreach (var node in Outline.Parse(file, text))
            {
                var words = node.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // Format "D" takes only the hyphenated form without braces, the same form
                // ReadExercise demands.
                if (words.Length != 2 || words[0] != "free" || !Guid.TryParseExact(words[1], "D", out _))
                {
                    throw node.Error("an entry starts with: free UNIQUE-GUID (the free exercise's, from its lesson file).");
                }

                // The key is lowercased because the dictionary compares ordinally and ReadExercise
                // lowercases its ids too; without this an entry typed in capitals would not be
                // found. It also makes two spellings that differ only in case count as a
                // duplicate.
                if (!texts.TryAdd(words[1].ToLowerInvariant(), (node, TextsOf(node, Fields(node, "pl", "en")))))
                {
                    throw node.Error($"the texts of {words[1]} are given twice.");
                }
            }

            return texts;
        }

        /// <summary>
        /// Gives every free exercise its message from the free exercises' texts; a free exercise
        /// carries none of its own, and every entry there belongs to a free exercise.
        /// </summary>
        public static List<LessonSource> WithFreeTexts(List<LessonSource> lessons, Dictionary<string, (Outline Source, Texts Texts)> free)
        {
            // Filled from inside the lambda below while the lessons are rebuilt, then read by the
            // stray check. Both ToList calls matter for that: a lazy query would leave this set
            // empty when the check runs, and every entry would look stray.
            var used = new HashSet<string>(StringComparer.Ordinal);
            var result = lessons.Select(lesson => lesson with
            {
                Exercises = lesson.Exercises.Select(exercise =>
                {
                    if (exercise.Kind != QuestionType.FreeCodeType)
                    {
                        return exercise;
                    }

                    // Compares by reference because Texts is a record, whose == compares contents.
                    // Identity with the one placeholder object shows that the lesson file gave
                    // neither a pl: nor an en: line.
                    if (!ReferenceEquals(exercise.Message, FreeTextsPending))
                    {
                        throw exercise.Source.Error($"a free exercise takes its texts from {FreeTextsFile}; remove its pl: and en: lines here.");
                    }

                    if (!free.TryGetValue(exercise.UniqueGuid, out var entry))
                    {
                        throw exercise.Source.Error($"{FreeTextsFile} has no texts for this free exercise; add: free {exercise.UniqueGuid}");
                    }

                    used.Add(exercise.UniqueGuid);
                    return exercise with { Message = entry.Texts };
                }).ToList(),
            }).ToList();
            // The check in the other direction: an entry that no free exercise took, for instance
            // one with a mistyped id or the id of a puzzle, is refused at its own line. With no
            // such entry FirstOrDefault gives null.
            var stray = free.Where(entry => !used.Contains(entry.Key)).Select(entry => entry.Value.Source).FirstOrDefault();
            if (stray != null)
            {
                throw stray.Error("no free exercise has this UniqueGuid.");
            }

            return result;
        }

        /// <summary>The message of a free exercise read from its lesson file, until its texts are filled in.</summary>
        private static readonly Texts FreeTextsPending = new(string.Empty, string.Empty);

        /// <summary>"letter tileName" on each line.</summary>
        public static Dictionary<char, string> ReadLegend(string file, string text)
        {
            var legend = new Dictionary<char, string>();
            foreach (var line in Outline.Parse(file, text))
            {
                var parts = line.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2 || parts[0].Length != 1)
                {
                    throw line.Error("a legend line is one letter, a space and a tile name, for example: w water");
                }

                // Duplicate letters and unknown tile names are refused in AddLegendEntry. Letters
                // are case-sensitive, so "w" and "W" may stand for different tiles.
                AddLegendEntry(line, legend, parts[0][0], parts[1]);
            }

            return legend;
        }

        public static LessonSource ReadLesson(string file, string text, IReadOnlyDictionary<char, string> legend)
        {
            var roots = Outline.Parse(file, text);
            if (roots.Count == 0 || !roots[0].Text.StartsWith("lesson ", StringComparison.Ordinal))
            {
                throw new ContentException(file, roots.Count == 0 ? 1 : roots[0].Line, "a lesson file starts with: lesson KEY");
            }

            var header = roots[0];
            // Skips the 7 characters of "lesson ", so "lesson loops_1" gives "loops_1". A second
            // word leaves a space inside the key, which the check below refuses.
            var key = header.Text[7..].Trim();
            if (key.Length == 0 || !key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            {
                throw header.Error("a lesson key is one word of letters, digits and \"_\".");
            }

            var fields = Fields(header, "pl", "en", "form", "teaches");
            // Read before the exercises because it is their default: a lesson without "form:" is
            // plain, and each exercise may override the result with its own line.
            var compressed = Form(header, fields, false);
            var exercises = roots.Skip(1).Select(node => ReadExercise(node, legend, compressed)).ToList();
            return new LessonSource(header, key, TextsOf(header, fields), exercises, Pattern(fields, "teaches"));
        }

        public static ExerciseSource ReadTutorial(string file, string text, IReadOnlyDictionary<char, string> legend)
        {
            var roots = Outline.Parse(file, text);
            if (roots.Count != 1)
            {
                throw new ContentException(file, roots.Count == 0 ? 1 : roots[1].Line, "the tutorial file holds exactly one exercise.");
            }

            return ReadExercise(roots[0], legend, false);
        }

        public static List<UiText> ReadUiTexts(string file, string text)
        {
            var texts = new List<UiText>();
            foreach (var node in Outline.Parse(file, text))
            {
                // Refusing a colon catches a "pl:" or "en:" line that lost its indentation and
                // would otherwise be taken for a new key.
                if (node.Text.Contains(' ') || node.Text.Contains(':'))
                {
                    throw node.Error("a user-interface key is one word, with its pl: and en: lines indented below it.");
                }

                var fields = Fields(node, "pl", "en");
                texts.Add(new UiText(node, node.Text, TextsOf(node, fields)));
            }

            return texts;
        }

        private static ExerciseSource ReadExercise(Outline node, IReadOnlyDictionary<char, string> sharedLegend, bool lessonCompressed)
        {
            var words = node.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length != 3 || words[0] != "exercise")
            {
                throw node.Error("an exercise starts with: exercise UNIQUE-GUID KIND (KIND is InfoType, ClassicQuestionType or FreeCodeType).");
            }

            if (!Guid.TryParseExact(words[1], "D", out _))
            {
                throw node.Error($"\"{words[1]}\" is not a UniqueGuid such as 0f8fad5b-d9cb-469f-a165-70867728950e.");
            }

            // Enum.TryParse also accepts numbers, and IsDefined would let the number of an
            // existing kind through, so a leading digit is refused separately. Case must match
            // exactly.
            if (!Enum.TryParse<QuestionType>(words[2], ignoreCase: false, out var kind) || !Enum.IsDefined(kind) || char.IsAsciiDigit(words[2][0]))
            {
                throw node.Error($"\"{words[2]}\" is not a kind; use InfoType, ClassicQuestionType or FreeCodeType.");
            }

            // "picture" and "guess" may repeat, so they land in the repeated lists and never in
            // fields; the other keys may come once.
            var fields = Fields(node, ["pl", "en", "form", "legend", "picture", "program", "needs", "start", "guess"], out var repeated, "picture", "guess");
            // A copy, so that letters an exercise adds or redefines do not leak into the shared
            // legend and the exercises read after it.
            var legend = new Dictionary<char, string>(sharedLegend);
            if (fields.TryGetValue("legend", out var extra))
            {
                foreach (var entry in extra.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    var parts = entry.Split('=');
                    if (parts.Length != 2 || parts[0].Length != 1)
                    {
                        throw extra.Line.Error("legend entries look like: w=water g=grassMid");
                    }

                    // AddLegendEntry refuses a letter already in use, so the shared meaning is
                    // dropped first. With "w water" in the shared legend, "w=grassMid" here makes
                    // w mean grassMid for this exercise only.
                    legend.Remove(parts[0][0]);
                    AddLegendEntry(extra.Line, legend, parts[0][0], parts[1]);
                }
            }

            // Needs the finished legend, so the exercise's own entries have to be merged before
            // this point.
            var pictures = ReadPictures(node, kind, repeated["picture"], legend);
            // Only finds the line; its blocks are parsed in the constructor call at the end.
            // Mistakes in "start:" or "guess:" are therefore reported before those in the program.
            var program = Required(node, fields, "program").Line;
            var start = fields.TryGetValue("start", out var startField) ? ReadProgram(startField.Line) : null;
            if (start != null && kind != QuestionType.ClassicQuestionType)
            {
                throw start.Source.Error("only a puzzle (ClassicQuestionType) starts with an assembled program to mend (\"start:\").");
            }

            var guesses = repeated["guess"].Select(guess => ReadProgram(guess.Line)).ToList();
            if (guesses.Count > 0 && kind != QuestionType.InfoType)
            {
                throw guesses[0].Source.Error("only an example (InfoType) asks the child to guess its picture (\"guess:\").");
            }

            // Zero guesses means an ordinary example; otherwise the count must match exactly.
            // Index ^1 is valid because an empty list never gets here.
            if (guesses.Count is not (0 or GuessCount))
            {
                throw guesses[^1].Source.Error($"an example that asks for a guess has {GuessCount} \"guess:\" programs (its wrong answers); this one has {guesses.Count}.");
            }

            // One of the two lines is enough to count as own texts. A free exercise with only
            // "pl:" then fails in TextsOf for the missing English, and one with both fails later
            // in WithFreeTexts.
            var ownTexts = fields.ContainsKey("pl") || fields.ContainsKey("en");
            return new ExerciseSource(
                node,
                words[1].ToLowerInvariant(),
                kind,
                kind == QuestionType.FreeCodeType && !ownTexts ? FreeTextsPending : TextsOf(node, fields),
                pictures[0],
                ReadProgram(program).Blocks,
                Form(node, fields, lessonCompressed),
                Pattern(fields, "needs"),
                pictures.Count > 1 ? pictures.Skip(1).ToList() : null,
                start,
                guesses.Count > 0 ? guesses : null);
        }

        /// <summary>The wrong answers a guess-first example offers beside the right one.</summary>
        public const int GuessCount = 2;

        /// <summary>The starting pictures: one, or for a puzzle up to <see cref="Picture.MaxPictures"/> of one size.</summary>
        private static List<Picture> ReadPictures(Outline node, QuestionType kind, List<(Outline Line, string Value)> lines, IReadOnlyDictionary<char, string> legend)
        {
            if (lines.Count == 0)
            {
                throw node.Error("\"picture:\" is missing.");
            }

            var pictures = new List<Picture>();
            foreach (var (line, value) in lines)
            {
                if (value.Length > 0)
                {
                    throw line.Error("the rows of a picture go on the indented lines below \"picture:\".");
                }

                if (pictures.Count > 0 && kind != QuestionType.ClassicQuestionType)
                {
                    throw line.Error("only a puzzle (ClassicQuestionType) may have more than one picture.");
                }

                // Tested before adding, so it fires on the first picture beyond the maximum and
                // before that picture is parsed.
                if (pictures.Count == Picture.MaxPictures)
                {
                    throw line.Error($"a puzzle may have at most {Picture.MaxPictures} pictures.");
                }

                var picture = Picture.Parse(line, legend);
                // The first picture sets the size for the rest. Count does not yet include the
                // current picture, so Count + 1 in the message is its number counted from 1.
                if (pictures.Count > 0 && (picture.Width != pictures[0].Width || picture.Height != pictures[0].Height))
                {
                    throw line.Error($"picture {pictures.Count + 1} is {picture.Width} x {picture.Height} cells, the first {pictures[0].Width} x {pictures[0].Height}; every picture of a puzzle has the same size.");
                }

                pictures.Add(picture);
            }

            return pictures;
        }

        /// <summary>The blocks indented below a "program:", "start:" or "guess:" line.</summary>
        private static ProgramSource ReadProgram(Outline line)
        {
            // Blocks are read only from the indented children, so text after the colon would be
            // silently lost if it were not refused here.
            if (line.AsField() is { Value.Length: > 0 })
            {
                throw line.Error($"the blocks of \"{line.AsField()!.Value.Key}:\" go on the indented lines below it.");
            }

            if (line.Children.Count == 0)
            {
                throw line.Error("the program needs its blocks on the indented lines below.");
            }

            return new ProgramSource(line, ProgramParser.ParseBlock(line.Children));
        }

        /// <summary>
        /// A missing line gives null, meaning no pattern. A line that is present but names nothing,
        /// such as "needs:" or "needs: ,", is refused by the BlockPattern constructor.
        /// </summary>
        private static BlockPattern? Pattern(Dictionary<string, (Outline Line, string Value)> fields, string key) =>
            fields.TryGetValue(key, out var field) ? new BlockPattern(field.Line, field.Value) : null;

        private static void AddLegendEntry(Outline line, Dictionary<char, string> legend, char letter, string tile)
        {
            if (!TileTable.NamesOfBlocks.Contains(tile))
            {
                throw line.Error($"\"{tile}\" is not a tile name.");
            }

            // TryAdd both tests and stores, so the entry is in the legend once this condition is
            // false. The reserved characters are tested first and are never stored.
            if (letter is '#' or ' ' || !legend.TryAdd(letter, tile))
            {
                throw line.Error($"the letter '{letter}' cannot stand for a tile here (it is \"#\" or already used).");
            }
        }

        private static Dictionary<string, (Outline Line, string Value)> Fields(Outline node, params string[] allowed) =>
            Fields(node, allowed, out _);

        /// <summary>The "key: value" lines below a node; the keys named <paramref name="repeatable"/> may come more than once and go to <paramref name="repeated"/>.</summary>
        private static Dictionary<string, (Outline Line, string Value)> Fields(
            Outline node,
            string[] allowed,
            out Dictionary<string, List<(Outline Line, string Value)>> repeated,
            params string[] repeatable)
        {
            var fields = new Dictionary<string, (Outline, string)>(StringComparer.Ordinal);
            // Every repeatable key gets a list up front, so callers can index repeated["guess"]
            // even when no such line exists. Lines are added in file order, which becomes the
            // order of the pictures.
            repeated = repeatable.ToDictionary(key => key, _ => new List<(Outline Line, string Value)>(), StringComparer.Ordinal);
            foreach (var child in node.Children)
            {
                var field = child.AsField() ?? throw child.Error($"expected one of {string.Join(", ", allowed.Select(a => a + ":"))}");
                if (!allowed.Contains(field.Key))
                {
                    throw child.Error($"\"{field.Key}\" is not known here; expected one of {string.Join(", ", allowed.Select(a => a + ":"))}");
                }

                // Has to come before the TryAdd below, which treats a second line with the same
                // key as an error.
                if (repeated.TryGetValue(field.Key, out var list))
                {
                    list.Add((child, field.Value));
                    continue;
                }

                if (!fields.TryAdd(field.Key, (child, field.Value)))
                {
                    throw child.Error($"\"{field.Key}:\" is given twice.");
                }
            }

            return fields;
        }

        /// <summary>
        /// Asks only that the line exists; an empty value passes, as it must for "program:", whose
        /// content sits on the lines below it.
        /// </summary>
        private static (Outline Line, string Value) Required(Outline node, Dictionary<string, (Outline Line, string Value)> fields, string key) =>
            fields.TryGetValue(key, out var field) ? field : throw node.Error($"\"{key}:\" is missing.");

        private static Texts TextsOf(Outline node, Dictionary<string, (Outline Line, string Value)> fields)
        {
            string Text(string language, string name)
            {
                // A missing line and an empty one are treated alike and reported at the entry
                // itself, since there may be no field line to point at. Polish is checked first,
                // so it is the one named when both are missing.
                if (!fields.TryGetValue(language, out var field) || field.Value.Length == 0)
                {
                    throw node.Error($"the {name} text (\"{language}:\") is missing.");
                }

                if (field.Value.Contains('\r') || field.Value.Contains('\n') || field.Value.Contains('\t'))
                {
                    throw field.Line.Error("a text may not hold tabs or line breaks.");
                }

                if (field.Value.Length > MaxTextLength)
                {
                    throw field.Line.Error($"the text has {field.Value.Length} characters; keep it under {MaxTextLength} characters so a child can read it at a glance.");
                }

                return field.Value;
            }

            return new Texts(Text("pl", "Polish"), Text("en", "English"));
        }

        /// <summary>
        /// An own "form:" line wins over the inherited value in both directions: "form: plain" in a
        /// compressed lesson gives false.
        /// </summary>
        private static bool Form(Outline node, Dictionary<string, (Outline Line, string Value)> fields, bool inherited)
        {
            if (!fields.TryGetValue("form", out var form))
            {
                return inherited;
            }

            return form.Value switch
            {
                "plain" => false,
                "compressed" => true,
                _ => throw form.Line.Error("form is \"plain\" or \"compressed\"."),
            };
        }
    }
}
