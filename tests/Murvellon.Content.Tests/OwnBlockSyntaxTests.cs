/*
 * Sends short sources through the whole chain: the outline is split into lines, ProgramParser
 * reads them, ProgramTextEmitter writes code text, and CodeStringParser builds the model from that
 * text. A mistake within one line stops the chain early, as a ContentException that carries the
 * line. A breach of the rules between definitions and uses appears only at the last stage, as a
 * FormatException.
 */
using Murvellon.ContentBuilder.Curriculum;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.Tools.CodeParser;

namespace Murvellon.Content.Tests
{
    /// <summary>The lines of own blocks in the block syntax: "define NAME PICTURE" with its body, and "use NAME".</summary>
    public sealed class OwnBlockSyntaxTests
    {
        [Fact]
        public void A_definition_stands_beside_the_program_and_its_uses_run_it()
        {
            var lines = Outline.Parse("test.txt", "define flower cactus\n  draw cactus\n  right\nuse flower\nrepeat 2\n  use flower");

            var root = CodeStringParser.GenerateModelFromCode(ProgramTextEmitter.Emit(ProgramParser.ParseBlock(lines)));

            var definition = Assert.Single(root.Definitions);
            Assert.Equal(("flower", "cactus"), (definition.Name, definition.Picture));
            Assert.Equal(["DrawTurtleImage", "TurtleRight"], definition.GetBlockElements().Select(e => e.GetUniqueName()));
            // The definition is kept apart from the program's own elements. The second use is
            // absent because it sits inside the repeat, and this list holds the top level only.
            Assert.Equal(["BlockUse_flower", "repeatNtimes"], root.GetBlockElements().Select(e => e.GetUniqueName()));
        }

        [Fact]
        public void A_definition_without_a_picture_wears_the_first_and_may_have_no_body()
        {
            var root = CodeStringParser.GenerateModelFromCode(ProgramTextEmitter.Emit(ProgramParser.ParseBlock(Outline.Parse("test.txt", "define tower\nuse tower"))));

            // The default is tied to the order of Pictures, so a new entry at the front changes
            // what this test expects.
            Assert.Equal(BlockDefinition.Pictures[0], root.Definitions[0].Picture);
            Assert.Empty(root.Definitions[0].GetBlockElements());
        }

        [Theory]
        [InlineData("define", "needs the name")]
        [InlineData("use 2x", "cannot name an own block")]
        [InlineData("define flower unicorn", "not a picture")]
        [InlineData("define flower cactus extra", "takes a name and")]
        [InlineData("use flower now", "only the name")]
        public void A_mistake_is_explained_at_its_line(string source, string problem)
        {
            var error = Assert.Throws<ContentException>(() => ProgramParser.ParseBlock(Outline.Parse("test.txt", source)));

            Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
            // Each source is a single line, so the expected 1 also shows that lines count from
            // one.
            Assert.Equal(1, error.Line);
        }

        [Theory]
        [InlineData("define flower\n  use flower\nuse flower", "cannot use itself")]
        [InlineData("use flower", "used but not defined")]
        [InlineData("repeat 2\n  define flower\n    right", "beside the program")]
        public void A_program_that_breaks_the_rules_of_own_blocks_does_not_read(string source, string problem)
        {
            // Runs outside the Assert.Throws below, so these sources must pass parsing and
            // emitting; an exception here fails the test.
            var text = ProgramTextEmitter.Emit(ProgramParser.ParseBlock(Outline.Parse("test.txt", source)));

            var error = Assert.Throws<FormatException>(() => CodeStringParser.GenerateModelFromCode(text));

            Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        }
    }
}
