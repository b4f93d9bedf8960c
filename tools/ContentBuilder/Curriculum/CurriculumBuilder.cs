/*
 * Checks a curriculum source and turns it into a set of asset texts: exercise documents, a lesson
 * list and translation tables. Build checks the structure, then sends the lessons' exercises and
 * the tutorial through BuildDocument, which makes a Question, runs its program through
 * ReferenceRun, tests puzzles, adds guess pictures, serializes the result and reads it back.
 * Refusals are thrown, so the first one ends the build and no AssetSet is returned. The class
 * keeps no changing state; FixChanges also calls Read and QuestionOf, so a change to them alters
 * that analysis too.
 */
using Murvellon.DataLoader;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code.Variables;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Scripts.Tools;
using Murvellon.Tools.CodeParser;
using TranslationsManager = Murvellon.Tools.TranslationsManager.TranslationsManager;
using Murvellon.Tools.TranslationsManager.TSVMenager;

namespace Murvellon.ContentBuilder.Curriculum
{
    /// <summary>
    /// Turns the curriculum sources into the shipped exercise documents, the lesson list and the
    /// three translation tables, with the game's own program reader and writer, exercise
    /// serializer, compressor, table writer and lesson list writer. Refuses (with the file and
    /// line) an exercise whose reference run does not end within <see cref="ReferenceRun.StepBound"/>
    /// steps, fails, or, for a puzzle, whose starting blocks already make the goal picture.
    /// </summary>
    public static class CurriculumBuilder
    {
        public const string ExercisesFolder = "Exercises";
        /// <summary>
        /// Holds no extension; Build adds ".xml" when it stores the document.
        /// </summary>
        public const string TutorialDocument = ExercisesFolder + "/tutorial";
        /// <summary>
        /// Counts ClassicQuestionType exercises alone. As the opening example is InfoType, the
        /// shortest lesson that passes has six exercises.
        /// </summary>
        public const int MinimumClassicPerLesson = 5;

        /// <summary>The user-interface keys the game's code itself looks up; the table must hold them.</summary>
        public static readonly IReadOnlyList<string> FixedUiKeys =
            ["lesson", "question", "sample", "accolade1", "accolade2", "accolade3", "accolade4"];

        /// <summary>The asset folders the curriculum fills completely; nothing else is written there.</summary>
        public static readonly IReadOnlyList<string> OwnedFolders = [ExercisesFolder, "Lessons", "Languagepack"];

        /// <summary>
        /// The order must match the cells AddTable puts in a row, Polish then English; swapping one
        /// without the other would file texts under the wrong language.
        /// </summary>
        private static readonly string[] Languages = ["PL", "EN"];

        public static AssetSet Build(CurriculumSource source)
        {
            // Runs before the costly program runs, and before keys and guids are used as asset
            // paths and table keys, where a duplicate would clash.
            CheckStructure(source);
            var assets = new AssetSet(OwnedFolders);
            var lessonEntries = new List<LessonEntry>();
            foreach (var lesson in source.Lessons)
            {
                // These paths go into the lesson list without an extension, while the documents
                // themselves are stored under the same path plus ".xml".
                var paths = new List<string>();
                for (var i = 0; i < lesson.Exercises.Count; i++)
                {
                    // Numbers start at 1 and are padded to two digits, so i = 0 gives "01" and i =
                    // 11 gives "12". The friendly name uses the same number unpadded.
                    var path = $"{ExercisesFolder}/{lesson.Key}/{i + 1:D2}";
                    var document = BuildDocument(lesson.Exercises[i], lesson.Key, $"{lesson.Key} {i + 1}", tutorial: false);
                    assets.AddText(path + ".xml", document);
                    paths.Add(path);
                }

                lessonEntries.Add(new LessonEntry(lesson.Key, paths));
            }

            // The tutorial gets a document of its own but no LessonEntry, so the lesson list does
            // not name it.
            assets.AddText(TutorialDocument + ".xml", BuildDocument(source.Tutorial, "tutorial", "tutorial", tutorial: true));
            assets.AddText(LessonListFile.DefaultResourcePath + ".json", LessonListFile.Write(lessonEntries));

            // The tutorial is appended here so that its message gets a row in the question table
            // too, keyed by its UniqueGuid like the others.
            var exercises = source.Lessons.SelectMany(l => l.Exercises).Append(source.Tutorial);
            AddTable(assets, TranslationsManager.UITableName, source.UiTexts.Select(t => (t.Key, t.Text)));
            AddTable(assets, TranslationsManager.CategoryTableName, source.Lessons.Select(l => (l.Key, l.Name)));
            AddTable(assets, TranslationsManager.QuestionTableName, exercises.Select(e => (e.UniqueGuid, e.Message)));
            return assets;
        }

