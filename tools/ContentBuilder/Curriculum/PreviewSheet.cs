/*
 * Draws one PNG sheet that runs the authors' programs and shows each starting picture beside its
 * result. Render turns the lessons' exercises and the tutorial into a flat list through Cells,
 * sizes a three-column grid from the largest exercise picture, then runs the program of each cell
 * and paints both pictures with Draw. Draw expects the output form, columns first, while the
 * question is given the input form from Picture.ToBase64, rows first. The tile images are made
 * once, shared by all cells and released after the last one.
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
    /// reference program draws, with the real tiles; a cell for each further picture, for what a
    /// fix-the-rabbit puzzle's starting program draws, and for each guess. Not shipped.
    /// </summary>
    public static class PreviewSheet
    {
        private const int Cell = 24;

        public static byte[] Render(CurriculumSource source)
        {
            var cells = source.Lessons.SelectMany(l => l.Exercises).Append(source.Tutorial).SelectMany(Cells).ToList();
            var tiles = TileArt.Painters.ToDictionary(
                pair => pair.Key,
                pair => SKImage.FromEncodedData(Painter.RenderPng(Cell, Cell, TileArt.Size, pair.Value)));
            const int columns = 3;
            // A slot is a square that fits the longest picture side. With a side of 5 it is 120
            // pixels, so a grid column is 2 * 120 + 60 = 300 wide and a grid row 120 + 30 = 150
            // high. The 60 and 30 return in x and y below and must change together.
            var slot = cells.Max(c => Math.Max(c.Exercise.Picture.Width, c.Exercise.Picture.Height)) * Cell;
            var width = columns * ((2 * slot) + 60);
            // Rounds up so that a partly filled last row still gets its space: 7 cells give (7 +
            // 2) / 3 = 3 rows.
            var rows = (cells.Count + columns - 1) / columns;
            var info = new SKImageInfo(width, rows * (slot + 30), SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info);
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.White);
            using var font = new SKFont(SKTypeface.Default, 12);
            using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
            for (var i = 0; i < cells.Count; i++)
            {
                var (exercise, picture, program, what) = cells[i];
                var x = (i % columns) * ((2 * slot) + 60);
                var y = (i / columns) * (slot + 30);
                var question = new Question
                {
                    UniqueGuid = exercise.UniqueGuid,
                    ImageWidth = picture.Width,
                    ImageHeight = picture.Height,
                    ImageInBase64 = picture.ToBase64(),
                };
                // The program is written as text and read back by the code parser, so the sheet
                // shows what the emitted text does, not only what the statement tree says.
                var run = ReferenceRun.Run(question, CodeStringParser.GenerateModelFromCode(ProgramTextEmitter.Emit(program)));
                Draw(canvas, tiles, ReferenceRun.StartingPicture(question), picture.Width, picture.Height, x + 4, y + 18);
                Draw(canvas, tiles, run.Picture, picture.Width, picture.Height, x + slot + 24, y + 18);
                canvas.DrawText("→", x + slot + 6, y + 60, SKTextAlign.Left, font, ink);
                // An empty label part marks the first cell of an exercise, which shows the kind
                // instead. The other labels bring their own leading space.
                var label = $"{Path.GetFileNameWithoutExtension(exercise.Source.File)}:{exercise.Source.Line}{(what.Length == 0 ? " " + exercise.Kind : what)} {run.Steps} steps";
                canvas.DrawText(label, x + 4, y + 13, SKTextAlign.Left, font, ink);
            }

            foreach (var image in tiles.Values)
            {
                image.Dispose();
            }

            using var snapshot = surface.Snapshot();
            using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
            // ToArray copies the encoded bytes before the using declarations release the data.
            return data.ToArray();
        }

        /// <summary>
        /// The cells of one exercise: its program on each of its pictures, then what a fix-the-rabbit puzzle's starting
        /// program draws on each, then what each guess of a guess-first example draws.
        /// </summary>
        private static IEnumerable<(ExerciseSource Exercise, Picture Picture, IReadOnlyList<Statement> Program, string What)> Cells(ExerciseSource exercise)
        {
            var pictures = exercise.Pictures;
            string On(int i) => pictures.Count > 1 ? $" picture {i + 1}" : string.Empty;
            for (var i = 0; i < pictures.Count; i++)
            {
                yield return (exercise, pictures[i], exercise.Program, i == 0 ? string.Empty : On(i));
            }

            // The null test stands in the loop condition, so an exercise without a starting
            // program yields no cells here.
            for (var i = 0; exercise.Start != null && i < pictures.Count; i++)
            {
                yield return (exercise, pictures[i], exercise.Start.Blocks, " start" + On(i));
            }

            // Guesses run on the exercise's main picture only, not on each of its pictures.
            for (var i = 0; i < exercise.GuessPrograms.Count; i++)
            {
                yield return (exercise, exercise.Picture, exercise.GuessPrograms[i].Blocks, $" guess {i + 1}");
            }
        }

        /// <summary>Draws a picture given in the output form: columns from the left, each from the top row, ARGB.</summary>
        private static void Draw(SKCanvas canvas, Dictionary<string, SKImage> tiles, string picture, int width, int height, float left, float top)
        {
            var bytes = Convert.FromBase64String(picture);
            for (var column = 0; column < width; column++)
            {
                for (var row = 0; row < height; row++)
                {
                    // With a height of 3, the cell in column 1, row 2 starts at byte (1 * 3 + 2) *
                    // 4 = 20.
                    var at = ((column * height) + row) * 4;
                    var value = ColorTransorm.GetValueFromColor(new Murvellon.DataModels.Code.CodeInputOutput.ArgbColor(bytes[at], bytes[at + 1], bytes[at + 2], bytes[at + 3]));
                    // The picture holds only colours, so the tile is found again from its colour.
                    // The name must be a key of the tiles, or the lookup below throws.
                    var name = TileTable.NameFromColor(value);
                    canvas.DrawImage(tiles[name], left + (column * Cell), top + (row * Cell), new SKSamplingOptions(SKFilterMode.Linear));
                }
            }
        }
    }
}
