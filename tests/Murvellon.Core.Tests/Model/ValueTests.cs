/*
 * Pins how a Value is built, parsed, written, compared and reset for its kinds: number, colour,
 * image, truth value and NULL. The four-piece text puts the number first and the three channels
 * after it, and the kind is passed beside the text instead of being read from it. The tests are
 * independent of one another; the one that changes the current culture puts it back when it ends.
 */
namespace Murvellon.Core.Tests.Model
{
    using Murvellon.DataModels.Code;
    using ValueType = Murvellon.DataModels.Code.ValueType;

    public class ValueTests
    {
        /// <summary>
        /// Channels run from 0 to 10, but only copying enforces that: 12 becomes 10 and -3 becomes
        /// 0, while the value built from channels keeps both as given.
        /// </summary>
        [Fact]
        public void Copy_clamps_channels_while_the_channel_constructor_keeps_them()
        {
            var raw = new Value(12, -3, 10);
            var copy = new Value(raw);

            Assert.Equal((12, -3, 10), (raw.R, raw.G, raw.B));
            Assert.Equal((10, 0, 10), (copy.R, copy.G, copy.B));
            Assert.Equal(ValueType.Color, copy.ValType);
        }

        /// <summary>
        /// An image also carries the channels of its tile, (3,0,0) for the cactus, which is what
        /// lets it be compared with a plain colour. Both constructors must fill them in.
        /// </summary>
        [Fact]
        public void Image_value_takes_its_tiles_colour()
        {
            var cactus = new Value("cactus");

            Assert.Equal(ValueType.Image, cactus.ValType);
            Assert.Equal((3, 0, 0, 0L), (cactus.R, cactus.G, cactus.B, cactus.Number));
            Assert.Equal("cactus", cactus.ImageName);

            var parsed = new Value("cactus", ValueType.Image);
            Assert.Equal((ValueType.Image, "cactus", 3, 0, 0), (parsed.ValType, parsed.ImageName, parsed.R, parsed.G, parsed.B));
        }

        /// <summary>
        /// The same text gives the same pieces whatever the kind. Parsing does not clamp, so 12 and
        /// -1 stay, and a fifth piece such as 99 is ignored.
        /// </summary>
        [Theory]
        [InlineData("5_0_0_0", ValueType.Number, 5L, 0, 0, 0)]
        [InlineData("5_0_0_0", ValueType.Color, 5L, 0, 0, 0)]
        [InlineData("-4_1_2_3", ValueType.Number, -4L, 1, 2, 3)]
        [InlineData("2147483647_0_0_0", ValueType.Number, 2147483647L, 0, 0, 0)]
        [InlineData("0_12_-1_5_99", ValueType.Color, 0L, 12, -1, 5)]
        [InlineData("0_0_0_0", ValueType.NULL, 0L, 0, 0, 0)]
        public void Parses_the_four_piece_form(string text, ValueType kind, long number, int r, int g, int b)
        {
            var value = new Value(text, kind);

            Assert.Equal((kind, number, r, g, b), (value.ValType, value.Number, value.R, value.G, value.B));
        }

        [Theory]
        [InlineData("True", true)]
        [InlineData("true", true)]
        [InlineData("TRUE", true)]
        [InlineData("False", false)]
        public void Parses_truth_values_ignoring_case(string text, bool expected) =>
            Assert.Equal(expected, new Value(text, ValueType.Boolean).Bollean);

        /// <summary>
        /// The number must fit in 32 bits although it is held as a long, so 2147483648 overflows
        /// where 2147483647 is read. Two underscores in a row leave an empty piece, which is a
        /// format error, while three pieces run past the end of the array.
        /// </summary>
        [Theory]
        [InlineData("2147483648_0_0_0", ValueType.Number, typeof(OverflowException))]
        [InlineData("x_0_0_0", ValueType.Number, typeof(FormatException))]
        [InlineData("1__0_0", ValueType.Color, typeof(FormatException))]
        [InlineData("1_0_0", ValueType.Number, typeof(IndexOutOfRangeException))]
        [InlineData("yes", ValueType.Boolean, typeof(FormatException))]
        public void Malformed_text_fails_with_its_kind(string text, ValueType kind, Type error) =>
            Assert.Throws(error, () => new Value(text, kind));

