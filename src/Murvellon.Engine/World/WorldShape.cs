using System.Numerics;

namespace Murvellon.Engine.World
{
    /// <summary>The two outlines a collider can have.</summary>
    public enum ShapeKind
    {
        /// <summary>A rectangle, turned about its centre.</summary>
        Box,
        /// <summary>A circle.</summary>
        Circle,
    }

    /// <summary>
    /// A collider's outline placed in the world: a box turned by <see cref="Rotation"/> about its centre,
    /// or a circle. Boxes keep their half extents; circles their radius.
    /// </summary>
    public readonly record struct WorldShape(ShapeKind Kind, Vector2 Center, Vector2 HalfExtents, float Radius, float Rotation)
    {
        /// <summary>
        /// A box centred on <paramref name="center"/> with half its width and height in <paramref name="halfExtents"/>
        /// (signs dropped), turned by <paramref name="rotationRadians"/> anticlockwise.
        /// </summary>
        public static WorldShape Box(Vector2 center, Vector2 halfExtents, float rotationRadians = 0f) =>
            new(ShapeKind.Box, center, Vector2.Abs(halfExtents), 0f, rotationRadians);

        /// <summary>
        /// A circle centred on <paramref name="center"/> of <paramref name="radius"/> (sign dropped).
        /// </summary>
        public static WorldShape Circle(Vector2 center, float radius) =>
            new(ShapeKind.Circle, center, Vector2.Zero, MathF.Abs(radius), 0f);

        /// <summary>The box's own x and y axes in the world.</summary>
        internal (Vector2 X, Vector2 Y) Axes
        {
            get
            {
                var (sin, cos) = MathF.SinCos(Rotation);
                return (new Vector2(cos, sin), new Vector2(-sin, cos));
            }
        }
    }

    /// <summary>How two shapes overlap: <see cref="Normal"/> points from the first towards the second, and moving
    /// the second by <see cref="Normal"/> × <see cref="Depth"/> separates them.</summary>
    public readonly record struct Overlap(Vector2 Normal, float Depth);

    /// <summary>Overlap tests between boxes and circles. Shapes that only touch do not overlap.</summary>
    public static class ShapeOverlap
    {
        /// <summary>
        /// True when <paramref name="a"/> and <paramref name="b"/> overlap; <paramref name="overlap"/> then says how to
        /// part them (its normal points from <paramref name="a"/> to <paramref name="b"/>). Shapes that only touch do
        /// not overlap.
        /// </summary>
        public static bool Test(in WorldShape a, in WorldShape b, out Overlap overlap)
        {
            switch (a.Kind, b.Kind)
            {
                case (ShapeKind.Circle, ShapeKind.Circle):
                    return Circles(a, b, out overlap);
                case (ShapeKind.Box, ShapeKind.Circle):
                    return BoxCircle(a, b, out overlap);
                case (ShapeKind.Circle, ShapeKind.Box):
                    var found = BoxCircle(b, a, out var flipped);
                    overlap = new Overlap(-flipped.Normal, flipped.Depth);
                    return found;
                default:
                    return Boxes(a, b, out overlap);
            }
        }

        private static bool Circles(in WorldShape a, in WorldShape b, out Overlap overlap)
        {
            var between = b.Center - a.Center;
            var distance = between.Length();
            var depth = a.Radius + b.Radius - distance;
            overlap = new Overlap(distance > 0f ? between / distance : Vector2.UnitY, depth);
            return depth > 0f;
        }

        private static bool BoxCircle(in WorldShape box, in WorldShape circle, out Overlap overlap)
        {
            var (axisX, axisY) = box.Axes;
            var offset = circle.Center - box.Center;
            var local = new Vector2(Vector2.Dot(offset, axisX), Vector2.Dot(offset, axisY));
            var half = box.HalfExtents;
            var closest = Vector2.Clamp(local, -half, half);
            if (closest != local)
            {
                var outward = local - closest;
                var distance = outward.Length();
                var depth = circle.Radius - distance;
                var normal = outward / distance;
                overlap = new Overlap((normal.X * axisX) + (normal.Y * axisY), depth);
                return depth > 0f;
            }

            // The centre is inside the box: leave by the nearest side.
            var toSideX = half.X - MathF.Abs(local.X);
            var toSideY = half.Y - MathF.Abs(local.Y);
            overlap = toSideX < toSideY
                ? new Overlap(axisX * Sign(local.X), toSideX + circle.Radius)
                : new Overlap(axisY * Sign(local.Y), toSideY + circle.Radius);
            return true;
        }

        // Separating axes: the two axes of each box.
        private static bool Boxes(in WorldShape a, in WorldShape b, out Overlap overlap)
        {
            var (ax, ay) = a.Axes;
            var (bx, by) = b.Axes;
            var between = b.Center - a.Center;
            var best = new Overlap(Vector2.UnitY, float.MaxValue);
            foreach (var axis in stackalloc[] { ax, ay, bx, by })
            {
                var reachA = Reach(a, axis);
                var reachB = Reach(b, axis);
                var distance = Vector2.Dot(between, axis);
                var depth = reachA + reachB - MathF.Abs(distance);
                if (depth <= 0f)
                {
                    overlap = new Overlap(axis, depth);
                    return false;
                }

                if (depth < best.Depth)
                {
                    best = new Overlap(axis * Sign(distance), depth);
                }
            }

            overlap = best;
            return true;
        }

        private static float Reach(in WorldShape box, Vector2 axis)
        {
            var (x, y) = box.Axes;
            return (box.HalfExtents.X * MathF.Abs(Vector2.Dot(x, axis))) + (box.HalfExtents.Y * MathF.Abs(Vector2.Dot(y, axis)));
        }

        private static float Sign(float value) => value < 0f ? -1f : 1f;
    }
}
