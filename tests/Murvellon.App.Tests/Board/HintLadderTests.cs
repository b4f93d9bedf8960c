/*
 * Plays the hint ladder through the real buttons: failed runs make the hints available, and
 * presses of the hint button climb from a marked square to a pulsing block to a faded block. The
 * tests share one small exercise whose starting order fails, and helpers that press Play and Reset
 * and step the game until the screen has settled. They read the outcome from the HintLadder
 * component, from the pulses and faded blocks in the editor, and from the stored play record. The
 * order matters: two runs have to fail before the hint button is of use.
 */
using Murvellon.App.Tests.Scenes;
using Murvellon.BoardElements;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Platform;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Shell.Grownups;
using Murvellon.Tools.TranslationsManager;
using Murvellon.Views.CodeElements;
using static Murvellon.DataModels.Code.ProgramTrees;
using static Murvellon.App.Tests.Scenes.TestExercises;

namespace Murvellon.App.Tests.Board
{
    /// <summary>The hints ladder on the exercise screen, played on the headless backend.</summary>
    public sealed class HintLadderTests
    {
        /// <summary>
        /// One column of three cells: the goal is a flag at the top (up, up, draw); the starting blocks, in their order
        /// (draw, up, up), draw it at the bottom.
        /// </summary>
        private static Question Column(string id = "column") =>
            Exercise(id, QuestionType.ClassicQuestionType, 1, 3, ProgramText(Do(AssigmentInstructionType.TurtleTop), Do(AssigmentInstructionType.TurtleTop), Draw("flag2")));

        [Fact]
        public void Two_runs_without_the_goal_offer_the_hints_and_each_press_climbs_one_rung()
        {
            using var harness = new MainSceneHarness(720, 1280);
            harness.Open(Column());
            var ladder = Ladder(harness);
            var note = harness.Parts.Exercise.TryAgain;
            // Kept as code text, so that the program can be compared after the third hint has put
            // a faded block into the editor.
            var program = TextOf(harness);
            Assert.False(ladder.IsOffered);

            RunToTheEnd(harness);
            // One failed run is not enough; the offer comes with the second.
            Assert.False(ladder.IsOffered);
            Reset(harness);
            RunToTheEnd(harness);
            Assert.True(ladder.IsOffered);
            Assert.True(Hint(harness).IsInteractable());
            // The ring draws attention to the offer and goes out with the first press.
            Assert.True(ladder.ring!.IsOn);

            // 1: the first wrong square, as "find my mistake" marks it.
            harness.Click(Hint(harness));
            harness.Game.Step(2);
            Assert.Equal(1, ladder.Rung);
            Assert.False(ladder.ring.IsOn);
            Assert.True(note.ActiveInHierarchy);
            Assert.Equal("Here the picture stopped matching the goal.", NoteText(harness));
            var cells = harness.Parts.Exercise.GameBoard.boardCells;
            // The starting program draws before it moves, so the flag lands in cell (0,0), where
            // the goal is empty; the goal has it in (0,2).
            Assert.True(cells.GetCellAt(0, 0).IsMarked, "the wrongly drawn bottom cell is not marked");

            // 2: the block out of place, the draw at the top, pulses.
            harness.Click(Hint(harness));
            harness.Game.Step(2);
            Assert.Equal(2, ladder.Rung);
            // The starting order is draw, up, up, so the first view is the draw block, which the
            // goal's program has last.
            var draw = harness.TopLevelViews[0];
            Assert.Equal("DrawTurtleImage", draw.codeElement!.GetUniqueName());
            Assert.Single(Pulses(harness));
            // The pulse is an object of its own, placed as a child of the block it marks.
            Assert.Same(draw.SceneObject, Pulses(harness)[0].SceneObject.Parent);
            Assert.Equal("The glowing block is not in its place.", NoteText(harness));

            // 3: a faded "up" stands first, above the draw; the pulse stays; the program is as it was.
            harness.Click(Hint(harness));
            harness.Game.Step(2);
            Assert.Equal(3, ladder.Rung);
            var ghost = Assert.Single(Ghosts(harness));
            Assert.Equal("TurtleTop", ghost.Element!.GetUniqueName());
            Assert.Equal(0, ghost.SceneObject.SiblingIndex);
            // Screen y grows upwards, so standing above means that the ghost's lower edge is not
            // below the draw's upper edge; one unit is allowed for rounding.
            Assert.True(ghost.RectTransform.ScreenRect.YMin >= draw.RectTransform.ScreenRect.YMax - 1f, "the faded block does not stand above the draw");
            // Without a block view or anything draggable the ghost cannot be taken for part of the
            // program, so the editor still counts three blocks and the code text is unchanged.
            Assert.Null(ghost.GetComponent<CodeBlockView>());
            Assert.Empty(ghost.SceneObject.GetComponentsInChildren<Murvellon.Permutation.Draggable>(includeInactive: true));
            Assert.Equal(3, harness.TopLevelViews.Count);
            Assert.Single(Pulses(harness));
            Assert.Equal(program, TextOf(harness));

            // The top rung again: one faded block, not two.
            harness.Click(Hint(harness));
            harness.Game.Step(2);
            Assert.Equal(3, ladder.Rung);
            Assert.Single(Ghosts(harness));
            // The record holds the highest rung and not the number of presses: the button was
            // clicked four times, yet 3 is stored under the exercise's id.
            Assert.Equal(3, Device.Store.GetInt(PlayRecord.HintsPrefix + "column"));
        }

