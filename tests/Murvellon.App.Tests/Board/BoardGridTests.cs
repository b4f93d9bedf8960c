/*
 * Checks that the exercise screen's two boards, the child's and the goal, show the right tiles in
 * the right cells and follow the picture behind them. Most tests open a small exercise through the
 * harness, step the game so that a frame is drawn, and then compare the state in boardCells with
 * the draw commands the headless graphics recorded. In those commands the tint's alpha tells the
 * child's opaque tiles from the faint goal. Cells count from 0 with row 0 at the bottom, while the
 * picture's pixels count from 1, so pixel (4,3) is cell (3,2).
 */
using System.Numerics;
using Murvellon.App.Tests.Scenes;
using Murvellon.BoardElements;
using Murvellon.DataModels.Questions;
using Murvellon.App.Scenes;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Ui;
using static Murvellon.DataModels.Code.ProgramTrees;
using static Murvellon.App.Tests.Scenes.TestExercises;

namespace Murvellon.App.Tests.Board
{
    public sealed class BoardGridTests : IDisposable
    {
        /// <summary>
        /// xUnit builds a new instance of the class for each test and each InlineData row, so
        /// marks, margins and opened exercises do not leak from one case into the next.
        /// </summary>
        private readonly MainSceneHarness harness = new();

        public void Dispose() => harness.Dispose();

        [Fact]
        public void A_board_has_one_cell_per_pixel_in_reading_order_in_a_grid_with_one_column_per_pixel_and_draws_each_tile_there()
        {
            // The program is empty, so the child's picture and the goal both consist of "empty"
            // tiles; the tile check at the end relies on that.
            harness.Open(Exercise("grid", QuestionType.InfoType, 3, 2, ProgramText()));
            harness.Game.Step();
            var board = harness.Parts.Exercise.GameBoard;

            // The cells are a table drawn by the board's one graphic, not objects of the scene.
            Assert.Equal(0, board.SceneObject.ChildCount);
            Assert.Equal((3, 2), (board.boardCells.Width, board.boardCells.Height));
            var grid = board.GetComponent<GridLayoutGroup>()!;
            Assert.Equal(GridConstraint.FixedColumnCount, grid.Constraint);
            Assert.Equal(3, grid.ConstraintCount);
            // The name holds the zero-based column and row, so on this 3 by 2 board "(2,1)" is the
            // top right cell.
            Assert.Equal("(2,1)", board.boardCells.GetCellAt(2, 1).Name);

            // Reading order: the top row first, each row from the left; square cells that touch, centred on the board.
            var topLeft = board.boardCells.GetCellAt(0, 1).ScreenRect;
            // CellSize is in the board's own units and ScreenRect in screen units; the ratio of
            // the board's two widths converts one into the other.
            var scale = board.RectTransform.ScreenRect.Width / board.RectTransform.Size.X;
            Assert.Equal(grid.CellSize.X * scale, topLeft.Width, 3);
            Assert.Equal(topLeft.Width, topLeft.Height, 3);
            // The right edge of one cell equals the left edge of the next, so a gap between
            // columns would fail here; the line below does the same for rows, with y growing
            // upwards.
            Assert.Equal(topLeft.XMax, board.boardCells.GetCellAt(1, 1).ScreenRect.X, 3);
            Assert.Equal(topLeft.Y, board.boardCells.GetCellAt(0, 0).ScreenRect.YMax, 3);
            // Spans from the lower corner of the bottom left cell to the upper corner of the top
            // right one, which gives the rectangle of the whole grid to compare with the board's
            // centre.
            var whole = Rect.FromMinMax(board.boardCells.GetCellAt(0, 0).ScreenRect.Min, board.boardCells.GetCellAt(2, 1).ScreenRect.Max);
            Assert.Equal(board.RectTransform.ScreenRect.Center.X, whole.Center.X, 2);
            Assert.Equal(board.RectTransform.ScreenRect.Center.Y, whole.Center.Y, 2);

            // Each cell's tile is drawn at the cell, once by the child's board (opaque) and once by the faint goal.
            var empty = TileSprites.Find("empty")!;
            for (var y = 0; y < 2; y++)
            {
                for (var x = 0; x < 3; x++)
                {
                    var drawn = TilesDrawnAt(board.boardCells.GetCellAt(x, y).ScreenRect);
                    // Exactly two, so a cell drawn twice by the same board, or a goal board that
                    // is not aligned with the child's, fails.
                    Assert.Equal(2, drawn.Count);
                    Assert.All(drawn, d => Assert.Same(empty.Texture, d.Texture));
                    Assert.Contains(drawn, d => d.Tint.A == 1f);
                }
            }

            Assert.Equal((3, 2), (harness.Parts.Exercise.PatternBoard.boardCells.Width, harness.Parts.Exercise.PatternBoard.boardCells.Height));
        }