        /// <summary>
        /// A number is written with zero channels and a colour with a zero number. An image writes
        /// its name alone, so one without a name gives null, and a truth value writes "True".
        /// </summary>
        [Fact]
        public void Text_form_by_kind()
        {
            Assert.Equal("7_0_0_0", new Value(7L).CovertToString());
            Assert.Equal("0_10_0_5", new Value(10, 0, 5).CovertToString());
            Assert.Equal("0_10_10_10", new Value(10, 10, 10).CovertToString());
            Assert.Equal("0_0_0_0", new Value().CovertToString());
            Assert.Equal("-3_0_0_0", new Value(-3L).CovertToString());
            Assert.Equal("True", new Value(true).CovertToString());
            Assert.Equal("cactus", new Value("cactus").CovertToString());
            Assert.Null(new Value(ValueType.Image).CovertToString());
        }

        [Fact]
        public void Texts_do_not_follow_the_user_culture()
        {
            // The game has no culture data, but a culture of its own making still counts: one whose minus sign is
            // U+2212, as Swedish writes it, must not reach a stored text.
            var culture = System.Globalization.CultureInfo.CurrentCulture;
            // The invariant culture is read-only, so its sign can be changed only on a clone.
            var minusSign = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            minusSign.NumberFormat.NegativeSign = "\u2212";
            System.Globalization.CultureInfo.CurrentCulture = minusSign;
            try
            {
                // Goes both ways under the changed culture: the plain minus must be understood
                // when read and come out again when written.
                Assert.Equal("-4_0_-1_0", new Value("-4_0_-1_0", ValueType.Color).CovertToString());
                Assert.Equal("Number-4", new DataModels.Code.Variables.Variable(DataModels.Code.Variables.VariableType.constant, new Value(-4L)).GetUniqueName());
                Assert.Equal("-4", new DataModels.Code.Variables.Variable(DataModels.Code.Variables.VariableType.constant, new Value(-4L)).GetPythonCode(string.Empty));
            }
            finally
            {
                // Restored even when an assertion fails, or later code running under this culture
                // would see the odd minus sign.
                System.Globalization.CultureInfo.CurrentCulture = culture;
            }
        }

        /// <summary>
        /// NULL equals nothing, not even another NULL. Images and colours compare by channels in
        /// either order, so the cactus equals (3,0,0), and a number left in a colour's first piece,
        /// the 5 in "5_1_2_3", plays no part. A number and a colour differ even when both hold a 3.
        /// </summary>
        public static TheoryData<Value, Value, bool> Equalities => new()
        {
            { new Value(), new Value(), false },
            { new Value("cactus"), new Value(3, 0, 0), true },
            { new Value(3, 0, 0), new Value("cactus"), true },
            { new Value("lockBlue"), new Value(4, 1, 1), true },
            { new Value(3L), new Value(3, 0, 0), false },
            { new Value(3L), new Value(3L), true },
            { new Value(true), new Value(true), true },
            { new Value(false), new Value(true), false },
            { new Value("5_1_2_3", ValueType.Color), new Value(1, 2, 3), true },
            { new Value(1, 2, 3), new Value(1, 2, 4), false },
        };

        [Theory]
        [MemberData(nameof(Equalities))]
        public void IsEqual_by_the_rules_of_conditions(Value left, Value right, bool expected) =>
            Assert.Equal(expected, left.IsEqual(right));

        /// <summary>
        /// Resetting clears an image's name and channels but leaves its kind, so it becomes an
        /// image without a name. A truth value that was true stays true.
        /// </summary>
        [Fact]
        public void ResetValue_keeps_kind_and_truth()
        {
            var truth = new Value(true);
            var image = new Value("water");

            truth.ResetValue();
            image.ResetValue();

            Assert.Equal((ValueType.Boolean, true), (truth.ValType, truth.Bollean));
            Assert.Equal((ValueType.Image, null, 0, 0, 0), (image.ValType, image.ImageName, image.R, image.G, image.B));
        }
    }
}
