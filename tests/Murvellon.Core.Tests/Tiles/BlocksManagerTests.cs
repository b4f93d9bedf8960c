namespace Murvellon.Core.Tests.Tiles
{
    using Murvellon.BlocksManager;
    using Murvellon.DataModels.Code;
    using Murvellon.Platform;
    using BlocksManager = Murvellon.BlocksManager.BlocksManager;

    /// <summary>The tile pictures and the log are process-wide, so these tests run on their own.</summary>
    [CollectionDefinition(nameof(BlocksManagerTests), DisableParallelization = true)]
    public class BlocksManagerCollection
    {
    }

    [Collection(nameof(BlocksManagerTests))]
    public class BlocksManagerTests
    {
        [Theory]
        [InlineData(0, "empty", 0, 0, 0)]
        [InlineData(1, "cactus", 3, 0, 0)]
        [InlineData(13, "grassHill_left", 3, 3, 3)]
        [InlineData(19, "kolce2", 3, 0, 6)]
        [InlineData(21, "singExit2", 0, 3, 6)]
        [InlineData(26, "lavaTop", 6, 6, 6)]
        [InlineData(27, "lockBlue", 4, 1, 1)]
        [InlineData(33, "switchBlueressed", 4, 7, 1)]
        [InlineData(40, "arrowDown", 7, 4, 4)]
        public void Table_rows(int index, string name, int r, int g, int b)
        {
            var color = BlocksManager.ColorFromBlockName(name);

            Assert.Equal(name, BlocksManager.NamesOfBlocks[index]);
            Assert.Equal((ValueType.Color, r, g, b), (color.ValType, color.R, color.G, color.B));
        }

        [Fact]
        public void Every_canonical_colour_maps_back_to_its_name()
        {
            Assert.Equal(41, BlocksManager.NamesOfBlocks.Count);
            foreach (var name in BlocksManager.NamesOfBlocks)
            {
                Assert.Equal(name, BlocksManager.NameFromColor(BlocksManager.ColorFromBlockName(name)));
            }
        }

        [Theory]
        [InlineData(1, 1, 1, "lavaTop")]
        [InlineData(10, 10, 10, "arrowDown")]
        [InlineData(9, 9, 9, "arrowTop")]
        [InlineData(5, 5, 5, "arrowTop")]
        [InlineData(0, 0, 0, "empty")]
        public void Any_colour_gets_a_name(int r, int g, int b, string name) =>
            Assert.Equal(name, BlocksManager.NameFromColor(new Value(r, g, b)));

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
            var log = new RecordingLog();
            var previous = Device.Log;
            Device.Log = log;
            try
            {
                var loads = 0;
                BlocksManager.SpriteLoader = () =>
                {
                    loads++;
                    return [new Sprite("water"), new Sprite("cactus")];
                };

                Assert.Equal("water", BlocksManager.GetUCOfBlock("water")!.Name);
                Assert.Null(BlocksManager.GetUCOfBlock("Water"));
                Assert.Equal(2, BlocksManager.Sprites.Count);
                Assert.Equal(1, loads);
                Assert.Contains(log.Lines, line => line.Contains("missing") && line.Contains("lavaTop"));
            }
            finally
            {
                BlocksManager.SpriteLoader = null;
                Device.Log = previous;
            }
        }

        [Fact]
        public void A_failing_loader_is_logged_and_gives_no_pictures()
        {
            var log = new RecordingLog();
            var previous = Device.Log;
            Device.Log = log;
            try
            {
                BlocksManager.SpriteLoader = () => throw new IOException("disk gone");

                Assert.Empty(BlocksManager.Sprites);
                Assert.Null(BlocksManager.GetUCOfBlock("water"));
                Assert.Contains(log.Lines, line => line.Contains("failed"));
            }
            finally
            {
                BlocksManager.SpriteLoader = null;
                Device.Log = previous;
            }
        }

        private sealed record Sprite(string Name) : IBlockSprite;

        private sealed class RecordingLog : IDiagnosticLog
        {
            public List<string> Lines { get; } = [];

            public void Info(string message) => Lines.Add(message);

            public void Warning(string message) => Lines.Add(message);

            public void Error(string message, Exception? exception = null) => Lines.Add(message);
        }
    }
}