        private static void AddTable(AssetSet assets, string name, IEnumerable<(string Key, Texts Texts)> rows)
        {
            // Cells are given in the order of Languages; a third language needs a new entry there
            // and a new cell here.
            var table = TranslationTableWriter.Write(
                Languages,
                rows.Select(row => new TranslationRow(row.Key, [row.Texts.Polish, row.Texts.English])));
            assets.AddText($"{TranslationsManager.ResourceFolder}/{name}.txt", table);
        }

        private static void CheckStructure(CurriculumSource source)
        {
            // Maps a guid to the place that used it first, so that a duplicate's message can name
            // both places. The comparison is ordinal, so guids that differ only in letter case
            // count as different.
            var guids = new Dictionary<string, Outline>(StringComparer.Ordinal);
            foreach (var exercise in source.Lessons.SelectMany(l => l.Exercises).Append(source.Tutorial))
            {
                // TryAdd leaves the earlier entry alone when the key exists, which is why the
                // lookup below still finds the first use.
                if (!guids.TryAdd(exercise.UniqueGuid, exercise.Source))
                {
                    var first = guids[exercise.UniqueGuid];
                    throw exercise.Source.Error($"the UniqueGuid is already used at {first.File}:{first.Line}; every exercise needs its own.");
                }
            }

            var keys = new HashSet<string>(StringComparer.Ordinal);
            foreach (var lesson in source.Lessons)
            {
                if (!keys.Add(lesson.Key))
                {
                    throw lesson.Source.Error($"the lesson key \"{lesson.Key}\" is used by another lesson.");
                }

                // The count is tested first, so an empty lesson never reaches Exercises[0]. It is
                // refused at the lesson's own line, because there is no exercise to point at.
                if (lesson.Exercises.Count == 0 || lesson.Exercises[0].Kind != QuestionType.InfoType)
                {
                    throw (lesson.Exercises.Count > 0 ? lesson.Exercises[0].Source : lesson.Source)
                        .Error("a lesson opens with an example exercise (InfoType).");
                }

                var classic = lesson.Exercises.Count(e => e.Kind == QuestionType.ClassicQuestionType);
                if (classic < MinimumClassicPerLesson)
                {
                    throw lesson.Source.Error($"a lesson holds at least {MinimumClassicPerLesson} puzzles (ClassicQuestionType); this one has {classic}.");
                }

                // The last exercise is left out of the search, so in a lesson of seven the first
                // six are checked. This also means a lesson can hold one free exercise at most.
                var misplacedFree = lesson.Exercises.SkipLast(1).FirstOrDefault(e => e.Kind == QuestionType.FreeCodeType);
                if (misplacedFree != null)
                {
                    throw misplacedFree.Source.Error("a free exercise (FreeCodeType) may only end a lesson.");
                }
            }

            var uiKeys = new HashSet<string>(StringComparer.Ordinal);
            foreach (var text in source.UiTexts)
            {
                if (!uiKeys.Add(text.Key))
                {
                    throw text.Source.Error($"the key \"{text.Key}\" is given twice.");
                }
            }

            // Picks the first absent key in the order of FixedUiKeys, so several missing keys are
            // reported one build at a time. Extra keys are allowed.
            var missing = FixedUiKeys.FirstOrDefault(key => !uiKeys.Contains(key));
            if (missing != null)
            {
                throw new ContentException(source.UiTexts.Count > 0 ? source.UiTexts[0].Source.File : "ui.txt", 1, $"the key \"{missing}\" is missing; the game looks it up.");
            }

            if (source.Tutorial.Kind != QuestionType.ClassicQuestionType)
            {
                throw source.Tutorial.Source.Error("the tutorial's exercise is a puzzle (ClassicQuestionType): the child arranges its blocks.");
            }

            if (source.Tutorial.Pictures.Count > 1 || source.Tutorial.IsFix)
            {
                throw source.Tutorial.Source.Error("the tutorial's puzzle has one picture and no \"start:\": the tutorial walks through arranging its blocks.");
            }
        }

