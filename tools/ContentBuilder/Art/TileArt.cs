/*
 * Paints the board tiles from vector shapes. MediaBuilder.Build goes through the Painters
 * dictionary and renders each entry at TileSize pixels, using the key as the file name. Object
 * tiles first call Cell for the pale ground and then stack their parts from back to front; ground
 * tiles share DirtBody and lay grass over it. Variants come from one painter with different
 * arguments, or from Mirrored for right-hand versions. Shapes that run on into a neighbouring tile
 * go a few units past the square, so that their outlines fall outside the picture.
 */
using SkiaSharp;
using static Murvellon.ContentBuilder.Art.Painter;

namespace Murvellon.ContentBuilder.Art
{
    /// <summary>
    /// The 41 board tiles, one painter per tile name, on a 128-unit square. Object tiles stand on
    /// the pale cell ground that "empty" shows with a dashed frame; terrain tiles fill the cell.
    /// <para>
    /// No two tiles differ by colour alone, so a child who cannot tell red from green (or sees no colour) can still
    /// tell them apart: each key, lock and flag colour has its own emblem and outline (blue a circle, red a heart,
    /// yellow a star), the flags have cloths of different cuts, lava is a cracked crust where water has waves, and
    /// grass, earth, water and stone differ in lightness. TileDistinctness checks this.
    /// </para>
    /// </summary>
    internal static class TileArt
    {
        /// <summary>
        /// The side of the square in drawing units, also the width about which right-hand tiles are
        /// mirrored. Many painters use literal coordinates that assume 128, so changing this alone
        /// would not rescale the art.
        /// </summary>
        public const float Size = 128f;

        /// <summary>
        /// Cell fills the square with this, so it is the backdrop that object tiles have to stand
        /// out from.
        /// </summary>
        public static readonly SKColor Ground = Hex("#EAF0F6");
        private static readonly SKColor EmptyDash = Hex("#B9C4D3");
        private static readonly SKColor Grass = Hex("#67C23A");
        private static readonly SKColor GrassLight = Hex("#9BE06B");
        private static readonly SKColor Dirt = Hex("#A9693A");
        private static readonly SKColor DirtDark = Hex("#82502A");
        private static readonly SKColor Water = Hex("#2E90EA");
        private static readonly SKColor WaterLight = Hex("#A5DBFF");
        private static readonly SKColor Lava = Hex("#FF5A1F");
        private static readonly SKColor LavaLight = Hex("#FFC93C");
        private static readonly SKColor Crust = Hex("#7A2614");
        private static readonly SKColor Wood = Hex("#D99A52");
        private static readonly SKColor Stone = Hex("#B8C0CC");
        private static readonly SKColor Metal = Hex("#8E9AAB");
        private static readonly SKColor Gold = Hex("#FFC928");
        private static readonly SKColor CactusGreen = Hex("#3FAE5A");
        /// <summary>
        /// One constant serves a colour's key, lock and flag, so the three match without further
        /// care. The switch takes its blue from here too.
        /// </summary>
        public static readonly SKColor KeyBlue = Hex("#2F7DF6");
        public static readonly SKColor KeyRed = Hex("#EF3B3B");
        public static readonly SKColor KeyYellow = Hex("#FFC21A");
        private static readonly SKColor FlagGreen = Hex("#36B84C");
        private static readonly SKColor Arrow = Hex("#8A5CF6");

        /// <summary>
        /// The key is part of the asset path: switchBlueressed becomes
        /// Sprites/BlocksManager/switchBlueressed.png, so respelling a key renames the file.
        /// Entries that pair a colour with an emblem must agree across key, lock and flag, since
        /// nothing else ties them together. The right-hand grass tiles run the left-hand painter
        /// under a mirror, so an edit to the left one changes both.
        /// </summary>
        public static IReadOnlyDictionary<string, Action<Painter>> Painters { get; } = new Dictionary<string, Action<Painter>>
        {
            ["empty"] = Empty,
            ["cactus"] = Cactus,
            ["cactus2"] = BarrelCactus,
            ["coinGold"] = Coin,
            ["flag2"] = p => Flag(p, FlagGreen, FlagCut.Wave, null),
            ["flagBlue2"] = p => Flag(p, KeyBlue, FlagCut.Banner, Emblem.Circle),
            ["flagRed2"] = p => Flag(p, KeyRed, FlagCut.Swallowtail, Emblem.Heart),
            ["flagYellow2"] = p => Flag(p, KeyYellow, FlagCut.Pennant, Emblem.Star),
            ["grassCenter"] = GrassCenter,
            ["grassCliff_left"] = GrassCliff,
            ["grassCliff_right"] = p => p.Mirrored(Size, () => GrassCliff(p)),
            ["grassCorner_left"] = GrassCorner,
            ["grassCorner_right"] = p => p.Mirrored(Size, () => GrassCorner(p)),
            ["grassHill_left"] = GrassHill,
            ["grassHill_right"] = p => p.Mirrored(Size, () => GrassHill(p)),
            ["grassMid"] = GrassMid,
            ["keyBlue"] = p => Key(p, KeyBlue, Emblem.Circle),
            ["keyRed"] = p => Key(p, KeyRed, Emblem.Heart),
            ["keyYellow"] = p => Key(p, KeyYellow, Emblem.Star),
            ["kolce2"] = Spikes,
            ["signExit"] = SignPost,
            ["singExit2"] = ExitDoor,
            ["water"] = p => Liquid(p, Water, WaterLight, surface: false),
            ["waterTop"] = p => Liquid(p, Water, WaterLight, surface: true),
            ["box"] = Box,
            ["lava"] = p => LavaCrust(p, surface: false),
            ["lavaTop"] = p => LavaCrust(p, surface: true),
            ["lockBlue"] = p => Lock(p, KeyBlue, Emblem.Circle),
            ["lockRed"] = p => Lock(p, KeyRed, Emblem.Heart),
            ["lockYellow"] = p => Lock(p, KeyYellow, Emblem.Star),
            ["spring"] = p => Spring(p, compressed: false),
            ["sprung"] = p => Spring(p, compressed: true),
            ["switchBlue"] = p => Switch(p, pressed: false),
            ["switchBlueressed"] = p => Switch(p, pressed: true),
            ["brush"] = Brush,
            ["floor"] = Floor,
            ["ladder"] = Ladder,
            ["arrowLeft"] = p => ArrowTile(p, 180),
            ["arrowRight"] = p => ArrowTile(p, 0),
            ["arrowTop"] = p => ArrowTile(p, -90),
            ["arrowDown"] = p => ArrowTile(p, 90),
        };

