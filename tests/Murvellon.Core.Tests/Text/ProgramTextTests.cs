/*
 * Checks the text form of programs in both directions: GetInternalCode writes a tree and
 * CodeStringParser reads it back. Round trips compare trees through TreeShape, while other tests
 * fix the exact lines written, the exception type for each kind of faulty text, and the bounds on
 * nesting and element count. Many cases start from WorkedExampleTests.Text and alter it by Replace
 * or by zero-based line index, so a change to that text or to the writer's indentation can make an
 * edit miss its target. The helpers at the end build texts by hand, without the writer's loop
 * code.
 */
using System.Text;

namespace Murvellon.Core.Tests.Text
{
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.DataModels.Code.Procedures;
    using Murvellon.DataModels.Code.Variables;
    using Murvellon.Tools.CodeParser;
    using static Murvellon.DataModels.Code.ProgramTrees;
    using static Murvellon.Core.Tests.RunContexts;
    using ValueType = Murvellon.DataModels.Code.ValueType;

    public class ProgramTextTests
    {
        /// <summary>
        /// Each row pairs a label with a tree to round-trip. The last row leaves the slots of an
        /// assignment and a step loop as their constructors set them, so default slots must survive
        /// writing and reading too.
        /// </summary>
        public static TheoryData<string, RepeatNTimes> Programs => new()
        {
            { "empty", Root() },
            { "moves and drawing", Root(Right(), Up(), Draw(10, 5, 0), Assign(AssigmentInstructionType.DrawTurtleImage, null, Img("water"))) },
            { "step loop", Root(StepLoop(5, "i", Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("out"), NumVar("i")))) },
            {
                "conditional with else",
                Root(If(IfThenInstructionType.LessEqals, [NumVar("a"), Num(-3)], [Right(), Do(AssigmentInstructionType.BreakAll)], Up()))
            },
            { "conditional without else", Root(If(IfThenInstructionType.TurtleSeeImage, [Img("cactus")], [Right()])) },
            {
                "nested expressions",
                Root(Assign(
                    AssigmentInstructionType.ClassicAssigmentColor,
                    Op(ProceduresTypes.GetPutPixel, Op(ProceduresTypes.TurtleX), Num(2)),
                    Op(ProceduresTypes.GetColorFromRGB, Op(ProceduresTypes.MathMod, NumVar("x1"), Num(11)), Num(0), Col(1, 2, 3))))
            },
            {
                "every variable kind",
                Root(If(
                    IfThenInstructionType.BooleanInstruction,
                    [Bool(false), new Variable(VariableType.epty, ValueType.Color), new Variable(VariableType.imageHeight, ValueType.Number),
                     ImgVar("b1"), new Variable(VariableType.constant, new Value())],
                    []))
            },
            { "templates with default slots", Root(new AssigmentInstruction(AssigmentInstructionType.ClassicAssigmentImage), new RepeatNTimes(RepeatNTimesType.loopAndStep)) },
        };

        /// <summary>
        /// Equal shapes show that the reader rebuilt the same tree, and writing the read tree again
        /// must give the same text, which also covers details that the shape might leave out. The
        /// name only labels the case in the test output; its assertion puts the parameter to use.
        /// </summary>
        [Theory]
        [MemberData(nameof(Programs))]
        public void Writing_then_reading_gives_an_equal_fresh_tree(string name, RepeatNTimes program)
        {
            var text = program.GetInternalCode(string.Empty);

            var read = CodeStringParser.GenerateModelFromCode(text);

            Assert.False(string.IsNullOrEmpty(name));
            Assert.Equal(TreeShape.Of(program), TreeShape.Of(read));
            TreeShape.AssertFreshlyRead(read);
            Assert.Equal(text, read.GetInternalCode(string.Empty));
        }