        /// <summary>
        /// The order matters: goals come from the runs, the puzzle and guess checks compare against
        /// those goals, and compression waits until the checks have finished with the question.
        /// </summary>
        private static string BuildDocument(ExerciseSource exercise, string lessonKey, string friendlyName, bool tutorial)
        {
            var question = QuestionOf(exercise, lessonKey, friendlyName);
            var code = question.Code!;
            CheckBlocksShowWithoutRunning(exercise, Read(exercise, code));
            var goals = FinishedRuns(exercise, exercise.Source, question, code, "the program");
            // Examples and free exercises skip this test, so their programs may leave the picture
            // unchanged.
            if (exercise.Kind == QuestionType.ClassicQuestionType)
            {
                CheckIsPuzzle(exercise, question, goals.Select(g => g.Picture).ToList(), tutorial);
            }

            // Guesses are judged against the first picture's goal only. An exercise without guess
            // programs gets an empty list.
            question.GuessImagesInBase64 = GuessPictures(exercise, question, goals[0].Picture);
            // Both lists are copied before compression, so the comparison below does not depend on
            // what that call does to the question.
            var more = question.MoreImagesInBase64.ToList();
            var guesses = question.GuessImagesInBase64.ToList();
            if (exercise.Compressed)
            {
                question.CompressCodeAndBitmap();
            }

            var xml = Serializer.ObjectToXml(question);
            var back = Serializer.XmlFromString<Question>(xml);
            // Compares the document read back with values held outside it: the program text and
            // lists taken earlier, and the picture encoded afresh from the source. A loss in
            // compressing or serializing therefore stops the build instead of reaching the assets.
            if (back.Code != code || back.ImageInBase64 != exercise.Picture.ToBase64() || !back.MoreImagesInBase64.SequenceEqual(more)
                || back.StartingCode != question.StartingCode || !back.GuessImagesInBase64.SequenceEqual(guesses))
            {
                throw exercise.Source.Error("the exercise document does not read back to the same program and pictures.");
            }

            return xml;
        }

        /// <summary>
        /// Runs a program of the exercise on each of its pictures; refuses (at <paramref name="at"/>) a run that stops
        /// with an error or does not end.
        /// </summary>
        private static IReadOnlyList<RunResult> FinishedRuns(ExerciseSource exercise, Outline at, Question question, string code, string what)
        {
            // Gives one result per picture, in picture order. Callers rely on that order when they
            // compare the results with the goals position by position.
            var runs = ReferenceRun.RunEach(question, Read(exercise, code));
            for (var i = 0; i < runs.Count; i++)
            {
                var where = runs.Count > 1 ? $" on picture {i + 1}" : string.Empty;
                // Failure is tested before Ended, so a run that broke is reported with its error
                // and step count, not as one that ran too long.
                if (runs[i].Failure != null)
                {
                    throw at.Error($"{what} stops with an error{where} after {runs[i].Steps} steps: {runs[i].Failure}");
                }

                if (!runs[i].Ended)
                {
                    throw at.Error($"{what} does not end{where} within {ReferenceRun.StepBound} steps.");
                }
            }

            return runs;
        }

