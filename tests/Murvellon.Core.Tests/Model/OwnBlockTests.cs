/*
 * Exercises blocks a child defines once (BlockDefinition) and uses many times (BlockUse), across
 * running, stepping back, mistake finding, program text and editing. A test builds a tree with the
 * ProgramTrees helpers, then hands it to Runner and compares the Picture or the lit elements, or
 * writes it as text for CodeStringParser to read, or changes it through ProgramEdits. The uses of
 * a block share the elements of its one definition, so several assertions compare by identity
 * instead of by name. Lighting is seen only through status events, so handlers must be attached
 * before the steps they are to record.
 */
namespace Murvellon.Core.Tests.Model
{
    using Murvellon.CodeRunner;
    using Murvellon.Core.Tests.Execution;
    using Murvellon.DataModels.Code;
    using Murvellon.DataModels.Code.Instructions;
    using Murvellon.Editing;
    using Murvellon.Tools.CodeParser;
    using static Murvellon.Core.Tests.RunContexts;
    using static Murvellon.DataModels.Code.ProgramTrees;
    using CodeRunner = Murvellon.CodeRunner.CodeRunner;

    /// <summary>The child's own blocks: defined once beside the program, used many times, stepped into by the runner.</summary>
    public sealed class OwnBlockTests
    {
        /// <summary>"flower": red here, a step right, yellow there; used twice with a step up between.</summary>
        private static RepeatNTimes FlowerTwice() =>
            RootWith([Define("flower", Draw(10, 0, 0), Right(), Draw(10, 10, 0))], Use("flower"), Up(), Use("flower"));

        /// <summary>
        /// The second use starts where the first one left the turtle, because a use does not carry
        /// it back. Red goes to (1,1) and yellow to (2,1), the step up leads to (2,2), then red
        /// goes there and yellow to (3,2), which leaves (3,1) and (1,2) black.
        /// </summary>
        [Fact]
        public void A_use_runs_its_definition_where_it_stands()
        {
            var runner = Runner(FlowerTwice(), 3, 2);

            runner.RunToEnd(100);

            // Bottom row: red, yellow, black; top row: black, red, yellow.
            Assert.Equal("(10,0,0) (10,10,0) (0,0,0) / (0,0,0) (10,0,0) (10,10,0)", Picture(runner));
        }

        /// <summary>
        /// A use stays lit while the blocks of its definition run, whereas a loop goes dark as soon
        /// as its first inner block starts: the list holds "DrawTurtleColor+use2" but no
        /// "repeatNtimes+use2". Entering a use and entering a loop each take a step of their own.
        /// The last step only puts the lights out, hence the empty string at the end.
        /// </summary>
        [Fact]
        public void The_runner_steps_into_a_use_and_back_out_lighting_the_block_inside_and_the_use()
        {
            // The loop runs once and holds two uses in a row, so the runner has to leave one use
            // and enter the next with no block between, lighting the same three definition
            // elements again.
            var program = RootWith([Define("flower", Draw(10, 0, 0), Right(), Draw(10, 10, 0))], Use("flower"), Up(), Loop(1, Use("flower"), Use("flower")));
            var runner = Runner(program, 3, 2);
            var lit = new HashSet<ICodeElement>();
            foreach (var element in program.InnerCodeElements())
            {
                element.codeRunningStatusChanged += status =>
                {
                    if (status == RunningStatus.StartRuning)
                    {
                        // Add returns false for an element already in the set, so a shared block
                        // that is lit for a later use without having been put out after the
                        // earlier one fails here.
                        Assert.True(lit.Add(element), $"{element} lit twice");
                    }
                    else
                    {
                        lit.Remove(element);
                    }
                };
            }

            // Indexes count the program's own elements and leave out the definitions: 0 is the
            // first use, 1 the step up and 2 the loop.
            var first = program.GetBlockElements()[0];
            var loop = (RepeatNTimes)program.GetBlockElements()[2];
            var second = loop.GetBlockElements()[0];
            var third = loop.GetBlockElements()[1];
            var seen = new List<string>();
            while (runner.CurrentInstruction != null)
            {
                runner.RunNextInstruction();
                // Read after the step, so the first entry shows what the first step lit. The names
                // are sorted because a HashSet promises no order.
                seen.Add(string.Join("+", lit.Select(Name).Order(StringComparer.Ordinal)));
            }

            Assert.Equal(
                [
                    "use1",
                    "DrawTurtleColor+use1", "TurtleRight+use1", "DrawTurtleColor+use1",
                    "TurtleTop",
                    "repeatNtimes",
                    "use2",
                    "DrawTurtleColor+use2", "TurtleRight+use2", "DrawTurtleColor+use2",
                    "use3",
                    "DrawTurtleColor+use3", "TurtleRight+use3", "DrawTurtleColor+use3",
                    string.Empty,
                ],
                seen);

            // All three uses have the same unique name, so only identity can tell which of them is
            // lit. The function reads first, second and third, which must be assigned before the
            // loop above calls it.
            string Name(ICodeElement e) => ReferenceEquals(e, first) ? "use1" : ReferenceEquals(e, second) ? "use2" : ReferenceEquals(e, third) ? "use3" : e.GetUniqueName();
        }

