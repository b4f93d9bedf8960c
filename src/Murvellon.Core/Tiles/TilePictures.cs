using Murvellon.Platform;

namespace Murvellon.BlocksManager
{
    /// <summary>The tile pictures of one game: supplied by the game's loader and loaded once, on first use.</summary>
    public sealed class TilePictures
    {
        private Func<IEnumerable<IBlockSprite>>? loader;
        private IReadOnlyList<IBlockSprite>? sprites;

        /// <summary>
        /// Loads the tile pictures (the game reads them from <see cref="BlocksManager.SpritesResourcePath"/>).
        /// Setting it drops the pictures loaded so far, so the next use loads again.
        /// </summary>
        public Func<IEnumerable<IBlockSprite>>? Loader
        {
            get => loader;
            set
            {
                loader = value;
                sprites = null;
            }
        }

        /// <summary>
        /// The tile pictures, loaded on first use. A failing or missing loader is logged and gives an
        /// empty set (the board then shows no pictures); names without a picture are logged once.
        /// </summary>
        public IReadOnlyList<IBlockSprite> Sprites => sprites ??= Load();

        private IReadOnlyList<IBlockSprite> Load()
        {
            if (loader == null)
            {
                Device.Log.Warning($"No loader for the tile pictures under \"{BlocksManager.SpritesResourcePath}\"; tiles are drawn without pictures.");
                return [];
            }

            List<IBlockSprite> loaded;
            try
            {
                loaded = loader().ToList();
            }
            catch (Exception exception)
            {
                Device.Log.Error($"Loading the tile pictures under \"{BlocksManager.SpritesResourcePath}\" failed.", exception);
                return [];
            }

            var missing = BlocksManager.NamesOfBlocks.Where(name => loaded.All(sprite => sprite.Name != name)).ToList();
            if (missing.Count > 0)
            {
                Device.Log.Warning($"Tile pictures missing under \"{BlocksManager.SpritesResourcePath}\": {string.Join(", ", missing)}.");
            }

            return loaded;
        }
    }
}