        /// <summary>
        /// The wrong answers of a guess-first example, in the input form of a starting picture: what each "guess:"
        /// program draws. Each must differ from the right answer and from the other wrong answers.
        /// </summary>
        private static List<string> GuessPictures(ExerciseSource exercise, Question question, string right)
        {
            // Holds the pictures as the runs return them. They must stay in that form for the
            // comparisons with the right answer and with each other, and are converted only on
            // return.
            var drawn = new List<(Outline Source, string Picture)>();
            foreach (var guess in exercise.GuessPrograms)
            {
                // The guess takes the same way through emitter, reader and writer as the
                // exercise's own program.
                var code = Read(exercise, ProgramTextEmitter.Emit(guess.Blocks)).GetInternalCode(string.Empty);
                var picture = FinishedRuns(exercise, guess.Source, question, code, "this guess")[0].Picture;
                if (picture == right)
                {
                    throw guess.Source.Error("this guess draws the same picture as the program: a wrong answer must look different from the right one.");
                }

                // With no match, FirstOrDefault returns a default tuple whose Source is null, so
                // null here means the picture is new.
                var same = drawn.FirstOrDefault(d => d.Picture == picture).Source;
                if (same != null)
                {
                    throw guess.Source.Error($"this guess draws the same picture as the guess at line {same.Line}: the wrong answers must look different from each other.");
                }

                drawn.Add((guess.Source, picture));
            }

            return drawn.Select(d => Picture.InputFormOf(d.Picture, exercise.Picture.Width, exercise.Picture.Height)).ToList();
        }

        /// <summary>The exercise as the game reads it, with its programs in the program writer's own text.</summary>
        internal static Question QuestionOf(ExerciseSource exercise, string lessonKey, string friendlyName)
        {
            // The shipped program is the writer's own text of what the reader made of ours.
            var code = Read(exercise, ProgramTextEmitter.Emit(exercise.Program)).GetInternalCode(string.Empty);
            // ImageInBase64 carries exercise.Picture and MoreImagesInBase64 the pictures from the
            // second on, so three pictures leave two in the list. StartingCode stays null without
            // a start program.
            return new Question
            {
                UserFriendlyName = friendlyName,
                Description = exercise.Message.English,
                UniqueGuid = exercise.UniqueGuid,
                QuestionType = exercise.Kind,
                CaptionInCategory = lessonKey,
                ImageWidth = exercise.Picture.Width,
                ImageHeight = exercise.Picture.Height,
                Code = code,
                ImageInBase64 = exercise.Picture.ToBase64(),
                MoreImagesInBase64 = exercise.Pictures.Skip(1).Select(p => p.ToBase64()).ToList(),
                StartingCode = exercise.Start == null ? null : Read(exercise, ProgramTextEmitter.Emit(exercise.Start.Blocks)).GetInternalCode(string.Empty),
            };
        }

        private static void CheckIsPuzzle(ExerciseSource exercise, Question question, IReadOnlyList<string> goals, bool tutorial)
        {
            // Refuses only when no picture changes. With two pictures, a program that alters just
            // the second one passes.
            if (goals.SequenceEqual(ReferenceRun.StartingPictures(question)))
            {
                throw exercise.Source.Error(goals.Count > 1
                    ? "the program leaves every picture as it was, so there is nothing to solve."
                    : "the program leaves the picture as it was, so there is nothing to solve.");
            }

            // An authored start replaces the blocks the game would build, so it is tested by
            // itself and the scene loop below is skipped.
            if (exercise.Start != null)
            {
                CheckStartHasAMistake(exercise, question, goals);
                return;
            }

            // The tutorial's blocks are built under two scene names, the empty one and the
            // tutorial's, and must be unsolved under both.
            foreach (var scene in tutorial ? new[] { string.Empty, EditedCodeManager.TutorialSceneName } : [string.Empty])
            {
                var start = StartingBlocks(question, scene);
                var runs = ReferenceRun.RunEach(question, start);
                // A run that did not end counts as null and so cannot match a goal. One miss is
                // enough to pass: goals A and B against results A and null make a valid puzzle.
                if (runs.Select(run => run.Ended ? run.Picture : null).SequenceEqual(goals))
                {
                    var order = string.Join(", ", start.GetBlockElements().Select(b => b.GetUniqueName()));
                    var every = goals.Count > 1 ? " on every picture" : string.Empty;
                    throw exercise.Source.Error($"the starting blocks ({order}) already make the goal picture{every}: no puzzle. Change the program so that the order matters.");
                }
            }
        }

