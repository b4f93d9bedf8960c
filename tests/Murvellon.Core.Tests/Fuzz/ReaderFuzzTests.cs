/*
 * Random damage is applied to valid samples, and the results are fed to one reader per test. Each
 * test hands Fuzz its samples and a callback; Fuzz draws an input by chaining one to six edits on
 * a sample, or by stringing together loose characters, and times the callback. A callback swallows
 * the errors its reader may raise, so any other exception, or a failed assertion, ends the run
 * with the input printed. The sample arrays are static fields that build on one another, so their
 * textual order matters.
 */
using System.Diagnostics;
using System.Text;
using CsCheck;
using Murvellon.DataLoader;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Questions;
using Murvellon.Scripts.Tools;
using Murvellon.Tools;
using Murvellon.Tools.CodeParser;
using Murvellon.Tools.TranslationsManager.TSVMenager;
using Xunit.Abstractions;

namespace Murvellon.Core.Tests.Fuzz
{
    /// <summary>
    /// Every reader of outside data on damaged and hostile inputs: shipped-like texts with lines dropped, doubled,
    /// swapped, replaced by braces, cut short and sprinkled with stray characters, and plain random text. Each input
    /// reads or fails with the reader's own kinds of error, never anything else; every program that reads writes a
    /// text that reads back to the same text. The slowest input of each reader is printed (speed is measured, not
    /// asserted). CI runs a modest count; a long run sets MURVELLON_FUZZ_ITERATIONS:
    /// <code>MURVELLON_FUZZ_ITERATIONS=1000000 dotnet test tests/Murvellon.Core.Tests -c Release --filter "FullyQualifiedName~ReaderFuzzTests"</code>
    /// </summary>
    public sealed class ReaderFuzzTests(ITestOutputHelper output)
    {
        /// <summary>
        /// An unset variable or a value that is not a number gives 3000 inputs per test.
        /// </summary>
        private static readonly long Iterations =
            long.TryParse(Environment.GetEnvironmentVariable("MURVELLON_FUZZ_ITERATIONS"), out var n) ? n : 3000;

        /// <summary>
        /// Must stay above DocumentSeeds: static fields are initialised in textual order, and both
        /// document samples take their program from this array. The samples differ in the
        /// constructs they bring: a loop with a condition that has two branches, an assignment with
        /// a counting loop, and named procedures where "flower" itself uses "row".
        /// </summary>
        internal static readonly string[] ProgramSeeds =
        [
            ProgramTrees.ProgramText(
                ProgramTrees.Loop(2, ProgramTrees.Do(DataModels.Code.Instructions.AssigmentInstructionType.TurtleRight)),
                ProgramTrees.If(
                    DataModels.Code.Instructions.IfThenInstructionType.TurtleSeeImage,
                    [ProgramTrees.Img("cactus")],
                    [ProgramTrees.Do(DataModels.Code.Instructions.AssigmentInstructionType.DrawTurtleColor)],
                    [ProgramTrees.Do(DataModels.Code.Instructions.AssigmentInstructionType.TurtleDown)])),
            ProgramTrees.Root(
                ProgramTrees.Assign(DataModels.Code.Instructions.AssigmentInstructionType.ClassicAssigmentNumber, ProgramTrees.NumVar("a"), ProgramTrees.Num(3)),
                ProgramTrees.StepLoop(3, "i", ProgramTrees.Draw(10, 0, 0), ProgramTrees.Right())).GetInternalCode(string.Empty),
            ProgramTrees.RootWith(
                [ProgramTrees.Define("row", ProgramTrees.Loop(2, ProgramTrees.Draw("cactus"), ProgramTrees.Right())), ProgramTrees.Define("flower", ProgramTrees.Use("row"), ProgramTrees.Up())],
                ProgramTrees.Use("flower"),
                ProgramTrees.Loop(2, ProgramTrees.Use("row"))).GetInternalCode(string.Empty),
        ];

        /// <summary>
        /// One document holds its program and picture as plain elements, the other compressed, so
        /// the same edits damage readable program text in the first and encoded text in the second.
        /// </summary>
        private static readonly string[] DocumentSeeds =
        [
            Serializer.ObjectToXml(new Question { UniqueGuid = "q-1", QuestionType = QuestionType.ClassicQuestionType, ImageWidth = 2, ImageHeight = 1, Code = ProgramSeeds[0], ImageInBase64 = "AAAA/wAAAP8=" }),
            CompressedDocument(),
        ];