        /// <summary>
        /// Opens three exercises of different sizes on the same GameBoard object, 3 by 2, then 4 by
        /// 2, then 1 by 2, so the table has to grow and shrink without keeping marks or tiles from
        /// the exercise before.
        /// </summary>
        [Fact]
        public void The_next_exercise_shows_its_own_cells_unmarked_and_draws_only_them()
        {
            harness.Open(Exercise("three", QuestionType.InfoType, 3, 2, ProgramText(Draw("cactus"))));
            var board = harness.Parts.Exercise.GameBoard;
            // The mark is set by hand and proved visible first; otherwise its absence after the
            // next exercise opens would prove nothing.
            board.boardCells.GetCellAt(0, 0).SetDifferenceMark(true);
            harness.Game.Step();
            Assert.True(board.boardCells.GetCellAt(0, 0).IsMarked);
            Assert.NotEmpty(MarkDrawings());

            harness.Open(Exercise("four", QuestionType.InfoType, 4, 2, ProgramText()));
            harness.Game.Step();
            Assert.Equal((4, 2), (board.boardCells.Width, board.boardCells.Height));
            Assert.False(board.boardCells.GetCellAt(0, 0).IsMarked);
            Assert.Equal("empty", board.boardCells.GetCellAt(0, 1).SpriteName);
            Assert.Empty(MarkDrawings());
            // 4 columns by 2 rows make 8 tiles. The goal's tiles lie in the same place but are
            // faint, so they are not counted.
            Assert.Equal(8, OpaqueTilesDrawn());

            harness.Open(Exercise("two", QuestionType.InfoType, 1, 2, ProgramText(Draw("box"))));
            harness.Game.Step();
            Assert.Equal((1, 2), (board.boardCells.Width, board.boardCells.Height));
            Assert.Equal(2, OpaqueTilesDrawn());
            Assert.Equal(1, board.GetComponent<GridLayoutGroup>()!.ConstraintCount);
            // Column 1 existed in the wider boards before and must now be out of range: GetCellAt
            // throws for it, while FindCellAt answers null.
            Assert.Throws<IndexOutOfRangeException>(() => board.boardCells.GetCellAt(1, 0));
            Assert.Null(board.boardCells.FindCellAt(1, 0));
        }

        /// <summary>
        /// Clears both boards and then opens an exercise of the same 2 by 2 size. With the size
        /// unchanged, a board that compared only dimensions would have no reason to build its cells
        /// again.
        /// </summary>
        [Fact]
        public void An_emptied_board_draws_nothing_and_has_no_cells_until_the_next_picture_of_the_same_size()
        {
            harness.Open(Exercise("empty", QuestionType.InfoType, 2, 2, ProgramText()));
            var board = harness.Parts.Exercise.GameBoard;
            // Marked before clearing, so the checks can show that the mark goes with the cells and
            // does not come back at (1,1) in the next picture.
            board.boardCells.GetCellAt(1, 1).SetDifferenceMark(true);
            board.ClearBoard();
            harness.Parts.Exercise.PatternBoard.ClearBoard();
            harness.Game.Step();

            Assert.Equal(0, OpaqueTilesDrawn());
            Assert.Empty(MarkDrawings());
            Assert.Null(board.boardCells.FindCellAt(0, 0));
            // A board without cells throws InvalidOperationException, unlike a position outside an
            // existing table, which throws IndexOutOfRangeException.
            Assert.Throws<InvalidOperationException>(() => board.boardCells.GetCellAt(0, 0));

            harness.Open(Exercise("same-size", QuestionType.InfoType, 2, 2, ProgramText(Draw("cactus"))));
            harness.Game.Step();
            Assert.Equal(4, OpaqueTilesDrawn());
            Assert.False(board.boardCells.GetCellAt(1, 1).IsMarked);
            Assert.Empty(MarkDrawings());
        }

