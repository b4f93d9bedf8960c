/*
 * Drags blocks through the simulated child's screen and checks that they land where they were
 * aimed, although the layout changes during the drag. One test lifts a tall loop and drops it at a
 * point chosen beforehand; the other holds a block still while the content scrolls beneath it.
 * Both take grips from the child's map of the screen, whose Y grows downwards, while ScreenRect
 * has Y growing upwards. Points worked out from a ScreenRect therefore pass through OnMap before
 * the pointer uses them.
 */
using System.Numerics;
using Murvellon.DataModels.Code;
using Murvellon.DataModels.Code.Instructions;
using Murvellon.Testing.Play;
using static Murvellon.DataModels.Code.ProgramTrees;

namespace Murvellon.App.Tests.Editor
{
    /// <summary>Drags whose targets must stay where the child saw them: a tall block lifted, and a drop while scrolling.</summary>
    public sealed class TallBlockDragTests
    {
        private static AssigmentInstruction Left() => Do(AssigmentInstructionType.TurtleLeft);

        [Fact]
        public void Lifting_a_loop_leaves_a_gap_as_tall_as_the_loop_so_a_drop_lands_where_the_child_aimed()
        {
            using var scene = new EditorScene();
            var loop = Loop(3, Left(), Left(), Left());
            var (right, top, down) = (Do(AssigmentInstructionType.TurtleRight), Do(AssigmentInstructionType.TurtleTop), Do(AssigmentInstructionType.TurtleDown));
            var program = Root(loop, right, top, down);
            scene.Show(program);
            var views = scene.Content.Children.ToList();
            var rightBefore = views[1].RectTransform.ScreenRect;

            // The child aims at the gap between the second and the third one-line block, as they stand before the lift.
            var blocks = scene.Child.Blocks();
            // Halfway between the lower edge of the third top-level block and the upper edge of
            // the fourth. The point is fixed now, so it names the same gap later only if the lift
            // moves nothing.
            var aim = (X: blocks[2].X + (blocks[2].Width / 2), Y: (blocks[2].Y + blocks[2].Height + blocks[3].Y) / 2f);
            var grip = Child.Grip(blocks[0]);
            var screen = scene.Child.Screen;
            screen.MoveTo(grip.X, grip.Y);
            screen.Press();
            screen.MoveTo(grip.X, grip.Y + 20f);
            screen.MoveTo(grip.X, grip.Y + 20f);

            // Had the loop left a gap only one line tall, the blocks below would have moved up and
            // the aim would point at another gap.
            Assert.Equal(rightBefore.Y, views[1].RectTransform.ScreenRect.Y, 1);

            screen.MoveTo(aim.X, aim.Y);
            screen.MoveTo(aim.X, aim.Y);
            screen.Release();
            scene.Child.WaitUntil(map => map.Settled, "the screen standing still");

            Assert.Equal([right, top, loop, down], program.GetBlockElements());
        }

        [Fact]
        public void While_the_code_area_scrolls_under_a_still_pointer_the_placeholder_moves_with_the_blocks()
        {
            using var scene = new EditorScene();
            var program = Root(Enumerable.Range(0, 14).Select(_ => (ICodeElement)Left()).ToArray());
            var first = program.GetBlockElements()[0];
            scene.Show(program);
            var area = scene.Editor.CodeArea.RectTransform.ScreenRect;
            var grip = Child.Grip(scene.Child.Blocks()[0]);
            var screen = scene.Child.Screen;

            // Hold the block in the lower scroll band, then keep the pointer still while the content scrolls up.
            var band = new Vector2(grip.X, area.Y + (area.Height * 0.06f));
            var (bandX, bandY) = scene.OnMap(band);
            screen.MoveTo(grip.X, grip.Y);
            screen.Press();
            screen.MoveTo(bandX, bandY);
            screen.MoveTo(bandX, bandY);
            // The name is matched by its start because the created object carries a suffix such as
            // "(Clone)".
            var placeholder = scene.Content.Children.First(child => child.Name.StartsWith(Views.CodeElements.BlockTemplates.PlaceholderName, StringComparison.Ordinal));
            var indexBeforeScroll = placeholder.SiblingIndex;
            // The pointer no longer moves, so only the scrolling can carry the placeholder on,
            // here by at least three places.
            scene.Child.WaitUntil(_ => placeholder.SiblingIndex > indexBeforeScroll + 2, "the placeholder going along with the blocks scrolling past");

            var gap = placeholder.RectTransform.ScreenRect;
            // Allows one gap height on either side: a gap from 300 to 400 accepts a pointer
            // between 200 and 500. It uses band and not bandY, since ScreenRect is in screen
            // coordinates.
            Assert.InRange(band.Y, gap.Y - gap.Height, gap.YMax + gap.Height);

            screen.Release();
            scene.Child.WaitUntil(map => map.Settled, "the screen standing still");

            // The block's index in the program serves as its index among the views, which holds
            // once the drop has settled and no placeholder stands between them.
            var landed = scene.Content.GetChild(program.GetBlockElements().IndexOf(first)).RectTransform.ScreenRect;
            Assert.InRange(landed.Center.Y, area.Y, area.YMax);
        }
    }
}