        [Fact]
        public void A_change_of_the_program_takes_the_pulse_and_the_faded_block_away_and_the_star_still_counts()
        {
            using var harness = new MainSceneHarness(720, 1280);
            harness.Open(Column());
            FailTwice(harness);
            // Three presses reach the top rung, where the pulse and the faded block are both
            // present, so the change that follows has both to remove.
            for (var press = 0; press < 3; press++)
            {
                harness.Click(Hint(harness));
                harness.Game.Step(2);
            }

            Assert.Single(Ghosts(harness));

            // The child follows the hint: the draw goes to the bottom.
            harness.DragBlock(harness.TopLevelViews[0], null);
            harness.Game.Step(2);
            Assert.Empty(Ghosts(harness));
            Assert.Empty(Pulses(harness));

            // With the draw moved last, the order is up, up, draw, which is the goal's program.
            // The run solves the exercise and earns its point although all three hints were used.
            RunToTheEnd(harness);
            Assert.True(harness.Parts.BoardGenerator.LastRunSolved);
            Assert.Equal(1, QuestionsPointsManager.GetQuestionPoints(harness.Parts.BoardGenerator.question!));
            Assert.Equal(3, PlayRecord.Read(1, 1, harness.Parts.BoardGenerator.question!).HintsUsed);
        }

        /// <summary>
        /// The same two runs are made on a classic exercise and on an InfoType one, so the
        /// question's type decides whether hints are offered.
        /// </summary>
        [Fact]
        public void Another_exercise_starts_its_own_ladder_and_an_example_offers_none()
        {
            using var harness = new MainSceneHarness(720, 1280);
            harness.Open(Column("first"));
            FailTwice(harness);
            var ladder = Ladder(harness);
            Assert.True(ladder.IsOffered);

            harness.Open(Column("second"));
            harness.Game.Step(2);
            // Opening the second exercise must clear the offer, the rung and the count of failed
            // runs; a count left over would offer hints there too early.
            Assert.False(ladder.IsOffered);
            Assert.Equal(0, ladder.Rung);
            Assert.Equal(0, ladder.FailedRuns);

            harness.Open(Exercise("example", QuestionType.InfoType, 1, 3, ProgramText(Do(AssigmentInstructionType.TurtleTop))));
            FailTwice(harness);
            Assert.False(ladder.IsOffered);
        }