        /// <summary>The mark that goes with a key colour on its key, its lock and its flag.</summary>
        private enum Emblem
        {
            /// <summary>
            /// A new emblem needs its own arms in EmblemPath, Key and Lock. Their switches treat
            /// any value other than Circle and Heart as Star, so it would otherwise be drawn as a
            /// star without an error.
            /// </summary>
            Circle,
            Heart,
            Star,
        }

        private enum FlagCut
        {
            /// <summary>
            /// Flag draws this cut in its default arm, so a cut without an arm of its own would
            /// wave as well.
            /// </summary>
            Wave,
            Banner,
            Swallowtail,
            Pennant,
        }

        /// <summary>An emblem's outline, centred on (cx, cy), about <paramref name="size"/> units across.</summary>
        private static SKPath EmblemPath(Emblem emblem, float cx, float cy, float size) => emblem switch
        {
            Emblem.Circle => Circle(cx, cy, size / 2),
            Emblem.Heart => Heart(cx, cy, size),
            _ => Star(cx, cy + (size * 0.04f), size * 0.56f, size * 0.25f),
        };

        /// <summary>
        /// Starts at the lower point and runs clockwise through the left lobe, the notch and the
        /// right lobe, with all offsets scaled by half the size. For size 56, s is 28: the point is
        /// 26.6 below the centre, the notch 15.4 above it, and the sides 28 to either side.
        /// </summary>
        private static SKPath Heart(float cx, float cy, float size)
        {
            var s = size / 2;
            using var path = new SKPathBuilder();
            path.MoveTo(cx, cy + (s * 0.95f));
            path.CubicTo(cx - (s * 0.35f), cy + (s * 0.55f), cx - s, cy + (s * 0.2f), cx - s, cy - (s * 0.3f));
            path.CubicTo(cx - s, cy - (s * 0.8f), cx - (s * 0.4f), cy - s, cx, cy - (s * 0.55f));
            path.CubicTo(cx + (s * 0.4f), cy - s, cx + s, cy - (s * 0.8f), cx + s, cy - (s * 0.3f));
            path.CubicTo(cx + s, cy + (s * 0.2f), cx + (s * 0.35f), cy + (s * 0.55f), cx, cy + (s * 0.95f));
            path.Close();
            // Detach hands the finished path over, and the caller then has to dispose it; the
            // builder itself is disposed here.
            return path.Detach();
        }

        /// <summary>A white emblem with a dark rim, readable on any of the key colours and without colour.</summary>
        private static void WhiteEmblem(Painter p, Emblem emblem, float cx, float cy, float size, SKColor on)
        {
            using var path = EmblemPath(emblem, cx, cy, size);
            p.Shape(path, Hex("#FFFFFF"), 4, Darker(on, 0.55f), corner: emblem == Emblem.Star ? 2 : 0);
        }

        /// <summary>
        /// Covers the whole square, so it must come first in a painter; called later, it would wipe
        /// out what is already there.
        /// </summary>
        private static void Cell(Painter p)
        {
            using var cell = Rect(0, 0, Size, Size);
            p.Flat(cell, Ground);
        }

        private static void Empty(Painter p)
        {
            Cell(p);
            using var frame = RoundRect(14, 14, 100, 100, 18);
            // The dash pattern is 12 units of line, then 10 of gap.
            p.Stroke(frame, EmptyDash, 4, new[] { 12f, 10f });
        }

        /// <summary>
        /// Arms, then joins, then the trunk. Each join overlaps both its arm and the trunk: the
        /// left one spans x = 30 to 60 while the trunk starts at 50. Drawing the trunk last hides
        /// the inner ends, so the arms seem to grow out of it.
        /// </summary>
        private static void Cactus(Painter p)
        {
            Cell(p);
            using var sand = Oval(64, 112, 40, 10);
            p.Shape(sand, Hex("#F2D49B"), 4);
            var green = CactusGreen;
            using var leftArm = RoundRect(26, 44, 20, 40, 10);
            p.Shape(leftArm, green);
            using var rightArm = RoundRect(82, 34, 20, 40, 10);
            p.Shape(rightArm, green);
            using var leftJoin = RoundRect(30, 70, 30, 16, 8);
            p.Shape(leftJoin, green);
            using var rightJoin = RoundRect(68, 60, 30, 16, 8);
            p.Shape(rightJoin, green);
            using var trunk = RoundRect(50, 18, 28, 94, 14);
            p.Shape(trunk, green);
            p.Line(Lighter(green, 0.35f), 3, new SKPoint(64, 28), new SKPoint(64, 100));
            p.Line(Darker(green), 3, new SKPoint(58, 40), new SKPoint(54, 37));
            p.Line(Darker(green), 3, new SKPoint(70, 60), new SKPoint(74, 57));
            p.Line(Darker(green), 3, new SKPoint(58, 84), new SKPoint(54, 81));
        }

