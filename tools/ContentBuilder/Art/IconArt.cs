/*
 * Draws the button icons as vector glyphs, each registered by name in a dictionary of painters
 * that MediaBuilder renders to 128-pixel PNGs. Entries hand closed paths to Glyphs or point lists
 * to Strokes, while the curved ones stroke an arc or ring themselves. Apart from the red slash of
 * the "off" icons, a wide translucent dark pass goes down first and a narrower white pass covers
 * its middle, so the dark shows as a thin rim. Opposite directions come from one drawing, mirrored
 * or turned. Coordinates run from 0 to 128 with y pointing down.
 */
using SkiaSharp;
using static Murvellon.ContentBuilder.Art.Painter;

namespace Murvellon.ContentBuilder.Art
{
    /// <summary>
    /// Button icons: white rounded glyphs on a transparent 128-unit square with a faint dark
    /// rim, so they read on any button colour and can be tinted.
    /// </summary>
    internal static class IconArt
    {
        private static readonly SKColor Glyph = SKColors.White;
        /// <summary>
        /// Alpha 70 of 255 lets the button colour show through; where two rim strokes overlap, the
        /// rim comes out darker.
        /// </summary>
        private static readonly SKColor Rim = new(0, 0, 0, 70);

        /// <summary>
        /// Painters build their paths anew on each call because Glyphs disposes what it is given,
        /// so a path cached here could not be drawn twice. The keys become file names under
        /// Sprites/Icons, and renaming one moves the asset.
        /// </summary>
        public static IReadOnlyDictionary<string, Action<Painter>> Painters { get; } = new Dictionary<string, Action<Painter>>
        {
            ["play"] = p => Glyphs(p, Polygon(42, 28, 100, 64, 42, 100)),
            ["faster"] = p => Glyphs(p, Polygon(20, 32, 64, 64, 20, 96), Polygon(64, 32, 108, 64, 64, 96)),
            ["pause"] = p => Glyphs(p, RoundRect(34, 28, 22, 72, 8), RoundRect(72, 28, 22, 72, 8)),
            ["step"] = p => Glyphs(p, Polygon(28, 30, 80, 64, 28, 98), RoundRect(84, 30, 18, 68, 7)),
            ["reset"] = Reset,
            ["stepback"] = p => p.Mirrored(128, () => Glyphs(p, Polygon(28, 30, 80, 64, 28, 98), RoundRect(84, 30, 18, 68, 7))),
            ["undo"] = p => Turn(p),
            ["redo"] = p => p.Mirrored(128, () => Turn(p)),
            ["find"] = Magnifier,
            ["next"] = p => Arrow(p, 0),
            ["back"] = p => Arrow(p, 180),
            ["settings"] = Gear,
            ["music"] = p => Note(p, off: false),
            ["music_off"] = p => Note(p, off: true),
            ["sound"] = p => Speaker(p, off: false),
            ["sound_off"] = p => Speaker(p, off: true),
            ["python"] = Braces,
            ["home"] = p => Glyphs(p, Polygon(64, 18, 112, 60, 98, 60, 98, 108, 30, 108, 30, 60, 16, 60)),
            ["lessons"] = p => Glyphs(p, RoundRect(22, 22, 36, 36, 9), RoundRect(70, 22, 36, 36, 9), RoundRect(22, 70, 36, 36, 9), RoundRect(70, 70, 36, 36, 9)),
            ["close"] = p => Strokes(p, 16, new[] { new SKPoint(34, 34), new SKPoint(94, 94) }, new[] { new SKPoint(94, 34), new SKPoint(34, 94) }),
            ["yes"] = p => Strokes(p, 16, new[] { new SKPoint(28, 66), new SKPoint(54, 92), new SKPoint(100, 38) }),
            ["help"] = Help,
            ["trash"] = Trash,
            ["rocket"] = RocketGlyph,
        };

        /// <summary>
        /// Takes ownership of the paths: callers pass fresh ones and must not touch them
        /// afterwards.
        /// </summary>
        private static void Glyphs(Painter p, params SKPath[] paths)
        {
            // All rims go down before any fill, so one part's rim cannot darken its neighbour's
            // face, as with the two triangles of "faster" that meet at x = 64. The 10-unit stroke
            // is centred on the edge and leaves 5 units showing outside.
            foreach (var path in paths)
            {
                p.Stroke(path, Rim, 10);
            }

            foreach (var path in paths)
            {
                // Outline 0 turns off Shape's own darker edge. The path can be disposed here,
                // after its second and last use.
                p.Shape(path, Glyph, 0, corner: 6);
                path.Dispose();
            }
        }

