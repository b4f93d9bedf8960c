using Murvellon.Engine.Graphics;

namespace Murvellon.Engine.Ui
{
    /// <summary>Where a filled image's drawn share starts.</summary>
    public enum ImageFillMethod
    {
        /// <summary>From the left edge.</summary>
        Horizontal,
        /// <summary>From the bottom edge.</summary>
        Vertical,
    }

    /// <summary>
    /// A picture: a sprite tinted by the colour, or without a sprite a plain (optionally rounded) rectangle of the colour.
    /// With <see cref="Filled"/> only the <see cref="FillAmount"/> share is drawn, from the left or from the bottom.
    /// </summary>
    public sealed class Image : Graphic
    {
        private float fillAmount = 1f;

        /// <summary>The picture; null draws a plain rectangle of the colour.</summary>
        public Sprite? Sprite { get; set; }

        /// <summary>The sprite's name, or null when none is shown.</summary>
        public string? SpriteName => Sprite?.Name;

        /// <summary>When true only <see cref="FillAmount"/> of the image is drawn (a progress bar).</summary>
        public bool Filled { get; set; }

        /// <summary>From which edge the filled share grows; the left unless set.</summary>
        public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.Horizontal;

        /// <summary>The drawn share, 0 to 1.</summary>
        public float FillAmount
        {
            get => fillAmount;
            set => fillAmount = Math.Clamp(value, 0f, 1f);
        }

        /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
        public bool PreserveAspect { get; set; }

        /// <summary>Corner radius in canvas units for a rectangle without a sprite.</summary>
        public float CornerRadius { get; set; }

        /// <summary>The outline's colour; transparent (no outline) unless set.</summary>
        public Color OutlineColor { get; set; } = Color.Clear;

        /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
        public float OutlineThickness { get; set; }

        /// <inheritdoc />
        protected internal override void Draw(IGraphics graphics, Rect screenRect, float alpha)
        {
            var color = EffectiveColor(alpha);
            var scale = screenRect.Width > 0 && RectTransform.Size.X > 0 ? screenRect.Width / RectTransform.Size.X : 1f;
            var rect = screenRect;
            if (Sprite != null)
            {
                var source = Sprite.Source;
                if (PreserveAspect && source.Width > 0 && source.Height > 0)
                {
                    rect = FitAspect(rect, source.Width / source.Height);
                }

                if (Filled)
                {
                    (rect, source) = FillPart(rect, source);
                }

                if (color.A > 0f && rect.Width > 0f && rect.Height > 0f)
                {
                    graphics.DrawTexture(Sprite.Texture, source, rect, color);
                }
            }
            else
            {
                // A filled shape is drawn whole and clipped to its share, so rounded corners keep their form.
                var shown = Filled ? FillPart(rect, rect).Destination : rect;
                if (color.A > 0f && shown.Width > 0f && shown.Height > 0f)
                {
                    if (Filled)
                    {
                        graphics.PushClip(shown);
                    }

                    graphics.FillRect(rect, color, CornerRadius * scale);
                    if (Filled)
                    {
                        graphics.PopClip();
                    }
                }
            }

            if (OutlineThickness > 0f && OutlineColor.A > 0f)
            {
                graphics.DrawRectOutline(screenRect, OutlineColor with { A = OutlineColor.A * alpha }, OutlineThickness * scale, CornerRadius * scale);
            }
        }

        private static Rect FitAspect(Rect rect, float aspect)
        {
            if (rect.Width / rect.Height > aspect)
            {
                var width = rect.Height * aspect;
                return new Rect(rect.X + (rect.Width - width) / 2f, rect.Y, width, rect.Height);
            }

            var height = rect.Width / aspect;
            return new Rect(rect.X, rect.Y + (rect.Height - height) / 2f, rect.Width, height);
        }

        private (Rect Destination, Rect Source) FillPart(Rect destination, Rect source)
        {
            if (FillMethod == ImageFillMethod.Horizontal)
            {
                return (destination with { Width = destination.Width * fillAmount }, source with { Width = source.Width * fillAmount });
            }

            // Texture rows count from the top, so the bottom share of the source starts lower down.
            var sourceHeight = source.Height * fillAmount;
            return (destination with { Height = destination.Height * fillAmount },
                source with { Y = source.Y + source.Height - sourceHeight, Height = sourceHeight });
        }
    }
}