        /// <summary>
        /// Shows that a step right at the edge leaves the turtle in column 3. The first "row" fills
        /// the bottom and ends at (3,1); the step up reaches (3,2), which is black, so the
        /// condition moves left to (2,2). The second "row" then paints (2,2) and (3,2), the latter
        /// twice, and (1,2) stays black.
        /// </summary>
        [Fact]
        public void Own_blocks_nest_and_hold_loops_and_conditions()
        {
            // "row" draws a loop of three; "two rows" uses "row" twice with a condition between.
            var program = RootWith(
                [
                    Define("row", Loop(3, Draw(0, 0, 10), Right())),
                    Define("tworows", Use("row"), Up(), If(IfThenInstructionType.TurtleSeeColor, [Col(0, 0, 0)], [Do(AssigmentInstructionType.TurtleLeft)]), Use("row")),
                ],
                Use("tworows"));
            var runner = Runner(program, 3, 2);

            var outcome = runner.RunToEnd(1000);

            Assert.True(outcome.Ended);
            Assert.Equal("(0,0,10) (0,0,10) (0,0,10) / (0,0,0) (0,0,10) (0,0,10)", Picture(runner));
        }

        /// <summary>
        /// Records state and lights after the reset and after each step, then walks back and
        /// compares in reverse. The uses stand both directly in the program and in a loop, and the
        /// definition has a loop of its own, so stepping back has to re-enter a definition from its
        /// end with the right use and the right round.
        /// </summary>
        [Fact]
        public void Step_back_through_uses_gives_every_state_of_the_run_again_with_the_same_blocks_lit()
        {
            var program = RootWith([Define("row", Loop(2, Draw(0, 10, 0), Right()))], Use("row"), Up(), Loop(2, Use("row")));
            var runner = Runner(program, 3, 2);
            var forward = new List<(RunState State, string Lit)>();
            var lit = Watch(program);
            // Runner has already reset once, but before the handlers were attached. Resetting
            // again starts the run under watch, so entry 0 belongs to the same run as the rest.
            runner.ResetRunning();
            forward.Add((RunState.Of(runner), Lit()));
            while (runner.CurrentInstruction != null)
            {
                runner.RunNextInstruction();
                forward.Add((RunState.Of(runner), Lit()));
            }

            // The last entry is the state the runner is in now, so the first step back must give
            // the one before it, at Count - 2. With 5 steps there are 6 entries, and the walk goes
            // from index 4 down to 0.
            for (var step = forward.Count - 2; step >= 0; step--)
            {
                Assert.True(runner.StepBack());
                Assert.Equal(forward[step].State, RunState.Of(runner));
                Assert.Equal(forward[step].Lit, Lit());
            }

            // The suffix separates the loop standing directly in "row" from the loop in the
            // program, which may share a name. It looks at the direct parent only, so the blocks
            // inside the loop of "row" read as "out".
            string Lit() => string.Join("+", lit.Select(e => e.GetUniqueName() + "@" + (e.GetParent() is BlockDefinition ? "in" : "out")).Order(StringComparer.Ordinal));
        }

