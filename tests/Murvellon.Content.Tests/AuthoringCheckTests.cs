/*
 * Tests the search through a puzzle's block orders and the authoring check built on it, first on
 * tiny lessons written here and then on the shipped content. Analyse wraps a picture and a program
 * in lesson text, reads it with SourceReader and hands the single exercise to PuzzleOrders, whose
 * report is compared with counts that can be worked out by hand. Later tests go through
 * AuthoringCheck.Run, or through Program.Main on scratch copies of the content and assets folders.
 */
using Murvellon.ContentBuilder;
using Murvellon.ContentBuilder.Curriculum;

namespace Murvellon.Content.Tests
{
    /// <summary>Trying every order of a puzzle's blocks: what solves it, what it needs, how far the start is.</summary>
    public sealed class AuthoringCheckTests
    {
        /// <summary>
        /// xUnit creates a new instance for every test case, so this clears the static state before
        /// each one.
        /// </summary>
        public AuthoringCheckTests() => TestStatics.Reset();

        private static readonly Dictionary<char, string> Legend =
            SourceReader.ReadLegend("tiles.txt", File.ReadAllText(Path.Combine(Repository.Content, "tiles.txt")));

        /// <summary>
        /// The picture is pasted in as it is, so a caller with several rows must put four spaces
        /// before every row after the first. Program lines get their four spaces here. A null idea
        /// means no pattern is looked for.
        /// </summary>
        private static PuzzleReport Analyse(string picture, string program, string? idea = "if")
        {
            var text = $"""
                lesson lesson99_test
                  pl: Próba
                  en: Trial

                exercise 00000000-0000-0000-0000-000000000001 ClassicQuestionType
                  pl: Próba.
                  en: Trial.
                  picture:
                    {picture}
                  program:
                {string.Join("\n", program.Split('\n').Select(line => "    " + line))}
                """;
            var lesson = SourceReader.ReadLesson("lessons/99-test.txt", text, Legend);
            var pattern = idea == null ? null : new BlockPattern(lesson.Source, idea);
            return PuzzleOrders.Analyse(lesson.Exercises[0], pattern);
        }

        private const string GrassInTheHoles = "repeat 6\n  if sees empty\n    draw grassMid\n  right";

        [Fact]
        public void Grass_drawn_on_grass_lets_every_solution_skip_the_condition()
        {
            // The two containers can stand in 4 ways (either order, or either inside the other),
            // the first leaf then has 5 places and the second 6: 4 x 5 x 6 = 120. Ten solutions
            // leave the "if" empty: "draw" and "right" in either order inside the repeat, times
            // five places for the "if".
            var report = Analyse("g.g..g", GrassInTheHoles);

            Assert.Equal((120d, 120, 12, 10), (report.Orders, report.Tried, report.Solving, report.SolvingWithEmpty));
            Assert.Equal(0, report.SolvingWithIdea);
            Assert.True(report.IdeaCanBeSkipped);
        }

        [Fact]
        public void Cactuses_between_the_holes_make_both_solutions_need_the_condition()
        {
            // Drawing without the condition would now cover the cactuses, so only the two orders
            // with "draw" inside the "if" remain, with "right" before or after it.
            var report = Analyse("c.c..c", GrassInTheHoles);

            Assert.Equal((120d, 2, 0, 2), (report.Orders, report.Solving, report.SolvingWithEmpty, report.SolvingWithIdea));
            Assert.False(report.IdeaCanBeSkipped);
            Assert.Contains("2 of 120 orders solve it", report.ToString(), StringComparison.Ordinal);
        }

        [Theory]
        [InlineData("right\nright\ndraw coinGold", 1)]
        [InlineData("up\nup\ndraw flagRed2", 1)]
        [InlineData("repeat 4\n  draw coinGold\n  right", 2)]
        [InlineData("draw box\nright\nright\ndraw box\nup\nleft\ndraw box", 3)]
        public void The_moves_count_the_drags_from_the_games_layout(string program, int moves)
        {
            // Programs that go up need three rows to move in; the others need one row of four
            // cells for "repeat 4".
            var picture = program.Contains("up", StringComparison.Ordinal) ? "...\n    ...\n    ..." : "....";

            Assert.Equal(moves, Analyse(picture, program, idea: null).Moves);
        }

