/*
 * Checks where the layout code puts rectangles, in canvas units and in screen pixels. A test
 * builds a UiTestScene, adds objects under its root, and compares sizes and screen rectangles with
 * values worked out by hand. Tests of layout groups and of the size fitter call Game.Step() before
 * they read, because groups place their children during a frame; plain anchors, pivots and
 * positions are read back without one. Screen Y grows upwards from the lower-left corner.
 */
using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Ui;

namespace Murvellon.Engine.Tests.Ui
{
    public sealed class LayoutTests
    {
        /// <summary>
        /// The scale is the smaller of width / 1080 and height / 1920, so the whole reference area
        /// stays in view. For 1600 × 900 the ratios are 1.48 and 0.46875; the second wins, and the
        /// canvas becomes 1600 / 0.46875 = 3413.3 wide and 900 / 0.46875 = 1920 high.
        /// </summary>
        [Theory]
        [InlineData(1080, 1920, 1f, 1080f, 1920f)]
        [InlineData(720, 1280, 0.6667f, 1080f, 1920f)]
        [InlineData(1600, 900, 0.46875f, 3413.3f, 1920f)]
        public void A_canvas_fits_the_reference_size_into_portrait_and_landscape_windows(int width, int height, float scale, float canvasWidth, float canvasHeight)
        {
            var ui = new UiTestScene(width, height);

            Assert.Equal(scale, ui.Canvas.ScaleFactor, 3);
            Assert.Equal(canvasWidth, ui.Canvas.Size.X, 0);
            Assert.Equal(canvasHeight, ui.Canvas.Size.Y, 0);
        }

        [Fact]
        public void Anchors_pivot_and_offsets_place_a_rectangle_in_its_parent_with_heights_growing_upwards()
        {
            var ui = new UiTestScene(720, 1280);
            var panel = ui.Root.CreateChild("Panel").RectTransform;
            // Anchors are fractions of the parent and offsets are added in canvas units: the
            // lower-left corner is (0 + 30, 960 + 0) and the upper-right one (1080 - 30, 1920 -
            // 60), which makes a panel of 1020 × 900.
            panel.AnchorMin = new Vector2(0f, 0.5f);
            panel.AnchorMax = new Vector2(1f, 1f);
            panel.OffsetMin = new Vector2(30f, 0f);
            panel.OffsetMax = new Vector2(-30f, -60f);
            var badge = panel.SceneObject.CreateChild("Badge").RectTransform;
            // Anchor and pivot are both the upper-right corner, so that corner lands 15 units
            // inside the panel's, at (1035, 1845), and the lower-left one at (945, 1785).
            badge.Place(new Vector2(1f, 1f), new Vector2(90f, 60f), new Vector2(1f, 1f), new Vector2(-15f, -15f));

            // Screen values are canvas values times 720 / 1080 = 2/3: (30, 960) becomes (20, 640)
            // and the badge's (945, 1785) becomes (630, 1190). Size stays in canvas units.
            Assert.Equal(new Rect(20f, 640f, 680f, 600f), Round(panel.ScreenRect));
            Assert.Equal(new Rect(630f, 1190f, 60f, 40f), Round(badge.ScreenRect));
            Assert.Equal(new Vector2(1020f, 900f), panel.Size);
        }

        [Fact]
        public void Setting_the_screen_position_moves_the_pivot_there()
        {
            var ui = new UiTestScene(720, 1280);
            var block = ui.Root.CreateChild("Block").RectTransform;
            block.Place(new Vector2(0f, 1f), new Vector2(300f, 150f), new Vector2(0.5f, 0.5f));

            // Position is in screen pixels and names the pivot, here the centre. At scale 2/3 the
            // 300 × 150 block covers 200 × 100 pixels, so its corner is at (360 - 100, 100 - 50).
            block.Position = new Vector2(360f, 100f);

            Assert.Equal(new Vector2(360f, 100f), block.Position);
            Assert.Equal(new Rect(260f, 50f, 200f, 100f), Round(block.ScreenRect));
        }