        /// <summary>
        /// The second table swaps the two language columns, puts blank lines between its rows and
        /// has a row with empty cells, so column order and gaps are varied even before any edit.
        /// </summary>
        private static readonly string[] TableSeeds =
        [
            "ID\tPL\tEN\r\nlesson\tLekcja\tLesson\r\nquestion\tZadanie\tPuzzle\r\n",
            "ID\tEN\tPL\r\n\nq-1\tDraw\tNarysuj\r\n\nempty\t\t\r\n",
        ];

        /// <summary>
        /// Produced by the writer, so the starting text is a list the reader accepts and a failure
        /// can be put down to the edits.
        /// </summary>
        private static readonly string[] LessonListSeeds =
        [
            LessonListFile.Write([new LessonEntry("lesson01", ["Exercises/a/01", "Exercises/a/02"]), new LessonEntry("lesson02", ["Exercises/b/01"])]),
        ];

        [Fact]
        public void Program_texts_read_or_fail_with_reading_errors_and_what_reads_writes_a_text_that_reads_back() =>
            Fuzz("program text", ProgramSeeds, text =>
            {
                DataModels.Code.Instructions.RepeatNTimes program;
                try
                {
                    // Just this first read may fail. The filter asks the parser which exceptions
                    // count as reading errors; the rest pass through and fail the test.
                    program = CodeStringParser.GenerateModelFromCode(text);
                }
                catch (Exception e) when (CodeStringParser.IsReadingError(e))
                {
                    return;
                }

                var written = program.GetInternalCode(string.Empty);
                // The comparison is between two written texts and not with the input, because
                // damaged input that still reads may be laid out differently from what the writer
                // produces. This read has no catch around it: the program's own output must be
                // readable.
                var again = CodeStringParser.GenerateModelFromCode(written).GetInternalCode(string.Empty);
                Assert.Equal(written, again);
            });

        [Fact]
        public void Exercise_documents_read_or_fail_with_format_errors() =>
            Fuzz("exercise document", DocumentSeeds, text =>
            {
                Question question;
                try
                {
                    question = Serializer.XmlFromString<Question>(text);
                }
                catch (FormatException)
                {
                    return;
                }

                // The program and picture decode only when first read; they fail with the compressed form's own errors.
                try
                {
                    // The values are thrown away; touching the properties is what sets off the
                    // decoding.
                    _ = question.Code;
                    _ = question.ImageInBase64;
                }
                catch (Exception e) when (e is FormatException or InvalidDataException)
                {
                }
            });

        [Fact]
        public void Compressed_strings_decode_or_fail_with_their_own_errors() =>
            Fuzz("compressed string", [StringCompressor.CompressString(ProgramSeeds[0]), StringCompressor.CompressString("łódź"), StringCompressor.CompressString(string.Empty)], text =>
            {
                try
                {
                    var decoded = StringCompressor.DecompressString(text);
                    // Looks at the last decoded character alone. If the input has no NUL, a
                    // decoded text must not end in one, as it would if a buffer were returned
                    // without being filled to its end. An empty result or an input with a NUL
                    // gives nothing to check.
                    Assert.DoesNotContain('\0', decoded.Length > 0 && !text.Contains('\0') ? decoded[^1..] : string.Empty);
                }
                catch (Exception e) when (e is FormatException or InvalidDataException)
                {
                }
            });

        [Fact]
        public void Translation_tables_always_parse_and_look_ups_never_fail() =>
            Fuzz("translation table", TableSeeds, text =>
            {
                // There is no catch in this test, so an exception from parsing or from a look-up
                // is a failure, however badly the table is damaged.
                var table = new TSVImporter(text);
                // No sample holds all these keys: "lesson" is only in the first and "q-1" only in
                // the second. Even an undamaged table is thus asked for a missing key, and the
                // answer must still not be null.
                foreach (var key in new[] { "lesson", "question", "q-1", "empty", string.Empty })
                {
                    Assert.NotNull(table.GetTranslation(key, "PL"));
                    Assert.NotNull(table.GetTranslation(key, "EN"));
                }
            });

        [Fact]
        public void Lesson_lists_read_or_fail_with_format_errors() =>
            Fuzz("lesson list", LessonListSeeds, text =>
            {
                try
                {
                    // The result is ignored, since a damaged list may still be valid; what counts
                    // is the kind of exception.
                    LessonListFile.Parse(text);
                }
                catch (FormatException)
                {
                }
            });

