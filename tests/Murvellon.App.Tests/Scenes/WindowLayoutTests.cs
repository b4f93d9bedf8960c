using Murvellon.App.Scenes;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using static Murvellon.DataModels.Code.ProgramTrees;
using static Murvellon.App.Tests.Scenes.TestExercises;

namespace Murvellon.App.Tests.Scenes
{
    /// <summary>The exercise screen laid out in windows from the smallest allowed to full screen, portrait and landscape.</summary>
    public sealed class WindowLayoutTests
    {
        /// <summary>The smallest board cell, in pixels, that a child can still read.</summary>
        private const float SmallestCell = 30f;

        /// <summary>
        /// Each row: a window size and the smallest text, in pixels, that the exercise screen may draw there; 24 px
        /// (36 canvas units) in a 720 x 1280 window and in every larger one, less only where the window itself is small.
        /// </summary>
        [Theory]
        [InlineData(ScreenArrangement.MinWindowWidth, ScreenArrangement.MinWindowHeight, 16f)]
        [InlineData(600, 1000, 18f)]
        [InlineData(1000, 600, 16f)]
        [InlineData(720, 1280, 24f)]
        [InlineData(900, 900, 20f)]
        [InlineData(1024, 768, 20f)]
        [InlineData(1280, 1024, 24f)]
        [InlineData(1366, 768, 20f)]
        [InlineData(1600, 900, 24f)]
        [InlineData(1920, 1080, 24f)]
        [InlineData(1080, 1920, 24f)]
        [InlineData(2560, 1440, 24f)]
        public void Every_control_lies_inside_the_window_and_none_overlaps_another(int width, int height, float smallestText)
        {
            using var harness = new MainSceneHarness(width, height, "PL");
            var program = ProgramText(Loop(2, Loop(4, Right(), Draw("cactus")), Do(AssigmentInstructionType.TurtleTop)), Right(), Draw("water"));
            harness.Open(Exercise("layout", QuestionType.ClassicQuestionType, 6, 6, program));
            harness.Game.Step(3);

            Assert.DoesNotContain(harness.Log.Lines, line => line.StartsWith("ERROR", StringComparison.Ordinal));
            var (text, pixels) = SmallestText(harness.Parts.Exercise.Root, harness.Parts.Shell.Bar.BackButton.SceneObject.Parent!);
            Assert.True(pixels >= smallestText - 0.05f, $"\"{text}\" may shrink to {pixels:0.0} px at {width}x{height}");

            var controls = Controls(harness);
            var window = new Rect(0f, 0f, width, height);
            foreach (var (name, rect) in controls)
            {
                Assert.True(rect.Width > 0f && rect.Height > 0f, $"{name} has no size at {width}x{height}");
                Assert.True(Inside(window, rect), $"{name} {rect} leaves the {width}x{height} window");
            }

            for (var i = 0; i < controls.Count; i++)
            {
                for (var j = i + 1; j < controls.Count; j++)
                {
                    Assert.False(
                        controls[i].Rect.Intersect(controls[j].Rect) is { Width: > 0.5f, Height: > 0.5f },
                        $"{controls[i].Name} {controls[i].Rect} overlaps {controls[j].Name} {controls[j].Rect} at {width}x{height}");
                }
            }

            var cell = harness.Parts.Exercise.GameBoard.boardCells.GetCellAt(0, 0).ScreenRect;
            Assert.True(cell.Width >= SmallestCell, $"a board cell is {cell.Width} px wide at {width}x{height}");
            var block = harness.TopLevelViews[0].RectTransform.ScreenRect;
            var code = harness.Parts.Editor.CodeArea.RectTransform.ScreenRect;
            Assert.True(code.Height >= 2.5f * block.Height, $"the code area ({code.Height} px) holds fewer than 2.5 blocks at {width}x{height}");
            Assert.True(code.Width >= block.Width, $"the code area is narrower than a block at {width}x{height}");
        }

        [Theory]
        [InlineData(720, 1280, 8)]
        [InlineData(1600, 900, 7)]
        public void A_long_program_fills_the_code_areas_width_and_shows_many_of_its_blocks(int width, int height, int shown)
        {
            using var harness = new MainSceneHarness(width, height);
            // Every third block, from index 0, draws and the others move, which makes 5 drawing
            // and 10 moving blocks, all at top level.
            var blocks = Enumerable.Range(0, 15).Select(i => i % 3 == 0 ? Draw("cactus") : Right()).ToArray();
            harness.Open(Exercise("long", QuestionType.InfoType, 6, 4, ProgramText(blocks)));
            harness.Game.Step(3);

            var code = harness.Parts.Editor.CodeArea.RectTransform.ScreenRect;
            var views = harness.TopLevelViews.Select(view => view.RectTransform.ScreenRect).ToList();
            // The count comes first because the width check below passes on an empty list.
            Assert.Equal(15, views.Count);
            // A block cut by the edge of the code area does not count; it must lie wholly inside,
            // within the half pixel that Inside allows.
            Assert.True(views.Count(rect => Inside(code, rect)) >= shown, $"fewer than {shown} blocks show whole at {width}x{height}: {views.Count(rect => Inside(code, rect))}");
            // In a code area 400 px wide, each block must be at least 300 px wide.
            Assert.All(views, rect => Assert.True(rect.Width >= 0.75f * code.Width, $"a block is {rect.Width} px wide in a {code.Width} px code area"));
        }

