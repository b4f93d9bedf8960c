/*
 * Checks how a run over several starting pictures is judged, how goals are made per picture, and
 * how an example's guesses are ordered. PictureSeries is driven by hand with Judge and MoveOn,
 * with no program run behind it. The goal test builds one question with two pictures and asks
 * GoalRuns for both, then loads the same question into a CodeInOut. The guess test needs no
 * pictures, only questions that differ in their ids and their number of wrong answers.
 */
namespace Murvellon.Core.Tests.Execution
{
    using Murvellon.CodeRunner;
    using Murvellon.DataModels.Code.CodeInputOutput;
    using Murvellon.DataModels.Questions;
    using Murvellon.Testing;
    using static Murvellon.DataModels.Code.ProgramTrees;

    /// <summary>One program judged on every starting picture in turn; the guesses of an example; a goal per picture.</summary>
    public sealed class PictureSeriesTests
    {
        /// <summary>
        /// xUnit creates a new instance for each test case, so the statics are reset before every
        /// InlineData row as well as every fact.
        /// </summary>
        public PictureSeriesTests() => TestStatics.Reset();

        // Each run's judgement in turn ("R" right, "W" wrong), and after each: the outcome, the results and the picture.
        [Theory]
        [InlineData(1, "R", "Solved:R@0")]
        [InlineData(1, "W", "Failed:W@0")]
        [InlineData(1, "WR", "Failed:W@0 Solved:R@0")]
        [InlineData(3, "RRR", "NextPicture:R--@0 NextPicture:RR-@1 Solved:RRR@2")]
        [InlineData(3, "RW", "NextPicture:R--@0 Failed:RW-@1")]
        [InlineData(3, "W", "Failed:W--@0")]
        // Play pressed again after a failed end judges the same picture again.
        [InlineData(2, "RWR", "NextPicture:R-@0 Failed:RW@1 Solved:RR@1")]
        public void Each_picture_is_judged_in_turn_the_first_wrong_one_ends_the_run_and_the_star_needs_all(int count, string runs, string expected)
        {
            var series = new PictureSeries(count);
            var seen = new List<string>();
            foreach (var run in runs)
            {
                var outcome = series.Judge(run == 'R');
                seen.Add($"{outcome}:{Results(series)}@{series.Current}");
                // MoveOn is called after NextPicture alone. After Failed the index must stay, so
                // that a further run in the script judges the same picture again.
                if (outcome == PictureSeriesOutcome.NextPicture)
                {
                    series.MoveOn();
                }
            }

            Assert.Equal(expected, string.Join(" ", seen));
        }

        [Fact]
        public void The_series_says_where_it_stands_and_starts_over_on_the_first_picture()
        {
            var series = new PictureSeries(3);
            Assert.True(series.IsSeries);
            Assert.False(new PictureSeries(1).IsSeries);
            Assert.Equal("1/3", series.Caption);
            // Nothing has been judged yet, so moving on is refused, and calling MoveOn regardless
            // throws instead of doing nothing.
            Assert.False(series.CanMoveOn);
            Assert.Throws<InvalidOperationException>(series.MoveOn);

            series.Judge(true);
            series.MoveOn();
            series.Judge(false);
            // The caption counts from 1 while FirstWrong and Current count from 0, so "2/3" and 1
            // both mean the second picture.
            Assert.Equal("2/3", series.Caption);
            Assert.Equal(1, series.FirstWrong);
            Assert.False(series.AllRight);
            Assert.False(series.CanMoveOn);

            series.Restart();
            Assert.Equal(0, series.Current);
            Assert.Null(series.FirstWrong);
            Assert.All(series.Results, result => Assert.Equal(PictureResult.NotRun, result));
            Assert.Throws<ArgumentOutOfRangeException>(() => new PictureSeries(0));
        }

