using Murvellon.DataModels.Questions;

namespace Murvellon.ContentBuilder.Curriculum
{
    /// <summary>What the check found for a guess-first example: whether its three pictures differ.</summary>
    /// <param name="Exercise">The example.</param>
    /// <param name="Same">The pairs of answers that draw the same picture: 0 is the right answer, 1 and 2 the "guess:" programs.</param>
    public sealed record GuessReport(ExerciseSource Exercise, IReadOnlyList<(int First, int Second)> Same) : CheckReport(Exercise, null)
    {
        public override bool Fails => Same.Count > 0;

        public override string Failure
        {
            get
            {
                var (first, second) = Same[0];
                return first == 0
                    ? $"guess {second} draws the same picture as the program: a wrong answer must look different from the right one."
                    : $"guess {first} and guess {second} draw the same picture: the wrong answers must look different from each other.";
            }
        }

        public override string ToString() =>
            $"{Where}guess first: {(Fails ? "two of its answers are the same picture" : $"the right picture and {Exercise.GuessPrograms.Count} wrong ones all differ")}";
    }

    /// <summary>
    /// The teacher's check of every puzzle: tries the orders of its starting blocks (see
    /// <see cref="PuzzleOrders"/>), or for a fix-the-rabbit puzzle the single changes of its starting program (see
    /// <see cref="FixChanges"/>), and finds the puzzles that can be solved without the block their lesson teaches (the
    /// lesson's "teaches:", or the exercise's own "needs:"); and sees that a guess-first example's pictures differ.
    /// </summary>
    public static class AuthoringCheck
    {
        public static IReadOnlyList<CheckReport> Run(CurriculumSource source)
        {
            var exercises = source.Lessons
                .SelectMany(lesson => lesson.Exercises
                    .Where(e => e.Kind == QuestionType.ClassicQuestionType || e.GuessPrograms.Count > 0)
                    .Select(e => (Exercise: e, Idea: e.Needs ?? lesson.Teaches)))
                .ToList();
            var reports = new CheckReport[exercises.Count];
            Parallel.For(0, exercises.Count, i =>
            {
                var (exercise, idea) = exercises[i];
                reports[i] = exercise.GuessPrograms.Count > 0 ? Guesses(exercise)
                    : exercise.IsFix ? FixChanges.Analyse(exercise, idea)
                    : PuzzleOrders.Analyse(exercise, idea);
            });
            return reports;
        }

        /// <summary>Prints a line per exercise checked and returns the ones that fail the check.</summary>
        public static IReadOnlyList<CheckReport> Print(IReadOnlyList<CheckReport> reports, TextWriter output, TextWriter errors)
        {
            foreach (var report in reports)
            {
                output.WriteLine(report);
            }

            var failed = reports.Where(r => r.Fails).ToList();
            foreach (var report in failed)
            {
                errors.WriteLine($"error: {report.Exercise.Source.File}:{report.Exercise.Source.Line}: {report.Failure}");
            }

            return failed;
        }

        /// <summary>Runs a guess-first example's program and its guesses and finds the answers that look the same.</summary>
        public static GuessReport Guesses(ExerciseSource exercise)
        {
            var question = CurriculumBuilder.QuestionOf(exercise, "check", "check");
            var pictures = new[] { exercise.Program }.Concat(exercise.GuessPrograms.Select(g => g.Blocks))
                .Select(program => ReferenceRun.Run(question, CurriculumBuilder.Read(exercise, ProgramTextEmitter.Emit(program))).Picture)
                .ToList();
            var same = new List<(int, int)>();
            for (var i = 0; i < pictures.Count; i++)
            {
                for (var j = i + 1; j < pictures.Count; j++)
                {
                    if (pictures[i] == pictures[j])
                    {
                        same.Add((i, j));
                    }
                }
            }

            return new GuessReport(exercise, same);
        }
    }
}
