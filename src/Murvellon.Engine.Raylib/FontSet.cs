using Murvellon.Platform;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Murvellon.Engine.Backends.Raylib
{
    /// <summary>
    /// One font at several atlas sizes; a text is drawn from the smallest atlas at least as big as the text (or the
    /// biggest), filtered, so texts stay crisp from small labels to titles. The sizes up to <see cref="EagerSizes"/>
    /// are made when the font loads (their glyphs drawn on workers, see <see cref="Prepare"/>); the biggest atlas,
    /// which only texts larger than those need (titles on a very large window), is made at its first use, so a game
    /// that never draws such a text never holds it. A first screen with big titles has it drawn on a worker ahead
    /// (<see cref="DrawBigSizesAhead"/>): its first use then only uploads it.
    /// </summary>
    internal sealed class FontSet
    {
        /// <summary>The atlas sizes, in pixels, smallest first.</summary>
        public static readonly int[] Sizes = { 24, 48, 96, 160 };

        /// <summary>How many of <see cref="Sizes"/> are made when the font loads.</summary>
        public const int EagerSizes = 3;

        private readonly string path;
        private readonly int[] codepoints;
        private readonly RlFont?[] atlases;
        private readonly bool[] failed;
        private readonly Task<RasterisedFont?>?[] drawnAhead;

        private FontSet(string path, int[] codepoints, RlFont?[] atlases, Task<RasterisedFont?>?[] drawnAhead)
        {
            this.path = path;
            this.codepoints = codepoints;
            this.atlases = atlases;
            this.drawnAhead = drawnAhead;
            failed = new bool[atlases.Length];
        }

        /// <summary>The distinct code points of <paramref name="characters"/>, in order.</summary>
        public static int[] Codepoints(string characters) => characters.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();

        /// <summary>
        /// Draws the glyphs of the sizes made at load, in parallel; may run on any thread. An entry is null where that
        /// size failed (all of them when the file cannot be read).
        /// </summary>
        public static RasterisedFont?[] Prepare(string path, int[] codepoints)
        {
            var file = Read(path);
            var sizes = new RasterisedFont?[EagerSizes];
            if (file != null)
            {
                // One task per size but the first, which this thread draws (plain tasks: the start needs no more).
                var others = Enumerable.Range(1, EagerSizes - 1).Select(i => Task.Run(() => sizes[i] = RasterisedFont.Make(file, Sizes[i], codepoints))).ToArray();
                sizes[0] = RasterisedFont.Make(file, Sizes[0], codepoints);
                Task.WaitAll(others);
            }

            return sizes;
        }

        /// <summary>
        /// Starts drawing the glyphs of the sizes made at their first use, each on a worker, for a first screen that
        /// shows big titles; the font's load does not wait for them.
        /// </summary>
        public static Task<RasterisedFont?>[] DrawBigSizesAhead(string path, int[] codepoints) =>
            Sizes.Skip(EagerSizes).Select(size => Task.Run(() => Read(path) is { } file ? RasterisedFont.Make(file, size, codepoints) : null)).ToArray();

        /// <summary>
        /// Uploads what <see cref="Prepare"/> drew (on the window's thread); null, logged, when any size failed, with
        /// everything it made released. The sizes drawn ahead are uploaded at their first use.
        /// </summary>
        public static FontSet? Upload(string path, int[] codepoints, RasterisedFont?[] prepared, Task<RasterisedFont?>[]? drawnAhead = null)
        {
            var ahead = new Task<RasterisedFont?>?[Sizes.Length];
            drawnAhead?.CopyTo(ahead, EagerSizes);
            var atlases = new RlFont?[Sizes.Length];
            for (var i = 0; i < prepared.Length; i++)
            {
                atlases[i] = UploadOne(prepared[i]);
                if (atlases[i] == null)
                {
                    Device.Log.Error($"Font '{path}' could not be loaded at size {Sizes[i]}.");
                    foreach (var made in atlases.Take(i))
                    {
                        RL.UnloadFont(made!.Value);
                    }

                    foreach (var rest in prepared.Skip(i + 1))
                    {
                        rest?.Free();
                    }

                    FreeWhenDrawn(ahead);
                    return null;
                }
            }

            return new FontSet(path, codepoints, atlases, ahead);
        }

        /// <summary>
        /// The atlas for a text of <paramref name="size"/> pixels, making a big one at its first use; when that
        /// fails (logged once) the biggest atlas there is.
        /// </summary>
        public RlFont For(float size)
        {
            var index = Array.FindIndex(Sizes, baseSize => baseSize >= size);
            if (index < 0)
            {
                index = Sizes.Length - 1;
            }

            if (atlases[index] == null && !failed[index])
            {
                if (drawnAhead[index] is { } drawing)
                {
                    drawnAhead[index] = null;
                    atlases[index] = UploadOne(drawing.GetAwaiter().GetResult()) ?? MakeLate(Sizes[index]);
                }
                else
                {
                    atlases[index] = MakeLate(Sizes[index]);
                }

                failed[index] = atlases[index] == null;
            }

            for (var i = index; i >= 0; i--)
            {
                if (atlases[i] is { } font)
                {
                    return font;
                }
            }

            return RL.GetFontDefault();
        }

        /// <summary>Releases every atlas made, and what was drawn ahead and never used.</summary>
        public void Unload()
        {
            FreeWhenDrawn(drawnAhead);
            for (var i = 0; i < atlases.Length; i++)
            {
                if (atlases[i] is { } font)
                {
                    RL.UnloadFont(font);
                    atlases[i] = null;
                }
            }
        }

        private static void FreeWhenDrawn(Task<RasterisedFont?>?[] drawing)
        {
            for (var i = 0; i < drawing.Length; i++)
            {
                drawing[i]?.ContinueWith(done => done.Result?.Free(), TaskScheduler.Default);
                drawing[i] = null;
            }
        }

        private static byte[]? Read(string path)
        {
            try
            {
                return File.ReadAllBytes(path);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                Device.Log.Error($"Font '{path}' could not be read: {error.Message}");
                return null;
            }
        }

        /// <summary>
        /// The font Raylib draws with, made of one size drawn by <see cref="RasterisedFont"/> (on the window's thread),
        /// filtered; null, with everything released, when nothing was drawn or the atlas could not become a texture.
        /// </summary>
        private static RlFont? UploadOne(RasterisedFont? drawn)
        {
            if (drawn?.Upload() is not { } font)
            {
                return null;
            }

            if (font.Texture.Id == 0)
            {
                RL.UnloadFont(font);
                return null;
            }

            RL.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
            return font;
        }

        private RlFont? MakeLate(int size)
        {
            var file = Read(path);
            var font = file == null ? null : UploadOne(RasterisedFont.Make(file, size, codepoints));
            if (font == null)
            {
                Device.Log.Warning($"Font '{path}' could not be made at size {size}; big texts use a smaller size.");
            }

            return font;
        }
    }
}