        /// <summary>
        /// An element of a definition may run many times, so a mistake needs both the element and
        /// the step. The step tells which use was being run, and going to it must bring back that
        /// use as the Caller and light it together with the faulty block.
        /// </summary>
        [Fact]
        public void The_mistake_finder_names_the_block_inside_the_definition_and_its_step()
        {
            var goal = Runner(FlowerTwice(), 3, 2);
            // The goal program has to run to its end first, since its finished image is what the
            // other run is compared with.
            goal.RunToEnd(100);

            // The flower's second colour is green where yellow belongs.
            var wrong = RootWith([Define("flower", Draw(10, 0, 0), Right(), Draw(0, 10, 0))], Use("flower"), Up(), Use("flower"));
            var runner = Runner(wrong, 3, 2);
            runner.RunToEnd(100);

            var mistake = MistakeFinder.FindFirstMistake(runner, goal.CodeInOut.Image, 1000);

            // Steps: 1 use, 2 red, 3 right, 4 green at (2,1), inside the first use.
            Assert.Equal((RunMistakeKind.WrongWrite, 4), (mistake.Kind, mistake.Step));
            Assert.Same(wrong.Definitions[0].GetBlockElements()[2], mistake.Element);
            Assert.Equal("(2,1)", string.Join(" ", mistake.Cells.Select(c => $"({c.X},{c.Y})")));
            // The definition is used twice, so its one wrong colour spoils two cells by the end,
            // (2,1) and (3,2), although the first mistake names only (2,1).
            Assert.Equal(2, mistake.CellsDifferentAtEnd.Count);
            // Attached after the full run, so the set starts empty and holds only what GoToStep
            // lights and leaves lit.
            var lit = Watch(wrong);
            runner.GoToStep(mistake.Step);
            Assert.Same(mistake.Element, runner.CurrentInstruction);
            Assert.Same(wrong.GetBlockElements()[0], wrong.Definitions[0].Caller);
            Assert.Equal(new HashSet<ICodeElement> { mistake.Element!, wrong.GetBlockElements()[0] }, lit);
        }

        /// <summary>
        /// Comparing the texts alone would miss faults in the links between objects, so the
        /// parents, the element count and the definition a use resolves to are checked on the tree
        /// that was read. "flower" uses "row", so one definition depends on another.
        /// </summary>
        [Fact]
        public void A_program_with_own_blocks_writes_a_text_that_reads_back_to_the_same_tree_and_text()
        {
            var program = RootWith(
                [Define("row", Loop(2, Draw("cactus"), Right())), Define("flower", Use("row"), Up())],
                Use("flower"), Loop(2, Use("row")));
            // Only the second definition gets another picture; "row" keeps grassMid. A reader that
            // fell back to one picture for all definitions would fail the check on coinGold.
            program.Definitions[1].Picture = "coinGold";
            program.PutIsTemplateElement(false);
            var text = program.GetInternalCode(string.Empty);

            var back = CodeStringParser.GenerateModelFromCode(text);

            Assert.Equal(text, back.GetInternalCode(string.Empty));
            Assert.Equal(["row", "flower"], back.Definitions.Select(d => d.Name));
            Assert.Equal("coinGold", back.Definitions[1].Picture);
            Assert.All(back.Definitions, d => Assert.Same(back, d.GetParent()));
            Assert.Equal(2, back.GetBlockElements().Count);
            // The use inside the loop must find the definition object held by the tree it was read
            // into, not merely one with the same name.
            Assert.Same(back.Definitions[0], ((BlockUse)((RepeatNTimes)back.GetBlockElements()[1]).GetBlockElements()[0]).FindDefinition());
            // Pins the stored layout: type name, then name, then picture, each on its own line
            // with two spaces before it and \r\n after it.
            Assert.Contains("  Murvellon.DataModels.Code.Instructions.BlockDefinition\r\n  row\r\n  grassMid\r\n", text, StringComparison.Ordinal);
        }

        [Fact]
        public void The_definitions_stand_in_the_root_block_so_a_reader_that_knows_no_own_blocks_refuses_the_text()
        {
            // A reader that knows only the five older kinds meets the definition's type name where it reads the first
            // element of the root's block, and every unknown kind there fails the reading.
            var text = FlowerTwice().GetInternalCode(string.Empty);
            var lines = CodeStringParser.ConvertCodeToLines(text);

            // The root's lines: "{", its type name, its count block of 11 lines, then its block, whose first element
            // is the definition.
            Assert.Equal(["{", "{", BlockDefinition.TypeName], lines.Skip(13).Take(3));
            // Swapping in a type name the reader does not know puts it in the place of a reader
            // without own blocks. The message must repeat that name, which shows that the reading
            // stopped at this element.
            var unknown = text.Replace(BlockDefinition.TypeName, "Murvellon.DataModels.Code.Instructions.SomethingNewer", StringComparison.Ordinal);
            var error = Assert.Throws<FormatException>(() => CodeStringParser.GenerateModelFromCode(unknown));
            Assert.Contains("SomethingNewer", error.Message, StringComparison.Ordinal);
        }

