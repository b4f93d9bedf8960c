/*
 * Pins down the two-way mapping between tile names and colours, and the loading of tile pictures.
 * The colour tests go from name to colour through the table, back again, and then through colours
 * that have no row of their own. The picture tests put a loader into GameContext.Current, which is
 * shared state, and remove it in a finally block. They install a recording log first, because what
 * the loading reports is part of what they check.
 */
namespace Murvellon.Core.Tests.Tiles
{
    using Murvellon.BlocksManager;
    using Murvellon.DataModels.Code;
    using BlocksManager = Murvellon.BlocksManager.BlocksManager;

    public class BlocksManagerTests
    {
        /// <summary>
        /// xUnit creates a new instance for each test case, so the reset runs before every table
        /// row as well.
        /// </summary>
        public BlocksManagerTests() => TestStatics.Reset();

        /// <summary>
        /// The colours follow from the index. Rows 0 to 26 are its base-3 digits times 3, red
        /// lowest: 5 is 2 + 1*3 + 0*9, giving (6, 3, 0). From row 27 on, the digits of index - 26
        /// are taken the same way and 1 is added to each channel: 40 gives 14, which is 2 + 1*3 +
        /// 1*9, hence (7, 4, 4).
        /// </summary>
        [Theory]
        [InlineData(0, "empty", 0, 0, 0)]
        [InlineData(1, "cactus", 3, 0, 0)]
        [InlineData(2, "cactus2", 6, 0, 0)]
        [InlineData(3, "coinGold", 0, 3, 0)]
        [InlineData(4, "flag2", 3, 3, 0)]
        [InlineData(5, "flagBlue2", 6, 3, 0)]
        [InlineData(6, "flagRed2", 0, 6, 0)]
        [InlineData(7, "flagYellow2", 3, 6, 0)]
        [InlineData(8, "grassCenter", 6, 6, 0)]
        [InlineData(9, "grassCliff_left", 0, 0, 3)]
        [InlineData(10, "grassCliff_right", 3, 0, 3)]
        [InlineData(11, "grassCorner_left", 6, 0, 3)]
        [InlineData(12, "grassCorner_right", 0, 3, 3)]
        [InlineData(13, "grassHill_left", 3, 3, 3)]
        [InlineData(14, "grassHill_right", 6, 3, 3)]
        [InlineData(15, "grassMid", 0, 6, 3)]
        [InlineData(16, "keyBlue", 3, 6, 3)]
        [InlineData(17, "keyRed", 6, 6, 3)]
        [InlineData(18, "keyYellow", 0, 0, 6)]
        [InlineData(19, "kolce2", 3, 0, 6)]
        [InlineData(20, "signExit", 6, 0, 6)]
        [InlineData(21, "singExit2", 0, 3, 6)]
        [InlineData(22, "water", 3, 3, 6)]
        [InlineData(23, "waterTop", 6, 3, 6)]
        [InlineData(24, "box", 0, 6, 6)]
        [InlineData(25, "lava", 3, 6, 6)]
        [InlineData(26, "lavaTop", 6, 6, 6)]
        [InlineData(27, "lockBlue", 4, 1, 1)]
        [InlineData(28, "lockRed", 7, 1, 1)]
        [InlineData(29, "lockYellow", 1, 4, 1)]
        [InlineData(30, "spring", 4, 4, 1)]
        [InlineData(31, "sprung", 7, 4, 1)]
        [InlineData(32, "switchBlue", 1, 7, 1)]
        [InlineData(33, "switchBlueressed", 4, 7, 1)]
        [InlineData(34, "brush", 7, 7, 1)]
        [InlineData(35, "floor", 1, 1, 4)]
        [InlineData(36, "ladder", 4, 1, 4)]
        [InlineData(37, "arrowLeft", 7, 1, 4)]
        [InlineData(38, "arrowRight", 1, 4, 4)]
        [InlineData(39, "arrowTop", 4, 4, 4)]
        [InlineData(40, "arrowDown", 7, 4, 4)]
        public void Table_rows(int index, string name, int r, int g, int b)
        {
            var color = BlocksManager.ColorFromBlockName(name);

            Assert.Equal(name, BlocksManager.NamesOfBlocks[index]);
            Assert.Equal((ValueType.Color, r, g, b), (color.ValType, color.R, color.G, color.B));
        }

