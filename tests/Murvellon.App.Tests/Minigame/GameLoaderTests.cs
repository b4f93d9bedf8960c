/*
 * Tests when the reward game opens from the menu and what the toolbar shows until then. Each test
 * builds a ShellScene, mostly from the table Lessons, sets points with SetPoints and reads
 * GameLoader, the reward button or LockedRocket. The first seven lessons count, and a classic
 * exercise blocks the reward only while it has zero points. Most tests that change points then
 * call ShowMenuAgain, because the menu brings its buttons up to date on the way back from an
 * exercise. The names of the last two helpers' arguments, lesson and question, count from 1.
 */
using System.Globalization;
using Murvellon.App.Scenes;
using Murvellon.App.Tests.Shell;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Ui;
using Murvellon.ResourceStorage.UserData;
using Murvellon.Shell;
using static Murvellon.DataModels.Questions.QuestionType;

namespace Murvellon.App.Tests.Minigame
{
    public sealed class GameLoaderTests
    {
        /// <summary>Eight lessons: the first seven are the reward lessons; lesson 3 has no classic exercise at all.</summary>
        private static readonly QuestionType[][] Lessons =
        [
            [InfoType, ClassicQuestionType, ClassicQuestionType],
            [ClassicQuestionType, FreeCodeType],
            [InfoType, FreeCodeType],
            [ClassicQuestionType],
            [ClassicQuestionType],
            [ClassicQuestionType],
            [ClassicQuestionType, ClassicQuestionType],
            [ClassicQuestionType],
        ];

        /// <summary>Every classic exercise of lessons 1 to 7, as (lesson, exercise).</summary>
        private static readonly (int Lesson, int Question)[] RewardClassics =
            [(1, 2), (1, 3), (2, 1), (4, 1), (5, 1), (6, 1), (7, 1), (7, 2)];

        /// <summary>
        /// Every reward classic first gets 1 point, then the row overwrites one of them: "7.2"
        /// means lesson 7, exercise 2. Points of -1 still earn the reward, since only zero blocks
        /// it, and "8.1" lies outside the seven lessons. The first value merely labels the row, and
        /// null changes nothing.
        /// </summary>
        [Theory]
        [InlineData("all solved", null, 1, true)]
        [InlineData("the last puzzle of lesson 7 unsolved", "7.2", 0, false)]
        [InlineData("the first puzzle of lesson 1 unsolved", "1.2", 0, false)]
        [InlineData("a puzzle with 2 points", "4.1", 2, true)]
        [InlineData("a puzzle with -1 points", "5.1", -1, true)]
        [InlineData("lesson 8 unsolved", "8.1", 0, true)]
        public void The_reward_opens_when_no_classic_puzzle_of_the_seven_lessons_has_zero_points(string _, string? changed, int points, bool earned)
        {
            using var scene = new ShellScene(Lessons);
            foreach (var (lesson, question) in RewardClassics)
            {
                SetPoints(scene, lesson, question, 1);
            }

            if (changed != null)
            {
                var parts = changed.Split('.');
                SetPoints(scene, int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture), points);
            }

            var loader = scene.Parts.Menu.GameLoader;
            // The rule itself is read straight from the points; IsShown is read only after the
            // menu has been shown again.
            Assert.Equal(earned, loader.AreAllStarEarned());
            ShowMenuAgain(scene);
            Assert.Equal(earned, loader.IsShown);
        }

        [Fact]
        public void The_reward_lessons_are_the_first_seven_of_the_list()
        {
            using var scene = new ShellScene(Lessons);

            // Eight lessons are given, so a loader that took the whole list would fail here.
            Assert.Equal(scene.LessonsData.lessons.Take(7), scene.Parts.Menu.GameLoader.RewardLessons);
        }

