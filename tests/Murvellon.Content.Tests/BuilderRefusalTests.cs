/*
 * Feeds the builder one lesson with a single fault at a time and checks the reported file, line
 * and problem. LessonText sets the puzzle under test between an example and four good puzzles,
 * Sources reads it together with the real legend, tutorial and interface texts, and Build runs
 * CurriculumBuilder on the result. Most faults are made by replacing text in GoodPuzzle, and
 * LineOf finds the expected line in the very text that was built. One test puts the program
 * together as objects, to reach rules of the builder behind the reader.
 */
using Murvellon.ContentBuilder;
using Murvellon.ContentBuilder.Curriculum;

namespace Murvellon.Content.Tests
{
    /// <summary>The builder refuses broken content and names the file and line of the fault.</summary>
    public sealed class BuilderRefusalTests
    {
        public BuilderRefusalTests() => TestStatics.Reset();

        /// <summary>
        /// This name hides System.IO.File inside the class, which is why file reads below are
        /// written out in full.
        /// </summary>
        private const string File = "lessons/99-test.txt";

        /// <summary>
        /// The theory below replaces pieces of this text by exact match, spaces included, so a
        /// change here has to be carried into its rows.
        /// </summary>
        private const string GoodPuzzle = """
            exercise 00000000-0000-0000-0000-000000000002 ClassicQuestionType
              pl: Postaw skrzynkę obok.
              en: Put a box next to you.
              picture:
                ...
              program:
                right
                draw box
            """;

        [Fact]
        public void A_well_formed_lesson_builds()
        {
            // The untouched puzzle must build, or the refusals below would prove nothing. It is
            // the lesson's second exercise, hence 02.xml.
            var assets = Build(GoodPuzzle);

            Assert.Contains("Exercises/lesson99_test/02.xml", assets.Files.Keys);
            Assert.Contains("Lessons/LessonsData.json", assets.Files.Keys);
        }

        /// <summary>
        /// Each row gives the text to replace, its replacement, the start of the line to be blamed
        /// and a part of the message. A fault in one block is blamed on that block's line, a fault
        /// of the whole puzzle on its "exercise" line. The last row adds "Classic" to the search
        /// because the example before it now has the same id.
        /// </summary>
        [Theory]
        [InlineData("right\n    draw box", "draw box\n    right", "exercise 00000000-0000-0000-0000-000000000002", "no puzzle")]
        [InlineData("right\n    draw box", "repeat 30000\n      right\n    draw box", "exercise 00000000-0000-0000-0000-000000000002", "does not end within")]
        [InlineData("right\n    draw box", "set a = 3000000000\n    draw box", "set a = 3000000000", "outside the range")]
        [InlineData("right\n    draw box", "jump\n    draw box", "jump", "unknown block")]
        [InlineData("right\n    draw box", "repeat a\n      right", "repeat a", "plain number")]
        [InlineData("right\n    draw box", "if a < 3\n      right", "if a < 3", "fixed value on the left")]
        [InlineData("right\n    draw box", "set c1 = fill(1, 1, 2, 1)\n    draw box", "exercise 00000000-0000-0000-0000-000000000002", "stops with an error")]
        [InlineData("  en: Put a box next to you.\n", "", "exercise 00000000-0000-0000-0000-000000000002", "English text")]
        [InlineData("    ...\n", "    ...\n    ....\n", "    ....", "equally long")]
        [InlineData("Put a box next to you.", "Put a box next to you, and then another one, and then think about all the boxes you have ever seen in your whole long life so far, big ones and small ones, red ones and blue ones.", "  en: Put a box", "keep it under")]
        [InlineData("ClassicQuestionType", "Classic", "exercise 00000000-0000-0000-0000-000000000002", "not a kind")]
        [InlineData("0000-000000000002", "0000-000000000001", "exercise 00000000-0000-0000-0000-000000000001 Classic", "already used")]
        public void A_broken_exercise_is_refused_at_its_line(string replace, string with, string faultyLine, string problem)
        {
            // If the text to replace is not found, the puzzle stays good, nothing is thrown and
            // the test fails.
            var puzzle = GoodPuzzle.Replace(replace, with, StringComparison.Ordinal);

            var error = Assert.Throws<ContentException>(() => Build(puzzle));

            Assert.Equal(File, error.File);
            Assert.Equal(LineOf(LessonText(puzzle), faultyLine, error.Line), error.Line);
            Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        }

