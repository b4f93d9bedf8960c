using System.Numerics;
using Murvellon.Engine.Graphics;

namespace Murvellon.Engine.Backends.Headless
{
    /// <summary>
    /// Records drawing calls instead of drawing. Text metrics are fixed so tests are exact: every character is half the
    /// size wide and a line is one size high.
    /// </summary>
    public sealed class HeadlessGraphics : IGraphics
    {
        private readonly Stack<Rect> clips = new();
        private int nextId = 1;

        /// <summary>A recorder whose built-in font is font 0.</summary>
        public HeadlessGraphics()
        {
            DefaultFont = new Font(0, "headless");
        }

        /// <summary>What the current (or last finished) frame drew, in order.</summary>
        public List<DrawCommand> Commands { get; } = new();

        /// <inheritdoc />
        public Font DefaultFont { get; }

        /// <summary>Files that <see cref="LoadTexture"/> pretends to load; anything else fails as a missing file would.</summary>
        public Func<string, bool> TextureExists { get; set; } = File.Exists;

        /// <summary>
        /// The width of <paramref name="text"/> under the headless metrics: half of <paramref name="size"/> per
        /// character.
        /// </summary>
        public static float TextWidth(string text, float size) => text.Length * size * 0.5f;

        /// <summary>Forgets every command of the frame before and records the clear as the first command.</summary>
        public void Clear(Color color)
        {
            Commands.Clear();
            Commands.Add(new ClearCommand(color));
        }

        /// <inheritdoc />
        public void FillRect(Rect rect, Color color, float cornerRadius = 0f) => Commands.Add(new RectCommand(rect, color, cornerRadius, Clip));

        /// <inheritdoc />
        public void DrawRectOutline(Rect rect, Color color, float thickness, float cornerRadius = 0f) =>
            Commands.Add(new OutlineCommand(rect, color, thickness, Clip));

        /// <inheritdoc />
        public void FillCircle(Vector2 center, float radius, Color color) => Commands.Add(new CircleCommand(center, radius, color, Clip));

        /// <inheritdoc />
        public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0f) =>
            Commands.Add(new TextureCommand(texture, source, destination, tint, rotationDegrees, Clip));

        /// <inheritdoc />
        public void DrawText(Font font, string text, Vector2 topLeft, float size, Color color) =>
            Commands.Add(new TextCommand(text, topLeft, size, color, font, Clip));

        /// <inheritdoc />
        public Vector2 MeasureText(Font font, string text, float size) => new(TextWidth(text, size), size);

        /// <inheritdoc />
        public void PushClip(Rect rect) => clips.Push(clips.Count > 0 ? clips.Peek().Intersect(rect) : rect);

        /// <summary>Ends the innermost clip; a pop without a push is ignored.</summary>
        public void PopClip()
        {
            if (clips.Count > 0)
            {
                clips.Pop();
            }
        }

        /// <summary>Never fails: a font named after the file, without reading it.</summary>
        public Font? LoadFont(string path, string characters) => new(nextId++, Path.GetFileNameWithoutExtension(path));

        /// <summary>
        /// A 32 x 32 texture named after the file when <see cref="TextureExists"/> says the file is there; else null
        /// and a logged error.
        /// </summary>
        public Texture? LoadTexture(string path)
        {
            if (!TextureExists(path))
            {
                Murvellon.Platform.Device.Log.Error($"Picture '{path}' could not be loaded.");
                return null;
            }

            return new Texture(nextId++, 32, 32, Path.GetFileNameWithoutExtension(path));
        }

        /// <summary>A texture handle of the given size; no pixels are kept.</summary>
        /// <exception cref="ArgumentException">Fewer than width x height x 4 bytes are given.</exception>
        public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name)
        {
            if (rgba.Length < width * height * 4)
            {
                throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
            }

            return new Texture(nextId++, width, height, name);
        }

        /// <summary>Marks the texture as unloaded.</summary>
        public void Unload(Texture texture) => texture.IsUnloaded = true;

        /// <summary>Does nothing: fonts hold nothing here.</summary>
        public void Unload(Font font)
        {
        }

        /// <summary>The texts drawn in the last frame, in drawing order.</summary>
        public IEnumerable<TextCommand> Texts => Commands.OfType<TextCommand>();

        private Rect? Clip => clips.Count > 0 ? clips.Peek() : null;
    }
}
