/*
 * Checks two pieces of UI behaviour on a headless canvas: how a flow layout breaks children into
 * rows, and which way the mouse wheel moves a scroll view. Both tests build the objects first and
 * then step the game, because positions and sizes are read only after a frame has laid them out.
 */
using System.Numerics;
using Murvellon.Engine.Input;
using Murvellon.Engine.Ui;

namespace Murvellon.Engine.Tests.Ui
{
    public sealed class FlowAndWheelTests
    {
        [Fact]
        public void A_flow_wraps_its_children_into_rows_that_fit_its_width_and_is_as_high_as_its_rows()
        {
            var ui = new UiTestScene();
            var flow = ui.Root.CreateChild("Flow");
            // Anchors and pivot all sit at the top left, so the flow keeps its top edge as its
            // height grows. The width is fixed at 380; the height starts at 0 and is left to the
            // fitter.
            flow.RectTransform.AnchorMin = new Vector2(0f, 1f);
            flow.RectTransform.AnchorMax = new Vector2(0f, 1f);
            flow.RectTransform.Pivot = new Vector2(0f, 1f);
            flow.RectTransform.SizeDelta = new Vector2(380f, 0f);
            var group = flow.AddComponent<FlowLayoutGroup>();
            // Padding leaves 380 - 20 = 360 for a row. The first three children take 100 + 10 +
            // 150 + 10 + 80 = 350, and adding 10 + 200 would overflow, so the fourth opens a new
            // row.
            group.Padding = Padding.All(10f);
            group.Spacing = new Vector2(10f, 20f);
            group.ChildAlignment = TextAnchor.MiddleLeft;
            flow.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

            // Widths 100, 150, 80 | 200 | 400 (wider than the row: alone) | 60; heights 50, except a tall 90 in the first row.
            (float Width, float Height)[] sizes = [(100f, 50f), (150f, 90f), (80f, 50f), (200f, 50f), (400f, 50f), (60f, 50f)];
            var children = sizes.Select((size, i) =>
            {
                var child = flow.CreateChild("Child" + i);
                var element = child.AddComponent<LayoutElement>();
                element.PreferredWidth = size.Width;
                element.PreferredHeight = size.Height;
                return child.RectTransform;
            }).ToList();

            ui.Game.Step();

            // Rows: 90 + 50 + 50 + 50 high, 20 apart, 10 padding each side.
            Assert.Equal(10f + 90f + 20f + 50f + 20f + 50f + 20f + 50f + 10f, flow.RectTransform.Size.Y, 1);
            // Screen Y grows upwards, so distances from the top are taken as the flow's YMax minus
            // the child's.
            var top = flow.RectTransform.ScreenRect.YMax;
            float Left(int i) => children[i].ScreenRect.X - flow.RectTransform.ScreenRect.X;
            float Top(int i) => top - children[i].ScreenRect.YMax;
            // In the first row the left edges are 10, then 10 + 100 + 10 = 120, then 120 + 150 +
            // 10 = 280. Children that open a row stand at the padding, 10.
            Assert.Equal([10f, 120f, 280f, 10f, 10f, 10f], Enumerable.Range(0, 6).Select(i => MathF.Round(Left(i))));

            // A short child stands in the middle of its row's height.
            Assert.Equal([30f, 10f, 30f, 120f, 190f, 260f], Enumerable.Range(0, 6).Select(i => MathF.Round(Top(i))));
            // The child that is too wide keeps its preferred 400 instead of being squeezed to the
            // 360 available.
            Assert.Equal(new Vector2(400f, 50f), children[4].Size);
        }

        /// <summary>
        /// Shift turns the wheel sideways only if the view can go that way: with vertical scrolling
        /// alone, the last case still moves in Y.
        /// </summary>
        [Theory]
        [InlineData(true, false, false, -60f, 0f)]
        [InlineData(false, true, false, 0f, 60f)]
        [InlineData(true, true, false, 0f, 60f)]
        [InlineData(true, true, true, -60f, 0f)]
        [InlineData(false, true, true, 0f, 60f)]
        public void The_wheel_scrolls_up_and_down_and_sideways_where_the_view_only_goes_sideways_or_shift_is_held(
            bool horizontal, bool vertical, bool shift, float movedX, float movedY)
        {
            var ui = new UiTestScene();
            var holder = ui.Root.CreateChild("Holder");
            holder.RectTransform.Place(Vector2.Zero, new Vector2(400f, 300f), Vector2.Zero);
            var scroll = UiFactory.CreateScrollView(holder, "Scroll", spacing: 0f, padding: Padding.All(0f));
            scroll.Horizontal = horizontal;
            scroll.Vertical = vertical;
            // Without limits on the movement, the full 60 units of one wheel step show up whatever
            // the size of the content.
            scroll.MovementType = ScrollMovement.Unrestricted;
            var content = scroll.Content!;
            content.SceneObject.AddComponent<Image>();
            ui.Game.Step();
            // Read after a frame, so that the layout's own placement is not counted as scrolling.
            var start = content.AnchoredPosition;

            if (shift)
            {
                ui.Game.Backend.PressKey(Key.Shift);
            }

            // The pointer goes to the middle of the 400 by 300 holder, so that the wheel acts on
            // this view.
            ui.Game.MovePointer(new Vector2(200f, 150f));
            // A step of -1 moves the content up by 60, or left by 60 when it is turned sideways.
            ui.Game.Backend.Scroll(-1f);
            ui.Game.Step();

            Assert.Equal(new Vector2(movedX, movedY), content.AnchoredPosition - start);
        }
    }
}
