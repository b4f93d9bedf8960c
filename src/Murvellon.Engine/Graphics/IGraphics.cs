using System.Numerics;

namespace Murvellon.Engine.Graphics
{
    /// <summary>
    /// Drawing into the window. All positions are screen pixels with heights growing upwards (0 at the bottom edge);
    /// the backend alone converts them to its own screen coordinates. Calls are valid only while a frame is drawn.
    /// </summary>
    public interface IGraphics
    {
        /// <summary>Fills the whole screen with <paramref name="color"/>; the first call of every frame.</summary>
        void Clear(Color color);

        /// <summary>Fills a rectangle; a positive corner radius (pixels) rounds its corners.</summary>
        void FillRect(Rect rect, Color color, float cornerRadius = 0f);

        /// <summary>
        /// Draws the outline of a rectangle, <paramref name="thickness"/> pixels wide inside its edge; a positive
        /// corner radius (pixels) rounds its corners.
        /// </summary>
        void DrawRectOutline(Rect rect, Color color, float thickness, float cornerRadius = 0f);

        /// <summary>Fills a circle; centre and radius in pixels.</summary>
        void FillCircle(Vector2 center, float radius, Color color);

        /// <summary>
        /// Draws the <paramref name="source"/> part of a texture (texture pixels, Y from the texture's top row) into
        /// <paramref name="destination"/>, tinted, turned by <paramref name="rotationDegrees"/> anticlockwise about the
        /// destination's centre.
        /// </summary>
        void DrawTexture(Texture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0f);

        /// <summary>Draws one line of text with its top-left corner at <paramref name="topLeft"/>.</summary>
        void DrawText(Font font, string text, Vector2 topLeft, float size, Color color);

        /// <summary>Width and height in pixels of one line of text.</summary>
        Vector2 MeasureText(Font font, string text, float size);

        /// <summary>Limits drawing to a rectangle (intersected with the current limit) until the matching pop.</summary>
        void PushClip(Rect rect);

        /// <summary>Ends the innermost limit set by <see cref="PushClip"/>.</summary>
        void PopClip();

        /// <summary>The built-in font, always available.</summary>
        Font DefaultFont { get; }

        /// <summary>Loads a TTF/OTF font with the given characters; null (and a logged reason) when it fails.</summary>
        Font? LoadFont(string path, string characters);

        /// <summary>
        /// Starts the part of <see cref="LoadFont"/> that needs no window (reading the file, drawing the glyphs) on
        /// worker threads; a later <see cref="LoadFont"/> of the same path and characters finishes it. May be called
        /// from any thread, also before the window is open. With <paramref name="bigTexts"/> the sizes a backend
        /// otherwise makes at their first use (for big titles) are drawn ahead too, without the load waiting for them. Backends without such a part do nothing.
        /// </summary>
        void PrepareFont(string path, string characters, bool bigTexts = false)
        {
        }

        /// <summary>Loads a PNG picture; null (and a logged reason) when it fails.</summary>
        Texture? LoadTexture(string path);

        /// <summary>Makes a texture of width × height pixels from RGBA bytes, row by row from the top.</summary>
        Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name);

        /// <summary>Releases the texture; it may not be drawn afterwards.</summary>
        void Unload(Texture texture);

        /// <summary>
        /// Releases a loaded font; it may not be drawn with afterwards.
        /// </summary>
        void Unload(Font font);
    }
}
