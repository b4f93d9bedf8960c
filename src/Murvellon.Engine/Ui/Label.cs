using System.Numerics;
using Murvellon.Engine.Graphics;

namespace Murvellon.Engine.Ui
{
    /// <summary>
    /// A text in the interface font (or a given one), wrapped at word boundaries to the rectangle's width, aligned in the
    /// rectangle. With <see cref="BestFit"/> the size shrinks (down to <see cref="MinFontSize"/>) until the text fits.
    /// Sizes are in canvas units.
    /// </summary>
    public sealed class Label : Graphic, ILayoutSource
    {
        private TextLines? cached;

        // The last measurements for the layout: one unbounded (preferred width), one at the wrapping width.
        private TextLines? measuredUnbounded;
        private TextLines? measuredWrapped;

        /// <summary>
        /// A black label that lets pointer rays through, so the control it stands on takes the press.
        /// </summary>
        public Label()
        {
            Color = Color.Black;
            RaycastTarget = false;
        }

        /// <summary>The text shown; "\n" breaks a line. Empty draws nothing.</summary>
        public string Text { get; set; } = string.Empty;

        /// <summary>The font size in canvas units; 48 unless set.</summary>
        public float FontSize { get; set; } = 48f;

        /// <summary>The font; null uses the engine's interface font.</summary>
        public Font? Font { get; set; }

        /// <summary>
        /// Where the block of lines sits in the rectangle and how each line is aligned; centred unless set.
        /// </summary>
        public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

        /// <summary>When true (the default) lines break before a word that would pass the rectangle's width.</summary>
        public bool WordWrap { get; set; } = true;

        /// <summary>
        /// When true the size shrinks, step by step down to <see cref="MinFontSize"/>, until the text fits the
        /// rectangle.
        /// </summary>
        public bool BestFit { get; set; }

        /// <summary>The smallest size <see cref="BestFit"/> shrinks to, in canvas units; 16 unless set.</summary>
        public float MinFontSize { get; set; } = 16f;

        /// <summary>Line height as a multiple of the font size.</summary>
        public float LineSpacing { get; set; } = 1.2f;

        float ILayoutSource.MinWidth => 0f;

        float ILayoutSource.PreferredWidth => Measure(float.PositiveInfinity, FontSize).Width;

        float ILayoutSource.FlexibleWidth => 0f;

        float ILayoutSource.MinHeight => 0f;

        float ILayoutSource.PreferredHeight =>
            Measure(WordWrap ? RectTransform.Size.X : float.PositiveInfinity, FontSize).Height;

        float ILayoutSource.FlexibleHeight => 0f;

        /// <summary>The lines the text breaks into at a width (canvas units) and size, with the block's width and height.</summary>
        public TextLines Measure(float maxWidth, float size)
        {
            var graphics = SceneObject.HostOrNull?.Backend.Graphics;
            if (graphics == null)
            {
                return new TextLines(new[] { Text }, Text.Length * size * 0.5f, size * LineSpacing, size);
            }

            var font = ResolveFont(graphics);
            var wrapWidth = WordWrap ? maxWidth : float.PositiveInfinity;
            ref var slot = ref float.IsPositiveInfinity(wrapWidth) ? ref measuredUnbounded : ref measuredWrapped;
            if (slot is { } known && known.Matches(Text, size, wrapWidth, font, LineSpacing, graphics))
            {
                return known;
            }

            slot = TextLines.Break(graphics, font, Text, size, wrapWidth, LineSpacing);
            return slot;
        }

        /// <summary>
        /// Draws the lines in the rectangle, aligned by <see cref="Alignment"/>, after shrinking them with
        /// <see cref="BestFit"/>.
        /// </summary>
        protected internal override void Draw(IGraphics graphics, Rect screenRect, float alpha)
        {
            if (string.IsNullOrEmpty(Text) || screenRect.Width <= 0f)
            {
                return;
            }

            var scale = RectTransform.Size.X > 0f ? screenRect.Width / RectTransform.Size.X : 1f;
            var font = ResolveFont(graphics);
            var pixelSize = FontSize * scale;
            var lines = BreakCached(graphics, font, pixelSize, screenRect.Width);
            if (BestFit)
            {
                var minimum = MinFontSize * scale;
                while (pixelSize > minimum && (lines.Height > screenRect.Height + 0.5f || lines.Width > screenRect.Width + 0.5f))
                {
                    pixelSize = MathF.Max(minimum, pixelSize * 0.92f);
                    lines = BreakCached(graphics, font, pixelSize, screenRect.Width);
                }
            }

            var color = EffectiveColor(alpha);
            var place = Alignment.FromTopLeft();
            var lineHeight = pixelSize * LineSpacing;
            var top = screenRect.YMax - (screenRect.Height - lines.Height) * place.Y;
            for (var i = 0; i < lines.Lines.Count; i++)
            {
                var line = lines.Lines[i];
                var width = lines.LineWidths[i];
                var x = screenRect.X + (screenRect.Width - width) * place.X;
                var y = top - i * lineHeight - (lineHeight - pixelSize) / 2f;
                graphics.DrawText(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), pixelSize, color);
            }
        }