        /// <summary>
        /// The body hangs down to y = 98 and the pot starts at 86, so painting the pot first makes
        /// the plant sit in front of its back rim. The flower is centred at y = 34, the very top of
        /// the body.
        /// </summary>
        private static void BarrelCactus(Painter p)
        {
            Cell(p);
            using var pot = Polygon(34, 86, 94, 86, 88, 116, 40, 116);
            p.Shape(pot, Hex("#E07A4F"), corner: 4);
            using var body = Oval(64, 66, 36, 32);
            p.Shape(body, Hex("#5CC46E"));
            var rib = Darker(Hex("#5CC46E"), 0.8f);
            using (var r1 = new SKPathBuilder())
            {
                r1.MoveTo(48, 40);
                // The control point pulls the rib only half way, from x = 48 to 44 at its middle.
                // The second rib mirrors this about x = 64, which gives the body its round look.
                r1.QuadTo(40, 66, 48, 94);
                p.Stroke(r1, rib, 3);
            }

            using (var r2 = new SKPathBuilder())
            {
                r2.MoveTo(80, 40);
                r2.QuadTo(88, 66, 80, 94);
                p.Stroke(r2, rib, 3);
            }

            p.Line(rib, 3, new SKPoint(64, 36), new SKPoint(64, 96));
            using var flower = Star(64, 34, 15, 7, 5);
            p.Shape(flower, Hex("#FF6FAE"), 3, corner: 5);
            p.Dot(64, 34, 5, Hex("#FFE066"));
        }

        /// <summary>
        /// Rings of radius 42 and 31 about one centre leave a band 11 units wide as the coin's
        /// raised edge. The star and the half-transparent shine go on top.
        /// </summary>
        private static void Coin(Painter p)
        {
            Cell(p);
            using var rim = Circle(64, 64, 42);
            p.Shape(rim, Gold, 6, Hex("#D69A00"));
            using var inner = Circle(64, 64, 31);
            p.Shape(inner, Hex("#FFDD66"), 3, Hex("#E8AE10"));
            using var star = Star(64, 66, 20, 9);
            p.Shape(star, Hex("#FFF3B0"), 3, Hex("#E8AE10"), corner: 3);
            using var shine = Oval(46, 44, 6, 10);
            p.Flat(shine, new SKColor(255, 255, 255, 150));
        }

        /// <summary>
        /// The cloth starts at about x = 52, the right edge of the pole, and is drawn after it. The
        /// knob is drawn last, centred at x = 47 on the pole, to cap its top. A null emblem leaves
        /// the cloth plain, as for the green flag.
        /// </summary>
        private static void Flag(Painter p, SKColor color, FlagCut cut, Emblem? emblem)
        {
            Cell(p);
            using var baseStone = RoundRect(28, 106, 40, 12, 5);
            p.Shape(baseStone, Stone, 4);
            using var pole = RoundRect(42, 14, 10, 96, 5);
            p.Shape(pole, Hex("#8B97A8"), 4);
            // The green flag waves; the others are cut as a banner with a notch, a swallowtail and a pennant.
            var (clothPath, centre) = cut switch
            {
                FlagCut.Banner => (Polygon(52, 20, 100, 20, 100, 92, 76, 78, 52, 92), new SKPoint(76, 46)),
                FlagCut.Swallowtail => (Polygon(52, 20, 112, 20, 94, 42, 112, 64, 52, 64), new SKPoint(72, 42)),
                FlagCut.Pennant => (Polygon(52, 18, 116, 44, 52, 70), new SKPoint(70, 44)),
                _ => (WavingCloth(), new SKPoint(78, 42)),
            };
            // Whichever arm made the path, this method owns it, and this declaration disposes it.
            using var cloth = clothPath;
            p.Shape(cloth, color, corner: 4);
            if (emblem is { } mark)
            {
                WhiteEmblem(p, mark, centre.X, centre.Y, 26, color);
            }

            using var ball = Circle(47, 14, 7);
            p.Shape(ball, Gold, 3);
        }

        /// <summary>
        /// The upper and lower edges bend in the same direction, so the cloth keeps a fairly even
        /// height. The path starts at (52, 20), and Close draws the side along the pole from (52,
        /// 62) back to it.
        /// </summary>
        private static SKPath WavingCloth()
        {
            using var cloth = new SKPathBuilder();
            cloth.MoveTo(52, 20);
            cloth.CubicTo(72, 12, 86, 30, 108, 22);
            cloth.LineTo(108, 64);
            cloth.CubicTo(86, 72, 72, 54, 52, 62);
            cloth.Close();
            return cloth.Detach();
        }

