using System.Numerics;
using Murvellon.Engine.Graphics;

namespace Murvellon.Engine.Backends.Headless
{
    /// <summary>One drawing call recorded by the headless backend, in screen pixels with heights growing upwards.</summary>
    public abstract record DrawCommand;

    /// <summary>Clears the whole screen with <paramref name="Color"/>; it starts every frame's list.</summary>
    /// <param name="Color">The colour the screen is cleared to.</param>
    public sealed record ClearCommand(Color Color) : DrawCommand;

    /// <summary>A filled rectangle.</summary>
    /// <param name="Rect">The rectangle in screen pixels.</param>
    /// <param name="Color">The fill colour.</param>
    /// <param name="CornerRadius">The radius of the rounded corners in pixels; 0 for square ones.</param>
    /// <param name="Clip">The clip rectangle in force, or null when none was pushed.</param>
    public sealed record RectCommand(Rect Rect, Color Color, float CornerRadius, Rect? Clip) : DrawCommand;

    /// <summary>The outline of a rectangle.</summary>
    /// <param name="Rect">The rectangle in screen pixels.</param>
    /// <param name="Color">The line colour.</param>
    /// <param name="Thickness">The line width in pixels.</param>
    /// <param name="Clip">The clip rectangle in force, or null when none was pushed.</param>
    public sealed record OutlineCommand(Rect Rect, Color Color, float Thickness, Rect? Clip) : DrawCommand;

    /// <summary>A filled circle.</summary>
    /// <param name="Center">The centre in screen pixels.</param>
    /// <param name="Radius">The radius in pixels.</param>
    /// <param name="Color">The fill colour.</param>
    /// <param name="Clip">The clip rectangle in force, or null when none was pushed.</param>
    public sealed record CircleCommand(Vector2 Center, float Radius, Color Color, Rect? Clip) : DrawCommand;

    /// <summary>A part of a texture drawn into a rectangle.</summary>
    /// <param name="Texture">The texture drawn.</param>
    /// <param name="Source">The part of the texture, in texture pixels with Y from the top row.</param>
    /// <param name="Destination">Where it goes, in screen pixels.</param>
    /// <param name="Tint">The colour multiplied into every pixel.</param>
    /// <param name="Rotation">Degrees anticlockwise about the destination's centre.</param>
    /// <param name="Clip">The clip rectangle in force, or null when none was pushed.</param>
    public sealed record TextureCommand(Texture Texture, Rect Source, Rect Destination, Color Tint, float Rotation, Rect? Clip) : DrawCommand;

    /// <summary>One line of text.</summary>
    /// <param name="Text">The text as drawn.</param>
    /// <param name="TopLeft">The top-left corner in screen pixels.</param>
    /// <param name="Size">The font size in pixels (the line height).</param>
    /// <param name="Color">The text colour.</param>
    /// <param name="Font">The font drawn with.</param>
    /// <param name="Clip">The clip rectangle in force, or null when none was pushed.</param>
    public sealed record TextCommand(string Text, Vector2 TopLeft, float Size, Color Color, Font Font, Rect? Clip) : DrawCommand
    {
        /// <summary>The text's box under the headless metrics (half the size per character, one size high).</summary>
        public Rect Bounds => new(TopLeft.X, TopLeft.Y - Size, HeadlessGraphics.TextWidth(Text, Size), Size);
    }
}
