using System.Numerics;
using Murvellon.App.Tests.Scenes;
using Murvellon.BoardElements;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Ui;
using static Murvellon.DataModels.Code.ProgramTrees;
using static Murvellon.App.Tests.Scenes.TestExercises;

namespace Murvellon.App.Tests.Board
{
    public sealed class BoardGridTests : IDisposable
    {
        private readonly MainSceneHarness harness = new();

        public void Dispose() => harness.Dispose();

        [Fact]
        public void A_board_has_one_cell_per_pixel_named_in_reading_order_in_a_grid_with_one_column_per_pixel()
        {
            harness.Open(Exercise("grid", QuestionType.InfoType, 3, 2, ProgramText()));
            var board = harness.Parts.Exercise.GameBoard;

            Assert.Equal(new[] { "(0,1)", "(1,1)", "(2,1)", "(0,0)", "(1,0)", "(2,0)" }, board.SceneObject.Children.Select(c => c.Name));
            var grid = board.GetComponent<GridLayoutGroup>()!;
            Assert.Equal(GridConstraint.FixedColumnCount, grid.Constraint);
            Assert.Equal(3, grid.ConstraintCount);
            Assert.Equal(6, harness.Parts.Exercise.PatternBoard.SceneObject.ChildCount);
        }

        [Fact]
        public void The_next_exercise_reuses_the_cell_objects_makes_only_the_missing_ones_and_hides_the_rest()
        {
            harness.Open(Exercise("three", QuestionType.InfoType, 3, 2, ProgramText(Draw("cactus"))));
            var board = harness.Parts.Exercise.GameBoard;
            board.boardCells.GetCellAt(0, 0).SetDifferenceMark(true);
            var first = board.SceneObject.Children.ToList();

            harness.Open(Exercise("four", QuestionType.InfoType, 4, 2, ProgramText()));
            var second = board.SceneObject.Children.ToList();
            Assert.Equal(first, second.Take(6));
            Assert.Equal(new[] { "(0,1)", "(1,1)", "(2,1)", "(3,1)", "(0,0)", "(1,0)", "(2,0)", "(3,0)" }, second.Select(c => c.Name));
            Assert.All(second, cell => Assert.True(cell.ActiveSelf));
            Assert.False(board.boardCells.GetCellAt(1, 1).IsMarked);
            Assert.Equal("empty", board.boardCells.GetCellAt(0, 1).SpriteName);

            harness.Open(Exercise("two", QuestionType.InfoType, 1, 2, ProgramText(Draw("box"))));
            Assert.Equal(second, board.SceneObject.Children);
            Assert.Equal(new[] { true, true, false, false, false, false, false, false }, second.Select(c => c.ActiveSelf));
            Assert.Equal(new[] { "(0,1)", "(0,0)" }, second.Take(2).Select(c => c.Name));
            Assert.Same(second[1].GetComponent<BoardCell>(), board.boardCells.GetCellAt(0, 0));
            Assert.Equal(8, harness.Parts.Exercise.PatternBoard.SceneObject.ChildCount);
            Assert.Equal(2, harness.Parts.Exercise.PatternBoard.SceneObject.Children.Count(cell => cell.ActiveSelf));
        }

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
            harness.Parts.Exercise.Playback.RunNextInstruction();
            harness.Game.Step();
            var goal = harness.Parts.Exercise.Controls.Goal.RectTransform.ScreenRect.Center;
            var pattern = harness.Parts.Exercise.Pattern;

            harness.Game.MovePointer(goal);
            harness.Game.Backend.PressPointer();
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
            image.rectModificationEvent += _ => notices++;

            board.RefreshBoard();

            Assert.Equal(0, notices);
            Assert.True(image.InvokeEvents);
        }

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
            image.PutRectangleInColor(2, 1, 3, 2, cactus);

            Assert.Equal(["cactus", "cactus", "cactus", "cactus"], new[] { (1, 0), (2, 0), (1, 1), (2, 1) }.Select(c => board.boardCells.GetCellAt(c.Item1, c.Item2).SpriteName));
            Assert.Equal("empty", board.boardCells.GetCellAt(0, 0).SpriteName);
            Assert.Null(board.boardCells.GetCellAt(0, 2).foreground!.Sprite);
            Assert.Null(board.boardCells.GetCellAt(3, 0).foreground!.Sprite);

            image.PutPixel(4, 3, cactus);
            Assert.Equal("cactus", board.boardCells.GetCellAt(3, 2).SpriteName);
            Assert.Null(board.boardCells.GetCellAt(0, 2).foreground!.Sprite);

            _ = image.GetPixelColor(1, 3);
            _ = image.GetNumberOfColorsInRectangle(1, 1, 4, 3, cactus);
            Assert.Null(board.boardCells.GetCellAt(0, 2).foreground!.Sprite);
        }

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

        private static void Blank(GameBoard board, int x, int y) => board.boardCells.GetCellAt(x, y).foreground!.Sprite = null;

        [Fact]
        public void A_solved_exercise_opens_with_the_solved_star_colour()
        {
            var question = Exercise("solved-before", QuestionType.ClassicQuestionType, 2, 1, ProgramText(Right()));
            Murvellon.ResourceStorage.UserData.QuestionsPointsManager.SetQuestionPoints(question, 1);

            harness.Open(question);

            Assert.Equal(StarBackgroundColorChanger.SolvedColor, harness.Parts.Exercise.Star.GetComponent<Image>()!.Color);
        }
    }
}
