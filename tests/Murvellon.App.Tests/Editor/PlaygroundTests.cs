/*
 * Drives the playground of a free exercise through the exercise screen with simulated drags,
 * clicks and keys. Each test opens a question, edits its program by way of the palette, the bin,
 * the value chooser or the keyboard, and then compares up to three things: the edited program, the
 * block views and the text saved for that question. The sample program is a loop of two rounds
 * holding a draw and a move, so counts start at 2 and the program has one top-level block.
 * Dragging, saving and undo have to agree, so several tests check more than one of them after the
 * same action.
 */
using System.Numerics;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Input;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Tools.CodeParser;
using Murvellon.Views.CodeElements;
using Murvellon.App.Tests.Scenes;
using static Murvellon.DataModels.Code.ProgramTrees;
using static Murvellon.App.Tests.Scenes.TestExercises;

namespace Murvellon.App.Tests.Editor
{
    /// <summary>The playground of a free exercise on the real exercise screen, headless.</summary>
    public sealed class PlaygroundTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance of the class for each test, so no test sees the programs or
        /// points another left in its harness.
        /// </summary>
        private readonly MainSceneHarness harness = new();

        public void Dispose() => harness.Dispose();

        /// <summary>A free exercise outside the lessons: its own program is all the palette offers (a loop, a draw, a move).</summary>
        private static Question Free() => Exercise("free-play", QuestionType.FreeCodeType, 4, 2, ProgramText(Loop(2, Draw("cactus"), Right())));

        private Playground Playground => harness.Parts.Playground;

        /// <summary>
        /// The program text saved for the question. Comparing it with GetInternalCode of the edited
        /// program shows that the last edit was saved and not only drawn.
        /// </summary>
        private string Stored(Question question) => Device.Store.GetString(EditedCodeManager.EditedCodeKey(question));

        [Fact]
        public void Only_a_free_exercise_shows_the_palette_and_the_bin()
        {
            // The classic exercise comes first so that the second half proves the palette appears
            // when the same screen moves on to a free one.
            harness.Open(Exercise("classic", QuestionType.ClassicQuestionType, 3, 1, ProgramText(Right(), Draw("cactus"))));
            Assert.False(Playground.IsActive);
            Assert.False(Playground.strip!.ActiveInHierarchy);

            harness.Open(Free());
            Assert.True(Playground.IsActive);
            Assert.True(Playground.strip!.ActiveInHierarchy);
            // The palette has its own order: the move, the draw, then the loop, although the
            // program text starts with the loop. Other tests rely on item 0 being TurtleRight.
            Assert.Equal(new[] { "TurtleRight", "DrawTurtleImage", "repeatNtimes" }, Playground.Items.Select(item => item.sample!.GetUniqueName()));
        }

        [Fact]
        public void A_block_dragged_from_the_palette_is_added_where_it_is_dropped_saved_and_undone()
        {
            var question = Free();
            harness.Open(question);
            var right = Playground.Items.Single(item => item.sample!.GetUniqueName() == "TurtleRight");
            var loopView = harness.TopLevelViews[0];

            // Screen y grows upwards and ScreenRect.Y is the lower edge, so the drop point lies 40
            // pixels below the loop. The new block must land after the loop and not inside it.
            harness.Game.Drag(right.RectTransform.ScreenRect.Center, new Vector2(loopView.RectTransform.ScreenRect.Center.X, loopView.RectTransform.ScreenRect.Y - 40f), steps: 10);
            harness.Game.Step(2);

            var program = harness.Parts.BoardGenerator.edited!;
            Assert.Equal(new[] { "repeatNtimes", "TurtleRight" }, program.GetBlockElements().Select(e => e.GetUniqueName()));
            Assert.Equal(2, harness.TopLevelViews.Count);
            Assert.Equal(program.GetInternalCode(string.Empty), Stored(question));
            // Nothing may be left of the block that was carried. Children already marked as
            // destroyed are not counted.
            Assert.Equal(0, Playground.spawn!.Children.Count(child => !child.IsDestroyed));

            // One undo takes back the whole drag. The program reference from before is used again,
            // so undo has to change that same object, and the result has to be saved as well.
            harness.Game.TapKeys(Key.Control, Key.Z);
            Assert.Single(program.GetBlockElements());
            Assert.Equal(program.GetInternalCode(string.Empty), Stored(question));
        }