        [Fact]
        public void A_step_that_draws_redraws_its_cell_in_the_next_frame()
        {
            harness.Open(Exercise("redraw", QuestionType.InfoType, 2, 1, ProgramText(Right(), Draw("cactus"))));
            harness.Game.Step();
            var board = harness.Parts.Exercise.GameBoard;
            var cactus = TileSprites.Find("cactus")!;
            var cell = board.boardCells.GetCellAt(1, 0).ScreenRect;
            // The goal already shows a faint cactus in this cell, so only an opaque one counts as
            // drawn by the child. Texture and source are both compared because tiles may be cut
            // from one texture.
            Assert.DoesNotContain(TilesDrawnAt(cell), d => d.Tint.A == 1f && d.Texture == cactus.Texture && d.Source == cactus.Source);

            // The first instruction moves right and the second draws, so the cactus belongs in
            // cell (1,0) and the start cell must stay without it.
            harness.Parts.Exercise.Playback.RunNextInstruction();
            harness.Parts.Exercise.Playback.RunNextInstruction();
            harness.Game.Step();

            Assert.Contains(TilesDrawnAt(cell), d => d.Tint.A == 1f && d.Texture == cactus.Texture && d.Source == cactus.Source);
            Assert.DoesNotContain(TilesDrawnAt(board.boardCells.GetCellAt(0, 0).ScreenRect), d => d.Tint.A == 1f && d.Source == cactus.Source && d.Texture == cactus.Texture);
        }

        /// <summary>
        /// Matches by destination rectangle and not by tile, so it returns what both boards drew at
        /// the cell. Step the game first, since the list comes from the recorded commands.
        /// </summary>
        private List<TextureCommand> TilesDrawnAt(Rect cell) =>
            harness.Game.Graphics.Commands.OfType<TextureCommand>().Where(d => Near(d.Destination, cell)).ToList();

        /// <summary>
        /// Counts the opaque block tiles whose centre lies on the child's board. The textures come
        /// from the known block names, with names that have no sprite dropped by OfType, so other
        /// images on the screen are left out.
        /// </summary>
        private int OpaqueTilesDrawn()
        {
            var tiles = Murvellon.BlocksManager.BlocksManager.NamesOfBlocks.Select(TileSprites.Find).OfType<Murvellon.Engine.Graphics.Sprite>().Select(s => s.Texture).ToHashSet();
            var board = harness.Parts.Exercise.GameBoard.RectTransform.ScreenRect;
            return harness.Game.Graphics.Commands.OfType<TextureCommand>().Count(d => d.Tint.A == 1f && tiles.Contains(d.Texture) && board.Contains(d.Destination.Center));
        }

        /// <summary>
        /// Finds difference marks by their colour alone, wherever they are on the screen, so an
        /// empty list means that neither board drew one.
        /// </summary>
        private List<RectCommand> MarkDrawings() =>
            harness.Game.Graphics.Commands.OfType<RectCommand>().Where(d => d.Color == ExerciseScreenBuilder.DifferenceColor).ToList();

        /// <summary>
        /// Compares position and size with a tolerance of 0.01, because the rectangles are computed
        /// in floats and exact equality could fail on rounding.
        /// </summary>
        private static bool Near(Rect a, Rect b) =>
            Math.Abs(a.X - b.X) < 0.01f && Math.Abs(a.Y - b.Y) < 0.01f && Math.Abs(a.Width - b.Width) < 0.01f && Math.Abs(a.Height - b.Height) < 0.01f;

        /// <summary>
        /// The margin is taken off both sides and the smaller of the two fits wins. In the first
        /// row the width allows (1000 - 20) / 10 = 98 and the height (500 - 20) / 5 = 96, so 96; in
        /// the second the height allows 156, so the width decides with 98; in the third, without
        /// margin, 400 / 4 = 100 beats 1000 / 8 = 125.
        /// </summary>
        [Theory]
        [InlineData(1000, 500, 10, 5, 10, 96)]
        [InlineData(1000, 800, 10, 5, 10, 98)]
        [InlineData(400, 1000, 4, 8, 0, 100)]
        public void The_cell_size_fits_the_picture_into_the_rectangle_less_the_margin(float w, float h, float pw, float ph, float margin, float expected)
        {
            var scaler = harness.Parts.Exercise.GameBoard.GetComponent<GridLayoutGroupScaler>()!;
            scaler.margin = margin;

            Assert.Equal(expected, scaler.CalculateCellWidth(new Vector2(w, h), new Vector2(pw, ph)), 3);
        }

