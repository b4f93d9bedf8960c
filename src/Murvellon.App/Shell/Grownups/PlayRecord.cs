using System.Globalization;
using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Scenes;
using Murvellon.BoardElements;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;

namespace Murvellon.Shell.Grownups
{
    /// <summary>What the parents' corner shows of one puzzle.</summary>
    public sealed record PuzzleRecord(
        int Lesson,
        int Number,
        Question Question,
        bool Solved,
        int Runs,
        bool MistakeShown,
        bool GoalShown,
        DateTime? LastPlayed)
    {
        /// <summary>The highest rung of the hints ladder the child climbed on the puzzle: 0 for none, 1 to 3.</summary>
        public int HintsUsed { get; init; }

        /// <summary>
        /// How hard the puzzle was for the child, for ordering the list: unsolved puzzles that were tried before all
        /// others, then by the runs taken; a puzzle never played counts least.
        /// </summary>
        public int Hardness => LastPlayed == null ? -1 : (Solved ? 0 : 1000) + Runs + (MistakeShown ? 1 : 0) + (GoalShown ? 1 : 0) + HintsUsed;
    }

    /// <summary>
    /// The child's play kept for the parents' corner, in the same store as the points and programs and beside their
    /// keys, each followed directly by the exercise's <c>UniqueGuid</c>: how many runs were played to their end until
    /// the first solving run (that one included), whether "find my mistake" was used, whether the whole goal was brought
    /// up (the hint the exercise screen offers), and when the exercise was last
    /// opened or played (UTC, ISO 8601). The points and program keys are never touched here.
    /// </summary>
    public static class PlayRecord
    {
        /// <summary>Runs played to their end until the exercise was first solved (32-bit integer).</summary>
        public const string RunsPrefix = "runs_";

        /// <summary>Present (1) once the run was solved the first time; the run count stops then (32-bit integer).</summary>
        public const string SolvedRunsPrefix = "solvedAfterRuns_";

        /// <summary>Present (1) once "find my mistake" was used on the exercise (32-bit integer).</summary>
        public const string MistakePrefix = "mistakeShown_";

        /// <summary>Present (1) once the child brought up the whole goal, the exercise screen's hint (32-bit integer).</summary>
        public const string GoalPrefix = "goalShown_";

        /// <summary>When the exercise was last opened or played: UTC in the round-trip format "o" (text).</summary>
        public const string LastPlayedPrefix = "lastPlayed_";

        /// <summary>The highest rung of the hints ladder climbed on the exercise, 1 to 3; absent before the first hint (32-bit integer).</summary>
        public const string HintsPrefix = "hintsUsed_";

        /// <summary>Every prefix of this record, for the progress reset.</summary>
        public static readonly IReadOnlyList<string> Prefixes = [RunsPrefix, SolvedRunsPrefix, MistakePrefix, GoalPrefix, LastPlayedPrefix, HintsPrefix];

        /// <summary>The clock the record reads; tests set a fixed one.</summary>
        public static Func<DateTime> Now { get; set; } = () => DateTime.UtcNow;

        /// <summary>Notes that the exercise was opened.</summary>
        public static void Opened(Question question) => Touch(question);

        /// <summary>Notes a run played to its end: counted until the first solved run, which is noted too.</summary>
        public static void RunEnded(Question question, bool solved)
        {
            if (Key(SolvedRunsPrefix, question) is not { } solvedKey || Key(RunsPrefix, question) is not { } runsKey)
            {
                return;
            }

            Touch(question);
            if (Device.Store.HasKey(solvedKey))
            {
                return;
            }

            Device.Store.SetInt(runsKey, Device.Store.GetInt(runsKey) + 1);
            if (solved)
            {
                Device.Store.SetInt(solvedKey, 1);
            }
        }

        /// <summary>Notes that "find my mistake" was used.</summary>
        public static void MistakeShown(Question question)
        {
            if (Key(MistakePrefix, question) is { } key)
            {
                Device.Store.SetInt(key, 1);
            }
        }

        /// <summary>Notes that the whole goal was brought up.</summary>
        public static void GoalShown(Question question)
        {
            if (Key(GoalPrefix, question) is { } key)
            {
                Device.Store.SetInt(key, 1);
            }
        }

        /// <summary>Notes that the hints ladder was climbed to <paramref name="rung"/> (1 to 3); the highest rung stays.</summary>
        public static void HintUsed(Question question, int rung)
        {
            if (Key(HintsPrefix, question) is { } key && rung > Device.Store.GetInt(key))
            {
                Device.Store.SetInt(key, rung);
            }
        }

