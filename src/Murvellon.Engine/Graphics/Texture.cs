namespace Murvellon.Engine.Graphics
{
    /// <summary>
    /// A picture loaded into the backend. The handle is owned by the <see cref="AssetCache"/> or by whoever created it
    /// with <see cref="IGraphics.CreateTexture"/>, and is valid until unloaded.
    /// </summary>
    public sealed class Texture
    {
        public Texture(int id, int width, int height, string name)
        {
            Id = id;
            Width = width;
            Height = height;
            Name = name;
        }

        /// <summary>The backend's number for this texture.</summary>
        public int Id { get; }

        public int Width { get; }

        public int Height { get; }

        public string Name { get; }

        public bool IsUnloaded { get; internal set; }

        public override string ToString() => $"Texture '{Name}' {Width}x{Height}";
    }

    /// <summary>A named part of a texture, as shown by an image or a world sprite.</summary>
    public sealed class Sprite
    {
        public Sprite(Texture texture, string? name = null, Rect? source = null, float pixelsPerUnit = 100f)
        {
            Texture = texture;
            Name = name ?? texture.Name;
            Source = source ?? new Rect(0, 0, texture.Width, texture.Height);
            PixelsPerUnit = pixelsPerUnit;
        }

        public Texture Texture { get; }

        /// <summary>The sprite's name; pictures are compared by it.</summary>
        public string Name { get; }

        /// <summary>The part of the texture, in texture pixels, with Y counted from the texture's top row.</summary>
        public Rect Source { get; }

        /// <summary>How many texture pixels make one world unit.</summary>
        public float PixelsPerUnit { get; }

        public override string ToString() => $"Sprite '{Name}'";
    }

    /// <summary>A font loaded into the backend; texts are drawn with it at any size.</summary>
    public sealed class Font
    {
        public Font(int id, string name)
        {
            Id = id;
            Name = name;
        }

        /// <summary>The backend's number for this font; 0 is the backend's built-in font.</summary>
        public int Id { get; }

        /// <summary>The family or file the font came from.</summary>
        public string Name { get; }

        public override string ToString() => $"Font '{Name}'";
    }
}
