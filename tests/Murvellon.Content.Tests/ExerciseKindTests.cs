/*
 * Follows three special kinds of exercise through the reader, the builder and the authoring check.
 * Each constant below is a good exercise, and the tests break it by replacing text. LessonText
 * places it second in a lesson, so it is always Exercises[1] and is built into 02.xml.
 * BuiltQuestion builds the lesson and reads that document back as the game's Question, while
 * Analyse, Fix and Check work on the source lesson without building it. LineOf gives the line an
 * error is expected to name.
 */
using Murvellon.ContentBuilder;
using Murvellon.ContentBuilder.Curriculum;
using Murvellon.DataModels.Questions;
using Murvellon.Scripts.Tools;

namespace Murvellon.Content.Tests
{
    /// <summary>
    /// The exercise kinds beyond "put the blocks in order on one picture": a puzzle of several pictures, a fix-the-rabbit
    /// puzzle and a guess-first example. What the builder writes and refuses, and what the check finds.
    /// </summary>
    public sealed class ExerciseKindTests
    {
        public ExerciseKindTests() => TestStatics.Reset();

        private const string File = "lessons/99-test.txt";

        private static readonly Dictionary<char, string> Legend =
            SourceReader.ReadLegend("tiles.txt", System.IO.File.ReadAllText(Path.Combine(Repository.Content, "tiles.txt")));

        /// <summary>
        /// The water lies under the start in the first picture and on the last cell in the second.
        /// Only a program that looks before it draws gets both right: one box on cell 1, then one
        /// on cell 4.
        /// </summary>
        private const string BoxesOnWater = """
            exercise 00000000-0000-0000-0000-0000000000b1 ClassicQuestionType
              pl: Skrzynka tylko na wodzie.
              en: A box only on water.
              picture:
                w...
              picture:
                ...w
              program:
                repeat 4
                  if sees water
                    draw box
                  right
            """;

        /// <summary>
        /// The goal has boxes on cells 1 to 4, but the starting program stops after cell 3.
        /// Changing its 3 to 4 mends it.
        /// </summary>
        private const string CountTooSmall = """
            exercise 00000000-0000-0000-0000-0000000000b1 ClassicQuestionType
              pl: Królik się pomylił.
              en: The rabbit made a mistake.
              picture:
                .....
              program:
                repeat 4
                  draw box
                  right
              start:
                repeat 3
                  draw box
                  right
            """;

        /// <summary>
        /// The program fills all four cells. The first guess draws four times on the first cell,
        /// because "right" stands outside the loop, and the second fills only two. So the three
        /// pictures show 4, 1 and 2 boxes.
        /// </summary>
        private const string GuessTheRow = """
            exercise 00000000-0000-0000-0000-0000000000b1 InfoType
              pl: Zgadnij.
              en: Guess.
              picture:
                ....
              program:
                repeat 4
                  draw box
                  right
              guess:
                repeat 4
                  draw box
                right
              guess:
                repeat 2
                  draw box
                  right
            """;

        [Fact]
        public void A_puzzle_of_two_pictures_ships_the_second_and_the_game_reads_both()
        {
            var question = BuiltQuestion(BoxesOnWater);

            Assert.Equal(2, question.AllImagesInBase64().Count);
            // The first picture keeps its usual place, and only those after it go into
            // MoreImagesInBase64; AllImagesInBase64 joins them.
            Assert.Equal(Picture.Parse(Outline.Parse("p", "picture:\n  ...w")[0], Legend).ToBase64(), question.MoreImagesInBase64.Single());
            Assert.Null(question.StartingCode);
            Assert.Empty(question.GuessImagesInBase64);
        }

        [Fact]
        public void A_fix_the_rabbit_puzzle_ships_its_starting_program_in_the_writers_text()
        {
            var question = BuiltQuestion(CountTooSmall);

            Assert.True(question.IsFixQuestion());
            // The numbers at the front are the counts of the two repeats: 3 in the starting
            // program and 4 in the solution. Each program must keep its own.
            Assert.Contains("3_0_0_0", question.StartingCode, StringComparison.Ordinal);
            Assert.Contains("4_0_0_0", question.Code, StringComparison.Ordinal);
            Assert.Empty(question.MoreImagesInBase64);
        }

