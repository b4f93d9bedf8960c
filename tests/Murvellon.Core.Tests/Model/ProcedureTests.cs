/*
 * Runs procedures, the expression nodes that compute values, read the picture or turtle, and in
 * some cases write to them. RunInnerCode takes a value and a context: a null value asks for a
 * result, while a given value is written to the place the procedure denotes. Parameters are
 * themselves runnable nodes, so the order and number of their runs matter, and several tests pin
 * this down. NumberedPicture and RedAt support those tests by turning every operand run into a
 * logged pixel read. Coordinates start at 1, with row 1 at the bottom.
 */
namespace Murvellon.Core.Tests.Model
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.Procedures;
    using Murvellon.DataModels.Code.Variables;
    using static Murvellon.DataModels.Code.ProgramTrees;
    using static Murvellon.Core.Tests.RunContexts;
    using ValueType = Murvellon.DataModels.Code.ValueType;

    public class ProcedureTests
    {
        /// <summary>
        /// Division truncates toward zero (-7 / 2 gives -3), and a remainder takes the sign of the
        /// dividend (-7 mod 3 gives -1, 7 mod -3 gives 1). A zero divisor gives InfiniteResult for
        /// both operations instead of an exception. In plain C#, long.MinValue divided by -1
        /// throws, so that pair needs its own handling: the quotient wraps to long.MinValue and the
        /// remainder is 0. Addition wraps as well.
        /// </summary>
        [Theory]
        [InlineData(ProceduresTypes.MathDiv, 7, 2, 3)]
        [InlineData(ProceduresTypes.MathDiv, -7, 2, -3)]
        [InlineData(ProceduresTypes.MathDiv, 5, 0, Procedure.InfiniteResult)]
        [InlineData(ProceduresTypes.MathDiv, long.MinValue, -1, long.MinValue)]
        [InlineData(ProceduresTypes.MathMod, -7, 3, -1)]
        [InlineData(ProceduresTypes.MathMod, 7, -3, 1)]
        [InlineData(ProceduresTypes.MathMod, 9, -1, 0)]
        [InlineData(ProceduresTypes.MathMod, long.MinValue, -1, 0)]
        [InlineData(ProceduresTypes.MathMod, 5, 0, Procedure.InfiniteResult)]
        [InlineData(ProceduresTypes.MathPlus, long.MaxValue, 1, long.MinValue)]
        [InlineData(ProceduresTypes.MathMinus, 3, 5, -2)]
        [InlineData(ProceduresTypes.MathMulti, 6, 7, 42)]
        public void Arithmetic(ProceduresTypes type, long a, long b, long expected)
        {
            var value = Op(type, Num(a), Num(b)).RunInnerCode(null, null)!;

            Assert.Equal((ValueType.Number, expected), (value.ValType, value.Number));
        }

        [Fact]
        public void Division_by_zero_never_runs_the_dividend()
        {
            // The dividend is an empty slot that cannot be run, so getting a result at all proves
            // that the zero divisor was found first.
            var result = Op(ProceduresTypes.MathDiv, new Variable(VariableType.epty, ValueType.Number), Num(0)).RunInnerCode(null, null);

            // This is the value of Procedure.InfiniteResult, 2^62 - 1, written out so that a
            // change to the constant is noticed.
            Assert.Equal(4611686018427387903, result!.Number);
        }

        [Theory]
        [InlineData(ProceduresTypes.BoolLessThan, 1, 2, true)]
        [InlineData(ProceduresTypes.BoolLessOrEqual, 2, 2, true)]
        [InlineData(ProceduresTypes.BoolGreaterThan, 2, 2, false)]
        [InlineData(ProceduresTypes.BoolGreaterOrEqual, 3, 2, true)]
        [InlineData(ProceduresTypes.BoolEqual, 3, 3, true)]
        [InlineData(ProceduresTypes.BoolNotEqual, 3, 3, false)]
        public void Comparisons(ProceduresTypes type, long a, long b, bool expected) =>
            Assert.Equal(expected, Op(type, Num(a), Num(b)).RunInnerCode(null, null)!.Bollean);

        [Fact]
        public void And_and_or_do_not_run_the_second_parameter_when_the_first_decides()
        {
            // An empty slot throws when it is run, which makes it a probe: a result means the
            // second parameter was skipped, an exception means it was reached.
            var failing = new Variable(VariableType.epty, ValueType.Boolean);

            Assert.False(Op(ProceduresTypes.BoolAND, Bool(false), failing).RunInnerCode(null, null)!.Bollean);
            Assert.True(Op(ProceduresTypes.BoolOR, Bool(true), failing).RunInnerCode(null, null)!.Bollean);
            Assert.True(Op(ProceduresTypes.BoolAND, Bool(true), Bool(true)).RunInnerCode(null, null)!.Bollean);
            // False does not decide an OR, so the second parameter has to run and its failure
            // comes through.
            Assert.Throws<InvalidOperationException>(() => Op(ProceduresTypes.BoolOR, Bool(false), failing).RunInnerCode(null, null));
        }

        [Fact]
        public void Two_nulls_are_not_equal()
        {
            // A constant holding a value of the NULL kind. Equality between two of them is false,
            // the same rule that conditions follow.
            var nothing = () => new Variable(VariableType.constant, new Value());

            Assert.False(Op(ProceduresTypes.BoolEqual, nothing(), nothing()).RunInnerCode(null, null)!.Bollean);
        }

        [Fact]
        public void Colour_from_channels_is_not_clamped_until_stored()
        {
            var context = Context(1, 1);
            var colour = Op(ProceduresTypes.GetColorFromRGB, Num(12), Num(-1), Num(5)).RunInnerCode(null, context)!;
            // Storing is the step that brings channels into the range 0 to 10: 12 becomes 10, -1
            // becomes 0 and 5 stays. The computed colour keeps its raw channels, so code using it
            // before storage must expect values outside that range.
            context.CodeStaticVariables.SetVariableValue("c0", colour);
            var stored = context.CodeStaticVariables.GetVariableValue("c0")!;

            Assert.Equal((12, -1, 5), (colour.R, colour.G, colour.B));
            Assert.Equal((10, 0, 5), (stored.R, stored.G, stored.B));
        }

        [Fact]
        public void Channel_operations_read_and_write_one_channel()
        {
            var context = Context(1, 1);
            context.CodeStaticVariables.SetVariableValue("c1", new Value(1, 2, 3));

            Assert.Equal(2, Op(ProceduresTypes.GetG, ColVar("c1")).RunInnerCode(null, context)!.Number);
            // Passing 7 turns the channel read into a write and gives no result. Only red changes
            // in the stored variable, taking (1, 2, 3) to (7, 2, 3).
            Assert.Null(Op(ProceduresTypes.GetR, ColVar("c1")).RunInnerCode(new Value(7L), context));

            var stored = context.CodeStaticVariables.GetVariableValue("c1")!;
            Assert.Equal((7, 2, 3), (stored.R, stored.G, stored.B));
        }

        [Fact]
        public void Image_reading_names_the_tile_under_a_pixel()
        {
            var context = Context(2, 2, 10, 10, 10);

            // The result carries the colour of the named tile, (7, 4, 4), and not the (10, 10, 10)
            // that fills the picture.
            var inside = Op(ProceduresTypes.GetPutImage, Num(1), Num(1)).RunInnerCode(null, context)!;
            // A position outside the picture is no error; it reads as the tile named empty with a
            // black colour.
            var outside = Op(ProceduresTypes.GetPutImage, Num(9), Num(9)).RunInnerCode(null, context)!;

            Assert.Equal(("arrowDown", 7, 4, 4), (inside.ImageName, inside.R, inside.G, inside.B));
            Assert.Equal(("empty", 0, 0, 0), (outside.ImageName, outside.R, outside.G, outside.B));
        }

        [Fact]
        public void Pixel_and_rectangle_writes()
        {
            var context = Context(3, 2);

            // The value passed to RunInnerCode is the colour to paint; the parameters only say
            // where. The rectangle below covers all of row 1 and leaves the red pixel in row 2
            // alone.
            Op(ProceduresTypes.GetPutPixel, Num(2), Num(2)).RunInnerCode(new Value(10, 0, 0), context);
            Op(ProceduresTypes.PutRectangleInColor, Num(1), Num(1), Num(3), Num(1)).RunInnerCode(new Value(0, 10, 0), context);

            Assert.Equal(10, context.Image.GetPixelColor(2, 2).R);
            // The counted area is the whole 3 x 2 picture, in which one pixel is red; the green
            // row then accounts for 3.
            Assert.Equal(1, Op(ProceduresTypes.GetNumberOfColorsInRectangle, Num(1), Num(1), Num(3), Num(2), Col(10, 0, 0)).RunInnerCode(null, context)!.Number);
            Assert.Equal(3, Op(ProceduresTypes.GetNumberOfColorsInY, Num(1), Col(0, 10, 0)).RunInnerCode(null, context)!.Number);
            // The rectangle can only be written, so running it without a colour throws instead of
            // giving a result.
            Assert.Throws<InvalidOperationException>(() => Op(ProceduresTypes.PutRectangleInColor, Num(1), Num(1), Num(1), Num(1)).RunInnerCode(null, context));
        }

        [Fact]
        public void Column_and_row_counts_read_the_picture_and_miss_outside_columns()
        {
            var context = Context(4, 3);
            // One white pixel in an otherwise black picture: column 2 keeps 2 black pixels out of
            // 3, and row 1 holds 1 white one.
            context.Image.PutPixel(2, 1, new Value(10, 10, 10));

            Assert.Equal(2, Op(ProceduresTypes.GetNumberOfColorsInX, Num(2), Col(0, 0, 0)).RunInnerCode(null, context)!.Number);
            Assert.Equal(1, Op(ProceduresTypes.GetNumberOfColorsInY, Num(1), Col(10, 10, 10)).RunInnerCode(null, context)!.Number);
            // Column 0 misses the picture altogether: the rectangle count finds nothing there.
            Assert.Equal(0, Op(ProceduresTypes.GetNumberOfColorsInX, Num(0), Col(0, 0, 0)).RunInnerCode(null, context)!.Number);
            // Asking for white as well as black shows that a missed column is not treated as if it
            // were filled with either colour.
            Assert.Equal(0, Op(ProceduresTypes.GetNumberOfColorsInX, Num(0), Col(10, 10, 10)).RunInnerCode(null, context)!.Number);
        }

        [Fact]
        public void Turtle_position_reads_and_writes_clamped()
        {
            var context = Context(6, 2);

            // The position written is the value argument, not the parameter, whose 0 has no
            // effect. 100 is cut to the picture's width of 6, while 2 already fits the height and
            // stays.
            Op(ProceduresTypes.TurtleX, Num(0)).RunInnerCode(new Value(100L), context);
            Op(ProceduresTypes.TurtleY, Num(0)).RunInnerCode(new Value(2L), context);

            // Reading needs no parameter at all, unlike the pixel procedures.
            Assert.Equal(6, Op(ProceduresTypes.TurtleX).RunInnerCode(null, context)!.Number);
            Assert.Equal(2, Op(ProceduresTypes.TurtleY).RunInnerCode(null, context)!.Number);
            Assert.Equal(0, Op(ProceduresTypes.TurtleSee).RunInnerCode(null, context)!.R);
        }

        [Fact]
        public void Missing_parameter_or_value_or_context_fails_with_what_and_where()
        {
            // An absent parameter, a variable without a value and an absent context each fail in
            // their own way, but each message names the operation. Parameters are numbered from 1
            // in the text, so the unknown variable in second place is reported as Parameter 2.
            var index = Assert.Throws<IndexOutOfRangeException>(() => Op(ProceduresTypes.MathPlus, Num(1)).RunInnerCode(null, null));
            var missing = Assert.Throws<MissingValueException>(() => Op(ProceduresTypes.MathPlus, Num(1), NumVar("nope")).RunInnerCode(null, Context(1, 1)));
            var context = Assert.Throws<MissingValueException>(() => Op(ProceduresTypes.TurtleSee).RunInnerCode(null, null));

            Assert.Contains("MathPlus", index.Message);
            Assert.Contains("Parameter 2 of MathPlus", missing.Message);
            Assert.Contains("TurtleSee", context.Message);
        }

        /// <summary>
        /// Both answers must be known from the operation alone: the procedures here are built
        /// without parameters and are never run. GetSet marks those that can be read and written,
        /// Set those that only accept a value, Get those that only give one.
        /// </summary>
        [Theory]
        [InlineData(ProceduresTypes.GetPutPixel, ValueType.Color, GetSetType.GetSet)]
        [InlineData(ProceduresTypes.GetPutImage, ValueType.Image, GetSetType.GetSet)]
        [InlineData(ProceduresTypes.PutRectangleInColor, ValueType.Color, GetSetType.Set)]
        [InlineData(ProceduresTypes.GetNumberOfColorsInY, ValueType.Number, GetSetType.Get)]
        [InlineData(ProceduresTypes.MathMod, ValueType.Number, GetSetType.Get)]
        [InlineData(ProceduresTypes.GetColorFromRGB, ValueType.Color, GetSetType.Get)]
        [InlineData(ProceduresTypes.GetB, ValueType.Number, GetSetType.Get)]
        [InlineData(ProceduresTypes.TurtleY, ValueType.Number, GetSetType.GetSet)]
        [InlineData(ProceduresTypes.TurtleSee, ValueType.Color, GetSetType.Get)]
        [InlineData(ProceduresTypes.BoolGreaterOrEqual, ValueType.Boolean, GetSetType.Get)]
        public void Return_type_and_get_set_kind_follow_the_operation(ProceduresTypes type, ValueType returnType, GetSetType getSet)
        {
            var procedure = new Procedure(type);

            Assert.Equal((returnType, getSet), (procedure.GetRetunType(), procedure.GetSetType));
        }

        [Fact]
        public void Contract_answers()
        {
            var procedure = new Procedure(ProceduresTypes.MathPlus, Num(1), NumVar("a"));

            Assert.Equal(["MathPlus", "Number1", "Variable_Numbera"], procedure.InnerCodeElements().Select(e => e.GetUniqueName()));
            // A dropped element has to fit the kind of operand: addition takes a number and
            // refuses a colour.
            Assert.True(procedure.CanDragAndDropElement(Num(3)));
            Assert.False(procedure.CanDragAndDropElement(Col(1, 1, 1)));
            Assert.True(procedure.IsVaildOK());
            Assert.False(procedure.IsInstruction());
            // The flag has to travel from the procedure down to its parameters, so the whole
            // flattened list is checked.
            procedure.PutIsTemplateElement(false);
            Assert.All(procedure.InnerCodeElements(), e => Assert.False(e.GetIsTemplateElement()));
        }

        /// <summary>
        /// A 3 x 2 picture whose red channels hold numbers: bottom row 6, 3, 0; top row 1, 0, 2. An
        /// operand <see cref="RedAt"/> reads one pixel, so the picture's read notifications show when
        /// and how often each operand is run.
        /// </summary>
        private static (Murvellon.DataModels.Code.CodeInputOutput.CodeInOut Context, List<string> Reads) NumberedPicture()
        {
            var context = Context(3, 2);
            // The first inner array is row 1, the bottom row, so the literal looks upside down
            // compared with the picture. The value for (x, y) sits at [y - 1, x - 1]; for example
            // (3, 2) gives 2.
            int[,] red = { { 6, 3, 0 }, { 1, 0, 2 } };
            for (var y = 1; y <= 2; y++)
            {
                for (var x = 1; x <= 3; x++)
                {
                    context.Image.PutPixel(x, y, new Value(red[y - 1, x - 1], 0, 0));
                }
            }

            var reads = new List<string>();
            // The handler is attached after the picture is filled and ignores writes, so the log
            // starts empty. It adds to the same list that is returned, which lets a test clear the
            // log between two measurements.
            context.Image.rectModificationEvent += r =>
            {
                if (!r.IsWriting)
                {
                    // The notification counts from 0, so 1 is added to match the coordinates used
                    // by procedures. A read of the single pixel (2, 1) is logged as "2,1 1x1".
                    reads.Add($"{r.XLeft + 1},{r.YBotton + 1} {r.Width}x{r.Height}");
                }
            };
            return (context, reads);
        }

        /// <summary>
        /// Running this operand causes exactly one logged read, because only the inner pixel
        /// procedure touches the picture; taking the red channel does not.
        /// </summary>
        private static Variable RedAt(int x, int y) => Op(ProceduresTypes.GetR, Op(ProceduresTypes.GetPutPixel, Num(x), Num(y)));

        [Theory]
        [InlineData(ProceduresTypes.MathDiv, 2)]
        [InlineData(ProceduresTypes.MathMod, 0)]
        public void Division_runs_the_divisor_then_the_dividend_then_the_divisor_again(ProceduresTypes type, long expected)
        {
            var (context, reads) = NumberedPicture();

            // The operands are 6 and 3, giving quotient 2 and remainder 0. The divisor runs first
            // for the zero test and once more for the calculation, so an operand with a cost or a
            // side effect is hit twice.
            var result = Op(type, RedAt(1, 1), RedAt(2, 1)).RunInnerCode(null, context)!.Number;

            Assert.Equal(expected, result);
            Assert.Equal(["2,1 1x1", "1,1 1x1", "2,1 1x1"], reads);
        }

        [Fact]
        public void Division_by_zero_runs_the_divisor_only()
        {
            var (context, reads) = NumberedPicture();

            // Pixel (3, 1) has red 0, so the zero test ends the calculation after a single read
            // and the dividend at (1, 1) never appears in the log.
            var result = Op(ProceduresTypes.MathDiv, RedAt(1, 1), RedAt(3, 1)).RunInnerCode(null, context)!.Number;

            Assert.Equal(Procedure.InfiniteResult, result);
            Assert.Equal(["3,1 1x1"], reads);
        }

        [Fact]
        public void Column_and_row_counts_run_their_position_twice_then_read_the_line()
        {
            var (context, reads) = NumberedPicture();

            // Column 3 (the red of (2, 1)) holds one black pixel; row 2 (the red of (3, 2)) holds one.
            Assert.Equal(1, Op(ProceduresTypes.GetNumberOfColorsInX, RedAt(2, 1), Col(0, 0, 0)).RunInnerCode(null, context)!.Number);
            // The first two entries come from evaluating the position twice. The last is the
            // column itself, fetched as one block 1 wide and 2 high and not pixel by pixel.
            Assert.Equal(["2,1 1x1", "2,1 1x1", "3,1 1x2"], reads);

            // The handler still writes to this list, so it is emptied to keep the column's entries
            // out of the row's expected log.
            reads.Clear();
            Assert.Equal(1, Op(ProceduresTypes.GetNumberOfColorsInY, RedAt(3, 2), Col(0, 0, 0)).RunInnerCode(null, context)!.Number);
            Assert.Equal(["3,2 1x1", "3,2 1x1", "1,2 3x1"], reads);
        }
    }
}
