/*
 * Draws each figure as vector shapes on the Painter it is given, in fixed units with y growing
 * downwards. Later shapes cover earlier ones, so the order of calls within a method is part of the
 * picture: shadows and rear parts come first, highlights last. Most figures use a square of about
 * 128 units, while the reward game's sprites have sizes of their own, and coordinates must stay
 * within the size each is drawn for. The figures share only the colour constants and the helpers
 * imported from Painter.
 */
using SkiaSharp;
using static Murvellon.ContentBuilder.Art.Painter;

namespace Murvellon.ContentBuilder.Art
{
    /// <summary>
    /// The rabbit (seen from above, facing up: the game turns it), the star, the three exercise
    /// list pictures and the reward game's sprites, in the same flat style as the tiles.
    /// </summary>
    internal static class FigureArt
    {
        private static readonly SKColor Fur = Hex("#F7F3EE");
        private static readonly SKColor FurShade = Hex("#B7AEA6");
        private static readonly SKColor Pink = Hex("#FF9EBB");
        private static readonly SKColor Gold = Hex("#FFC928");

        /// <summary>
        /// The rabbit fills about three quarters of its square, so the tile it stands on stays
        /// visible around it when the board draws it over a cell.
        /// </summary>
        public static void Rabbit(Painter p)
        {
            p.Canvas.Save();
            // Shrinks around (64, 66), which stays in place: y 0 moves to 66 - 66 * 0.76, about
            // 15.8. Save and Restore keep the scale from reaching whatever is drawn next on the
            // same canvas.
            p.Canvas.Scale(0.76f, 0.76f, 64, 66);
            RabbitFigure(p);
            p.Canvas.Restore();
        }

        /// <summary>
        /// Coordinates are those before Rabbit's scaling. The ears come first so that the head
        /// covers their lower ends, and the body comes after the feet so that only their edge
        /// shows. Facing up means the nose sits near the top of the head, at y 31, and the tail at
        /// the bottom, at y 112.
        /// </summary>
        private static void RabbitFigure(Painter p)
        {
            var outline = Hex("#7A6E66");
            using var shadow = Oval(64, 84, 34, 34);
            p.Flat(shadow, new SKColor(0, 0, 0, 40));
            // The sign mirrors both position and angle: the ears stand at x 49 and 79, with angles
            // of -12 and 12 and the pivot near their lower end, at y 40.
            foreach (var side in new[] { -1f, 1f })
            {
                var x = 64 + (side * 15);
                p.Rotated(side * 12, x, 40, () =>
                {
                    using var ear = Oval(x, 22, 10, 22);
                    p.Shape(ear, Fur, 5, outline);
                    using var inner = Oval(x, 22, 4.5f, 15);
                    p.Flat(inner, Pink);
                });
            }

            using var feet = RoundRect(38, 100, 52, 18, 9);
            p.Shape(feet, Fur, 5, outline);
            using var body = Oval(64, 82, 30, 30);
            p.Shape(body, Fur, 5, outline);
            using var tail = Circle(64, 112, 9);
            p.Shape(tail, SKColors.White, 4, outline);
            using var head = Circle(64, 50, 24);
            p.Shape(head, Fur, 5, outline);
            p.Dot(55, 44, 4.5f, Hex("#3B2F2A"));
            p.Dot(73, 44, 4.5f, Hex("#3B2F2A"));
            // Glints sit 1.5 units up and to the right in both eyes, not mirrored, so the light
            // seems to come from one side.
            p.Dot(56.5f, 42.5f, 1.5f, SKColors.White);
            p.Dot(74.5f, 42.5f, 1.5f, SKColors.White);
            using var nose = Oval(64, 31, 5, 3.5f);
            p.Flat(nose, Pink);
            // Partly transparent pink, so the cheeks blend with the fur below them.
            p.Dot(47, 54, 5, new SKColor(255, 158, 187, 120));
            p.Dot(81, 54, 5, new SKColor(255, 158, 187, 120));
            p.Line(FurShade, 2.5f, new SKPoint(50, 30), new SKPoint(40, 27));
            p.Line(FurShade, 2.5f, new SKPoint(78, 30), new SKPoint(88, 27));
        }

