/*
 * Drives the editing tools of the exercise screen through key presses, clicks and drags, and
 * compares three places that must agree: the program tree, the block views and the stored program
 * text. Most tests open an exercise on the shared MainSceneHarness, give focus to a block or
 * control, send input and let a few frames pass before they check. The key that moves a block acts
 * on whatever has the focus, so the focus has to be set first. Other tests cover the playback
 * keys, the menus by keyboard and the search for the first wrong step.
 */
using Murvellon.DataLoader;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Input;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;

using Murvellon.Views.CodeElements;
using static Murvellon.DataModels.Code.ProgramTrees;
using static Murvellon.App.Tests.Scenes.TestExercises;

namespace Murvellon.App.Tests.Scenes
{
    /// <summary>Undo and redo, keyboard editing and the playback keys on the real exercise screen, headless.</summary>
    public sealed class EditingToolsTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance of the class for each test case and disposes it afterwards,
        /// so no case sees the screen or the history of another.
        /// </summary>
        private readonly MainSceneHarness harness = new();

        public void Dispose() => harness.Dispose();

        /// <summary>Starts as draw, right, up (the starting blocks are sorted by kind): "D R U".</summary>
        private static Question ThreeBlocks() =>
            Exercise("three-blocks", QuestionType.ClassicQuestionType, 3, 3, ProgramText(Right(), Do(AssigmentInstructionType.TurtleTop), Draw("cactus")));

        /// <summary>
        /// Reads the program tree. Any assignment other than draw and right comes out as U, which
        /// suits ThreeBlocks, whose third block is the move up; an element of another type, such as
        /// a loop, would fail the cast.
        /// </summary>
        private string Order() => string.Join(" ", harness.Parts.BoardGenerator.edited!.GetBlockElements()
            .Select(element => ((AssigmentInstruction)element).TypeOfAssigment switch
            {
                AssigmentInstructionType.DrawTurtleImage => "D",
                AssigmentInstructionType.TurtleRight => "R",
                _ => "U",
            }));

        /// <summary>
        /// Reads the same letters from the views on the screen. Kept apart from Order so that a
        /// change reaching the tree but not the screen, or the reverse, is noticed.
        /// </summary>
        private string ViewOrder() => string.Join(" ", harness.TopLevelViews
            .Select(view => ((AssigmentInstruction)view.codeElement!).TypeOfAssigment switch
            {
                AssigmentInstructionType.DrawTurtleImage => "D",
                AssigmentInstructionType.TurtleRight => "R",
                _ => "U",
            }));

        /// <summary>
        /// Steps: "drag" drags the last block above the first; "down" moves the focused block (the first one, when none
        /// is focused) one place down with the arrow key; "undo" / "redo" are Control + Z / Control + Y; "UNDO" / "REDO"
        /// are the buttons.
        /// </summary>
        [Theory]
        [InlineData("down", "R D U")]
        [InlineData("down undo", "D R U")]
        [InlineData("down undo redo", "R D U")]
        [InlineData("down down", "R U D")]
        [InlineData("down down undo", "R D U")]
        [InlineData("drag", "U D R")]
        [InlineData("drag down UNDO UNDO", "D R U")]
        [InlineData("drag UNDO REDO", "U D R")]
        [InlineData("undo redo", "D R U")]
        [InlineData("down undo drag redo", "U D R")]
        public void Every_change_is_undone_and_redone_and_saved_like_a_drag(string steps, string expected)
        {
            // Two cases show the rules of the history. "undo redo" has nothing to undo, so both
            // must leave D R U alone. In "down undo drag redo" the drag is a new change after an
            // undo, which drops the undone step, so the redo does nothing and the result stays U D
            // R.
            var question = ThreeBlocks();
            harness.Open(question);
            var focus = harness.Game.Host.Ui.Focus;
            var tools = harness.Parts.Tools;
            foreach (var step in steps.Split(' '))
            {
                switch (step)
                {
                    case "drag":
                        harness.DragBlock(harness.TopLevelViews[^1], before: harness.TopLevelViews[0]);
                        break;
                    case "down":
                        // A block that already has the focus keeps it, so a second "down" moves
                        // the same block on: D R U becomes R D U and then R U D. Focusing the
                        // first view each time would instead move R and bring back D R U.
                        if (focus.Focused?.GetComponent<CodeBlockView>() == null)
                        {
                            focus.SetFocus(harness.TopLevelViews[0].SceneObject);
                        }

                        harness.Game.TapKeys(Key.Down);
                        break;
                    case "undo":
                        harness.Game.TapKeys(Key.Control, Key.Z);
                        break;
                    case "redo":
                        harness.Game.TapKeys(Key.Control, Key.Y);
                        break;
                    case "UNDO":
                        harness.Click(tools.Undo);
                        break;
                    case "REDO":
                        harness.Click(tools.Redo);
                        break;
                }

                // The next step looks up the views again, so the screen gets two frames to take in
                // the change first.
                harness.Game.Step(2);
            }

            Assert.Equal(expected, Order());
            Assert.Equal(expected, ViewOrder());
            // Undo and redo have to save as well. Otherwise the exercise would reopen with a
            // program the user had already taken back.
            Assert.Equal(harness.Parts.BoardGenerator.edited!.GetInternalCode(string.Empty), Device.Store.GetString(EditedCodeManager.EditedCodeKey(question)));
        }

