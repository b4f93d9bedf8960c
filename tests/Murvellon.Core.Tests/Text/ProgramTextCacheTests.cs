/*
 * Checks that ProgramTextCache hands out trees that callers may change without touching what it
 * keeps, and that a text which fails to read is not kept. The tests read texts built by
 * ProgramText, then compare the written-back text and Count. xUnit creates a new instance for each
 * test, so each starts with an empty cache.
 */
namespace Murvellon.Core.Tests.Text
{
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.Tools.CodeParser;
    using static Murvellon.DataModels.Code.ProgramTrees;

    public sealed class ProgramTextCacheTests
    {
        private readonly ProgramTextCache texts = new();

        [Fact]
        public void An_edited_copy_leaves_the_kept_tree_and_later_copies_as_read()
        {
            var text = ProgramText(Do(AssigmentInstructionType.TurtleRight), Loop(3, Draw("water")));
            var edited = texts.Read(text);

            // Removing the move shifts the loop from index 1 to 0, where the next line casts it.
            edited.GetBlockElements().RemoveAt(0);
            ((RepeatNTimes)edited.GetBlockElements()[0]).GetBlockElements().Clear();

            Assert.Equal(text, texts.Read(text).GetInternalCode(string.Empty));
            Assert.True(texts.WritesBackAsItself(text));
            Assert.Equal(1, texts.Count);
        }

        [Fact]
        public void A_text_that_does_not_read_fails_every_time_and_is_not_kept()
        {
            const string broken = "{\nMurvellon.DataModels.Code.Instructions.Nothing\n}";

            Assert.ThrowsAny<Exception>(() => texts.Read(broken));
            var again = Assert.ThrowsAny<Exception>(() => texts.WritesBackAsItself(broken));

            Assert.True(CodeStringParser.IsReadingError(again));
            Assert.Equal(0, texts.Count);
        }

        [Fact]
        public void A_text_that_reads_as_another_program_does_not_write_back_as_itself()
        {
            var text = ProgramText(Loop(1, Do(AssigmentInstructionType.TurtleTop)));
            // The writer ends lines with \r\n, so this text holds the same program yet differs
            // from what writing it gives.
            var padded = text.Replace("\r\n", "\n", StringComparison.Ordinal);

            Assert.True(texts.WritesBackAsItself(text));
            Assert.False(texts.WritesBackAsItself(padded));
            Assert.Equal(text, texts.Read(padded).GetInternalCode(string.Empty));
        }

        [Fact]
        public void More_texts_than_it_keeps_start_the_keeping_again()
        {
            // The bound is inclusive, so MaxKept + 1 different texts are read; the last one finds
            // the cache full and ends up as the sole text kept.
            for (var n = 0; n <= ProgramTextCache.MaxKept; n++)
            {
                texts.Read(ProgramText(Loop(n)));
            }

            Assert.Equal(1, texts.Count);
        }
    }
}