        private static void Strokes(Painter p, float width, params SKPoint[][] lines)
        {
            // Two passes for the same reason as in Glyphs: the crossing lines of "close" would
            // otherwise show a rim across the middle. The extra 6 units of width leave 3 on each
            // side.
            foreach (var line in lines)
            {
                p.Line(Rim, width + 6, line);
            }

            foreach (var line in lines)
            {
                p.Line(Glyph, width, line);
            }
        }

        private static void Arrow(Painter p, float degrees)
        {
            // The polygon points right at 0 degrees, so 180 gives the left arrow from the same
            // numbers.
            p.Rotated(degrees, 64, 64, () => Glyphs(p, Polygon(18, 52, 66, 52, 66, 24, 110, 64, 66, 104, 66, 76, 18, 76)));
        }

        private static void Reset(Painter p)
        {
            using var arc = new SKPathBuilder();
            // Angles grow clockwise from the right, so the arc runs from -60 to 230 degrees and
            // leaves a 70-degree gap at the top.
            arc.AddArc(new SKRect(26, 26, 102, 102), -60, 290);
            p.Stroke(arc, Rim, 22);
            p.Stroke(arc, Glyph, 16);

            // The head sits on the arc's end and points along the way the arc turns.
            var end = 230f * MathF.PI / 180f;
            // The radius is 38, half of 102 - 26. At 230 degrees the end lies near (39.6, 34.9)
            // and the direction of travel (dx, dy) is about (0.77, -0.64), up and to the right.
            var ex = 64 + (38 * MathF.Cos(end));
            var ey = 64 + (38 * MathF.Sin(end));
            var dx = -MathF.Sin(end);
            var dy = MathF.Cos(end);
            // The tip lies 20 units ahead, near (54.9, 22.0). The base lies 6 units behind, with
            // its corners 20 units to either side along the perpendicular (-dy, dx).
            Glyphs(p, Polygon(
                ex + (dx * 20), ey + (dy * 20),
                ex - (dx * 6) - (dy * 20), ey - (dy * 6) + (dx * 20),
                ex - (dx * 6) + (dy * 20), ey - (dy * 6) - (dx * 20)));
        }

        /// <summary>A half-turn arrow coming back to the left: undo (mirrored, redo).</summary>
        private static void Turn(Painter p)
        {
            using var arc = new SKPathBuilder();
            // The arc goes clockwise from the top (68, 34) round the right to the bottom (68, 98).
            // The head sits on the top end pointing left, and the rounded bar prolongs the bottom
            // end.
            arc.AddArc(new SKRect(36, 34, 100, 98), -90, 180);
            p.Stroke(arc, Rim, 22);
            p.Stroke(arc, Glyph, 16);
            Glyphs(p, Polygon(22, 34, 58, 12, 58, 56), RoundRect(40, 90, 30, 16, 6));
        }

        private static void Magnifier(Painter p)
        {
            using var ring = new SKPathBuilder();
            ring.AddCircle(54, 54, 28, SKPathDirection.Clockwise);
            p.Stroke(ring, Rim, 22);
            p.Stroke(ring, Glyph, 16);
            // The handle starts inside the ring's white stroke, about 31 units from its centre
            // where the stroke covers 20 to 36, so no gap shows at the joint.
            Strokes(p, 18, new[] { new SKPoint(76, 76), new SKPoint(104, 104) });
        }

        private static void Gear(Painter p)
        {
            using var gear = new SKPathBuilder();
            for (var i = 0; i < 8; i++)
            {
                var angle = i * 45f;
                var rad = angle * MathF.PI / 180f;
                var cx = 64 + (MathF.Cos(rad) * 42);
                var cy = 64 + (MathF.Sin(rad) * 42);
                // Eight round teeth, 45 degrees apart, reach 42 + 12 = 54 units from the centre,
                // and the 40-unit disc added below joins them.
                gear.AddCircle(cx, cy, 12, SKPathDirection.Clockwise);
            }

            gear.AddCircle(64, 64, 40, SKPathDirection.Clockwise);
            using var snapshot = gear.Snapshot();
            // Simplify merges the overlapping circles into one outline. Without it the rim stroke
            // would also follow the circle edges inside the gear.
            using var body = snapshot.Simplify()!;
            using var hole = Circle(64, 64, 15);
            using var ring = body.Op(hole, SKPathOp.Difference)!;
            p.Stroke(ring, Rim, 8);
            p.Flat(ring, Glyph);
        }

