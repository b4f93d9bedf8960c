namespace Murvellon.DataLoader
{
    /// <summary>A shipped text resource: its resource path (without extension) and its text.</summary>
    public sealed class TextAsset
    {
        /// <summary>A text resource at <paramref name="name"/> holding <paramref name="text"/>.</summary>
        /// <exception cref="ArgumentNullException">Either is null.</exception>
        public TextAsset(string name, string text)
        {
            ArgumentNullException.ThrowIfNull(name);
            ArgumentNullException.ThrowIfNull(text);
            this.name = name;
            this.text = text;
        }

        /// <summary>The resource path without extension, such as "Exercises/Lesson01/01".</summary>
        public string name { get; }

        /// <summary>The whole text of the resource.</summary>
        public string text { get; }
    }

    /// <summary>
    /// One lesson: its name, which is also its key in the category translation table, and its
    /// exercise documents in menu order.
    /// </summary>
    public sealed class LessonData
    {
        /// <summary>
        /// A lesson named <paramref name="name"/> with its exercise documents <paramref name="questions"/> in menu
        /// order.
        /// </summary>
        /// <exception cref="ArgumentNullException">Either is null.</exception>
        public LessonData(string name, IReadOnlyList<TextAsset> questions)
        {
            ArgumentNullException.ThrowIfNull(name);
            ArgumentNullException.ThrowIfNull(questions);
            this.name = name;
            this.questions = questions;
        }

        /// <summary>The lesson's name; also its key in the category translation table.</summary>
        public string name { get; }

        /// <summary>The lesson's exercise documents in menu order.</summary>
        public IReadOnlyList<TextAsset> questions { get; }
    }

    /// <summary>All lessons, in menu order.</summary>
    public sealed class LessonsData
    {
        /// <summary>The catalogue of <paramref name="lessons"/> in menu order.</summary>
        /// <exception cref="ArgumentNullException">The list is null.</exception>
        public LessonsData(IReadOnlyList<LessonData> lessons)
        {
            ArgumentNullException.ThrowIfNull(lessons);
            this.lessons = lessons;
        }

        /// <summary>The lessons in menu order.</summary>
        public IReadOnlyList<LessonData> lessons { get; }
    }
}
