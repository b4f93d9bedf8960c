/*
 * Checks the layout of the note that appears after a wrong run, in tall and wide windows and in
 * two languages. Each test opens a puzzle whose starting order fails, plays it, and compares
 * screen rectangles after a few more frames, since the layout needs them to settle. BoardFrame and
 * Pixels turn scene objects into the measures that are compared.
 */
using Murvellon.DataModels.Code.Instructions;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Ui;
using static Murvellon.DataModels.Code.ProgramTrees;
using static Murvellon.App.Tests.Scenes.TestExercises;

namespace Murvellon.App.Tests.Scenes
{
    /// <summary>The note after a wrong run, with its "find my mistake" button, takes no room from the board.</summary>
    public sealed class MistakeBannerTests
    {
        [Theory]
        [InlineData(720, 1280, "EN")]
        [InlineData(720, 1280, "PL")]
        [InlineData(1600, 900, "PL")]
        public void After_a_wrong_run_the_board_keeps_its_cells_and_the_buttons_caption_is_as_big_as_the_controls(int width, int height, string language)
        {
            // Built inside the test because size and language differ from case to case; using
            // resets the static holders even when a check fails.
            using var harness = new MainSceneHarness(width, height, language);
            // One column of three cells: the goal has a flag at the top, the starting blocks draw it at the bottom.
            harness.Open(Exercise("column", QuestionType.ClassicQuestionType, 1, 3, ProgramText(Do(AssigmentInstructionType.TurtleTop), Do(AssigmentInstructionType.TurtleTop), Draw("flag2"))));
            harness.Game.Step(3);
            // Taken before the run, as the measure for the same cell once the note is showing.
            var cell = harness.Parts.Exercise.GameBoard.boardCells.GetCellAt(0, 0).ScreenRect;

            harness.Click(harness.Parts.Exercise.Controls.Play);
            harness.Game.RunFor(2);
            harness.Game.Step(3);

            var note = harness.Parts.Exercise.TryAgain;
            Assert.True(note.ActiveInHierarchy);
            var after = harness.Parts.Exercise.GameBoard.boardCells.GetCellAt(0, 0).ScreenRect;
            Assert.Equal(cell.Width, after.Width, 1);
            // An overlap counts only if it is more than half a pixel both ways, so edges that
            // touch or are rounded do not fail: 300 by 0.4 passes, 300 by 2 does not.
            Assert.False(note.RectTransform.ScreenRect.Intersect(BoardFrame(harness)) is { Width: > 0.5f, Height: > 0.5f }, "the note covers the board");

            var find = harness.Parts.Tools.FindMistake;
            Assert.True(find.IsInteractable());
            var caption = find.SceneObject.FindChild("Caption")!.GetComponent<Label>()!;
            // The caption of Play is not inside the button but beside it, so the search starts
            // from the button's parent.
            var playCaption = harness.Parts.Exercise.Controls.Play.SceneObject.Parent!.FindChild("Caption")!.GetComponent<Label>()!;
            Assert.True(Pixels(caption) >= Pixels(playCaption) - 0.05f, $"the caption may shrink to {Pixels(caption):0.0} px, the controls' to {Pixels(playCaption):0.0} px");
        }

        [Theory]
        [InlineData(720, 1280, "PL")]
        [InlineData(1600, 900, "EN")]
        public void Once_the_mistake_is_shown_its_sentence_takes_the_room_the_button_left(int width, int height, string language)
        {
            using var harness = new MainSceneHarness(width, height, language);
            harness.Open(Exercise("column", QuestionType.ClassicQuestionType, 1, 3, ProgramText(Do(AssigmentInstructionType.TurtleTop), Do(AssigmentInstructionType.TurtleTop), Draw("flag2"))));
            harness.Game.Step(3);
            harness.Click(harness.Parts.Exercise.Controls.Play);
            harness.Game.RunFor(2);
            harness.Game.Step(3);

            var note = harness.Parts.Exercise.TryAgain;
            var text = note.FindChild("Text")!.RectTransform.ScreenRect;
            var find = harness.Parts.Tools.FindMistake.SceneObject.RectTransform.ScreenRect;
            // Holds while the button is visible; it shows that the room was really kept for it
            // before the click.
            Assert.True(text.X + text.Width <= find.X + 0.5f, "the sentence runs under the button");

            harness.Click(harness.Parts.Tools.FindMistake);
            harness.Game.Step(3);
            Assert.False(harness.Parts.Tools.FindMistake.SceneObject.ActiveInHierarchy);
            var frame = note.RectTransform.ScreenRect;
            // Read again, because hiding the button changes the layout and the earlier rectangle
            // is out of date.
            text = note.FindChild("Text")!.RectTransform.ScreenRect;
            // Screen pixels for one layout unit. A note 800 units wide that covers 400 pixels
            // gives 0.5, and the 40 units allowed at the right end are then 20 pixels.
            var scale = frame.Width / note.RectTransform.Size.X;
            Assert.True(frame.X + frame.Width - (text.X + text.Width) <= 40f * scale, $"the sentence ends {(frame.X + frame.Width - (text.X + text.Width)) / scale:0} units before the note's right end, in room kept for a hidden button");
        }

        /// <summary>
        /// The frame is the parent of the board object, so the note must stay clear of the border
        /// around the cells too.
        /// </summary>
        private static Murvellon.Engine.Graphics.Rect BoardFrame(MainSceneHarness harness) =>
            harness.Parts.Exercise.GameBoard.SceneObject.Parent!.RectTransform.ScreenRect;

        /// <summary>The smallest size in pixels the text may be drawn at.</summary>
        private static float Pixels(Label label) =>
            (label.BestFit ? Math.Min(label.MinFontSize, label.FontSize) : label.FontSize) * label.RectTransform.ScreenRect.Width / label.RectTransform.Size.X;
    }
}
