/*
 * Checks the overlap test between boxes and circles, and the contact normal and depth it hands
 * back. A table of shape pairs drives a yes-or-no test that runs each pair in both orders, since
 * the answer must not depend on which shape comes first. Two further tests fix the direction of
 * the normal and the size of the depth, outside and inside a box.
 */
using System.Numerics;
using Murvellon.Engine.World;

namespace Murvellon.Engine.Tests.World
{
    public sealed class ShapeOverlapTests
    {
        /// <summary>
        /// The second vector holds half sizes, so this box runs from -0.5 to 0.5 on both axes.
        /// </summary>
        private static readonly WorldShape UnitBox = WorldShape.Box(Vector2.Zero, new Vector2(0.5f, 0.5f));

        /// <summary>
        /// Touching edges do not count: boxes one unit apart give false. Several rows overlap by
        /// their upright bounds alone, such as the circle at (0.9, 0.9), whose centre lies 0.57
        /// from the corner (0.5, 0.5) with a radius of only 0.5. Box angles are in radians.
        /// </summary>
        public static TheoryData<WorldShape, WorldShape, bool> Pairs => new()
        {
            { UnitBox, WorldShape.Box(new Vector2(0.9f, 0.9f), new Vector2(0.5f, 0.5f)), true },
            { UnitBox, WorldShape.Box(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f)), false },
            { UnitBox, WorldShape.Circle(new Vector2(0.9f, 0f), 0.5f), true },
            { UnitBox, WorldShape.Circle(new Vector2(0.9f, 0.9f), 0.5f), false },
            { WorldShape.Circle(Vector2.Zero, 1f), WorldShape.Circle(new Vector2(1.9f, 0f), 1f), true },
            { WorldShape.Circle(Vector2.Zero, 1f), WorldShape.Circle(new Vector2(2f, 0f), 1f), false },
            { UnitBox, WorldShape.Box(new Vector2(1.1f, 0f), new Vector2(0.5f, 0.5f), MathF.PI / 4f), true },
            { UnitBox, WorldShape.Box(new Vector2(0.9f, 0.9f), new Vector2(0.5f, 0.5f), MathF.PI / 4f), false },
            { WorldShape.Box(Vector2.Zero, new Vector2(2f, 0.1f), MathF.PI / 2f), WorldShape.Circle(new Vector2(0f, 1.9f), 0.2f), true },
            { WorldShape.Box(Vector2.Zero, new Vector2(2f, 0.1f), MathF.PI / 2f), WorldShape.Circle(new Vector2(1.9f, 0f), 0.2f), false },
        };

        [Theory]
        [MemberData(nameof(Pairs))]
        public void Boxes_and_circles_overlap_only_when_they_share_area(WorldShape a, WorldShape b, bool overlaps)
        {
            Assert.Equal(overlaps, ShapeOverlap.Test(a, b, out _));
            Assert.Equal(overlaps, ShapeOverlap.Test(b, a, out _));
        }

        [Fact]
        public void The_normal_points_from_the_first_shape_to_the_second_and_the_depth_separates_them()
        {
            // The circle starts at x = 0.8 - 0.5 = 0.3 and the box ends at 0.5, hence the depth of
            // 0.2.
            var circle = WorldShape.Circle(new Vector2(0.8f, 0f), 0.5f);

            Assert.True(ShapeOverlap.Test(UnitBox, circle, out var overlap));
            Assert.Equal(Vector2.UnitX, overlap.Normal);
            Assert.Equal(0.2f, overlap.Depth, 4);

            Assert.True(ShapeOverlap.Test(circle, UnitBox, out var reversed));
            Assert.Equal(-Vector2.UnitX, reversed.Normal);
        }

        [Fact]
        public void A_circle_centred_inside_a_box_leaves_by_the_nearest_side()
        {
            // The centre is 0.1 from the bottom side, and the radius adds another 0.1 to the way
            // out.
            Assert.True(ShapeOverlap.Test(UnitBox, WorldShape.Circle(new Vector2(0f, -0.4f), 0.1f), out var overlap));

            Assert.Equal(-Vector2.UnitY, overlap.Normal);
            Assert.Equal(0.2f, overlap.Depth, 4);
        }
    }
}