        [Theory]
        [InlineData("draw", "the tile of a draw")]
        [InlineData("repeat", "the count of a repeat")]
        [InlineData("if", "the first value of an if")]
        public void A_block_that_cannot_show_its_value_without_running_is_refused(string block, string problem)
        {
            // The program is made of objects and not read from text, so the reader's own rules
            // play no part and the refusal has to come from CurriculumBuilder.Build.
            var (lesson, tutorial, ui) = Sources(LessonText(GoodPuzzle));
            // Every node made below carries the exercise's position, so that is the line the error
            // must name.
            var at = lesson.Exercises[1].Source;
            // "draw b1" builds (the block shows the variable's name); a tile worked out by an operation cannot be shown.
            Expr variable = block == "draw"
                ? new Call(at, Kind.Image, "GetPutImage", [new NumberLiteral(at, 1), new NumberLiteral(at, 1)])
                : new VariableRef(at, Kind.Number, "a");
            Statement statement = block switch
            {
                "draw" => new Step(at, "DrawTurtleImage", variable, null),
                "repeat" => new Repeat(at, variable, null, [new Step(at, "TurtleRight", null, null)]),
                _ => new When(at, "Less", [variable, new NumberLiteral(at, 3)], [new Step(at, "TurtleRight", null, null)]),
            };
            // The list is copied and the records are changed through "with", so the exercise keeps
            // its picture and texts and only its program is new.
            var exercises = lesson.Exercises.ToList();
            exercises[1] = exercises[1] with { Program = [statement, new Step(at, "TurtleRight", null, null), new Step(at, "DrawTurtleImage", new TileLiteral(at, "box"), null)] };

            var error = Assert.Throws<ContentException>(() => CurriculumBuilder.Build(new CurriculumSource([lesson with { Exercises = exercises }], tutorial, ui)));

            Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
            Assert.Equal(at.Line, error.Line);
        }

        [Fact]
        public void A_lesson_must_open_with_an_example()
        {
            var text = LessonText(GoodPuzzle).Replace("-000000000001 InfoType", "-000000000001 ClassicQuestionType", StringComparison.Ordinal);

            // The text is already a whole lesson; raw keeps Build from wrapping it in a second
            // one.
            var error = Assert.Throws<ContentException>(() => Build(text, raw: true));

            Assert.Contains("opens with an example", error.Problem, StringComparison.Ordinal);
        }

        [Fact]
        public void Same_sources_give_the_same_bytes()
        {
            var first = Build(GoodPuzzle);
            var second = Build(GoodPuzzle);

            // Equal keys come first, so the lookup of each file in the second set cannot miss.
            Assert.Equal(first.Files.Keys, second.Files.Keys);
            Assert.All(first.Files, file => Assert.Equal(file.Value, second.Files[file.Key]));
        }

        private static AssetSet Build(string puzzleOrLesson, bool raw = false)
        {
            // Everything except the lesson is shipped content, so a fault in tutorial.txt or
            // ui.txt would make these tests fail as well.
            var (lesson, tutorial, ui) = Sources(raw ? puzzleOrLesson : LessonText(puzzleOrLesson));
            return CurriculumBuilder.Build(new CurriculumSource([lesson], tutorial, ui));
        }

        private static (LessonSource Lesson, ExerciseSource Tutorial, List<UiText> Ui) Sources(string lessonText)
        {
            var legend = SourceReader.ReadLegend("tiles.txt", System.IO.File.ReadAllText(Path.Combine(Repository.Content, "tiles.txt")));
            var lesson = SourceReader.ReadLesson(File, lessonText, legend);
            var tutorial = SourceReader.ReadTutorial("tutorial.txt", System.IO.File.ReadAllText(Path.Combine(Repository.Content, "tutorial.txt")), legend);
            var ui = SourceReader.ReadUiTexts("ui.txt", System.IO.File.ReadAllText(Path.Combine(Repository.Content, "ui.txt")));
            return (lesson, tutorial, ui);
        }

        /// <summary>A lesson of an example, the puzzle under test and four more good puzzles.</summary>
        private static string LessonText(string puzzle)
        {
            var text = new System.Text.StringBuilder("""
                lesson lesson99_test
                  pl: Próba
                  en: Trial

                exercise 00000000-0000-0000-0000-000000000001 InfoType
                  pl: Przykład.
                  en: An example.
                  picture:
                    ..
                  program:
                    draw box

                """);
            text.Append(puzzle).Append("\n\n");
            // The copies get the ids ending in 3 to 6, because a repeated id is refused. They
            // follow the puzzle, so they do not shift its lines, and a search from the top meets
            // the puzzle first.
            for (var i = 3; i <= 6; i++)
            {
                text.Append(GoodPuzzle.Replace("000000000002", $"00000000000{i}", StringComparison.Ordinal)).Append("\n\n");
            }

            return text.ToString();
        }

        /// <summary>The 1-based number of the first line that starts with <paramref name="start"/> (after indentation when the start has none).</summary>
        private static int LineOf(string text, string start, int actual)
        {
            var lines = text.Replace("\r\n", "\n").Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                if (lines[i].StartsWith(start, StringComparison.Ordinal) || (!start.StartsWith(' ') && lines[i].TrimStart().StartsWith(start, StringComparison.Ordinal)))
                {
                    return i + 1;
                }
            }

            // The line from the error is used only here, to make a failed search easier to follow.
            throw new Xunit.Sdk.XunitException($"No line starts with \"{start}\" (the error named line {actual}).");
        }
    }
}