        /// <summary>
        /// Fixes the order of lines that the reader depends on. A variable is written as type,
        /// kind, value type, value, name and then a block for its inner element; a constant has an
        /// empty name line, and the number 2 is written as 2_0_0_0. A conditional has a condition
        /// block and a body block inside its own braces, and an else-block follows only when it
        /// holds elements.
        /// </summary>
        public static TheoryData<string, ICodeElement, string[]> WrittenTexts => new()
        {
            {
                "named number variable",
                NumVar("a"),
                ["{", Variable.TypeName, "variable", "Number", "0_0_0_0", "a", "{", "}", "}"]
            },
            {
                "conditional with an empty else-block: three list blocks",
                If(IfThenInstructionType.BooleanInstruction, [], [Right()]),
                ["{", IfThenInstruction.TypeName, "BooleanInstruction", "{", "}", "{", .. Move("  ", "TurtleRight"), "}", "}"]
            },
            {
                "conditional with an else-block: four list blocks",
                If(IfThenInstructionType.BooleanInstruction, [], [Right()], Up()),
                ["{", IfThenInstruction.TypeName, "BooleanInstruction", "{", "}", "{", .. Move("  ", "TurtleRight"), "}", "{", .. Move("  ", "TurtleTop"), "}", "}"]
            },
            {
                "step loop: kind line, then the step block before the count block",
                StepLoop(2, "i"),
                ["{", RepeatNTimes.TypeName, "loopAndStep",
                 "{", "  {", "  " + Variable.TypeName, "  variable", "  Number", "  0_0_0_0", "  i", "  {", "  }", "  }", "}",
                 "{", "  {", "  " + Variable.TypeName, "  constant", "  Number", "  2_0_0_0", "  ", "  {", "  }", "  }", "}",
                 "{", "}", "}"]
            },
        };

        [Theory]
        [MemberData(nameof(WrittenTexts))]
        public void Writer_texts_line_by_line(string name, ICodeElement element, string[] lines)
        {
            Assert.False(string.IsNullOrEmpty(name));
            // Each line ends with \r\n, the last one included, so the lines are concatenated with
            // their ends instead of joined by a separator.
            Assert.Equal(string.Concat(lines.Select(line => line + "\r\n")), element.GetInternalCode(string.Empty));
        }

        /// <summary>
        /// The last row cuts the step variable out of its block. Its text is made with four spaces
        /// because the loop sits two spaces deep in the root and its variable two deeper; with
        /// another indentation Replace would find nothing and the text would still read.
        /// </summary>
        public static TheoryData<string, string> LoopsWithoutCountOrStep => new()
        {
            { "root without any block", "{\r\nMurvellon.DataModels.Code.Instructions.RepeatNTimes\r\n}\r\n" },
            { "empty text", string.Empty },
            { "empty step block", Root(StepLoop(3, "i", Right())).GetInternalCode(string.Empty).Replace(NumVar("i").GetInternalCode("    "), string.Empty) },
        };

        [Theory]
        [MemberData(nameof(LoopsWithoutCountOrStep))]
        public void Loops_without_a_count_or_step_element_fail_as_range_errors(string name, string text)
        {
            Assert.False(string.IsNullOrEmpty(name));
            Assert.Throws<ArgumentOutOfRangeException>(() => CodeStringParser.GenerateModelFromCode(text));
        }

        /// <summary>
        /// The text holds the conditions but no outcome of testing them. A conditional that has
        /// just been read therefore throws when asked what follows it, instead of picking a branch.
        /// </summary>
        [Fact]
        public void Read_conditional_has_no_recorded_condition()
        {
            var read = CodeStringParser.GenerateModelFromCode(Root(If(IfThenInstructionType.Less, [Num(1), Num(2)], [Right()])).GetInternalCode(string.Empty));
            var condition = (IfThenInstruction)read.GetBlockElements()[0];

            Assert.Throws<InvalidOperationException>(() => condition.GetNextInstructionAfter(condition, null));
        }

        /// <summary>
        /// Spaces may vanish or appear even inside a value: "1_ 0_0 _0" reads as 1_0_0_0. A lone \r
        /// does not end a line, so replacing each \r\n by \r leaves the text without line breaks
        /// and reading fails.
        /// </summary>
        [Fact]
        public void Line_ends_and_spaces_do_not_matter_but_lone_carriage_returns_do()
        {
            var text = WorkedExampleTests.Text;
            var shape = TreeShape.Of(CodeStringParser.GenerateModelFromCode(text));

            Assert.Equal(shape, TreeShape.Of(CodeStringParser.GenerateModelFromCode(text.Replace("\r\n", "\n"))));
            Assert.Equal(shape, TreeShape.Of(CodeStringParser.GenerateModelFromCode(text.Replace(" ", string.Empty))));
            Assert.Equal(shape, TreeShape.Of(CodeStringParser.GenerateModelFromCode(text.Replace("1_0_0_0", "1_ 0_0 _0"))));
            Assert.ThrowsAny<Exception>(() => CodeStringParser.GenerateModelFromCode(text.Replace("\r\n", "\r")));
        }