        [Fact]
        public void Reopened_with_its_stored_program_undo_goes_back_to_that_program()
        {
            var question = ThreeBlocks();
            harness.Open(question);
            harness.DragBlock(harness.TopLevelViews[^1], before: harness.TopLevelViews[0]);
            harness.Game.Step(2);
            // The text saved by the drag, U D R, is the point to which undo must return after the
            // reopening.
            var stored = Device.Store.GetString(EditedCodeManager.EditedCodeKey(question));

            harness.Open(question);
            harness.Game.Step(2);
            Assert.Equal("U D R", Order());
            harness.Game.Host.Ui.Focus.SetFocus(harness.TopLevelViews[0].SceneObject);
            harness.Game.TapKeys(Key.Down);
            harness.Game.Step(2);
            Assert.Equal("D U R", Order());

            // The first undo takes back the key press, the second finds nothing and returns false.
            // The history thus begins at the stored program and does not reach back to the drag or
            // to the starting blocks D R U.
            Assert.True(harness.Parts.Tools.Editor.Undo());
            Assert.False(harness.Parts.Tools.Editor.Undo());
            Assert.Equal("U D R", Order());
            Assert.Equal(stored, harness.Parts.BoardGenerator.edited!.GetInternalCode(string.Empty));
            Assert.Equal(stored, Device.Store.GetString(EditedCodeManager.EditedCodeKey(question)));
        }

        [Fact]
        public void Undo_keeps_at_least_fifty_steps_and_a_new_exercise_starts_a_new_history()
        {
            harness.Open(ThreeBlocks());
            var editor = harness.Parts.Tools.Editor;
            var focus = harness.Game.Host.Ui.Focus;
            focus.SetFocus(harness.TopLevelViews[0].SceneObject);
            for (var i = 0; i < 60; i++)
            {
                // The pattern is down, down, up, up, so the first block travels to the end and
                // back: D R U, R D U, R U D, R D U, D R U. No press meets an end of the list,
                // where it would change nothing, so 60 presses make 60 steps in 15 full rounds.
                harness.Game.TapKeys(i % 4 < 2 ? Key.Down : Key.Up);
            }

            Assert.Equal(60, editor.History!.UndoCount);
            // Nothing has been undone yet, so there is nothing to redo and the button is off.
            Assert.False(harness.Parts.Tools.Redo.Interactable);
            for (var i = 0; i < 60; i++)
            {
                Assert.True(editor.Undo());
            }

            // The pattern itself ends on D R U too, so the proof lies in the sixty undos that
            // returned true, together with the button that is now off.
            Assert.Equal("D R U", Order());
            Assert.False(harness.Parts.Tools.Undo.IsInteractable());

            // The history belongs to one exercise. If it were carried over, an undo here could
            // bring blocks of the former program into this one.
            harness.Open(Exercise("other", QuestionType.ClassicQuestionType, 3, 3, ProgramText(Right())));
            Assert.Equal(0, editor.History!.UndoCount);
            Assert.Equal(0, editor.History.RedoCount);
        }

