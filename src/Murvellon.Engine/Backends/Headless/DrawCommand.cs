using System.Numerics;
using Murvellon.Engine.Graphics;

namespace Murvellon.Engine.Backends.Headless
{
    /// <summary>One drawing call recorded by the headless backend, in screen pixels with heights growing upwards.</summary>
    public abstract record DrawCommand;

    public sealed record ClearCommand(Color Color) : DrawCommand;

    public sealed record RectCommand(Rect Rect, Color Color, float CornerRadius, Rect? Clip) : DrawCommand;

    public sealed record OutlineCommand(Rect Rect, Color Color, float Thickness, Rect? Clip) : DrawCommand;

    public sealed record CircleCommand(Vector2 Center, float Radius, Color Color, Rect? Clip) : DrawCommand;

    public sealed record TextureCommand(Texture Texture, Rect Source, Rect Destination, Color Tint, float Rotation, Rect? Clip) : DrawCommand;

    public sealed record TextCommand(string Text, Vector2 TopLeft, float Size, Color Color, Font Font, Rect? Clip) : DrawCommand
    {
        /// <summary>The text's box under the headless metrics (half the size per character, one size high).</summary>
        public Rect Bounds => new(TopLeft.X, TopLeft.Y - Size, HeadlessGraphics.TextWidth(Text, Size), Size);
    }
}