        private static void Note(Painter p, bool off)
        {
            Glyphs(
                p,
                Oval(42, 96, 16, 12),
                Oval(90, 84, 16, 12),
                RoundRect(50, 24, 10, 72, 4),
                RoundRect(98, 16, 10, 68, 4),
                Polygon(50, 24, 108, 12, 108, 30, 50, 42));
            if (off)
            {
                Slash(p);
            }
        }

        private static void Speaker(Painter p, bool off)
        {
            Glyphs(p, Polygon(16, 48, 40, 48, 68, 22, 68, 106, 40, 80, 16, 80));
            if (off)
            {
                // Muted, the slash takes the place of the sound waves, so the method ends here.
                Slash(p);
                return;
            }

            using var wave1 = new SKPathBuilder();
            wave1.AddArc(new SKRect(58, 40, 98, 88), -50, 100);
            using var wave2 = new SKPathBuilder();
            wave2.AddArc(new SKRect(56, 22, 116, 106), -50, 100);
            foreach (var wave in new[] { wave1, wave2 })
            {
                p.Stroke(wave, Rim, 16);
                p.Stroke(wave, Glyph, 10);
            }
        }

        private static void Slash(Painter p)
        {
            // The white line lies on the wider red one and leaves 6 units of red on each side. It
            // must be drawn after the glyph to cross it.
            p.Line(Hex("#FF5A5A"), 20, new SKPoint(20, 20), new SKPoint(108, 108));
            p.Line(Glyph, 8, new SKPoint(20, 20), new SKPoint(108, 108));
        }

        /// <summary>Curly braces around a dot: the program as text.</summary>
        private static void Braces(Painter p)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                using var brace = new SKPathBuilder();
                // For side -1 the spine is at x = 26, the ends at 38 and the middle point at 16;
                // side +1 mirrors these to 102, 90 and 112.
                var x = 64 + (side * 38);
                var inner = 64 + (side * 26);
                brace.MoveTo(inner, 20);
                brace.QuadTo(x, 20, x, 40);
                brace.LineTo(x, 54);
                brace.QuadTo(x, 64, x + (side * 10), 64);
                brace.QuadTo(x, 64, x, 74);
                brace.LineTo(x, 88);
                brace.QuadTo(x, 108, inner, 108);
                p.Stroke(brace, Rim, 18);
                p.Stroke(brace, Glyph, 12);
            }

            using var dot = Circle(64, 64, 10);
            p.Stroke(dot, Rim, 6);
            p.Flat(dot, Glyph);
        }

        private static void Help(Painter p)
        {
            using var hook = new SKPathBuilder();
            hook.MoveTo(40, 44);
            hook.CubicTo(40, 14, 92, 14, 90, 44);
            hook.CubicTo(88, 64, 64, 62, 64, 82);
            p.Stroke(hook, Rim, 22);
            p.Stroke(hook, Glyph, 16);
            // The hook's rim ends at 82 + 11 = 93 and the dot's rim begins at 106 - 13 = 93, so
            // the two just meet.
            using var dot = Circle(64, 106, 10);
            p.Stroke(dot, Rim, 6);
            p.Flat(dot, Glyph);
        }

        private static void Trash(Painter p)
        {
            // The lid ends at y = 38 and the bin starts at 40, so the rim shows between them as a
            // thin dark line.
            Glyphs(p, Polygon(30, 40, 98, 40, 90, 112, 38, 112), RoundRect(20, 26, 88, 12, 6), RoundRect(50, 14, 28, 14, 6));
        }

        private static void RocketGlyph(Painter p)
        {
            // Drawn upright with the nose at the top, then turned 45 degrees clockwise to fly to
            // the upper right.
            p.Rotated(45, 64, 64, () => Glyphs(
                p,
                Polygon(64, 10, 84, 36, 84, 92, 44, 92, 44, 36),
                Polygon(44, 64, 24, 96, 44, 92),
                Polygon(84, 64, 104, 96, 84, 92),
                Polygon(52, 98, 76, 98, 64, 120)));
        }
    }
}