        /// <summary>
        /// Fills the given outline with earth and scatters the same pebbles in each ground tile.
        /// The pebble positions are fixed for the full square, so the clip is what keeps them
        /// inside a smaller outline: on the hill, the one at (26, 62) lies wholly above the slope
        /// and vanishes.
        /// </summary>
        private static void DirtBody(Painter p, SKPath dirt)
        {
            p.Flat(dirt, Dirt);
            p.Canvas.Save();
            p.Canvas.ClipPath(dirt, SKClipOperation.Intersect, true);
            foreach (var (x, y, r) in new (float, float, float)[] { (26, 62, 7), (74, 52, 5), (100, 86, 8), (44, 100, 6), (86, 116, 5), (16, 118, 4), (60, 80, 4) })
            {
                p.Dot(x, y, r, DirtDark);
            }

            // Must pair with the Save above. Otherwise the clip would stay on and cut off the
            // grass that callers paint beyond the earth.
            p.Canvas.Restore();
        }

        private static void GrassCenter(Painter p)
        {
            using var dirt = Rect(0, 0, Size, Size);
            DirtBody(p, dirt);
            // Two more pebbles for the upper part of the square, which is bare here but covered
            // with grass in the other ground tiles.
            p.Dot(34, 22, 5, DirtDark);
            p.Dot(96, 30, 6, DirtDark);
        }

        /// <summary>A wavy grass band along the top edge, from y = 0 down to about y = <paramref name="depth"/>.</summary>
        private static SKPathBuilder GrassTop(float left, float right, float top, float depth)
        {
            var path = new SKPathBuilder();
            path.MoveTo(left, top);
            path.LineTo(right, top);
            path.LineTo(right, top + depth);
            var bumps = 4;
            var step = (right - left) / bumps;
            // Walks the lower edge from right to left, one curve per bump. From -4 to 132 the step
            // is 34, so the bumps meet at x = 98, 64 and 30. The control point lies 12 units
            // lower, so a bump hangs 6 below the depth line.
            for (var i = 0; i < bumps; i++)
            {
                var x1 = right - (i * step);
                var x2 = x1 - step;
                path.QuadTo((x1 + x2) / 2, top + depth + 12, x2, top + depth);
            }

            path.Close();
            // The caller owns the returned builder and disposes it.
            return path;
        }

        private static void GrassMid(Painter p)
        {
            using var dirt = Rect(0, 0, Size, Size);
            DirtBody(p, dirt);
            // The band starts at y = -4 with depth 38, so its edge is at y = 34 between bumps and
            // 40 at their lowest. The 4 units of overhang at the left, right and top push the
            // outline off the tile, so a row of these tiles shows no seams.
            using var grass = GrassTop(-4, Size + 4, -4, 38);
            p.Shape(grass, Grass, 4);
            p.Line(GrassLight, 4, new SKPoint(12, 12), new SKPoint(40, 12));
            p.Line(GrassLight, 4, new SKPoint(76, 14), new SKPoint(104, 14));
        }

        /// <summary>The left end of a ground platform: the open cell on the left, rounded earth on the right.</summary>
        private static void GrassCliff(Painter p)
        {
            Cell(p);
            using var dirt = new SKPathBuilder();
            dirt.MoveTo(Size + 2, 0);
            dirt.LineTo(44, 0);
            dirt.QuadTo(22, 0, 22, 24);
            dirt.LineTo(30, 96);
            dirt.QuadTo(40, 128, 70, 128);
            dirt.LineTo(Size + 2, 128);
            dirt.Close();
            // DirtBody clips with the outline and needs a finished SKPath. Snapshot makes one from
            // the builder, and it is disposed as soon as the earth is painted.
            using (var dirtPath = dirt.Snapshot())
            {
                DirtBody(p, dirtPath);
            }

            // Repeats the earth's coordinates but is left open, so no line is drawn down the right
            // side or along the bottom, where the ground runs on. Change a point in dirt and the
            // same point here, or the line will leave the edge of the earth.
            using var outline = new SKPathBuilder();
            outline.MoveTo(Size + 2, 0);
            outline.LineTo(44, 0);
            outline.QuadTo(22, 0, 22, 24);
            outline.LineTo(30, 96);
            outline.QuadTo(40, 128, 70, 128);
            p.Stroke(outline, Darker(Dirt), 4);
            using var grass = new SKPathBuilder();
            grass.MoveTo(Size + 4, -4);
            grass.LineTo(40, -4);
            // The grass reaches out to x = 14 while the earth starts at 22, so it hangs over the
            // cliff by 8 units. It is painted after the outline and covers the upper part of it.
            grass.QuadTo(14, -4, 14, 20);
            grass.QuadTo(14, 40, 30, 40);
            grass.QuadTo(46, 50, 62, 40);
            grass.QuadTo(80, 50, 96, 40);
            grass.QuadTo(112, 50, Size + 4, 40);
            grass.Close();
            p.Shape(grass, Grass, 4);
            p.Line(GrassLight, 4, new SKPoint(30, 12), new SKPoint(58, 12));
            p.Line(GrassLight, 4, new SKPoint(86, 14), new SKPoint(110, 14));
        }

        /// <summary>An inner corner of the ground: grass along the top and down the left side.</summary>
        private static void GrassCorner(Painter p)
        {
            using var dirt = Rect(0, 0, Size, Size);
            DirtBody(p, dirt);
            using var grass = new SKPathBuilder();
            grass.MoveTo(-4, -4);
            grass.LineTo(Size + 4, -4);
            // Leaves the right side at y = 34, the height at which the GrassMid band meets its
            // edges, so the two tiles join in one line.
            grass.LineTo(Size + 4, 34);
            grass.QuadTo(112, 44, 96, 34);
            grass.QuadTo(80, 44, 64, 34);
            grass.QuadTo(44, 40, 40, 60);
            grass.QuadTo(32, 76, 40, 92);
            // The left strip ends at x = 40, below the bottom edge, so its outline is open there
            // and the grass can run on downwards.
            grass.QuadTo(30, 108, 40, Size + 4);
            grass.LineTo(-4, Size + 4);
            grass.Close();
            p.Shape(grass, Grass, 4);
            p.Line(GrassLight, 4, new SKPoint(14, 30), new SKPoint(14, 96));
            p.Line(GrassLight, 4, new SKPoint(40, 14), new SKPoint(100, 14));
        }

