/*
 * Paints the profile pictures as layered vector shapes. MediaBuilder.Build reads the Painters
 * table, calls each painter through Painter.RenderPng and uses the name as the file name. A
 * painter keeps no state between calls: it builds paths, disposes them when it ends, and draws
 * from back to front, so the order of calls decides which shape hides the joints of another.
 * Coordinates are absolute on the 128-unit square, with y growing downwards.
 */
using SkiaSharp;
using static Murvellon.ContentBuilder.Art.Painter;

namespace Murvellon.ContentBuilder.Art
{
    /// <summary>
    /// The children's profile pictures: eight things a child of six names at once (a cat, a fish, a sun, a flower, a
    /// tree, a ball, a boat, a bird), flat and outlined like the tiles, on a transparent 128-unit square. Each is drawn
    /// in its own colours with a dark outline, so it reads on every profile colour behind it.
    /// </summary>
    internal static class ProfileArt
    {
        /// <summary>
        /// Shared by the painters for outlines and small features, so a change here alters the
        /// whole set at once.
        /// </summary>
        private static readonly SKColor Ink = Hex("#3B2F4A");

        /// <summary>The pictures by name, in the order the game numbers them.</summary>
        public static IReadOnlyList<(string Name, Action<Painter> Draw)> Painters { get; } =
        [
            ("cat", Cat),
            ("fish", Fish),
            ("sun", Sun),
            ("flower", Flower),
            ("tree", Tree),
            ("ball", Ball),
            ("boat", Boat),
            ("bird", Bird),
        ];

        /// <summary>
        /// The ears come before the head so that the head covers their lower edges, and the inner
        /// ears come after it so that they stay visible. Left and right parts mirror about x = 64,
        /// so paired x values add up to 128, as 26 and 102 do; move both when changing one.
        /// </summary>
        private static void Cat(Painter p)
        {
            var fur = Hex("#FFB347");
            using var left = Polygon(26, 58, 34, 16, 60, 42);
            p.Shape(left, fur, 5, Ink, corner: 6);
            using var right = Polygon(102, 58, 94, 16, 68, 42);
            p.Shape(right, fur, 5, Ink, corner: 6);
            using var head = Oval(64, 72, 42, 38);
            p.Shape(head, fur, 5, Ink);
            using var innerLeft = Polygon(34, 46, 37, 28, 50, 40);
            p.Flat(innerLeft, Hex("#FF9EBB"));
            using var innerRight = Polygon(94, 46, 91, 28, 78, 40);
            p.Flat(innerRight, Hex("#FF9EBB"));
            p.Dot(48, 66, 6, Ink);
            p.Dot(80, 66, 6, Ink);
            // The eye glints break the mirror rule: both sit 2 units right of and above the centre
            // of their eye, so the light seems to come from one side.
            p.Dot(50, 64, 2, SKColors.White);
            p.Dot(82, 64, 2, SKColors.White);
            using var nose = Polygon(58, 80, 70, 80, 64, 87);
            p.Flat(nose, Hex("#E0607E"), 2);
            p.Line(Ink, 3, new SKPoint(64, 87), new SKPoint(64, 92));
            p.Line(Ink, 3, new SKPoint(40, 84), new SKPoint(18, 80));
            p.Line(Ink, 3, new SKPoint(40, 90), new SKPoint(20, 94));
            p.Line(Ink, 3, new SKPoint(88, 84), new SKPoint(110, 80));
            p.Line(Ink, 3, new SKPoint(88, 90), new SKPoint(108, 94));
        }