        /// <summary>
        /// Pairs a text with a part of the reason expected for it. The trees come straight from the
        /// constructors, which let such rules be broken, so they can be written out as text. In
        /// order: a block using itself, a circle through two blocks, a use of an undefined name,
        /// one name defined twice, a use with no definitions at all, an unknown picture and a name
        /// starting with a brace. The last two are made by editing a good text, since the
        /// constructor would refuse the name.
        /// </summary>
        public static TheoryData<string, string> BrokenTexts => new()
        {
            { Text(RootWith([Define("flower", Use("flower"))], Use("flower"))), "\"flower\" would use \"flower\"" },
            { Text(RootWith([Define("a", Use("b")), Define("b", Use("a"))], Use("a"))), "\"a\" uses \"b\" uses \"a\"" },
            { Text(RootWith([Define("a", Right())], Use("b"))), "\"b\" is used but not defined" },
            { Text(RootWith([Define("a", Right()), Define("a", Up())])), "Two own blocks are called \"a\"" },
            { Text(Root(Use("a"))), "\"a\" is used but not defined" },
            { Text(RootWith([Define("a", Right())])).Replace("grassMid", "unicorn", StringComparison.Ordinal), "picture \"unicorn\"" },
            { Text(RootWith([Define("a", Right())], Use("a"))).Replace("\r\n  a\r\n", "\r\n  {a\r\n", StringComparison.Ordinal), "name" },
        };

        /// <summary>
        /// The type of exception may differ from case to case, so ThrowsAny takes it and
        /// IsReadingError decides whether it counts as a failed reading. The message must still
        /// carry the reason.
        /// </summary>
        [Theory]
        [MemberData(nameof(BrokenTexts))]
        public void A_text_whose_own_blocks_break_the_rules_is_refused_with_the_reason(string text, string reason)
        {
            var error = Assert.ThrowsAny<Exception>(() => CodeStringParser.GenerateModelFromCode(text));

            Assert.True(CodeStringParser.IsReadingError(error), error.ToString());
            Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        }

        [Fact]
        public void A_definition_inside_a_loop_or_another_definition_is_refused()
        {
            var inner = Text(RootWith([Define("a", Right())], Use("a")));
            // Cuts out the whole definition, from its opening brace up to the brace of the use
            // that follows it. Both markers begin with two spaces, the depth of the root's
            // elements.
            var definitionBlock = inner[inner.IndexOf("  {\r\n  Murvellon.DataModels.Code.Instructions.BlockDefinition", StringComparison.Ordinal)..inner.IndexOf("  {\r\n  Murvellon.DataModels.Code.Instructions.BlockUse", StringComparison.Ordinal)];
            var inLoop = Text(Root(Loop(2, Right()))).Replace("TurtleRight\r\n", "TurtleRight\r\n", StringComparison.Ordinal);
            // Four spaces is the depth of elements inside the loop, so this finds the brace of its
            // step right. Inserting there makes the definition the loop's first element.
            var blockOfLoop = inLoop.LastIndexOf("    {\r\n    Murvellon.DataModels.Code.Instructions.AssigmentInstruction", StringComparison.Ordinal);
            var nested = inLoop.Insert(blockOfLoop, definitionBlock);

            var error = Assert.Throws<FormatException>(() => CodeStringParser.GenerateModelFromCode(nested));

            // The wording proves that the definition was refused for its place, not because the
            // spliced text was malformed.
            Assert.Contains("beside the program", error.Message, StringComparison.Ordinal);
        }

        /// <summary>
        /// The use in the program enters "a" for the first time, the step right runs, and the use
        /// inside "a" would enter it again while it is still running. That entry throws, both when
        /// stepping and in RunInnerCode, well before the limit of 100 steps is reached.
        /// </summary>
        [Fact]
        public void A_tree_made_in_code_that_uses_itself_fails_at_the_second_entry_instead_of_running_for_ever()
        {
            // The reader and the editor refuse such a tree; one built from the constructors is stopped when run.
            var stepped = Runner(RootWith([Define("a", Right(), Use("a"))], Use("a")), 3, 1);
            var straight = RootWith([Define("a", Right(), Use("a"))], Use("a"));

            Assert.Throws<InvalidOperationException>(() => stepped.RunToEnd(100));
            Assert.Throws<InvalidOperationException>(() => straight.RunInnerCode(null, Context(3, 1)));
        }

