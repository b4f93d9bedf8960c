/*
 * Builds instruction trees in code and turns them into the program text that an exercise carries.
 * The small factories make single instructions, Loop nests them, and Text wraps them in a root
 * before generating the string that Exercise takes as its code. Parents are set by hand at each
 * level, so a tree is linked in both directions.
 */
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code.Variables;
using Murvellon.DataModels.Questions;

namespace Murvellon.App.Tests.Scenes
{
    /// <summary>Small programs and exercises made in code, so that each test shows exactly what it needs.</summary>
    internal static class TestPrograms
    {
        public static AssigmentInstruction Move(AssigmentInstructionType move) => new(move);

        public static AssigmentInstruction Right() => new(AssigmentInstructionType.TurtleRight);

        public static AssigmentInstruction Draw(string tile)
        {
            var draw = new AssigmentInstruction(AssigmentInstructionType.DrawTurtleImage);
            var image = new Variable(VariableType.constant, tile);
            // The link is made both ways: the constant knows its instruction, and the instruction
            // holds the constant as its input.
            image.SetParent(draw);
            draw.InputElement = image;
            return draw;
        }

        public static RepeatNTimes Loop(int count, params ICodeElement[] block) => Block(new RepeatNTimes(count), block);

        /// <summary>The program text of a root that runs once over <paramref name="instructions"/>.</summary>
        public static string Text(params ICodeElement[] instructions)
        {
            // A root with a count of 1 runs its instructions once, so the wrapper adds no
            // repetition.
            var root = Block(new RepeatNTimes(1), instructions);
            root.PutIsTemplateElement(false);
            return root.GetInternalCode(string.Empty);
        }

        /// <summary>An exercise on an all-"empty" picture of the given size.</summary>
        public static Question Exercise(string id, QuestionType kind, int width, int height, string code)
        {
            var bytes = new byte[width * height * 4];
            // Each pixel takes four bytes and only the fourth is set. A 3 by 1 picture has 12
            // bytes, with 255 at indexes 3, 7 and 11 and zero elsewhere.
            for (var i = 3; i < bytes.Length; i += 4)
            {
                bytes[i] = 255;
            }

            return new Question
            {
                UniqueGuid = id,
                QuestionType = kind,
                ImageWidth = width,
                ImageHeight = height,
                ImageInBase64 = Convert.ToBase64String(bytes),
                Code = code,
            };
        }

        /// <summary>
        /// Fills the given loop in argument order and returns that same instance. Each element's
        /// parent is overwritten, so use fresh elements for each loop.
        /// </summary>
        private static RepeatNTimes Block(RepeatNTimes loop, ICodeElement[] block)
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
