using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Murvellon.Engine.Backends.Raylib
{
    /// <summary>
    /// One size of a font drawn into an atlas picture in memory: the part of loading a font that needs no window, so it
    /// can run on a worker thread while the window opens. <see cref="Upload"/> (on the window's thread) turns it into a
    /// font Raylib draws with. The glyphs' own pictures are freed as soon as the atlas holds them: drawing reads only
    /// the atlas, and keeping them would double the font's memory for nothing.
    /// </summary>
    internal sealed unsafe class RasterisedFont
    {
        /// <summary>The space around each glyph in the atlas, as Raylib's own font loading leaves it.</summary>
        private const int GlyphPadding = 4;

        private readonly int size;
        private readonly int count;
        private GlyphInfo* glyphs;
        private Rectangle* recs;
        private Image atlas;

        private RasterisedFont(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
        {
            this.size = size;
            this.count = count;
            this.glyphs = glyphs;
            this.recs = recs;
            this.atlas = atlas;
        }

        /// <summary>Draws the glyphs of <paramref name="codepoints"/> at <paramref name="size"/> pixels; null when the file holds no usable font.</summary>
        public static RasterisedFont? Make(byte[] file, int size, int[] codepoints)
        {
            GlyphInfo* glyphs;
            fixed (byte* data = file)
            fixed (int* points = codepoints)
            {
                glyphs = RL.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
            }

            if (glyphs == null)
            {
                return null;
            }

            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            for (var i = 0; i < codepoints.Length; i++)
            {
                RL.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }

            if (atlas.Data == null || recs == null)
            {
                RL.UnloadFontData(glyphs, codepoints.Length);
                RL.MemFree(recs);
                RL.UnloadImage(atlas);
                return null;
            }

            return new RasterisedFont(size, codepoints.Length, glyphs, recs, atlas);
        }

        /// <summary>
        /// The font with its atlas turned into a texture; its glyph table and texture then belong to the font (freed
        /// by Raylib's <c>UnloadFont</c>). Call once, on the window's thread.
        /// </summary>
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = count,
                GlyphPadding = GlyphPadding,
                Texture = RL.LoadTextureFromImage(atlas),
                Recs = recs,
                Glyphs = glyphs,
            };
            RL.UnloadImage(atlas);
            atlas = default;
            glyphs = null;
            recs = null;
            return font;
        }

        /// <summary>Frees what was drawn without uploading it.</summary>
        public void Free()
        {
            if (glyphs != null)
            {
                RL.UnloadFontData(glyphs, count);
                RL.MemFree(recs);
                RL.UnloadImage(atlas);
                glyphs = null;
                recs = null;
                atlas = default;
            }
        }
    }
}