        public static void Star(Painter p) => StarShape(p, Gold, Hex("#E09B00"), filled: true);

        /// <summary>The empty star over which the lesson's progress fills.</summary>
        public static void StarEmpty(Painter p) => StarShape(p, Hex("#E4E8EF"), Hex("#B9C4D3"), filled: false);

        /// <summary>
        /// Both stars use the same centre and radii, so the full one covers the empty one exactly
        /// when laid over it; a change of shape must stay here to keep them aligned. Painter.Star
        /// needs its class name because this class's own Star hides the imported one.
        /// </summary>
        private static void StarShape(Painter p, SKColor fill, SKColor outline, bool filled)
        {
            using var star = Painter.Star(64, 70, 58, 27);
            p.Shape(star, fill, 8, outline, corner: 10);
            if (filled)
            {
                // Close to the outer star's proportions at 0.59 of its size, so the lighter area
                // leaves an even rim of the fill colour.
                using var shine = Painter.Star(64, 70, 34, 16);
                p.Flat(shine, Lighter(fill, 0.4f), 6);
                p.Dot(50, 52, 6, new SKColor(255, 255, 255, 170));
            }
        }

        public static void Info(Painter p)
        {
            using var disc = Circle(64, 64, 52);
            p.Shape(disc, Hex("#3D8BFD"), 6);
            // The dot ends at y 47 and the bar starts at 54; that gap of 7 units keeps the "i"
            // readable when the picture is small.
            p.Dot(64, 38, 9, SKColors.White);
            using var bar = RoundRect(55, 54, 18, 44, 8);
            p.Flat(bar, SKColors.White);
        }

        public static void Done(Painter p)
        {
            using var disc = Circle(64, 64, 52);
            p.Shape(disc, Hex("#2DBE60"), 6);
            // One line through three points, so the tick's corner is a joint within a single
            // stroke rather than two strokes meeting.
            p.Line(SKColors.White, 14, new SKPoint(38, 66), new SKPoint(56, 84), new SKPoint(90, 46));
        }

        public static void NotDone(Painter p)
        {
            using var disc = Circle(64, 64, 50);
            p.Shape(disc, Hex("#F1F4F8"), 8, Hex("#B9C4D3"));
            // Three dots 20 units apart, centred on the disc and in its outline colour, so the
            // mark stays as quiet as the ring.
            p.Dot(44, 64, 6, Hex("#B9C4D3"));
            p.Dot(64, 64, 6, Hex("#B9C4D3"));
            p.Dot(84, 64, 6, Hex("#B9C4D3"));
        }

