namespace Murvellon.DataLoader
{
    /// <summary>A shipped text resource: its resource path (without extension) and its text.</summary>
    public sealed class TextAsset
    {
        public TextAsset(string name, string text)
        {
            ArgumentNullException.ThrowIfNull(name);
            ArgumentNullException.ThrowIfNull(text);
            this.name = name;
            this.text = text;
        }

        public string name { get; }

        public string text { get; }
    }

    /// <summary>
    /// One lesson: its name, which is also its key in the category translation table, and its
    /// exercise documents in menu order.
    /// </summary>
    public sealed class LessonData
    {
        public LessonData(string name, IReadOnlyList<TextAsset> questions)
        {
            ArgumentNullException.ThrowIfNull(name);
            ArgumentNullException.ThrowIfNull(questions);
            this.name = name;
            this.questions = questions;
        }

        public string name { get; }

        public IReadOnlyList<TextAsset> questions { get; }
    }

    /// <summary>All lessons, in menu order.</summary>
    public sealed class LessonsData
    {
        public LessonsData(IReadOnlyList<LessonData> lessons)
        {
            ArgumentNullException.ThrowIfNull(lessons);
            this.lessons = lessons;
        }

        public IReadOnlyList<LessonData> lessons { get; }
    }
}
