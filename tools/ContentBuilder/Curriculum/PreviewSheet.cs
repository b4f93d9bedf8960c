/*
 * Builds one PNG that shows all lesson exercises and the tutorial in a three-column grid. Render
 * first turns the tile painters into images, then for each exercise emits its program as text,
 * reads that text into a model, runs it and draws the starting and resulting pictures side by
 * side. Draw maps each pixel of a picture back to a tile name and paints that tile's image.
 */
using Murvellon.ContentBuilder.Art;
using Murvellon.DataModels.Questions;
using Murvellon.Tools;
using Murvellon.Tools.CodeParser;
using SkiaSharp;
using TileTable = Murvellon.BlocksManager.BlocksManager;

namespace Murvellon.ContentBuilder.Curriculum
{
    /// <summary>
    /// A review sheet for authors: per exercise its starting picture, an arrow and the picture its
    /// reference program draws, with the real tiles. Not shipped.
    /// </summary>
    public static class PreviewSheet
    {
        private const int Cell = 24;

        public static byte[] Render(CurriculumSource source)
        {
            // The tutorial is appended last, so the list has at least one entry and the Max below
            // has something to work on.
            var exercises = source.Lessons.SelectMany(l => l.Exercises).Append(source.Tutorial).ToList();
            var tiles = TileArt.Painters.ToDictionary(
                pair => pair.Key,
                pair => SKImage.FromEncodedData(Painter.RenderPng(Cell, Cell, TileArt.Size, pair.Value)));
            const int columns = 3;
            // The longest side of any picture sets the slot for all of them. If that side is 10
            // cells, a slot is 240 pixels and a column 2 * 240 + 60 = 540 wide.
            var slot = exercises.Max(e => Math.Max(e.Picture.Width, e.Picture.Height)) * Cell;
            var width = columns * ((2 * slot) + 60);
            // Rounds up so that a part-filled last row gets its space: 7 exercises give (7 + 2) /
            // 3 = 3 rows.
            var rows = (exercises.Count + columns - 1) / columns;
            var info = new SKImageInfo(width, rows * (slot + 30), SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info);
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.White);
            using var font = new SKFont(SKTypeface.Default, 12);
            using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
            for (var i = 0; i < exercises.Count; i++)
            {
                var exercise = exercises[i];
                var x = (i % columns) * ((2 * slot) + 60);
                var y = (i / columns) * (slot + 30);
                var question = new Question
                {
                    UniqueGuid = exercise.UniqueGuid,
                    ImageWidth = exercise.Picture.Width,
                    ImageHeight = exercise.Picture.Height,
                    ImageInBase64 = exercise.Picture.ToBase64(),
                };
                // Goes through the emitted text instead of the parsed blocks, so the sheet shows
                // what the program does after being written and read back.
                var run = ReferenceRun.Run(question, CodeStringParser.GenerateModelFromCode(ProgramTextEmitter.Emit(exercise.Program)));
                Draw(canvas, tiles, ReferenceRun.StartingPicture(question), exercise.Picture.Width, exercise.Picture.Height, x + 4, y + 18);
                Draw(canvas, tiles, run.Picture, exercise.Picture.Width, exercise.Picture.Height, x + slot + 24, y + 18);
                canvas.DrawText("→", x + slot + 6, y + 60, SKTextAlign.Left, font, ink);
                var label = $"{Path.GetFileNameWithoutExtension(exercise.Source.File)}:{exercise.Source.Line} {exercise.Kind} {run.Steps} steps";
                canvas.DrawText(label, x + 4, y + 13, SKTextAlign.Left, font, ink);
            }

            // The tile images serve every exercise, so they can be released only once the last
            // picture is drawn.
            foreach (var image in tiles.Values)
            {
                image.Dispose();
            }

            using var snapshot = surface.Snapshot();
            using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        }

        /// <summary>Draws a picture given in the output form: columns from the left, each from the top row, ARGB.</summary>
        private static void Draw(SKCanvas canvas, Dictionary<string, SKImage> tiles, string picture, int width, int height, float left, float top)
        {
            var bytes = Convert.FromBase64String(picture);
            for (var column = 0; column < width; column++)
            {
                for (var row = 0; row < height; row++)
                {
                    // Four bytes per pixel, with a whole column stored before the next. At height
                    // 5, column 2, row 3 starts at (2 * 5 + 3) * 4 = 52.
                    var at = ((column * height) + row) * 4;
                    var value = ColorTransorm.GetValueFromColor(new Murvellon.DataModels.Code.CodeInputOutput.ArgbColor(bytes[at], bytes[at + 1], bytes[at + 2], bytes[at + 3]));
                    var name = TileTable.NameFromColor(value);
                    // The name must be a key of TileArt.Painters, since the indexer throws for any
                    // other.
                    canvas.DrawImage(tiles[name], left + (column * Cell), top + (row * Cell), new SKSamplingOptions(SKFilterMode.Linear));
                }
            }
        }
    }
}
