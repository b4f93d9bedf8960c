using Murvellon.DataModels.Questions;

namespace Murvellon.ContentBuilder.Curriculum
{
    /// <summary>A text in both languages of the game.</summary>
    public sealed record Texts(string Polish, string English);

    public sealed record ExerciseSource(
        Outline Source,
        string UniqueGuid,
        QuestionType Kind,
        Texts Message,
        Picture Picture,
        IReadOnlyList<Statement> Program,
        bool Compressed);

    public sealed record LessonSource(Outline Source, string Key, Texts Name, IReadOnlyList<ExerciseSource> Exercises);

    /// <summary>A key of the user-interface table with its texts.</summary>
    public sealed record UiText(Outline Source, string Key, Texts Text);

    /// <summary>The whole curriculum as read from content/.</summary>
    public sealed record CurriculumSource(
        IReadOnlyList<LessonSource> Lessons,
        ExerciseSource Tutorial,
        IReadOnlyList<UiText> UiTexts);
}
