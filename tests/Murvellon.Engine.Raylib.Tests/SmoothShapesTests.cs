using Murvellon.Engine.Backends.Raylib;

namespace Murvellon.Engine.Raylib.Tests
{
    /// <summary>The corner textures' alpha: the covered share of each pixel of a quarter disc or ring.</summary>
    public sealed class SmoothShapesTests
    {
        [Theory]
        // Pixel next to the centre (bottom-right of the texture): inside. Far corner of a 10 px radius: outside.
        [InlineData(9, 9, 10f, 0f, 1f)]
        [InlineData(0, 0, 10f, 0f, 0f)]
        // A pixel the edge runs through: partly covered, the soft edge.
        [InlineData(1, 5, 10f, 0f, 0.5f)]
        // A ring 2 px wide: the centre is not covered, the edge pixel on an axis is.
        [InlineData(9, 9, 10f, 2f, 0f)]
        [InlineData(9, 0, 10f, 2f, 1f)]
        public void Coverage_is_the_share_of_the_pixel_inside_the_disc_or_ring(int x, int y, float radius, float thickness, float expected)
        {
            var coverage = SmoothShapes.Coverage(x, y, radius, thickness);
            if (expected is 0f or 1f)
            {
                Assert.Equal(expected, coverage);
            }
            else
            {
                Assert.InRange(coverage, 0.05f, 0.95f);
            }
        }

        [Fact]
        public void The_disc_covers_about_a_quarter_circle_of_area()
        {
            const int r = 40;
            var area = 0f;
            for (var y = 0; y < r; y++)
            {
                for (var x = 0; x < r; x++)
                {
                    area += SmoothShapes.Coverage(x, y, r, 0f);
                }
            }

            Assert.InRange(area, MathF.PI * r * r / 4f * 0.99f, MathF.PI * r * r / 4f * 1.01f);
        }
    }
}
