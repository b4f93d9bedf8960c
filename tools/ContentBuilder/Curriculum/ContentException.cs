namespace Murvellon.ContentBuilder.Curriculum
{
    /// <summary>A refusal of the content: names the file and line and says what is wrong there.</summary>
    public sealed class ContentException : Exception
    {
        public ContentException(string file, int line, string problem)
            : base($"{file}:{line}: {problem}")
        {
            File = file;
            Line = line;
            Problem = problem;
        }

        public string File { get; }

        public int Line { get; }

        public string Problem { get; }
    }
}
