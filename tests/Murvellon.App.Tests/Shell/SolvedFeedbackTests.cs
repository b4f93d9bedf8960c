/*
 * Plays whole exercises on the main scene and checks what the shell makes of the result: the star,
 * the praise, the sounds and the way to the next exercise. The tests open an exercise, press the
 * real Play or Next control, let game time pass, and then read the recorded audio plays and the
 * shell's parts. The list of plays grows through a test, so later checks name the earlier sounds
 * as well.
 */
using Murvellon.App.Tests.Scenes;
using Murvellon.DataModels.Questions;
using Murvellon.Shell;
using Murvellon.Tools.TranslationsManager;
using static Murvellon.DataModels.Code.ProgramTrees;
using static Murvellon.App.Tests.Scenes.TestExercises;

namespace Murvellon.App.Tests.Shell
{
    /// <summary>The feedback as the real "Main" scene connects it to the exercise screen's solved and run-ended events.</summary>
    public sealed class SolvedFeedbackTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance of the class for each test, so no sounds or progress in the
        /// harness carry over to the next one.
        /// </summary>
        private readonly MainSceneHarness harness = new();

        public void Dispose() => harness.Dispose();

        [Fact]
        public void Each_solving_run_shows_the_star_with_praise_and_plays_the_right_sound_once()
        {
            harness.Open(Exercise("shell-info", QuestionType.InfoType, 3, 1, ProgramText(Draw("flag2"), Right(), Draw("flag2"))));
            var feedback = harness.Parts.Shell.Feedback;
            // The praise may be any of the four texts accolade1 to accolade4, so the test checks
            // membership and not one fixed text.
            var praise = Enumerable.Range(1, 4).Select(i => TranslationsManager.TranslateUIID("accolade" + i)).ToList();

            harness.Click(harness.Parts.Exercise.Controls.Play);
            harness.Game.RunFor(1.0);

            // Background music is left out, since it is recorded in the same list as the feedback
            // sounds.
            Assert.Equal(["correct"], harness.Audio.Plays.Select(play => play.ClipName).Where(name => name != "background"));
            Assert.True(feedback.Effect.star!.ActiveSelf);
            Assert.Contains(feedback.Accolade.message!.Text, praise);

            // One second of the run has already passed, so a further StarLength reaches beyond the
            // star's end wherever in that second it appeared.
            harness.Game.RunFor(ShellBuilder.StarLength);
            Assert.False(feedback.Effect.star.ActiveSelf);

            // Play after the end judges the finished run again: a second solve, a second sound.
            harness.Click(harness.Parts.Exercise.Controls.Play);
            harness.Game.RunFor(0.5);

            Assert.Equal(["correct", "correct"], harness.Audio.Plays.Select(play => play.ClipName).Where(name => name != "background"));
            Assert.True(feedback.Effect.star.ActiveSelf);
        }

        [Fact]
        public void The_next_button_crosses_into_the_next_lesson_on_the_real_exercise_screen()
        {
            var shell = harness.Parts.Shell;
            var lessons = shell.Opener.lessonsData!.lessons;
            // The last exercise of the first lesson is opened, so that Next has to cross into
            // another lesson.
            shell.Opener.OpenQuestionView(lessons[0].questions[^1]);
            harness.Game.Step(2);

            harness.Click(shell.Bar.NextButtonControl);
            harness.Game.Step(2);

            // The expected exercise is read afresh from the lesson data, so it is compared with
            // the board's by UniqueGuid and not by reference.
            var first = DataLoader.LessonsProgress.Read(lessons[1].questions[0]);
            Assert.Equal(first.UniqueGuid, harness.Parts.BoardGenerator.question?.UniqueGuid);
            Assert.Same(lessons[1], shell.Menu.QuestionsLoader.lessonData);
            Assert.True(shell.Navigator.ShowsExercise);
            Assert.True(shell.Bar.NextButtonControl.Interactable);
        }

        [Fact]
        public void A_run_that_misses_the_goal_plays_the_wrong_sound_once_and_shows_no_star()
        {
            // The program moves before it draws and leaves out the first flag, so the run ends
            // without the goal.
            harness.Open(Exercise("shell-classic", QuestionType.ClassicQuestionType, 3, 1, ProgramText(Right(), Draw("flag2"))));

            harness.Click(harness.Parts.Exercise.Controls.Play);
            harness.Game.RunFor(1.5);

            Assert.Equal(["wrong"], harness.Audio.Plays.Select(play => play.ClipName).Where(name => name != "background"));
            Assert.False(harness.Parts.Shell.Feedback.Effect.star!.ActiveSelf);
        }
    }
}
