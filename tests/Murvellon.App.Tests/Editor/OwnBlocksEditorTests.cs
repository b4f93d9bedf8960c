/*
 * Plays the exercise screen with drags, clicks and keys, and checks the program tree, its views,
 * the palette and the messages shown. A test opens an exercise first; Editor and Program then read
 * the harness's current objects at each use. Views are looked up with Editor.ViewOf after a
 * change, because an undo or a refused edit can put new views in place of those held before.
 * Blocks are mostly compared by unique name, where a use of "flower" is BlockUse_flower.
 */
using System.Numerics;
using Murvellon.App.Tests.Scenes;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Input;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Views.CodeElements;
using static Murvellon.App.Tests.Scenes.TestExercises;
using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.App.Tests.Editor
{
    /// <summary>The child's own blocks on the real exercise screen, headless: the definitions area, its drops, the palette, undo.</summary>
    public sealed class OwnBlocksEditorTests : IDisposable
    {
        /// <summary>
        /// xUnit creates a new instance of the class for each test, so no test sees the screen or
        /// program of another.
        /// </summary>
        private readonly MainSceneHarness harness = new();

        public void Dispose() => harness.Dispose();

        private ProgramEditor Editor => harness.Parts.Tools.Editor;

        /// <summary>
        /// Read afresh on each access, and usable only after an exercise is open.
        /// </summary>
        private RepeatNTimes Program => harness.Parts.BoardGenerator.edited!;

        private static Question Free() => Exercise("free-own", QuestionType.FreeCodeType, 4, 2, ProgramText(Right(), Draw("cactus")));

        [Fact]
        public void An_exercise_without_own_blocks_has_no_definitions_area()
        {
            harness.Open(Exercise("classic", QuestionType.ClassicQuestionType, 3, 1, ProgramText(Right(), Draw("cactus"))));

            // Both are checked: the editor holds no area, and no object with its name is left in
            // the content.
            Assert.Null(Editor.Definitions);
            Assert.Null(harness.Parts.Editor.Content.FindChild(DefinitionsArea.AreaName));
        }

        [Fact]
        public void A_puzzle_with_an_own_block_starts_with_its_definition_empty_and_its_body_among_the_blocks()
        {
            // The body has two instructions and the program two uses, which gives the four loose
            // blocks expected below.
            var reference = RootWith([Define("flower", Draw("cactus"), Right())], Use("flower"), Use("flower"));
            reference.PutIsTemplateElement(false);
            harness.Open(Exercise("own-puzzle", QuestionType.ClassicQuestionType, 4, 1, reference.GetInternalCode(string.Empty)));
            harness.Game.Step(2);

            var area = Assert.IsType<DefinitionsArea>(Editor.Definitions);
            Assert.True(area.SceneObject.ActiveInHierarchy);
            var definition = Assert.Single(Program.Definitions);
            Assert.Empty(definition.GetBlockElements());
            // The names are sorted because the test is about which blocks are handed out, not
            // about their starting order.
            Assert.Equal(["BlockUse_flower", "BlockUse_flower", "DrawTurtleImage", "TurtleRight"], Program.GetBlockElements().Select(e => e.GetUniqueName()).Order(StringComparer.Ordinal));
            var view = Assert.IsType<BlockDefinitionView>(Editor.ViewOf(definition));
            Assert.Equal("flower", view.nameLabel!.Text);
            Assert.Equal(4, harness.TopLevelViews.Count);
            // In a puzzle the definition is part of the task, so its remove button is hidden and
            // its picture cannot be changed.
            Assert.False(view.removeButton!.SceneObject.ActiveSelf);
            Assert.False(view.pictureButton!.Enabled);
        }

        [Fact]
        public void In_a_playground_a_new_block_is_filled_by_drops_offered_by_the_palette_used_undone_and_run()
        {
            var question = Free();
            harness.Open(question);
            Assert.Null(Editor.Definitions);
            // The button is looked up in the palette row, since the definitions area does not
            // exist before the first own block is made.
            var newBlock = harness.Parts.Playground.paletteRow!.FindChild(DefinitionsArea.NewBlockName)!.GetComponent<Engine.Ui.Button>()!;

            harness.Click(newBlock);
            harness.Game.Step(2);
            Assert.NotNull(Editor.Definitions);
            var definition = Assert.Single(Program.Definitions);
            // Pins the name and picture given to the first new block of a program that has none.
            Assert.Equal(("grass", "grassMid"), (definition.Name, definition.Picture));
            Assert.Contains(harness.Parts.Playground.Items, item => item.sample is BlockUse { Name: "grass" });

            // The program's right move into the new block's tray.
            var right = Editor.ViewOf(Program.GetBlockElements()[0])!;
            var tray = LoopTray(Editor.ViewOf(definition)!);
            harness.Game.Drag(Grip(right), tray.RectTransform.ScreenRect.Center, steps: 10);
            harness.Game.Step(2);
            Assert.Equal(["TurtleRight"], definition.GetBlockElements().Select(e => e.GetUniqueName()));
            Assert.Equal(["DrawTurtleImage"], Program.GetBlockElements().Select(e => e.GetUniqueName()));

            // A use from the palette below the draw block, twice.
            for (var i = 0; i < 2; i++)
            {
                var use = harness.Parts.Playground.Items.Single(item => item.sample is BlockUse);
                // Looked up on each pass, because the last view changes: first it is the draw
                // block, then the use dropped by the pass before.
                var last = harness.TopLevelViews[^1];
                // Screen heights count from the bottom, so subtracting 40 from the rectangle's Y
                // aims just below the last block.
                harness.Game.Drag(use.RectTransform.ScreenRect.Center, new Vector2(last.RectTransform.ScreenRect.Center.X, last.RectTransform.ScreenRect.Y - 40f), steps: 10);
                harness.Game.Step(2);
            }

            Assert.Equal(["DrawTurtleImage", "BlockUse_grass", "BlockUse_grass"], Program.GetBlockElements().Select(e => e.GetUniqueName()));
            Assert.IsType<BlockUseView>(Editor.ViewOf(Program.GetBlockElements()[1]));
            // The stored text must match after several edits in a row, the change inside the
            // definition included.
            Assert.Equal(Program.GetInternalCode(string.Empty), Device.Store.GetString(EditedCodeManager.EditedCodeKey(question)));

            // The first undo takes back only the second use, so each drop from the palette is a
            // step of its own.
            harness.Game.TapKeys(Key.Control, Key.Z);
            Assert.Equal(["DrawTurtleImage", "BlockUse_grass"], Program.GetBlockElements().Select(e => e.GetUniqueName()));
            // Two more undos take back the first use and then the move of TurtleRight, which
            // empties the definition but leaves it in the program.
            harness.Game.TapKeys(Key.Control, Key.Z);
            harness.Game.TapKeys(Key.Control, Key.Z);
            Assert.Empty(Program.Definitions[0].GetBlockElements());
            // Two redos bring back the move and then the first use; the second use stays undone.
            harness.Game.TapKeys(Key.Control, Key.Y);
            harness.Game.TapKeys(Key.Control, Key.Y);
            // Read through Program and not through the earlier variable, so the check holds even
            // if the history has put new objects in the tree.
            Assert.Equal(["TurtleRight"], Program.Definitions[0].GetBlockElements().Select(e => e.GetUniqueName()));
            Assert.IsType<BlockDefinitionView>(Editor.ViewOf(Program.Definitions[0]));
            Assert.NotNull(Editor.ViewOf(Program.Definitions[0].GetBlockElements()[0]));
        }

        [Fact]
        public void The_palette_offers_one_use_of_each_block_the_program_defines_and_none_of_other_programs_blocks()
        {
            harness.Open(Exercise("free-offer", QuestionType.FreeCodeType, 4, 2, Text(RootWith([Define("a", Right())], Use("a"), Draw("cactus")))));
            harness.Game.Step(2);

            Assert.Equal(["BlockUse_a"], Uses());
            harness.Click(harness.Parts.Playground.paletteRow!.FindChild(DefinitionsArea.NewBlockName)!.GetComponent<Engine.Ui.Button>()!);
            harness.Game.Step(2);
            // The new block joins the one from the exercise, and its use is offered without any
            // use of it in the program.
            Assert.Equal(["BlockUse_a", "BlockUse_coin"], Uses());

            // A local function, so each call reads the palette as it is at that moment.
            List<string> Uses() => harness.Parts.Playground.Items.Where(item => item.sample is BlockUse).Select(item => item.sample!.GetUniqueName()).ToList();
        }

        [Fact]
        public void A_use_dropped_into_its_own_block_is_refused_with_a_message_and_the_program_stays()
        {
            var question = Exercise("free-self", QuestionType.FreeCodeType, 4, 2, Text(RootWith([Define("flower", Right())], Use("flower"), Draw("cactus"))));
            harness.Open(question);
            harness.Game.Step(2);
            var before = Program.GetInternalCode(string.Empty);
            var definition = Program.Definitions[0];
            var use = Editor.ViewOf(Program.GetBlockElements()[0])!;
            var tray = LoopTray(Editor.ViewOf(definition)!);

            harness.Game.Drag(Grip(use), tray.RectTransform.ScreenRect.Center, steps: 10);
            harness.Game.Step(2);

            // The text covers the definition and the main sequence, so this shows that the use
            // neither left its place nor arrived in the tray.
            Assert.Equal(before, Program.GetInternalCode(string.Empty));
            Assert.Equal("A block cannot use itself.", Editor.Definitions!.Message);
            // A refused drop leaves no history entry, so the child's next undo does not land on a
            // step that changed nothing.
            Assert.False(Editor.History!.CanUndo);
            Assert.NotNull(Editor.ViewOf(Program.GetBlockElements()[0]));
        }

        [Fact]
        public void The_keys_move_a_block_inside_an_own_block_and_out_of_it_and_undo_keeps_the_ring_there()
        {
            harness.Open(Exercise("free-keys", QuestionType.FreeCodeType, 4, 2, Text(RootWith([Define("flower", Right(), Up())], Use("flower")))));
            harness.Game.Step(2);
            // The list is kept and read again after the first key, which works because that move
            // changes it in place. After the undo the test goes back to Program for it.
            var body = Program.Definitions[0].GetBlockElements();
            var focus = harness.Game.Host.Ui.Focus;
            focus.SetFocus(Editor.ViewOf(body[1])!.SceneObject);

            harness.Game.TapKeys(Key.Up);
            Assert.Equal(["TurtleTop", "TurtleRight"], body.Select(e => e.GetUniqueName()));
            harness.Game.TapKeys(Key.Control, Key.Z);
            Assert.Equal(["TurtleRight", "TurtleTop"], Program.Definitions[0].GetBlockElements().Select(e => e.GetUniqueName()));
            // The ring keeps the place and not the block: TurtleTop was moved to the first place,
            // and after the undo that place holds TurtleRight, which now has the focus.
            Assert.Same(Program.Definitions[0].GetBlockElements()[0], focus.Focused?.GetComponent<CodeBlockView>()?.codeElement);

            // Left takes the focused TurtleRight out of the definition and puts it at the front of
            // the program, before the use.
            harness.Game.TapKeys(Key.Left);
            Assert.Equal(["TurtleTop"], Program.Definitions[0].GetBlockElements().Select(e => e.GetUniqueName()));
            Assert.Equal(["TurtleRight", "BlockUse_flower"], Program.GetBlockElements().Select(e => e.GetUniqueName()));

            // Up from the program's first block goes back into the own block above it, at its end; Down brings it out.
            harness.Game.TapKeys(Key.Up);
            Assert.Equal(["TurtleTop", "TurtleRight"], Program.Definitions[0].GetBlockElements().Select(e => e.GetUniqueName()));
            harness.Game.TapKeys(Key.Down);
            Assert.Equal(["TurtleRight", "BlockUse_flower"], Program.GetBlockElements().Select(e => e.GetUniqueName()));

            // A use cannot go into its own block: the key is refused with the message, nothing moves.
            harness.Game.TapKeys(Key.Down);
            // The Down just before moved TurtleRight behind the use. The use is now the program's
            // first block, so Up would carry it into the definition above.
            focus.SetFocus(Editor.ViewOf(Program.GetBlockElements()[0])!.SceneObject);
            harness.Game.TapKeys(Key.Up);
            Assert.Equal(["BlockUse_flower", "TurtleRight"], Program.GetBlockElements().Select(e => e.GetUniqueName()));
            Assert.Equal("A block cannot use itself.", Editor.Definitions!.Message);
        }

        [Fact]
        public void In_a_playground_an_own_block_nothing_uses_is_removed_by_its_button_and_a_used_one_is_kept()
        {
            harness.Open(Exercise("free-remove", QuestionType.FreeCodeType, 4, 2, Text(RootWith([Define("a", Right()), Define("b", Up())], Use("a")))));
            harness.Game.Step(2);
            var a = (BlockDefinitionView)Editor.ViewOf(Program.Definitions[0])!;
            Assert.True(a.removeButton!.SceneObject.ActiveInHierarchy);

            harness.Click(a.removeButton);
            // The program uses "a" once, so its removal is refused, while "b" has no use and can
            // go.
            Assert.Equal(["a", "b"], Program.Definitions.Select(d => d.Name));
            Assert.Equal("This block is still used.", Editor.Definitions!.Message);

            // The refusal put the views back as the history saw them: the view of "b" is a new one.
            var b = (BlockDefinitionView)Editor.ViewOf(Program.Definitions[1])!;
            harness.Click(b.removeButton!);
            Assert.Equal(["a"], Program.Definitions.Select(d => d.Name));
            harness.Game.TapKeys(Key.Control, Key.Z);
            // Undo brings "b" back to its old place after "a", not merely back into the list.
            Assert.Equal(["a", "b"], Program.Definitions.Select(d => d.Name));
        }

        [Fact]
        public void A_run_lights_the_block_inside_the_definition_and_the_use_together()
        {
            harness.Open(Exercise("free-run", QuestionType.FreeCodeType, 4, 2, Text(RootWith([Define("flower", Right(), Draw("cactus"))], Use("flower")))));
            harness.Game.Step(2);
            var runner = harness.Parts.BoardGenerator.codeRunner!;

            // The run is stepped by hand so that the lights can be read between instructions.
            // After two steps it stands on the first block of the definition, with the use that
            // led there still lit.
            runner.RunNextInstruction();
            runner.RunNextInstruction();

            var useView = Editor.ViewOf(Program.GetBlockElements()[0])!;
            var inner = Editor.ViewOf(Program.Definitions[0].GetBlockElements()[0])!;
            Assert.True(useView.highlight!.IsShown);
            Assert.True(inner.highlight!.IsShown);
            // Two more steps finish the definition's body, and the light of the use goes out with
            // it.
            runner.RunNextInstruction();
            runner.RunNextInstruction();
            Assert.False(useView.highlight.IsShown);
        }

        /// <summary>
        /// Gives a program as exercise text. The template flag is changed on the tree passed in, so
        /// callers hand over one built for the call.
        /// </summary>
        private static string Text(RepeatNTimes program)
        {
            program.PutIsTemplateElement(false);
            return program.GetInternalCode(string.Empty);
        }

        /// <summary>
        /// The tray is the container of the view's drop zone. The view must have both, or the
        /// lookup throws.
        /// </summary>
        private static Engine.Scenes.SceneObject LoopTray(CodeBlockView view) => view.GetComponent<Permutation.DropZone>()!.container!;

        /// <summary>
        /// A point 40 in from the left edge at mid height, which suits the one-line blocks dragged
        /// here; in a block with others inside, the middle could fall on one of those.
        /// </summary>
        private static Vector2 Grip(CodeBlockView view)
        {
            var rect = view.RectTransform.ScreenRect;
            return new Vector2(rect.X + 40f, rect.Center.Y);
        }
    }
}
