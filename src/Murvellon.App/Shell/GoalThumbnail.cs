using Murvellon.DataLoader;
using Murvellon.DataModels.Code.CodeInputOutput;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Murvellon.Views.CodeElements;
using Murvellon.CodeRunner;
using Murvellon.Tools;
using TileSprites = Murvellon.BoardElements.TileSprites;

namespace Murvellon.Shell
{
    /// <summary>
    /// An exercise's goal picture, small: what its reference program draws on its starting picture, one tile per pixel
    /// (or any picture of an exercise: a starting picture, a guess).
    /// Cells are indexed from the bottom-left, row by row, as the board's cells are.
    /// </summary>
    public sealed class GoalPicture
    {
        /// <summary>Makes a picture of <paramref name="width"/> by <paramref name="height"/> cells from its tile names and colours.</summary>
        public GoalPicture(int width, int height, string[] tileNames, Color[] colors)
            : this(width, height, tileNames, colors, [.. tileNames.Select(IndexOf)])
        {
        }

        /// <summary>A picture whose tile indices (in the tile table's order) are known already.</summary>
        internal GoalPicture(int width, int height, string[] tileNames, Color[] colors, int[] tileIndices)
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
            this.tileIndices = tileIndices;
        }

        private readonly int[] tileIndices;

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

        /// <summary>The tile index of the cell (<see cref="TileAt"/> as a number of the tile table; -1 for a name it lacks).</summary>
        public int TileIndexAt(int x, int y) => tileIndices[x + (y * Width)];

        /// <summary>
        /// The picture of <paramref name="width"/> by <paramref name="height"/> pixels that <paramref name="pixelAt"/>
        /// gives in program coordinates (x and y from 1, y from the bottom).
        /// </summary>
        public static GoalPicture Of(int width, int height, Func<int, int, ArgbColor> pixelAt)
        {
            ArgumentNullException.ThrowIfNull(pixelAt);
            var names = new string[width * height];
            var indices = new int[width * height];
            var colors = new Color[width * height];
            var tiles = Murvellon.BlocksManager.BlocksManager.NamesOfBlocks;
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var pixel = pixelAt(x + 1, y + 1);
                    indices[x + (y * width)] = Murvellon.BlocksManager.BlocksManager.TileIndexOfPixel(pixel);
                    names[x + (y * width)] = tiles[indices[x + (y * width)]];
                    colors[x + (y * width)] = BlockParts.ToColor(ColorTransorm.GetValueFromColor(pixel));
                }
            }

            return new GoalPicture(width, height, names, colors, indices);
        }

        /// <summary>
        /// The picture in <paramref name="base64"/> (a starting or a finished picture of the exercise's size, in the
        /// documents' Base64 pixel text).
        /// </summary>
        /// <exception cref="FormatException">The text is not a picture of that size.</exception>
        public static GoalPicture OfText(string base64, int width, int height)
        {
            var image = new Murvellon.DataModels.Code.CodeInputOutput.IOImage(1, 1);
            image.LoadFromBase64(base64, width, height);
            var bitmap = image.BitmapIO;
            return Of(width, height, (x, y) => bitmap.GetPixel(x - 1, height - y));
        }

        private static int IndexOf(string name)
        {
            var names = Murvellon.BlocksManager.BlocksManager.NamesOfBlocks;
            for (var i = 0; i < names.Count; i++)
            {
                if (string.Equals(names[i], name, StringComparison.Ordinal))
                {
                    return i;
                }
            }

            return -1;
        }
    }

    /// <summary>
    /// Makes and keeps the goal pictures of the exercises in the lists (an example that asks for a guess shows its starting
    /// picture, so that the list does not give the answer away). A picture is made once per exercise and document
    /// from the exercise's goal run (<see cref="GoalRuns"/>: made once per exercise text and shared with the exercise
    /// screen) and kept until the exercise's document changes; an exercise whose goal cannot be drawn is logged once and
    /// gets no picture.
    /// </summary>
    public sealed class GoalPictureCache
    {
        private readonly Dictionary<string, (string Document, GoalPicture? Picture)> pictures = new(StringComparer.Ordinal);
        private readonly GoalRuns goals;

        /// <summary>A cache of pictures drawn from the goal runs of <paramref name="goals"/> (the shared goals when none is given).</summary>
        public GoalPictureCache(GoalRuns? goals = null)
        {
            this.goals = goals ?? GoalRuns.Shared;
        }

        /// <summary>How many pictures this cache has made: one per exercise and document text.</summary>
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

        private GoalPicture? Draw(Question question)
        {
            try
            {
                if (question.ImageWidth < 1 || question.ImageHeight < 1)
                {
                    return null;
                }

                // An example that asks which picture its program draws must not give the answer away in the list.
                if (GuessChoices.AsksForGuess(question) && question.ImageInBase64 is { } start)
                {
                    return GoalPicture.OfText(start, question.ImageWidth, question.ImageHeight);
                }

                var goal = goals.For(question);
                if (!goal.Ended)
                {
                    Device.Log.Warning($"The list shows no goal picture for exercise {question.UniqueGuid}: " + (goal.StepBoundReached
                        ? $"its reference program does not end within {goal.MaxSteps} steps."
                        : goal.Failure));
                    return null;
                }

                return GoalPicture.Of(goal.Width, goal.Height, goal.PixelAt);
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
        internal GoalPicture? picture;

        /// <summary>The colour behind the tiles.</summary>
        internal Color backdrop = Color.FromBytes(240, 246, 250);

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
                    if (TileSprites.ForIndex(shown.TileIndexAt(x, y)) is { } sprite)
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
