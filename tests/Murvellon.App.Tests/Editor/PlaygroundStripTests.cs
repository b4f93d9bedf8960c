/*
 * Checks that the block strip of the playground is usable in the shipped free exercises. Each test
 * builds a MainSceneHarness, picks an exercise with FreeExerciseOf, opens it and reads what the
 * playground then holds. The larger test takes its cases from LessonsAndWindows and compares
 * screen rectangles through Within and Overlap, while the smaller one looks at which block heads
 * the list. The harness belongs to one test case and is disposed at its end.
 */
using Murvellon.App.Tests.Scenes;
using Murvellon.DataLoader;
using Murvellon.DataModels.Questions;
using Murvellon.Engine.Graphics;
using Murvellon.Views.CodeElements;

namespace Murvellon.App.Tests.Editor
{
    /// <summary>The playground strip of every shipped free exercise, at a portrait and a landscape window.</summary>
    public sealed class PlaygroundStripTests
    {
        /// <summary>
        /// Gives 2 windows × 12 exercises = 24 cases. FreeExerciseOf picks by ElementAt, so a case
        /// throws if fewer free exercises are shipped than the loop counts.
        /// </summary>
        public static TheoryData<int, int, int> LessonsAndWindows()
        {
            var data = new TheoryData<int, int, int>();
            foreach (var (width, height) in new[] { (720, 1280), (1600, 900) })
            {
                for (var free = 0; free < 12; free++)
                {
                    data.Add(width, height, free);
                }
            }

            return data;
        }

        /// <summary>The shipped free exercise number <paramref name="free"/> (from 0), in lesson order.</summary>
        private static Question FreeExerciseOf(Playground playground, int free) =>
            playground.lessons!.lessons.SelectMany(lesson => lesson.questions).Select(LessonsProgress.Read).Where(q => q.QuestionType == QuestionType.FreeCodeType).ElementAt(free);

        /// <summary>
        /// Allows half a pixel of rounding on each side: with the outer left edge at 10, an inner
        /// one at 9.6 passes and one at 9.4 fails.
        /// </summary>
        private static bool Within(Rect inner, Rect outer) =>
            inner.X >= outer.X - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.Y >= outer.Y - 0.5f && inner.YMax <= outer.YMax + 0.5f;

        /// <summary>
        /// The comparisons are strict, so rectangles that only share an edge do not overlap.
        /// </summary>
        private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

        /// <summary>
        /// Every offered block is shown whole inside the window, in the strip and clear of the bin; where a late lesson
        /// offers more blocks than fit even drawn small, the wheel over the strip brings each of them into it.
        /// </summary>
        [Theory]
        [MemberData(nameof(LessonsAndWindows))]
        public void Every_offered_block_is_shown_in_the_strip_and_clear_of_the_bin(int width, int height, int free)
        {
            using var harness = new MainSceneHarness(width, height);
            var playground = harness.Parts.Playground;
            harness.Open(FreeExerciseOf(playground, free));
            harness.Game.Step(3);

            var window = new Rect(0f, 0f, width, height);
            var strip = playground.strip!.RectTransform.ScreenRect;
            var bin = playground.bin!.Parent!.RectTransform.ScreenRect;
            Assert.True(Within(strip, window) && Within(bin, window), $"strip {strip} and bin {bin} lie in the window");
            Assert.False(Overlap(strip, bin), $"the bin {bin} stands apart from the strip {strip}");
            // Without this an empty strip would pass, since the loop below would have nothing to
            // check.
            Assert.NotEmpty(playground.Items);
            foreach (var item in playground.Items)
            {
                // An item already whole in the strip gets no wheel turn. Otherwise the wheel turns
                // by -1 when the item's lower edge is under the strip's and by 1 in other cases,
                // with one frame after each turn. The limit of 60 makes an unreachable block end
                // in the failing assert and not in an endless loop.
                for (var turn = 0; turn < 60 && !Within(item.RectTransform.ScreenRect, strip); turn++)
                {
                    harness.Game.MovePointer(strip.Center);
                    harness.Game.Backend.Scroll(item.RectTransform.ScreenRect.Y < strip.Y ? -1f : 1f);
                    harness.Game.Step();
                }

                var shown = item.RectTransform.ScreenRect;
                Assert.True(Within(shown, strip), $"{item.sample!.GetUniqueName()} at {shown} lies in the strip {strip}");
                Assert.False(Overlap(shown, bin), $"{item.sample!.GetUniqueName()} at {shown} is clear of the bin {bin}");
            }
        }

        /// <summary>
        /// The first value goes to FreeExerciseOf, so it counts free exercises from 0 and not
        /// lessons.
        /// </summary>
        [Theory]
        [InlineData(0, "TurtleRight")]
        [InlineData(1, "TurtleDown")]
        [InlineData(2, "repeatNtimes")]
        public void The_lessons_newest_block_comes_first(int lesson, string first)
        {
            using var harness = new MainSceneHarness(720, 1280);
            harness.Open(FreeExerciseOf(harness.Parts.Playground, lesson));

            Assert.Equal(first, harness.Parts.Playground.Items[0].sample!.GetUniqueName());
        }
    }
}