        [Fact]
        public void A_guess_first_example_ships_the_pictures_its_guesses_draw_in_the_form_of_a_starting_picture()
        {
            var question = BuiltQuestion(GuessTheRow);
            // Index 1, because LessonText puts an example before the exercise under test.
            var exercise = Lesson(GuessTheRow).Exercises[1];

            Assert.Equal(2, question.GuessImagesInBase64.Count);
            for (var i = 0; i < 2; i++)
            {
                // Loaded as a starting picture, each wrong answer is exactly what its guess program draws.
                var drawn = ReferenceRun.Run(question, CurriculumBuilder.Read(exercise, ProgramTextEmitter.Emit(exercise.GuessPrograms[i].Blocks))).Picture;
                // The size has to be that of the exercise's picture, four cells by one, for the
                // guess to load as a starting picture.
                var loaded = ReferenceRun.StartingPicture(new Question { ImageWidth = 4, ImageHeight = 1, ImageInBase64 = question.GuessImagesInBase64[i] });
                Assert.Equal(drawn, loaded);
            }

            Assert.NotEqual(question.GuessImagesInBase64[0], question.GuessImagesInBase64[1]);
        }

        [Fact]
        public void Draw_b1_builds_and_draws_the_remembered_tile()
        {
            // The spring is under the rabbit when "look" runs, and "draw b1" then repeats it on
            // the three cells to the right, so the whole row becomes springs.
            const string copy = """
                exercise 00000000-0000-0000-0000-0000000000b1 ClassicQuestionType
                  pl: Zapamiętaj.
                  en: Remember.
                  picture:
                    s...
                  program:
                    look
                    repeat 3
                      right
                      draw b1
                """;
            var question = BuiltQuestion(copy);

            // The goal is compared as a picture, so the test does not depend on how "draw b1" is
            // written in the program text.
            var goal = ReferenceRun.Run(question, CurriculumBuilder.Read(Lesson(copy).Exercises[1], question.Code!)).Picture;
            var springs = ReferenceRun.StartingPicture(new Question { ImageWidth = 4, ImageHeight = 1, ImageInBase64 = Picture.Parse(Outline.Parse("p", "picture:\n  ssss")[0], Legend).ToBase64() });
            Assert.Equal(springs, goal);
        }

        [Theory]
        [InlineData(BoxesOnWater, "    ...w\n", "    ...w.\n", "picture:", 3, "picture 2 is 5 x 1 cells, the first 4 x 1; every picture of a puzzle has the same size")]
        [InlineData(BoxesOnWater, "    ...w\n", "    ...w\n  picture:\n    w.w.\n  picture:\n    .w.w\n", "picture:", 5, "at most 3 pictures")]
        [InlineData(BoxesOnWater, "  picture:\n    w...\n", "  picture:\n    w...\n  start:\n    repeat 4\n      if sees water\n        draw box\n      right\n", "start:", 1, "the starting program already draws the goal on every picture")]
        [InlineData(BoxesOnWater, "ClassicQuestionType", "FreeCodeType", "picture:", 3, "only a puzzle (ClassicQuestionType) may have more than one picture")]
        [InlineData(CountTooSmall, "    repeat 3\n      draw box", "    repeat 4\n      draw box", "start:", 1, "starting program already draws the goal")]
        [InlineData(CountTooSmall, "    repeat 3\n      draw box", "    set c1 = fill(1, 1, 2, 1)\n    repeat 3\n      draw box", "start:", 1, "the starting program stops with an error")]
        [InlineData(CountTooSmall, "    repeat 3\n      draw box", "    repeat a\n      draw box", "repeat a", 1, "plain number")]
        [InlineData(CountTooSmall, "ClassicQuestionType", "InfoType", "start:", 1, "only a puzzle (ClassicQuestionType) starts with an assembled program")]
        [InlineData(GuessTheRow, "InfoType", "ClassicQuestionType", "guess:", 1, "only an example (InfoType) asks the child to guess")]
        [InlineData(GuessTheRow, "  guess:\n    repeat 2\n      draw box\n      right\n", "", "guess:", 1, "has 2 \"guess:\" programs")]
        [InlineData(GuessTheRow, "    repeat 2\n      draw box\n      right\n", "    repeat 4\n      draw box\n    right\n", "guess:", 2, "the same picture as the guess at line")]
        [InlineData(GuessTheRow, "    repeat 2\n      draw box\n      right\n", "    repeat 4\n      draw box\n      right\n", "guess:", 2, "the same picture as the program")]
        [InlineData(GuessTheRow, "    repeat 2\n      draw box\n      right\n", "    repeat 30000\n      right\n", "guess:", 2, "this guess does not end within")]
        public void A_broken_exercise_of_a_new_kind_is_refused_at_its_line(string exercise, string replace, string with, string faultyLine, int occurrence, string problem)
        {
            // The constants end without a line break, so one is added to let a replacement reach
            // the last line. The assertion catches a row whose text no longer occurs, which would
            // otherwise leave the exercise good.
            Assert.Contains(replace, exercise + "\n", StringComparison.Ordinal);
            var broken = (exercise + "\n").Replace(replace, with, StringComparison.Ordinal);

            // Build reads the lesson as well as building it, so a rule may be kept at either step.
            var error = Assert.Throws<ContentException>(() => Build(broken));

            Assert.Equal(File, error.File);
            Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
            Assert.Equal(LineOf(LessonText(broken), faultyLine, occurrence), error.Line);
        }

