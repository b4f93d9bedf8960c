/*
 * Gathers the generated media into one AssetSet keyed by asset path. Build walks the tile,
 * picture, icon and profile tables, has Painter.RenderPng turn each painter into PNG bytes, then
 * adds the app icon files and the sounds as bytes of their own. ContactSheetOf works on such a
 * finished set: it picks the pictures back out by path and hands them to ContactSheet.Render, so
 * it relies on the path endings and folders that Build writes.
 */
using Murvellon.ContentBuilder.Sound;

namespace Murvellon.ContentBuilder.Art
{
    /// <summary>
    /// Every generated picture and sound, by asset path. Pictures are PNG, sounds 16-bit PCM
    /// WAV; the same code gives the same bytes on every run.
    /// </summary>
    public static class MediaBuilder
    {
        public const string TileFolder = "Sprites/BlocksManager";
        /// <summary>
        /// Pixels per side, whereas TileArt.Size is the side in drawing units. Both are 128, so one
        /// unit is one pixel; 256 here would render the same painters at two pixels per unit.
        /// </summary>
        public const int TileSize = 128;

        /// <summary>The pictures other than tiles: path, pixel size, logical width, painter.</summary>
        private static readonly (string Path, int Width, int Height, float Units, Action<Painter> Draw)[] Pictures =
        [
            ("Sprites/Rabbit/rabbit.png", 128, 128, 128, FigureArt.Rabbit),
            ("Sprites/Star/star.png", 128, 128, 128, FigureArt.Star),
            ("Sprites/Star/star_empty.png", 128, 128, 128, FigureArt.StarEmpty),
            ("Sprites/QuestionList/info.png", 128, 128, 128, FigureArt.Info),
            ("Sprites/QuestionList/done.png", 128, 128, 128, FigureArt.Done),
            ("Sprites/QuestionList/notDone.png", 128, 128, 128, FigureArt.NotDone),
            ("Sprites/Game/rocket.png", 128, 192, 128, FigureArt.Rocket),
            ("Sprites/Game/obstacle_left.png", 320, 80, 320, FigureArt.Obstacle),
            ("Sprites/Game/obstacle_right.png", 320, 80, 320, p => p.Mirrored(320, () => FigureArt.Obstacle(p))),
            ("Sprites/Game/carrot.png", 64, 128, 64, FigureArt.Carrot),
            ("Sprites/Game/cloud1.png", 256, 128, 256, p => FigureArt.Cloud(p, 1)),
            ("Sprites/Game/cloud2.png", 256, 128, 256, p => FigureArt.Cloud(p, 2)),
            ("Sprites/Game/particle.png", 32, 32, 32, FigureArt.Particle),
            ("Sprites/Game/background.png", 540, 960, 540, FigureArt.Background),
        ];

        public static AssetSet Build()
        {
            var assets = new AssetSet();
            foreach (var (name, painter) in TileArt.Painters)
            {
                assets.Add($"{TileFolder}/{name}.png", Painter.RenderPng(TileSize, TileSize, TileArt.Size, painter));
            }

            // In each row the units equal the pixel width, so a unit is a pixel here too: the
            // rocket is painted on a canvas 128 units wide and 192 high.
            foreach (var (path, width, height, units, draw) in Pictures)
            {
                assets.Add(path, Painter.RenderPng(width, height, units, draw));
            }

            foreach (var (name, painter) in IconArt.Painters)
            {
                assets.Add($"Sprites/Icons/{name}.png", Painter.RenderPng(128, 128, 128, painter));
            }

            foreach (var (name, painter) in ProfileArt.Painters)
            {
                assets.Add($"Sprites/Profiles/{name}.png", Painter.RenderPng(128, 128, 128, painter));
            }

            foreach (var (path, bytes) in AppIconArt.Files())
            {
                assets.Add(path, bytes);
            }

            // The table holds functions rather than bytes, so a sound is made only when make()
            // runs here.
            foreach (var (path, make) in SoundBank.Files)
            {
                assets.Add(path, make());
            }

            return assets;
        }

        /// <summary>A review sheet of every picture at 128 and 32 px (icons over a button colour).</summary>
        public static byte[] ContactSheetOf(AssetSet media)
        {
            // The case-sensitive .png test leaves the sounds out. The label is the bare file name,
            // so Sprites/Star/star_empty.png is shown as star_empty. The Sprites/Icons/ prefix has
            // to match the folder Build writes the icons to, or they would lose their button disc.
            var pictures = media.Files
                .Where(file => file.Key.EndsWith(".png", StringComparison.Ordinal))
                .Select(file => (Path.GetFileNameWithoutExtension(file.Key), file.Key.StartsWith("Sprites/Icons/", StringComparison.Ordinal) ? OnButton(file.Value) : file.Value))
                .ToList();
            return ContactSheet.Render(pictures);
        }

        /// <summary>
        /// Decodes the finished icon and draws it again over an orange disc of radius 62. The
        /// target square runs from 16 to 112, so a 128-pixel icon shrinks to 96, three quarters of
        /// its size; linear filtering with mipmaps keeps thin lines smooth at that scale.
        /// </summary>
        private static byte[] OnButton(byte[] icon) =>
            Painter.RenderPng(128, 128, 128, p =>
            {
                using var disc = Painter.Circle(64, 64, 62);
                p.Flat(disc, Painter.Hex("#FF9F1C"));
                using var image = SkiaSharp.SKImage.FromEncodedData(icon);
                p.Canvas.DrawImage(image, new SkiaSharp.SKRect(16, 16, 112, 112), new SkiaSharp.SKSamplingOptions(SkiaSharp.SKFilterMode.Linear, SkiaSharp.SKMipmapMode.Linear));
            });
    }
}