        private Font ResolveFont(IGraphics graphics) => Font ?? SceneObject.HostOrNull?.Assets.InterfaceFont ?? graphics.DefaultFont;

        private TextLines BreakCached(IGraphics graphics, Font font, float size, float width)
        {
            var wrapWidth = WordWrap ? width : float.PositiveInfinity;
            if (cached is { } hit && hit.Matches(Text, size, wrapWidth, font, LineSpacing, graphics))
            {
                return hit;
            }

            cached = TextLines.Break(graphics, font, Text, size, wrapWidth, LineSpacing);
            return cached;
        }
    }

    /// <summary>A text broken into lines, with the width of the widest line and the block's height.</summary>
    public sealed class TextLines
    {
        private string source = string.Empty;
        private float wrapWidth;
        private Font? font;
        private float spacing;
        private IGraphics? measuredWith;

        /// <summary>
        /// Lines already broken: <paramref name="width"/> of the widest line and <paramref name="height"/> of the block
        /// at <paramref name="size"/>; every line is as wide as the widest when <paramref name="lineWidths"/> is null.
        /// </summary>
        public TextLines(IReadOnlyList<string> lines, float width, float height, float size, IReadOnlyList<float>? lineWidths = null)
        {
            Lines = lines;
            LineWidths = lineWidths ?? lines.Select(_ => width).ToArray();
            Width = width;
            Height = height;
            Size = size;
        }

        /// <summary>The lines, top first.</summary>
        public IReadOnlyList<string> Lines { get; }

        /// <summary>The width of each line, in the units of the size it was broken at.</summary>
        public IReadOnlyList<float> LineWidths { get; }

        /// <summary>The width of the widest line.</summary>
        public float Width { get; }

        /// <summary>The height of the block: lines times the line height.</summary>
        public float Height { get; }

        /// <summary>The font size the lines were broken at.</summary>
        public float Size { get; }

        /// <summary>The most broken texts kept for every label to share; when one more is broken, all are forgotten.</summary>
        internal const int MaxShared = 1024;

        // Texts broken once and shared by every label that shows the same text the same way (the blocks of a program
        // repeat a handful of words). A text lines object never changes, so sharing it is safe; engines on other threads
        // share the table under its lock.
        private static readonly Dictionary<(string Text, float Size, float Width, Font Font, float Spacing, IGraphics Graphics), TextLines> Shared = new();

        /// <summary>
        /// Breaks at new lines and, past <paramref name="maxWidth"/>, before the word that does not fit. The same text
        /// broken the same way again gives the lines broken before.
        /// </summary>
        public static TextLines Break(IGraphics graphics, Font font, string text, float size, float maxWidth, float lineSpacing)
        {
            var key = (text, size, float.IsPositiveInfinity(maxWidth) ? float.PositiveInfinity : maxWidth, font, lineSpacing, graphics);
            lock (Shared)
            {
                if (Shared.TryGetValue(key, out var known))
                {
                    return known;
                }
            }

            var broken = BreakAnew(graphics, font, text, size, maxWidth, lineSpacing);
            lock (Shared)
            {
                if (Shared.Count >= MaxShared)
                {
                    Shared.Clear();
                }

                Shared[key] = broken;
            }

            return broken;
        }

        private static TextLines BreakAnew(IGraphics graphics, Font font, string text, float size, float maxWidth, float lineSpacing)
        {
            var lines = new List<string>();
            var widths = new List<float>();
            foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
            {
                var line = string.Empty;
                foreach (var word in paragraph.Split(' '))
                {
                    var candidate = line.Length == 0 ? word : line + " " + word;
                    if (line.Length > 0 && graphics.MeasureText(font, candidate, size).X > maxWidth)
                    {
                        lines.Add(line);
                        widths.Add(graphics.MeasureText(font, line, size).X);
                        line = word;
                    }
                    else
                    {
                        line = candidate;
                    }
                }

                lines.Add(line);
                widths.Add(graphics.MeasureText(font, line, size).X);
            }

            return new TextLines(lines, widths.Max(), lines.Count * size * lineSpacing, size, widths)
            {
                source = text,
                wrapWidth = maxWidth,
                font = font,
                spacing = lineSpacing,
                measuredWith = graphics,
            };
        }

        internal bool Matches(string text, float size, float width, Font withFont, float lineSpacing, IGraphics graphics) =>
            source == text && Size == size && font == withFont && spacing.Equals(lineSpacing) && measuredWith == graphics &&
            (wrapWidth == width || (float.IsPositiveInfinity(wrapWidth) && float.IsPositiveInfinity(width)));
    }
}