        [Fact]
        public void A_hidden_button_takes_no_ray_and_no_click_and_a_shown_one_opens_the_game()
        {
            using var scene = new ShellScene(Lessons);
            // An empty scene under the game's name is enough to see that the button leads there,
            // without building the game.
            scene.Game.Host.Scenes.Register(GameScene.Name, _ => { });
            var reward = scene.Parts.Menu.RewardButton;
            var hits = new List<RaycastResult>();

            scene.Game.Host.EventSystem.RaycastAll(reward.RectTransform.ScreenRect.Center, hits);
            // The whole toolbar entry is checked, not just the button, so an image beside or
            // around it may not catch the ray either.
            Assert.DoesNotContain(hits, hit => hit.SceneObject.IsChildOf(reward.SceneObject.Parent!));
            scene.Click(reward.SceneObject);
            // The click on the hidden button must leave the menu scene active. The same click,
            // once all puzzles are solved, opens the game.
            Assert.Equal("Main", scene.Game.ActiveScene.Name);

            foreach (var (lesson, question) in RewardClassics)
            {
                SetPoints(scene, lesson, question, 1);
            }

            ShowMenuAgain(scene);
            Assert.True(scene.Parts.Menu.GameLoader.IsShown);
            scene.Click(reward.SceneObject);
            Assert.Equal(GameScene.Name, scene.Game.ActiveScene.Name);
        }

        [Fact]
        public void A_hidden_button_gives_up_its_place_in_the_toolbar_to_the_locked_rocket()
        {
            using var scene = new ShellScene(Lessons);
            var tutorial = scene.Parts.Menu.TutorialButton.SceneObject.Parent!;
            var reward = scene.Parts.Menu.RewardButton.SceneObject.Parent!;
            var locked = scene.Parts.Menu.LockedRocket;
            var lockedItem = tutorial.Parent!.FindChild("LockedRocket")!;
            scene.Game.Step();

            // Locked: the locked rocket follows the tutorial's entry directly; the reward's own entry takes no room.
            Assert.True(locked.IsShown);
            // Were the hidden entry still laid out, this gap would be wider by its room, and the
            // comparison with shownGap at the end would fail.
            var hiddenGap = lockedItem.RectTransform.ScreenRect.X - tutorial.RectTransform.ScreenRect.XMax;

            // Shows the button directly, so no points are needed. The two frames let the toolbar
            // be laid out anew before it is measured.
            scene.Parts.Menu.GameLoader.ShowButton(true);
            scene.Game.Step(2);

            // Unlocked: the reward button follows it at the same distance, and the locked rocket is gone.
            Assert.False(locked.IsShown);
            var shownGap = reward.RectTransform.ScreenRect.X - tutorial.RectTransform.ScreenRect.XMax;
            // The last argument is a tolerance of one pixel.
            Assert.Equal(hiddenGap, shownGap, 1f);
        }

        /// <summary>
        /// While the game is locked, the toolbar shows the rocket greyed with a lock, the line and the lessons done; a
        /// tap on it says the line again and opens nothing. Once every reward lesson is done the unlocked button takes
        /// its place, as before.
        /// </summary>
        [Theory]
        [InlineData("EN", "Solve them all to fly!", "done: 3/7")]
        [InlineData("PL", "Rozwiąż wszystko, a polecisz!", "gotowe: 3/7")]
        public void The_locked_rocket_says_how_far_the_child_is_and_gives_way_to_the_unlocked_one(string language, string line, string progress)
        {
            using var scene = new ShellScene(Lessons, language);
            scene.Game.Host.Scenes.Register(GameScene.Name, _ => { });
            var locked = scene.Parts.Menu.LockedRocket;

            // Lesson 3 has no classic puzzle, so it is done from the start; lessons 4 and 5 are solved.
            SetPoints(scene, 4, 1, 1);
            SetPoints(scene, 5, 1, 1);
            ShowMenuAgain(scene);
            Assert.True(locked.IsShown);
            Assert.False(scene.Parts.Menu.GameLoader.IsShown);
            Assert.Equal(3, locked.LessonsDone);
            Assert.Equal(progress, locked.progress!.Text);
            Assert.Equal(line, locked.line!.Text);
            Assert.Equal(LockedRocket.LockedColor, locked.item!.FindChild("LockedRocketButton")!.GetComponent<Image>()!.Color);
            Assert.NotNull(locked.item.FindChild("LockedRocketButton")!.FindChild("Lock"));

            // A tap says the line again and opens nothing.
            var notice = scene.Parts.Menu.Notice;
            // Hidden first, so that the notice found after the click must come from the tap and
            // not from the menu's return.
            notice.Hide();
            scene.Click(locked.item.FindChild("LockedRocketButton")!);
            scene.Game.Step();
            Assert.True(notice.IsShown);
            Assert.Equal(locked.line.Text, notice.Text);
            Assert.Equal("Main", scene.Game.ActiveScene.Name);

            // The line is about the menu's rocket: opening a lesson takes it away rather than leaving it over the list.
            scene.Parts.Menu.LessonsLoader.OpenLessonView(scene.LessonsData.lessons[0]);
            scene.Game.Step();
            Assert.False(notice.IsShown, "The rocket's line stays over the lesson's list.");
            scene.Parts.Menu.Panels.ShowLessons();
            scene.Game.Step();

            // Lesson 3 needs no points and has no entry here, so these eight exercises complete
            // all seven lessons.
            foreach (var (lesson, question) in RewardClassics)
            {
                SetPoints(scene, lesson, question, 1);
            }

            ShowMenuAgain(scene);
            scene.Game.Step();
            Assert.True(scene.Parts.Menu.GameLoader.IsShown);
            Assert.False(locked.IsShown);
            scene.Click(scene.Parts.Menu.RewardButton.SceneObject);
            Assert.Equal(GameScene.Name, scene.Game.ActiveScene.Name);
        }

