using System.Buffers.Binary;
using SkiaSharp;
using static Murvellon.ContentBuilder.Art.Painter;

namespace Murvellon.ContentBuilder.Art
{
    /// <summary>
    /// The game's own icon (applications menu, Start menu, Dock, window): the rabbit on a small board of tiles in a
    /// rounded blue square, drawn once in 128 units and rendered at every size the systems ask for. The Windows .ico and
    /// the macOS .icns hold the same renderings as PNG images.
    /// </summary>
    internal static class AppIconArt
    {
        /// <summary>The folder of the icon files under assets/.</summary>
        public const string Folder = "AppIcon";

        /// <summary>The sizes written as PNG files: the freedesktop hicolor sizes from 16 to 512 pixels.</summary>
        public static readonly int[] PngSizes = { 16, 22, 24, 32, 48, 64, 128, 256, 512 };

        private static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 256 };

        /// <summary>The .icns entries: type code and pixel size (ic10 is the 512-point image at twice the density).</summary>
        private static readonly (string Type, int Size)[] IcnsEntries =
        {
            ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        };

        private static readonly SKColor Sky = Hex("#2F7DF6");
        private static readonly SKColor SkyRim = Hex("#1C56B8");
        private static readonly SKColor Grass = Hex("#67C23A");
        private static readonly SKColor GrassLight = Hex("#9BE06B");
        private static readonly SKColor Block = Hex("#FF9F1C");

        /// <summary>Every icon file by asset path.</summary>
        public static IEnumerable<(string Path, byte[] Bytes)> Files()
        {
            var renderings = PngSizes.Concat(IcoSizes).Concat(IcnsEntries.Select(entry => entry.Size)).Distinct()
                .ToDictionary(size => size, size => RenderPng(size, size, 128, Draw));
            foreach (var size in PngSizes)
            {
                yield return ($"{Folder}/murvellon-{size}.png", renderings[size]);
            }

            yield return ($"{Folder}/murvellon.ico", Ico(IcoSizes.Select(size => (size, renderings[size]))));
            yield return ($"{Folder}/murvellon.icns", Icns(IcnsEntries.Select(entry => (entry.Type, renderings[entry.Size]))));
        }

        /// <summary>The drawing, in a 128-unit square.</summary>
        public static void Draw(Painter p)
        {
            using var plate = RoundRect(6, 6, 116, 116, 26);
            p.Shape(plate, Sky, 6, SkyRim);
            p.Canvas.Save();
            using var clip = RoundRect(9, 9, 110, 110, 23);
            p.Canvas.ClipPath(clip, antialias: true);
            // Three rows of tiles, the middle one the rabbit's path.
            for (var row = 0; row < 3; row++)
            {
                for (var column = 0; column < 3; column++)
                {
                    using var tile = RoundRect(14 + (column * 34), 14 + (row * 34), 30, 30, 7);
                    p.Flat(tile, (row + column) % 2 == 0 ? Grass : GrassLight);
                }
            }

            p.Canvas.Restore();
            // A program block with its notch, as the child's stack of blocks starts.
            using var block = Polygon(12, 96, 40, 96, 44, 102, 52, 102, 56, 96, 70, 96, 70, 118, 12, 118);
            p.Shape(block, Block, 4, Darker(Block), corner: 4);
            p.Canvas.Save();
            p.Canvas.Scale(1.08f, 1.08f, 64, 56);
            FigureArt.Rabbit(p);
            p.Canvas.Restore();
        }

        /// <summary>A Windows icon of PNG images (read by Windows Vista and later, and by the compiler).</summary>
        private static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
        {
            var list = images.ToList();
            using var stream = new MemoryStream();
            using var writer = new BinaryWriter(stream);
            writer.Write((ushort)0);
            writer.Write((ushort)1);
            writer.Write((ushort)list.Count);
            var offset = 6 + (16 * list.Count);
            foreach (var (size, png) in list)
            {
                writer.Write((byte)(size >= 256 ? 0 : size));
                writer.Write((byte)(size >= 256 ? 0 : size));
                writer.Write((byte)0);
                writer.Write((byte)0);
                writer.Write((ushort)1);
                writer.Write((ushort)32);
                writer.Write((uint)png.Length);
                writer.Write((uint)offset);
                offset += png.Length;
            }

            foreach (var (_, png) in list)
            {
                writer.Write(png);
            }

            writer.Flush();
            return stream.ToArray();
        }

        /// <summary>A macOS icon file: "icns", the total length, then each entry's type, length and PNG (big-endian).</summary>
        private static byte[] Icns(IEnumerable<(string Type, byte[] Png)> entries)
        {
            var list = entries.ToList();
            var length = 8 + list.Sum(entry => 8 + entry.Png.Length);
            var bytes = new byte[length];
            "icns"u8.CopyTo(bytes);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), (uint)length);
            var at = 8;
            foreach (var (type, png) in list)
            {
                System.Text.Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at + 4), (uint)(8 + png.Length));
                png.CopyTo(bytes, at + 8);
                at += 8 + png.Length;
            }

            return bytes;
        }
    }
}