        [Fact]
        public void A_vertical_group_stacks_children_from_the_top_with_padding_spacing_and_flexible_space()
        {
            var ui = new UiTestScene();
            var column = ui.Root.CreateChild("Column");
            column.RectTransform.Place(Vector2.Zero, new Vector2(500f, 1000f), Vector2.Zero);
            var group = column.AddComponent<VerticalLayoutGroup>();
            // The arguments are left, right, top and bottom, as the expected rectangles show: X
            // starts at 10, the width is 500 - 10 - 20 = 470, the first child ends 30 below the
            // top and the last one 40 above the bottom.
            group.Padding = new Padding(10f, 20f, 30f, 40f);
            group.Spacing = 5f;
            group.ChildForceExpandWidth = true;
            var fixedItem = column.CreateChild("Fixed").AddComponent<LayoutElement>();
            fixedItem.PreferredHeight = 100f;
            var growing = column.CreateChild("Growing").AddComponent<LayoutElement>();
            growing.PreferredHeight = 50f;
            // Being the one child with flexible height, it takes all the space left over: 1000 -
            // 70 padding - 5 spacing - 150 preferred = 775, added to its own 50 gives 825.
            growing.FlexibleHeight = 1f;
            // An ignored child must not cost a gap either; a second spacing of 5 would shrink the
            // growing item to 820.
            column.CreateChild("Ignored").AddComponent<LayoutElement>().IgnoreLayout = true;

            ui.Game.Step();

            Assert.Equal(new Rect(10f, 870f, 470f, 100f), Round(fixedItem.RectTransform.ScreenRect));
            Assert.Equal(new Rect(10f, 40f, 470f, 825f), Round(growing.RectTransform.ScreenRect));
        }

        [Fact]
        public void A_child_wider_than_its_column_keeps_its_minimum_width_and_the_rest_of_the_canvas_is_still_laid_out()
        {
            var ui = new UiTestScene();
            var column = ui.Root.CreateChild("Column");
            column.RectTransform.Place(Vector2.Zero, new Vector2(400f, 600f), Vector2.Zero);
            var group = column.AddComponent<VerticalLayoutGroup>();
            group.ChildControlWidth = true;
            group.ChildForceExpandWidth = true;
            var wide = column.CreateChild("Wide").AddComponent<LayoutElement>();
            // The minimum is wider than the 400 unit column on purpose: the minimum has to win
            // over the width the group could give.
            wide.MinWidth = 632f;
            wide.PreferredHeight = 100f;
            var row = ui.Root.CreateChild("Row");
            row.RectTransform.Place(Vector2.Zero, new Vector2(300f, 100f), Vector2.Zero, new Vector2(500f, 0f));
            var rowGroup = row.AddComponent<HorizontalLayoutGroup>();
            rowGroup.Spacing = 10f;
            // With both controls off the row leaves the 50 × 50 sizes alone and only sets
            // positions, so the second child starts 50 + 10 = 60 after the first. That distance
            // shows that the row was laid out although the column beside it overflowed.
            rowGroup.ChildControlWidth = false;
            rowGroup.ChildControlHeight = false;
            var first = row.CreateChild("First").RectTransform;
            first.SizeDelta = new Vector2(50f, 50f);
            var second = row.CreateChild("Second").RectTransform;
            second.SizeDelta = new Vector2(50f, 50f);

            ui.Game.Step();

            Assert.Equal(632f, wide.RectTransform.Size.X, 1);
            Assert.Equal(60f, second.ScreenRect.X - first.ScreenRect.X, 1);
        }