        /// <summary>The rocket, 128 x 192 units, nose up.</summary>
        public static void Rocket(Painter p)
        {
            using var flameOuter = new SKPathBuilder();
            flameOuter.MoveTo(46, 150);
            // The curve does not reach its control point: the flame's tip lies halfway between y
            // 150 and 200, at 175, which keeps it inside the 192 units. The inner flame ends at
            // 166 in the same way.
            flameOuter.QuadTo(64, 200, 82, 150);
            flameOuter.Close();
            p.Shape(flameOuter, Hex("#FF8A1F"), 4);
            using var flameInner = new SKPathBuilder();
            flameInner.MoveTo(54, 150);
            flameInner.QuadTo(64, 182, 74, 150);
            flameInner.Close();
            p.Flat(flameInner, Hex("#FFE066"));
            // The sign mirrors the fin: inner edges at x 34 and 94, outer edges at 10 and 118.
            // They are drawn before the body, whose sides then cover the inner edges.
            foreach (var side in new[] { -1f, 1f })
            {
                var x = 64 + (side * 30);
                using var fin = Polygon(x, 100, x + (side * 24), 140, x + (side * 24), 160, x, 144);
                p.Shape(fin, Hex("#EF3B3B"), 5, corner: 6);
            }

            using var body = new SKPathBuilder();
            body.MoveTo(64, 8);
            body.CubicTo(100, 36, 100, 110, 92, 150);
            body.LineTo(36, 150);
            body.CubicTo(28, 110, 28, 36, 64, 8);
            body.Close();
            p.Shape(body, Hex("#F4F6FA"), 6, Hex("#7C8797"));
            // Starts at the same tip as the body, (64, 8), and lies over it, so moving one tip
            // means moving the other.
            using var nose = new SKPathBuilder();
            nose.MoveTo(64, 8);
            nose.CubicTo(82, 22, 90, 36, 92, 46);
            nose.LineTo(36, 46);
            nose.CubicTo(38, 36, 46, 22, 64, 8);
            nose.Close();
            p.Shape(nose, Hex("#EF3B3B"), 5);
            using var window = Circle(64, 82, 17);
            p.Shape(window, Hex("#6EC6FF"), 6, Hex("#7C8797"));
            p.Dot(58, 76, 5, new SKColor(255, 255, 255, 190));
            // Drawn last, from y 146 to 158, to hide the seam at y 150 where the body ends and the
            // flames begin.
            using var nozzle = RoundRect(42, 146, 44, 12, 4);
            p.Shape(nozzle, Hex("#7C8797"), 4);
        }

        /// <summary>An asteroid bar, 320 x 80 units, with its rounded end at the right (the right obstacle is its mirror).</summary>
        public static void Obstacle(Painter p)
        {
            var rock = Hex("#8A7AA8");
            using var bar = new SKPathBuilder();
            // Starts ten units outside the left edge, so the outline on that side falls off the
            // picture and the bar seems to come in from beyond it.
            bar.MoveTo(-10, 10);
            bar.LineTo(270, 8);
            bar.QuadTo(316, 16, 310, 42);
            bar.QuadTo(304, 72, 266, 72);
            bar.LineTo(-10, 70);
            bar.Close();
            p.Shape(bar, rock, 6);
            // Each crater is given as centre x, centre y and radius; all lie inside the bar's
            // outline.
            foreach (var (x, y, r) in new (float, float, float)[] { (60, 30, 10), (130, 50, 8), (200, 28, 12), (264, 44, 9), (24, 54, 6) })
            {
                using var crater = Circle(x, y, r);
                p.Shape(crater, Darker(rock, 0.85f), 3);
            }

            p.Line(Lighter(rock, 0.4f), 5, new SKPoint(20, 20), new SKPoint(250, 18));
        }

        /// <summary>A carrot, 64 x 128 units, tip down.</summary>
        public static void Carrot(Painter p)
        {
            var leaf = Hex("#3DBE4E");
            foreach (var (angle, len) in new (float, float)[] { (-28, 30), (0, 36), (28, 30) })
            {
                p.Rotated(angle, 32, 34, () =>
                {
                    // The oval hangs from the pivot: with length 30 its centre is at y 19 and its
                    // lower end at 34, the pivot's height, so turning it fans the leaves out from
                    // one point.
                    using var l = Oval(32, 34 - (len / 2), 7, len / 2);
                    p.Shape(l, leaf, 4);
                });
            }

            using var body = new SKPathBuilder();
            body.MoveTo(12, 40);
            // With the control point at y 28 the top edge peaks at 34, where the leaves meet, and
            // the body drawn afterwards covers their joint.
            body.QuadTo(32, 28, 52, 40);
            body.QuadTo(50, 80, 34, 122);
            body.QuadTo(32, 126, 30, 122);
            body.QuadTo(14, 80, 12, 40);
            body.Close();
            p.Shape(body, Hex("#FF8C1A"), 5);
            // The three ridges alternate left, right, left and stay within the body, which narrows
            // towards the tip.
            p.Line(Darker(Hex("#FF8C1A"), 0.8f), 3, new SKPoint(18, 58), new SKPoint(28, 58));
            p.Line(Darker(Hex("#FF8C1A"), 0.8f), 3, new SKPoint(36, 76), new SKPoint(46, 76));
            p.Line(Darker(Hex("#FF8C1A"), 0.8f), 3, new SKPoint(22, 94), new SKPoint(30, 94));
        }

