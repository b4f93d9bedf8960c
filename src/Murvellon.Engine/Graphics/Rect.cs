using System.Numerics;

namespace Murvellon.Engine.Graphics
{
    /// <summary>
    /// An axis-aligned rectangle in coordinates whose heights grow upwards: (X, Y) is the lower-left corner.
    /// Screen rectangles are in pixels with 0 at the bottom edge of the window.
    /// </summary>
    public readonly record struct Rect(float X, float Y, float Width, float Height)
    {
        /// <summary>
        /// The rectangle from the lower-left corner <paramref name="min"/> to the upper-right corner
        /// <paramref name="max"/>.
        /// </summary>
        public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

        /// <summary>The left edge.</summary>
        public float XMin => X;

        /// <summary>The lower edge.</summary>
        public float YMin => Y;

        /// <summary>The right edge.</summary>
        public float XMax => X + Width;

        /// <summary>The upper edge.</summary>
        public float YMax => Y + Height;

        /// <summary>The lower-left corner.</summary>
        public Vector2 Min => new(X, Y);

        /// <summary>The upper-right corner.</summary>
        public Vector2 Max => new(XMax, YMax);

        /// <summary>Width and height.</summary>
        public Vector2 Size => new(Width, Height);

        /// <summary>The middle point.</summary>
        public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

        /// <summary>
        /// Whether <paramref name="point"/> lies inside; the left and lower edges count as inside, the right and upper
        /// ones do not.
        /// </summary>
        public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;

        /// <summary>Whether the two rectangles share an area; rectangles that only touch do not overlap.</summary>
        public bool Overlaps(Rect other) => other.XMax > X && other.X < XMax && other.YMax > Y && other.Y < YMax;

        /// <summary>The common part of two rectangles; empty (zero size) when they do not overlap.</summary>
        public Rect Intersect(Rect other)
        {
            var minX = Math.Max(X, other.X);
            var minY = Math.Max(Y, other.Y);
            var maxX = Math.Min(XMax, other.XMax);
            var maxY = Math.Min(YMax, other.YMax);
            return new Rect(minX, minY, Math.Max(0f, maxX - minX), Math.Max(0f, maxY - minY));
        }
    }
}
