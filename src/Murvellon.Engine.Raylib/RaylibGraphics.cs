/*
 * Carries out the engine's drawing calls with Raylib and owns the GPU resources behind them.
 * Callers hold Texture and Font objects that carry an id; the tables here map that id to the
 * Raylib handle or font set, and removing the entry ends its use. Engine heights are flipped just
 * before each Raylib call, and shapes with rounded edges go to SmoothShapes. Fonts may be prepared
 * ahead by PrepareFont, whose background work LoadFont later collects and uploads. Clips form a
 * stack, so each PushClip needs a matching PopClip.
 */
using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Platform;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlRectangle = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;

namespace Murvellon.Engine.Backends.Raylib
{
    /// <summary>
    /// Drawing with Raylib; positions are turned into Raylib's rows from the top by <see cref="RaylibScreen"/>.
    /// Fonts are loaded at several sizes (see <see cref="FontSet"/>): each text is drawn from the smallest atlas at least as big as the text (or the
    /// biggest), filtered, so texts stay crisp from small labels to titles.
    /// </summary>
    internal sealed class RaylibGraphics : IGraphics
    {
        private readonly Dictionary<int, RlTexture> textures = new();
        private readonly Dictionary<int, FontSet> fonts = new();
        /// <summary>
        /// Work started by PrepareFont and not yet collected by LoadFont; reached only under a lock
        /// on the dictionary itself. Big stays null unless big texts were asked for.
        /// </summary>
        private readonly Dictionary<(string Path, string Characters), (Task<RasterisedFont?[]> Sizes, Task<RasterisedFont?>[]? Big)> preparedFonts = new();
        /// <summary>
        /// Each entry is already cut down by the ones beneath it, so the top alone is the clip in
        /// force.
        /// </summary>
        private readonly Stack<Rect> clips = new();
        private readonly SmoothShapes shapes = new();
        /// <summary>
        /// Shared by textures and fonts, and starts at 1 because 0 belongs to DefaultFont.
        /// </summary>
        private int nextId = 1;

        public RaylibGraphics()
        {
            // Id 0 never enters the fonts table, so Atlas answers it with Raylib's own font and
            // Unload ignores it.
            DefaultFont = new Font(0, "built-in");
        }

        public Font DefaultFont { get; }

        public void Clear(Color color) => RL.ClearBackground(ToRaylib(color));

        public void FillRect(Rect rect, Color color, float cornerRadius = 0f)
        {
            // The flip starts from the upper edge: on a screen 600 pixels high, a rectangle whose
            // YMax is 150 begins at row 450.
            var flipped = Flip(rect);
            if (cornerRadius > 0.5f)
            {
                shapes.FillRounded(flipped, cornerRadius, ToRaylib(color));
            }
            else
            {
                RL.DrawRectangleRec(flipped, ToRaylib(color));
            }
        }

        public void DrawRectOutline(Rect rect, Color color, float thickness, float cornerRadius = 0f)
        {
            var flipped = Flip(rect);
            if (cornerRadius > 0.5f)
            {
                shapes.OutlineRounded(flipped, cornerRadius, thickness, ToRaylib(color));
            }
            else
            {
                RL.DrawRectangleLinesEx(flipped, thickness, ToRaylib(color));
            }
        }

        /// <summary>
        /// Only the centre is flipped, as a radius has no direction. A radius below 0.5 draws
        /// nothing.
        /// </summary>
        public void FillCircle(Vector2 center, float radius, Color color) =>
            shapes.FillCircle(new Vector2(center.X, FlipY(center.Y)), radius, ToRaylib(color));

        public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0f)
        {
            // An unloaded texture has no entry any more, so drawing it does nothing.
            if (!textures.TryGetValue(texture.Id, out var handle))
            {
                return;
            }

            var src = new RlRectangle(source.X, source.Y, source.Width, source.Height);
            var center = destination.Center;
            // Raylib puts the origin point at this position and turns the picture about it. With
            // the centre as both, a 100 x 40 picture centred on column 200, row 300 starts at
            // column 150, row 280 when unrotated.
            var dest = new RlRectangle(center.X, FlipY(center.Y), destination.Width, destination.Height);
            var origin = new Vector2(destination.Width / 2f, destination.Height / 2f);
            // Raylib turns clockwise for positive angles; the minus makes positive degrees turn
            // anticlockwise, as fits heights that grow upwards.
            RL.DrawTexturePro(handle, src, dest, origin, -rotationDegrees, ToRaylib(tint));
        }

        public void DrawText(Font font, string text, Vector2 topLeft, float size, Color color)
        {
            var atlas = Atlas(font, size);
            RL.DrawTextEx(atlas, text, new Vector2(topLeft.X, FlipY(topLeft.Y)), size, 0f, ToRaylib(color));
        }

        /// <summary>
        /// Must use the same atlas choice and zero spacing as DrawText, or measured sizes would not
        /// match the drawn text.
        /// </summary>
        public Vector2 MeasureText(Font font, string text, float size) => RL.MeasureTextEx(Atlas(font, size), text, size, 0f);

        public void PushClip(Rect rect)
        {
            // Raylib keeps just one scissor area, so nesting is worked out here: an inner clip can
            // narrow the outer one but not widen it.
            var clip = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect;
            clips.Push(clip);
            ApplyClip(clip);
        }

