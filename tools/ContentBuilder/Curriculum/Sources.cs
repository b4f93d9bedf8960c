using Murvellon.DataModels.Questions;

namespace Murvellon.ContentBuilder.Curriculum
{
    /// <summary>A text in both languages of the game.</summary>
    public sealed record Texts(string Polish, string English);

    /// <summary>
    /// An exercise as written in its lesson file. <paramref name="Picture"/> is its first starting picture; a puzzle may
    /// have <paramref name="MorePictures"/> (one program solves them all), a fix-the-rabbit puzzle has a
    /// <paramref name="Start"/> program (the assembled program with one planted mistake), and an example that asks for
    /// a guess has <paramref name="Guesses"/>: programs whose pictures are the wrong answers.
    /// </summary>
    public sealed record ExerciseSource(
        Outline Source,
        string UniqueGuid,
        QuestionType Kind,
        Texts Message,
        Picture Picture,
        IReadOnlyList<Statement> Program,
        bool Compressed,
        BlockPattern? Needs = null,
        IReadOnlyList<Picture>? MorePictures = null,
        ProgramSource? Start = null,
        IReadOnlyList<ProgramSource>? Guesses = null)
    {
        /// <summary>Every starting picture, in judging order.</summary>
        public IReadOnlyList<Picture> Pictures => [Picture, .. MorePictures ?? []];

        /// <summary>True for a puzzle that starts with an assembled program holding one mistake.</summary>
        public bool IsFix => Start != null;

        /// <summary>The wrong answers' programs of a guess-first example; empty for every other exercise.</summary>
        public IReadOnlyList<ProgramSource> GuessPrograms => Guesses ?? [];
    }

    /// <summary>A program of an exercise other than its reference program, with the line that names it ("start:", "guess:").</summary>
    public sealed record ProgramSource(Outline Source, IReadOnlyList<Statement> Blocks);

    /// <summary>
    /// A lesson; <paramref name="Teaches"/> names the block that is new in it, which its puzzles
    /// must need (an exercise's own <see cref="ExerciseSource.Needs"/> takes its place).
    /// </summary>
    public sealed record LessonSource(Outline Source, string Key, Texts Name, IReadOnlyList<ExerciseSource> Exercises, BlockPattern? Teaches = null);

    /// <summary>
    /// Blocks named the way they are written in a program, for example "if sees", "repeat with",
    /// "set a", "look": a block line matches one alternative when its first word is the
    /// alternative's first word and the further words follow in order. Alternatives are separated by commas.
    /// </summary>
    public sealed class BlockPattern
    {
        private readonly IReadOnlyList<string[]> alternatives;

        public BlockPattern(Outline source, string text)
        {
            Source = source;
            Text = text;
            alternatives = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(a => a.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                .ToList();
            if (alternatives.Count == 0)
            {
                throw source.Error("name at least one block, as it is written in a program: for example \"if sees\" or \"repeat\".");
            }
        }

        public Outline Source { get; }

        public string Text { get; }

        /// <summary>Whether a block written as <paramref name="line"/> is one of the named blocks.</summary>
        public bool Matches(string line)
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return alternatives.Any(pattern =>
            {
                if (words.Length == 0 || words[0] != pattern[0])
                {
                    return false;
                }

                var at = 1;
                foreach (var word in pattern.Skip(1))
                {
                    while (at < words.Length && words[at] != word)
                    {
                        at++;
                    }

                    if (at++ >= words.Length)
                    {
                        return false;
                    }
                }

                return true;
            });
        }

        public override string ToString() => Text;
    }

    /// <summary>A key of the user-interface table with its texts.</summary>
    public sealed record UiText(Outline Source, string Key, Texts Text);

    /// <summary>The whole curriculum as read from content/.</summary>
    public sealed record CurriculumSource(
        IReadOnlyList<LessonSource> Lessons,
        ExerciseSource Tutorial,
        IReadOnlyList<UiText> UiTexts);
}
