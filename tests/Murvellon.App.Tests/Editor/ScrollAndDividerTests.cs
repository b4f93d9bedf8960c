/*
 * Tests the moving parts of the code editor's layout: scrolling while a block is held, the divider
 * between two areas, and the placeholder. Scrolling works in two halves that share a
 * FloatVariable: AutoScroller writes a factor from the pointer's height, and the scroll view turns
 * that factor into movement. The first two tests take each half alone, and the third runs both
 * through a real drag. Band builds the bare areas that the scroller and divider tests arrange, and
 * LongProgram supplies content with room to scroll.
 */
using Murvellon.DataModels.Code;
using System.Numerics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Permutation;
using Murvellon.Scriptable.Variables;
using Murvellon.Views.CodeElements;

namespace Murvellon.App.Tests.Editor
{
    public sealed class ScrollAndDividerTests
    {
        /// <summary>
        /// The area spans 0.2 to 0.6 of the screen with a margin of 0.06, so the lower band is 0.2
        /// to 0.26 and the upper one 0.54 to 0.6. The factor grows with the depth into a band:
        /// (0.26 - 0.23) / 0.06 = 0.5, and (0.54 - 0.57) / 0.06 = -0.5. Beyond the area it is held
        /// at 1 or -1, and between the bands, or with no block held, it is 0.
        /// </summary>
        [Theory]
        [InlineData(0.23f, true, 0.5f, 1920)]
        [InlineData(0.57f, true, -0.5f, 1920)]
        [InlineData(0.40f, true, 0f, 1920)]
        [InlineData(0.10f, true, 1f, 1920)]
        [InlineData(0.90f, true, -1f, 1920)]
        [InlineData(0.23f, false, 0f, 1920)]
        [InlineData(0.23f, true, 0.5f, 2340)]
        [InlineData(0.57f, true, -0.5f, 2340)]
        [InlineData(0.40f, true, 0f, 2340)]
        public void A_block_held_in_a_scroll_band_sets_the_scroll_speed_factor(float pointer, bool holding, float expected, int screenHeight)
        {
            // A screen taller than the reference shape makes a canvas taller than 1920 units; the bands follow the screen.
            using var scene = new EditorScene(height: screenHeight);
            var area = Band(scene.Canvas, 0.2f, 0.6f);
            // The speed starts at 7, a value no case expects, so the cases that expect 0 pass only
            // if the scroller really writes it.
            var (speed, held) = (new FloatVariable { value = 7f }, new BoolVariable());
            var scroller = area.AddComponent<AutoScroller>();
            scroller.codeView = area.RectTransform;
            scroller.scrollYValue = speed;
            scroller.isPointerHoldingBlock = held;
            scene.Game.Step();
            held.value = holding;

            scene.Game.MovePointer(new Vector2(540f, pointer * screenHeight));

            Assert.Equal((0.2f, 0.4f, 0.06f), (MathF.Round(scroller.codeViewBottom, 4), MathF.Round(scroller.codeViewSize, 4), MathF.Round(scroller.margin, 4)));
            Assert.Equal(expected, speed.value, 3);
        }

        [Fact]
        public void The_scroll_view_moves_at_the_shared_factor_times_its_speed()
        {
            using var scene = new EditorScene();
            scene.Show(LongProgram());
            var before = scene.Content.RectTransform.Position.Y;
            // The view gets a variable of its own, so whatever writes to the one it held before
            // cannot change the 0.5.
            scene.Editor.VelocityChanger.accelerationOnYAxis = new FloatVariable { value = 0.5f };

            scene.Game.Step(4);

            // 0.5 × 300 units per second for four frames of 0.05 s, one pixel per unit.
            Assert.Equal(before + 30f, scene.Content.RectTransform.Position.Y, 1);
        }

        [Fact]
        public void Holding_a_block_at_the_lower_edge_of_a_long_program_scrolls_it_up()
        {
            using var scene = new EditorScene();
            scene.Show(LongProgram());
            var before = scene.Content.RectTransform.Position.Y;
            var grip = EditorScene.Grip(scene.Content.GetChild(0));

            scene.Game.MovePointer(grip);
            scene.Game.Backend.PressPointer();
            scene.Game.Step();
            // The block stays held for ten frames near the bottom of the screen. The assert asks
            // only for more than 50 pixels of movement, not for an exact distance.
            scene.Game.MovePointer(new Vector2(grip.X, 20f), frames: 10);

            Assert.True(scene.Content.RectTransform.Position.Y > before + 50f);
            scene.Game.Backend.ReleasePointer();
            scene.Game.Step();
        }