        public void PopClip()
        {
            if (clips.Count == 0)
            {
                return;
            }

            clips.Pop();
            if (clips.Count > 0)
            {
                // Beginning scissor mode again replaces the area, which brings back the outer
                // clip.
                ApplyClip(clips.Peek());
            }
            else
            {
                RL.EndScissorMode();
            }
        }

        public void PrepareFont(string path, string characters, bool bigTexts = false)
        {
            lock (preparedFonts)
            {
                // A repeated request for the same path and characters keeps the work already under
                // way.
                if (!preparedFonts.ContainsKey((path, characters)))
                {
                    var codepoints = FontSet.Codepoints(characters);
                    preparedFonts[(path, characters)] = (Task.Run(() => FontSet.Prepare(path, codepoints)), bigTexts ? FontSet.DrawBigSizesAhead(path, codepoints) : null);
                }
            }
        }

        public Font? LoadFont(string path, string characters)
        {
            (Task<RasterisedFont?[]> Sizes, Task<RasterisedFont?>[]? Big) preparing;
            bool prepared;
            lock (preparedFonts)
            {
                // Taking the entry out means prepared work is used once; a later load of the same
                // pair prepares afresh. Without an entry, preparing is the default value, so its
                // Big is null.
                prepared = preparedFonts.Remove((path, characters), out preparing);
            }

            var codepoints = FontSet.Codepoints(characters);
            // Waits for background work still running, outside the lock, and rethrows its
            // exception if it failed. An unprepared font is prepared here on the calling thread.
            var set = FontSet.Upload(path, codepoints, prepared ? preparing.Sizes.GetAwaiter().GetResult() : FontSet.Prepare(path, codepoints), preparing.Big);
            if (set == null)
            {
                return null;
            }

            var id = nextId++;
            fonts[id] = set;
            return new Font(id, Path.GetFileNameWithoutExtension(path));
        }

        public Texture? LoadTexture(string path)
        {
            var handle = RL.LoadTexture(path);
            if (!RL.IsTextureValid(handle))
            {
                Device.Log.Error($"Picture '{path}' could not be loaded.");
                return null;
            }

            RL.SetTextureFilter(handle, Raylib_cs.TextureFilter.Bilinear);
            return Register(handle, Path.GetFileNameWithoutExtension(path));
        }

        public unsafe Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name)
        {
            // UpdateTexture gets a bare pointer and cannot check the length, so a short buffer
            // must be refused first: 64 x 32 pixels need 8192 bytes. Surplus bytes are ignored.
            if (rgba.Length < width * height * 4)
            {
                throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
            }

            // The blank image only serves to create a four-channel texture of the right size; the
            // real pixels are copied in below.
            var image = RL.GenImageColor(width, height, new RlColor(0, 0, 0, 0));
            var handle = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
            fixed (byte* pixels = rgba)
            {
                RL.UpdateTexture(handle, pixels);
            }

            RL.SetTextureFilter(handle, Raylib_cs.TextureFilter.Bilinear);
            return Register(handle, name);
        }

        public void Unload(Texture texture)
        {
            // Removing the entry first makes a second call for the same texture do nothing.
            if (textures.Remove(texture.Id, out var handle))
            {
                RL.UnloadTexture(handle);
                texture.IsUnloaded = true;
            }
        }

        public void Unload(Font font)
        {
            if (fonts.Remove(font.Id, out var set))
            {
                set.Unload();
            }
        }

        /// <summary>
        /// Needs the Raylib window still open, since the textures live in its graphics context.
        /// </summary>
        internal void UnloadAll()
        {
            foreach (var handle in textures.Values)
            {
                RL.UnloadTexture(handle);
            }

            foreach (var set in fonts.Values)
            {
                set.Unload();
            }

            textures.Clear();
            fonts.Clear();
            shapes.UnloadAll();
        }

        /// <summary>A rectangle in heights-grow-upwards pixels as Raylib's rectangle with rows from the top.</summary>
        private static RlRectangle Flip(Rect rect) => new(rect.X, RaylibScreen.FlipY(rect.YMax), rect.Width, rect.Height);

        private static float FlipY(float y) => RaylibScreen.FlipY(y);

        private static RlColor ToRaylib(Color color) => new(color.R8, color.G8, color.B8, color.A8);

        private static void ApplyClip(Rect clip)
        {
            var flipped = Flip(clip);
            // Scissor areas take whole pixels: the position rounds down and the size up, so X 10.6
            // with width 20.2 becomes 10 and 21.
            RL.BeginScissorMode((int)MathF.Floor(flipped.X), (int)MathF.Floor(flipped.Y), (int)MathF.Ceiling(flipped.Width), (int)MathF.Ceiling(flipped.Height));
        }

        /// <summary>
        /// Ids without a set, such as an unloaded font's, fall back to Raylib's font, so text is
        /// still drawn.
        /// </summary>
        private RlFont Atlas(Font font, float size) => fonts.TryGetValue(font.Id, out var set) ? set.For(size) : RL.GetFontDefault();

        private Texture Register(RlTexture handle, string name)
        {
            var id = nextId++;
            textures[id] = handle;
            return new Texture(id, handle.Width, handle.Height, name);
        }
    }
}