        /// <summary>
        /// Each row: a window size. A puzzle of three starting pictures shows its strip, and an example that asks for a
        /// guess its question, above the board: inside the window, clear of each other, of the board and of the
        /// controls, with cells a child can still read.
        /// </summary>
        [Theory]
        [InlineData(ScreenArrangement.MinWindowWidth, ScreenArrangement.MinWindowHeight)]
        [InlineData(1000, 600)]
        [InlineData(720, 1280)]
        [InlineData(1366, 768)]
        [InlineData(1600, 900)]
        public void The_strip_of_pictures_and_the_guess_question_fit_beside_the_board_and_the_controls(int width, int height)
        {
            using var harness = new MainSceneHarness(width, height, "PL");
            var program = ProgramText(Loop(2, Loop(4, Right(), Draw("cactus")), Do(AssigmentInstructionType.TurtleTop)), Right(), Draw("water"));
            var series = Exercise("layout-series", QuestionType.ClassicQuestionType, 6, 6, program);
            series.MoreImagesInBase64 = [series.ImageInBase64!, series.ImageInBase64!];
            var guess = Exercise("layout-guess", QuestionType.InfoType, 6, 6, program);
            guess.GuessImagesInBase64 = [guess.ImageInBase64!, guess.ImageInBase64!];
            var window = new Rect(0f, 0f, width, height);
            foreach (var (question, parts) in new[]
            {
                (series, (Func<MainSceneHarness, IEnumerable<(string, Rect)>>)(h => h.Parts.Exercise.Pictures.Items.Select((item, i) => ("picture " + i, item.RectTransform.ScreenRect)))),
                (guess, h => h.Parts.Exercise.Guess.Choices.Select((choice, i) => ("guess " + i, choice.RectTransform.ScreenRect)).Append(("guess speaker", h.Parts.Exercise.Guess.speaker!.ScreenRect))),
            })
            {
                harness.Open(question);
                harness.Game.Step(3);
                var added = parts(harness).ToList();
                Assert.Equal(question == guess ? 4 : 3, added.Count);
                var controls = Controls(harness);
                foreach (var (name, rect) in added)
                {
                    var (least, lowest) = name == "guess speaker" ? (16f, 16f) : (40f, 30f);
                    Assert.True(rect.Width >= least && rect.Height >= lowest, $"{name} is {rect} at {width}x{height}");
                    Assert.True(Inside(window, rect), $"{name} {rect} leaves the {width}x{height} window");
                    foreach (var (other, otherRect) in controls.Concat(added).Where(c => c.Item1 != name))
                    {
                        Assert.False(rect.Intersect(otherRect) is { Width: > 0.5f, Height: > 0.5f }, $"{name} {rect} overlaps {other} {otherRect} at {width}x{height}");
                    }
                }

                var cell = harness.Parts.Exercise.GameBoard.boardCells.GetCellAt(0, 0).ScreenRect;
                Assert.True(cell.Width >= 0.6f * SmallestCell, $"a board cell is {cell.Width} px wide at {width}x{height} with {question.UniqueGuid}");
            }
        }

        /// <summary>
        /// Each row: a window size. A puzzle of two starting pictures on a tall, narrow picture (one column of five, as
        /// the shipped ladder puzzles) puts its strip where it takes no room from the board: its cells stay nearly as big
        /// as the same puzzle's with one picture, and the strip stays clear of the board and the controls.
        /// </summary>
        [Theory]
        [InlineData(ScreenArrangement.MinWindowWidth, ScreenArrangement.MinWindowHeight)]
        [InlineData(1000, 600)]
        [InlineData(720, 1280)]
        [InlineData(1366, 768)]
        [InlineData(1600, 900)]
        public void A_tall_narrow_puzzle_of_several_pictures_keeps_its_cells_as_big_as_with_one_picture(int width, int height)
        {
            using var harness = new MainSceneHarness(width, height, "EN");
            var program = ProgramText(Loop(4, Draw("ladder"), Up()));
            harness.Open(Exercise("tall-one", QuestionType.ClassicQuestionType, 1, 5, program));
            harness.Game.Step(3);
            var alone = harness.Parts.Exercise.GameBoard.boardCells.GetCellAt(0, 0).ScreenRect.Width;

            var series = Exercise("tall-two", QuestionType.ClassicQuestionType, 1, 5, program);
            series.MoreImagesInBase64 = [series.ImageInBase64!];
            harness.Open(series);
            harness.Game.Step(3);
            var cell = harness.Parts.Exercise.GameBoard.boardCells.GetCellAt(0, 0).ScreenRect.Width;
            Assert.True(cell >= 0.95f * alone, $"a board cell is {cell:0.0} px with two pictures, {alone:0.0} px with one, at {width}x{height}");

            var window = new Rect(0f, 0f, width, height);
            var controls = Controls(harness);
            var items = harness.Parts.Exercise.Pictures.Items.Select(item => item.RectTransform.ScreenRect).ToList();
            Assert.Equal(2, items.Count);
            foreach (var rect in items.Append(harness.Parts.Exercise.Pictures.caption!.RectTransform.ScreenRect))
            {
                Assert.True(rect.Width >= 30f && rect.Height >= 30f, $"{rect} is too small at {width}x{height}");
                Assert.True(Inside(window, rect), $"{rect} leaves the {width}x{height} window");
                foreach (var (other, otherRect) in controls)
                {
                    Assert.False(rect.Intersect(otherRect) is { Width: > 0.5f, Height: > 0.5f }, $"{rect} overlaps {other} {otherRect} at {width}x{height}");
                }
            }

            Assert.False(items[0].Intersect(items[1]) is { Width: > 0.5f, Height: > 0.5f }, $"the two pictures overlap at {width}x{height}");
        }

