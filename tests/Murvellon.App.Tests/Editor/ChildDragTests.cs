using Murvellon.DataModels.Code.Instructions;
using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.App.Tests.Editor
{
    /// <summary>The child's drags to every kind of place: into a loop at its start, its end and when it is empty, and back out.</summary>
    public sealed class ChildDragTests
    {
        // The program is: loop(right, top), left, loop(); "block" names a top-level block by its place, "into" the loop
        // it goes into (-1: the top level), "index" the place there; the expected program is written as loops of kinds.
        public static TheoryData<int, int, int, string> Moves => new()
        {
            { 1, 0, 0, "[L R U] []" },
            { 1, 0, 2, "[R U L] []" },
            { 1, 2, 0, "[R U] [L]" },
            { 1, -1, 0, "L [R U] []" },
            { 1, -1, 2, "[R U] [] L" },
        };

        [Theory]
        [MemberData(nameof(Moves))]
        public void A_block_dragged_to_a_place_lands_there(int block, int into, int index, string expected)
        {
            using var scene = new EditorScene();
            var program = Root(Loop(2, Do(AssigmentInstructionType.TurtleRight), Do(AssigmentInstructionType.TurtleTop)), Do(AssigmentInstructionType.TurtleLeft), Loop(3));
            scene.Show(program);
            var blocks = scene.Child.Blocks();

            if (into < 0)
            {
                scene.Child.DragBlock(blocks[block], index);
            }
            else
            {
                scene.Child.DragBlockInto(blocks[block], blocks[into], index);
            }

            Assert.Equal(expected, Outline(program));
            Assert.Empty(scene.Log.Errors);
        }

        [Fact]
        public void A_block_dragged_out_of_a_loop_to_the_top_lands_before_the_loop()
        {
            using var scene = new EditorScene();
            var program = Root(Do(AssigmentInstructionType.TurtleLeft), Loop(2, Do(AssigmentInstructionType.TurtleRight), Do(AssigmentInstructionType.TurtleTop)));
            scene.Show(program);
            var loop = scene.Child.Blocks()[1];

            scene.Child.DragBlock(scene.Child.BlocksIn(loop)[1], 1);

            Assert.Equal("L U [R]", Outline(program));
        }

        private static string Outline(ICodeInstructionBlock block) =>
            string.Join(" ", block.GetBlockElements().Select(element => element switch
            {
                RepeatNTimes loop => "[" + Outline(loop) + "]",
                AssigmentInstruction { TypeOfAssigment: AssigmentInstructionType.TurtleLeft } => "L",
                AssigmentInstruction { TypeOfAssigment: AssigmentInstructionType.TurtleRight } => "R",
                AssigmentInstruction { TypeOfAssigment: AssigmentInstructionType.TurtleTop } => "U",
                _ => "?",
            }));
    }
}