        [Fact]
        public void Each_starting_picture_has_its_own_goal_run_made_once_and_shared()
        {
            var question = new Question
            {
                UniqueGuid = "two",
                QuestionType = QuestionType.ClassicQuestionType,
                ImageWidth = 3,
                ImageHeight = 1,
                ImageInBase64 = TestPictures.Row(null, null, null),
                MoreImagesInBase64 = [TestPictures.Row("water", null, null)],
                Code = ProgramText(Right(), Draw("cactus")),
            };
            // The main picture and the one extra picture make two. The program steps right and
            // draws, so it changes column 2 and leaves the water in column 1 of the second
            // picture.
            Assert.Equal(2, PictureSeries.Of(question).Count);
            var goals = new GoalRuns();

            var first = goals.For(question, 0);
            var second = goals.For(question, 1);

            // Leaving out the index means picture 0. The repeated calls must hand back the same
            // objects, which is why Runs stays at 2 after four calls.
            Assert.Same(first, goals.For(question));
            Assert.Same(second, goals.For(question, 1));
            Assert.Equal(2, goals.Runs);
            Assert.Equal("water", Murvellon.BlocksManager.BlocksManager.NamesOfBlocks[second.TileIndexAt(1, 1)]);
            Assert.Equal("cactus", Murvellon.BlocksManager.BlocksManager.NamesOfBlocks[second.TileIndexAt(2, 1)]);
            Assert.NotEqual(first.PictureText, second.PictureText);
            Assert.Throws<ArgumentOutOfRangeException>(() => goals.For(question, 2));

            // A run context loads the picture asked for, and a reset restores that one.
            var context = new CodeInOut();
            context.LoadImage(question, 1);
            Assert.Equal("water", Murvellon.BlocksManager.BlocksManager.NamesOfBlocks[context.Image.TileIndexAt(1, 1)]);
            Assert.Throws<ArgumentOutOfRangeException>(() => context.LoadImage(question, 2));
        }

        [Fact]
        public void The_guesses_keep_their_order_with_the_right_one_at_a_place_fixed_by_the_exercise()
        {
            static Question Example(string id, int wrong) => new()
            {
                UniqueGuid = id,
                QuestionType = QuestionType.InfoType,
                GuessImagesInBase64 = Enumerable.Range(0, wrong).Select(i => "wrong" + i).ToList(),
            };

            var order = GuessChoices.Order(Example("guess-a", 2));
            // The second question is a separate object with equal content, so the order may depend
            // on the content but not on the instance.
            Assert.Equal(order, GuessChoices.Order(Example("guess-a", 2)));
            Assert.Equal(3, order.Count);
            Assert.Single(order, GuessChoices.RightAnswer);
            // Wrong answers appear as their indexes in GuessImagesInBase64. With the right
            // answer's marker filtered out, they must still be ascending.
            Assert.Equal([0, 1], order.Where(choice => choice != GuessChoices.RightAnswer));

            // Over many exercises the right answer stands at every place, none far more often than another.
            var places = Enumerable.Range(0, 300).Select(i => GuessChoices.Order(Example("lesson-guess-" + i, 2)).ToList().IndexOf(GuessChoices.RightAnswer)).ToList();
            for (var place = 0; place < 3; place++)
            {
                // An even spread of 300 exercises over three places is 100 each, and the band
                // allows 40 either way.
                Assert.InRange(places.Count(p => p == place), 60, 140);
            }

            // Only an example with wrong answers asks; a puzzle with them, or an example without, does not.
            Assert.False(GuessChoices.AsksForGuess(Example("none", 0)));
            var puzzle = Example("puzzle", 2);
            puzzle.QuestionType = QuestionType.ClassicQuestionType;
            Assert.False(GuessChoices.AsksForGuess(puzzle));
            Assert.Empty(GuessChoices.Order(puzzle));
        }

        /// <summary>
        /// Writes one letter per picture in series order, so three pictures with only the first
        /// judged right read "R--".
        /// </summary>
        private static string Results(PictureSeries series) => string.Concat(series.Results.Select(result => result switch
        {
            PictureResult.Right => 'R',
            PictureResult.Wrong => 'W',
            _ => '-',
        }));
    }
}