        /// <summary>
        /// The results fit a lower bound of 0.1 and an upper bound of 0.9 times the bar's bottom.
        /// On 1920 pixels, a target of 40 is raised to 0.1 (192), and 1900 is lowered to 0.9 × 0.9
        /// = 0.81 (1555.2). With the bar at 0.1 the upper bound, 0.09, lies under the lower one: a
        /// target of 960 then gives 0.09, and 40 still gives 0.1.
        /// </summary>
        [Theory]
        [InlineData(0.9f, 960f, 0.5f, 960f)]
        [InlineData(0.9f, 40f, 0.1f, 192f)]
        [InlineData(0.9f, 1900f, 0.81f, 1555.2f)]
        [InlineData(0.1f, 960f, 0.09f, 172.8f)]
        [InlineData(0.1f, 40f, 0.1f, 192f)]
        public void The_divider_stays_between_its_bounds_and_both_areas_meet_it(float barBottom, float target, float share, float pixels)
        {
            using var scene = new EditorScene();
            var top = Band(scene.Canvas, 0.5f, 0.9f).RectTransform;
            var bottom = Band(scene.Canvas, 0f, 0.5f).RectTransform;
            var bar = Band(scene.Canvas, barBottom, 1f).RectTransform;
            var divider = EditorBuilder.BuildDivider(scene.Canvas, top, bottom, bar, 0.5f);
            scene.Game.Step();

            divider.Arrangement(new Vector2(540f, target));

            Assert.Equal(share, divider.targetPositionYViewport, 3);
            Assert.Equal(pixels, divider.targetPositionY, 1);
            Assert.Equal(pixels, divider.RectTransform.Position.Y, 1);
            Assert.Equal(share, top.AnchorMin.Y, 3);
            // The top area was built to end at 0.9, so the rows with a bar at 0.1 show that its
            // upper edge is taken from the bar.
            Assert.Equal(new Vector2(1f, barBottom), top.AnchorMax);
            Assert.Equal(share, bottom.AnchorMax.Y, 3);
            Assert.Equal(Vector2.Zero, bottom.AnchorMin);
            Assert.Equal((Vector2.Zero, Vector2.Zero), (top.OffsetMin, top.OffsetMax));
            Assert.Equal((1f, share), (bottom.SizeDelta.X, MathF.Round(bottom.SizeDelta.Y, 3)));
        }

        [Fact]
        public void Dragging_the_divider_handle_moves_the_boundary()
        {
            using var scene = new EditorScene();
            var top = Band(scene.Canvas, 0.5f, 0.9f).RectTransform;
            var bottom = Band(scene.Canvas, 0f, 0.5f).RectTransform;
            var divider = EditorBuilder.BuildDivider(scene.Canvas, top, bottom, Band(scene.Canvas, 0.9f, 1f).RectTransform, 0.5f);
            scene.Game.Step();

            // The drag starts on the handle at 960 / 1920 = 0.5 and ends at 1344 / 1920 = 0.7.
            scene.Game.Drag(new Vector2(540f, 960f), new Vector2(540f, 1344f));

            Assert.Equal(0.7f, divider.targetPositionYViewport, 2);
            Assert.Equal(0.7f, bottom.AnchorMax.Y, 2);
        }

        [Fact]
        public void A_placeholder_takes_its_size_and_child_position()
        {
            using var scene = new EditorScene();
            var column = scene.Canvas.CreateChild("Column");
            column.CreateChild("A");
            column.CreateChild("B");

            var placeholder = scene.Editor.PlaceholderGenerator.CreatePlaceholder(column, 1);

            // Index 1 puts the placeholder between the two children and moves B to index 2.
            Assert.Equal(["A", BlockTemplates.PlaceholderName + "(Clone)", "B"], EditorScene.Names(column));
            var size = placeholder.GetComponent<LayoutElement>()!;
            // A flexible size of 0 keeps a layout from stretching the placeholder beyond its
            // preferred size.
            Assert.Equal((BlockStyle.PlaceholderWidth, BlockStyle.BlockHeight, 0f, 0f), (size.PreferredWidth, size.PreferredHeight, size.FlexibleWidth, size.FlexibleHeight));
        }

        private static DataModels.Code.Instructions.RepeatNTimes LongProgram() =>
            ProgramTrees.Root(Enumerable.Range(0, 12)
                .Select(_ => (DataModels.Code.ICodeElement)ProgramTrees.Do(DataModels.Code.Instructions.AssigmentInstructionType.TurtleLeft))
                .ToArray());

        /// <summary>A full-width band of the screen between two heights (fractions), with its pivot on its lower edge.</summary>
        private static SceneObject Band(SceneObject canvas, float from, float to)
        {
            var band = canvas.CreateChild("Band");
            band.AddComponent<Image>();
            band.RectTransform.AnchorMin = new Vector2(0f, from);
            band.RectTransform.AnchorMax = new Vector2(1f, to);
            band.RectTransform.Pivot = new Vector2(0.5f, 0f);
            // With both offsets at zero the edges fall exactly on the anchors: a band from 0.2 to
            // 0.6 of a 1920 pixel screen runs from 384 to 1152.
            band.RectTransform.OffsetMin = Vector2.Zero;
            band.RectTransform.OffsetMax = Vector2.Zero;
            return band;
        }
    }
}
