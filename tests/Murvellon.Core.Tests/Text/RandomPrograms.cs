/*
 * Builds a random picture and a random program tree from a single Random, and hands the program
 * back as text. Make draws the picture first and the program second; Statements, Statement and
 * Condition call one another for nested bodies, while Number, Colour, Tile and Truth build the
 * values those statements need. Recursion ends because a depth is passed down and lowered, and at
 * depth 0 only kinds without deeper parts can be drawn. All draws come from the one Random in a
 * fixed order, so adding, removing or moving a draw changes the program that a seed gives.
 */
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code.Procedures;
using Murvellon.DataModels.Code.Variables;
using Murvellon.DataModels.Questions;
using Murvellon.Tools;

using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.Core.Tests.Text
{
    /// <summary>
    /// Random programs over every block kind and value kind (moves, drawing with colours and tiles, every assignment,
    /// loops with and without a counter, every condition, every operation, stop, empty blocks), on random small
    /// pictures, each with its program text. The same seed gives the same program.
    /// </summary>
    internal static class RandomPrograms
    {
        /// <summary>
        /// Just a few names, so that statements often read and write the same box. The counted loop
        /// in Statement takes its counter from three of them, so a loop body can overwrite its own
        /// counter.
        /// </summary>
        private static readonly string[] Numbers = ["a", "b", "i", "x0", "out"];
        /// <summary>
        /// Statement also names c0 and c1 directly, so a renaming here has to be made there too.
        /// </summary>
        private static readonly string[] Colours = ["c0", "c1"];

        /// <summary>A picture and a program text.</summary>
        public static (Question Question, string Text) Make(Random random)
        {
            // Upper bounds are exclusive: the width is 1 to 5 and the height 1 to 4. C# evaluates
            // arguments from left to right, so the width is drawn before the height and both
            // before the pixels.
            var question = Picture(random, random.Next(1, 6), random.Next(1, 5));
            // One to six statements at the top. Depth 3 is lowered by one in each body, so loops
            // and conditions nest at most three deep.
            var program = Root(Statements(random, 3, random.Next(1, 7)));
            return (question, program.GetInternalCode(string.Empty));
        }

        /// <summary>An exercise with a picture of empty tiles.</summary>
        public static Question Blank(int width, int height) => new()
        {
            ImageWidth = width,
            ImageHeight = height,
            ImageInBase64 = Convert.ToBase64String(Enumerable.Range(0, width * height).SelectMany(_ => new byte[] { 0, 0, 0, 255 }).ToArray()),
        };

        /// <summary>
        /// Gives each pixel four bytes in the order blue, green, red, alpha, the same layout that
        /// Blank writes.
        /// </summary>
        private static Question Picture(Random random, int width, int height)
        {
            var bytes = new List<byte>();
            for (var i = 0; i < width * height; i++)
            {
                int r, g, b;
                // About one pixel in five gets free components from 0 to 10 and the others the
                // colour of a tile, so the programs meet both colours that match a tile and
                // colours that mostly do not.
                if (random.Next(5) == 0)
                {
                    (r, g, b) = (random.Next(11), random.Next(11), random.Next(11));
                }
                else
                {
                    // Indexes 0 to 40. A shorter name table would throw here, and names added
                    // beyond index 40 would not be drawn until the bound is raised, here and in
                    // Tile.
                    var tile = BlocksManager.BlocksManager.ColorFromBlockName(BlocksManager.BlocksManager.NamesOfBlocks[random.Next(41)]);
                    (r, g, b) = (tile.R, tile.G, tile.B);
                }

                var pixel = ColorTransorm.GetColorFromValue(new Value(r, g, b));
                // One pixel in four has alpha 0 but keeps its colour bytes, so runner and export
                // must also agree on how alpha is treated.
                bytes.AddRange([pixel.B, pixel.G, pixel.R, random.Next(4) == 0 ? (byte)0 : (byte)255]);
            }

            return new Question { ImageWidth = width, ImageHeight = height, ImageInBase64 = Convert.ToBase64String(bytes.ToArray()) };
        }

        /// <summary>
        /// ToArray makes the draws at once and in order; a lazy sequence would draw only when
        /// enumerated, after later draws. The depth is passed on unchanged, since callers lower it
        /// for a nested body.
        /// </summary>
        private static ICodeElement[] Statements(Random random, int depth, int count) =>
            Enumerable.Range(0, count).Select(_ => Statement(random, depth)).ToArray();

        /// <summary>
        /// Kinds 0 to 17 are single instructions and 18 to 23 hold bodies: two numbers each for the
        /// plain loop, the counted loop and the condition. At depth 0 the draw stops at 17, which
        /// ends the nesting.
        /// </summary>
        private static ICodeElement Statement(Random random, int depth)
        {
            var kind = random.Next(depth > 0 ? 24 : 18);
            switch (kind)
            {
                case 0: return Right();
                case 1: return Up();
                case 2: return Do(AssigmentInstructionType.TurtleLeft);
                case 3: return Do(AssigmentInstructionType.TurtleDown);
                case 4: return Assign(AssigmentInstructionType.DrawTurtleColor, null, Colour(random, 2));
                case 5: return Assign(AssigmentInstructionType.DrawTurtleImage, null, Tile(random, 2));
                case 6: return Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar(Pick(random, Numbers)), Number(random, 2));
                case 7: return Assign(AssigmentInstructionType.ClassicAssigmentColor, ColVar(Pick(random, Colours)), Colour(random, 2));
                // One time in three the tile box is given a colour expression instead of a tile.
                case 8: return Assign(AssigmentInstructionType.ClassicAssigmentImage2Image, ImgVar("b1"), random.Next(3) == 0 ? Colour(random, 1) : Tile(random, 2));
                // An assignment without a value, whose target is the tile box or, half of the
                // time, a colour box.
                case 9: return Assign(AssigmentInstructionType.ClassicAssigmentImage, random.Next(2) == 0 ? ImgVar("b1") : ColVar("c1"), null);
                // The target is a place in the picture rather than a box. Its coordinates are not
                // limited to the picture: a constant may be -3 on a picture one tile wide, so
                // writes outside it occur too.
                case 10: return Assign(AssigmentInstructionType.ClassicAssigmentColor, Op(ProceduresTypes.GetPutPixel, Number(random, 1), Number(random, 1)), Colour(random, 1));
                case 11: return Assign(AssigmentInstructionType.ClassicAssigmentImage2Image, Op(ProceduresTypes.GetPutImage, Number(random, 1), Number(random, 1)), Tile(random, 1));
                case 12: return Assign(AssigmentInstructionType.ClassicAssigmentColor, Op(ProceduresTypes.PutRectangleInColor, Number(random, 1), Number(random, 1), Number(random, 1), Number(random, 1)), Colour(random, 1));
                case 13: return Assign(AssigmentInstructionType.ClassicAssigmentNumber, Op(random.Next(2) == 0 ? ProceduresTypes.TurtleX : ProceduresTypes.TurtleY), Number(random, 2));
                case 14:
                    // Writes a single component of a colour, held either in box c1 or in the
                    // picture itself.
                    return Assign(
                        AssigmentInstructionType.ClassicAssigmentNumber,
                        Op(Pick(random, [ProceduresTypes.GetR, ProceduresTypes.GetG, ProceduresTypes.GetB]), random.Next(2) == 0 ? ColVar("c1") : Op(ProceduresTypes.GetPutPixel, Number(random, 0), Number(random, 0))),
                        Number(random, 1));
                // A stop is drawn in one of six cases and a step right otherwise; a stop ends the
                // run, so frequent ones would leave the statements after them unexercised.
                case 15: return random.Next(6) == 0 ? Do(AssigmentInstructionType.BreakAll) : Right();
                case 16: return Assign(AssigmentInstructionType.ClassicAssigmentColor, ColVar("c0"), Op(ProceduresTypes.GetColorFromRGB, Number(random, 1), Number(random, 1), Number(random, 1)));
                // The divisor is not kept away from 0, so programs with a division or remainder by
                // zero are part of the corpus.
                case 17: return Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), Op(random.Next(2) == 0 ? ProceduresTypes.MathDiv : ProceduresTypes.MathMod, Number(random, 1), Number(random, 1)));
                case 18:
                case 19:
                    // Three loops in four have a constant count from -1 to 3, which covers
                    // negative and zero counts. The others compute it and may run far longer. The
                    // body may be empty.
                    return Loop(random.Next(4) == 0 ? Number(random, 1) : Num(random.Next(-1, 4)), Statements(random, depth - 1, random.Next(0, 4)));
                case 20:
                case 21:
                {
                    var loop = new RepeatNTimes(RepeatNTimesType.loopAndStep)
                    {
                        NumberOfIteration = random.Next(4) == 0 ? Number(random, 1) : Num(random.Next(-1, 4)),
                        StepVariable = NumVar(Pick(random, ["i", "x0", "a"])),
                    };
                    // The count and the counter are set as properties, so their parent links are
                    // made by hand; Fill is handed only the loop and its body.
                    loop.NumberOfIteration.SetParent(loop);
                    loop.StepVariable.SetParent(loop);
                    return Fill(loop, Statements(random, depth - 1, random.Next(0, 4)));
                }

                default:
                    return Condition(random, depth);
            }
        }

        /// <summary>
        /// Draws both branches before the type and the arguments. The first branch may be empty;
        /// the second is empty half of the time and otherwise holds one or two statements.
        /// </summary>
        private static IfThenInstruction Condition(Random random, int depth)
        {
            var then = Statements(random, depth - 1, random.Next(0, 3));
            var otherwise = random.Next(2) == 0 ? [] : Statements(random, depth - 1, random.Next(1, 3));
            // Relies on the condition types having the values 0 to 12. The cast does not check
            // this: a number without a name would pass and take the last arm below, with one truth
            // value.
            var type = (IfThenInstructionType)random.Next(13);
            ICodeElement[] arguments = type switch
            {
                IfThenInstructionType.TurtleSeeColor => [Colour(random, 1)],
                IfThenInstructionType.TurtleSeeImage => [Tile(random, 1)],
                IfThenInstructionType.EqualsNumbers or IfThenInstructionType.NotEqualsNumbers or IfThenInstructionType.GreaterEquals
                    or IfThenInstructionType.LessEqals or IfThenInstructionType.Greater or IfThenInstructionType.Less => [Number(random, 2), Number(random, 2)],
                IfThenInstructionType.EqualsColors or IfThenInstructionType.NotEqualsColors => [Colour(random, 1), Colour(random, 1)],
                IfThenInstructionType.EqualsImages or IfThenInstructionType.NotEqualsImages => [Tile(random, 1), random.Next(2) == 0 ? Tile(random, 1) : Colour(random, 1)],
                _ => [Truth(random, 2)],
            };
            return If(type, arguments, then, otherwise);
        }

        /// <summary>
        /// Kinds 0 to 4 need no deeper value and are the only ones at depth 0. Above it, arithmetic
        /// spends one level of depth, the counting operations take operands of depth 0, and kinds
        /// 14 and 15 fall to the default, a constant from 0 to 4.
        /// </summary>
        private static ICodeElement Number(Random random, int depth)
        {
            var kind = random.Next(depth > 0 ? 16 : 5);
            switch (kind)
            {
                case 0:
                case 1: return Num(random.Next(-3, 8));
                case 2: return NumVar(Pick(random, Numbers));
                // ValueType is written with its namespace because System has a type of that name
                // too.
                case 3: return new Variable(random.Next(2) == 0 ? VariableType.imageWidth : VariableType.imageHeight, DataModels.Code.ValueType.Number);
                case 4: return Op(random.Next(2) == 0 ? ProceduresTypes.TurtleX : ProceduresTypes.TurtleY);
                case 5: return Op(ProceduresTypes.MathPlus, Number(random, depth - 1), Number(random, depth - 1));
                case 6: return Op(ProceduresTypes.MathMinus, Number(random, depth - 1), Number(random, depth - 1));
                case 7: return Op(ProceduresTypes.MathMulti, Number(random, depth - 1), Number(random, depth - 1));
                case 8: return Op(ProceduresTypes.MathDiv, Number(random, depth - 1), Number(random, depth - 1));
                case 9: return Op(ProceduresTypes.MathMod, Number(random, depth - 1), Number(random, depth - 1));
                case 10: return Op(Pick(random, [ProceduresTypes.GetR, ProceduresTypes.GetG, ProceduresTypes.GetB]), Colour(random, depth - 1));
                case 11:
                    return Op(ProceduresTypes.GetNumberOfColorsInRectangle, Number(random, 0), Number(random, 0), Number(random, 0), Number(random, 0), random.Next(2) == 0 ? Colour(random, 0) : Tile(random, 0));
                case 12: return Op(ProceduresTypes.GetNumberOfColorsInX, Number(random, 0), random.Next(2) == 0 ? Colour(random, 0) : Tile(random, 0));
                case 13: return Op(ProceduresTypes.GetNumberOfColorsInY, Number(random, 0), random.Next(2) == 0 ? Colour(random, 0) : Tile(random, 0));
                default: return Num(random.Next(0, 5));
            }
        }

        /// <summary>
        /// Kinds 0 to 3 need no deeper value. Kind 6 returns a tile where a colour is expected, so
        /// that mixture reaches drawing, assignments and comparisons.
        /// </summary>
        private static ICodeElement Colour(Random random, int depth)
        {
            var kind = random.Next(depth > 0 ? 8 : 4);
            switch (kind)
            {
                // Components from -1 to 11 go one step past the 0 to 10 range at both ends.
                case 0: return Col(random.Next(-1, 12), random.Next(-1, 12), random.Next(-1, 12));
                // Two free colours out of 11 x 11 x 11 are seldom equal; this short list makes
                // equal comparisons turn up.
                case 1: return Pick(random, [Col(0, 0, 10), Col(10, 0, 0), Col(0, 0, 0), Col(10, 10, 10), Col(3, 0, 0)]);
                case 2: return ColVar(Pick(random, Colours));
                case 3: return Op(ProceduresTypes.TurtleSee);
                case 4: return Op(ProceduresTypes.GetPutPixel, Number(random, depth - 1), Number(random, depth - 1));
                case 5: return Op(ProceduresTypes.GetColorFromRGB, Number(random, depth - 1), Number(random, depth - 1), Number(random, depth - 1));
                case 6: return Tile(random, depth - 1);
                default: return Col(random.Next(0, 11), random.Next(0, 11), random.Next(0, 11));
            }
        }

        /// <summary>
        /// At depth 0 a named tile or box b1. Above that, kinds 2 and 3 share the last arm, so half
        /// of the tiles are read from the picture at computed coordinates.
        /// </summary>
        private static ICodeElement Tile(Random random, int depth)
        {
            var kind = random.Next(depth > 0 ? 4 : 2);
            return kind switch
            {
                0 => Img(BlocksManager.BlocksManager.NamesOfBlocks[random.Next(41)]),
                1 => ImgVar("b1"),
                _ => Op(ProceduresTypes.GetPutImage, Number(random, depth - 1), Number(random, depth - 1)),
            };
        }

        /// <summary>
        /// Only AND and OR use up depth; comparisons take operands of depth 1 whatever the depth
        /// here. Starting from 2, at most two levels of AND and OR are stacked.
        /// </summary>
        private static ICodeElement Truth(Random random, int depth)
        {
            var kind = random.Next(depth > 0 ? 9 : 7);
            switch (kind)
            {
                case 0: return Bool(random.Next(2) == 0);
                case 1: return Op(ProceduresTypes.BoolEqual, Number(random, 1), Number(random, 1));
                case 2: return Op(ProceduresTypes.BoolNotEqual, Colour(random, 1), Colour(random, 1));
                case 3: return Op(ProceduresTypes.BoolLessThan, Number(random, 1), Number(random, 1));
                case 4: return Op(ProceduresTypes.BoolLessOrEqual, Number(random, 1), Number(random, 1));
                case 5: return Op(ProceduresTypes.BoolGreaterThan, Number(random, 1), Number(random, 1));
                case 6: return Op(ProceduresTypes.BoolGreaterOrEqual, Number(random, 1), Number(random, 1));
                case 7: return Op(ProceduresTypes.BoolAND, Truth(random, depth - 1), Truth(random, depth - 1));
                default: return Op(ProceduresTypes.BoolOR, Truth(random, depth - 1), Truth(random, depth - 1));
            }
        }

        /// <summary>
        /// Uses one draw. The array must not be empty: Next(0) returns 0, and index 0 would then
        /// throw.
        /// </summary>
        private static T Pick<T>(Random random, T[] items) => items[random.Next(items.Length)];
    }
}