        /// <summary>A fix-the-rabbit puzzle's starting program runs to its end and misses the goal on some picture.</summary>
        private static void CheckStartHasAMistake(ExerciseSource exercise, Question question, IReadOnlyList<string> goals)
        {
            // The caller has checked that Start is not null, and QuestionOf fills StartingCode
            // whenever Start is given, so both values are present.
            var start = exercise.Start!;
            var code = question.StartingCode!;
            CheckBlocksShowWithoutRunning(exercise, Read(exercise, code));
            var runs = FinishedRuns(exercise, start.Source, question, code, "the starting program");
            // The start must finish on all pictures but miss at least one goal: results A and C
            // against goals A and B are accepted, A and B are refused.
            if (runs.Select(run => run.Picture).SequenceEqual(goals))
            {
                throw start.Source.Error(goals.Count > 1
                    ? "the starting program already draws the goal on every picture: plant the mistake so that it shows on one of them."
                    : "the starting program already draws the goal: plant a mistake for the child to find.");
            }
        }

        /// <summary>
        /// The block views show a loop's count, a condition's first value and a draw block's tile
        /// by working them out without a run context; a value that needs one (a variable) would
        /// stop the building of the child's block stack, so it is refused here.
        /// </summary>
        private static void CheckBlocksShowWithoutRunning(ExerciseSource exercise, RepeatNTimes root)
        {
            foreach (var element in root.InnerCodeElements().Skip(1))
            {
                // The first matching arm wins, so a draw from a variable is caught before the
                // general draw arm. A null value, as from an if without arguments, means there is
                // nothing to test.
                var (shown, what) = element switch
                {
                    RepeatNTimes loop => (loop.NumberOfIteration, "the count of a repeat"),
                    IfThenInstruction condition => (condition.Arguments.FirstOrDefault(), "the first value of an if"),
                    // "draw b1": the block shows the remembered tile's name, not a picture.
                    AssigmentInstruction { TypeOfAssigment: AssigmentInstructionType.DrawTurtleImage, InputElement: Variable { VariableType: VariableType.variable } } => (null, string.Empty),
                    AssigmentInstruction { TypeOfAssigment: AssigmentInstructionType.DrawTurtleImage } draw => (draw.InputElement, "the tile of a draw"),
                    _ => (null, string.Empty),
                };
                try
                {
                    // Called only to see whether it throws; the name itself is dropped.
                    _ = shown?.GetImageName();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    throw exercise.Source.Error($"{what} must be a fixed value the block can show without running: {e.Message}");
                }
            }
        }

        /// <summary>
        /// The child's first program, as the game builds it, on a device and in a game of their own (an in-memory store
        /// that is thrown away, the scene asked about); the builder's own device stays as it is.
        /// </summary>
        private static RepeatNTimes StartingBlocks(Question question, string sceneName)
        {
            // Read before the task starts, because inside it UseOwn switches to another device and
            // this log has to be carried over.
            var log = Device.Log;
            return Task.Run(() =>
            {
                // UseOwn has to come before the log and scene are set, or they would be set on the
                // builder's device. The blocks are built last, once device, scene and game context
                // are in place.
                Device.UseOwn();
                Device.Log = log;
                Device.ActiveSceneName = sceneName;
                GameContext.UseOwn(new GameContext());
                return EditedCodeManager.GetCodeForQuestion(question);
            }).GetAwaiter().GetResult();
        }

        /// <summary>
        /// Parses the text anew on each call. A parsing error becomes a refusal at the exercise's
        /// own place, even when the text came from its start or a guess; running out of memory is
        /// passed on unchanged.
        /// </summary>
        internal static RepeatNTimes Read(ExerciseSource exercise, string code)
        {
            try
            {
                return CodeStringParser.GenerateModelFromCode(code);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw exercise.Source.Error($"the program text cannot be read back: {e.Message}");
            }
        }
    }
}