        [Fact]
        public void The_hint_shows_a_goal_cell_exactly_where_the_childs_cell_is_empty()
        {
            harness.Open(Exercise("hint", QuestionType.InfoType, 3, 1, ProgramText(Draw("cactus"), Right(), Draw("box"), Right(), Draw("water"))));
            var pattern = harness.Parts.Exercise.PatternBoard.boardCells;
            // Two of the five instructions run: the cactus is drawn in cell 0 and the turtle moves
            // to cell 1, which is still empty. The goal's tile is therefore hidden in cell 0 only.
            harness.Parts.Exercise.Playback.RunNextInstruction();
            harness.Parts.Exercise.Playback.RunNextInstruction();
            harness.Game.Step();

            Assert.False(pattern.GetCellAt(0, 0).foreground!.Enabled);
            Assert.True(pattern.GetCellAt(1, 0).foreground!.Enabled);
            Assert.True(pattern.GetCellAt(2, 0).foreground!.Enabled);
            Assert.Equal(harness.Parts.Exercise.Pattern.standardAlpha, harness.Parts.Exercise.Pattern.canvasGroup!.Alpha);
        }

        [Fact]
        public void Holding_the_goal_button_shows_the_whole_goal_opaque_and_releasing_it_turns_it_back_into_a_hint()
        {
            harness.Open(Exercise("peek", QuestionType.InfoType, 2, 1, ProgramText(Draw("cactus"))));
            // Draws the cactus in cell (0,0), so the hint hides the goal's tile there. That cell
            // then shows whether the whole goal is visible.
            harness.Parts.Exercise.Playback.RunNextInstruction();
            harness.Game.Step();
            var goal = harness.Parts.Exercise.Controls.Goal.RectTransform.ScreenRect.Center;
            var pattern = harness.Parts.Exercise.Pattern;

            harness.Game.MovePointer(goal);
            harness.Game.Backend.PressPointer();
            // The button stays pressed for two seconds, long enough that the release takes effect
            // within the next step, in contrast to a short tap.
            harness.Game.RunFor(2.0);
            Assert.Equal(1f, pattern.canvasGroup!.Alpha);
            Assert.True(harness.Parts.Exercise.PatternBoard.boardCells.GetCellAt(0, 0).foreground!.Enabled);

            harness.Game.Backend.ReleasePointer();
            harness.Game.Step();
            Assert.Equal(pattern.standardAlpha, pattern.canvasGroup.Alpha);
            Assert.False(harness.Parts.Exercise.PatternBoard.boardCells.GetCellAt(0, 0).foreground!.Enabled);
        }

        [Fact]
        public void A_short_tap_on_the_goal_button_shows_the_whole_goal_for_a_while()
        {
            harness.Open(Exercise("tap", QuestionType.InfoType, 2, 1, ProgramText(Draw("cactus"))));
            harness.Parts.Exercise.Playback.RunNextInstruction();
            harness.Game.Step();
            var goalButton = harness.Parts.Exercise.Controls.Goal;
            var peek = goalButton.GetComponent<GoalPeek>()!;
            var pattern = harness.Parts.Exercise.Pattern;

            // The click presses and releases at once, yet the goal must remain visible; it goes
            // back to a hint only after shortestShowSeconds have passed.
            harness.Click(goalButton);
            Assert.True(peek.IsPeeking);
            Assert.Equal(1f, pattern.canvasGroup!.Alpha);

            harness.Game.RunFor(peek.shortestShowSeconds);
            Assert.False(peek.IsPeeking);
            Assert.Equal(pattern.standardAlpha, pattern.canvasGroup.Alpha);
        }

        [Fact]
        public void Drawing_the_board_reads_the_picture_without_a_single_notice()
        {
            harness.Open(Exercise("silent", QuestionType.InfoType, 3, 2, ProgramText(Draw("cactus"))));
            var board = harness.Parts.Exercise.GameBoard;
            var image = board.codeRunner!.CodeInOut.Image;
            var notices = 0;
            // Subscribed after the exercise is open, so notices raised while opening are not
            // counted.
            image.rectModificationEvent += _ => notices++;

            board.RefreshBoard();

            Assert.Equal(0, notices);
            // Events must be on after the refresh. If they stayed off, later writes to the picture
            // would no longer reach the board.
            Assert.True(image.InvokeEvents);
        }

