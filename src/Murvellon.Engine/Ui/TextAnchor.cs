using System.Numerics;

namespace Murvellon.Engine.Ui
{
    /// <summary>Where content stands in a rectangle.</summary>
    public enum TextAnchor
    {
        // Each name is the row (upper, middle, lower), then the column (left, centre, right). The order is relied on:
        // FromTopLeft reads the row and the column from the value.
#pragma warning disable CS1591
        UpperLeft,
        UpperCenter,
        UpperRight,
        MiddleLeft,
        MiddleCenter,
        MiddleRight,
        LowerLeft,
        LowerCenter,
        LowerRight,
#pragma warning restore CS1591
    }

    /// <summary>Reading an anchor as fractions of a rectangle.</summary>
    public static class TextAnchorExtensions
    {
        /// <summary>The anchor as fractions: X from the left (0) to the right (1), Y from the top (0) to the bottom (1).</summary>
        public static Vector2 FromTopLeft(this TextAnchor anchor)
        {
            var index = (int)anchor;
            return new Vector2(index % 3 / 2f, index / 3 / 2f);
        }
    }

    /// <summary>Insets of a rectangle in canvas units.</summary>
    public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
    {
        /// <summary>The same inset <paramref name="value"/> on all four sides.</summary>
        public static Padding All(float value) => new(value, value, value, value);

        /// <summary>Left plus right.</summary>
        public float Horizontal => Left + Right;

        /// <summary>Top plus bottom.</summary>
        public float Vertical => Top + Bottom;
    }
}