        /// <summary>A cloud, 256 x 128 units; two shapes so the sky does not repeat one outline.</summary>
        public static void Cloud(Painter p, int variant)
        {
            // Variant 1 takes the first set of circles, every other number the second.
            var circles = variant == 1
                ? new (float, float, float)[] { (64, 84, 36), (112, 60, 46), (170, 70, 40), (206, 90, 28), (128, 96, 36) }
                : new (float, float, float)[] { (56, 90, 28), (96, 70, 36), (150, 56, 44), (200, 84, 32), (120, 98, 30) };
            using var shadow = new SKPathBuilder();
            using var cloud = new SKPathBuilder();
            foreach (var (x, y, r) in circles)
            {
                // All circles run in the same direction, so overlapping areas add up under the
                // winding rule and do not cancel into holes.
                cloud.AddCircle(x, y, r, SKPathDirection.Clockwise);
                shadow.AddCircle(x, y + 6, r, SKPathDirection.Clockwise);
            }

            using var outline = cloud.Snapshot();
            // Merges the circles into one contour; without this the outline would also be stroked
            // along the arcs inside the cloud.
            using var simplified = outline.Simplify();
            using var shadowPath = shadow.Snapshot();
            using var shadowSimple = shadowPath.Simplify();
            // The same circles 6 units lower, drawn first, so the shadow shows mainly along the
            // cloud's lower edge.
            p.Flat(shadowSimple!, new SKColor(170, 190, 220, 120));
            p.Shape(simplified!, new SKColor(255, 255, 255, 235), 5, Hex("#C9D6EA"));
        }

        /// <summary>A soft round sparkle, 32 x 32 units, white so the effect can tint it.</summary>
        public static void Particle(Painter p)
        {
            using var glow = Circle(16, 16, 15);
            // Solid white up to 0.35 of the radius, 5.25 units, then fading to nothing at 15. The
            // end colour is transparent white, not transparent black, so the fading edge does not
            // turn grey.
            using var shader = SKShader.CreateRadialGradient(
                new SKPoint(16, 16),
                15,
                new[] { SKColors.White, new SKColor(255, 255, 255, 0) },
                new[] { 0.35f, 1f },
                SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader, IsAntialias = true };
            p.Canvas.DrawPath(glow, paint);
        }

        /// <summary>The reward game's sky, 540 x 960 units: a calm gradient with a few faint stars.</summary>
        public static void Background(Painter p)
        {
            // The middle colour lies at 0.55 of the height, y 528, and the stars below stay above
            // y 520, in the darker part.
            using var shader = SKShader.CreateLinearGradient(
                new SKPoint(0, 0),
                new SKPoint(0, 960),
                new[] { Hex("#2B3A8C"), Hex("#5B7BD8"), Hex("#A8D8FF") },
                new[] { 0f, 0.55f, 1f },
                SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader };
            p.Canvas.DrawRect(0, 0, 540, 960, paint);
            // The fixed seed gives the same stars on every run. Each star takes its numbers in the
            // order x, y, radius, opacity, so adding or moving a draw shifts all the stars after
            // it.
            var random = new Random(7);
            for (var i = 0; i < 40; i++)
            {
                var x = (float)(random.NextDouble() * 540);
                var y = (float)(random.NextDouble() * 520);
                var r = 1.5f + (float)(random.NextDouble() * 2.5);
                // Opacity runs from 90 to 209, as the upper bound of Next is exclusive; with radii
                // from 1.5 to 4 the stars stay faint.
                p.Dot(x, y, r, new SKColor(255, 255, 255, (byte)(90 + random.Next(120))));
            }
        }
    }
}
