using Murvellon.DataModels.Code.Instructions;

namespace Murvellon.ContentBuilder.Curriculum
{
    /// <summary>
    /// A child's own block in the block syntax: "define NAME PICTURE" with its body indented below it (the picture is
    /// optional, one of <see cref="BlockDefinition.Pictures"/>), written among the program's top-level blocks; it becomes a
    /// definition beside the program, whatever its place.
    /// </summary>
    public sealed record Definition(Outline Source, string Name, string Picture, IReadOnlyList<Statement> Body) : Statement(Source);

    /// <summary>A use of an own block: "use NAME".</summary>
    public sealed record BlockCall(Outline Source, string Name) : Statement(Source);

    /// <summary>Reads and writes the two lines of own blocks.</summary>
    public static class OwnBlockSyntax
    {
        /// <summary>Reads a "define" or "use" line (its first word is <paramref name="head"/>, the rest <paramref name="rest"/>).</summary>
        public static Statement Parse(Outline line, string head, string rest)
        {
            ArgumentNullException.ThrowIfNull(line);
            var words = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                throw line.Error($"\"{head}\" needs the name of an own block, one word, for example: {head} flower");
            }

            if (BlockDefinition.NameProblem(words[0]) is { } problem)
            {
                throw line.Error($"\"{words[0]}\" cannot name an own block: {problem}");
            }

            if (head == "use")
            {
                if (words.Length > 1 || line.Children.Count > 0)
                {
                    throw line.Error("\"use\" takes only the name of the block, and holds no blocks.");
                }

                return new BlockCall(line, words[0]);
            }

            if (words.Length > 2)
            {
                throw line.Error("\"define\" takes a name and, if you like, a picture: define flower cactus");
            }

            var picture = words.Length == 2 ? words[1] : BlockDefinition.Pictures[0];
            if (!BlockDefinition.IsPicture(picture))
            {
                throw line.Error($"\"{picture}\" is not a picture an own block can wear; these can: {string.Join(", ", BlockDefinition.Pictures)}.");
            }

            // An empty body is allowed: a puzzle may leave the whole body to the child.
            return new Definition(line, words[0], picture, ProgramParser.ParseBlock(line.Children));
        }

        /// <summary>Writes a definition or a use as program text; <paramref name="statements"/> writes a body.</summary>
        internal static void Emit(System.Text.StringBuilder text, Statement statement, Action<IEnumerable<Statement>> statements)
        {
            switch (statement)
            {
                case Definition definition:
                    Line(text, "{");
                    Line(text, BlockDefinition.TypeName);
                    Line(text, definition.Name);
                    Line(text, definition.Picture);
                    Line(text, "{");
                    statements(definition.Body);
                    Line(text, "}");
                    Line(text, "}");
                    break;
                case BlockCall call:
                    Line(text, "{");
                    Line(text, BlockUse.TypeName);
                    Line(text, call.Name);
                    Line(text, "}");
                    break;
            }
        }

        private static void Line(System.Text.StringBuilder text, string line) => text.Append(line).Append("\r\n");
    }
}