        /// <summary>The left slope of a hill: rising from the bottom left to the top right.</summary>
        private static void GrassHill(Painter p)
        {
            Cell(p);
            // The slope is the line x + y = 128, drawn 2 units past the corners so that no ground
            // shows through at the ends.
            using var dirt = Polygon(-2, Size + 2, Size + 2, -2, Size + 2, Size + 2);
            DirtBody(p, dirt);
            using var grass = new SKPathBuilder();
            // The upper edge of the grass follows x + y = 120, parallel to the earth and a little
            // above it, so the slope is covered along its whole length. The curves below give the
            // band its bumpy lower edge, cut in steps down the hill.
            grass.MoveTo(-6, Size - 2);
            grass.LineTo(Size - 2, -6);
            grass.LineTo(Size + 6, -6);
            grass.LineTo(Size + 6, 30);
            grass.QuadTo(108, 36, 100, 50);
            grass.QuadTo(80, 56, 72, 78);
            grass.QuadTo(50, 84, 44, 104);
            grass.QuadTo(22, 110, 16, Size + 6);
            grass.LineTo(-6, Size + 6);
            grass.Close();
            p.Shape(grass, Grass, 4);
            p.Line(GrassLight, 4, new SKPoint(30, 104), new SKPoint(104, 30));
        }

        /// <summary>A key whose bow has the shape of its emblem, with a round hole, and a bit of its own.</summary>
        private static void Key(Painter p, SKColor color, Emblem emblem)
        {
            Cell(p);
            // The key is laid out flat, bow left and shaft right, and the whole drawing is then
            // turned 40 degrees anticlockwise, so the shaft points to the upper right. Coordinates
            // inside are those of the flat key.
            p.Rotated(-40, 64, 64, () =>
            {
                using var shaft = RoundRect(52, 58, 64, 14, 6);
                p.Shape(shaft, color);
                // Number, place and length of the teeth differ by emblem: two for the circle, one
                // broad one for the heart, three for the star. This tells the keys apart at the
                // shaft as well as at the bow.
                var teeth = emblem switch
                {
                    Emblem.Circle => new (float X, float Length)[] { (92, 22), (106, 16) },
                    Emblem.Heart => new (float X, float Length)[] { (98, 24) },
                    _ => new (float X, float Length)[] { (84, 16), (96, 24), (108, 16) },
                };
                foreach (var (x, length) in teeth)
                {
                    // The teeth start at y = 66, inside the shaft, which spans 58 to 72, so 6
                    // units of overlap keep them attached.
                    using var tooth = RoundRect(x, 66, emblem == Emblem.Heart ? 18 : 10, length, 3);
                    p.Shape(tooth, color);
                }

                using var bow = new SKPathBuilder();
                using (var outline = EmblemPath(emblem, 36, 65, emblem == Emblem.Star ? 66 : 56))
                {
                    // The heart's point faces the shaft.
                    bow.AddPath(outline, emblem == Emblem.Heart ? SKMatrix.CreateRotationDegrees(-90, 36, 65) : SKMatrix.Identity);
                }

                // The hole moves 4 units left for the heart, whose wide part lies on that side
                // once it has been turned.
                bow.AddCircle(emblem == Emblem.Heart ? 32 : 36, 65, 9, SKPathDirection.Clockwise);
                // With even-odd filling, the area inside both the outline and the circle counts as
                // outside. That cuts the hole whichever way the outline runs, so the type must be
                // set before the shape is painted.
                bow.FillType = SKPathFillType.EvenOdd;
                p.Shape(bow, color, corner: emblem == Emblem.Star ? 4 : 0);
                using var shine = Oval(26, 50, 4, 7);
                p.Flat(shine, new SKColor(255, 255, 255, 140));
            });
        }

        /// <summary>A padlock whose body carries its key's emblem in white, cut in a shape of its own.</summary>
        private static void Lock(Painter p, SKColor color, Emblem emblem)
        {
            Cell(p);
            using var shackle = new SKPathBuilder();
            shackle.MoveTo(40, 62);
            shackle.LineTo(40, 42);
            // The arc's box has its centre at (64, 42) and a radius of 24. Starting at 180 degrees
            // and sweeping 180 goes from (40, 42) over the top to (88, 42), meeting both legs
            // exactly.
            shackle.ArcTo(new SKRect(40, 18, 88, 66), 180, 180, false);
            shackle.LineTo(88, 62);
            // The same path is stroked twice: 18 wide in dark metal, then 10 wide in light, which
            // leaves a dark rim 4 units wide on either side.
            p.Stroke(shackle, Darker(Metal), 18);
            p.Stroke(shackle, Metal, 10);
            // Drawn after the shackle so that it covers the ends of the legs at y = 62. The body
            // repeats the emblem's form only for circle and heart; the star's lock is a rounded
            // block, and the white star marks it.
            using var body = emblem switch
            {
                Emblem.Circle => Circle(64, 86, 38),
                Emblem.Heart => Heart(64, 80, 76),
                _ => RoundRect(22, 54, 84, 64, 10),
            };
            p.Shape(body, color, 6);
            // The emblem and the keyhole share one centre, 78 for the heart and 86 for the others.
            // Move both together, or the hole leaves the middle of the white mark.
            WhiteEmblem(p, emblem, 64, emblem == Emblem.Heart ? 78 : 86, emblem == Emblem.Star ? 44 : 34, color);
            using var hole = Circle(64, emblem == Emblem.Heart ? 78 : 86, 5);
            p.Flat(hole, Darker(color, 0.45f));
        }