        [Theory]
        [InlineData("  program:", "  picture:\n    .....\n    ..w..\n  program:")]
        [InlineData("  program:", "  start:\n    draw coinGold\n  program:")]
        public void The_tutorial_keeps_one_picture_and_no_starting_program(string replace, string with)
        {
            // The additional block goes in just before "program:", so the tutorial gets a second
            // picture or a starting program while the rest stays as shipped.
            var text = System.IO.File.ReadAllText(Path.Combine(Repository.Content, "tutorial.txt")).Replace(replace, with, StringComparison.Ordinal);
            // The reader accepts both changes; this call stands outside Assert.Throws, so the
            // refusal must come from the builder.
            var tutorial = SourceReader.ReadTutorial("tutorial.txt", text, Legend);
            var ui = SourceReader.ReadUiTexts("ui.txt", System.IO.File.ReadAllText(Path.Combine(Repository.Content, "ui.txt")));

            var error = Assert.Throws<ContentException>(() => CurriculumBuilder.Build(new CurriculumSource([Lesson(BoxesOnWater)], tutorial, ui)));

            // The tutorial is blamed at its "exercise" line, not at the added block.
            Assert.Equal(("tutorial.txt", LineOf(text, "exercise ", 1)), (error.File, error.Line));
            Assert.Contains("the tutorial's puzzle has one picture and no \"start:\"", error.Problem, StringComparison.Ordinal);
        }

        [Fact]
        public void An_order_solves_a_puzzle_of_several_pictures_only_when_it_solves_every_one()
        {
            // Alone, each picture is solved by walking to the water and drawing, the "if" left empty; together they need it.
            var report = Analyse(BoxesOnWater, "if");
            // The same puzzle with its second picture taken out, to compare against.
            var first = Analyse(BoxesOnWater.Replace("  picture:\n    ...w\n", string.Empty, StringComparison.Ordinal), "if");

            Assert.False(report.IdeaCanBeSkipped);
            // Only the order as written remains. With "right" before the "if", the rabbit would
            // leave the water under its start in the first picture without a box.
            Assert.Equal(1, report.Solving);
            Assert.Equal(new[] { true, true }, report.AloneCanSkip);
            Assert.Contains("1 of 120 orders solve it on all 2 pictures", report.ToString(), StringComparison.Ordinal);
            Assert.Contains("needs \"if\" on every picture: yes (alone, pictures 1 and 2 could do without it)", report.ToString(), StringComparison.Ordinal);
            // On one picture some solutions need the "if" and some do not, so the count lies
            // strictly between none and all of them.
            Assert.InRange(first.SolvingWithIdea!.Value, 1, first.Solving - 1);
            Assert.Contains($"needs \"if\": in {first.SolvingWithIdea} of {first.Solving} solutions", first.ToString(), StringComparison.Ordinal);
            // With a single picture there is nothing to judge alone, so the list is null and not
            // empty.
            Assert.Null(first.AloneCanSkip);
        }

        [Fact]
        public void A_puzzle_whose_pictures_all_let_the_idea_be_skipped_fails_the_check_at_its_line()
        {
            // Boxes between the water: a box on every square, no "if", solves both pictures.
            var puzzle = BoxesOnWater.Replace("    w...\n", "    wxwx\n", StringComparison.Ordinal).Replace("    ...w\n", "    xwxw\n", StringComparison.Ordinal);

            // The goal is a box on all four cells of both pictures, and drawing a box on a box
            // changes nothing, so the condition protects nothing.
            var (output, errors, failed) = Check(puzzle, "if");

            Assert.Single(failed);
            Assert.Contains($"{File}:{LineOf(LessonText(puzzle), "exercise 00000000-0000-0000-0000-0000000000b1", 1)}: ", output, StringComparison.Ordinal);
            Assert.Contains("needs \"if\" on every picture: no", output, StringComparison.Ordinal);
            // The report goes to the output with its position, and a failure is repeated on the
            // error writer with "error:" in front.
            Assert.Contains($"error: {File}:{LineOf(LessonText(puzzle), "exercise 00000000-0000-0000-0000-0000000000b1", 1)}: every order that solves the puzzle on every picture can do without \"if\"", errors, StringComparison.Ordinal);
        }