        [Fact]
        public void Right_puts_a_block_into_the_loop_above_it_and_left_takes_it_out_again()
        {
            var question = Exercise("loop-keys", QuestionType.InfoType, 3, 3, ProgramText(Loop(2, Right()), Draw("cactus")));
            harness.Open(question);
            var program = harness.Parts.BoardGenerator.edited!;
            var loop = (RepeatNTimes)program.GetBlockElements()[0];
            var focus = harness.Game.Host.Ui.Focus;
            // The second view is the draw block, directly below the loop. That position matters,
            // because the right key moves a block into the loop above it.
            focus.SetFocus(harness.TopLevelViews[1].SceneObject);

            harness.Game.TapKeys(Key.Right);
            Assert.Single(program.GetBlockElements());
            // The draw block joins the end of the loop body, after the move that was there before,
            // and the focus goes with it. Without that the next key would act on another block.
            Assert.Equal(2, loop.GetBlockElements().Count);
            Assert.Equal(AssigmentInstructionType.DrawTurtleImage, ((AssigmentInstruction)loop.GetBlockElements()[1]).TypeOfAssigment);
            Assert.Same(loop.GetBlockElements()[1], focus.Focused!.GetComponent<CodeBlockView>()!.codeElement);

            // The block is first moved up inside the loop. Left must still put it right after the
            // loop at the top level, whatever its place in the body was.
            harness.Game.TapKeys(Key.Up);
            harness.Game.TapKeys(Key.Left);
            Assert.Equal(2, program.GetBlockElements().Count);
            Assert.Same(loop, program.GetBlockElements()[0]);
            Assert.Equal(AssigmentInstructionType.DrawTurtleImage, ((AssigmentInstruction)program.GetBlockElements()[1]).TypeOfAssigment);
            Assert.Single(loop.GetBlockElements());
        }

        [Fact]
        public void Tab_reaches_the_blocks_and_the_controls_and_p_s_r_and_enter_drive_the_run()
        {
            var question = Exercise("keys-run", QuestionType.InfoType, 3, 1, ProgramText(Right(), Right()));
            harness.Open(question);
            var focus = harness.Game.Host.Ui.Focus;
            var candidates = focus.Candidates();
            var controls = harness.Parts.Exercise.Controls;
            Assert.Contains(controls.Play.SceneObject, candidates);
            Assert.Contains(controls.StepBack.SceneObject, candidates);
            Assert.Contains(harness.Parts.Shell.Bar.BackButton.SceneObject, candidates);
            Assert.Contains(harness.TopLevelViews[0].SceneObject, candidates);
            // A freshly opened exercise has nothing to undo, so its undo button is left out of the
            // Tab order.
            Assert.DoesNotContain(harness.Parts.Tools.Undo.SceneObject, candidates);

            var runner = harness.Parts.BoardGenerator.codeRunner!;
            harness.Game.TapKeys(Key.S);
            // S takes one step and R goes back to zero, so the run started by P begins at the
            // first instruction. An info exercise is solved by a complete run, which is why one
            // second of play brings the point.
            Assert.Equal(1, runner.NumberOfRunnedInstructions);
            harness.Game.TapKeys(Key.R);
            Assert.Equal(0, runner.NumberOfRunnedInstructions);
            harness.Game.TapKeys(Key.P);
            harness.Game.RunFor(1.0);
            Assert.Equal(1, QuestionsPointsManager.GetQuestionPoints(question));

            // The finished run has to be reset first, since the counts below start from zero.
            // Enter and Space both press the focused step button, giving 2, and Enter on step back
            // gives 1.
            harness.Game.TapKeys(Key.R);
            focus.SetFocus(controls.Step.SceneObject);
            harness.Game.TapKeys(Key.Enter);
            harness.Game.TapKeys(Key.Space);
            Assert.Equal(2, runner.NumberOfRunnedInstructions);
            focus.SetFocus(controls.StepBack.SceneObject);
            harness.Game.TapKeys(Key.Enter);
            Assert.Equal(1, runner.NumberOfRunnedInstructions);
        }