        /// <summary>
        /// Fails if two names share a colour, since one of them would then come back as the other.
        /// </summary>
        [Fact]
        public void Every_canonical_colour_maps_back_to_its_name()
        {
            Assert.Equal(41, BlocksManager.NamesOfBlocks.Count);
            foreach (var name in BlocksManager.NamesOfBlocks)
            {
                Assert.Equal(name, BlocksManager.NameFromColor(BlocksManager.ColorFromBlockName(name)));
            }
        }

        /// <summary>
        /// Apart from "empty", these colours are in no table row. By the second rule (1, 1, 1) has
        /// digits 0 and lands on row 26, lavaTop, whose own colour is (6, 6, 6). For (9, 9, 9), 9 /
        /// 3 is 3 and 3 + 9 + 27 gives row 39, arrowTop.
        /// </summary>
        [Theory]
        [InlineData(1, 1, 1, "lavaTop")]
        [InlineData(10, 10, 10, "arrowDown")]
        [InlineData(9, 9, 9, "arrowTop")]
        [InlineData(5, 5, 5, "arrowTop")]
        [InlineData(0, 0, 0, "empty")]
        public void Any_colour_gets_a_name(int r, int g, int b, string name) =>
            Assert.Equal(name, BlocksManager.NameFromColor(new Value(r, g, b)));

        /// <summary>
        /// Goes through all 11 * 11 * 11 = 1331 colours, far more than the 41 names, so many
        /// colours share a tile and none may throw.
        /// </summary>
        [Fact]
        public void Every_colour_with_channels_from_0_to_10_has_a_tile()
        {
            for (var r = 0; r <= 10; r++)
            {
                for (var g = 0; g <= 10; g++)
                {
                    for (var b = 0; b <= 10; b++)
                    {
                        Assert.Contains(BlocksManager.NameFromColor(new Value(r, g, b)), BlocksManager.NamesOfBlocks);
                    }
                }
            }
        }

        /// <summary>
        /// By the table's rule red -3 counts as -1, one before the first row, so the colour of an
        /// unknown name cannot be mistaken for a tile. A null name gets the same red.
        /// </summary>
        [Fact]
        public void Unknown_name_gives_minus_three_red_which_has_no_tile()
        {
            var color = BlocksManager.ColorFromBlockName("dragon");

            Assert.Equal((-3, 0, 0), (color.R, color.G, color.B));
            Assert.Equal((-3, 0, 0), (BlocksManager.ColorFromBlockName(null).R, 0, 0));
            Assert.Throws<IndexOutOfRangeException>(() => BlocksManager.NameFromColor(color));
        }

        [Fact]
        public void Sprites_come_from_the_loader_once_and_are_found_by_exact_name()
        {
            using var log = RecordingLog.Installed();
            try
            {
                // Counts loader calls: two look-ups and one read of Sprites must together cause a
                // single load.
                var loads = 0;
                GameContext.Current.TilePictures.Loader = () =>
                {
                    loads++;
                    return [new Sprite("water"), new Sprite("cactus")];
                };

                Assert.Equal("water", BlocksManager.GetUCOfBlock("water")!.Name);
                Assert.Null(BlocksManager.GetUCOfBlock("Water"));
                Assert.Equal(2, BlocksManager.Sprites.Count);
                Assert.Equal(1, loads);
                // Only two of the 41 names were supplied, so the log has to report absent ones
                // such as lavaTop.
                Assert.Contains(log.Lines, line => line.Contains("missing") && line.Contains("lavaTop"));
            }
            finally
            {
                // Runs after a failed assertion too, so the loader does not stay behind in the
                // shared context.
                GameContext.Current.TilePictures.Loader = null;
            }
        }

        /// <summary>
        /// The loader's exception must not reach the caller: the list is empty, a look-up gives
        /// null, and only the log tells of the failure.
        /// </summary>
        [Fact]
        public void A_failing_loader_is_logged_and_gives_no_pictures()
        {
            using var log = RecordingLog.Installed();
            try
            {
                GameContext.Current.TilePictures.Loader = () => throw new IOException("disk gone");

                Assert.Empty(BlocksManager.Sprites);
                Assert.Null(BlocksManager.GetUCOfBlock("water"));
                Assert.Contains(log.Lines, line => line.Contains("failed"));
            }
            finally
            {
                GameContext.Current.TilePictures.Loader = null;
            }
        }

        private sealed record Sprite(string Name) : IBlockSprite;
    }
}
