using Murvellon.BlocksManager;
using Murvellon.Engine.Graphics;
using Murvellon.Platform;

namespace Murvellon.BoardElements
{
    /// <summary>A tile picture of the tile table, as the engine draws it.</summary>
    public sealed class TileSprite : IBlockSprite
    {
        /// <summary>Wraps a loaded tile picture.</summary>
        public TileSprite(Sprite sprite)
        {
            Sprite = sprite;
        }

        /// <summary>The engine picture.</summary>
        public Sprite Sprite { get; }

        /// <summary>The tile name: the picture's name, its file name without extension.</summary>
        public string Name => Sprite.Name;
    }

    /// <summary>Loads the tile pictures under "Sprites/BlocksManager" for the tile table, through the engine's asset cache.</summary>
    public static class TileSprites
    {
        /// <summary>Makes the game's tile pictures load from <paramref name="assets"/> on first use.</summary>
        public static void Install(GameContext context, AssetCache assets)
        {
            context.TilePictures.Loader = () => Load(assets);
        }

        // The pictures by tile index, built once from the tile table's loaded set (again only when that set is replaced),
        // kept with the set it was built from as one object: games side by side (the tests run several at once, each with
        // its own context and set) swap it whole, so a game never reads a table built from another game's set.
        private static IndexedTiles? indexed;

        private sealed record IndexedTiles(IReadOnlyList<IBlockSprite> From, Sprite?[] Table);

        /// <summary>
        /// The engine picture of a tile name, or null when the set has none: the one way the game gets a tile's picture
        /// (boards, blocks and the goal hint alike).
        /// </summary>
        public static Sprite? Find(string? tileName) =>
            (Murvellon.BlocksManager.BlocksManager.GetUCOfBlock(tileName) as TileSprite)?.Sprite;

        /// <summary>
        /// The engine picture of the tile with this index in the tile table
        /// (<see cref="Murvellon.BlocksManager.BlocksManager.TileIndexFromColor"/>), the same picture <see cref="Find"/>
        /// gives for its name, from a table built once; null when the set has none or the index is not a tile's.
        /// </summary>
        public static Sprite? ForIndex(int tileIndex)
        {
            var table = Table();
            return (uint)tileIndex < (uint)table.Length ? table[tileIndex] : null;
        }

        /// <summary>
        /// The pictures by tile index (see <see cref="ForIndex"/>), for a caller that looks up many tiles at once: the
        /// table is checked against the loaded set once instead of once a tile.
        /// </summary>
        internal static Sprite?[] Table()
        {
            var loaded = Murvellon.BlocksManager.BlocksManager.Sprites;
            if (Volatile.Read(ref indexed) is { } current && ReferenceEquals(current.From, loaded))
            {
                return current.Table;
            }

            var names = Murvellon.BlocksManager.BlocksManager.NamesOfBlocks;
            var table = new Sprite?[names.Count];
            for (var i = 0; i < table.Length; i++)
            {
                table[i] = Find(names[i]);
            }

            Volatile.Write(ref indexed, new IndexedTiles(loaded, table));
            return table;
        }

        private static IEnumerable<IBlockSprite> Load(AssetCache assets)
        {
            var folder = Path.Combine(assets.Root, Murvellon.BlocksManager.BlocksManager.SpritesResourcePath);
            if (!Directory.Exists(folder))
            {
                Device.Log.Error($"The tile pictures folder {folder} does not exist.");
                yield break;
            }

            foreach (var file in Directory.GetFiles(folder, "*.png").OrderBy(f => f, StringComparer.Ordinal))
            {
                var path = Murvellon.BlocksManager.BlocksManager.SpritesResourcePath + "/" + Path.GetFileNameWithoutExtension(file);
                if (assets.LoadSprite(path) is { } sprite)
                {
                    yield return new TileSprite(sprite);
                }
            }
        }
    }
}