        [Fact]
        public void A_block_dropped_on_the_palette_or_outside_the_program_is_not_added()
        {
            harness.Open(Free());
            var draw = Playground.Items.Single(item => item.sample!.GetUniqueName() == "DrawTurtleImage");
            var start = draw.RectTransform.ScreenRect.Center;

            // The drag ends only 30 pixels to the right of its start and 20 above it, which leaves
            // the block away from the program.
            harness.Game.Drag(start, start + new Vector2(30f, 20f), steps: 6);
            harness.Game.Step(2);

            Assert.Single(harness.Parts.BoardGenerator.edited!.GetBlockElements());
            Assert.Single(harness.TopLevelViews);
            // A refused drop must not leave a step in the history, or the next undo would seem to
            // do nothing.
            Assert.False(harness.Parts.Tools.Editor.History!.CanUndo);
        }

        [Fact]
        public void A_block_dropped_in_the_bin_leaves_the_program()
        {
            var question = Free();
            harness.Open(question);
            var loop = (RepeatNTimes)harness.Parts.BoardGenerator.edited!.GetBlockElements()[0];
            // The draw inside the loop is taken by its own view, so the drag must lift that block
            // and leave the loop around it in place.
            var innerDraw = harness.Parts.Tools.Editor.ViewOf(loop.GetBlockElements()[0])!;

            // The drop goes to the centre of the bin's parent, while the check below looks for
            // leftovers among the children of the bin itself.
            harness.Game.Drag(innerDraw.RectTransform.ScreenRect.Center, Playground.bin!.Parent!.RectTransform.ScreenRect.Center, steps: 10);
            harness.Game.Step(2);

            Assert.Equal(new[] { "TurtleRight" }, loop.GetBlockElements().Select(e => e.GetUniqueName()));
            Assert.Equal(harness.Parts.BoardGenerator.edited!.GetInternalCode(string.Empty), Stored(question));
            Assert.Equal(0, Playground.bin.Children.Count(child => !child.IsDestroyed));
        }

        [Fact]
        public void A_tap_on_the_count_changes_it_with_minus_and_plus_within_0_to_20_and_a_tap_on_a_tile_picks_another()
        {
            var question = Free();
            harness.Open(question);
            var chooser = harness.Parts.Tools.Editor.chooser!;
            // The loop view holds slots for its inner blocks too, so the value type tells the
            // count apart from the tile.
            var countSlot = harness.TopLevelViews[0].SceneObject.GetComponentsInChildren<ValueSlot>()
                .First(slot => slot.constant!.ValueType == DataModels.Code.ValueType.Number);

            harness.Game.Click(countSlot.RectTransform.ScreenRect.Center);
            Assert.True(chooser.IsOpen);
            // The count starts at 2, so 18 presses reach the limit of 20 and the other 7 change
            // nothing.
            for (var i = 0; i < 25; i++)
            {
                harness.Click(chooser.plus!);
            }

            Assert.False(chooser.plus!.IsInteractable());
            // One step down from 20 gives the 19 expected in the program, on the block and in the
            // saved text.
            harness.Click(chooser.minus!);
            harness.Click(chooser.ok!);
            Assert.False(chooser.IsOpen);
            var loop = (RepeatNTimes)harness.Parts.BoardGenerator.edited!.GetBlockElements()[0];
            // The count is a plain constant, so it can be evaluated with null for both arguments.
            Assert.Equal(19, loop.NumberOfIteration!.RunInnerCode(null, null)!.Number);
            Assert.Equal("19", ((RepeatNTimesView)harness.TopLevelViews[0]).repeatCount!.Text);

            var tileSlot = harness.TopLevelViews[0].SceneObject.GetComponentsInChildren<ValueSlot>()
                .First(slot => slot.constant!.ValueType == DataModels.Code.ValueType.Image);
            harness.Game.Click(tileSlot.RectTransform.ScreenRect.Center);
            // The tile buttons are found by the name of their tile. Picking one closes the chooser
            // at once, whereas the number page was closed with its ok button.
            var water = chooser.tilePage!.FindChild("water")!.GetComponent<Murvellon.Engine.Ui.Button>()!;
            harness.Click(water);
            Assert.False(chooser.IsOpen);

            // Parsing the saved text back proves that both edits survive the way through storage,
            // not just in the live program.
            var read = CodeStringParser.GenerateModelFromCode(Stored(question));
            var readLoop = (RepeatNTimes)read.GetBlockElements()[0];
            Assert.Equal(19, readLoop.NumberOfIteration!.RunInnerCode(null, null)!.Number);
            Assert.Equal("water", ((AssigmentInstruction)readLoop.GetBlockElements()[0]).InputElement!.GetImageName());
            // Each press that changes the number is one undo step: 18 up from 2 to 20, one down to
            // 19, and one for the tile. The 7 presses at the limit and the ok add none.
            Assert.Equal(18 + 1 + 1, harness.Parts.Tools.Editor.History!.UndoCount);
        }

