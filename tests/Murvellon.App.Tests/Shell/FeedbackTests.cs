/*
 * Tests what the child sees and hears around a run: star, praise, sound, the score screen's way
 * back and the Python panel. Most tests build a ShellScene, show an exercise and drive the
 * feedback parts directly, so no program has to run. Announcing a solved answer and ending the run
 * are separate calls, and the sound is chosen from a status that the first one sets. Game time
 * moves only when a test steps or runs the game, which makes waits and star lengths exact.
 */
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Ui;
using Murvellon.Shell;
using static Murvellon.DataModels.Code.ProgramTrees;
using static Murvellon.DataModels.Questions.QuestionType;

namespace Murvellon.App.Tests.Shell
{
    public sealed class FeedbackTests
    {
        [Fact]
        public void A_solved_run_shows_the_star_with_praise_and_plays_the_right_sound_once()
        {
            using var scene = new ShellScene([[ClassicQuestionType]]);
            scene.Parts.Navigator.ShowExercise();
            scene.Game.Step();
            var feedback = scene.Parts.Feedback;

            // The answer is announced before the run ends; RunEnded alone leads to the wrong
            // sound, as the next test shows.
            feedback.AnswerSolved();
            feedback.RunEnded();
            scene.Game.RunFor(0.2);

            var play = Assert.Single(scene.Audio.Plays);
            Assert.Equal("correct", play.ClipName);
            Assert.True(feedback.Effect.star!.ActiveSelf);
            Assert.Contains(feedback.Accolade.message!.Text, ShellScene.Praise);

            // Together with the 0.2 seconds already run, this passes the star's full length, so
            // the star must be gone. The sound must still have played once, and the status must be
            // false again so that a later run does not inherit this success.
            scene.Game.RunFor(ShellBuilder.StarLength);

            Assert.False(feedback.Effect.star.ActiveSelf);
            Assert.Single(scene.Audio.Plays);
            Assert.False(feedback.Sound.answerStatus);
        }

        [Fact]
        public void A_run_that_ends_unsolved_plays_the_wrong_sound_and_shows_no_star()
        {
            using var scene = new ShellScene([[ClassicQuestionType]]);
            scene.Parts.Navigator.ShowExercise();
            scene.Game.Step();

            // No AnswerSolved comes before this call, so the status is still false when the sound
            // is chosen.
            scene.Parts.Feedback.RunEnded();
            scene.Game.RunFor(0.2);

            Assert.Equal("wrong", Assert.Single(scene.Audio.Plays).ClipName);
            Assert.False(scene.Parts.Feedback.Effect.star!.ActiveSelf);
        }

        /// <summary>
        /// In the "within the wait" row the status is false when PlaySound is called and turns true
        /// before any game time passes. The right sound can then play only if the status is read at
        /// the end of the wait, not at the call. In every row the status must end up false.
        /// </summary>
        [Theory]
        [InlineData("before", "correct")]
        [InlineData("within the wait", "correct")]
        [InlineData("never", "wrong")]
        public void The_right_sound_needs_the_answer_announced_at_the_latest_within_the_wait(string announced, string clip)
        {
            using var scene = new ShellScene([[ClassicQuestionType]]);
            scene.Parts.Navigator.ShowExercise();
            scene.Game.Step();
            var sound = scene.Parts.Feedback.Sound;

            sound.SetAnswerStatus(announced == "before");
            sound.PlaySound();
            if (announced == "within the wait")
            {
                sound.SetAnswerStatus(true);
            }

            scene.Game.RunFor(0.2);

            Assert.Equal(clip, Assert.Single(scene.Audio.Plays).ClipName);
            Assert.False(sound.answerStatus);
        }

        [Fact]
        public void The_score_screens_back_button_loads_the_main_scene()
        {
            var game = new HeadlessGame();
            // The load needs a registered scene named "Main" to go to; an empty one is enough,
            // since only the active scene's name is checked.
            game.Host.Scenes.Register("Main", _ => { });
            ScoreCanvasBehaviour? score = null;
            game.Load("Game", scene => score = scene.CreateObject("ScoreCanvas").AddComponent<ScoreCanvasBehaviour>());

            score!.BackButton();
            game.Step();

            Assert.Equal("Main", game.ActiveScene.Name);
        }

