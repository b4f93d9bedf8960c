/*
 * Checks the undo history, which works on program texts, and the way a text is put back into a
 * live tree. Record, Undo and Redo move through the texts, and the tests follow Current and the
 * two counts. TextOf and Restore link those texts to a root element, which keeps its identity
 * while its content is replaced.
 */
using Murvellon.DataModels.Code.Instructions;
using Murvellon.Editing;
using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.Core.Tests.Editing
{
    public sealed class ProgramHistoryTests
    {
        /// <summary>
        /// Steps: a letter records that text, "u" undoes, "r" redoes. Expected: the current text, then how many undos and
        /// redos are left.
        /// </summary>
        [Theory]
        [InlineData("B C", "C", 2, 0)]
        [InlineData("B C u", "B", 1, 1)]
        [InlineData("B C u u", "A", 0, 2)]
        [InlineData("B C u u u", "A", 0, 2)]
        [InlineData("B C u u r", "B", 1, 1)]
        [InlineData("B C u u r r r", "C", 2, 0)]
        [InlineData("B C u D", "D", 2, 0)]
        [InlineData("B B", "B", 1, 0)]
        [InlineData("A", "A", 0, 0)]
        [InlineData("B u A", "A", 0, 1)]
        public void Edits_undos_and_redos_walk_the_texts(string steps, string current, int undos, int redos)
        {
            // The starting text counts as current and not as a change, so no undo is available
            // yet.
            var history = new ProgramHistory("A");
            foreach (var step in steps.Split(' '))
            {
                // Undo and Redo with nothing left return null and leave the position alone, as in
                // "B C u u u". A new text after an undo drops the redo: "B C u D" leaves A, B and
                // D, so two undos and no redo. Recording the current text again is no change, so
                // in "B u A" the redo to B survives.
                _ = step switch
                {
                    "u" => history.Undo(),
                    "r" => history.Redo(),
                    _ => history.Record(step) ? step : null,
                };
            }

            Assert.Equal(current, history.Current);
            Assert.Equal(undos, history.UndoCount);
            Assert.Equal(redos, history.RedoCount);
            Assert.Equal(undos > 0, history.CanUndo);
            Assert.Equal(redos > 0, history.CanRedo);
        }

        [Fact]
        public void Sixty_changes_can_all_be_undone_and_a_small_capacity_forgets_the_oldest()
        {
            var history = new ProgramHistory("0");
            for (var i = 1; i <= 60; i++)
            {
                history.Record(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            var undone = 0;
            // Undo returns the text it moved to, or null at the oldest one, which ends the loop.
            while (history.Undo() != null)
            {
                undone++;
            }

            Assert.Equal(60, undone);
            Assert.Equal("0", history.Current);

            // The capacity counts undo steps and not the current text. After recording 1 to 5, the
            // current text is 5 and the three steps lead to 4, 3 and 2; 0 and 1 are gone.
            var small = new ProgramHistory("0", capacity: 3);
            for (var i = 1; i <= 5; i++)
            {
                small.Record(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            Assert.Equal(new[] { "4", "3", "2" }, new[] { small.Undo(), small.Undo(), small.Undo() });
            Assert.Null(small.Undo());
        }

        [Fact]
        public void Restore_refills_the_same_root_from_a_text_and_a_broken_text_changes_nothing()
        {
            var root = Root(Do(AssigmentInstructionType.TurtleRight), Loop(3, Do(AssigmentInstructionType.TurtleTop)));
            var before = ProgramHistory.TextOf(root);
            var other = ProgramHistory.TextOf(Root(Do(AssigmentInstructionType.TurtleLeft)));

            ProgramHistory.Restore(root, other);
            Assert.Equal(other, ProgramHistory.TextOf(root));
            // Restored blocks must point to the root passed in and not to the temporary one a
            // parser would build.
            Assert.All(root.GetBlockElements(), element => Assert.Same(root, element.GetParent()));

            ProgramHistory.Restore(root, before);
            Assert.Equal(before, ProgramHistory.TextOf(root));
            var loop = (RepeatNTimes)root.GetBlockElements()[1];
            Assert.Same(loop, loop.GetBlockElements()[0].GetParent());

            // The text is not a program, so Restore throws; the tree must still give its earlier
            // text afterwards, which rules out clearing the root before the new text has been
            // read.
            Assert.ThrowsAny<Exception>(() => ProgramHistory.Restore(root, "{\nnot a program"));
            Assert.Equal(before, ProgramHistory.TextOf(root));
        }
    }
}
