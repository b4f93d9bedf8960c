/*
 * Measures the texts and the lesson list that the real main scene lays out in small windows, in
 * English and Polish. Each test builds a MainSceneHarness of the given size, lets a few frames
 * pass so that the layout settles, and asks WindowLayoutTests.SmallestText for the smallest text
 * under a panel. The menu test goes on from the lesson list to the exercise list of the first
 * lesson in the same harness.
 */
using Murvellon.App.Tests.Scenes;
using Murvellon.Engine.Ui;

namespace Murvellon.App.Tests.Shell
{
    /// <summary>In a small window the lesson menu keeps texts a child reads and most of its height for the lessons.</summary>
    public sealed class SmallWindowMenuTests
    {
        /// <summary>The smallest text, in pixels, that the menu may draw in any window.</summary>
        private const float SmallestText = 16f;

        [Theory]
        [InlineData(600, 600, "EN")]
        [InlineData(600, 600, "PL")]
        [InlineData(600, 1000, "PL")]
        [InlineData(1000, 600, "PL")]
        [InlineData(720, 1280, "PL")]
        public void The_menus_texts_keep_16_pixels_and_the_lesson_list_half_the_height(int width, int height, string language)
        {
            using var harness = new MainSceneHarness(width, height, language);
            harness.Game.Step(3);
            var menu = harness.Parts.Shell.Menu;
            var lessons = menu.Panels.lessonsPanel!;

            var (text, pixels) = WindowLayoutTests.SmallestText(lessons);
            // The 0.05 px allowance absorbs rounding in the layout: 15.95 passes and 15.9 fails.
            Assert.True(pixels >= SmallestText - 0.05f, $"\"{text}\" may shrink to {pixels:0.0} px at {width}x{height}");

            // The scroll view around the list is measured, not the list itself, whose content may
            // be taller than what a child sees.
            var list = lessons.FindDescendant("LessonList")!.GetComponentInParent<ScrollRect>()!.RectTransform.ScreenRect;
            Assert.True(list.Height >= height / 2f, $"the lesson list is {list.Height:0} px of {height} at {width}x{height}");

            // The exercise list of a lesson, too.
            menu.LessonsLoader.OpenLessonView(menu.LessonsLoader.lessonsData!.lessons[0]);
            // The newly opened list needs its own frames before its texts are measured.
            harness.Game.Step(3);
            (text, pixels) = WindowLayoutTests.SmallestText(menu.Panels.questionsPanel!);
            Assert.True(pixels >= SmallestText - 0.05f, $"\"{text}\" may shrink to {pixels:0.0} px in a lesson's list at {width}x{height}");
        }

        [Theory]
        [InlineData(600, 600, "EN")]
        [InlineData(600, 600, "PL")]
        [InlineData(1000, 600, "PL")]
        public void The_settings_texts_keep_16_pixels(int width, int height, string language)
        {
            using var harness = new MainSceneHarness(width, height, language);
            harness.Parts.Settings.Screen.Show();
            // The frames come after Show, so that the visible screen is what gets laid out and
            // measured.
            harness.Game.Step(3);

            var (text, pixels) = WindowLayoutTests.SmallestText(harness.Parts.Settings.Screen.SceneObject);
            Assert.True(pixels >= SmallestText - 0.05f, $"\"{text}\" may shrink to {pixels:0.0} px in the settings at {width}x{height}");
        }
    }
}