        [Fact]
        public void A_horizontal_group_aligns_children_that_do_not_fill_it()
        {
            var ui = new UiTestScene();
            var row = ui.Root.CreateChild("Row");
            row.RectTransform.Place(Vector2.Zero, new Vector2(1000f, 200f), Vector2.Zero);
            var group = row.AddComponent<HorizontalLayoutGroup>();
            // The children and their gap take 200 + 100 + 200 = 500 of 1000, so centring leaves
            // 250 on the left and puts the second child at 250 + 200 + 100 = 550.
            group.ChildAlignment = TextAnchor.MiddleCenter;
            group.Spacing = 100f;
            // The group keeps the height of 50 from SizeDelta and only centres it: (200 - 50) / 2
            // = 75.
            group.ChildControlHeight = false;
            foreach (var name in new[] { "A", "B" })
            {
                var child = row.CreateChild(name);
                child.RectTransform.SizeDelta = new Vector2(0f, 50f);
                child.AddComponent<LayoutElement>().PreferredWidth = 200f;
            }

            ui.Game.Step();

            Assert.Equal(new Rect(250f, 75f, 200f, 50f), Round(row.GetChild(0).RectTransform.ScreenRect));
            Assert.Equal(new Rect(550f, 75f, 200f, 50f), Round(row.GetChild(1).RectTransform.ScreenRect));
        }

        [Fact]
        public void A_grid_with_a_fixed_column_count_fills_rows_from_the_upper_left()
        {
            var ui = new UiTestScene();
            var board = ui.Root.CreateChild("Board");
            board.RectTransform.Place(Vector2.Zero, new Vector2(300f, 200f), Vector2.Zero);
            var grid = board.AddComponent<GridLayoutGroup>();
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 3;
            grid.CellSize = new Vector2(100f, 100f);
            // Names are (column, row) with row 0 at the bottom, while the grid fills from the top,
            // so the upper row has to be created first. The fourth child wraps to the lower row,
            // with its centre at (50, 50).
            foreach (var name in new[] { "(0,1)", "(1,1)", "(2,1)", "(0,0)", "(1,0)", "(2,0)" })
            {
                board.CreateChild(name);
            }

            ui.Game.Step();

            Assert.Equal(new Vector2(50f, 150f), board.FindChild("(0,1)")!.RectTransform.ScreenRect.Center);
            Assert.Equal(new Vector2(250f, 150f), board.FindChild("(2,1)")!.RectTransform.ScreenRect.Center);
            Assert.Equal(new Vector2(50f, 50f), board.FindChild("(0,0)")!.RectTransform.ScreenRect.Center);
            Assert.Equal((3, 2), grid.Dimensions(6));
        }

        [Fact]
        public void A_content_size_fitter_grows_a_column_with_its_children()
        {
            var ui = new UiTestScene();
            var scroll = UiFactory.CreateScrollView(ui.Root, "Scroll", spacing: 10f, padding: Padding.All(0f));
            for (var i = 0; i < 5; i++)
            {
                scroll.Content!.SceneObject.CreateChild($"Item{i}").AddComponent<LayoutElement>().PreferredHeight = 100f;
            }

            ui.Game.Step();

            // Five items of 100 and four gaps of 10 make 540. The upper edge stays at the top of
            // the 1920 high canvas, so the content grows downwards.
            Assert.Equal(540f, scroll.Content!.Size.Y);
            Assert.Equal(1920f, scroll.Content.ScreenRect.YMax);
        }

        [Fact]
        public void A_wrapped_text_asks_for_the_height_of_its_lines_at_the_width_its_group_gives_it()
        {
            var ui = new UiTestScene();
            var column = ui.Root.CreateChild("Column");
            column.RectTransform.Place(Vector2.Zero, new Vector2(400f, 1000f), Vector2.Zero);
            column.AddComponent<VerticalLayoutGroup>();
            var label = UiFactory.CreateLabel(column, "Text", "aaaa bbbb cccc dddd eeee", 40f);
            label.LineSpacing = 1f;

            ui.Game.Step();

            // Headless letters are half the size wide: the whole text is 480 wide, its first four words 380.
            Assert.Equal(80f, label.RectTransform.Size.Y);
            Assert.Equal(400f, label.RectTransform.Size.X);
        }

        /// <summary>
        /// Scales such as 2/3 have no exact float value, so rectangles are rounded to two decimals
        /// before they are compared for equality.
        /// </summary>
        private static Rect Round(Rect rect) =>
            new(MathF.Round(rect.X, 2), MathF.Round(rect.Y, 2), MathF.Round(rect.Width, 2), MathF.Round(rect.Height, 2));
    }
}
