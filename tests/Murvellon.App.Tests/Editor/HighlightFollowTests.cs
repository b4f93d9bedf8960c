/*
 * Checks how the code area scrolls after the block that a run has reached. Each test shows the
 * same thirty-block program in a fresh EditorScene, moves the light with Light, plays frames, and
 * compares the content's Y position before and after. Show has to come before Light, because Light
 * finds the block views among the content's children.
 */
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.Engine.Graphics;
using Murvellon.Views.CodeElements;
using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.App.Tests.Editor
{
    public sealed class HighlightFollowTests
    {
        [Theory]
        [InlineData(29, 0)]
        [InlineData(0, 29)]
        public void The_code_area_glides_to_the_block_that_lights_up_and_stops_once_it_is_in_view(int lit, int startAt)
        {
            using var scene = new EditorScene();
            scene.Show(LongProgram());
            // Settles the area at the starting block first, so that the position read next is one
            // at rest and not one taken in the middle of a glide.
            Light(scene, startAt, frames: 80);
            var before = ContentY(scene);

            Light(scene, lit, frames: 1);

            var firstStep = ContentY(scene) - before;
            Assert.NotEqual(0f, firstStep);
            Assert.False(InView(scene, lit), "one frame moves only a share of the way");
            scene.Game.Step(60);
            Assert.True(InView(scene, lit));
            Assert.Null(scene.Editor.HighlightFollower.Target);
            // The content's Y grows as the area scrolls towards later blocks: from 0 to 29 both
            // sides are true, from 29 to 0 both are false.
            Assert.Equal(lit > startAt, ContentY(scene) > before);
        }

        [Fact]
        public void A_block_already_in_view_scrolls_nothing()
        {
            using var scene = new EditorScene();
            scene.Show(LongProgram());
            var before = ContentY(scene);

            Light(scene, 2, frames: 20);

            Assert.Equal(before, ContentY(scene));
        }

        [Fact]
        public void While_the_child_drags_a_block_the_area_does_not_follow_the_run()
        {
            using var scene = new EditorScene();
            scene.Show(LongProgram());
            // The held block stays in the middle of the area, away from the bands that scroll for a drag.
            scene.Game.MovePointer(new System.Numerics.Vector2(540f, 480f));
            var before = ContentY(scene);
            scene.Editor.Assets.IsDragging.value = true;

            Light(scene, 29, frames: 20);
            // The drag ends before the last twenty frames, so a target remembered from the drag
            // would show up here as late scrolling.
            scene.Editor.Assets.IsDragging.value = false;
            scene.Game.Step(20);

            Assert.Equal(before, ContentY(scene));
            Assert.Null(scene.Editor.HighlightFollower.Target);
        }

        private static RepeatNTimes LongProgram() =>
            Root(Enumerable.Range(0, 30).Select(_ => (ICodeElement)Do(AssigmentInstructionType.TurtleLeft)).ToArray());

        /// <summary>Lets the runner arrive at the top-level block <paramref name="index"/>, leaving the others, then plays frames.</summary>
        private static void Light(EditorScene scene, int index, int frames)
        {
            // Stopping every view first leaves one lit block at most, whichever block was lit by
            // an earlier call.
            foreach (var view in scene.Content.Children.Select(c => c.GetComponent<CodeBlockView>()!))
            {
                view.CodeRunningStatusChanged(RunningStatus.StopRuning);
            }

            scene.Content.GetChild(index).GetComponent<CodeBlockView>()!.CodeRunningStatusChanged(RunningStatus.StartRuning);
            scene.Game.Step(frames);
        }

        private static float ContentY(EditorScene scene) => scene.Content.RectTransform.Position.Y;

        private static bool InView(EditorScene scene, int index)
        {
            // Both edges must lie inside the area, so a block that is only partly visible counts
            // as out of view.
            Rect block = scene.Content.GetChild(index).RectTransform.ScreenRect, view = scene.Editor.CodeArea.RectTransform.ScreenRect;
            return block.YMin >= view.YMin && block.YMax <= view.YMax;
        }
    }
}
