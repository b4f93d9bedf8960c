using System.Numerics;

namespace Murvellon.Engine.Ui
{
    /// <summary>Where content stands in a rectangle.</summary>
    public enum TextAnchor
    {
        UpperLeft,
        UpperCenter,
        UpperRight,
        MiddleLeft,
        MiddleCenter,
        MiddleRight,
        LowerLeft,
        LowerCenter,
        LowerRight,
    }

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
        public static Padding All(float value) => new(value, value, value, value);

        public float Horizontal => Left + Right;

        public float Vertical => Top + Bottom;
    }
}
