/*
 * Pins the picture that programs draw on: how IOImage maps positions, tells listeners, counts
 * colours, loads, resets and writes itself out, and how ColorTransorm converts between channel
 * levels 0 to 10 and bytes 0 to 255. Programs count cells from 1 with row 1 at the bottom, while
 * the WriteableBitmap behind BitmapIO counts from 0 with row 0 at the top. Many tests take a
 * picture from Context, collect notices with Record, act, and compare the two. IOImageLogTests
 * stands apart because it captures log lines.
 */
namespace Murvellon.Core.Tests.Execution
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.Tools;
    using static Murvellon.Core.Tests.RunContexts;

    public class IOImageTests
    {
        private static readonly Value Red = new(10, 0, 0);

        [Fact]
        public void Program_coordinates_map_to_store_columns_and_rows_from_the_top()
        {
            var image = Context(3, 2).Image;
            var notes = Record(image);

            image.PutPixel(1, 1, Red);
            image.PutPixel(3, 2, new Value(0, 0, 10));

            // With a height of 2, row y lands in store row 2 - y: (1, 1) goes to column 0, row 1
            // and (3, 2) to column 2, row 0. Notices also count from 0 but from the bottom, so (3,
            // 2) is told as 2, 1.
            Assert.Equal(new ArgbColor(255, 255, 0, 0), image.BitmapIO.GetPixel(0, 1));
            Assert.Equal(new ArgbColor(255, 0, 0, 255), image.BitmapIO.GetPixel(2, 0));
            Assert.Equal([(true, 1, 1, 0, 0), (true, 1, 1, 2, 1)], notes);
            Assert.Equal(10, image.GetPixelColor(3, 2).B);
            Assert.Equal((false, 1, 1, 2, 1), notes[^1]);
        }

        [Fact]
        public void A_painted_rectangle_is_told_once_its_pixels_hold_the_colour_and_reading_a_tile_index_tells_nobody()
        {
            var image = Context(3, 2).Image;
            var seen = new List<(int Red, int Tile)>();
            // The handler reads the store while the notice is delivered, so it sees red only if
            // the pixels were set first. For a height of 2, 1 - YBotton gives the store's row,
            // while TileIndexAt counts from 1 and needs the + 1. If TileIndexAt sent notices, the
            // handler would call itself again.
            image.rectModificationEvent += rect => seen.Add((image.BitmapIO.GetPixel(rect.XLeft, 1 - rect.YBotton).R, image.TileIndexAt(rect.XLeft + 1, rect.YBotton + 1)));

            image.PutRectangleInColor(1, 1, 2, 2, Red);
            _ = image.TileIndexAt(1, 1);
            _ = image.TileIndexAt(9, 9);

            Assert.Equal([(255, Murvellon.BlocksManager.BlocksManager.TileIndexFromColor(10, 0, 0))], seen);
            Assert.True(image.InvokeEvents);
        }

        [Theory]
        [InlineData(0, 1)]
        [InlineData(4, 1)]
        [InlineData(1, 3)]
        [InlineData(5, 5)]
        public void Outside_positions_change_nothing_read_black_and_notify_nothing(int x, int y)
        {
            var image = Context(3, 2, 10, 10, 10).Image;
            var before = image.ConvertToBase64();
            var notes = Record(image);

            image.PutPixel(x, y, Red);
            var read = image.GetPixelColor(x, y);

            Assert.Empty(notes);
            Assert.Equal(before, image.ConvertToBase64());
            Assert.Equal((0, 0, 0), (read.R, read.G, read.B));
            // These calls clear the reset flag although no pixel changed; a rectangle wholly
            // outside leaves it set.
            Assert.False(image.ImageIsReseted);
        }

        [Fact]
        public void Rectangle_corners_in_any_order_are_clipped_and_notified_once()
        {
            var image = Context(3, 2).Image;
            var notes = Record(image);

            // Sorted, the corners span columns 0 to 3 and rows -4 to 2. Clipped to the picture
            // that is 1 to 3 and 1 to 2, hence one notice of 3 x 2 and six red cells.
            image.PutRectangleInColor(3, 2, 0, -4, Red);

            Assert.Equal([(true, 3, 2, 0, 0)], notes);
            Assert.Equal(6, image.GetNumberOfColorsInRectangle(1, 1, 3, 2, Red));
            Assert.True(image.InvokeEvents);
        }

        [Fact]
        public void With_notifications_off_nothing_is_told_and_a_rectangle_turns_them_back_on()
        {
            var image = Context(3, 2).Image;
            var notes = Record(image);
            image.InvokeEvents = false;

            image.PutPixel(1, 1, Red);
            image.GetPixelColor(1, 1);
            // Painted without a notice, yet it leaves InvokeEvents true, so the PutPixel after it
            // is told. A caller that wants silence must switch notices off again after a
            // rectangle.
            image.PutRectangleInColor(1, 1, 2, 2, Red);
            image.PutPixel(3, 2, Red);

            Assert.Equal([(true, 1, 1, 2, 1)], notes);
            Assert.True(image.InvokeEvents);
        }

        [Fact]
        public void Huge_rectangles_are_painted_and_counted_at_once()
        {
            var image = Context(3, 2).Image;

            // The distance between these corners does not fit an int and visiting each position
            // would take far too long, so the work has to be clipped to the 3 x 2 picture first.
            image.PutRectangleInColor(int.MinValue, int.MinValue, int.MaxValue, int.MaxValue, Red);

            Assert.Equal(6, image.GetNumberOfColorsInRectangle(int.MinValue, int.MinValue, int.MaxValue, int.MaxValue, Red));
        }

        /// <summary>
        /// Positions outside count as black when the rectangle overlaps the picture. From -1000 to
        /// 1000 is 2001 a side, hence 2001 * 2001 = 4,004,001; 100,000 a side gives 10,000,000,000,
        /// too much for an int, so the result stops at int.MaxValue.
        /// </summary>
        [Theory]
        [InlineData(-1000, -1000, 1000, 1000, 2001 * 2001)]
        [InlineData(1, 1, 100_000, 100_000, int.MaxValue)]
        [InlineData(int.MinValue, int.MinValue, int.MaxValue, int.MaxValue, int.MaxValue)]
        public void Black_counts_beyond_the_picture_are_exact_and_never_wrap(int x1, int y1, int x2, int y2, int expected) =>
            Assert.Equal(expected, Context(3, 2).Image.GetNumberOfColorsInRectangle(x1, y1, x2, y2, new Value(0, 0, 0)));

        [Fact]
        public void Rectangle_missing_the_picture_does_nothing()
        {
            var image = Context(3, 2).Image;
            var notes = Record(image);

            image.PutRectangleInColor(5, 5, 9, 9, Red);

            Assert.Equal(0, image.GetNumberOfColorsInRectangle(5, 5, 9, 9, Red));
            // A rectangle with no cell in the picture counts 0 even for black, unlike one that
            // crosses the edge.
            Assert.Equal(0, image.GetNumberOfColorsInRectangle(5, 5, 9, 9, new Value(0, 0, 0)));
            Assert.Empty(notes);
            Assert.True(image.ImageIsReseted);
        }

        [Fact]
        public void Counting_black_beyond_the_edge_counts_outside_positions()
        {
            var image = Context(3, 2).Image;
            image.PutRectangleInColor(1, 1, 3, 1, new Value(10, 10, 10));
            var notes = Record(image);

            // Columns 1 and 2 are white, so the one black position is column 0, outside the
            // picture. The notice covers just the two cells inside.
            Assert.Equal(1, image.GetNumberOfColorsInRectangle(0, 1, 2, 1, new Value(0, 0, 0)));
            Assert.Equal([(false, 2, 1, 0, 0)], notes);
        }

        /// <summary>
        /// A level is worth 25.5 and halves go up: 7 gives 178.5 and so 179. Levels below 0 or
        /// above 10 are held to bytes 0 and 255, and the extreme ints must not wrap on the way.
        /// </summary>
        [Theory]
        [InlineData(0, 0)]
        [InlineData(1, 26)]
        [InlineData(5, 128)]
        [InlineData(7, 179)]
        [InlineData(9, 230)]
        [InlineData(10, 255)]
        [InlineData(11, 255)]
        [InlineData(-2, 0)]
        [InlineData(int.MaxValue, 255)]
        [InlineData(int.MinValue, 0)]
        public void Channel_levels_to_bytes(int channel, byte expected) =>
            Assert.Equal(expected, ColorTransorm.GetColorFromValue(new Value(channel, 0, 0)).R);

        /// <summary>
        /// The way back divides by 25.5 and drops the fraction: 200 gives 7.84 and so 7, 25 gives
        /// 0.98 and so 0.
        /// </summary>
        [Theory]
        [InlineData(179, 7)]
        [InlineData(200, 7)]
        [InlineData(204, 8)]
        [InlineData(255, 10)]
        [InlineData(25, 0)]
        [InlineData(26, 1)]
        public void Bytes_to_channel_levels(byte value, int expected) =>
            Assert.Equal(expected, ColorTransorm.GetValueFromColor(new ArgbColor(0, value, 0, 0)).R);

        [Fact]
        public void Every_level_reads_back_as_itself()
        {
            for (var level = 0; level <= 10; level++)
            {
                // Holds because one direction rounds up and the other down: 7 becomes 179, and 179
                // / 25.5 = 7.02 gives 7 again. Had 178.5 become 178, it would read back as 6.
                Assert.Equal(level, ColorTransorm.GetValueFromColor(ColorTransorm.GetColorFromValue(new Value(level, level, level))).G);
            }
        }

        [Fact]
        public void Loading_reads_blue_green_red_alpha_rows_and_output_is_alpha_red_green_blue_columns()
        {
            var image = new IOImage(1, 1);

            // The first four bytes are blue 0, green 0, red 255, alpha 255, an opaque red; the
            // next four are an opaque blue. The load also replaces the 1 x 1 size given to the
            // constructor.
            image.LoadFromBase64(Convert.ToBase64String([0, 0, 255, 255, 255, 0, 0, 255]), 2, 1);

            Assert.Equal((10, 0, 0), Channels(image.GetPixelColor(1, 1)));
            Assert.Equal((0, 0, 10), Channels(image.GetPixelColor(2, 1)));
            Assert.Equal(new byte[] { 255, 255, 0, 0, 255, 0, 0, 255 }, image.BitmapIO.ToByteArray());
            Assert.Equal(Convert.ToBase64String([255, 255, 0, 0, 255, 0, 0, 255]), image.ConvertToBase64());
        }

        [Fact]
        public void Output_is_column_major_from_the_top()
        {
            var image = new IOImage(1, 1);
            // The blue byte numbers the cells: 1 and 2 in the top row, 3 and 4 below. Output runs
            // down each column, hence 1, 3, 2, 4, with the alpha of 9 kept as loaded.
            byte[] pixels = [1, 0, 0, 9, 2, 0, 0, 9, 3, 0, 0, 9, 4, 0, 0, 9];

            image.LoadFromBase64(Convert.ToBase64String(pixels), 2, 2);

            Assert.Equal(new byte[] { 9, 0, 0, 1, 9, 0, 0, 3, 9, 0, 0, 2, 9, 0, 0, 4 }, image.BitmapIO.ToByteArray());
        }

        [Fact]
        public void Transparent_loaded_pixels_drawn_over_give_a_different_output()
        {
            var image = new IOImage(1, 1);
            image.LoadFromBase64(Convert.ToBase64String([0, 0, 255, 0]), 1, 1);
            var loaded = image.ConvertToBase64();

            // Writing a cell back in its own colour still changes the output, because PutPixel
            // stores an alpha of 255 where the loaded one was 0.
            image.PutPixel(1, 1, image.GetPixelColor(1, 1));

            Assert.NotEqual(loaded, image.ConvertToBase64());
        }

        [Fact]
        public void Reset_restores_the_loaded_picture_once()
        {
            var image = Context(2, 2, 3, 3, 3).Image;
            var loaded = image.ConvertToBase64();
            image.PutPixel(1, 1, Red);

            image.ResetImage();
            Assert.Equal(loaded, image.ConvertToBase64());
            Assert.True(image.ImageIsReseted);

            // Writing to the bitmap directly leaves ImageIsReseted true, so the second ResetImage
            // finds nothing to restore and the change stays.
            image.BitmapIO.SetPixel(0, 0, default);
            image.ResetImage();
            Assert.NotEqual(loaded, image.ConvertToBase64());
        }

        [Fact]
        public void Bad_picture_text_fails_and_leaves_notifications_off()
        {
            var notBase64 = new IOImage(1, 1);
            var tooShort = new IOImage(1, 1);

            Assert.Throws<FormatException>(() => notBase64.LoadFromBase64("%%%", 2, 2));
            // Two cells need 8 bytes and 5 are given, so loading fails in the second cell, after
            // the first was stored as red.
            Assert.Throws<IndexOutOfRangeException>(() => tooShort.LoadFromBase64(Convert.ToBase64String([0, 0, 255, 255, 9]), 2, 1));

            // The new size is already set when decoding fails, and it remains, as does the
            // InvokeEvents of false.
            Assert.Equal((2, 2, false), (notBase64.GetWidth(), notBase64.GetHeight(), notBase64.InvokeEvents));
            Assert.Equal((10, 0, 0), Channels(tooShort.GetPixelColor(1, 1)));
            Assert.False(tooShort.InvokeEvents);
        }

        [Fact]
        public void A_failed_load_forgets_the_previous_picture()
        {
            var image = Context(1, 1, 10, 0, 0).Image;

            Assert.Throws<FormatException>(() => image.LoadFromBase64("%%%", 1, 1));
            image.PutPixel(1, 1, new Value(0, 0, 10));
            // The failed load left no picture to go back to, so the reset keeps the blue cell and
            // does not bring back the old red one.
            image.ResetImage();

            Assert.Equal(10, image.GetPixelColor(1, 1).B);
        }

        [Fact]
        public void Empty_picture_reads_black_and_takes_no_drawing()
        {
            var image = new IOImage(1, 1);
            image.LoadFromBase64(string.Empty, 0, 0);

            image.PutPixel(1, 1, Red);

            Assert.Equal(0, image.GetPixelColor(1, 1).R);
            Assert.Equal(string.Empty, image.ConvertToBase64());
        }

        [Fact]
        public void Bitmap_refuses_positions_outside_its_grid()
        {
            var bitmap = new WriteableBitmap(2, 2);

            Assert.Throws<IndexOutOfRangeException>(() => bitmap.GetPixel(2, 0));
            Assert.Throws<IndexOutOfRangeException>(() => bitmap.SetPixel(0, -1, default));
        }

        [Theory]
        [InlineData(65, 1)]
        [InlineData(1, 65)]
        [InlineData(1770, 1770)]
        [InlineData(-1, 4)]
        [InlineData(int.MaxValue, int.MaxValue)]
        public void Loading_refuses_a_picture_beyond_the_bound_before_anything_changes(int width, int height)
        {
            var image = new IOImage(1, 1);
            image.LoadFromBase64(Convert.ToBase64String(new byte[] { 0, 0, 255, 255 }), 1, 1);

            // The bound holds for each side, so 65 x 1 is refused despite its few cells. "AAAA" is
            // valid base64, so the size alone is at fault, and unlike after a bad text the earlier
            // picture keeps its size and its red cell.
            var error = Assert.Throws<FormatException>(() => image.LoadFromBase64("AAAA", width, height));

            Assert.Contains("at most 64 x 64", error.Message);
            Assert.Equal((1, 1, 10), (image.GetWidth(), image.GetHeight(), image.GetPixelColor(1, 1).R));
        }

        [Fact]
        public void Loading_refuses_a_picture_text_of_megabytes_before_decoding_it_and_takes_the_largest_picture()
        {
            var image = new IOImage(1, 1);
            var huge = new string('A', IOImage.MaxBase64Length + 4);

            Assert.Throws<FormatException>(() => image.LoadFromBase64(huge, 64, 64));

            // 4 * 64 * 64 = 16,384 bytes make 21,848 characters of base64, which must fit within
            // MaxBase64Length.
            image.LoadFromBase64(Convert.ToBase64String(new byte[4 * 64 * 64]), 64, 64);
            Assert.Equal((64, 64), (image.GetWidth(), image.GetHeight()));
        }

        private static (int, int, int) Channels(Value value) => (value.R, value.G, value.B);

        /// <summary>
        /// The returned list goes on filling after this method has returned, so call it before the
        /// actions to be observed. A tuple holds IsWriting, width, height, left column and bottom
        /// row, the last two counted from 0.
        /// </summary>
        private static List<(bool, int, int, int, int)> Record(IOImage image)
        {
            var notes = new List<(bool, int, int, int, int)>();
            image.rectModificationEvent += rectangle =>
                notes.Add((rectangle.IsWriting, rectangle.Width, rectangle.Height, rectangle.XLeft, rectangle.YBotton));
            return notes;
        }
    }

    /// <summary>Picture loading that writes to the device's log.</summary>
    public class IOImageLogTests
    {
        /// <summary>
        /// xUnit creates the class anew for each test, so the reset runs before each one.
        /// </summary>
        public IOImageLogTests() => TestStatics.Reset();

        [Fact]
        public void Bytes_beyond_the_pictures_size_are_ignored_and_logged_once()
        {
            using var log = RecordingLog.Installed();
            // The text holds 13 bytes: 4 for the single cell and 9 beyond it.
            var text = Convert.ToBase64String([0, 0, 255, 255, 255, 0, 0, 255, 7, 7, 7, 7, 7]);

            new IOImage(1, 1).LoadFromBase64(text, 1, 1);
            new IOImage(1, 1).LoadFromBase64(text, 1, 1);
            new IOImage(1, 1).LoadFromBase64(Convert.ToBase64String([0, 0, 255, 255]), 1, 1);

            // Two separate IOImage objects gave one line between them, so what has been logged is
            // remembered outside the picture. The third load has exactly 4 bytes and adds none.
            Assert.Single(log.Warnings, line => line.Contains("cells needs", StringComparison.Ordinal));
            Assert.Contains("1 x 1 cells needs 4 bytes, but its text holds 13", log.Warnings.Single(line => line.Contains("cells needs", StringComparison.Ordinal)), StringComparison.Ordinal);
        }
    }
}
