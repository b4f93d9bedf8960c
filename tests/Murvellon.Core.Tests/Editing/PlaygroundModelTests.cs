/*
 * Tests the model behind the playground on plain program trees, without a scene. BlockPalette
 * gathers the kinds of block that given programs use, and ValueEdits replaces the constant in a
 * block's slot and returns the new one. The number test also writes the program to text and parses
 * it again, to show that an edit survives the round trip.
 */
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code.Variables;
using Murvellon.Editing;
using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.Core.Tests.Editing
{
    public sealed class PlaygroundModelTests
    {
        private static AssigmentInstruction DrawTile(string tile) => Assign(AssigmentInstructionType.DrawTurtleImage, null, Img(tile));

        private static AssigmentInstruction SetNumber(string name, long value) =>
            Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar(name), Num(value));

        /// <summary>
        /// Nested blocks count too: "up" is found inside the "if". Drawing cactus adds nothing
        /// after drawing water, as the tile doesn't make a new kind, and neither does a second
        /// value for "a". The variable name does, so "a" and "b" give two number blocks.
        /// </summary>
        [Fact]
        public void The_palette_holds_one_block_of_each_kind_the_programs_use_by_family_then_first_use()
        {
            var first = Root(Right(), DrawTile("water"), Loop(3, DrawTile("cactus"), Right()),
                If(IfThenInstructionType.TurtleSeeImage, [Img("water")], [Up()]));
            var second = Root(DrawTile("cactus"), Do(AssigmentInstructionType.TurtleLeft), SetNumber("a", 3), SetNumber("b", 2), SetNumber("a", 5), Loop(7));

            var palette = BlockPalette.From([first, second]);

            Assert.Equal(
                new[] { "TurtleRight", "TurtleTop", "TurtleLeft", "DrawTurtleImage", "ClassicAssigmentNumber", "ClassicAssigmentNumber", "repeatNtimes", "TurtleSeeImage" },
                palette.Select(block => block.GetUniqueName()));
            // The loop keeps the count 3 of its first use but loses its body, while the loop in
            // the source program still has its two blocks. The palette therefore holds blocks of
            // its own.
            var loop = Assert.IsType<RepeatNTimes>(palette[6]);
            Assert.Empty(loop.GetBlockElements());
            Assert.Equal(3, loop.NumberOfIteration!.RunInnerCode(null, null)!.Number);
            Assert.Empty(((IfThenInstruction)palette[7]).GetBlockElements());
            Assert.Equal(2, ((RepeatNTimes)first.GetBlockElements()[2]).GetBlockElements().Count);
            Assert.All(palette, block => Assert.Null(block.GetParent()));
        }

        [Fact]
        public void The_blocks_the_last_lesson_is_first_to_use_come_first_then_the_older_ones()
        {
            var first = Root(Right(), DrawTile("water"), Up());
            var second = Root(Loop(3, DrawTile("cactus"), Do(AssigmentInstructionType.TurtleLeft)), Right());

            // Only the left turn and the loop are new in the last lesson, as moving right and
            // drawing were used before. The family order holds within each group, so the left turn
            // precedes the loop that contains it.
            var palette = BlockPalette.FromLessons([[first], [second]]);

            Assert.Equal(
                new[] { "TurtleLeft", "repeatNtimes", "TurtleRight", "TurtleTop", "DrawTurtleImage" },
                palette.Select(block => block.GetUniqueName()));
        }

        /// <summary>
        /// A loop count is kept from 0 to 20, so 25 becomes 20 and -3 becomes 0. An assigned number
        /// may be negative and is limited only to the range of int, so 3,000,000,000 becomes
        /// 2,147,483,647.
        /// </summary>
        [Theory]
        [InlineData(true, 7, 7)]
        [InlineData(true, 25, 20)]
        [InlineData(true, -3, 0)]
        [InlineData(false, -3, -3)]
        [InlineData(false, 3_000_000_000, int.MaxValue)]
        [InlineData(false, -3_000_000_000, int.MinValue)]
        public void A_number_stays_within_its_range_and_the_text_shows_it(bool inLoopCount, long asked, long kept)
        {
            var set = SetNumber("a", 3);
            var loop = Loop(4, set);
            var root = Root(loop);
            var constant = (Variable)(inLoopCount ? loop.NumberOfIteration! : set.InputElement!);

            // Go on with the returned constant: it is the one that sits in the slot and has the
            // block as its parent.
            var changed = ValueEdits.SetNumber(constant, asked);

            Assert.Equal(kept, changed.RunInnerCode(null, null)!.Number);
            Assert.Same(changed, inLoopCount ? loop.NumberOfIteration : set.InputElement);
            Assert.Same(inLoopCount ? loop : set, changed.GetParent());
            var readBack = Tools.CodeParser.CodeStringParser.GenerateModelFromCode(ProgramHistory.TextOf(root));
            var readLoop = (RepeatNTimes)readBack.GetBlockElements()[0];
            var readSet = (AssigmentInstruction)readLoop.GetBlockElements()[0];
            Assert.Equal(kept, (inLoopCount ? readLoop.NumberOfIteration : readSet.InputElement)!.RunInnerCode(null, null)!.Number);
        }

        [Fact]
        public void A_tile_is_changed_in_a_draw_block_and_in_a_condition_and_only_constants_in_slots_are_editable()
        {
            var draw = DrawTile("water");
            var condition = If(IfThenInstructionType.TurtleSeeImage, [Img("water")], [draw]);

            var drawn = ValueEdits.SetTile((Variable)draw.InputElement!, "cactus");
            var seen = ValueEdits.SetTile((Variable)condition.Arguments[0], "keyRed");

            Assert.Equal("cactus", drawn.GetImageName());
            Assert.Same(seen, condition.Arguments[0]);
            Assert.Equal("keyRed", seen.GetImageName());
            // Only a constant that fills a slot is editable. The loose number fails for want of a
            // slot, and "a" because it is a variable.
            Assert.True(ValueEdits.IsEditable(drawn));
            Assert.False(ValueEdits.IsEditable(Num(3)));
            Assert.False(ValueEdits.IsEditable(NumVar("a")));
            Assert.Throws<ArgumentException>(() => ValueEdits.SetNumber(drawn, 2));
        }
    }
}