        [Fact]
        public void A_lesson_counts_as_done_once_none_of_its_classic_puzzles_has_zero_points()
        {
            using var scene = new ShellScene(Lessons);
            var lessons = scene.Parts.Menu.GameLoader.RewardLessons;
            // Only lesson 3 counts at the start: it has no classic puzzle, so none of its puzzles
            // has zero points.
            Assert.Equal(1, LockedRocket.CountDone(lessons));

            // Lesson 1 has two classics, exercises 2 and 3. Solving one leaves the count at 1, and
            // the second raises it to 2.
            SetPoints(scene, 1, 2, 1);
            Assert.Equal(1, LockedRocket.CountDone(lessons));
            SetPoints(scene, 1, 3, 2);
            Assert.Equal(2, LockedRocket.CountDone(lessons));
            // Of the first three lessons, 1 and 3 are done and 2 is not. The null entry neither
            // counts nor throws.
            Assert.Equal(2, LockedRocket.CountDone(lessons.Take(3).Append(null)));
        }

        [Fact]
        public void Show_button_false_hides_a_shown_button_again_and_a_check_that_fails_keeps_what_is_shown()
        {
            using var scene = new ShellScene(Lessons);
            var loader = scene.Parts.Menu.GameLoader;
            // No puzzle has been solved, so the check that follows fails its condition, yet the
            // button must stay. Hiding it takes ShowButton(false).
            loader.ShowButton(true);

            loader.CheckVisibility();
            Assert.True(loader.IsShown);

            loader.ShowButton(false);
            scene.Game.Step();
            Assert.False(loader.IsShown);
            Assert.False(scene.Parts.Menu.RewardButton.IsActiveAndEnabled);
            // The images are checked one by one as well, since a button that is off could still
            // leave its picture on the toolbar.
            Assert.All(scene.Parts.Menu.RewardButton.SceneObject.GetComponentsInChildren<Image>(), image => Assert.False(image.Enabled));
        }

        [Fact]
        public void Fewer_than_seven_lessons_keep_the_game_locked_and_say_so()
        {
            // Lesson 1 gets its point and lesson 2 has no classic puzzle, so nothing here is
            // unsolved. The reward stays locked purely because the list is shorter than seven.
            using var scene = new ShellScene([[ClassicQuestionType], [InfoType]]);
            SetPoints(scene, 1, 1, 1);

            Assert.False(scene.Parts.Menu.GameLoader.AreAllStarEarned());
            Assert.Contains(scene.Log.Lines, line => line.StartsWith("WARN GameLoader", StringComparison.Ordinal) && line.Contains("seven reward lessons"));
        }

        /// <summary>
        /// Both numbers count from 1, and an information page counts as an exercise too: in lesson
        /// 1 the classics are therefore 2 and 3.
        /// </summary>
        private static void SetPoints(ShellScene scene, int lesson, int question, int points) =>
            QuestionsPointsManager.SetQuestionPoints(ShellScene.QuestionOf(scene.DocumentOf(lesson, question)), points);

        /// <summary>Leaves the menu for an exercise and comes back, as the child does after a puzzle.</summary>
        private static void ShowMenuAgain(ShellScene scene)
        {
            scene.Parts.Navigator.ShowExercise();
            // A frame follows each change of view, so the menu is really left before it is shown
            // again.
            scene.Game.Step();
            scene.Parts.Navigator.ShowMenu();
            scene.Game.Step();
        }
    }
}
