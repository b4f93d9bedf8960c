namespace Murvellon.BlocksManager
{
    using Murvellon.DataModels.Code;

    /// <summary>A tile picture as the game loaded it; the tile table only needs its name.</summary>
    public interface IBlockSprite
    {
        /// <summary>The tile's name, such as "grass"; the tile table finds the picture of a tile by it.</summary>
        string Name { get; }
    }

    /// <summary>
    /// The tile table: 41 tile names in a fixed order, each with a canonical colour, and the way back
    /// from any colour to a name. The tile pictures are the running game's (<see cref="GameContext.TilePictures"/>),
    /// loaded once, on first use; <see cref="Sprites"/> and <see cref="GetUCOfBlock"/> only forward to them.
    /// </summary>
    public static class BlocksManager
    {
        /// <summary>The resource folder of the tile pictures: "Sprites/BlocksManager".</summary>
        public const string SpritesResourcePath = "Sprites/BlocksManager";

        private static readonly string[] Names =
        [
            "empty", "cactus", "cactus2", "coinGold", "flag2", "flagBlue2", "flagRed2", "flagYellow2",
            "grassCenter", "grassCliff_left", "grassCliff_right", "grassCorner_left", "grassCorner_right",
            "grassHill_left", "grassHill_right", "grassMid", "keyBlue", "keyRed", "keyYellow", "kolce2",
            "signExit", "singExit2", "water", "waterTop", "box", "lava", "lavaTop", "lockBlue", "lockRed",
            "lockYellow", "spring", "sprung", "switchBlue", "switchBlueressed", "brush", "floor", "ladder",
            "arrowLeft", "arrowRight", "arrowTop", "arrowDown",
        ];

        private static readonly (int R, int G, int B)[] Colors = BuildColors();

        private static readonly Dictionary<string, int> IndexOfName = BuildIndex();

        /// <summary>The tile names in table order.</summary>
        public static IReadOnlyList<string> NamesOfBlocks => Names;

        /// <summary>
        /// The tile pictures, loaded on first use. A failing or missing loader is logged and gives an
        /// empty set (the board then shows no pictures); names without a picture are logged once.
        /// </summary>
        public static IReadOnlyList<IBlockSprite> Sprites => GameContext.Current.TilePictures.Sprites;

        /// <summary>The name of the tile that stands for a colour; every channel from 0 to 10 gives a name.</summary>
        /// <exception cref="IndexOutOfRangeException">A negative channel led to a negative index.</exception>
        public static string NameFromColor(Value color)
        {
            ArgumentNullException.ThrowIfNull(color);
            return NameFromColor(color.R, color.G, color.B);
        }

        /// <summary>The tile name of the colour with these channels, as <see cref="NameFromColor(Value)"/>.</summary>
        internal static string NameFromColor(int r, int g, int b) => Names[TileIndexFromColor(r, g, b)];

        /// <summary>The number of tiles: tile indices run from 0 to this less 1, in the order of <see cref="NamesOfBlocks"/>.</summary>
        public static int TileCount => Names.Length;

        /// <summary>
        /// The index in <see cref="NamesOfBlocks"/> of the tile that stands for the colour with these channels, the
        /// number behind <see cref="NameFromColor(Value)"/>: every channel from 0 to 10 gives an index.
        /// </summary>
        /// <exception cref="IndexOutOfRangeException">A negative channel led to a negative index.</exception>
        public static int TileIndexFromColor(int r, int g, int b)
        {
            var index = r % 3 == 0
                ? (9 * (b / 3)) + (3 * (g / 3)) + (r / 3)
                : (9 * ((b - 1) / 3)) + (3 * ((g - 1) / 3)) + ((r - 1) / 3) + 26;
            if (index < 0)
            {
                throw new IndexOutOfRangeException(
                    $"The colour {r}, {g}, {b} has no tile: a channel below 0 gives the tile index {index}.");
            }

            return Math.Min(index, Names.Length - 1);
        }

        /// <summary>The tile index of a stored pixel, read as a program reads it (its channels on the 0..10 scale).</summary>
        public static int TileIndexOfPixel(Murvellon.DataModels.Code.CodeInputOutput.ArgbColor pixel) => TileIndexFromColor(
            Murvellon.Tools.ColorTransorm.LevelOf(pixel.R),
            Murvellon.Tools.ColorTransorm.LevelOf(pixel.G),
            Murvellon.Tools.ColorTransorm.LevelOf(pixel.B));

        /// <summary>A new colour value with the tile's canonical colour; an unknown name gives -3, 0, 0.</summary>
        public static Value ColorFromBlockName(string? block)
        {
            ColorOfBlock(block, out var r, out var g, out var b);
            return new Value(r, g, b);
        }

        /// <summary>The channels of <see cref="ColorFromBlockName"/>, without making a value.</summary>
        internal static void ColorOfBlock(string? block, out int r, out int g, out int b)
        {
            if (block != null && IndexOfName.TryGetValue(block, out var index))
            {
                (r, g, b) = Colors[index];
                return;
            }

            (r, g, b) = (-3, 0, 0);
        }

        /// <summary>The first picture named exactly <paramref name="block"/>, or null.</summary>
        public static IBlockSprite? GetUCOfBlock(string? block)
        {
            foreach (var sprite in Sprites)
            {
                if (sprite.Name == block)
                {
                    return sprite;
                }
            }

            return null;
        }

        private static (int R, int G, int B)[] BuildColors()
        {
            var colors = new (int, int, int)[Names.Length];
            for (var i = 0; i < colors.Length; i++)
            {
                // Indices 0..26 spell i in base 3 with the lowest digit as red, digits scaled by 3;
                // the rest spell i - 26 the same way, one level brighter.
                var digits = i <= 26 ? i : i - 26;
                var offset = i <= 26 ? 0 : 1;
                colors[i] = ((3 * (digits % 3)) + offset, (3 * (digits / 3 % 3)) + offset, (3 * (digits / 9 % 3)) + offset);
            }

            return colors;
        }

        private static Dictionary<string, int> BuildIndex()
        {
            var index = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 0; i < Names.Length; i++)
            {
                index.TryAdd(Names[i], i);
            }

            return index;
        }
    }
}
