using Murvellon.DataModels.Code.CodeInputOutput;
using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Views.CodeElements;
using BoardGenerator = Murvellon.BoardElements.BoardGenerator;
using TileSprites = Murvellon.BoardElements.TileSprites;

namespace Murvellon.Shell
{
    /// <summary>
    /// An exercise's goal picture, small: what its reference program draws on its starting picture, one tile per pixel.
    /// Cells are indexed from the bottom-left, row by row, as the board's cells are.
    /// </summary>
    public sealed class GoalPicture
    {
        /// <summary>Makes a picture of <paramref name="width"/> by <paramref name="height"/> cells from its tile names and colours.</summary>
        public GoalPicture(int width, int height, string[] tileNames, Color[] colors)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
            ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
            if (tileNames.Length != width * height || colors.Length != width * height)
            {
                throw new ArgumentException($"A {width} x {height} picture needs {width * height} tiles and colours.");
            }

            Width = width;
            Height = height;
            TileNames = tileNames;
            Colors = colors;
        }

        /// <summary>The number of columns.</summary>
        public int Width { get; }

        /// <summary>The number of rows.</summary>
        public int Height { get; }

        /// <summary>The tile name of each cell (index x + y · width, y = 0 the bottom row).</summary>
        public IReadOnlyList<string> TileNames { get; }

        /// <summary>The pixel colour of each cell, shown where the tile has no picture.</summary>
        public IReadOnlyList<Color> Colors { get; }

        /// <summary>The tile name of the cell in column <paramref name="x"/> and row <paramref name="y"/> (0 the bottom row).</summary>
        public string TileAt(int x, int y) => TileNames[x + (y * Width)];
    }

    /// <summary>
    /// Makes and keeps the goal pictures of the exercises in the lists. A picture is computed once per exercise (its
    /// reference program run to its end, bounded like the exercise screen's goal run) and kept until the exercise's
    /// document changes; an exercise whose goal cannot be drawn is logged once and gets no picture.
    /// </summary>
    public sealed class GoalPictureCache
    {
        private readonly Dictionary<string, (string Document, GoalPicture? Picture)> pictures = new(StringComparer.Ordinal);

        /// <summary>How many goal runs this cache has made: one per exercise and document text.</summary>
        public int Runs { get; private set; }

        /// <summary>The goal picture of <paramref name="question"/>, read from <paramref name="document"/>; null when it cannot be drawn.</summary>
        public GoalPicture? For(TextAsset document, Question question)
        {
            ArgumentNullException.ThrowIfNull(document);
            ArgumentNullException.ThrowIfNull(question);
            var key = question.UniqueGuid ?? document.name;
            if (pictures.TryGetValue(key, out var kept) && string.Equals(kept.Document, document.text, StringComparison.Ordinal))
            {
                return kept.Picture;
            }

            Runs++;
            var picture = Draw(question);
            pictures[key] = (document.text, picture);
            return picture;
        }

        private static GoalPicture? Draw(Question question)
        {
            try
            {
                var inOut = new CodeInOut();
                inOut.LoadImage(question);
                var image = inOut.Image;
                if (image.GetWidth() < 1 || image.GetHeight() < 1)
                {
                    return null;
                }

                var program = GameContext.Current.ProgramTexts.Read(question.Code ?? string.Empty);
                var runner = new Murvellon.CodeRunner.CodeRunner(inOut, program);
                runner.ResetRunning();
                var outcome = runner.RunToEnd(BoardGenerator.MaxPatternSteps);
                if (!outcome.Ended)
                {
                    Device.Log.Warning($"The list shows no goal picture for exercise {question.UniqueGuid}: its reference program does not end within {BoardGenerator.MaxPatternSteps} steps.");
                    return null;
                }

                image.InvokeEvents = false;
                var width = image.GetWidth();
                var height = image.GetHeight();
                var names = new string[width * height];
                var colors = new Color[width * height];
                for (var y = 0; y < height; y++)
                {
                    for (var x = 0; x < width; x++)
                    {
                        var value = image.GetPixelColor(x + 1, y + 1);
                        names[x + (y * width)] = Murvellon.BlocksManager.BlocksManager.NameFromColor(value);
                        colors[x + (y * width)] = BlockParts.ToColor(value);
                    }
                }

                return new GoalPicture(width, height, names, colors);
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                // A document is outside input: whatever its program does wrong, the list goes on without the picture.
                Device.Log.Warning($"The list shows no goal picture for exercise {question.UniqueGuid}: {exception.Message}");
                return null;
            }
        }
    }

    /// <summary>
    /// Draws a <see cref="GoalPicture"/> as square tiles fitted and centred in its rectangle, on a light backdrop; a tile
    /// without a picture shows its colour. Nothing is drawn while it has no picture.
    /// </summary>
    public sealed class GoalThumbnail : Graphic
    {
        /// <summary>The picture shown, or null for none.</summary>
        public GoalPicture? picture;

        /// <summary>The colour behind the tiles.</summary>
        public Color backdrop = Color.FromBytes(240, 246, 250);

        /// <summary>A thumbnail takes no pointer events: the card under it is the button.</summary>
        public GoalThumbnail()
        {
            RaycastTarget = false;
        }

        /// <summary>The side of one tile, in pixels, for a picture of this size fitted into a rectangle of this size.</summary>
        public static float CellSize(float width, float height, int columns, int rows) =>
            MathF.Max(0f, MathF.Min(width / Math.Max(1, columns), height / Math.Max(1, rows)));

        /// <inheritdoc/>
        protected override void Draw(IGraphics graphics, Rect screenRect, float alpha)
        {
            if (picture is not { } shown)
            {
                return;
            }

            var tint = EffectiveColor(alpha);
            var pad = screenRect.Height * 0.04f;
            var cell = CellSize(screenRect.Width - (2f * pad), screenRect.Height - (2f * pad), shown.Width, shown.Height);
            var width = cell * shown.Width;
            var height = cell * shown.Height;
            var left = screenRect.Center.X - (width / 2f);
            var bottom = screenRect.Center.Y - (height / 2f);
            graphics.FillRect(new Rect(left - pad, bottom - pad, width + (2f * pad), height + (2f * pad)), Multiply(backdrop, tint), pad * 2f);
            for (var y = 0; y < shown.Height; y++)
            {
                for (var x = 0; x < shown.Width; x++)
                {
                    var rect = new Rect(left + (x * cell), bottom + (y * cell), cell, cell);
                    if (TileSprites.Find(shown.TileAt(x, y)) is { } sprite)
                    {
                        graphics.DrawTexture(sprite.Texture, sprite.Source, rect, tint);
                    }
                    else
                    {
                        graphics.FillRect(rect, Multiply(shown.Colors[x + (y * shown.Width)], tint));
                    }
                }
            }
        }

        private static Color Multiply(Color color, Color tint) => new(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A);
    }
}