        [Fact]
        public void The_menus_are_reached_by_keyboard_alone()
        {
            var focus = harness.Game.Host.Ui.Focus;
            var menu = harness.Parts.Shell.Menu;
            Tab(to: Live<LessonButton>(menu.LessonsLoader.container!)[0].button!.SceneObject);
            harness.Game.TapKeys(Key.Enter);
            harness.Game.Step(2);

            Tab(to: Live<QuestionButton>(menu.QuestionsLoader.container!)[0].button!.SceneObject);
            harness.Game.TapKeys(Key.Enter);
            harness.Game.Step(2);

            Assert.True(harness.Parts.Shell.Navigator.ShowsExercise);
            Tab(to: harness.Parts.Shell.Bar.BackButton.SceneObject);
            harness.Game.TapKeys(Key.Enter);
            harness.Game.Step(2);
            Assert.False(harness.Parts.Shell.Navigator.ShowsExercise);

            void Tab(Murvellon.Engine.Scenes.SceneObject to)
            {
                // Stops as soon as the target has the focus. The limit of 200 presses keeps an
                // unreachable target from looping forever, and the check after the loop then
                // fails.
                for (var i = 0; i < 200 && focus.Focused != to; i++)
                {
                    harness.Game.TapKeys(Key.Tab);
                }

                Assert.Same(to, focus.Focused);
            }
        }

        /// <summary>
        /// Leaves out components whose object is already destroyed but still hangs in the
        /// container, so that index 0 is a button that can take the focus.
        /// </summary>
        private static List<T> Live<T>(Murvellon.Engine.Scenes.SceneObject container) where T : class =>
            container.GetComponentsInChildren<T>().Where(c => c is Murvellon.Engine.Scenes.Component { SceneObject.IsDestroyed: false }).ToList();

        [Fact]
        public void Find_my_mistake_shows_the_step_that_drew_the_wrong_tile_with_its_block_lit_and_the_cell_marked()
        {
            // The goal: a flag on the second cell. The starting blocks draw the flag first, on the first cell.
            var question = Exercise("mistake", QuestionType.ClassicQuestionType, 3, 1, ProgramText(Right(), Draw("flag2")));
            harness.Open(question);
            harness.Click(harness.Parts.Exercise.Controls.Play);
            harness.Game.RunFor(1.5);
            Assert.True(harness.Parts.Exercise.TryAgain.ActiveInHierarchy);

            harness.Click(harness.Parts.Tools.FindMistake);
            harness.Game.Step();

            var mistake = harness.Parts.Tools.Mistakes.LastMistake!;
            Assert.Equal(Murvellon.CodeRunner.RunMistakeKind.WrongWrite, mistake.Kind);
            // The program draws the flag on the first cell and then moves right. The goal has no
            // flag there, so the very first step is the wrong one, and the runner is put back to
            // the state just after it.
            Assert.Equal(1, mistake.Step);
            Assert.Equal(1, harness.Parts.BoardGenerator.codeRunner!.NumberOfRunnedInstructions);
            var draw = harness.TopLevelViews[0];
            Assert.Equal(AssigmentInstructionType.DrawTurtleImage, ((AssigmentInstruction)draw.codeElement!).TypeOfAssigment);
            Assert.True(draw.highlight!.IsShown);
            Assert.True(harness.Parts.Exercise.GameBoard.boardCells.GetCellAt(0, 0).IsMarked);
            // The second cell still lacks its flag at this point, but it is not what the step got
            // wrong. Just the cell written by the mistaken step is marked, unlike after a finished
            // run, where both differing cells are.
            Assert.False(harness.Parts.Exercise.GameBoard.boardCells.GetCellAt(1, 0).IsMarked);
            Assert.Equal("Here the picture stopped matching the goal.", harness.Parts.Tools.Mistakes.note!.Text);
        }
    }
}