        [Fact]
        public void A_fix_the_rabbit_puzzle_with_a_wrong_count_is_mended_by_one_number()
        {
            var report = Fix(CountTooSmall, idea: null);

            Assert.False(report.Fails);
            // Pictures are counted from 1, so this names the only picture.
            Assert.Equal(new[] { 1 }, report.StartMisses);
            // The one change is the count from 3 to 4; the starting program cannot place a fourth
            // box by moving a block or changing a tile.
            Assert.Equal((0, 1, 0), (report.SolvingMoves, report.SolvingNumbers, report.SolvingTiles));
            Assert.Contains("fix-the-rabbit: the start misses the goal; 1 single change solves it (0 moves, 1 number, 0 tiles, of ", report.ToString(), StringComparison.Ordinal);
        }

        [Fact]
        public void A_fix_the_rabbit_puzzle_of_two_pictures_with_a_step_outside_the_loop_is_mended_by_one_move_that_needs_the_idea()
        {
            // The starting program has "right" after the loop, so all four rounds look at the
            // first cell. Only the loop of the solution has "right" at six spaces, so the text is
            // inserted once.
            var puzzle = (BoxesOnWater + "\n").Replace("      right\n", "      right\n  start:\n    repeat 4\n      if sees water\n        draw box\n    right\n", StringComparison.Ordinal);

            var report = Fix(puzzle, idea: "if");

            // On the first picture the water is under the start, so the mistake shows on the second alone.
            Assert.False(report.Fails);
            Assert.Equal(new[] { 2 }, report.StartMisses);
            // Moving "right" into the loop, after the "if", is the only single change that works,
            // and the mended program still needs the "if".
            Assert.Equal((1, 0, 0, 1), (report.SolvingMoves, report.SolvingNumbers, report.SolvingTiles, report.SolvingWithIdea));
            Assert.Contains("the start misses the goal on picture 2;", report.ToString(), StringComparison.Ordinal);
            Assert.Contains("needs \"if\" on every picture: yes", report.ToString(), StringComparison.Ordinal);
        }

        [Fact]
        public void A_tile_on_a_block_is_one_change_and_every_tile_of_the_chooser_is_tried()
        {
            // The count is right here and only the tile is wrong. One tile change solves it, the
            // one back to a box, since every other tile gives another picture.
            var report = Fix(CountTooSmall.Replace("    repeat 3\n      draw box", "    repeat 4\n      draw coinGold", StringComparison.Ordinal), idea: null);

            Assert.Equal((0, 0, 1), (report.SolvingMoves, report.SolvingNumbers, report.SolvingTiles));
        }

        /// <summary>
        /// The first row has two mistakes, the count and the tile, so a single change always leaves
        /// one. The second is mended by the count alone, but the program has no "if", so the idea
        /// it should teach is never needed.
        /// </summary>
        [Theory]
        [InlineData("    repeat 3\n      draw box", "    repeat 3\n      draw coinGold", null, "no single change of the starting program solves the puzzle")]
        [InlineData("    repeat 3\n      draw box", "    repeat 3\n      draw box", "if", "every single change that mends the starting program can do without \"if\"")]
        public void A_fix_the_rabbit_puzzle_that_one_change_cannot_mend_fails_the_check_at_its_line(string replace, string with, string? idea, string problem)
        {
            var puzzle = CountTooSmall.Replace(replace, with, StringComparison.Ordinal);

            var (_, errors, failed) = Check(puzzle, idea);

            Assert.Single(failed);
            Assert.Contains($"error: {File}:{LineOf(LessonText(puzzle), "exercise 00000000-0000-0000-0000-0000000000b1", 1)}: {problem}", errors, StringComparison.Ordinal);
        }

        [Fact]
        public void The_check_says_a_guess_first_examples_pictures_differ_and_fails_one_whose_guesses_look_the_same()
        {
            var (output, _, failed) = Check(GuessTheRow, null);
            // The changed second guess has "right" outside the loop and draws one box on the first
            // cell, just like the first guess. Guesses is called directly because the builder
            // refuses such an exercise.
            var same = AuthoringCheck.Guesses(Lesson((GuessTheRow + "\n").Replace("    repeat 2\n      draw box\n      right\n", "    repeat 4\n      draw box\n    right\n", StringComparison.Ordinal)).Exercises[1]);

            Assert.Empty(failed);
            Assert.Contains("guess first: the right picture and 2 wrong ones all differ", output, StringComparison.Ordinal);
            Assert.True(same.Fails);
            Assert.Contains("guess 1 and guess 2 draw the same picture", same.Failure, StringComparison.Ordinal);
        }