        /// <summary>Deletes this record's keys of the given exercises (after the progress reset deleted the points and programs).</summary>
        public static void Forget(IEnumerable<Question> questions)
        {
            foreach (var question in questions)
            {
                foreach (var prefix in Prefixes)
                {
                    if (Key(prefix, question) is { } key && Device.Store.HasKey(key))
                    {
                        Device.Store.DeleteKey(key);
                    }
                }
            }
        }

        /// <summary>The record of one classic puzzle.</summary>
        public static PuzzleRecord Read(int lesson, int number, Question question)
        {
            var runs = Key(RunsPrefix, question) is { } runsKey ? Device.Store.GetInt(runsKey) : 0;
            var mistake = Key(MistakePrefix, question) is { } mistakeKey && Device.Store.GetInt(mistakeKey) == 1;
            var goal = Key(GoalPrefix, question) is { } goalKey && Device.Store.GetInt(goalKey) == 1;
            DateTime? last = null;
            if (Key(LastPlayedPrefix, question) is { } lastKey && Device.Store.HasKey(lastKey)
                && DateTime.TryParse(Device.Store.GetString(lastKey), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed))
            {
                last = parsed;
            }

            var hints = Key(HintsPrefix, question) is { } hintsKey ? Device.Store.GetInt(hintsKey) : 0;
            return new PuzzleRecord(lesson, number, question, QuestionsPointsManager.GetQuestionPoints(question) == 1, runs, mistake, goal, last) { HintsUsed = hints };
        }

        /// <summary>
        /// The records of every classic puzzle of the lessons, the hardest first (then in the lessons' order); documents
        /// that cannot be read are left out.
        /// </summary>
        public static IReadOnlyList<PuzzleRecord> ReadAll(LessonsData lessons)
        {
            var records = new List<PuzzleRecord>();
            for (var l = 0; l < lessons.lessons.Count; l++)
            {
                var number = 0;
                foreach (var document in lessons.lessons[l].questions)
                {
                    if (LessonsProgress.TryRead(document) is { } question && question.IsClassicQuestion())
                    {
                        records.Add(Read(l + 1, ++number, question));
                    }
                }
            }

            return records.OrderByDescending(r => r.Hardness).ThenBy(r => r.Lesson).ThenBy(r => r.Number).ToList();
        }

        private static void Touch(Question question)
        {
            if (Key(LastPlayedPrefix, question) is { } key)
            {
                Device.Store.SetString(key, Now().ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
            }
        }

        private static string? Key(string prefix, Question question) =>
            string.IsNullOrEmpty(question.UniqueGuid) ? null : prefix + question.UniqueGuid;
    }

    /// <summary>Feeds <see cref="PlayRecord"/> from the exercise screen: an exercise opened, a run ended, "find my mistake" used, the goal brought up.</summary>
    public sealed class PlayRecorder : Component
    {
        /// <summary>The exercise screen, whose exercise and last judgement are recorded.</summary>
        internal BoardGenerator? boardGenerator;

        /// <summary>The exercise screen has built an exercise.</summary>
        public void Opened()
        {
            if (boardGenerator?.question is { } question && question.IsClassicQuestion())
            {
                PlayRecord.Opened(question);
            }
        }

        /// <summary>A run of the child's program ended and was judged.</summary>
        public void RunEnded()
        {
            if (boardGenerator?.question is { } question && question.IsClassicQuestion())
            {
                PlayRecord.RunEnded(question, boardGenerator.LastRunSolved);
            }
        }

        /// <summary>The whole goal was brought up.</summary>
        public void GoalShown()
        {
            if (boardGenerator?.question is { } question && question.IsClassicQuestion())
            {
                PlayRecord.GoalShown(question);
            }
        }

        /// <summary>The hints ladder was climbed to <paramref name="rung"/>.</summary>
        public void HintUsed(int rung)
        {
            if (boardGenerator?.question is { } question && question.IsClassicQuestion())
            {
                PlayRecord.HintUsed(question, rung);
            }
        }

        /// <summary>"Find my mistake" was pressed.</summary>
        public void MistakeShown()
        {
            if (boardGenerator?.question is { } question && question.IsClassicQuestion())
            {
                PlayRecord.MistakeShown(question);
            }
        }
    }
}
