/*
 * Presses, moves and holds a block in a 1600 by 900 window to check that the zoom of the code area
 * changes neither its size nor its place under the pointer.
 */
using System.Numerics;
using Murvellon.DataModels.Questions;
using static Murvellon.DataModels.Code.ProgramTrees;
using static Murvellon.App.Tests.Scenes.TestExercises;

namespace Murvellon.App.Tests.Scenes
{
    /// <summary>Dragging in a wide window, whose code area is zoomed so that blocks keep a child's size.</summary>
    public sealed class LandscapeDragTests : IDisposable
    {
        private readonly MainSceneHarness harness = new(1600, 900);

        public void Dispose() => harness.Dispose();

        [Fact]
        public void A_lifted_block_keeps_its_size_and_stays_under_the_point_where_it_was_grabbed()
        {
            harness.Open(Exercise("wide-drag", QuestionType.InfoType, 3, 1, ProgramText(Right(), Draw("cactus"), Right())));
            var block = harness.TopLevelViews[1].RectTransform;
            var before = block.ScreenRect;
            // Grabbed 30 from the left edge and not at the centre, so a block that jumps to centre
            // itself on the pointer is noticed.
            var grab = new Vector2(before.X + 30f, before.Center.Y);
            var offset = grab - before.Min;
            var to = grab + new Vector2(40f, -25f);

            // The same moves as the child's pointer makes them, in the map's points (heights from the top).
            var screen = harness.Child.Screen;
            // ScreenRect measures heights from the bottom and the pointer from the top, so each y
            // is turned over: 300 becomes 600 in a window 900 high.
            var height = harness.Game.Backend.ScreenHeight;
            screen.MoveTo(grab.X, height - grab.Y);
            screen.Press();
            screen.MoveTo(grab.X + 20f, height - grab.Y + 12f);
            screen.MoveTo(to.X, height - to.Y);
            screen.MoveTo(to.X, height - to.Y);

            // Measured while the pointer is still down. The grab point moved by (40, -25), so the
            // block's corner must have moved by the same amount.
            var lifted = block.ScreenRect;
            Assert.Equal(before.Width, lifted.Width, 1);
            Assert.Equal(before.Height, lifted.Height, 1);
            Assert.Equal(to.X - offset.X, lifted.X, 1);
            Assert.Equal(to.Y - offset.Y, lifted.Y, 1);

            screen.Release();
            harness.Child.WaitUntil(map => map.Settled, "the screen standing still");
            Assert.Equal(before.Width, block.ScreenRect.Width, 1);
        }
    }
}