        private static PuzzleReport Analyse(string puzzle, string? idea) =>
            PuzzleOrders.Analyse(Lesson(puzzle).Exercises[1], Idea(idea));

        private static FixReport Fix(string puzzle, string? idea) =>
            FixChanges.Analyse(Lesson(puzzle).Exercises[1], Idea(idea));

        /// <summary>
        /// The pattern needs a source position for its messages, so it gets a made-up first line of
        /// the test file. Null stays null, for puzzles judged without an idea.
        /// </summary>
        private static BlockPattern? Idea(string? idea) =>
            idea == null ? null : new BlockPattern(new Outline(File, 1, 0, "needs: " + idea), idea);

        /// <summary>Runs the check over the test lesson with its idea; what it printed, what it printed as errors, and what failed.</summary>
        private static (string Output, string Errors, IReadOnlyList<CheckReport> Failed) Check(string puzzle, string? idea)
        {
            // The idea is attached to the lesson here, since the text from LessonText names none.
            var lesson = Lesson(puzzle) with { Teaches = Idea(idea) };
            // The lesson is cut down to the example and the exercise under test. The five good
            // puzzles have no "if" and would add failures of their own. The exercise also fills
            // the tutorial's place, and the interface texts stay empty.
            var reports = AuthoringCheck.Run(new CurriculumSource([lesson with { Exercises = [lesson.Exercises[0], lesson.Exercises[1]] }], lesson.Exercises[1], []));
            using var output = new StringWriter();
            using var errors = new StringWriter();
            var failed = AuthoringCheck.Print(reports, output, errors);
            return (output.ToString(), errors.ToString(), failed);
        }

        private static Question BuiltQuestion(string exercise)
        {
            // The document is read back with the serializer, so the tests see what a reader of the
            // built file sees and not the builder's own objects.
            var xml = System.Text.Encoding.UTF8.GetString(Build(exercise).Files["Exercises/lesson99_test/02.xml"]);
            return Serializer.XmlFromString<Question>(xml);
        }

        private static AssetSet Build(string exercise)
        {
            // The tutorial and interface texts are the shipped ones; only the lesson is made up.
            var tutorial = SourceReader.ReadTutorial("tutorial.txt", System.IO.File.ReadAllText(Path.Combine(Repository.Content, "tutorial.txt")), Legend);
            var ui = SourceReader.ReadUiTexts("ui.txt", System.IO.File.ReadAllText(Path.Combine(Repository.Content, "ui.txt")));
            return CurriculumBuilder.Build(new CurriculumSource([Lesson(exercise)], tutorial, ui));
        }

        private static LessonSource Lesson(string exercise) => SourceReader.ReadLesson(File, LessonText(exercise), Legend);

        /// <summary>A lesson of an example, the exercise under test and five good puzzles.</summary>
        private static string LessonText(string exercise)
        {
            var text = new System.Text.StringBuilder("""
                lesson lesson99_test
                  pl: Próba
                  en: Trial

                exercise 00000000-0000-0000-0000-0000000000a1 InfoType
                  pl: Przykład.
                  en: An example.
                  picture:
                    ..
                  program:
                    draw box

                """);
            text.Append(exercise).Append("\n\n");
            // Each copy has its own id, ending in c2 to c6, because a repeated id is refused. They
            // stand after the exercise, so the lines before them keep their numbers.
            for (var i = 2; i <= 6; i++)
            {
                text.Append($"""
                    exercise 00000000-0000-0000-0000-0000000000c{i} ClassicQuestionType
                      pl: Postaw skrzynkę obok.
                      en: Put a box next to you.
                      picture:
                        ...
                      program:
                        right
                        draw box


                    """);
            }

            return text.ToString();
        }

        /// <summary>The 1-based number of the line that holds <paramref name="text"/> for the <paramref name="occurrence"/>th time.</summary>
        private static int LineOf(string lesson, string text, int occurrence)
        {
            var lines = lesson.Replace("\r\n", "\n").Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                // The count goes down only on a line that holds the text, because && skips the
                // right side otherwise. A line counts once however often the text occurs in it,
                // and the text may stand anywhere in the line.
                if (lines[i].Contains(text, StringComparison.Ordinal) && --occurrence == 0)
                {
                    return i + 1;
                }
            }

            throw new Xunit.Sdk.XunitException($"No line holds \"{text}\" often enough.");
        }
    }
}