        private void Fuzz(string what, string[] seeds, Action<string> read)
        {
            // Both variables are changed from inside the sampling callback without a lock, which
            // is sound because sampling is held to one thread.
            var slowest = TimeSpan.Zero;
            var slowestInput = string.Empty;
            Input(seeds).Sample(
                text =>
                {
                    // The time covers the whole callback, so for programs it includes writing and
                    // reading again, not just the first parse.
                    var clock = Stopwatch.StartNew();
                    read(text);
                    if (clock.Elapsed > slowest)
                    {
                        (slowest, slowestInput) = (clock.Elapsed, text);
                    }
                },
                iter: Iterations,
                threads: 1,
                print: text => Printable(text));
            // Reached only when the whole sample has passed, because a failing input makes Sample
            // throw.
            output.WriteLine($"{what}: {Iterations} inputs, slowest {slowest.TotalMilliseconds:0.###} ms ({slowestInput.Length} characters).");
        }

        /// <summary>A seed damaged by a few edits, or now and then random text of the seeds' characters.</summary>
        private static Gen<string> Input(string[] seeds) =>
            Gen.Frequency(
                (9, Gen.Select(Gen.Int[0, seeds.Length - 1], Edit.Array[1, 6], (seed, edits) => edits.Aggregate(seeds[seed], (text, edit) => edit(text)))),
                (1, Gen.Char[new string(string.Concat(seeds).Distinct().Concat("{}\r\n\t<>&\0").ToArray())].Array[0, 300].Select(chars => new string(chars))));

        /// <summary>A place in a text or a list, taken modulo its length.</summary>
        private static readonly Gen<int> Place = Gen.Int[0, 1_000_000];

        /// <summary>
        /// The numbers are weights adding up to 15, so dropping a line comes up three times in 15.
        /// Edits are chained and an earlier one may leave nothing, so those working on characters
        /// check for empty text before taking the modulo. The last edit trims its count to what
        /// remains: in a text of 10 characters, place 27 becomes 7, and a count of 8 is cut to 3.
        /// </summary>
        private static Gen<Func<string, string>> Edit => Gen.Frequency(
            (3, Place.Select(at => Lines((lines, i) => lines.RemoveAt(i), at))),
            (2, Place.Select(at => Lines((lines, i) => lines.Insert(i, lines[i]), at))),
            (2, Gen.Select(Place, Place, (a, b) => Lines((lines, i) => (lines[i], lines[(b) % lines.Count]) = (lines[(b) % lines.Count], lines[i]), a))),
            (2, Gen.Select(Place, Gen.Bool, (at, open) => Lines((lines, i) => lines[i] = open ? "{" : "}", at))),
            (1, Gen.Select(Place, Gen.Bool, (at, open) => Lines((lines, i) => lines.Insert(i, open ? "{" : "}"), at))),
            (1, Place.Select(at => Lines((lines, i) => lines[i] = string.Empty, at))),
            (1, Place.Select(at => (Func<string, string>)(text => text.Length == 0 ? text : text[..((at) % text.Length)]))),
            (2, Gen.Select(Place, Gen.Char, (at, c) => (Func<string, string>)(text => text.Insert(text.Length == 0 ? 0 : (at) % text.Length, c.ToString())))),
            (1, Gen.Select(Place, Gen.Int[1, 8], (at, count) => (Func<string, string>)(text =>
                text.Length == 0 ? text : text.Remove((at) % text.Length, Math.Min(count, text.Length - ((at) % text.Length)))))));

        /// <summary>An edit of one line (chosen by <paramref name="at"/>) of a text split at LF.</summary>
        private static Func<string, string> Lines(Action<List<string>, int> edit, int at) => text =>
        {
            // Splitting gives at least one line even for empty text, so the modulo below never
            // divides by zero. A carriage return stays at the end of its line, so replacing a line
            // with a brace also drops its CR and leaves mixed line ends.
            var lines = text.Split('\n').ToList();
            edit(lines, at % lines.Count);
            return string.Join('\n', lines);
        };

        /// <summary>
        /// Called while DocumentSeeds is being initialised, so ProgramSeeds must already be filled.
        /// Compressing comes before writing, or the document would carry the plain fields.
        /// </summary>
        private static string CompressedDocument()
        {
            var question = new Question { UniqueGuid = "q-2", ImageWidth = 1, ImageHeight = 1, Code = ProgramSeeds[1], ImageInBase64 = "AAAA/w==" };
            question.CompressCodeAndBitmap();
            return Serializer.ObjectToXml(question);
        }

        private static string Printable(string text)
        {
            var shown = new StringBuilder();
            // Long inputs are cut at 2000 characters to keep a failure report readable, so the
            // printed text may be less than the whole input.
            foreach (var c in text.Length > 2000 ? text[..2000] : text)
            {
                shown.Append(c switch { '\r' => "\\r", '\n' => "\\n\n", '\t' => "\\t", < ' ' => $"\\u{(int)c:x4}", _ => c.ToString() });
            }

            return shown.ToString();
        }
    }
}
