/*
 * Pins what HintFinder.Find reports for a child's program against a reference: the first place
 * where the two part, going into a block before moving on to the one after it. Cases pairs child
 * programs with the expected kind, blocks and place, and one theory runs them against Reference.
 * Trees pass through Read first, so the finder gets parsed programs. Address and Describe turn the
 * blocks of a hint into short texts that the table can hold. Two more tests cover CopyWithoutBlock
 * and else blocks.
 */
namespace Murvellon.Core.Tests.Execution
{
    using Murvellon.CodeRunner;
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.Tools.CodeParser;
    using static Murvellon.DataModels.Code.ProgramTrees;

    public class HintFinderTests
    {
        private static AssigmentInstruction Left() => Do(AssigmentInstructionType.TurtleLeft);

        private static AssigmentInstruction Down() => Do(AssigmentInstructionType.TurtleDown);

        /// <summary>
        /// Called with nothing it gives an empty condition; it passes no else blocks.
        /// </summary>
        private static IfThenInstruction SeesWater(params ICodeElement[] then) => If(IfThenInstructionType.TurtleSeeImage, [Img("water")], then);

        /// <summary>The reference program of most cases: a draw, a loop of a move and a draw, a condition with a move in it, a last move.</summary>
        private static RepeatNTimes Reference() => Root(Draw("grass"), Loop(3, Right(), Draw("water")), SeesWater(Up()), Down());

        /// <summary>
        /// Child's programs against the reference, and what the finder reports: the kind, the child's block out of place
        /// (its address: indexes from the root, "-" for none), the next correct block (its unique name and first
        /// number or tile, "-" for none), and the place (the address of the block it lies in, "root" for the top
        /// level, and the index there).
        /// </summary>
        public static TheoryData<string, Func<RepeatNTimes>, ProgramHintKind, string, string, string> Cases => new()
        {
            {
                "the reference itself",
                Reference, ProgramHintKind.None, "-", "-", "root:4"
            },
            {
                "the starting blocks, all at the top level with the loop and the condition empty",
                () => Root(Down(), Draw("grass"), Right(), Draw("water"), Loop(3), SeesWater(), Up()),
                ProgramHintKind.WrongBlock, "0", "DrawTurtleImage grass", "root:0"
            },
            {
                "right so far, the loop still empty: the move for it stands below",
                () => Root(Draw("grass"), Loop(3), Right(), Draw("water"), SeesWater(Up()), Down()),
                ProgramHintKind.MissingBlock, "2", "TurtleRight", "1:0"
            },
            {
                "right so far, the loop holds half its blocks",
                () => Root(Draw("grass"), Loop(3, Right()), SeesWater(Up()), Down(), Draw("water")),
                ProgramHintKind.MissingBlock, "4", "DrawTurtleImage water", "1:1"
            },
            {
                "right so far but short: nothing of the rest is there",
                () => Root(Draw("grass"), Loop(3, Right(), Draw("water"))),
                ProgramHintKind.MissingBlock, "-", "TurtleSeeImage water", "root:2"
            },
            {
                "the missing block stands inside a later loop",
                () => Root(Draw("grass"), Loop(3, Right(), Draw("water")), SeesWater(), Loop(2, Up()), Down()),
                ProgramHintKind.MissingBlock, "3.0", "TurtleTop", "2:0"
            },
            {
                "the condition empty, its move inside the loop",
                () => Root(Draw("grass"), Loop(3, Right(), Draw("water"), Up()), SeesWater(), Down()),
                ProgramHintKind.ExtraBlock, "1.2", "-", "1:2"
            },
            {
                "two blocks exchanged inside the loop",
                () => Root(Draw("grass"), Loop(3, Draw("water"), Right()), SeesWater(Up()), Down()),
                ProgramHintKind.WrongBlock, "1.0", "TurtleRight", "1:0"
            },
            {
                "a wrong count on the loop: the loop is changed, not moved",
                () => Root(Draw("grass"), Loop(4, Right(), Draw("water")), SeesWater(Up()), Down()),
                ProgramHintKind.ChangedBlock, "1", "repeatNtimes 3", "root:1"
            },
            {
                "a wrong tile in the condition",
                () => Root(Draw("grass"), Loop(3, Right(), Draw("water")), If(IfThenInstructionType.TurtleSeeImage, [Img("grass")], [Up()]), Down()),
                ProgramHintKind.ChangedBlock, "2", "TurtleSeeImage water", "root:2"
            },
            {
                "a wrong tile drawn",
                () => Root(Draw("grass"), Loop(3, Right(), Draw("grass")), SeesWater(Up()), Down()),
                ProgramHintKind.ChangedBlock, "1.1", "DrawTurtleImage water", "1:1"
            },
            {
                "a block outside the loop that belongs in it: short inside the loop comes before the extra block after it",
                () => Root(Draw("grass"), Loop(3, Right()), Draw("water"), SeesWater(Up()), Down()),
                ProgramHintKind.MissingBlock, "2", "DrawTurtleImage water", "1:1"
            },
            {
                "one block too many at the end",
                () => Root(Draw("grass"), Loop(3, Right(), Draw("water")), SeesWater(Up()), Down(), Down()),
                ProgramHintKind.ExtraBlock, "4", "-", "root:4"
            },
            {
                "an empty program",
                () => Root(),
                ProgramHintKind.MissingBlock, "-", "DrawTurtleImage grass", "root:0"
            },
            {
                "the move in the loop where the condition's belongs",
                () => Root(Draw("grass"), Loop(3, Up(), Right(), Draw("water")), SeesWater(), Down()),
                ProgramHintKind.WrongBlock, "1.0", "TurtleRight", "1:0"
            },
        };

