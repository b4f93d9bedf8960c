/*
 * Pins the state a program runs against: a turtle position held within the loaded picture, the
 * picture itself, and a fixed set of named variables. The tests either go through a CodeInOut,
 * whose coordinates start at 1 and whose ResetAll covers turtle, picture and variables together,
 * or work on a bare CodeStaticVariables. Loading a picture comes first in normal use, since until
 * then there is a single pixel and the turtle has nowhere to go.
 */
namespace Murvellon.Core.Tests.Execution
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Code.CodeInputOutput.Variables;
    using Murvellon.DataModels.Questions;
    using ValueType = Murvellon.DataModels.Code.ValueType;
    using static Murvellon.Core.Tests.RunContexts;

    public class CodeInOutTests
    {
        /// <summary>
        /// The notification fires once per write whether or not the value was clamped; on a picture
        /// 8 wide, 0 becomes 1 and 99 becomes 8.
        /// </summary>
        [Theory]
        [InlineData(0, 1)]
        [InlineData(99, 8)]
        [InlineData(5, 5)]
        public void Turtle_writes_clamp_to_the_picture_and_always_notify(int written, int stored)
        {
            var context = Context(8, 3);
            var moves = 0;
            context.turlePositionChanged += () => moves++;

            context.TurtleX = written;

            Assert.Equal(stored, context.TurtleX);
            Assert.Equal(1, moves);
        }

        [Fact]
        public void Before_loading_the_picture_is_one_pixel()
        {
            var context = new CodeInOut();

            context.TurtleX = 4;
            context.TurtleY = 4;

            Assert.Equal((1, 1), (context.TurtleX, context.TurtleY));
            Assert.Equal((1, 1), (context.Image.GetWidth(), context.Image.GetHeight()));
        }

        [Fact]
        public void The_fixed_set_of_58_variables()
        {
            var variables = new CodeStaticVariables();

            // Positions are checked because order is part of the set: c0 at 47 and b1 at 57 leave
            // exactly ten places, enough for c0 to c9. Names are case-sensitive, so A finds
            // nothing.
            Assert.Equal(58, variables.Variables.Count);
            Assert.Equal("a", variables.Variables[0].Name);
            Assert.Equal("out", variables.Variables[46].Name);
            Assert.Equal("c0", variables.Variables[47].Name);
            Assert.Equal("b1", variables.Variables[57].Name);
            Assert.Equal(ValueType.Number, variables.GetVariableValue("c")!.ValType);
            Assert.Equal(ValueType.Color, variables.GetVariableValue("c9")!.ValType);
            Assert.Equal(ValueType.Number, variables.GetVariableValue("out")!.ValType);
            Assert.Equal(ValueType.Image, variables.GetVariableValue("b1")!.ValType);
            Assert.Null(variables.GetVariableValue("A"));
            Assert.Null(variables.GetVariableValue("c10"));
        }

        [Fact]
        public void Variables_hand_out_copies_clamped()
        {
            var variables = new CodeStaticVariables();
            var given = new Value(12, 0, -1);

            variables.SetVariableValue("c1", given);
            var read = variables.GetVariableValue("c1")!;
            // Resetting the value read must not reach the store, and clamping to 0..10 must not
            // reach the value given: (12, 0, -1) is stored as (10, 0, 0) while given keeps its 12.
            read.ResetValue();

            Assert.Equal((10, 0, 0), (variables.GetVariableValue("c1")!.R, variables.GetVariableValue("c1")!.G, variables.GetVariableValue("c1")!.B));
            Assert.Equal(12, given.R);
        }

        [Fact]
        public void Kind_follows_what_is_stored_and_survives_reset()
        {
            var variables = new CodeStaticVariables();
            variables.SetVariableValue("a", new Value(3, 4, 5));
            variables.SetVariableValue("t", new Value(true));

            // The write turned a from a number into a colour, and ResetAll zeroes its channels
            // without turning it back. The boolean in t still reads true after the reset.
            variables.ResetAll();

            var a = variables.GetVariableValue("a")!;
            Assert.Equal((ValueType.Color, 0, 0, 0), (a.ValType, a.R, a.G, a.B));
            Assert.True(variables.GetVariableValue("t")!.Bollean);
        }

        [Fact]
        public void Image_variable_turns_colours_into_tiles()
        {
            var variables = new CodeStaticVariables();

            // A colour written to an image variable is looked up as a tile, and its channels stay
            // readable beside the tile's name. The lookup sees the channels unclamped, so -3
            // throws here where a colour variable would store 0.
            variables.SetVariableValue("b1", new Value(3, 0, 0));
            var tile = variables.GetVariableValue("b1")!;

            Assert.Equal(("cactus", 3, 0, 0, ValueType.Image), (tile.ImageName, tile.R, tile.G, tile.B, tile.ValType));
            Assert.Throws<IndexOutOfRangeException>(() => variables.SetVariableValue("b1", new Value(-3, 0, 0)));
        }

        [Fact]
        public void Unknown_names_change_nothing()
        {
            var variables = new CodeStaticVariables();

            variables.SetVariableValue("zz", new Value(1L));

            Assert.Null(variables.GetVariableValue("zz"));
        }

        [Fact]
        public void Reset_puts_everything_back()
        {
            var context = Context(3, 3, 3, 3, 3);
            var loaded = context.Image.ConvertToBase64();
            context.TurtleX = 3;
            context.TurtleY = 2;
            context.Image.PutPixel(1, 1, new Value(10, 0, 0));
            context.CodeStaticVariables.SetVariableValue("a", new Value(5L));
            var moves = 0;
            // Subscribed after the turtle's own moves, so the count of two comes from ResetAll
            // alone.
            context.turlePositionChanged += () => moves++;

            context.ResetAll();

            Assert.Equal((1, 1, 2), (context.TurtleX, context.TurtleY, moves));
            Assert.Equal(loaded, context.Image.ConvertToBase64());
            Assert.Equal(0, context.CodeStaticVariables.GetVariableValue("a")!.Number);
        }

        [Fact]
        public void Loading_an_exercise_without_a_picture_fails_clearly()
        {
            var context = new CodeInOut();

            Assert.Throws<FormatException>(() => context.LoadImage(new Question { ImageWidth = 2, ImageHeight = 2 }));
            Assert.False(context.Image.InvokeEvents);
        }

        [Fact]
        public void A_picture_too_short_for_its_size_fails_and_leaves_notifications_off()
        {
            var context = new CodeInOut();

            // Two pixels need 8 bytes at four per pixel, so 4 bytes run out after the first. The
            // new size is already in place when the load throws.
            Assert.Throws<IndexOutOfRangeException>(() => context.LoadImage(
                new Question { ImageInBase64 = Convert.ToBase64String(new byte[4]), ImageWidth = 2, ImageHeight = 1 }));
            Assert.Equal((2, 1, false), (context.Image.GetWidth(), context.Image.GetHeight(), context.Image.InvokeEvents));
        }
    }
}