        private static void Spikes(Painter p)
        {
            Cell(p);
            using var plate = RoundRect(8, 100, 112, 20, 6);
            p.Shape(plate, Metal);
            for (var i = 0; i < 4; i++)
            {
                // The spikes stand side by side, 27 wide, from x = 10, 37, 64 and 91, and end at
                // 118, within the plate's 8 to 120. Their feet at y = 102 overlap the plate, which
                // starts at 100.
                var x = 10 + (i * 27);
                using var spike = Polygon(x, 102, x + 13.5f, 40, x + 27, 102);
                p.Shape(spike, Hex("#C7CFDA"), 4, Hex("#6E7A8C"), corner: 3);
                p.Line(new SKColor(255, 255, 255, 170), 3, new SKPoint(x + 10, 88), new SKPoint(x + 13, 56));
            }
        }

        /// <summary>
        /// The post starts at y = 54 and the board reaches down to 66, so the board, drawn second,
        /// hides the top of the post. The white arrow is a bar and a chevron that meet at (84, 44).
        /// </summary>
        private static void SignPost(Painter p)
        {
            Cell(p);
            using var post = RoundRect(56, 54, 16, 66, 5);
            p.Shape(post, Darker(Wood, 0.85f));
            using var board = Polygon(16, 22, 92, 22, 116, 44, 92, 66, 16, 66);
            p.Shape(board, Wood, corner: 6);
            p.Line(Hex("#FFFFFF"), 8, new SKPoint(32, 44), new SKPoint(84, 44));
            p.Line(Hex("#FFFFFF"), 8, new SKPoint(70, 32), new SKPoint(84, 44), new SKPoint(70, 56));
        }

        private static void ExitDoor(Painter p)
        {
            Cell(p);
            using var frame = RoundRect(22, 10, 84, 112, 40);
            p.Shape(frame, Stone);
            // The door and its frame both end at y = 122, so stone shows at the sides and top but
            // not under the door.
            using var door = RoundRect(34, 24, 60, 98, 30);
            p.Shape(door, Hex("#2FB36E"), 5);
            p.Line(Darker(Hex("#2FB36E"), 0.8f), 3, new SKPoint(64, 30), new SKPoint(64, 118));
            p.Dot(82, 76, 6, Gold);
            using var light = Star(64, 44, 10, 5);
            p.Shape(light, Hex("#FFF3B0"), 2, Hex("#E8AE10"), corner: 2);
        }

        /// <summary>
        /// Builds a body of liquid below a wavy line. One wave is 32 units long, and 128 / 32 = 4
        /// whole waves fit a tile, so the line meets the next tile at the same height. The caller
        /// disposes the returned builder.
        /// </summary>
        private static SKPathBuilder Waves(float top, float amplitude, float right)
        {
            var path = new SKPathBuilder();
            path.MoveTo(-4, top);
            var step = 32f;
            // Runs on until the line is past the right edge: for right = 128 the last wave starts
            // at 156 and ends at 188. With an amplitude of 8 the curve swings only 4 units either
            // way, as each control point is reached half way.
            for (var x = -4f; x < right + step; x += step)
            {
                path.QuadTo(x + (step / 4), top - amplitude, x + (step / 2), top);
                path.QuadTo(x + (step * 3 / 4), top + amplitude, x + step, top);
            }

            path.LineTo(right + 40, Size + 4);
            path.LineTo(-4, Size + 4);
            path.Close();
            return path;
        }

        /// <summary>
        /// With surface set, the ground shows above a wavy body; without it, the colour fills the
        /// tile and no outline is drawn, so stacked tiles merge.
        /// </summary>
        private static void Liquid(Painter p, SKColor color, SKColor light, bool surface)
        {
            if (surface)
            {
                Cell(p);
                using var body = Waves(40, 8, Size);
                p.Shape(body, color, 4);
                using var crest = new SKPathBuilder();
                crest.MoveTo(10, 58);
                crest.QuadTo(26, 50, 42, 58);
                p.Stroke(crest, light, 5);
                using var crest2 = new SKPathBuilder();
                crest2.MoveTo(74, 60);
                crest2.QuadTo(90, 52, 106, 60);
                p.Stroke(crest2, light, 5);
                p.Dot(30, 96, 6, light);
                p.Dot(92, 104, 4, light);
            }
            else
            {
                using var body = Rect(0, 0, Size, Size);
                p.Flat(body, color);
                foreach (var y in new[] { 28f, 68f, 108f })
                {
                    // The middle row moves 20 units right, so the waves do not line up in columns.
                    // Comparing floats with == works here because y is taken unchanged from the
                    // array.
                    var shift = y == 68f ? 20f : 0f;
                    using var wave = new SKPathBuilder();
                    wave.MoveTo(6 + shift, y);
                    wave.QuadTo(20 + shift, y - 8, 34 + shift, y);
                    wave.QuadTo(48 + shift, y + 8, 62 + shift, y);
                    p.Stroke(wave, light, 5);
                }

                p.Dot(98, 28, 5, light);
                p.Dot(16, 72, 4, light);
                p.Dot(104, 100, 6, light);
            }
        }