        /// <summary>
        /// In these cases another sort of block at the place gives WrongBlock, the same sort with
        /// another number or tile ChangedBlock, a list that ends too early MissingBlock, and one
        /// that runs on ExtraBlock. Example: with grass, Loop(3, Right) and then water, the loop's
        /// first block fits and its second is lacking, so the hint is MissingBlock at 1:1.
        /// OutOfPlace is then "2", the water block standing elsewhere that could fill the gap, or
        /// "-" when the program has none.
        /// </summary>
        [Theory]
        [MemberData(nameof(Cases))]
        public void The_first_place_where_the_child_parts_from_the_reference(string name, Func<RepeatNTimes> child, ProgramHintKind kind, string outOfPlace, string next, string place)
        {
            var program = Read(child());
            var reference = Read(Reference());
            // Both texts are taken before the search and compared after it, because Find must
            // leave the two programs as they were.
            var programText = program.GetInternalCode(string.Empty);
            var referenceText = reference.GetInternalCode(string.Empty);

            var hint = HintFinder.Find(program, reference);

            Assert.True(kind == hint.Kind, $"{name}: {hint.Kind}");
            // Address throws for a block outside the given program, so this also proves that the
            // block out of place is the child's own.
            Assert.Equal(outOfPlace, hint.OutOfPlace == null ? "-" : Address(program, hint.OutOfPlace));
            Assert.Equal(next, hint.NextBlock == null ? "-" : Describe(hint.NextBlock));
            // The place lies in the child's program, not in the reference. The root needs a word
            // of its own because Address gives an empty text for it.
            Assert.Equal(place, (ReferenceEquals(hint.Parent, program) ? "root" : Address(program, hint.Parent)) + ":" + hint.Index);
            if (hint.NextBlock != null)
            {
                // The hint hands out the very object that sits in the reference tree, so changing
                // it would alter the reference; CopyWithoutBlock gives a detached block instead.
                Assert.True(IsIn(reference, hint.NextBlock), "The next block is the reference program's own.");
            }

            Assert.Equal(programText, program.GetInternalCode(string.Empty));
            Assert.Equal(referenceText, reference.GetInternalCode(string.Empty));
        }

