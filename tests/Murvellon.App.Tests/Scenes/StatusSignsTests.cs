/*
 * Tests that what the exercise screen shows agrees with the exercise opened and the state of its
 * run. Each test builds a small exercise in code, opens it through the harness, lets game time
 * pass and then reads the scene objects. The harness is a field, so the opens and clicks within
 * one test act on the same screen, and it is disposed after the test.
 */
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Ui;
using static Murvellon.DataModels.Code.ProgramTrees;
using static Murvellon.App.Tests.Scenes.TestExercises;

namespace Murvellon.App.Tests.Scenes
{
    /// <summary>The exercise screen's signs say what is true: the star badge, the playground's controls and the play
    /// button's caption.</summary>
    public sealed class StatusSignsTests : IDisposable
    {
        private readonly MainSceneHarness harness = new();

        public void Dispose() => harness.Dispose();

        [Fact]
        public void The_star_badge_is_empty_until_the_puzzle_is_solved_and_then_shows_the_star_won()
        {
            var question = Exercise("badge", QuestionType.ClassicQuestionType, 2, 1, ProgramText(Draw("flag2")));
            harness.Open(question);
            var star = harness.Parts.Exercise.Star;
            Assert.False(star.ShowsSolved);
            Assert.True(star.emptyLook!.ActiveInHierarchy);
            Assert.False(star.wonLook!.ActiveInHierarchy);

            harness.Click(harness.Parts.Exercise.Controls.Play);
            // Clicking Play only starts the run; game time has to pass before the single drawing
            // is done and the badge can change.
            harness.Game.RunFor(1.5);

            Assert.True(star.ShowsSolved);
            Assert.False(star.emptyLook.ActiveInHierarchy);
            Assert.True(star.wonLook.ActiveInHierarchy);
        }

        [Fact]
        public void A_playground_has_no_goal_button_no_faded_goal_and_no_badge_and_a_puzzle_after_it_has_them_again()
        {
            var controls = harness.Parts.Exercise.Controls;
            harness.Open(Exercise("free", QuestionType.FreeCodeType, 3, 1, ProgramText(Right(), Draw("flag2"))));
            harness.Game.Step(2);
            Assert.False(controls.Goal.SceneObject.ActiveInHierarchy);
            Assert.False(harness.Parts.Exercise.Pattern.SceneObject.ActiveInHierarchy);
            Assert.False(harness.Parts.Exercise.Star.SceneObject.ActiveInHierarchy);

            // Opened in the same harness on purpose: the puzzle must bring back the three objects
            // that the playground has just hidden.
            harness.Open(Exercise("classic", QuestionType.ClassicQuestionType, 3, 1, ProgramText(Right(), Draw("flag2"))));
            harness.Game.Step(2);
            Assert.True(controls.Goal.SceneObject.ActiveInHierarchy);
            Assert.True(harness.Parts.Exercise.Pattern.SceneObject.ActiveInHierarchy);
            Assert.True(harness.Parts.Exercise.Star.SceneObject.ActiveInHierarchy);
        }

        [Fact]
        public void The_play_buttons_caption_says_what_its_picture_shows()
        {
            // Twenty moves on a picture 30 cells wide keep the run going through the clicks and
            // single steps below, and stay inside the picture.
            harness.Open(Exercise("long", QuestionType.ClassicQuestionType, 30, 1, ProgramText(Enumerable.Range(0, 20).Select(_ => Right()).ToArray())));
            var play = harness.Parts.Exercise.Controls.Play;
            // The caption is a sibling of the button, reached through its parent, while the icon
            // is the button's own child.
            var caption = play.SceneObject.Parent!.FindChild("Caption")!.GetComponent<Label>()!;
            var icon = play.SceneObject.FindChild("Icon")!.GetComponent<Image>()!;
            harness.Game.Step();
            Assert.Equal("Play", caption.Text);

            harness.Click(play);
            harness.Game.Step();
            Assert.Equal("faster", icon.SpriteName);
            Assert.Equal("Faster", caption.Text);

            // Pausing midway must turn both picture and caption back to play.
            harness.Click(harness.Parts.Exercise.Controls.Pause);
            harness.Game.Step();
            Assert.Equal("play", icon.SpriteName);
            Assert.Equal("Play", caption.Text);
        }
    }
}
