using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code.Variables;

namespace Murvellon.Testing
{
    /// <summary>Short builders of program trees, for tests that write programs into exercise documents.</summary>
    public static class ProgramTrees
    {
        /// <summary>A root that runs once over the given blocks.</summary>
        public static RepeatNTimes Root(params ICodeElement[] block) => Fill(new RepeatNTimes(1), block);

        public static RepeatNTimes Loop(int count, params ICodeElement[] block) => Fill(new RepeatNTimes(count), block);

        public static AssigmentInstruction Move(AssigmentInstructionType type) => new(type);

        /// <summary>A draw block of a tile.</summary>
        public static AssigmentInstruction Draw(string tile)
        {
            var draw = new AssigmentInstruction(AssigmentInstructionType.DrawTurtleImage);
            var image = new Variable(VariableType.constant, tile);
            image.SetParent(draw);
            draw.InputElement = image;
            return draw;
        }

        /// <summary>Puts the blocks into the loop's block, in order, with the loop as their parent.</summary>
        public static RepeatNTimes Fill(RepeatNTimes loop, params ICodeElement[] block)
        {
            foreach (var element in block)
            {
                element.SetParent(loop);
                loop.GetBlockElements().Add(element);
            }

            return loop;
        }
    }
}