        [Fact]
        public void Root_type_line_may_hold_any_text_an_inner_one_may_not()
        {
            // The pattern starts the type name right after a line end, without indentation, so it
            // matches the root's type line and not the indented one of the inner loop.
            var anyRoot = WorkedExampleTests.Text.Replace("\r\nMurvellon.DataModels.Code.Instructions.RepeatNTimes\r\n{", "\r\nwhatever\r\n{", StringComparison.Ordinal);
            var lines = WorkedExampleTests.Text.Split("\r\n");
            // Index 15 is the type line of the inner loop, whose text must name a known type; the
            // error message has to quote the unknown one.
            lines[15] = "  Murvellon.Loop";
            var badInner = string.Join("\r\n", lines);

            Assert.Single(CodeStringParser.GenerateModelFromCode(anyRoot).GetBlockElements());
            Assert.Contains("Murvellon.Loop", Assert.Throws<FormatException>(() => CodeStringParser.GenerateModelFromCode(badInner)).Message);
        }

        /// <summary>
        /// 3000000000 is above 2147483647, the largest signed 32-bit integer. Writing keeps all its
        /// digits, but reading the same text throws, so a round trip is not possible for such a
        /// number.
        /// </summary>
        [Fact]
        public void Large_numbers_are_written_in_full_but_do_not_read_back()
        {
            var text = Root(Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), Num(3000000000))).GetInternalCode(string.Empty);

            Assert.Contains("3000000000_0_0_0", text);
            Assert.Throws<OverflowException>(() => CodeStringParser.GenerateModelFromCode(text));
        }

        /// <summary>
        /// Names match by exact case, so "turtleright" falls back to the zero member,
        /// ClassicAssigmentColor. A number is taken as it stands: 5 gives TurtleRight, and 99 is
        /// kept although no member has it. A comma list also falls back to zero, although
        /// Enum.TryParse by itself would accept and combine the names.
        /// </summary>
        [Theory]
        [InlineData("TurtleRight", AssigmentInstructionType.TurtleRight)]
        [InlineData("5", AssigmentInstructionType.TurtleRight)]
        [InlineData("turtleright", AssigmentInstructionType.ClassicAssigmentColor)]
        [InlineData("99", (AssigmentInstructionType)99)]
        [InlineData("TurtleRight,TurtleLeft", AssigmentInstructionType.ClassicAssigmentColor)]
        public void Enumeration_lines_read_names_or_member_numbers_else_the_zero_member(string line, AssigmentInstructionType expected)
        {
            var read = CodeStringParser.GenerateModelFromCode(WorkedExampleTests.Text.Replace("TurtleRight", line));
            var move = (AssigmentInstruction)((RepeatNTimes)read.GetBlockElements()[0]).GetBlockElements()[0];

            Assert.Equal(expected, move.TypeOfAssigment);
        }

        [Fact]
        public void A_kind_number_without_a_member_reads_and_does_nothing_when_run()
        {
            var read = CodeStringParser.GenerateModelFromCode(Root(Right()).GetInternalCode(string.Empty).Replace("TurtleRight", "99"));
            // Three columns leave room for a move to the right, so a TurtleX still at 1 shows that
            // kind 99 did nothing, rather than that the turtle met an edge.
            var context = Context(3, 1);
            var runner = new Murvellon.CodeRunner.CodeRunner(context, read);

            // The run is reset before the first step; two steps then bring this one-instruction
            // program to its end, where CurrentInstruction is null.
            runner.ResetRunning();
            runner.RunNextInstruction();
            runner.RunNextInstruction();

            Assert.Null(runner.CurrentInstruction);
            Assert.Equal(1, context.TurtleX);
            Assert.Contains("\r\n  99\r\n", read.GetInternalCode(string.Empty));
        }

        [Fact]
        public void Unknown_lines_between_blocks_and_blocks_after_the_last_are_ignored()
        {
            var lines = WorkedExampleTests.Text.Split("\r\n").ToList();
            // The note lands between the move's kind line and its first block. It shifts the later
            // lines by one, so the next two inserts put an empty block just before the closing
            // brace of the inner loop, after its body. Changing the order of the inserts would
            // change where they land.
            lines.Insert(31, "note");
            lines.Insert(38, "{");
            lines.Insert(39, "}");

            var read = CodeStringParser.GenerateModelFromCode(string.Join("\r\n", lines));

            Assert.Equal(TreeShape.Of(CodeStringParser.GenerateModelFromCode(WorkedExampleTests.Text)), TreeShape.Of(read));
        }

        /// <summary>
        /// The kind line may hold the member's name or its number, here 1. When it says
        /// classicLoop, the block before the count is still read as the step variable, so the kind
        /// and the presence of a step are independent in the tree.
        /// </summary>
        [Fact]
        public void Step_loop_with_numbered_or_named_kind_line()
        {
            var text = Root(StepLoop(3, "i", Right())).GetInternalCode(string.Empty);

            var named = (RepeatNTimes)CodeStringParser.GenerateModelFromCode(text).GetBlockElements()[0];
            var numbered = (RepeatNTimes)CodeStringParser.GenerateModelFromCode(text.Replace("loopAndStep", "1")).GetBlockElements()[0];
            var classic = (RepeatNTimes)CodeStringParser.GenerateModelFromCode(text.Replace("loopAndStep", "classicLoop")).GetBlockElements()[0];

            Assert.Equal("i", ((Variable)named.StepVariable!).Name);
            Assert.Equal(RepeatNTimesType.loopAndStep, numbered.RepeatNTimesType);
            Assert.Equal((RepeatNTimesType.classicLoop, "Variable_Numberi"), (classic.RepeatNTimesType, classic.StepVariable!.GetUniqueName()));
        }

        /// <summary>
        /// Each row gives a label, the text to find, its replacement and the expected exception.
        /// Replace changes every occurrence, so a pattern must be specific enough to hit just the
        /// intended place. The row "empty count block" has equal find and replace texts, because
        /// its faulty text comes from EmptyCountBlock instead.
        /// </summary>
        public static TheoryData<string, string, string, Type> Faults => new()
        {
            { "text cut short", "  }\r\n}\r\n}\r\n", "  }\r\n", typeof(ArgumentOutOfRangeException) },
            { "extra opening brace", "TurtleRight\r\n    {\r\n", "TurtleRight\r\n    {\r\n    {\r\n", typeof(FormatException) },
            { "empty count block", "Number\r\n    1_0_0_0", "Number\r\n    1_0_0_0", typeof(ArgumentOutOfRangeException) },
            { "malformed value", "2_0_0_0", "2_x_0_0", typeof(FormatException) },
            { "too few value pieces", "2_0_0_0", "2_0", typeof(IndexOutOfRangeException) },
            { "short variable block", "    constant\r\n    Number\r\n    2_0_0_0\r\n    \r\n", string.Empty, typeof(IndexOutOfRangeException) },
            { "unknown kind", "Murvellon.DataModels.Code.Instructions.AssigmentInstruction", "Murvellon.DataModels.Code.Instructions.Jump", typeof(FormatException) },
        };

        [Theory]
        [MemberData(nameof(Faults))]
        public void Faulty_texts_fail_with_their_kind(string name, string find, string replace, Type error)
        {
            var text = name == "empty count block" ? EmptyCountBlock() : WorkedExampleTests.Text.Replace(find, replace);

            // Guards against a pattern that matches nothing, which would otherwise test the
            // unchanged example.
            Assert.NotEqual(WorkedExampleTests.Text, text);
            // This overload of Assert.Throws wants exactly the given type; a derived exception
            // fails the test, unlike with ThrowsAny.
            Assert.Throws(error, () => CodeStringParser.GenerateModelFromCode(text));
        }

        [Fact]
        public void Variable_whose_inner_element_is_not_a_procedure_fails_as_invalid_conversion()
        {
            // The closing "  {" in the pattern ties it to the inner loop's count variable, the one
            // place where a block's end is followed by the loop's body block. The move goes into
            // that variable's inner block, where the reader expects a procedure and so fails on
            // the cast.
            var text = WorkedExampleTests.Text.Replace(
                "    {\r\n    }\r\n    }\r\n  }\r\n  {",
                "    {\r\n" + Right().GetInternalCode("      ") + "    }\r\n    }\r\n  }\r\n  {");

            Assert.NotEqual(WorkedExampleTests.Text, text);
            Assert.Throws<InvalidCastException>(() => CodeStringParser.GenerateModelFromCode(text));
        }

        [Fact]
        public void Block_parts_of_the_parser()
        {
            // The outer braces enclose x, a nested block, y and an empty block. The call returns
            // the first child block with its own braces, nested pair included, and takes those
            // four lines out of the list it was given, so that a second call would find the next
            // block.
            var lines = CodeStringParser.ConvertCodeToLines("{\r\nx\r\n{\r\n{\r\n}\r\n}\r\ny\r\n{\r\n}\r\n}");
            var first = CodeStringParser.GetFirstChildBlockAndRemoveBlock(lines);

            Assert.Equal(["{", "{", "}", "}"], first);
            Assert.Equal(["{", "x", "y", "{", "}", "}"], lines);
            // With no child block the result is empty. A child that never closes gives an empty
            // result when it opens at index 1, but throws when a line stands before it and it
            // opens at index 2.
            Assert.Empty(CodeStringParser.GetFirstChildBlockAndRemoveBlock(["{", "a", "b"]));
            Assert.Empty(CodeStringParser.GetFirstChildBlockAndRemoveBlock(["{", "{", "a"]));
            Assert.Throws<ArgumentOutOfRangeException>(() => CodeStringParser.GetFirstChildBlockAndRemoveBlock(["{", "a", "{", "b"]));
            Assert.Empty(CodeStringParser.GetElementsList([]));
            Assert.Empty(CodeStringParser.GetElementsList(["{", "}"]));
            Assert.Null(CodeStringParser.GenerateElementFromCodeLines(["{"]));
            // Lines are trimmed, but blank ones are kept as empty strings. Variables rely on this:
            // a constant's name is an empty line, and dropping it would shift what follows.
            Assert.Equal(["", "a", ""], CodeStringParser.ConvertCodeToLines("\r\n a \r\n"));
        }

        /// <summary>
        /// Both calls throw whatever the text, even for one that CodeStringParser reads; programs
        /// are read through the parser and not through the elements themselves.
        /// </summary>
        [Fact]
        public void SetInternalCode_is_never_a_reader()
        {
            Assert.Throws<NotImplementedException>(() => Root().SetInternalCode(WorkedExampleTests.Text));
            Assert.Throws<NotImplementedException>(() => Num(1).SetInternalCode(string.Empty));
        }

        [Fact]
        public void Text_nested_a_hundred_thousand_levels_fails_cleanly()
        {
            // The bound must turn deep nesting into an exception that can be caught, since a stack
            // overflow would end the whole test process. Indentation is left out because it grows
            // with each level, which would make the text's size grow with the square of the depth.
            var error = Assert.Throws<FormatException>(() => CodeStringParser.GenerateModelFromCode(NestedLoops(100_000, indent: false)));

            Assert.Contains(CodeStringParser.MaxNestingDepth.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message);
        }

        [Fact]
        public void Text_at_the_nesting_bound_reads_and_one_level_more_does_not()
        {
            // The root, MaxNestingDepth - 2 inner loops and the move inside the innermost make
            // exactly MaxNestingDepth levels. The loop count below is one less, because it
            // includes the root but not the move.
            var atBound = CodeStringParser.GenerateModelFromCode(NestedLoops(CodeStringParser.MaxNestingDepth - 2));

            Assert.Equal(CodeStringParser.MaxNestingDepth - 1, atBound.InnerCodeElements().OfType<RepeatNTimes>().Count());
            // Also proves that the hand-built text is character for character what the writer
            // gives, so the bound is tested on real program text.
            Assert.Equal(NestedLoops(CodeStringParser.MaxNestingDepth - 2), atBound.GetInternalCode(string.Empty));
            Assert.Throws<FormatException>(() => CodeStringParser.GenerateModelFromCode(NestedLoops(CodeStringParser.MaxNestingDepth - 1)));
        }

        [Fact]
        public void Text_at_the_element_bound_reads_and_one_element_more_is_refused_before_anything_is_built()
        {
            // The root and its count are two elements.
            var atBound = ProgramText(Enumerable.Range(0, CodeStringParser.MaxElements - 2).Select(_ => (ICodeElement)Right()).ToArray());
            // MaxElements - 1 moves plus the root and its count make MaxElements + 1, one too
            // many.
            var over = ProgramText(Enumerable.Range(0, CodeStringParser.MaxElements - 1).Select(_ => (ICodeElement)Right()).ToArray());

            Assert.Equal(CodeStringParser.MaxElements - 2, CodeStringParser.GenerateModelFromCode(atBound).GetBlockElements().Count);
            // The counter only grows, whatever the garbage collector frees, and covers this thread
            // alone. The long text already exists at this point, so the difference holds just the
            // cost of refusing it; 64 KiB leaves room for the exception but not for a tree of that
            // many elements.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var error = Assert.Throws<FormatException>(() => CodeStringParser.GenerateModelFromCode(over));
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Contains($"more than {CodeStringParser.MaxElements} elements", error.Message, StringComparison.Ordinal);
            Assert.True(allocated < 64 * 1024, $"Refusing the text allocated {allocated} bytes.");
        }

        /// <summary>
        /// Enters the parser below GenerateModelFromCode, with lines already split, so the nesting
        /// bound has to hold on this path as well.
        /// </summary>
        [Fact]
        public void Deep_element_blocks_read_directly_are_bounded_too()
        {
            var lines = CodeStringParser.ConvertCodeToLines(NestedLoops(2_000, indent: false));

            Assert.Throws<FormatException>(() => CodeStringParser.GenerateElementFromCodeLines(lines));
        }

        /// <summary>A root holding <paramref name="inner"/> loops nested in each other, the innermost holding one move, as the writer writes it.</summary>
        private static string NestedLoops(int inner, bool indent = true)
        {
            // Two spaces per level match the writer's indentation, which the comparison at the
            // nesting bound needs.
            string Spaces(int level) => indent ? new string(' ', 2 * level) : string.Empty;
            var text = new StringBuilder();
            // Level 0 is the root, so the loop runs inner + 1 times: NestedLoops(2) opens three
            // loops. Each pass writes a complete count block and leaves two braces open, the
            // loop's own and its body's.
            for (var level = 0; level <= inner; level++)
            {
                var spaces = Spaces(level);
                text.Append(spaces).Append("{\r\n").Append(spaces).Append(RepeatNTimes.TypeName).Append("\r\n");
                text.Append(spaces).Append("{\r\n").Append(Num(1).GetInternalCode(spaces + "  ")).Append(spaces).Append("}\r\n");
                text.Append(spaces).Append("{\r\n");
            }

            text.Append(Right().GetInternalCode(Spaces(inner + 1)));
            // Closes from the innermost level outwards, two braces per level: first the body
            // block, then the loop.
            for (var level = inner; level >= 0; level--)
            {
                var spaces = Spaces(level);
                text.Append(spaces).Append("}\r\n").Append(spaces).Append("}\r\n");
            }

            return text.ToString();
        }

        /// <summary>The lines of a turtle move written with <paramref name="spaces"/>.</summary>
        private static string[] Move(string spaces, string kind) =>
            new[] { "{", AssigmentInstruction.TypeName, kind, "{", "}", "{", "}", "}" }.Select(line => spaces + line).ToArray();

        /// <summary>
        /// Takes out the nine lines from index 17 to 25, which are the whole count variable of the
        /// inner loop: its braces, type, kind, value type, value, empty name and empty inner block.
        /// The count block's own braces stay, so the block is present but empty.
        /// </summary>
        private static string EmptyCountBlock()
        {
            var lines = WorkedExampleTests.Text.Split("\r\n").ToList();
            lines.RemoveRange(17, 9);
            return string.Join("\r\n", lines);
        }
    }
}