        [Fact]
        public void The_copy_of_a_block_holds_none_of_its_blocks_and_keeps_a_conditions_else_blocks()
        {
            var reference = Read(Root(Loop(3, Right(), Draw("water")), If(IfThenInstructionType.TurtleSeeImage, [Img("water")], [Up()], Down())));
            var loop = reference.GetBlockElements()[0];
            var condition = reference.GetBlockElements()[1];

            var loopCopy = (RepeatNTimes)HintFinder.CopyWithoutBlock(loop);
            var conditionCopy = (IfThenInstruction)HintFinder.CopyWithoutBlock(condition);

            Assert.Empty(loopCopy.GetBlockElements());
            Assert.Null(loopCopy.GetParent());
            // The source loop still has its two blocks, so the copy is emptied without taking
            // anything from the tree it came from.
            Assert.Equal(2, ((ICodeInstructionBlock)loop).GetBlockElements().Count);
            Assert.Empty(conditionCopy.GetBlockElements());
            // Else blocks stay with the copy, in line with the finder, which treats a differing
            // else block as a change of the condition itself.
            Assert.Equal("TurtleDown", Assert.Single(conditionCopy.GetElseBlockElements()).GetUniqueName());
            // OwnText is thus a block's text without its inner blocks: for this loop the count of
            // 3, with no trace of the move or the draw.
            Assert.Equal(HintFinder.OwnText(loop), loopCopy.GetInternalCode(string.Empty));
        }

        [Fact]
        public void An_else_block_that_differs_makes_the_condition_a_changed_block()
        {
            var reference = Read(Root(If(IfThenInstructionType.TurtleSeeImage, [Img("water")], [Up()], Down())));
            var child = Read(Root(If(IfThenInstructionType.TurtleSeeImage, [Img("water")], [Up()], Right())));

            var hint = HintFinder.Find(child, reference);

            // Type, tile and then block agree, and only Right against Down in the else part
            // differs. The hint names the whole condition and does not point into its else part.
            Assert.Equal(ProgramHintKind.ChangedBlock, hint.Kind);
            Assert.Same(child.GetBlockElements()[0], hint.OutOfPlace);
        }

        /// <summary>The program as the game holds it: read from its text.</summary>
        private static RepeatNTimes Read(RepeatNTimes tree) => CodeStringParser.GenerateModelFromCode(tree.GetInternalCode(string.Empty));

        /// <summary>A block's unique name with its first number or tile, such as "repeatNtimes 3" or "DrawTurtleImage water".</summary>
        private static string Describe(ICodeElement block)
        {
            // The AssigmentInstruction arm needs an InputElement that is not null; a block without
            // one ends at the last arm and is described by its name alone.
            var value = block switch
            {
                RepeatNTimes loop => loop.NumberOfIteration?.GetInternalCode(string.Empty),
                AssigmentInstruction { InputElement: { } input } => input.GetInternalCode(string.Empty),
                IfThenInstruction condition => condition.Arguments.FirstOrDefault()?.GetInternalCode(string.Empty),
                _ => null,
            };
            // A value line holds the number first ("3_0_0_0"); a tile's line is its name.
            var word = value?.Split('\n', StringSplitOptions.TrimEntries).Skip(4).FirstOrDefault()?.Split('_')[0];
            // For a loop of 3 the fifth line of the value is "3_0_0_0", and the part before the
            // first underscore gives "repeatNtimes 3". A value text of fewer than five lines gives
            // null, so just the name is returned.
            return word == null ? block.GetUniqueName() : block.GetUniqueName() + " " + word;
        }

        /// <summary>The indexes that lead from the root to a block, joined with dots; throws when the block is not in the program.</summary>
        private static string Address(RepeatNTimes root, ICodeElement block)
        {
            var path = new List<int>();
            for (var current = block; !ReferenceEquals(current, root); current = current.GetParent()!)
            {
                // Running out of parents before the root is met means that the block belongs to
                // another tree or to none.
                var parent = (ICodeInstructionBlock)(current.GetParent() ?? throw new InvalidOperationException("The block is not in the program."));
                // The climb meets the innermost index first, so each outer one goes in front. For
                // the second block of a loop that is itself first at the top level, 1 is inserted,
                // then 0 before it, giving "0.1".
                path.Insert(0, parent.GetBlockElements().IndexOf(current));
            }

            return string.Join(".", path);
        }

        /// <summary>
        /// Compares by reference, so an equal block elsewhere does not count. The search goes down
        /// through GetBlockElements and does not visit else blocks; a holder that is not an
        /// ICodeInstructionBlock makes the cast throw.
        /// </summary>
        private static bool IsIn(ICodeElement holder, ICodeElement block) =>
            ((ICodeInstructionBlock)holder).GetBlockElements().Any(inner => ReferenceEquals(inner, block) || (inner is ICodeInstructionBlock && IsIn(inner, block)));
    }
}
