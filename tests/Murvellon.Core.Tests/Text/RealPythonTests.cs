/*
 * Checks that a program exported to Python and run by python3 prints the picture the game's runner
 * draws. Programs come from the shipped assets, from RandomPrograms, from trees built here or from
 * a workload file; Read turns their text into a tree, PythonExporter writes the Python, and
 * Python3.Compare returns null when both sides agree or a description of the difference. Tests
 * that need the interpreter write a message and return when it is not installed, so they pass
 * without comparing. The parallel tests collect differences under their loop index and report the
 * lowest one. Several tests towards the end look only at the exported text and need no
 * interpreter.
 */
using System.Collections.Concurrent;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code.Procedures;
using Murvellon.DataModels.Questions;
using Murvellon.Tools.CodeParser;
using Murvellon.Tools.PythonExport;
using Xunit.Abstractions;

using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.Core.Tests.Text
{
    /// <summary>
    /// The Python export run by python3: every shipped reference program on every starting picture, in both languages,
    /// a corpus of random programs over every block kind, and the benchmark's workload each print the picture the
    /// game's runner draws.
    /// </summary>
    public sealed class RealPythonTests(ITestOutputHelper output)
    {
        /// <summary>
        /// Limits the parallel tests to four loop bodies at a time, since each can have a python3
        /// run in progress.
        /// </summary>
        private static readonly ParallelOptions Parallel4 = new() { MaxDegreeOfParallelism = 4 };

        [Fact]
        public void Every_shipped_reference_program_prints_in_python_the_picture_the_runner_draws()
        {
            if (!Python3.IsInstalled)
            {
                output.WriteLine(Python3.Missing);
                return;
            }

            var entries = PythonExportSet.OfAssets(Path.Combine(Python3.RepositoryRoot, "assets"));
            // Without entries the loop below would do nothing and the test would pass having
            // compared nothing.
            Assert.NotEmpty(entries);
            // Workers add at the same time and the bag keeps no order, so each text carries its
            // index for sorting at the end.
            var differences = new ConcurrentBag<(int Index, string Text)>();
            // One instance serves all workers. Parallel.For returns only after they have finished,
            // so it is not disposed under them.
            using var python = new Python3();
            // Each entry takes two indexes, one per language: i = 5 is entry 2 in Polish, i = 4
            // the same entry in English.
            Parallel.For(0, entries.Count * 2, Parallel4, i =>
            {
                var entry = entries[i / 2];
                var words = i % 2 == 0 ? PythonExportWords.English : PythonExportWords.Polish;
                // The code is read anew for each comparison, so the two languages, which may run
                // at the same time, do not share one tree. OnPicture makes the entry's picture the
                // starting one.
                var difference = python.Compare(OnPicture(entry.Question, entry.Picture), Read(entry.Question.Code!), entry.Write(words));
                if (difference != null)
                {
                    differences.Add((i, $"{entry.RelativePath} ({words.Language}): {difference}"));
                }
            });

            output.WriteLine($"{entries.Count} reference runs exported and run in two languages.");
            // The message is evaluated even when the assertion holds. On an empty bag
            // FirstOrDefault gives a default tuple whose Text is null, so nothing throws.
            Assert.True(differences.IsEmpty, differences.OrderBy(d => d.Index).FirstOrDefault().Text);
        }

        /// <summary>
        /// The loop index is the seed, so the number in a failure message is enough to build the
        /// same program again with new Random(seed). Even seeds are exported in English and odd
        /// ones in Polish.
        /// </summary>
        [Fact]
        public void Random_programs_over_every_block_kind_print_in_python_the_picture_the_runner_draws()
        {
            if (!Python3.IsInstalled)
            {
                output.WriteLine(Python3.Missing);
                return;
            }

            const int Programs = 400;
            var differences = new ConcurrentBag<(int Index, string Text)>();
            var wrapped = 0;
            // Some programs loop practically without end in Python, as explained below, and this
            // limit cuts them off. A run that hits it comes back as a difference containing
            // Python3.TimedOut.
            using var python = new Python3 { Timeout = TimeSpan.FromSeconds(10) };
            Parallel.For(0, Programs, Parallel4, seed =>
            {
                // Random is not safe to share between threads, and a generator per seed keeps each
                // program independent of how the workers are scheduled.
                var random = new Random(seed);
                var (question, text) = RandomPrograms.Make(random);
                var words = seed % 2 == 0 ? PythonExportWords.English : PythonExportWords.Polish;
                // The text is read once for the export and again for the comparison, so whatever
                // either does to its tree cannot affect the other.
                var exported = PythonExporter.Write(Read(text), PythonExportPicture.Of(question), words);
                var difference = python.Compare(question, Read(text), exported, boundIsFine: true);
                // Only a timeout in a program that holds a division or remainder is excused. A
                // timeout without one, or any other difference, goes on to be reported.
                if (difference != null && difference.Contains(Python3.TimedOut, StringComparison.Ordinal) && HoldsDivision(text))
                {
                    // A division by 0 gives the huge number; a loop counted by a product of huge numbers ends at once
                    // in the game, whose numbers wrap around at 64 bits, and runs on in Python, whose numbers do not.
                    Interlocked.Increment(ref wrapped);
                    return;
                }

                if (difference != null)
                {
                    differences.Add((seed, $"random program {seed}: {difference}\n{exported}"));
                }
            });

            // Shows how many programs were left out, so that a growing share of excused timeouts
            // can be noticed in the output.
            output.WriteLine($"{wrapped} of {Programs} programs counted a loop beyond 64 bits and were not compared.");
            Assert.True(differences.IsEmpty, differences.OrderBy(d => d.Index).FirstOrDefault().Text);
        }

        /// <summary>
        /// The program-text fuzzing's kind of damage (lines dropped, doubled, swapped, replaced by braces or by a
        /// number where a kind is named) done to random programs: what still reads is exported and compared. A
        /// program the export refuses (an instruction where a value belongs) must be one the runner fails on too.
        /// </summary>
        [Fact]
        public void Damaged_program_texts_that_still_read_print_in_python_what_the_runner_draws()
        {
            if (!Python3.IsInstalled)
            {
                output.WriteLine(Python3.Missing);
                return;
            }

            const int Programs = 600;
            var differences = new ConcurrentBag<(int Index, string Text)>();
            var compared = 0;
            using var python = new Python3();
            Parallel.For(0, Programs, Parallel4, seed =>
            {
                // Seeds 10000 to 10599 stay clear of the 0 to 399 used for the undamaged programs,
                // so these are different programs.
                var random = new Random(10_000 + seed);
                var (question, text) = RandomPrograms.Make(random);
                // The program text separates its lines with \r\n; the same separator joins them
                // again before reading.
                var lines = text.Split("\r\n").ToList();
                // One to three edits, ending early once only two lines are left.
                for (var edits = random.Next(1, 4); edits > 0 && lines.Count > 2; edits--)
                {
                    // Picks from index 1 to the last but one: with 10 lines, 1 to 8. The swap
                    // below also stays in that range, so the first and last lines keep their
                    // places and the damage falls inside the program.
                    var at = random.Next(1, lines.Count - 1);
                    switch (random.Next(5))
                    {
                        case 0: lines.RemoveAt(at); break;
                        case 1: lines.Insert(at, lines[at]); break;
                        // Swaps with the last line but one. When that line is itself the one
                        // picked, this edit changes nothing.
                        case 2: (lines[at], lines[^2]) = (lines[^2], lines[at]); break;
                        case 3: lines[at] = random.Next(2) == 0 ? "{" : "}"; break;
                        // A number from -2 to 29 reaches kind numbers that exist as well as some
                        // that may not. The invariant culture keeps the minus sign the same on
                        // every machine.
                        default: lines[at] = random.Next(-2, 30).ToString(System.Globalization.CultureInfo.InvariantCulture); break;
                    }
                }

                RepeatNTimes program;
                // Damage may make the text unreadable, which is a fair outcome and ends this seed.
                // Only errors that IsReadingError recognises count as that; any other exception
                // leaves the loop and fails the test.
                try
                {
                    program = Read(string.Join("\r\n", lines));
                }
                catch (Exception e) when (CodeStringParser.IsReadingError(e))
                {
                    return;
                }

                string exported;
                try
                {
                    exported = PythonExporter.Write(program, PythonExportPicture.Of(question), PythonExportWords.English);
                }
                catch (NotSupportedException refused)
                {
                    // The export refused the program, so there is no Python to compare. The runner
                    // gets the same tree instead and must report a failure; a null Failure means
                    // it finished, and that is recorded as a difference.
                    var run = CodeRunner.GoalRun.Run(question, program, CodeRunner.RunOptions.Authoring);
                    if (run.Failure == null)
                    {
                        differences.Add((seed, $"damaged program {seed}: the export refuses it ({refused.Message}) but the runner finishes it"));
                    }

                    return;
                }

                // Counted only here, after the seeds that did not read or were refused have
                // returned. The increment is interlocked because the workers share the counter.
                Interlocked.Increment(ref compared);
                // The same damaged lines are read a second time, so the comparison runs a tree the
                // export has not touched.
                var difference = python.Compare(question, Read(string.Join("\r\n", lines)), exported, boundIsFine: true);
                if (difference != null)
                {
                    differences.Add((seed, $"damaged program {seed}: {difference}\n{exported}"));
                }
            });

            // Tells how much of the corpus survived the damage; if this number fell towards 0 the
            // test would still pass but prove little.
            output.WriteLine($"{compared} of {Programs} damaged programs still read and were compared.");
            Assert.True(differences.IsEmpty, differences.OrderBy(d => d.Index).FirstOrDefault().Text);
        }

        [Fact]
        public void The_benchmark_workload_prints_in_python_the_picture_the_runner_draws()
        {
            if (!Python3.IsInstalled)
            {
                output.WriteLine(Python3.Missing);
                return;
            }

            // The workload is looked up next to the test binaries, so its two files have to be
            // copied there by the build.
            var folder = Path.Combine(AppContext.BaseDirectory, "workload");
            // The file holds only the pixels in base64, so the width and height given here must
            // match it.
            var question = new Question
            {
                ImageWidth = 32,
                ImageHeight = 32,
                ImageInBase64 = File.ReadAllText(Path.Combine(folder, "workload-picture.b64")).Trim(),
            };
            var text = File.ReadAllText(Path.Combine(folder, "workload-program.txt"));
            using var python = new Python3();
            var exported = PythonExporter.Write(Read(text), PythonExportPicture.Of(question), PythonExportWords.English);
            Assert.Null(python.Compare(question, Read(text), exported, options: new CodeRunner.RunOptions(10_000_000)));
        }

        /// <summary>
        /// Compares the Python module's tile table with the game's, including the order of the
        /// tiles.
        /// </summary>
        [Fact]
        public void The_module_has_the_41_tiles_of_the_tile_table_with_their_colours()
        {
            if (!Python3.IsInstalled)
            {
                output.WriteLine(Python3.Missing);
                return;
            }

            using var python = new Python3();
            // Prints one line per tile: its name, its three components, and the name tile_of finds
            // for it. The last part shows that looking a tile up leads back to the same tile.
            var (exit, printed, errors) = python.Run(
                "import murvellon_rabbit as m\n" +
                "for name in m._TILE_NAMES:\n" +
                "    tile = getattr(m, name)\n" +
                "    print(name, tile.red, tile.green, tile.blue, m.tile_of(tile).name)\n");
            // The exit code is checked first, so that a failing script is reported with Python's
            // own error text and not as a list mismatch.
            Assert.True(exit == 0, errors);
            // The name stands at both ends of the expected line, since tile_of has to return the
            // tile it was given.
            var expected = BlocksManager.BlocksManager.NamesOfBlocks.Select(name =>
            {
                var colour = BlocksManager.BlocksManager.ColorFromBlockName(name);
                return FormattableString.Invariant($"{name} {colour.R} {colour.G} {colour.B} {name}");
            });
            // On Windows Python ends its lines with \r\n, so the \r is removed; trimming the last
            // line break avoids an empty entry after the split. The sequences are compared whole,
            // so a missing, extra or moved tile fails.
            Assert.Equal(expected, printed.Replace("\r", string.Empty, StringComparison.Ordinal).TrimEnd('\n').Split('\n'));
        }

        /// <summary>
        /// The signs matter because the languages round differently: -7 by 2 is -3 with remainder
        /// -1 in C#, while Python's // and % give -4 and 1. The rows cover the sign combinations,
        /// exact division, a dividend of 0 and a divisor of 0.
        /// </summary>
        [Theory]
        [InlineData(-7, 2)]
        [InlineData(7, -2)]
        [InlineData(-7, -2)]
        [InlineData(-6, 3)]
        [InlineData(5, 0)]
        [InlineData(-5, -1)]
        [InlineData(0, 4)]
        public void Division_and_remainder_of_negative_numbers_are_the_runners(long dividend, long divisor)
        {
            if (!Python3.IsInstalled)
            {
                output.WriteLine(Python3.Missing);
                return;
            }

            // The quotient and the remainder move the rabbit from the middle of a wide picture, which then draws.
            var program = Root(
                Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), Op(ProceduresTypes.MathDiv, Num(dividend), Num(divisor))),
                Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("b"), Op(ProceduresTypes.MathMod, Num(dividend), Num(divisor))),
                Assign(AssigmentInstructionType.ClassicAssigmentNumber, Op(ProceduresTypes.TurtleX), Op(ProceduresTypes.MathPlus, NumVar("a"), Num(10))),
                Draw("coinGold"),
                Up(),
                Assign(AssigmentInstructionType.ClassicAssigmentNumber, Op(ProceduresTypes.TurtleX), Op(ProceduresTypes.MathPlus, NumVar("b"), Num(10))),
                Draw("box"));
            // For the nonzero divisors the quotients lie between -3 and 5, so adding 10 gives 7 to
            // 15, well inside 21 columns, and a quotient off by one lands in another column. The
            // second row gives the remainder's tile a line apart from the quotient's.
            var question = RandomPrograms.Blank(21, 2);
            var text = program.GetInternalCode(string.Empty);
            using var python = new Python3();
            Assert.Null(python.Compare(question, Read(text), PythonExporter.Write(Read(text), PythonExportPicture.Of(question), PythonExportWords.English)));
        }

        /// <summary>
        /// Each row is a label for the failure message and a program text. The trees are turned
        /// into text here, so the test reads them just as it would a stored program.
        /// </summary>
        public static TheoryData<string, string> EdgePrograms()
        {
            // This loop counts in the tile box b1 instead of a number box. Its body draws the box
            // and then overwrites it, which tests that the next round sets the counter again and
            // what the box holds after the loop.
            var countingInB1 = new RepeatNTimes(RepeatNTimesType.loopAndStep) { NumberOfIteration = Num(3), StepVariable = ImgVar("b1") };
            countingInB1.NumberOfIteration.SetParent(countingInB1);
            countingInB1.StepVariable.SetParent(countingInB1);
            Fill(countingInB1, Assign(AssigmentInstructionType.DrawTurtleImage, null, ImgVar("b1")), Right(), Assign(AssigmentInstructionType.ClassicAssigmentImage2Image, ImgVar("b1"), Img("box")));
            // A variable of kind epty stands for a place in a block into which nothing was put;
            // the row named "an empty place" draws with it.
            var empty = new DataModels.Code.Variables.Variable(DataModels.Code.Variables.VariableType.epty, DataModels.Code.ValueType.Color);
            // Some rows should draw and others should fail on both sides. In the row with own
            // blocks, the first "step" calls "box" twice, so a becomes 2 and the test a > 2 is
            // false. The second "step" brings a to 4, moves up, draws water and stops. The stop
            // ends the whole run, not just the block, so flag2 must not appear.
            return new TheoryData<string, string>
            {
                { "a root that runs three times", Loop(3, Right(), Draw("cactus")).GetInternalCode(string.Empty) },
                { "counting in b1", Root(Draw("coinGold"), countingInB1, Up(), Assign(AssigmentInstructionType.DrawTurtleImage, null, ImgVar("b1"))).GetInternalCode(string.Empty) },
                { "stop inside two loops", Root(Loop(3, Loop(3, Right(), Draw("box"), If(IfThenInstructionType.Greater, [Op(ProceduresTypes.TurtleX), Num(2)], [Do(AssigmentInstructionType.BreakAll)]))), Up(), Draw("water")).GetInternalCode(string.Empty) },
                { "a box the game does not have, written", Root(Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("zz"), Num(3)), Draw("box")).GetInternalCode(string.Empty) },
                { "a box the game does not have, read", Root(Draw("box"), Loop(NumVar("zz"), Right())).GetInternalCode(string.Empty) },
                { "a number put into a constant", Root(Assign(AssigmentInstructionType.ClassicAssigmentNumber, Num(3), Num(4)), Draw("box")).GetInternalCode(string.Empty) },
                { "a condition on a number that is no truth", Root(If(IfThenInstructionType.BooleanInstruction, [Num(1)], [Draw("box")])).GetInternalCode(string.Empty) },
                { "an empty place", Root(Right(), Assign(AssigmentInstructionType.DrawTurtleColor, null, empty)).GetInternalCode(string.Empty) },
                {
                    "a colour beyond 0..10 kept in a box and compared as it is",
                    Root(
                        Assign(AssigmentInstructionType.ClassicAssigmentColor, ColVar("c1"), Op(ProceduresTypes.GetColorFromRGB, Num(12), Num(-1), Num(5))),
                        If(IfThenInstructionType.EqualsColors, [ColVar("c1"), Col(10, 0, 5)], [Draw("coinGold")]),
                        Up(),
                        If(IfThenInstructionType.EqualsColors, [Op(ProceduresTypes.GetColorFromRGB, Num(12), Num(-1), Num(5)), Col(10, 0, 5)], [Draw("box")], Draw("water"))).GetInternalCode(string.Empty)
                },
                {
                    "own blocks that share boxes, count, use each other and stop the whole run",
                    RootWith(
                        [
                            Define("box", Draw("box"), Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), Op(ProceduresTypes.MathPlus, NumVar("a"), Num(1))), Right()),
                            Define("step", StepLoop(2, "i", Use("box")), If(IfThenInstructionType.Greater, [NumVar("a"), Num(2)], [Up(), Draw("water"), Do(AssigmentInstructionType.BreakAll)])),
                            Define("nothing"),
                        ],
                        Use("step"),
                        Use("nothing"),
                        Use("step"),
                        Draw("flag2")).GetInternalCode(string.Empty)
                },
                { "an else marker alone in a loop", Root(Loop(2, Do(AssigmentInstructionType.ElseSign)), Draw("box")).GetInternalCode(string.Empty) },
                { "a counter whose count is worked out", Root(Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), Num(-2)), Fill(StepLoop(0, "i"), Right()), Assign(AssigmentInstructionType.ClassicAssigmentNumber, Op(ProceduresTypes.TurtleX), Op(ProceduresTypes.MathPlus, NumVar("i"), Num(3))), Draw("box")).GetInternalCode(string.Empty) },
            };
        }

        /// <summary>
        /// Success here may also mean failure on both sides: a program the runner cannot finish
        /// must not finish in Python either. The label and the language go into the message, since
        /// both languages share one test case.
        /// </summary>
        [Theory]
        [MemberData(nameof(EdgePrograms))]
        public void Edge_programs_print_in_python_what_the_runner_draws_or_fail_as_it_does(string what, string text)
        {
            if (!Python3.IsInstalled)
            {
                output.WriteLine(Python3.Missing);
                return;
            }

            var question = RandomPrograms.Blank(4, 2);
            using var python = new Python3();
            foreach (var words in new[] { PythonExportWords.English, PythonExportWords.Polish })
            {
                // The text is read again for each language and once more for the comparison, so no
                // run starts from a tree that was already used.
                var exported = PythonExporter.Write(Read(text), PythonExportPicture.Of(question), words);
                var difference = python.Compare(question, Read(text), exported);
                Assert.True(difference == null, $"{what} ({words.Language}): {difference}\n{exported}");
            }
        }

        /// <summary>
        /// Builds a small assets folder with one lesson and one exercise of two pictures, then
        /// follows it through the export set to the printed output.
        /// </summary>
        [Fact]
        public void An_exercise_with_more_starting_pictures_exports_one_run_per_picture()
        {
            if (!Python3.IsInstalled)
            {
                output.WriteLine(Python3.Missing);
                return;
            }

            // A fresh folder for each run, so test runs at the same time do not meet; it is
            // deleted in the finally block even when an assertion fails.
            var assets = Directory.CreateTempSubdirectory("murvellon-assets-").FullName;
            try
            {
                var first = RandomPrograms.Blank(3, 1);
                // Decoding gives a new array, so the change below leaves the first picture as it
                // was. With four bytes per cell and blue first, index 4 is the blue byte of the
                // second cell.
                var pixels = Convert.FromBase64String(first.ImageInBase64!);
                pixels[4] = 255; // the second cell blue
                // The program steps right onto the second cell and asks whether it is blue, 0, 0,
                // 10 on the game's scale. The first picture is black there and must get a box, the
                // second is blue and must get a coin, so mixing up the pictures would show.
                var question = new Question
                {
                    UniqueGuid = "two-pictures",
                    QuestionType = QuestionType.ClassicQuestionType,
                    ImageWidth = 3,
                    ImageHeight = 1,
                    ImageInBase64 = first.ImageInBase64,
                    MoreImagesInBase64 = [Convert.ToBase64String(pixels)],
                    Code = Root(Right(), If(IfThenInstructionType.TurtleSeeColor, [Col(0, 0, 10)], [Draw("coinGold")], Draw("box"))).GetInternalCode(string.Empty),
                };
                Directory.CreateDirectory(Path.Combine(assets, "Lessons"));
                Directory.CreateDirectory(Path.Combine(assets, "Exercises", "lesson01"));
                // The lesson list names the exercise without its extension, so the path here and
                // the .xml file written next must stay in step.
                File.WriteAllText(Path.Combine(assets, "Lessons", "LessonsData.json"), DataLoader.LessonListFile.Write([new DataLoader.LessonEntry("lesson01", ["Exercises/lesson01/01"])]));
                File.WriteAllText(Path.Combine(assets, "Exercises", "lesson01", "01.xml"), Scripts.Tools.Serializer.ObjectToXml(question));

                var entries = PythonExportSet.OfAssets(assets);

                // The first picture keeps the plain file name and the second gets a suffix counted
                // from 2.
                Assert.Equal(["lesson01/01.py", "lesson01/01_picture2.py"], entries.Select(entry => entry.RelativePath));
                using var python = new Python3();
                // ToList runs the query at once, so the comparisons inside it are made before the
                // printed rows are checked and while python is still usable.
                var printed = entries.Select(entry =>
                {
                    Assert.Null(python.Compare(OnPicture(entry.Question, entry.Picture), Read(entry.Question.Code!), entry.Write(PythonExportWords.English)));
                    return python.Run(entry.Write(PythonExportWords.English)).Output.Trim();
                }).ToList();
                // Each run prints its single row of three tiles; only the middle one, where the
                // rabbit stood, differs.
                Assert.Equal(["empty box empty", "empty coinGold empty"], printed);
            }
            finally
            {
                Directory.Delete(assets, recursive: true);
            }
        }

        /// <summary>
        /// Fixes the wording and layout of the exported text, blank lines included, so a deliberate
        /// change of the export has to be made here as well. Nothing is run.
        /// </summary>
        [Fact]
        public void A_program_reads_as_a_child_would_write_it()
        {
            // The tree goes through its text form and back, so the export sees what a stored
            // program would give it.
            var program = Read(Root(
                Loop(4, Right(), Draw("coinGold")),
                StepLoop(3, "i", Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), Op(ProceduresTypes.MathPlus, NumVar("a"), NumVar("i")))),
                If(IfThenInstructionType.TurtleSeeImage, [Img("water")], [Do(AssigmentInstructionType.BreakAll)], Up())).GetInternalCode(string.Empty));
            var question = RandomPrograms.Blank(3, 2);

            var english = PythonExporter.Write(program, PythonExportPicture.Of(question), PythonExportWords.English, "03.py");
            var polish = PythonExporter.Write(program, PythonExportPicture.Of(question), PythonExportWords.Polish, "03.py");

            // Contains leaves open what comes before the import line. A blank picture 3 wide and 2
            // high gives two rows of three names.
            Assert.Contains(
                "from murvellon_rabbit import *\n\n" +
                "# The picture at the start: every line is a row of tiles, the top row first.\n" +
                "picture = Picture([\n" +
                "    \"empty empty empty\",\n" +
                "    \"empty empty empty\",\n" +
                "])\n",
                english);
            // Boxes start at 0 in the export, because Python would raise an error on reading a and
            // i before they are assigned. range excludes its end, so three rounds counting from 1
            // need range(1, 4). Python leaves i at 3 after the loop, hence the line that sets it
            // back to 0.
            Assert.Contains(
                "a = 0\n" +
                "i = 0\n\n" +
                "# The program.\n" +
                "for _ in range(4):\n" +
                "    rabbit.right()\n" +
                "    rabbit.draw(coinGold)\n" +
                "for i in range(1, 4):  # i counts 1, 2, 3 ... and is 0 again after the loop.\n" +
                "    a = a + i\n" +
                "i = 0\n" +
                "if rabbit.is_on(water):\n" +
                "    rabbit.stop()\n" +
                "else:\n" +
                "    rabbit.up()\n\n" +
                "# The end: show the picture.\n" +
                "picture.show()\n",
                english);
            // The Polish text translates the rabbit, the picture and their methods but keeps the
            // tile names. Python 3 allows letters such as ó and ę in names.
            Assert.Contains("królik = Królik(obrazek)\n", polish);
            Assert.Contains("    królik.w_prawo()\n    królik.rysuj(coinGold)\n", polish);
            Assert.Contains("if królik.stoi_na(water):\n    królik.stop()\nelse:\n    królik.w_górę()\n", polish);
            Assert.EndsWith("obrazek.pokaż()\n", polish);
        }

        /// <summary>
        /// Checks the exported text for own blocks with a plain name, a name already taken and a
        /// Python keyword.
        /// </summary>
        [Fact]
        public void An_own_block_is_a_function_that_shares_the_boxes_and_keeps_clear_of_the_files_names()
        {
            var program = RootWith(
                [Define("flower", Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), Num(2)), Draw("cactus")), Define("box", Right()), Define("for")],
                Use("flower"),
                Use("box"),
                Use("for"));

            var text = PythonExporter.Write(program, PythonExportPicture.Of(RandomPrograms.Blank(2, 1)), PythonExportWords.English);

            // Assigning to a inside a function would make it local in Python, so without the
            // global line the block would not change the program's box. A block named box would
            // hide the tile box and for is a keyword, so both get a prefix. A function without
            // statements needs pass to be valid Python.
            Assert.Contains(
                "# Your own blocks: each is a function, which the program calls by its name.\n" +
                "def flower():\n" +
                "    global a\n" +
                "    a = 2\n" +
                "    rabbit.draw(cactus)\n\n" +
                "def block_box():\n" +
                "    rabbit.right()\n\n" +
                "def block_for():\n" +
                "    pass\n",
                text);
            // The calls have to use the changed names as well, or they would reach the tile or
            // fail to parse.
            Assert.Contains("# The program.\nflower()\nblock_box()\nblock_for()\n", text);
        }

        /// <summary>
        /// Brackets decide the result: 1 - (2 - 3) is 2, while 1 - 2 - 3 is -4. Python chains
        /// comparisons, so 1 &lt; 2 == 3 would mean 1 &lt; 2 and 2 == 3, and brackets are needed
        /// there too. The or row expects brackets although Python binds and more tightly anyway.
        /// </summary>
        [Theory]
        [InlineData(ProceduresTypes.MathMinus, ProceduresTypes.MathMinus, true, "1 - (2 - 3)")]
        [InlineData(ProceduresTypes.MathMinus, ProceduresTypes.MathMinus, false, "1 - 2 - 3")]
        [InlineData(ProceduresTypes.MathMulti, ProceduresTypes.MathPlus, false, "(1 + 2) * 3")]
        [InlineData(ProceduresTypes.MathPlus, ProceduresTypes.MathMulti, true, "1 + 2 * 3")]
        [InlineData(ProceduresTypes.BoolEqual, ProceduresTypes.BoolLessThan, false, "(1 < 2) == 3")]
        [InlineData(ProceduresTypes.BoolOR, ProceduresTypes.BoolAND, true, "1 or (2 and 3)")]
        public void Brackets_stand_where_python_would_read_the_operations_otherwise(ProceduresTypes outer, ProceduresTypes inner, bool innerOnTheRight, string expected)
        {
            // The numbers read 1, 2, 3 from left to right in both shapes; the flag only decides
            // which pair belongs to the inner operation.
            var nested = innerOnTheRight ? Op(outer, Num(1), Op(inner, Num(2), Num(3))) : Op(outer, Op(inner, Num(1), Num(2)), Num(3));
            // The truth operations are assigned to a number box as well, which does no harm here
            // because only the text is checked.
            var program = Root(Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), nested));
            Assert.Contains("a = " + expected + "\n", PythonExporter.Write(program, PythonExportPicture.Of(RandomPrograms.Blank(1, 1)), PythonExportWords.English));
        }

        [Fact]
        public void A_tile_name_from_a_program_text_is_written_as_a_safe_string()
        {
            var program = Root(Draw("x\")\nimport os #\\"));
            var text = PythonExporter.Write(program, PythonExportPicture.Of(RandomPrograms.Blank(1, 1)), PythonExportWords.English);
            Assert.Contains("rabbit.draw(Tile(\"x\\\")\\u000aimport os #\\\\\"))\n", text);
        }

        [Fact]
        public void An_element_kind_the_export_does_not_know_is_named_in_the_error()
        {
            var program = Root(Right());
            // Added to the block's own list after the tree was built, which works only because
            // GetBlockElements hands out the list itself.
            program.GetBlockElements().Add(new UnknownElement());
            // The same exception type marks a refused program in the damaged text test, so
            // changing it in the export affects both tests.
            var error = Assert.Throws<NotSupportedException>(() => PythonExporter.Write(program, PythonExportPicture.Of(RandomPrograms.Blank(1, 1)), PythonExportWords.English));
            Assert.Contains(nameof(UnknownElement), error.Message);
        }

        /// <summary>
        /// Copies the identity, the size and the chosen picture, which becomes the only starting
        /// picture. The code is not copied, so callers read it from the first question.
        /// </summary>
        private static Question OnPicture(Question question, int picture) => new()
        {
            UniqueGuid = question.UniqueGuid,
            ImageWidth = question.ImageWidth,
            ImageHeight = question.ImageHeight,
            ImageInBase64 = question.AllImagesInBase64()[picture],
        };

        /// <summary>
        /// Looks for the names of the two operations in the program text, so it depends on the text
        /// spelling them like the enum. A division in a branch that is not run counts too.
        /// </summary>
        private static bool HoldsDivision(string text) =>
            text.Contains(nameof(ProceduresTypes.MathDiv), StringComparison.Ordinal) || text.Contains(nameof(ProceduresTypes.MathMod), StringComparison.Ordinal);

        /// <summary>
        /// Builds a new tree on each call, which is why callers read the same text again instead of
        /// sharing a result. It throws on text it cannot read.
        /// </summary>
        private static RepeatNTimes Read(string text) => CodeStringParser.GenerateModelFromCode(text);

        /// <summary>A program element of a kind the export has never heard of.</summary>
        private sealed class UnknownElement : ICodeElement
        {
            /// <summary>
            /// The interface demands the event, but the element does not raise it, so the accessors
            /// drop subscribers instead of storing them.
            /// </summary>
            public event CodeElementRunningStatus? codeRunningStatusChanged { add { } remove { } }

            public DataModels.Code.ValueType GetRetunType() => DataModels.Code.ValueType.NULL;

            public Value? RunInnerCode(Value? v, DataModels.Code.CodeInputOutput.CodeInOut? inOut) => null;

            public ICodeElement? GetParent() => null;

            public void SetParent(ICodeElement? parent)
            {
            }

            public string GetInternalCode(string spaces) => string.Empty;

            public string GetPythonCode(string spaces) => string.Empty;

            public void SetInternalCode(string code)
            {
            }

            /// <summary>
            /// Presents itself as a valid instruction of one line, with itself as the only inner
            /// element, so that what sets it apart is its type.
            /// </summary>
            public bool IsInstruction() => true;

            public bool IsVaildOK() => true;

            public int NumberOfInnerCodeLines() => 1;

            public List<ICodeElement> InnerCodeElements() => [this];

            public ICodeElement? GetNextInstructionAfter(ICodeElement instruction, DataModels.Code.CodeInputOutput.CodeInOut? inOut) => null;

            public string GetUniqueName() => "unknown";

            public bool CanDragAndDropElement(ICodeElement element) => false;

            public bool GetIsTemplateElement() => false;

            public void PutIsTemplateElement(bool isTemplateElement)
            {
            }

            public void SendCodeRunningStatusStart()
            {
            }

            public void SendCodeRunningStatusStop()
            {
            }
        }
    }
}