        /// <summary>
        /// Three ways to close a circle are tried on "a", which "b" already uses: inserting a use
        /// of itself, moving in the use of "b", and inserting a loop with a use of "b" inside. The
        /// last one shows that the check looks into the inserted element as well as at it.
        /// </summary>
        [Fact]
        public void The_editor_refuses_to_make_a_block_use_itself_and_leaves_the_program_as_it_was()
        {
            var program = RootWith([Define("a", Right()), Define("b", Use("a"))], Use("b"), Use("a"));
            var before = program.GetInternalCode(string.Empty);

            var direct = Assert.Throws<OwnBlockRefusedException>(() => ProgramEdits.Insert(program, Use("a"), program.Definitions[0], 0));
            var through = Assert.Throws<OwnBlockRefusedException>(() => ProgramEdits.Move(program, program.GetBlockElements()[0], program.Definitions[0], 0));
            var inLoop = Loop(2, Use("b"));
            var nested = Assert.Throws<OwnBlockRefusedException>(() => ProgramEdits.Insert(program, inLoop, program.Definitions[0], 0));

            Assert.Equal("A block cannot use itself: \"a\" would use \"a\".", direct.Message);
            Assert.Equal("A block cannot use itself: \"a\" uses \"b\" uses \"a\".", through.Message);
            Assert.Contains("\"a\" uses \"b\" uses \"a\"", nested.Message, StringComparison.Ordinal);
            Assert.Equal(before, program.GetInternalCode(string.Empty));
            // The refusal comes before the loop is attached, so the caller still holds a free
            // element that can be inserted elsewhere.
            Assert.Null(inLoop.GetParent());

            // Using another block is fine, and so is moving a use out of a definition.
            ProgramEdits.Insert(program, Use("a"), program.Definitions[1], 1);
            // Index 1 is the use of "a" inserted just above. Moving it to the front of the
            // program, which held "b" and "a", gives "a", "b", "a".
            ProgramEdits.Move(program, program.Definitions[1].GetBlockElements()[1], program, 0);
            Assert.Equal(["BlockUse_a", "BlockUse_b", "BlockUse_a"], program.GetBlockElements().Select(e => e.GetUniqueName()));
        }

        [Fact]
        public void Definitions_are_added_moved_and_removed_only_while_nothing_uses_them()
        {
            var program = Root(Right());
            ProgramEdits.AddDefinition(program, Define("a", Up()), 0);
            // Index 5 lies beyond the end of a list with one entry, and the definition is put last
            // instead of being refused. The checks below rely on this order, with "a" at 0 and "b"
            // at 1.
            ProgramEdits.AddDefinition(program, Define("b"), 5);
            ProgramEdits.Insert(program, Use("a"), program, 0);

            // A name already taken and a use of a name nobody defined are wrong arguments, a
            // different exception from the refusal given for a definition still in use.
            Assert.Throws<ArgumentException>(() => ProgramEdits.AddDefinition(program, Define("a"), 0));
            Assert.Throws<ArgumentException>(() => ProgramEdits.Insert(program, Use("nothing"), program, 0));
            var refused = Assert.Throws<OwnBlockRefusedException>(() => ProgramEdits.RemoveDefinition(program, program.Definitions[0]));
            Assert.Contains("still used", refused.Message, StringComparison.Ordinal);

            Assert.True(ProgramEdits.MoveDefinition(program, program.Definitions[0], 1));
            Assert.Equal(["b", "a"], program.Definitions.Select(d => d.Name));
            // Kept in a variable because Definitions[0] is another block once "b" has been
            // removed, and its parent is checked afterwards.
            var b = program.Definitions[0];
            ProgramEdits.RemoveDefinition(program, b);
            Assert.Null(b.GetParent());
            Assert.Equal(["a"], program.Definitions.Select(d => d.Name));
        }