        /// <summary>
        /// Blanked cells act as probes: their sprite stays null until something redraws them. No
        /// game step is needed between a write and its check, because the notice updates the cells
        /// during the call itself.
        /// </summary>
        [Fact]
        public void A_write_notice_redraws_only_its_rectangle_and_a_read_notice_redraws_nothing()
        {
            harness.Open(Exercise("rect", QuestionType.InfoType, 4, 3, ProgramText()));
            var board = harness.Parts.Exercise.GameBoard;
            var image = board.codeRunner!.CodeInOut.Image;
            var cactus = Murvellon.BlocksManager.BlocksManager.ColorFromBlockName("cactus");

            // A cell blanked by hand shows whether a notice redrew it.
            Blank(board, 0, 2);
            Blank(board, 3, 0);
            // Pixels (2,1) to (3,2), both corners included, are cells (1,0) to (2,1). Both blanked
            // cells lie outside, so they must stay blank.
            image.PutRectangleInColor(2, 1, 3, 2, cactus);

            Assert.Equal(["cactus", "cactus", "cactus", "cactus"], new[] { (1, 0), (2, 0), (1, 1), (2, 1) }.Select(c => board.boardCells.GetCellAt(c.Item1, c.Item2).SpriteName));
            Assert.Equal("empty", board.boardCells.GetCellAt(0, 0).SpriteName);
            Assert.Null(board.boardCells.GetCellAt(0, 2).foreground!.Sprite);
            Assert.Null(board.boardCells.GetCellAt(3, 0).foreground!.Sprite);

            // This pixel is the blanked cell (3,0)'s column but the top row, cell (3,2); the other
            // probe at (0,2) shares that row and must still be blank.
            image.PutPixel(4, 3, cactus);
            Assert.Equal("cactus", board.boardCells.GetCellAt(3, 2).SpriteName);
            Assert.Null(board.boardCells.GetCellAt(0, 2).foreground!.Sprite);

            // Both reads cover the blanked cell (0,2), the first as pixel (1,3) and the second as
            // part of the whole picture, so a redraw on reading would fill it.
            _ = image.GetPixelColor(1, 3);
            _ = image.GetNumberOfColorsInRectangle(1, 1, 4, 3, cactus);
            Assert.Null(board.boardCells.GetCellAt(0, 2).foreground!.Sprite);
        }

        /// <summary>
        /// Goes through 11 values per channel, 1331 colours in all, and compares sprite references,
        /// so the lookup by index cannot drift from the lookup by name.
        /// </summary>
        [Fact]
        public void A_board_shows_the_same_tile_by_index_as_by_name_for_every_colour()
        {
            harness.Open(Exercise("tiles", QuestionType.InfoType, 1, 1, ProgramText()));
            for (var r = 0; r <= 10; r++)
            {
                for (var g = 0; g <= 10; g++)
                {
                    for (var b = 0; b <= 10; b++)
                    {
                        var name = Murvellon.BlocksManager.BlocksManager.NameFromColor(new Murvellon.DataModels.Code.Value(r, g, b));
                        Assert.Same(TileSprites.Find(name), TileSprites.ForIndex(Murvellon.BlocksManager.BlocksManager.TileIndexFromColor(r, g, b)));
                    }
                }
            }
        }

        /// <summary>
        /// Changes only the cell's sprite and leaves the picture as it is, so redrawing the cell
        /// brings its tile back.
        /// </summary>
        private static void Blank(GameBoard board, int x, int y) => board.boardCells.GetCellAt(x, y).foreground!.Sprite = null;

        [Fact]
        public void A_solved_exercise_opens_with_the_solved_star_colour()
        {
            // The points are stored before the exercise is opened, since the test is about the
            // colour the star has on opening and nothing is run here.
            var question = Exercise("solved-before", QuestionType.ClassicQuestionType, 2, 1, ProgramText(Right()));
            Murvellon.ResourceStorage.UserData.QuestionsPointsManager.SetQuestionPoints(question, 1);

            harness.Open(question);

            Assert.Equal(StarBackgroundColorChanger.SolvedColor, harness.Parts.Exercise.Star.GetComponent<Image>()!.Color);
        }
    }
}
