/*
 * Checks which program a child finds on opening an exercise and what is kept of it between
 * openings. The tests build small reference programs, open them through
 * EditedCodeManager.GetCodeForQuestion, and compare the outline of the result with the text stored
 * under "editedQuestion_" plus the exercise's guid. Device.Store and Device.ActiveSceneName are
 * static state, so a scene or a counting store has to be put in place before the opening it is
 * meant to affect.
 */
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Tools.CodeParser;
using static Murvellon.Core.Tests.ProgramOutlines;
using static Murvellon.DataModels.Code.Instructions.AssigmentInstructionType;
using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.Core.Tests.UserData
{
    public sealed class EditedCodeManagerTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance of the class for a test or theory row, so a stored program
        /// does not carry over from one to the next.
        /// </summary>
        private readonly DeviceScope device = new();

        public void Dispose() => device.Dispose();

        [Fact]
        public void The_first_opening_takes_the_program_apart_sorts_it_and_stores_it()
        {
            // Pre-order gives repeatNtimes, TurtleRight, DrawTurtleColor; the loop is emptied, its
            // two instructions move to the top level, and sorting by name gives D, r, T.
            var question = Classic("q1", ProgramText(Loop(2, Do(TurtleRight), Do(DrawTurtleColor))));

            var root = EditedCodeManager.GetCodeForQuestion(question);

            Assert.Equal("DrawTurtleColor, repeatNtimes[], TurtleRight", Outline(root));
            Assert.All(root.GetBlockElements(), element => Assert.Same(root, element.GetParent()));
            Assert.Equal(root.GetInternalCode(string.Empty), device.Store.GetString("editedQuestion_q1"));
        }

        [Fact]
        public void The_second_opening_reads_the_stored_program_and_writes_nothing()
        {
            var question = Classic("q1", ProgramText(Loop(2, Do(TurtleRight), Do(DrawTurtleColor))));
            EditedCodeManager.GetCodeForQuestion(question);
            var stored = ProgramText(Do(TurtleDown), Do(TurtleDown));
            device.Store.SetString("editedQuestion_q1", stored);
            // The counter goes in after the first opening and the test's own SetString, so that it
            // counts the second opening by itself.
            var counting = new CountingStore(device.Store);
            Device.Store = counting;

            var root = EditedCodeManager.GetCodeForQuestion(question);

            Assert.Equal("TurtleDown, TurtleDown", Outline(root));
            Assert.Equal(0, counting.Writes);
        }

        [Fact]
        public void The_tutorial_keeps_pre_order_with_the_first_two_exchanged_and_overwrites_the_store()
        {
            // Pre-order is repeatNtimes, TurtleRight, DrawTurtleColor; exchanging the first two
            // puts TurtleRight in front of the loop. No sort follows, or DrawTurtleColor would
            // lead.
            var question = Classic("q1", ProgramText(Loop(2, Do(TurtleRight), Do(DrawTurtleColor))));
            device.Store.SetString("editedQuestion_q1", ProgramText(Do(TurtleDown)));
            Device.ActiveSceneName = "Tutorial";
            var counting = new CountingStore(device.Store);
            Device.Store = counting;

            var root = EditedCodeManager.GetCodeForQuestion(question);

            Assert.Equal("TurtleRight, repeatNtimes[], DrawTurtleColor", Outline(root));
            // Zero reads show that the tutorial does not even ask whether a program is stored. The
            // counts are compared before the next line reads the store for the test itself.
            Assert.Equal((0, 1), (counting.Reads, counting.Writes));
            Assert.Equal(root.GetInternalCode(string.Empty), device.Store.GetString("editedQuestion_q1"));
        }

        [Theory]
        [InlineData("Main")]
        [InlineData("Tutorial")]
        public void A_single_instruction_stays_alone_and_an_empty_program_stays_empty(string scene)
        {
            // With fewer than two blocks there is nothing to exchange or to sort. The guids differ
            // because, outside the tutorial, the second opening would otherwise find what the
            // first one stored.
            Device.ActiveSceneName = scene;

            Assert.Equal("TurtleLeft", Outline(EditedCodeManager.GetCodeForQuestion(Classic("one", ProgramText(Do(TurtleLeft))))));
            Assert.Equal(string.Empty, Outline(EditedCodeManager.GetCodeForQuestion(Classic("none", ProgramText()))));
        }

        [Fact]
        public void The_sort_is_case_insensitive_linguistic_and_stable()
        {
            // Pre-order is TurtleTop, repeatNtimes, DrawTurtleImage, BreakAll,
            // ClassicAssigmentNumber, TurtleTop. Ignoring case, r sorts before T, which puts the
            // loop ahead of both TurtleTop blocks.
            var question = Classic("q", ProgramText(Do(TurtleTop), Loop(3, Do(DrawTurtleImage), Do(BreakAll)), Do(ClassicAssigmentNumber), Do(TurtleTop)));

            var root = EditedCodeManager.GetCodeForQuestion(question);

            Assert.Equal("BreakAll, ClassicAssigmentNumber, DrawTurtleImage, repeatNtimes[], TurtleTop, TurtleTop", Outline(root));
            Assert.True(string.CompareOrdinal("repeatNtimes", "TurtleTop") > 0, "an ordinal sort would put the loop last");
        }

        [Fact]
        public void Equal_names_keep_their_pre_order()
        {
            // Three loops told apart by their counts: 1 (outer), 2 (inside it), 3 (after it).
            var question = Classic("q", ProgramText(Loop(1, Loop(2)), Loop(3)));

            var root = EditedCodeManager.GetCodeForQuestion(question);

            // The loops share one name, so they are recognised by the count in their own text.
            // Loop 2 is lifted out of loop 1 and still comes before loop 3.
            var counts = root.GetBlockElements().Select(loop => loop.GetInternalCode(string.Empty)).Select(CountOf);
            Assert.Equal([1, 2, 3], counts);
        }

        [Fact]
        public void A_condition_with_an_else_block_keeps_the_else_block_whole_and_nothing_stands_twice()
        {
            // The then-part is lifted to the top, leaving nothing before the bar in the outline,
            // while TurtleLeft and the inner loop stay behind it. TurtleDown does not reach the
            // top level, so the else-part is not searched for blocks to lift.
            var question = Classic("q", ProgramText(If(IfThenInstructionType.TurtleSeeImage, [Img("cactus")], [Do(TurtleRight)], [Do(TurtleLeft), Loop(2, Do(TurtleDown))])));

            var root = EditedCodeManager.GetCodeForQuestion(question);

            Assert.Equal("TurtleRight, TurtleSeeImage[|TurtleLeft, repeatNtimes]", Outline(root));
            var everything = root.InnerCodeElements().Where(e => e.GetParent() != null).ToList();
            // Compared by reference, as two equal instructions may rightly occur in one program; a
            // smaller distinct count would mean that one object hangs in two places.
            Assert.Equal(everything.Count, everything.Distinct(ReferenceEqualityComparer.Instance).Count());
            var condition = root.GetBlockElements().OfType<IfThenInstruction>().Single();
            Assert.All(condition.GetElseBlockElements(), element => Assert.Same(condition, element.GetParent()));

            // The stored text reads back into the same program: the else part is kept.
            var reread = CodeStringParser.GenerateModelFromCode(device.Store.GetString("editedQuestion_q"));
            Assert.Equal(Outline(root), Outline(reread));
        }

        [Fact]
        public void Save_code_replaces_the_stored_program()
        {
            var question = Classic("q", ProgramText(Do(TurtleRight)));
            var root = EditedCodeManager.GetCodeForQuestion(question);
            // Appended out of name order: if the next opening sorted the stored program again, the
            // outline would start with TurtleDown.
            root.GetBlockElements().Add(new AssigmentInstruction(TurtleDown));

            EditedCodeManager.SaveCode(question, root);

            Assert.Equal("TurtleRight, TurtleDown", Outline(EditedCodeManager.GetCodeForQuestion(question)));
        }

        [Fact]
        public void A_stored_program_that_cannot_be_read_is_kept_aside_and_the_exercise_starts_afresh()
        {
            // This text opens a brace it does not close. The opening has to copy it to the
            // "damaged" key before it writes the fresh program over the same entry, or the child's
            // text would be lost.
            device.Store.SetString("editedQuestion_q", "{\r\nnot a program");

            var root = EditedCodeManager.GetCodeForQuestion(Classic("q", ProgramText(Do(TurtleRight))));

            Assert.Equal("TurtleRight", Outline(root));
            Assert.Equal("{\r\nnot a program", device.Store.GetString("damagedEditedQuestion_q"));
            Assert.Equal(root.GetInternalCode(string.Empty), device.Store.GetString("editedQuestion_q"));
            var warning = Assert.Single(device.Log.Lines, line => line.StartsWith("WARN", StringComparison.Ordinal));
            Assert.Contains("\"editedQuestion_q\"", warning);
            Assert.Contains("\"damagedEditedQuestion_q\"", warning);
            Assert.DoesNotContain(device.Log.Lines, line => line.Contains("exercise document", StringComparison.OrdinalIgnoreCase));
        }

        [Fact]
        public void A_program_whose_text_does_not_read_back_is_not_saved_and_the_stored_one_stays()
        {
            var question = Classic("q", ProgramText(Do(TurtleRight)));
            var stored = EditedCodeManager.GetCodeForQuestion(question).GetInternalCode(string.Empty);
            var root = CodeStringParser.GenerateModelFromCode(stored);
            // A variable named "{" puts a stray brace into the program's text, which then does not
            // read back. SaveCode must notice that before it writes, and tells it by returning
            // false.
            var broken = new Murvellon.DataModels.Code.Variables.Variable(
                Murvellon.DataModels.Code.Variables.VariableType.variable, Murvellon.DataModels.Code.ValueType.Number, "{");
            var assignment = Assign(ClassicAssigmentNumber, broken, Num(1));
            root.GetBlockElements().Add(assignment);
            assignment.SetParent(root);

            Assert.False(EditedCodeManager.SaveCode(question, root));

            Assert.Equal(stored, device.Store.GetString("editedQuestion_q"));
            Assert.Contains(device.Log.Lines, line => line.StartsWith("ERROR The program for \"editedQuestion_q\" was not saved", StringComparison.Ordinal));
            Assert.True(EditedCodeManager.SaveCode(question, CodeStringParser.GenerateModelFromCode(stored)));
        }

        [Fact]
        public void An_exercise_without_a_reference_program_fails()
        {
            var error = Assert.Throws<InvalidOperationException>(() => EditedCodeManager.GetCodeForQuestion(Classic("q", null)));
            Assert.Contains("q", error.Message);
            // An entry stored here would be taken for the child's own program at the next opening,
            // so the failure must come before the write.
            Assert.False(device.Store.HasKey("editedQuestion_q"));
        }

        [Fact]
        public void A_compressed_reference_program_is_decoded()
        {
            var question = new Question { UniqueGuid = "z", QuestionType = QuestionType.ClassicQuestionType, CodeCompressed = Murvellon.Tools.StringCompressor.CompressString(ProgramText(Do(TurtleRight))) };
            Assert.Equal("TurtleRight", Outline(EditedCodeManager.GetCodeForQuestion(question)));
        }

        [Fact]
        public void Points_are_zero_until_set()
        {
            var question = Classic("p", null);

            Assert.Equal(0, QuestionsPointsManager.GetQuestionPoints(question));
            QuestionsPointsManager.SetQuestionPoints(question, 1);
            Assert.Equal(1, QuestionsPointsManager.GetQuestionPoints(question));
            Assert.Equal(1, device.Store.GetInt("points_p"));
        }

        /// <summary>
        /// Finds a loop's count in its text: the first line that ends in _0_0_0, up to its first
        /// underscore, so "3_0_0_0" gives 3. First throws if no line has that ending.
        /// </summary>
        private static int CountOf(string loopText) =>
            int.Parse(CodeStringParser.ConvertCodeToLines(loopText).First(line => line.EndsWith("_0_0_0", StringComparison.Ordinal)).Split('_')[0], System.Globalization.CultureInfo.InvariantCulture);

        [Theory]
        [InlineData("Main")]
        [InlineData("Tutorial")]
        public void A_fix_the_rabbit_puzzle_starts_with_its_assembled_program_and_the_childs_saved_one_wins_afterwards(string scene)
        {
            Device.ActiveSceneName = scene;
            // Reference and starting program differ in the loop's count, 3 against 2, so the texts
            // below tell which one was opened. TurtleRight stays inside the loop, which shows that
            // a fix puzzle is not taken apart.
            var question = Classic("fix", ProgramText(Loop(3, Do(TurtleRight)), Do(DrawTurtleColor)));
            question.StartingCode = ProgramText(Loop(2, Do(TurtleRight)), Do(DrawTurtleColor));
            Assert.True(question.IsFixQuestion());

            var first = EditedCodeManager.GetCodeForQuestion(question);

            Assert.Equal(question.StartingCode, first.GetInternalCode(string.Empty));
            Assert.Equal(question.StartingCode, device.Store.GetString("editedQuestion_fix"));
            var mended = ProgramText(Loop(3, Do(TurtleRight)), Do(DrawTurtleColor));
            device.Store.SetString("editedQuestion_fix", mended);
            var again = EditedCodeManager.GetCodeForQuestion(question);
            // Outside the tutorial the stored text with count 3 wins; in the tutorial the store is
            // passed over and the count is 2 again.
            Assert.Equal(scene == "Tutorial" ? question.StartingCode : mended, again.GetInternalCode(string.Empty));

            // An example or a free exercise with a starting program is no fix puzzle: its blocks come apart as ever.
            var puzzle = Classic("plain", question.Code);
            // StartingProgram is called directly with inTutorial false, so both theory rows expect
            // the same outline. This question has no StartingCode: its reference is flattened to
            // repeatNtimes, TurtleRight, DrawTurtleColor and then sorted.
            Assert.Equal("DrawTurtleColor, repeatNtimes[], TurtleRight", Outline(EditedCodeManager.StartingProgram(puzzle, inTutorial: false)));
        }

        private static Question Classic(string guid, string? code) =>
            new() { UniqueGuid = guid, QuestionType = QuestionType.ClassicQuestionType, Code = code };

        /// <summary>
        /// Passes calls on to the inner store and counts them. Reads covers HasKey and GetString,
        /// while GetInt, GetFloat and Keys go through uncounted; setting or deleting raises Writes,
        /// by one for a whole DeleteKeys call.
        /// </summary>
        private sealed class CountingStore(IKeyValueStore inner) : IKeyValueStore
        {
            public int Writes { get; private set; }

            public int Reads { get; private set; }

            public bool HasKey(string key)
            {
                Reads++;
                return inner.HasKey(key);
            }

            public string GetString(string key, string defaultValue = "")
            {
                Reads++;
                return inner.GetString(key, defaultValue);
            }

            public void SetString(string key, string value)
            {
                Writes++;
                inner.SetString(key, value);
            }

            public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

            public void SetInt(string key, int value)
            {
                Writes++;
                inner.SetInt(key, value);
            }

            public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);

            public void SetFloat(string key, float value)
            {
                Writes++;
                inner.SetFloat(key, value);
            }

            public void DeleteKey(string key)
            {
                Writes++;
                inner.DeleteKey(key);
            }

            public void DeleteKeys(IReadOnlyCollection<string> keys)
            {
                Writes++;
                inner.DeleteKeys(keys);
            }

            public IReadOnlyList<string> Keys() => inner.Keys();
        }
    }
}
