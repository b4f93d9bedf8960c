namespace Murvellon.Engine.Graphics
{
    /// <summary>
    /// A picture loaded into the backend. The handle is owned by the <see cref="AssetCache"/> or by whoever created it
    /// with <see cref="IGraphics.CreateTexture"/>, and is valid until unloaded.
    /// </summary>
    public sealed class Texture
    {
        /// <summary>
        /// A handle made by a backend: <paramref name="id"/> is its own number, <paramref name="width"/> and
        /// <paramref name="height"/> are in pixels.
        /// </summary>
        public Texture(int id, int width, int height, string name)
        {
            Id = id;
            Width = width;
            Height = height;
            Name = name;
        }

        /// <summary>The backend's number for this texture.</summary>
        public int Id { get; }

        /// <summary>The width in pixels.</summary>
        public int Width { get; }

        /// <summary>The height in pixels.</summary>
        public int Height { get; }

        /// <summary>
        /// The file name (without extension) or the name given when the texture was created; used in logs.
        /// </summary>
        public string Name { get; }

        /// <summary>True once the texture was unloaded; it may not be drawn then.</summary>
        public bool IsUnloaded { get; internal set; }

        /// <summary>The name and size, for logs.</summary>
        public override string ToString() => $"Texture '{Name}' {Width}x{Height}";
    }

    /// <summary>A named part of a texture, as shown by an image or a world sprite.</summary>
    public sealed class Sprite
    {
        /// <summary>
        /// The <paramref name="source"/> part (texture pixels, Y from the top row; the whole texture when null) of
        /// <paramref name="texture"/>, named <paramref name="name"/> (the texture's name when null), with
        /// <paramref name="pixelsPerUnit"/> texture pixels to a world unit.
        /// </summary>
        public Sprite(Texture texture, string? name = null, Rect? source = null, float pixelsPerUnit = 100f)
        {
            Texture = texture;
            Name = name ?? texture.Name;
            Source = source ?? new Rect(0, 0, texture.Width, texture.Height);
            PixelsPerUnit = pixelsPerUnit;
        }

        /// <summary>The texture the sprite is a part of.</summary>
        public Texture Texture { get; }

        /// <summary>The sprite's name; pictures are compared by it.</summary>
        public string Name { get; }

        /// <summary>The part of the texture, in texture pixels, with Y counted from the texture's top row.</summary>
        public Rect Source { get; }

        /// <summary>How many texture pixels make one world unit.</summary>
        public float PixelsPerUnit { get; }

        /// <summary>The name, for logs.</summary>
        public override string ToString() => $"Sprite '{Name}'";
    }

    /// <summary>A font loaded into the backend; texts are drawn with it at any size.</summary>
    public sealed class Font
    {
        /// <summary>
        /// A handle made by a backend: <paramref name="id"/> is its own number (0 for the built-in font),
        /// <paramref name="name"/> the family or file.
        /// </summary>
        public Font(int id, string name)
        {
            Id = id;
            Name = name;
        }

        /// <summary>The backend's number for this font; 0 is the backend's built-in font.</summary>
        public int Id { get; }

        /// <summary>The family or file the font came from.</summary>
        public string Name { get; }

        /// <summary>The name, for logs.</summary>
        public override string ToString() => $"Font '{Name}'";
    }
}