        /// <summary>The shipped texts of the hints and of the locked rocket are there in both languages.</summary>
        [Theory]
        [InlineData("EN")]
        [InlineData("PL")]
        public void The_texts_of_the_hints_and_the_locked_rocket_are_shipped_in_both_languages(string language)
        {
            using var harness = new MainSceneHarness(720, 1280, language);
            string[] keys =
            [
                "exercise_hint", "exercise_hint_misplaced", "exercise_hint_changed", "exercise_hint_extra", "exercise_hint_missing",
                "exercise_hint_ghost", "corner_hints", "menu_reward_locked", "menu_reward_progress",
            ];
            foreach (var key in keys)
            {
                var text = TranslationsManager.TranslateUIID(key);
                // "NULL!" is treated as a missing text, as are empty and blank ones, so a key that
                // lacks a translation fails with its name and language in the message.
                Assert.False(string.IsNullOrWhiteSpace(text) || text == "NULL!", $"{key} has no {language} text");
            }

            // The placeholder has to survive translation, because a text without it has no place
            // for the number to be filled in.
            Assert.Contains("{0}", TranslationsManager.TranslateUIID("corner_hints"), StringComparison.Ordinal);
            Assert.Contains("{0}/7", TranslationsManager.TranslateUIID("menu_reward_progress"), StringComparison.Ordinal);
        }

        /// <summary>
        /// Brings the ladder to the point where a classic exercise offers hints. It works only with
        /// a program that misses the goal, and it leaves the board as the second run ended, without
        /// a reset.
        /// </summary>
        private static void FailTwice(MainSceneHarness harness)
        {
            RunToTheEnd(harness);
            Reset(harness);
            RunToTheEnd(harness);
        }

        /// <summary>
        /// Two seconds of game time have to outlast the playback of the short programs used here; a
        /// longer program would need more. The extra steps let the screen react to the end of the
        /// run.
        /// </summary>
        private static void RunToTheEnd(MainSceneHarness harness)
        {
            harness.Click(harness.Parts.Exercise.Controls.Play);
            harness.Game.RunFor(2);
            harness.Game.Step(3);
        }

        private static void Reset(MainSceneHarness harness)
        {
            harness.Click(harness.Parts.Exercise.Controls.Reset);
            harness.Game.Step(2);
        }

        private static HintLadder Ladder(MainSceneHarness harness) => harness.Parts.Exercise.Root.GetComponent<HintLadder>()!;

        /// <summary>
        /// Single makes the lookup a check as well: it throws if the button is missing or if there
        /// are two with that name.
        /// </summary>
        private static Murvellon.Engine.Ui.Button Hint(MainSceneHarness harness) =>
            harness.Parts.Exercise.Root.GetComponentsInChildren<Murvellon.Engine.Ui.Button>().Single(button => button.Name == HintLadder.ButtonName);

        private static string NoteText(MainSceneHarness harness) =>
            harness.Parts.Exercise.TryAgain.FindChild("Text")!.GetComponent<Murvellon.Engine.Ui.Label>()!.Text;

        /// <summary>
        /// Destroyed objects are filtered out, so a pulse that has been removed but is still found
        /// in the tree does not count; Ghosts does the same.
        /// </summary>
        private static List<BlockPulse> Pulses(MainSceneHarness harness) =>
            harness.Parts.Editor.Content.GetComponentsInChildren<BlockPulse>().Where(pulse => !pulse.SceneObject.IsDestroyed).ToList();

        private static List<GhostBlock> Ghosts(MainSceneHarness harness) =>
            harness.Parts.Editor.Content.GetComponentsInChildren<GhostBlock>().Where(ghost => !ghost.SceneObject.IsDestroyed).ToList();

        /// <summary>
        /// Turns the edited program into its code text, which allows two states of the editor to be
        /// compared by value.
        /// </summary>
        private static string TextOf(MainSceneHarness harness) => harness.Parts.BoardGenerator.edited!.GetInternalCode(string.Empty);
    }
}