        /// <summary>The glowing cracks between the plates of a lava crust, in 128-unit coordinates.</summary>
        private static readonly SKPoint[][] LavaCracks =
        [
            [new(-4, 44), new(30, 38), new(58, 50), new(96, 40), new(132, 48)],
            [new(-4, 92), new(24, 86), new(50, 96), new(84, 88), new(132, 98)],
            [new(30, 38), new(22, -4)],
            [new(96, 40), new(104, -4)],
            [new(58, 50), new(66, 72), new(50, 96)],
            [new(84, 88), new(100, 66), new(96, 40)],
            [new(24, 86), new(10, 64)],
            [new(50, 96), new(44, 132)],
            [new(84, 88), new(94, 132)],
        ];

        /// <summary>
        /// Lava: dark crust plates split by glowing cracks, so it is told from water (waves) by its pattern and
        /// lightness as well as by its colour. The surface tile has a bubbling top and a bubble above it.
        /// </summary>
        private static void LavaCrust(Painter p, bool surface)
        {
            using var body = new SKPathBuilder();
            if (surface)
            {
                Cell(p);
                body.MoveTo(-4, 46);
                // Four humps of 33 units run from x = -4 to 128. Each starts and ends at y = 46
                // and peaks at 36, half way to the control point at 26.
                for (var x = -4f; x < Size; x += 33)
                {
                    body.QuadTo(x + 16.5f, 26, x + 33, 46);
                }

                body.LineTo(Size + 4, Size + 4);
                body.LineTo(-4, Size + 4);
                body.Close();
            }
            else
            {
                body.AddRect(new SKRect(0, 0, Size, Size), SKPathDirection.Clockwise);
            }

            // The finished path is used for the fill, the clip and, on the surface tile, two
            // strokes, so all of them follow the same edge.
            using var bodyPath = body.Snapshot();
            p.Flat(bodyPath, Crust);
            p.Canvas.Save();
            // The cracks run past the square and up to y = -4, so without the clip they would
            // cross the ground above the surface tile's humps.
            p.Canvas.ClipPath(bodyPath, SKClipOperation.Intersect, true);
            foreach (var crack in LavaCracks)
            {
                p.Line(Lava, 11, crack);
            }

            // A second pass rather than a second line in the loop above. Cracks share end points
            // such as (30, 38), and the wide dark stroke of a later crack would otherwise paint
            // over the bright core of an earlier one where they meet.
            foreach (var crack in LavaCracks)
            {
                p.Line(LavaLight, 4, crack);
            }

            // The clip has to end here: the bubbles lie above the body's top, and half of the
            // glowing edge falls outside the body.
            p.Canvas.Restore();
            if (surface)
            {
                p.Stroke(bodyPath, Lava, 9);
                p.Stroke(bodyPath, LavaLight, 3);
                using var bubble = Circle(90, 22, 8);
                p.Shape(bubble, Lava, 3, Crust);
                using var small = Circle(66, 14, 4);
                p.Shape(small, LavaLight, 2, Lava);
            }
        }

        /// <summary>
        /// Does not call Cell, so no ground is painted in the 4-unit margin or behind the rounded
        /// corners.
        /// </summary>
        private static void Box(Painter p)
        {
            using var crate = RoundRect(4, 4, 120, 120, 10);
            p.Shape(crate, Wood, 6);
            using var inner = RoundRect(20, 20, 88, 88, 4);
            p.Shape(inner, Lighter(Wood, 0.25f), 5, Darker(Wood));
            p.Line(Darker(Wood), 12, new SKPoint(26, 26), new SKPoint(102, 102));
            // The narrower line on the same diagonal leaves 3 units of dark wood on each side, so
            // the brace looks outlined.
            p.Line(Wood, 6, new SKPoint(26, 26), new SKPoint(102, 102));
            foreach (var (x, y) in new (float, float)[] { (12, 12), (116, 12), (12, 116), (116, 116) })
            {
                p.Dot(x, y, 3.5f, Darker(Wood, 0.55f));
            }
        }

        private static void Spring(Painter p, bool compressed)
        {
            Cell(p);
            using var foot = RoundRect(24, 108, 80, 14, 6);
            p.Shape(foot, Metal);
            // The spring's state is set by the height of its top plate; the coils adapt to it. The
            // sprung tile is the one with the low plate.
            var top = compressed ? 78f : 30f;
            var coils = 4;
            // Divides the height between the foot and 12 units below the plate's top into equal
            // turns: (108 - 42) / 4 = 16.5 when extended and (108 - 90) / 4 = 4.5 when compressed.
            var step = (108 - (top + 12)) / coils;
            var points = new List<SKPoint> { new(64, 108) };
            for (var i = 0; i <= coils; i++)
            {
                var y = 108 - (i * step);
                // The points swing between x = 36 and 92, half a step above each level. In the
                // extended spring the first is (36, 99.75) and the last (36, 33.75); that last one
                // lies behind the plate, which is therefore drawn after the coils.
                points.Add(new SKPoint(i % 2 == 0 ? 36 : 92, y - (step / 2)));
            }

            points.Add(new SKPoint(64, top + 12));
            p.Line(Darker(Metal, 0.6f), 12, points.ToArray());
            p.Line(Hex("#D5DCE6"), 6, points.ToArray());
            using var plate = RoundRect(20, top, 88, 16, 7);
            p.Shape(plate, Hex("#F2545B"));
            // Three short strokes above the low plate suggest movement; the extended spring has no
            // room for them.
            if (compressed)
            {
                p.Line(Hex("#F2545B"), 4, new SKPoint(30, 58), new SKPoint(36, 66));
                p.Line(Hex("#F2545B"), 4, new SKPoint(64, 52), new SKPoint(64, 62));
                p.Line(Hex("#F2545B"), 4, new SKPoint(98, 58), new SKPoint(92, 66));
            }
        }