        [Fact]
        public void A_second_solve_starts_the_star_over_instead_of_cutting_it_short()
        {
            using var scene = new ShellScene([[ClassicQuestionType]]);
            scene.Parts.Navigator.ShowExercise();
            scene.Game.Step();
            var effect = scene.Parts.Feedback.Effect;
            effect.Show();
            scene.Game.RunFor(ShellBuilder.StarLength - 0.5);

            // This second Show comes 0.5 seconds before the first star would end. One second later
            // the first star's time is over by 0.5 seconds, but the second is only 1.0 second old,
            // so the star is still up only if Show restarted the timing.
            effect.Show();
            scene.Game.RunFor(1.0);

            Assert.True(effect.star!.ActiveSelf);
            scene.Game.RunFor(ShellBuilder.StarLength);
            Assert.False(effect.star.ActiveSelf);
        }

        [Fact]
        public void Leaving_the_exercise_while_the_star_shows_hides_it_for_the_next_exercise()
        {
            using var scene = new ShellScene([[ClassicQuestionType, ClassicQuestionType]]);
            scene.Parts.Opener.OpenQuestionView(scene.DocumentOf(1, 1));
            scene.Game.Step();
            scene.Parts.Feedback.AnswerSolved();
            scene.Game.RunFor(0.5);

            // Leaving must hide the star itself: by the final check only about a second has passed
            // since the solve, an age at which the test above still finds a star showing.
            scene.Click(scene.Parts.Bar.BackButton.SceneObject);
            scene.Parts.Opener.OpenQuestionView(scene.DocumentOf(1, 2));
            scene.Game.RunFor(0.5);

            Assert.False(scene.Parts.Feedback.Effect.star!.ActiveSelf);
        }

        [Fact]
        public void Praise_is_only_ever_one_of_the_four_texts()
        {
            using var scene = new ShellScene([[ClassicQuestionType]]);
            scene.Parts.Navigator.ShowExercise();
            scene.Game.Step();
            var accolade = scene.Parts.Feedback.Accolade;
            // A fixed seed makes the picks the same on each run of the test.
            accolade.random = new Random(7);
            var shown = new HashSet<string>();

            for (var i = 0; i < 60; i++)
            {
                accolade.PasteAccolade();
                shown.Add(accolade.message!.Text);
            }

            // Comparing sets checks both directions: no text outside the list appears, and each
            // text in it turns up at least once in 60 picks.
            Assert.Equal(ShellScene.Praise.ToHashSet(), shown);
        }

        [Fact]
        public void The_python_button_shows_the_childs_program_as_real_python_that_the_copy_button_copies()
        {
            using var scene = new ShellScene([[ClassicQuestionType]]);
            var root = Root(Loop(3, Right()));
            scene.Program = root;
            scene.Parts.Opener.OpenQuestionView(scene.DocumentOf(1, 1));
            scene.Game.Step();
            var panel = scene.Parts.Bar.PythonPanel;

            scene.Click(scene.Parts.Bar.PythonButton.SceneObject);

            Assert.True(panel.IsOpen);
            Assert.Equal(PythonCodePanel.Export(root, scene.Parts.Opener.openedQuestion), panel.Text);
            Assert.Contains("from murvellon_rabbit import *\n", panel.Text);
            scene.Game.Step();
            // Destroyed rows can still be listed among the children, so they are left out before
            // the texts are read.
            var rows = panel.lines!.Children.Where(row => !row.IsDestroyed).ToList();
            var texts = rows.Select(row => row.FindChild("Text")!.GetComponent<Label>()!.Text).ToList();
            // IndexOf gives -1 when the line is missing; the next check catches that and prints
            // the rows instead of failing on a bad index.
            var loop = texts.IndexOf("for _ in range(3):");
            Assert.True(loop >= 0, string.Join("\n", texts));
            Assert.Equal("rabbit.right()", texts[loop + 1]);
            // The body row's text is exactly "rabbit.right()", without leading spaces, so its
            // indentation has to come from the label's position on screen.
            var left = rows.Select(row => row.FindChild("Text")!.RectTransform.ScreenRect.X).ToList();
            Assert.True(left[loop] < left[loop + 1], "the loop's body stands further right");
            // With best fit off and one fixed size, a long line cannot shrink its text below that
            // of the other rows.
            Assert.All(rows, row => Assert.False(row.FindChild("Text")!.GetComponent<Label>()!.BestFit));
            Assert.All(rows, row => Assert.Equal(PythonCodePanel.TextSize, row.FindChild("Text")!.GetComponent<Label>()!.FontSize));

            scene.Click(panel.SceneObject.FindDescendant("CopyButton")!);

            Assert.Equal(panel.Text, scene.Game.Backend.ClipboardText);
            Assert.NotEqual(string.Empty, panel.copyNote!.Text);

            scene.Click(panel.SceneObject.FindDescendant("CloseButton")!);

            Assert.False(panel.IsOpen);
        }
    }
}