        /// <summary>
        /// The fish faces right. The tail's point at x = 30 lies under the body, whose left end is
        /// at 66 - 48 = 18, so the tail must be drawn first. The fin goes over the body instead.
        /// </summary>
        private static void Fish(Painter p)
        {
            var scales = Hex("#4FC3F7");
            using var tail = Polygon(30, 64, 8, 38, 8, 90);
            p.Shape(tail, Darker(scales, 0.85f), 5, Ink, corner: 6);
            using var body = Oval(66, 64, 48, 32);
            p.Shape(body, scales, 5, Ink);
            using var fin = Polygon(58, 36, 78, 20, 82, 38);
            p.Shape(fin, Darker(scales, 0.85f), 4, Ink, corner: 4);
            p.Dot(90, 58, 7, SKColors.White);
            // The pupil is moved 2 units towards the front and still fits: its right edge is at 92
            // + 4 = 96, inside the white, which ends at 90 + 7 = 97.
            p.Dot(92, 58, 4, Ink);
            p.Line(Ink, 3, new SKPoint(50, 46), new SKPoint(58, 64), new SKPoint(50, 82));
            p.Dot(112, 30, 5, Hex("#B3E5FC"));
            p.Dot(118, 16, 3.5f, Hex("#B3E5FC"));
        }

        /// <summary>
        /// Eight copies of one beam, turned in steps of 45 degrees about the centre, make the full
        /// circle. The tip is 64 - 4 = 60 units from the centre, so it stays on the canvas at each
        /// angle; the base is 40 units out, just clear of the disc of radius 34.
        /// </summary>
        private static void Sun(Painter p)
        {
            var gold = Hex("#FFD23F");
            for (var ray = 0; ray < 8; ray++)
            {
                p.Rotated(ray * 45f, 64, 64, () =>
                {
                    using var beam = Polygon(56, 24, 64, 4, 72, 24);
                    p.Shape(beam, Hex("#FF9F1C"), 4, Ink, corner: 3);
                });
            }

            using var disc = Circle(64, 64, 34);
            p.Shape(disc, gold, 5, Ink);
            p.Dot(52, 58, 4.5f, Ink);
            p.Dot(76, 58, 4.5f, Ink);
            using var smile = new SKPathBuilder();
            smile.MoveTo(50, 70);
            // A quadratic curve rises or falls only half way to its control point, so the smile is
            // lowest at y = 77, not 84.
            smile.QuadTo(64, 84, 78, 70);
            p.Stroke(smile, Ink, 4);
        }

        /// <summary>
        /// Draws from the stem forwards. The petal turned by 180 degrees covers y = 54 to 94 and so
        /// hides the top of the stem, which starts at 70. The middle comes last because its radius
        /// of 15 covers the inner ends of the petals, which reach to 4 units from the centre (64,
        /// 50).
        /// </summary>
        private static void Flower(Painter p)
        {
            p.Line(Hex("#2E9E4F"), 8, new SKPoint(64, 70), new SKPoint(64, 122));
            using var leaf = Oval(80, 102, 16, 8);
            p.Shape(leaf, Hex("#4CC26A"), 4, Ink);
            for (var petal = 0; petal < 6; petal++)
            {
                p.Rotated(petal * 60f, 64, 50, () =>
                {
                    using var shape = Oval(64, 26, 13, 20);
                    p.Shape(shape, Hex("#FF6FA5"), 4, Ink);
                });
            }

            using var middle = Circle(64, 50, 15);
            p.Shape(middle, Hex("#FFD23F"), 4, Ink);
        }

        /// <summary>
        /// The crown reaches down to y = 92 and the trunk starts at 76, so drawing the crown second
        /// hides the trunk's top edge. The red dots lie at most about 21 units from the crown's
        /// centre, well within its radius of 40.
        /// </summary>
        private static void Tree(Painter p)
        {
            using var trunk = RoundRect(54, 76, 20, 44, 5);
            p.Shape(trunk, Hex("#A0673B"), 5, Ink);
            using var crown = Circle(64, 52, 40);
            p.Shape(crown, Hex("#3CB95C"), 5, Ink);
            p.Dot(46, 42, 6, Hex("#E8433F"));
            p.Dot(80, 38, 6, Hex("#E8433F"));
            p.Dot(70, 66, 6, Hex("#E8433F"));
            p.Dot(48, 64, 6, Hex("#E8433F"));
        }

