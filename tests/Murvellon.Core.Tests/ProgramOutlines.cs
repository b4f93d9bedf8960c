namespace Murvellon.Core.Tests
{
    using Murvellon.DataModels.Code.Instructions;

    /// <summary>Programs read back as short outlines, for comparing the shape of a tree in one line.</summary>
    internal static class ProgramOutlines
    {
        /// <summary>The program as a nested outline of unique names: "repeatNtimes[TurtleRight]".</summary>
        public static string Outline(ICodeInstructionBlock block) =>
            string.Join(", ", block.GetBlockElements().Select(element => element switch
            {
                IfThenInstruction condition => $"{condition.GetUniqueName()}[{Outline(condition)}|{string.Join(", ", condition.GetElseBlockElements().Select(e => e.GetUniqueName()))}]",
                ICodeInstructionBlock inner => $"{element.GetUniqueName()}[{Outline(inner)}]",
                _ => element.GetUniqueName(),
            }));
    }
}
