namespace Murvellon.ContentBuilder.Curriculum
{
    /// <summary>
    /// One meaningful line of a content file and the lines indented below it. Blank lines and
    /// lines whose first non-blank character is "#" are comments and are left out.
    /// </summary>
    public sealed class Outline
    {
        public Outline(string file, int line, int indent, string text)
        {
            File = file;
            Line = line;
            Indent = indent;
            Text = text;
        }

        public string File { get; }

        /// <summary>The line number, counted from 1.</summary>
        public int Line { get; }

        public int Indent { get; }

        /// <summary>The line without its indentation and trailing blanks.</summary>
        public string Text { get; }

        public List<Outline> Children { get; } = [];

        public ContentException Error(string problem) => new(File, Line, problem);

        /// <summary>Reads a file's text into its top-level lines, each holding the lines indented under it.</summary>
        public static List<Outline> Parse(string file, string text)
        {
            var roots = new List<Outline>();
            var open = new Stack<Outline>();
            var lines = text.Replace("\r\n", "\n").Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                var raw = lines[i].TrimEnd();
                var content = raw.TrimStart(' ');
                if (content.Length == 0 || content.StartsWith('#'))
                {
                    continue;
                }

                if (content.StartsWith('\t') || raw.Contains('\t'))
                {
                    throw new ContentException(file, i + 1, "tabs are not allowed; indent with spaces and separate with spaces.");
                }

                var node = new Outline(file, i + 1, raw.Length - content.Length, content);
                while (open.Count > 0 && open.Peek().Indent >= node.Indent)
                {
                    open.Pop();
                }

                if (open.Count == 0)
                {
                    if (node.Indent != 0 && roots.Count == 0)
                    {
                        throw node.Error("the first line must not be indented.");
                    }

                    roots.Add(node);
                }
                else
                {
                    open.Peek().Children.Add(node);
                }

                open.Push(node);
            }

            return roots;
        }

        /// <summary>Splits "key: value" (or "key:" with an empty value); null when the text holds no colon.</summary>
        public (string Key, string Value)? AsField()
        {
            var colon = Text.IndexOf(':');
            return colon < 0 ? null : (Text[..colon].Trim(), Text[(colon + 1)..].Trim());
        }
    }
}