        /// <summary>
        /// Each row: a window size and the least height, in pixels, of a picture to guess from. While the question is
        /// asked the child looks at its pictures, so they take the room the board can give.
        /// </summary>
        [Theory]
        [InlineData(720, 1280, 100f)]
        [InlineData(1600, 900, 135f)]
        public void The_pictures_to_guess_from_are_big(int width, int height, float least)
        {
            using var harness = new MainSceneHarness(width, height, "EN");
            var program = ProgramText(Right(), Right(), Draw("flag2"));
            var guess = Exercise("big-guess", QuestionType.InfoType, 6, 4, program);
            guess.GuessImagesInBase64 = [guess.ImageInBase64!, guess.ImageInBase64!];
            harness.Open(guess);
            harness.Game.Step(3);
            Assert.All(harness.Parts.Exercise.Guess.Choices, choice =>
                Assert.True(choice.RectTransform.ScreenRect.Height >= least, $"a picture to guess from is {choice.RectTransform.ScreenRect} at {width}x{height}"));
        }

        /// <summary>The text on the screen that may draw smallest, and the size in pixels it may shrink to.</summary>
        /// <summary>The text under <paramref name="roots"/> that may draw smallest, and the size in pixels it may shrink to.</summary>
        internal static (string Text, float Pixels) SmallestText(params SceneObject[] roots)
        {
            var smallest = (Text: string.Empty, Pixels: float.MaxValue);
            foreach (var label in roots.SelectMany(root => root.GetComponentsInChildren<Label>()))
            {
                if (!label.SceneObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(label.Text) || label.RectTransform.Size.X <= 0f)
                {
                    continue;
                }

                var scale = label.RectTransform.ScreenRect.Width / label.RectTransform.Size.X;
                var pixels = (label.BestFit ? Math.Min(label.MinFontSize, label.FontSize) : label.FontSize) * scale;
                if (pixels < smallest.Pixels)
                {
                    smallest = (label.Text, pixels);
                }
            }

            return smallest;
        }

        /// <summary>
        /// Each side may stick out by half a pixel, so rounding in the layout does not fail a
        /// rectangle that fills its container exactly.
        /// </summary>
        private static bool Inside(Rect outer, Rect inner) =>
            inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

        /// <summary>Everything the child reads or presses on the exercise screen, each as one rectangle on screen.</summary>
        private static List<(string Name, Rect Rect)> Controls(MainSceneHarness harness)
        {
            var parts = harness.Parts;
            var exercise = parts.Exercise;
            var list = new List<(string, Rect)>
            {
                ("back button", parts.Shell.Bar.BackButton.RectTransform.ScreenRect),
                ("Python button", parts.Shell.Bar.PythonButton.RectTransform.ScreenRect),
                ("next button", parts.Shell.Bar.NextButtonControl.RectTransform.ScreenRect),
                ("message", exercise.MessageCanvas.RectTransform.ScreenRect),
                ("board", BoardRect(exercise.GameBoard)),
                ("code area", parts.Editor.CodeArea.RectTransform.ScreenRect),
            };

            foreach (var item in exercise.Controls.Play.SceneObject.Parent!.Parent!.Children)
            {
                list.Add((item.Name, item.RectTransform.ScreenRect));
            }

            if (parts.Divider.SceneObject.ActiveInHierarchy)
            {
                list.Add(("divider", parts.Divider.RectTransform.ScreenRect));
            }

            if (exercise.CodeArea.SceneObject.FindChild("DragHint") is { } hint)
            {
                list.Add(("drag hint", hint.RectTransform.ScreenRect));
            }

            return list;
        }

        private static Rect BoardRect(Murvellon.BoardElements.GameBoard board)
        {
            var cells = board.boardCells;
            var rects = Enumerable.Range(0, cells.Width * cells.Height).Select(i => cells.GetCellAt(i % cells.Width, i / cells.Width).ScreenRect).ToList();
            var min = new System.Numerics.Vector2(rects.Min(r => r.X), rects.Min(r => r.Y));
            var max = new System.Numerics.Vector2(rects.Max(r => r.XMax), rects.Max(r => r.YMax));
            return Rect.FromMinMax(min, max);
        }
    }
}