        private static void Ball(Painter p)
        {
            // A beach ball: six wedges in three colours about a small white cap.
            SKColor[] colours = [Hex("#E8433F"), Hex("#FFD23F"), Hex("#2F7DF6")];
            for (var wedge = 0; wedge < 6; wedge++)
            {
                var from = (wedge * 60f) * MathF.PI / 180f;
                var to = ((wedge + 1) * 60f) * MathF.PI / 180f;
                using var slice = new SKPathBuilder();
                slice.MoveTo(64, 64);
                // Traces the arc with nine points, 7.5 degrees apart, so a wedge is really a thin
                // polygon. Its edge strays only about 0.1 units from the true circle, which the
                // 5-unit rim stroke covers.
                for (var step = 0; step <= 8; step++)
                {
                    // Angles start at the right and turn clockwise, as y grows downwards. Wedge 1
                    // at step 4 gives 60 + 60 * 4 / 8 = 90 degrees, the point (64, 114) at the
                    // bottom. Steps 0 and 8 fall on the edges shared with the neighbouring wedges.
                    var angle = from + ((to - from) * step / 8f);
                    slice.LineTo(64 + (50 * MathF.Cos(angle)), 64 + (50 * MathF.Sin(angle)));
                }

                slice.Close();
                // Even wedges 0, 2 and 4 take colours 0, 1 and 2, and the odd ones are white, so
                // no two coloured wedges touch along an edge. More than six wedges would run past
                // the end of the array.
                p.Flat(slice, wedge % 2 == 0 ? colours[wedge / 2] : SKColors.White);
            }

            using var rim = Circle(64, 64, 50);
            p.Stroke(rim, Ink, 5);
            using var cap = Circle(64, 64, 9);
            p.Shape(cap, SKColors.White, 4, Ink);
            p.Dot(44, 42, 7, new SKColor(255, 255, 255, 170));
        }

        /// <summary>
        /// The mast fills x = 59.5 to 64.5, so the sail starts at 66 on its right and the flag at
        /// 58 on its left. The mast stops at y = 84 and the hull starts at 86; the hull's outline,
        /// drawn later, closes that gap.
        /// </summary>
        private static void Boat(Painter p)
        {
            p.Line(Ink, 5, new SKPoint(62, 16), new SKPoint(62, 84));
            using var sail = Polygon(66, 18, 66, 76, 108, 76);
            p.Shape(sail, SKColors.White, 5, Ink, corner: 4);
            using var flag = Polygon(58, 16, 58, 34, 36, 25);
            p.Shape(flag, Hex("#E8433F"), 4, Ink, corner: 3);
            using var hull = Polygon(14, 86, 114, 86, 96, 112, 32, 112);
            p.Shape(hull, Hex("#C0703C"), 5, Ink, corner: 6);
            p.Line(Hex("#2F7DF6"), 5, new SKPoint(10, 120), new SKPoint(30, 116), new SKPoint(50, 120), new SKPoint(70, 116), new SKPoint(90, 120), new SKPoint(118, 116));
        }

        /// <summary>
        /// The bird faces right. The tail is drawn before the body, which covers its root, and the
        /// head after the body, so that the head's full outline shows at the neck. The beak starts
        /// at x = 106, inside the head's edge at 110, so no gap opens between them.
        /// </summary>
        private static void Bird(Painter p)
        {
            var feathers = Hex("#E8433F");
            using var tail = Polygon(24, 70, 4, 56, 8, 84);
            p.Shape(tail, Darker(feathers, 0.8f), 4, Ink, corner: 4);
            using var body = Oval(60, 74, 40, 30);
            p.Shape(body, feathers, 5, Ink);
            using var head = Circle(88, 48, 22);
            p.Shape(head, feathers, 5, Ink);
            using var beak = Polygon(106, 44, 124, 52, 106, 58);
            p.Shape(beak, Hex("#FFB020"), 4, Ink, corner: 3);
            using var wing = Oval(54, 74, 20, 12);
            p.Shape(wing, Darker(feathers, 0.8f), 4, Ink);
            p.Dot(92, 44, 5, Ink);
            p.Dot(93.5f, 42.5f, 1.8f, SKColors.White);
            // The legs start at y = 102, just above the body's lowest point at 104, so they join
            // it without a gap although they are drawn on top.
            p.Line(Ink, 4, new SKPoint(54, 102), new SKPoint(50, 116));
            p.Line(Ink, 4, new SKPoint(70, 102), new SKPoint(72, 116));
        }
    }
}