        /// <summary>
        /// A null problem marks a good name. Letters outside ASCII, digits and underscores are
        /// accepted, but the first character must be a letter, which also keeps out a lone brace, a
        /// line with a meaning of its own in the program text. The 26 letters of the last case
        /// exceed the permitted length.
        /// </summary>
        [Theory]
        [InlineData("flower", null)]
        [InlineData("kwiatek2", null)]
        [InlineData("żółw_1", null)]
        [InlineData("", "empty")]
        [InlineData("2flowers", "begins with a letter")]
        [InlineData("my flower", "not \" \"")]
        [InlineData("{", "begins with a letter")]
        [InlineData("abcdefghijklmnopqrstuvwxyz", "at most")]
        public void Names_are_one_word_that_survives_the_program_text(string name, string? problem)
        {
            var found = BlockDefinition.NameProblem(name);

            if (problem == null)
            {
                Assert.Null(found);
                var text = Text(RootWith([Define(name, Right())], Use(name)));
                Assert.Equal(name, CodeStringParser.GenerateModelFromCode(text).Definitions[0].Name);
            }
            else
            {
                Assert.Contains(problem, found, StringComparison.Ordinal);
                // The picture is a known one, so only the name can make the constructor throw. It
                // must refuse what NameProblem reports.
                Assert.Throws<ArgumentException>(() => new BlockDefinition(name, "grassMid"));
            }
        }

        /// <summary>
        /// Definitions come first, in their order, and then the program as a loop of one round.
        /// Each level adds one space, and an empty definition gets "pass" so that its body is not
        /// blank.
        /// </summary>
        [Fact]
        public void The_python_like_text_writes_a_definition_as_a_function_and_a_use_as_its_call()
        {
            var program = RootWith([Define("flower", Draw(10, 0, 0), Loop(2, Right())), Define("nothing")], Use("flower"), Loop(2, Use("flower")));

            Assert.Equal(
                "def flower():\r\n Rabbit.Color=Colors.Red\r\n loop 2\r\n  Rabbit.GoRight()\r\ndef nothing():\r\n pass\r\n"
                + "loop 1\r\n flower()\r\n loop 2\r\n  flower()\r\n",
                program.GetPythonCode(string.Empty));
        }

        [Fact]
        public void A_copy_of_a_program_keeps_its_own_blocks_and_runs_alike()
        {
            var program = FlowerTwice();
            program.PutIsTemplateElement(false);
            var cache = new ProgramTextCache();
            var text = program.GetInternalCode(string.Empty);

            var copy = cache.Read(text);
            var runner = Runner(copy, 3, 2);
            runner.RunToEnd(100);

            Assert.True(cache.WritesBackAsItself(text));
            Assert.Equal("(10,0,0) (10,10,0) (0,0,0) / (0,0,0) (10,0,0) (10,10,0)", Picture(runner));
            // Nine blocks run: two uses, three blocks inside each of them and the step up, 2 + 6 +
            // 1. The counter stands one higher at the end, so one is taken off.
            Assert.Equal(9, runner.NumberOfRunnedInstructions - 1);
        }

        /// <summary>
        /// Returns a live set that keeps changing as the runner moves, so a caller who needs the
        /// lights of one moment must copy or format them then. Elements inside definitions are
        /// watched too. Unlike the handlers in the stepping test, it accepts an element being lit
        /// twice.
        /// </summary>
        private static HashSet<ICodeElement> Watch(RepeatNTimes program)
        {
            var lit = new HashSet<ICodeElement>();
            foreach (var element in program.InnerCodeElements())
            {
                element.codeRunningStatusChanged += status =>
                {
                    if (status == RunningStatus.StartRuning)
                    {
                        lit.Add(element);
                    }
                    else
                    {
                        lit.Remove(element);
                    }
                };
            }

            return lit;
        }

        private static string Text(RepeatNTimes program) => program.GetInternalCode(string.Empty);

        /// <summary>
        /// The runner works on the very tree it is given, which lets tests compare its current
        /// instruction with elements of their program by identity. It comes back reset and ready
        /// for the first step.
        /// </summary>
        private static CodeRunner Runner(RepeatNTimes program, int width, int height)
        {
            var runner = new CodeRunner(Context(width, height), program);
            runner.ResetRunning();
            return runner;
        }

        /// <summary>The picture as rows from the bottom, each cell its channels.</summary>
        private static string Picture(CodeRunner runner)
        {
            var image = runner.CodeInOut.Image;
            var rows = new List<string>();
            // Cells are numbered from 1 up to and including the height and width, with row 1 at
            // the bottom, so a 3 by 2 image gives two groups of three cells.
            for (var y = 1; y <= image.GetHeight(); y++)
            {
                var cells = new List<string>();
                for (var x = 1; x <= image.GetWidth(); x++)
                {
                    var color = image.GetPixelColor(x, y);
                    cells.Add($"({color.R},{color.G},{color.B})");
                }

                rows.Add(string.Join(" ", cells));
            }

            return string.Join(" / ", rows);
        }
    }
}
