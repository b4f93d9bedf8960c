/*
 * Guards against stale rectangles and text measurements. A test reads a value first, so that a
 * remembered result would be in place, then changes something the value depends on and reads
 * again. Changes to a RectTransform, a parent, a label or the reference size must show at once,
 * without a frame; a window resize is followed by one Game.Step().
 */
using System.Numerics;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Ui;

namespace Murvellon.Engine.Tests.Ui
{
    /// <summary>A rectangle read once must follow every later change of what places it.</summary>
    public sealed class PlacementChangeTests
    {
        /// <summary>
        /// The child is stretched over its parent, so its screen rectangle equals the parent's and
        /// shows a change made to the parent alone. The scale is 1 here, which makes canvas units
        /// and pixels the same.
        /// </summary>
        [Theory]
        [InlineData("anchored position")]
        [InlineData("size")]
        [InlineData("pivot")]
        [InlineData("anchors")]
        [InlineData("scale")]
        public void A_child_follows_a_change_of_its_parent(string change)
        {
            var ui = new UiTestScene();
            var parent = ui.Root.CreateChild("Parent").RectTransform;
            parent.Place(Vector2.Zero, new Vector2(400f, 400f), Vector2.Zero, new Vector2(100f, 100f));
            var child = parent.SceneObject.CreateChild("Child").RectTransform;
            child.StretchToParent();
            // This first read matters: without it nothing could have been remembered, and the
            // checks below would pass even if changes were not passed down to the child.
            Assert.Equal(new Rect(100f, 100f, 400f, 400f), child.ScreenRect);

            switch (change)
            {
                case "anchored position":
                    parent.AnchoredPosition = new Vector2(200f, 300f);
                    Assert.Equal(new Rect(200f, 300f, 400f, 400f), child.ScreenRect);
                    break;
                case "size":
                    parent.SizeDelta = new Vector2(600f, 200f);
                    Assert.Equal(new Rect(100f, 100f, 600f, 200f), child.ScreenRect);
                    break;
                case "pivot":
                    // The anchored position (100, 100) now places the upper-right corner instead
                    // of the lower-left one, so the rectangle starts at 100 - 400 = -300 on both
                    // axes.
                    parent.Pivot = Vector2.One;
                    Assert.Equal(new Rect(-300f, -300f, 400f, 400f), child.ScreenRect);
                    break;
                case "anchors":
                    // The anchor moves to the canvas's upper-right corner (1080, 1920), and the
                    // unchanged anchored position is added to it: (1180, 2020).
                    parent.AnchorMin = parent.AnchorMax = Vector2.One;
                    Assert.Equal(new Rect(1180f, 2020f, 400f, 400f), child.ScreenRect);
                    break;
                case "scale":
                    // Scaling works about the pivot, the lower-left corner here, so the corner
                    // stays at (100, 100) and only the size halves.
                    parent.LocalScale = new Vector2(0.5f, 0.5f);
                    Assert.Equal(new Rect(100f, 100f, 200f, 200f), child.ScreenRect);
                    break;
            }
        }

        [Fact]
        public void A_moved_object_is_placed_in_its_new_parent()
        {
            var ui = new UiTestScene();
            var left = ui.Root.CreateChild("Left").RectTransform;
            left.Place(Vector2.Zero, new Vector2(100f, 100f), Vector2.Zero);
            var right = ui.Root.CreateChild("Right").RectTransform;
            right.Place(Vector2.Zero, new Vector2(100f, 100f), Vector2.Zero, new Vector2(500f, 0f));
            var item = left.SceneObject.CreateChild("Item").RectTransform;
            item.StretchToParent();
            Assert.Equal(0f, item.ScreenRect.X);

            // With keepScreenPosition false the item keeps its anchors and offsets rather than its
            // place on screen, so it stretches over the new parent at X 500.
            item.SceneObject.SetParent(right.SceneObject, keepScreenPosition: false);

            Assert.Equal(new Rect(500f, 0f, 100f, 100f), item.ScreenRect);
        }

        [Fact]
        public void A_canvas_under_a_moved_world_object_is_placed_as_a_part_of_its_new_canvas()
        {
            var ui = new UiTestScene(1080, 1920);
            var holder = new Murvellon.Engine.Scenes.SceneObject("Holder");
            var inner = holder.CreateChild("Inner", ui: true);
            inner.AddComponent<Canvas>();
            // No canvas lies above the inner one yet, so it acts as a root canvas and measures
            // 1080 × 1920.
            Assert.Equal(new Rect(0f, 0f, 1080f, 1920f), inner.RectTransform.ScreenRect);
            var panel = ui.Root.CreateChild("Panel").RectTransform;
            panel.Place(Vector2.Zero, new Vector2(200f, 100f), Vector2.Zero);

            // The object that moves is the plain holder, not the canvas itself, so the change has
            // to reach a descendant. Once under the panel the inner canvas is no longer a root and
            // must give up the full-window rectangle read above.
            holder.SetParent(panel.SceneObject, keepScreenPosition: false);

            Assert.False(inner.GetComponent<Canvas>()!.IsRootCanvas);
            Assert.NotEqual(new Rect(0f, 0f, 1080f, 1920f), inner.RectTransform.ScreenRect);
        }

        [Fact]
        public void Rectangles_follow_the_window_size_and_the_canvas_reference_size()
        {
            var ui = new UiTestScene(1080, 1920);
            var panel = ui.Root.CreateChild("Panel").RectTransform;
            panel.StretchToParent();
            Assert.Equal(new Rect(0f, 0f, 1080f, 1920f), panel.ScreenRect);

            // Half the window in both directions halves the scale, so the pixels shrink to 540 ×
            // 960 while the size in canvas units stays 1080 × 1920.
            ui.Game.Backend.Resize(540, 960);
            ui.Game.Step();
            Assert.Equal(new Rect(0f, 0f, 540f, 960f), panel.ScreenRect);
            Assert.Equal(new Vector2(1080f, 1920f), panel.Size);

            // With the reference equal to the window the scale is 1 again, and the size in canvas
            // units drops to 540 × 960 without another frame.
            ui.Canvas.ReferenceSize = new Vector2(540f, 960f);
            Assert.Equal(new Vector2(540f, 960f), panel.Size);
        }

        [Fact]
        public void A_text_is_measured_again_after_its_text_or_line_spacing_changes()
        {
            var ui = new UiTestScene();
            var label = ui.Root.CreateChild("Label").AddComponent<Label>();
            label.Text = "one two";
            // An infinite width rules out wrapping, so the text stays on one line: more words can
            // only widen it, and its height is 40 times the line spacing, 80 at a spacing of 2.
            var first = label.Measure(float.PositiveInfinity, 40f);

            label.Text = "one two three";
            var longer = label.Measure(float.PositiveInfinity, 40f);
            label.LineSpacing = 2f;
            var spaced = label.Measure(float.PositiveInfinity, 40f);

            Assert.True(longer.Width > first.Width);
            Assert.Equal(80f, spaced.Height, 3);
        }
    }
}
