/*
 * Checks the ghost block of the tutorial's drag at two levels. The theory asks
 * DragDemonstration.At for position and opacity at single phases, without a scene. The other test
 * opens exercises in the main scene and follows the ghost on the screen through its one showing.
 */
using System.Numerics;
using Murvellon.Platform;
using Murvellon.Shell;

namespace Murvellon.App.Tests.Shell.Tutorial
{
    /// <summary>The ghost block that shows the tutorial's drag.</summary>
    public sealed class DragDemonstrationTests : IDisposable
    {
        public DragDemonstrationTests()
        {
            // The recording log is set after the reset, so the reset cannot replace it.
            TestStatics.Reset();
            Device.Log = new RecordingLog();
        }

        public void Dispose() => TestStatics.Reset();

        /// <summary>
        /// The glide in these rows runs from x 0 to x 100, so x reads as the percentage of the way
        /// covered. At phase 0.45 the ghost is halfway and fully visible; at 0.95 it still stands
        /// on its goal, at half opacity.
        /// </summary>
        [Theory]
        [InlineData(0f, 0f, 0f)]
        [InlineData(0.075f, 0f, 0.5f)]
        [InlineData(0.45f, 50f, 1f)]
        [InlineData(0.8f, 100f, 1f)]
        [InlineData(0.95f, 100f, 0.5f)]
        public void The_ghost_fades_in_on_the_block_glides_to_its_place_and_fades(float phase, float x, float opacity)
        {
            var (position, seen) = DragDemonstration.At(phase, Vector2.Zero, new Vector2(100f, 0f));

            Assert.Equal(x, position.X, 2);
            Assert.Equal(opacity, seen, 2);
        }

        [Fact]
        public void The_first_puzzle_of_lesson_one_shows_its_first_move_once_and_later_puzzles_do_not()
        {
            using var main = new Murvellon.App.Tests.Scenes.MainSceneHarness();
            var lesson = main.Parts.Shell.Opener.lessonsData!.lessons[0].questions;
            // Inactive objects are searched too, because no exercise is open yet at this point.
            var demonstration = main.Parts.Exercise.Root.GetComponentsInChildren<DragDemonstration>(includeInactive: true).Single();

            main.Open(Murvellon.Scripts.Tools.Serializer.XmlFromString<Murvellon.DataModels.Questions.Question>(lesson[1].text));
            main.Game.Step();
            var ghost = demonstration.ghost!;
            Assert.True(ghost.SceneObject.ActiveInHierarchy);
            var right = main.TopLevelViews.First(view => view.SceneObject.Name.StartsWith("TurtleRight", StringComparison.Ordinal));
            // Precision 0 compares the heights rounded to whole pixels.
            Assert.Equal(right.RectTransform.ScreenRect.Center.Y, ghost.RectTransform.ScreenRect.Center.Y, 0);
            // Phase 0.8 is where the theory above has the ghost at its goal and still opaque, so
            // here it must be level with the first block.
            main.Game.RunFor(DragDemonstration.Period * 0.8);
            Assert.Equal(main.TopLevelViews[0].RectTransform.ScreenRect.Center.Y, ghost.RectTransform.ScreenRect.Center.Y, 0);
            // Together with the wait before, about 1.8 periods have passed, so a second showing
            // would still be visible now.
            main.Game.RunFor(DragDemonstration.Period);
            Assert.False(ghost.SceneObject.ActiveInHierarchy);

            main.Open(Murvellon.Scripts.Tools.Serializer.XmlFromString<Murvellon.DataModels.Questions.Question>(lesson[4].text));
            main.Game.Step();
            Assert.False(ghost.SceneObject.ActiveInHierarchy);
        }
    }
}
