using Murvellon.Platform;

namespace Murvellon.Engine.Graphics
{
    /// <summary>
    /// Owns every texture and font the engine loads. Pictures are found by a path without extension under the
    /// "assets" folder next to the program (not the working directory), loaded once and kept until <see cref="UnloadAll"/>.
    /// A picture that is missing or broken is logged once and gives null.
    /// </summary>
    public sealed class AssetCache
    {
        private readonly IGraphics graphics;
        private readonly Dictionary<string, Texture?> textures = new();
        private readonly Dictionary<string, Sprite?> sprites = new();
        private readonly List<Texture> created = new();

        /// <summary>
        /// A cache that loads through <paramref name="graphics"/>; the interface font is set when the engine opens its
        /// window.
        /// </summary>
        public AssetCache(IGraphics graphics)
        {
            this.graphics = graphics;
        }

        /// <summary>The folder the asset paths start from; "assets" next to the program unless set.</summary>
        public string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

        /// <summary>The font of every text that names none: the shipped Andika, a system font or the built-in font.</summary>
        public Font InterfaceFont { get; private set; } = null!;

        /// <summary>
        /// The picture at <paramref name="path"/> (without extension, or with ".png") under <see cref="Root"/>, loaded
        /// at the first call and the same texture after; null, logged once, when it is missing, broken or outside
        /// <see cref="Root"/>.
        /// </summary>
        public Texture? LoadTexture(string path)
        {
            if (textures.TryGetValue(path, out var known))
            {
                return known;
            }

            var file = Resolve(path);
            Texture? texture = null;
            if (file == null)
            {
                Device.Log.Error($"Picture '{path}' was not found under {Root}.");
            }
            else
            {
                texture = graphics.LoadTexture(file);
            }

            textures[path] = texture;
            return texture;
        }

        /// <summary>The whole picture at a path as a sprite named after the file.</summary>
        public Sprite? LoadSprite(string path)
        {
            if (sprites.TryGetValue(path, out var known))
            {
                return known;
            }

            var texture = LoadTexture(path);
            var sprite = texture == null ? null : new Sprite(texture, Path.GetFileNameWithoutExtension(path));
            sprites[path] = sprite;
            return sprite;
        }

        /// <summary>Makes a texture from RGBA pixels (rows from the top) that this cache owns.</summary>
        public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name)
        {
            var texture = graphics.CreateTexture(width, height, rgba, name);
            created.Add(texture);
            return texture;
        }

        /// <summary>
        /// Unloads every texture loaded or created through this cache and forgets them; a later load reads the file
        /// again. The interface font stays.
        /// </summary>
        public void UnloadAll()
        {
            foreach (var texture in textures.Values)
            {
                if (texture != null)
                {
                    graphics.Unload(texture);
                }
            }

            foreach (var texture in created)
            {
                graphics.Unload(texture);
            }

            textures.Clear();
            sprites.Clear();
            created.Clear();
        }

        /// <summary>
        /// Looks the interface font up and has the graphics draw its glyphs, on worker threads, so both can run while
        /// the window opens; gives the font's file (null when none was found) for <see cref="LoadInterfaceFont"/>.
        /// </summary>
        internal Task<string?> PrepareInterfaceFont() => Task.Run(() =>
        {
            var file = FontLocator.FindInterfaceFont(Root);
            if (file != null)
            {
                graphics.PrepareFont(file, FontLocator.Characters, BigTextsAtStart);
            }

            return file;
        });

        /// <summary>
        /// True when the first screen shows big titles: the interface font's sizes for big texts are then drawn on
        /// workers while the window opens, rather than on the main thread at their first use (which delays that
        /// screen's first frame). Set it before <see cref="EngineHost.Start"/>.
        /// </summary>
        public bool BigTextsAtStart { get; set; }

        internal void UseBuiltInFont() => InterfaceFont = graphics.DefaultFont;

        internal void LoadInterfaceFont(string? file)
        {
            Font? font = null;
            if (file != null)
            {
                font = graphics.LoadFont(file, FontLocator.Characters);
            }

            if (font == null)
            {
                Device.Log.Warning($"Neither {FontLocator.ShippedFont} under {Root} nor a system font could be loaded; texts use the built-in font, which lacks the Polish letters.");
            }

            InterfaceFont = font ?? graphics.DefaultFont;
        }

        private string? Resolve(string path)
        {
            var full = Path.GetFullPath(Path.Combine(Root, path));
            if (!full.StartsWith(Path.GetFullPath(Root), StringComparison.Ordinal))
            {
                return null;
            }

            foreach (var candidate in new[] { full, full + ".png" })
            {
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }

            return null;
        }
    }
}