        private static void Switch(Painter p, bool pressed)
        {
            Cell(p);
            var blue = KeyBlue;
            var angle = pressed ? 35f : -35f;
            // The lever turns about (64, 96), near its foot, so the knob leans left at -35 degrees
            // and right at 35. It is drawn before the housing, which hides the foot and the pivot.
            p.Rotated(angle, 64, 96, () =>
            {
                using var stick = RoundRect(59, 40, 10, 58, 5);
                p.Shape(stick, Metal, 4);
                using var knob = Circle(64, 38, 14);
                p.Shape(knob, pressed ? Hex("#7CC0FF") : blue, 5);
            });
            using var housing = new SKPathBuilder();
            housing.MoveTo(26, 112);
            // The upper half of a circle of radius 38 about (64, 112). Close draws the flat
            // underside, which the base bar then covers, as it spans y = 106 to 122.
            housing.ArcTo(new SKRect(26, 74, 102, 150), 180, 180, false);
            housing.Close();
            // Pressed and unpressed differ in the housing's colour and the knob's shade as well as
            // in the lean of the lever.
            p.Shape(housing, pressed ? Hex("#3DDC84") : Hex("#8E9AAB"), 5);
            using var baseBar = RoundRect(16, 106, 96, 16, 6);
            p.Shape(baseBar, Darker(Metal, 0.8f), 4);
        }

        private static void Brush(Painter p)
        {
            Cell(p);
            // The brush is laid out upright with the bristles on top and turned 45 degrees
            // clockwise, so they point to the upper right. The paint drops are drawn outside this
            // block and keep plain tile coordinates.
            p.Rotated(45, 64, 64, () =>
            {
                using var handle = RoundRect(56, 50, 16, 70, 8);
                p.Shape(handle, Wood);
                using var ferrule = RoundRect(52, 38, 24, 18, 4);
                p.Shape(ferrule, Metal);
                using var bristles = new SKPathBuilder();
                bristles.MoveTo(52, 40);
                bristles.LineTo(76, 40);
                bristles.QuadTo(78, 14, 64, 4);
                bristles.QuadTo(50, 14, 52, 40);
                bristles.Close();
                p.Shape(bristles, Hex("#FF4D8D"), 4);
            });
            p.Dot(30, 100, 7, Hex("#FF4D8D"));
            p.Dot(18, 112, 4, Hex("#FFC21A"));
            p.Dot(44, 114, 5, Hex("#2F7DF6"));
        }

        /// <summary>
        /// Fills the tile with mortar and lays bricks on a 64-unit grid. Each brick is 58 wide and
        /// inset by 3, which leaves joints 6 units wide.
        /// </summary>
        private static void Floor(Painter p)
        {
            using var mortar = Rect(0, 0, Size, Size);
            p.Flat(mortar, Darker(Stone, 0.8f));
            // The middle row starts at -32, so its bricks begin at -32, 32 and 96. The one cut off
            // at the right edge goes on as the one cut off at the left of the next tile, so the
            // pattern repeats without a break.
            var rows = new[] { (0f, 0f), (42.6f, -32f), (85.3f, 0f) };
            foreach (var (y, shift) in rows)
            {
                for (var x = shift; x < Size; x += 64)
                {
                    using var brick = RoundRect(x + 3, y + 3, 58, 36.6f, 6);
                    p.Shape(brick, Stone, 3, Darker(Stone, 0.85f));
                    using var shine = RoundRect(x + 9, y + 8, 20, 5, 2.5f);
                    p.Flat(shine, Lighter(Stone, 0.4f));
                }
            }
        }

        private static void Ladder(Painter p)
        {
            Cell(p);
            var wood = Hex("#B8793C");
            // Gives rungs at y = 22, 50, 78 and 106. They span x = 30 to 98 and the rails are
            // drawn afterwards at 24 to 38 and 90 to 104, so the rails hide the rung ends.
            for (var y = 22; y <= 106; y += 28)
            {
                using var rung = RoundRect(30, y, 68, 10, 5);
                p.Shape(rung, Lighter(wood, 0.2f), 4);
            }

            using var left = RoundRect(24, 4, 14, 120, 7);
            p.Shape(left, wood, 4);
            using var right = RoundRect(90, 4, 14, 120, 7);
            p.Shape(right, wood, 4);
        }

        private static void ArrowTile(Painter p, float degrees)
        {
            Cell(p);
            using var plate = RoundRect(10, 10, 108, 108, 26);
            p.Shape(plate, Lighter(Arrow, 0.75f), 4, Lighter(Arrow, 0.3f));
            // The arrow is drawn pointing right and turned clockwise about the centre, so 90
            // points down, -90 up and 180 left. The plate stays outside the turn, as it looks the
            // same in all four positions.
            p.Rotated(degrees, 64, 64, () =>
            {
                using var arrow = Polygon(22, 52, 68, 52, 68, 28, 108, 64, 68, 100, 68, 76, 22, 76);
                p.Shape(arrow, Arrow, 5, corner: 6);
            });
        }
    }
}
