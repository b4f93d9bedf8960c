/*
 * Shows program trees in an EditorScene and checks the views built from them: their names,
 * nesting, texts, colours and sizes, and the highlight that follows a run. A test usually builds a
 * tree with the ProgramTrees helpers, hands it to scene.Show and reads the children of
 * scene.Content, which stand in the order of the program's blocks. Words turns a row of such a
 * view into its visible texts. The rules for the increase text and the loop count are checked by
 * calling IncreaseText.Parts and RepeatNTimesView.CountText directly.
 */
using Murvellon.CodeRunner;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.CodeInputOutput;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code.Procedures;
using Murvellon.Engine.Ui;
using Murvellon.Views.CodeElements;
using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.App.Tests.Editor
{
    public sealed class BlockStackTests
    {
        [Fact]
        public void A_program_becomes_nested_views_in_block_order_with_the_names_the_tutorial_reads()
        {
            using var scene = new EditorScene();
            var program = Root(
                Do(AssigmentInstructionType.TurtleLeft),
                Loop(3, Draw("cactus")),
                If(IfThenInstructionType.TurtleSeeColor, [Col(0, 0, 10)], [Do(AssigmentInstructionType.TurtleRight)], Do(AssigmentInstructionType.TurtleDown)),
                Do(AssigmentInstructionType.TurtleRight));

            scene.Show(program);

            // Views of single instructions carry the "(Clone)" ending while loops and conditions
            // go by a bare name, so code that looks a block up by name has to use the exact form
            // for its kind.
            Assert.Equal(["TurtleLeft(Clone)", "repeatNtimes", "TurtleSeeColor", "TurtleRight Variant(Clone)"], EditorScene.Names(scene.Content));
            var loop = scene.Content.GetChild(1).GetComponent<RepeatNTimesView>()!;
            Assert.Equal("3", loop.repeatCount!.Text);
            var loopBlocks = loop.SceneObject.FindChild(BlockTemplates.BlocksName)!;
            var draw = Assert.Single(loopBlocks.Children).GetComponent<AssigmentInstructionView>()!;
            Assert.Equal("DrawTurtleImage(Clone)", draw.Name);
            Assert.Equal("cactus", draw.drawTurleImage!.SpriteName);
            var conditionBlocks = scene.Content.GetChild(2).FindChild(BlockTemplates.BlocksName)!;
            // The tray holds just the block from the bracketed list; TurtleDown, the last argument
            // of If, shows neither here nor among the four top-level names.
            Assert.Equal(["TurtleRight Variant(Clone)"], EditorScene.Names(conditionBlocks));
            // The view keeps a reference to the program's own element, not to an equal one, which
            // is what lets a view be matched to the running instruction.
            Assert.Same(program.GetBlockElements()[2], scene.Content.GetChild(2).GetComponent<CodeBlockView>()!.codeElement);
        }

        [Fact]
        public void An_instruction_kind_without_a_template_is_warned_about_and_the_other_views_are_built()
        {
            using var scene = new EditorScene();
            // Leaves a single assignment template, so TurtleTop has nothing to be built from,
            // while the loop and condition creators are borrowed unchanged from the scene.
            var onlyLeft = new AssignmentInstructionCreator(scene.Editor.AssignmentTemplates.Where(t => t.Name == "TurtleLeft").ToArray());
            var generator = new BlocksStackGenerator(onlyLeft, scene.Editor.StackGenerator.loopCreator, scene.Editor.StackGenerator.ifThenCreator);

            generator.CreateStack(Root(Do(AssigmentInstructionType.TurtleLeft), Do(AssigmentInstructionType.TurtleTop), Do(AssigmentInstructionType.TurtleLeft)), scene.Content);

            Assert.Equal(["TurtleLeft(Clone)", "TurtleLeft(Clone)"], EditorScene.Names(scene.Content));
            // Filtering by the opening words lets unrelated warnings pass. The message names the
            // .NET type of the element and not its kind, so it does not tell that TurtleTop was
            // the one missing.
            var warning = Assert.Single(scene.Log.Warnings, w => w.StartsWith("Nie znaleziono", StringComparison.Ordinal));
            Assert.Equal("Nie znaleziono instrukcji przypisania dla Murvellon.DataModels.Code.Instructions.AssigmentInstruction.", warning);
        }

        [Fact]
        public void Exactly_the_view_of_the_instruction_just_performed_is_highlighted_and_a_reset_clears_it()
        {
            using var scene = new EditorScene();
            var program = Root(Do(AssigmentInstructionType.TurtleRight), Loop(2, Do(AssigmentInstructionType.TurtleTop)), Do(AssigmentInstructionType.TurtleLeft));
            scene.Show(program);
            // The runner has to work on the same tree that was shown, since the test compares its
            // current instruction with the view's element by reference.
            var runner = new Murvellon.CodeRunner.CodeRunner(new CodeInOut(), program);
            runner.ResetRunning();
            var highlights = scene.Content.GetComponentsInChildren<InstructionHighlight>();

            for (var step = 0; step < 5; step++)
            {
                runner.RunNextInstruction();
                // The search covers nested views too, so a single lit highlight also means that a
                // loop is not lit together with the block inside it.
                var lit = Assert.Single(highlights, h => h.IsShown);
                Assert.Same(runner.CurrentInstruction, lit.GetComponent<CodeBlockView>()!.codeElement);
            }

            runner.ResetRunning();
            Assert.DoesNotContain(highlights, h => h.IsShown);
        }

        [Fact]
        public void Blocks_show_their_values_without_running_anything_that_needs_a_run()
        {
            using var scene = new EditorScene();
            var counted = Loop(NumVar("n"));
            var compare = new IfThenInstruction(IfThenInstructionType.Greater, NumVar("a"), Num(3));
            var set = Do(AssigmentInstructionType.ClassicAssigmentNumber);
            var draw = WithInput(AssigmentInstructionType.DrawTurtleImage, ImgVar("t"));

            scene.Show(Root(counted, compare, set, draw, Do(AssigmentInstructionType.TurtleDown)));

            Assert.Equal("n", scene.Content.GetChild(0).GetComponent<RepeatNTimesView>()!.repeatCount!.Text);
            Assert.Equal(["if", "a", ">", "3", "then"], Words(scene.Content.GetChild(1).FindChild(BlockTemplates.HeaderName)!));
            // The assignment was made without any inputs, and the row still reads in full, with a
            // and 0 in the empty places.
            Assert.Equal(["set", "a", "=", "0"], Words(scene.Content.GetChild(2)));
            var drawView = scene.Content.GetChild(3).GetComponent<AssigmentInstructionView>()!;
            // An image variable has no picture to show before a run, so the picture object is
            // switched off and the variable's name stands in its place.
            Assert.False(drawView.drawTurleImage!.SceneObject.ActiveSelf);
            Assert.Equal(["draw", "t"], Words(drawView.SceneObject));
            Assert.Equal(5, scene.Content.ChildCount);
        }

        [Theory]
        [InlineData("EN", "a", "add 2 to a")]
        [InlineData("PL", "a", "zwiększ a o 2")]
        [InlineData("EN", "b", "set a = b")] // "b + 2" is one operation chip; the row reads its first part
        public void A_number_variables_increase_reads_as_adding_to_it_and_other_sums_as_setting(string language, string added, string expected)
        {
            using var scene = new EditorScene(language: language);
            // The target is a in each case and only the variable inside the sum changes: a = a + 2
            // reads as an increase, while a = b + 2 reads as a setting.
            var increase = Assign(AssigmentInstructionType.ClassicAssigmentNumber, NumVar("a"), Op(ProceduresTypes.MathPlus, NumVar(added), Num(2)));

            scene.Show(Root(increase));

            Assert.Equal(expected, string.Join(" ", Words(scene.Content.GetChild(0))));
        }

        [Theory]
        [InlineData("add {0} to {1}", "add|{0}|to|{1}")]
        [InlineData("zwiększ {1} o {0}", "zwiększ|{1}|o|{0}")]
        [InlineData("add 2 to a", "add|{0}|to|{1}")]
        public void The_increase_text_keeps_the_languages_word_order_and_falls_back_when_a_place_is_missing(string format, string expected)
        {
            using var scene = new EditorScene();

            // A part is either a word or a numbered place, whose Word is null; writing places back
            // as {0} and {1} makes the order visible. Place 0 is the amount and place 1 the
            // variable, so the Polish format gives "zwiększ a o 2". The last case has no places at
            // all and yields the parts of "add {0} to {1}".
            var parts = IncreaseText.Parts(format).Select(p => p.Word ?? "{" + p.Value + "}");

            Assert.Equal(expected, string.Join("|", parts));
        }

        [Theory]
        [InlineData("constant", "3")]
        [InlineData("sum of constants", "3")]
        [InlineData("product of a sum and a constant", "6")]
        [InlineData("variable", "n")]
        [InlineData("sum with a variable", "n + 1")]
        [InlineData("none", "?")]
        public void A_loop_shows_its_count_computed_without_a_run_or_else_its_expression(string count, string expected)
        {
            // The count of 1 given here is replaced below, with null in the "none" case, which
            // then shows as "?". Constants are worked out, so (2 + 1) * 2 shows as 6, but a single
            // variable anywhere keeps the whole expression as text, as in "n + 1".
            var loop = new RepeatNTimes(1);
            ICodeElement? element = count switch
            {
                "constant" => Num(3),
                "sum of constants" => Op(ProceduresTypes.MathPlus, Num(2), Num(1)),
                "product of a sum and a constant" => Op(ProceduresTypes.MathMulti, Op(ProceduresTypes.MathPlus, Num(2), Num(1)), Num(2)),
                "variable" => NumVar("n"),
                "sum with a variable" => Op(ProceduresTypes.MathPlus, NumVar("n"), Num(1)),
                _ => null,
            };
            loop.NumberOfIteration = element;
            // Assigning the count does not stand in for the parent link, so the link is set by
            // hand to give the element the loop as its parent; with no element there is nothing to
            // link.
            element?.SetParent(loop);

            Assert.Equal(expected, RepeatNTimesView.CountText(loop));
        }

        [Fact]
        public void Every_block_kind_has_a_template_and_shows_without_a_warning()
        {
            using var scene = new EditorScene(language: "PL");
            var program = EditorPreviewScene.EveryKind();

            scene.Show(program);

            Assert.DoesNotContain(scene.Log.Warnings, w => w.StartsWith("Nie znaleziono", StringComparison.Ordinal));
            // Equal counts show that no block was dropped, even silently, and the next check that
            // no block sticks out past the right edge of the column.
            Assert.Equal(program.GetBlockElements().Count, scene.Content.ChildCount);
            Assert.All(scene.Content.Children, block => Assert.True(block.RectTransform.ScreenRect.XMax <= scene.Content.RectTransform.ScreenRect.XMax));
        }

        [Fact]
        public void Block_words_come_from_the_interface_table_with_built_in_words_for_missing_keys()
        {
            using var scene = new EditorScene(language: "PL");

            scene.Show(Root(Loop(2, Do(AssigmentInstructionType.TurtleTop))));

            var loop = scene.Content.GetChild(0);
            // Header and tray are read apart because Words takes one text per direct child, so
            // calling it on the loop itself would not list the words of either row in full.
            Assert.Equal(["powtórz", "2", "razy"], Words(loop.FindChild(BlockTemplates.HeaderName)!));
            Assert.Equal(["w górę"], Words(loop.FindChild(BlockTemplates.BlocksName)!.GetChild(0)));
        }

        [Fact]
        public void Blocks_of_one_family_share_a_colour_and_are_big_targets()
        {
            using var scene = new EditorScene();
            scene.Show(Root(Do(AssigmentInstructionType.TurtleLeft), Do(AssigmentInstructionType.TurtleDown), Draw("water")));

            var colours = scene.Content.Children.Select(c => c.GetComponent<Image>()!.Color).ToList();

            // TurtleLeft and TurtleDown are both moves and share a colour, while the drawing block
            // has to differ from them.
            Assert.Equal(colours[0], colours[1]);
            Assert.NotEqual(colours[0], colours[2]);
            Assert.All(scene.Content.Children, block => Assert.True(block.RectTransform.Size.Y >= 90f));
        }

        /// <summary>The texts of the words and value chips of a row, in reading order.</summary>
        private static List<string> Words(Engine.Scenes.SceneObject row) =>
            row.Children.Where(c => c.ActiveSelf && c.Name != BlockParts.HighlightName)
                .Select(c => c.GetComponentInChildren<Label>()?.Text)
                .OfType<string>()
                .ToList();
    }
}