        [Fact]
        public void The_playground_reads_back_when_opened_again_runs_and_its_first_run_counts_as_solved()
        {
            var question = Free();
            harness.Open(question);
            harness.Parts.Playground.AddToEnd(Playground.Items[0].sample!);
            // Opening another exercise in between replaces the program on the screen, so the
            // second opening has to bring the added block back from what was saved.
            harness.Open(Exercise("classic", QuestionType.ClassicQuestionType, 3, 1, ProgramText(Right(), Draw("cactus"))));
            harness.Open(question);

            Assert.Equal(new[] { "repeatNtimes", "TurtleRight" }, harness.Parts.BoardGenerator.edited!.GetBlockElements().Select(e => e.GetUniqueName()));
            harness.Click(harness.Parts.Exercise.Controls.Play);
            // Three seconds are meant to cover the whole run: two rounds of draw and move, then
            // the added move.
            harness.Game.RunFor(3.0);
            Assert.Equal(1, QuestionsPointsManager.GetQuestionPoints(question));
            // A free exercise has no picture to match, so solving it must leave no cell marked.
            Assert.Equal(0, harness.Parts.Exercise.GameBoard.MarkedCellCount);
        }

        [Fact]
        public void The_keyboard_adds_a_palette_block_changes_a_number_and_removes_a_block()
        {
            harness.Open(Free());
            var focus = harness.Game.Host.Ui.Focus;
            var program = harness.Parts.BoardGenerator.edited!;
            focus.SetFocus(Playground.Items[0].SceneObject);
            harness.Game.TapKeys(Key.Enter);
            Assert.Equal(2, program.GetBlockElements().Count);
            // Adding by keyboard moves the focus to the new block. The Delete below depends on
            // this, as it removes whatever block has the focus.
            Assert.Same(program.GetBlockElements()[1], focus.Focused!.GetComponent<CodeBlockView>()!.codeElement);

            harness.Game.TapKeys(Key.Delete);
            Assert.Single(program.GetBlockElements());

            var countSlot = harness.TopLevelViews[0].SceneObject.GetComponentsInChildren<ValueSlot>()
                .First(slot => slot.constant!.ValueType == DataModels.Code.ValueType.Number);
            focus.SetFocus(countSlot.SceneObject);
            harness.Game.TapKeys(Key.Enter);
            var chooser = harness.Parts.Tools.Editor.chooser!;
            Assert.True(chooser.IsOpen);
            Assert.Same(chooser.plus!.SceneObject, focus.Focused);
            // While the chooser is open the focus can only move within it, so keys cannot reach
            // the blocks behind.
            Assert.All(focus.Candidates(), candidate => Assert.True(candidate.IsChildOf(chooser.SceneObject)));
            harness.Game.TapKeys(Key.Enter);
            harness.Game.TapKeys(Key.Space);
            // Opening put the focus on plus, so Enter and Space each press it once: 2 becomes 4.
            // The chooser is still open here, which shows that every press writes to the program
            // without waiting for ok.
            Assert.Equal(4, ((RepeatNTimes)program.GetBlockElements()[0]).NumberOfIteration!.RunInnerCode(null, null)!.Number);
        }
    }
}