        [Fact]
        public void Identical_blocks_count_once_and_a_leaf_that_changes_nothing_is_skippable()
        {
            // Two "right" blocks and one "left": swapping the two "right" blocks is no new order.
            var report = Analyse("...", "right\nright\ndraw coinGold\nleft", idea: "left");

            // Four leaves, two of them alike, give 4! / 2! = 12 orders.
            Assert.Equal(12d, report.Orders);
            Assert.True(report.IdeaCanBeSkipped);
        }

        [Fact]
        public void A_huge_puzzle_is_sampled_the_same_way_every_time()
        {
            // Eight blocks, four of them containers, have far more orders than the search tries
            // one by one.
            const string program = "repeat 2\n  repeat 5\n    if sees water\n      draw box\n    right\n  up\n  repeat 4\n    left";

            var first = Analyse("w.ww.\n    .ww.w", program);
            var second = Analyse("w.ww.\n    .ww.w", program);

            Assert.True(first.Sampled);
            Assert.InRange(first.Tried, PuzzleOrders.SampleSize / 2, PuzzleOrders.SampleSize + 1);
            // The goal is what the program itself draws, so at least one solution exists and the
            // sample must not lose it.
            Assert.True(first.Solving >= 1);
            Assert.Equal(first.ToString(), second.ToString());
        }

        [Fact]
        public void Every_shipped_puzzle_needs_the_block_its_lesson_teaches()
        {
            var reports = AuthoringCheck.Run(SourceReader.ReadFolder(Repository.Content));

            Assert.All(reports, report => Assert.False(report.Fails, report.ToString()));
            // A report without an idea has nothing to skip and could pass the line above, so the
            // idea itself is demanded too. Guess-first examples are left out because they are
            // judged by their pictures.
            Assert.All(reports.Where(report => report is not GuessReport), report => Assert.NotNull(report.Idea));
        }

        [Fact]
        public void Check_fails_when_a_puzzle_can_skip_its_idea()
        {
            var content = Directory.CreateTempSubdirectory("murvellon-content-").FullName;
            var assets = Directory.CreateTempSubdirectory("murvellon-assets-").FullName;
            try
            {
                foreach (var file in Directory.EnumerateFiles(Repository.Content, "*", SearchOption.AllDirectories))
                {
                    var target = Path.Combine(content, Path.GetRelativePath(Repository.Content, file));
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    File.Copy(file, target);
                }

                string[] arguments = ["--content", content, "--assets", assets];
                Repository.CopyVoiceTo(assets);
                Assert.Equal(0, Program.Main(["build", .. arguments]));
                Assert.Equal(0, Program.Main(["check", .. arguments]));

                var lesson = Path.Combine(content, "lessons", "05-what-the-rabbit-sees.txt");
                // Grass in place of cactuses makes the "if" needless. Should the lesson's text
                // change so that nothing is replaced, the last assertion fails, because the check
                // still returns 0.
                File.WriteAllText(lesson, File.ReadAllText(lesson).Replace("    c.c..c\n", "    g.g..g\n", StringComparison.Ordinal));
                // The check also fails on assets that differ from the sources, so they are built
                // again first; the 1 that follows can then only come from the skipped idea. The
                // build itself accepts the lesson.
                Assert.Equal(0, Program.Main(["build", .. arguments]));
                Assert.Equal(1, Program.Main(["check", .. arguments]));
            }
            finally
            {
                Directory.Delete(content, recursive: true);
                Directory.Delete(assets, recursive: true);
            }
        }

        [Theory]
        [InlineData("own", "a free exercise takes its texts from free.txt")]
        [InlineData("missing", "free.txt has no texts for this free exercise")]
        public void A_free_exercises_texts_come_from_their_one_place(string fault, string problem)
        {
            var free = fault == "missing" ? [] : SourceReader.ReadFreeTexts("free.txt", "free 00000000-0000-0000-0000-000000000009\n  pl: Przestawiaj.\n  en: Move.\n");
            // The texts begin with a line break and bring their own indentation because they are
            // pasted straight after the exercise's kind.
            var texts = fault == "own" ? "\n  pl: Baw się!\n  en: Play!" : string.Empty;
            var lesson = SourceReader.ReadLesson("lessons/99-test.txt", $"""
                lesson lesson99_test
                  pl: Próba
                  en: Trial

                exercise 00000000-0000-0000-0000-000000000009 FreeCodeType{texts}
                  picture:
                    ..
                  program:
                    draw box
                """, Legend);

            // Reading the lesson accepts both faults; only joining it with the free texts refuses
            // them.
            var error = Assert.Throws<ContentException>(() => SourceReader.WithFreeTexts([lesson], free));

            Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        }
    }
}
