using Murvellon.DataModels.Questions;

namespace Murvellon.ContentBuilder.Curriculum
{
    /// <summary>
    /// The teacher's check of every puzzle: tries the orders of its starting blocks (see
    /// <see cref="PuzzleOrders"/>) and finds the puzzles that can be solved without the block their
    /// lesson teaches (the lesson's "teaches:", or the exercise's own "needs:").
    /// </summary>
    public static class AuthoringCheck
    {
        public static IReadOnlyList<PuzzleReport> Run(CurriculumSource source)
        {
            var puzzles = source.Lessons
                .SelectMany(lesson => lesson.Exercises
                    .Where(e => e.Kind == QuestionType.ClassicQuestionType)
                    .Select(e => (Exercise: e, Idea: e.Needs ?? lesson.Teaches)))
                .ToList();
            var reports = new PuzzleReport[puzzles.Count];
            Parallel.For(0, puzzles.Count, i => reports[i] = PuzzleOrders.Analyse(puzzles[i].Exercise, puzzles[i].Idea));
            return reports;
        }

        /// <summary>Prints a line per puzzle and returns the puzzles that fail the check.</summary>
        public static IReadOnlyList<PuzzleReport> Print(IReadOnlyList<PuzzleReport> reports, TextWriter output, TextWriter errors)
        {
            foreach (var report in reports)
            {
                output.WriteLine(report);
            }

            var failed = reports.Where(r => r.IdeaCanBeSkipped).ToList();
            foreach (var report in failed)
            {
                errors.WriteLine($"error: {report.Exercise.Source.File}:{report.Exercise.Source.Line}: every order that solves the puzzle can do without \"{report.Idea}\" " +
                    $"(left out or left empty); change the picture so that the puzzle needs it.");
            }

            return failed;
        }
    }
}
