/*
 * Drives the user interface with simulated pointer input and checks ray hits, event order, tints,
 * fading, clipping, scrolling and error logging. The constructor resets the statics, installs a
 * log and builds a UiTestScene, whose Game supplies the pointer, the frames and the recorded draw
 * commands. Recorder components write each pointer event to a trace list, so one list shared by
 * two objects shows how their events interleave. Counter runs a delegate in every update, to count
 * frames or to fail in them. Screen coordinates grow upwards, which the scroll tests rely on.
 */
using System.Numerics;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;

namespace Murvellon.Engine.Tests.Ui
{
    public sealed class EventTests : IDisposable
    {
        private readonly RecordingLog log = new();
        private readonly UiTestScene ui;
        private readonly List<string> trace = new();

        public EventTests()
        {
            // The scene is created last, in the body: a field initialiser would run ahead of the
            // reset and of the log.
            TestStatics.Reset();
            Device.Log = log;
            ui = new UiTestScene();
        }

        public void Dispose() => TestStatics.Reset();

        [Fact]
        public void A_ray_hits_graphics_front_to_back_and_passes_groups_that_do_not_block_it()
        {
            var back = UiTestScene.Box(ui.Root, "Back", 0f, 0f, 500f, 500f);
            var middle = UiTestScene.Box(ui.Root, "Middle", 100f, 100f, 300f, 300f);
            // Front is a child of Middle, so its origin lies at (100,100) on screen and the point
            // (150,150) falls inside it, as it does inside the other three boxes.
            var front = UiTestScene.Box(middle.SceneObject, "Front", 0f, 0f, 100f, 100f);
            var upper = UiFactory.CreateCanvas(ui.Game.ActiveScene, "Upper", sortOrder: 1);
            var popup = UiTestScene.Box(upper.SceneObject, "Popup", 0f, 0f, 200f, 200f);
            var hits = new List<RaycastResult>();

            ui.Game.Host.EventSystem.RaycastAll(new Vector2(150f, 150f), hits);
            // The canvas with the higher sort order comes first, then within the lower canvas a
            // child before its parent, and a later sibling before an earlier one.
            Assert.Equal(new[] { "Popup", "Front", "Middle", "Back" }, hits.Select(h => h.SceneObject.Name));

            popup.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            middle.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            // Front is a ray target itself, yet it is passed over, because the group on its parent
            // Middle covers it too. The same hits list is used again, so RaycastAll must replace
            // the old results.
            front.RaycastTarget = true;
            ui.Game.Host.EventSystem.RaycastAll(new Vector2(150f, 150f), hits);
            Assert.Equal(new[] { "Back" }, hits.Select(h => h.SceneObject.Name));
        }

        [Fact]
        public void A_click_goes_to_the_button_under_the_pointer_and_not_to_a_disabled_one()
        {
            var clicks = 0;
            var button = UiFactory.CreateButton(ui.Root, "Play", "Graj", Murvellon.Engine.Graphics.Color.White, new Vector2(200f, 100f), () => clicks++);
            button.RectTransform.Place(Vector2.Zero, new Vector2(200f, 100f), Vector2.Zero);

            // The button covers 0 to 200 by 0 to 100. The first click hits its centre, the second
            // lies 100 to the right of its edge, and the third hits it while disabled, so one
            // click counts.
            ui.Game.Click(new Vector2(100f, 50f));
            ui.Game.Click(new Vector2(300f, 50f));
            button.Interactable = false;
            ui.Game.Click(new Vector2(100f, 50f));

            Assert.Equal(1, clicks);
            Assert.Equal(button.Colors.Disabled, ((Image)button.TargetGraphic!).StateTint);
        }

        [Fact]
        public void A_button_takes_its_normal_highlighted_pressed_and_disabled_colours()
        {
            var button = UiFactory.CreateButton(ui.Root, "Play", "Graj", Murvellon.Engine.Graphics.Color.White, new Vector2(200f, 100f), () => { });
            button.RectTransform.Place(Vector2.Zero, new Vector2(200f, 100f), Vector2.Zero);
            // Four different colours are needed here; with two alike, a wrong state could pass
            // unnoticed.
            button.Colors = new ColorBlock(
                Murvellon.Engine.Graphics.Color.White,
                Murvellon.Engine.Graphics.Color.FromBytes(200, 0, 0),
                Murvellon.Engine.Graphics.Color.FromBytes(0, 200, 0),
                Murvellon.Engine.Graphics.Color.FromBytes(0, 0, 200));
            var tints = new List<Murvellon.Engine.Graphics.Color>();
            void Record() => tints.Add(((Image)button.TargetGraphic!).StateTint);

            ui.Game.MovePointer(new Vector2(500f, 500f));
            Record();
            ui.Game.MovePointer(new Vector2(100f, 50f));
            Record();
            // The pointer stays over the button from here on. Pressed must therefore win over
            // highlighted, and disabled must win in the last step although the pointer has not
            // left.
            ui.Game.Backend.PressPointer();
            ui.Game.Step();
            Record();
            ui.Game.Backend.ReleasePointer();
            button.Interactable = false;
            ui.Game.Step();
            Record();

            Assert.Equal(new[] { button.Colors.Normal, button.Colors.Highlighted, button.Colors.Pressed, button.Colors.Disabled }, tints);
        }

        [Theory]
        [InlineData(false, 0.25f)]
        [InlineData(true, 0.5f)]
        public void Groups_fade_what_they_hold_by_the_product_of_their_opacities(bool ignoreParentGroups, float drawnAlpha)
        {
            var outer = ui.Root.CreateChild("Outer");
            outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var inner = outer.CreateChild("Inner");
            var group = inner.AddComponent<CanvasGroup>();
            group.Alpha = 0.5f;
            group.IgnoreParentGroups = ignoreParentGroups;
            // Black is opaque, so the alpha drawn is the product of the groups alone: 0.5 × 0.5 =
            // 0.25, or 0.5 when the inner group ignores the outer one. The width of 100 is what
            // picks this box out of the draw commands.
            UiTestScene.Box(inner, "Shade", 0f, 0f, 100f, 100f).Color = Murvellon.Engine.Graphics.Color.Black;

            ui.Game.Step();

            var shade = Assert.Single(ui.Game.Graphics.Commands.OfType<RectCommand>(), c => c.Rect.Width == 100f);
            Assert.Equal(drawnAlpha, shade.Color.A, 3);
        }

        [Fact]
        public void A_drag_sends_begin_drag_moves_then_up_drop_on_the_target_and_end_drag_without_a_click()
        {
            var zone = UiTestScene.Box(ui.Root, "Zone", 500f, 0f, 300f, 300f).SceneObject.AddComponent<Recorder>();
            var block = UiTestScene.Box(ui.Root, "Block", 0f, 0f, 100f, 100f).SceneObject;
            // Recorder.OnBeginDrag looks up this group on its own object and would fail without
            // it.
            block.AddComponent<CanvasGroup>();
            var dragged = block.AddComponent<Recorder>();
            dragged.LetRaysPassWhileDragged = true;
            // Both recorders write to one list, so the order between the block's and the zone's
            // events can be checked.
            zone.Trace = dragged.Trace = trace;

            // Each of the four steps moves the pointer by (150,25), through x = 200, 350, 500 and
            // 650. The first leaves the block and starts the drag, and the third reaches the
            // zone's left edge at 500, so "Zone.enter" comes just before the third "Block.drag".
            ui.Game.Drag(new Vector2(50f, 50f), new Vector2(650f, 150f), steps: 4);

            // The pointer leaves the block before the block follows it; while dragged the block lets rays pass to the zone.
            Assert.Equal(
                new[]
                {
                    "Block.enter", "Block.down", "Block.exit", "Block.beginDrag", "Block.drag", "Block.drag", "Zone.enter",
                    "Block.drag", "Block.drag", "Block.up", "Zone.drop", "Block.endDrag",
                },
                trace);
        }

        [Fact]
        public void A_movement_shorter_than_the_threshold_is_a_click_not_a_drag()
        {
            var block = UiTestScene.Box(ui.Root, "Block", 0f, 0f, 100f, 100f).SceneObject.AddComponent<Recorder>();
            block.Trace = trace;

            // The pointer moves 5 units in all and stays on the block, so neither an exit nor a
            // drag is expected.
            ui.Game.Drag(new Vector2(50f, 50f), new Vector2(55f, 50f), steps: 2);

            Assert.Equal(new[] { "Block.enter", "Block.down", "Block.up", "Block.click" }, trace);
        }

        [Fact]
        public void A_tap_that_goes_down_and_up_between_two_frames_is_still_a_click()
        {
            var block = UiTestScene.Box(ui.Root, "Block", 0f, 0f, 100f, 100f).SceneObject.AddComponent<Recorder>();
            block.Trace = trace;
            // The pointer is brought over the block first, so the single frame after Tap has only
            // the press and the release to deal with.
            ui.Game.MovePointer(new Vector2(50f, 50f));

            ui.Game.Backend.Tap();
            ui.Game.Step();

            Assert.Equal(new[] { "Block.enter", "Block.down", "Block.up", "Block.click" }, trace);
        }

        [Fact]
        public void A_failing_handler_is_logged_and_the_next_frames_still_run()
        {
            var broken = UiTestScene.Box(ui.Root, "Broken", 0f, 0f, 100f, 100f).SceneObject.AddComponent<Recorder>();
            broken.Trace = trace;
            broken.FailOnClick = true;
            var updates = 0;
            ui.Root.AddComponent<Counter>().Tick = () => updates++;

            ui.Game.Click(new Vector2(50f, 50f));
            ui.Game.Click(new Vector2(50f, 50f));
            ui.Game.Step(3);

            // The trace counts both clicks because Recorder writes its entry before it throws. The
            // log holds a single error, since the second, equal failure follows too soon to be
            // reported again.
            Assert.Equal(2, trace.Count(t => t == "Broken.click"));
            // Three updates come from the last step and six from the two clicks, three frames
            // each. A frame cut short by the failure would lower the count.
            Assert.Equal(9, updates);
            var error = Assert.Single(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
            Assert.Contains("Recorder.PointerClick on 'Broken' failed: cannot run empty variable!", error);
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_fault_that_repeats_every_frame_is_logged_at_most_once_a_second(bool inAnEventListener)
        {
            var failing = new UiEvent();
            failing.AddListener(() => throw new InvalidOperationException("every frame"));
            ui.Root.AddComponent<Counter>().Tick = inAnEventListener ? failing.Invoke : () => throw new InvalidOperationException("every frame");

            // Reports are due at about 0, 1 and 2 seconds, which makes three lines in 2.5 seconds.
            // Failures in between are not logged one by one but counted in a later line.
            ui.Game.RunFor(2.5);

            Assert.Equal(3, log.Lines.Count(l => l.Contains("every frame")));
            Assert.Contains(log.Lines, l => l.Contains("more since the last report"));
        }

        [Fact]
        public void A_scroll_view_clips_drawing_and_rays_to_its_viewport()
        {
            var holder = ui.Root.CreateChild("Holder");
            holder.RectTransform.Place(Vector2.Zero, new Vector2(400f, 300f), Vector2.Zero);
            var scroll = UiFactory.CreateScrollView(holder, "Scroll", spacing: 0f, padding: Padding.All(0f));
            // Six items of 100 make 600 of content in a viewport 300 high, so half of it lies
            // outside.
            for (var i = 0; i < 6; i++)
            {
                var item = scroll.Content!.SceneObject.CreateChild($"Item{i}").AddComponent<Image>();
                item.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100f;
            }

            ui.Game.Step();
            var hits = new List<RaycastResult>();
            // The content starts at its top, so Item0 fills y from 200 to 300 and is hit at 250.
            // The second ray, at 350, is above the viewport and must find nothing.
            ui.Game.Host.EventSystem.RaycastAll(new Vector2(200f, 250f), hits);
            Assert.Equal("Item0", hits[0].SceneObject.Name);
            ui.Game.Host.EventSystem.RaycastAll(new Vector2(200f, 350f), hits);
            Assert.Empty(hits);

            // The three items that lie below the viewport are not drawn at all; the visible three are clipped to it.
            var drawn = ui.Game.Graphics.Commands.OfType<RectCommand>().Where(c => c.Clip != null).ToList();
            Assert.Equal(3, drawn.Count);
            Assert.All(drawn, c => Assert.Equal(new Murvellon.Engine.Graphics.Rect(0f, 0f, 400f, 300f), c.Clip));
        }

        [Fact]
        public void A_positive_vertical_velocity_moves_the_content_up_to_show_what_lies_below_and_stops_at_the_end()
        {
            var holder = ui.Root.CreateChild("Holder");
            holder.RectTransform.Place(Vector2.Zero, new Vector2(400f, 300f), Vector2.Zero);
            var scroll = UiFactory.CreateScrollView(holder, "Scroll", spacing: 0f, padding: Padding.All(0f));
            // Inertia is off here, so the speed does not fade and the distance can be worked out
            // exactly.
            scroll.Inertia = false;
            for (var i = 0; i < 6; i++)
            {
                scroll.Content!.SceneObject.CreateChild($"Item{i}").AddComponent<LayoutElement>().PreferredHeight = 100f;
            }

            ui.Game.Step();
            Assert.Equal(1f, scroll.VerticalNormalizedPosition);
            scroll.Velocity = new Vector2(0f, 300f);
            ui.Game.Step(4);
            // The top edge starts at 300. Four frames of 0.05 seconds at 300 units a second add
            // 60, which gives 360.
            Assert.Equal(360f, scroll.Content!.ScreenRect.YMax, 1);

            scroll.Velocity = new Vector2(0f, 300f);
            // Content of 600 in a view of 300 can move 300 in all, and 60 of that is used. The
            // other 240 take 0.8 seconds, so 2 seconds reach the end with time to spare, and the
            // content must stop there.
            ui.Game.RunFor(2.0);
            Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
            Assert.Equal(0f, scroll.Content.ScreenRect.YMin, 1);
        }

        [Fact]
        public void Dragging_a_scroll_view_moves_its_content_and_inertia_carries_it_on_after_the_release()
        {
            var holder = ui.Root.CreateChild("Holder");
            holder.RectTransform.Place(Vector2.Zero, new Vector2(400f, 300f), Vector2.Zero);
            var scroll = UiFactory.CreateScrollView(holder, "Scroll", spacing: 0f, padding: Padding.All(0f));
            // Twenty items make 2000 of content, which leaves 1700 to scroll. Neither the drag of
            // 200 nor the movement after it reaches the end and stops the content early.
            for (var i = 0; i < 20; i++)
            {
                scroll.Content!.SceneObject.CreateChild($"Item{i}").AddComponent<LayoutElement>().PreferredHeight = 100f;
            }

            ui.Game.Step();
            ui.Game.Drag(new Vector2(200f, 50f), new Vector2(200f, 250f), steps: 4);
            var afterDrag = scroll.Content!.ScreenRect.YMax;
            ui.Game.Step(5);

            // The content follows the pointer from where the drag began (one step of 50 after the press) and keeps its speed.
            Assert.InRange(afterDrag, 450f, 500f);
            Assert.True(scroll.Content.ScreenRect.YMax > afterDrag, "The content should keep moving up after the release.");
            Assert.False(scroll.IsDragging);
        }

        [Fact]
        public void Dragging_a_slider_sets_its_value_and_tells_the_listeners()
        {
            var slider = UiFactory.CreateSlider(ui.Root, "Volume", new Vector2(400f, 40f), Murvellon.Engine.Graphics.Color.Black);
            slider.RectTransform.Place(Vector2.Zero, new Vector2(400f, 40f), Vector2.Zero);
            slider.WholeNumbers = true;
            var heard = new List<float>();
            slider.OnValueChanged.AddListener(heard.Add);

            // The drag runs from near the left end to near the right end of a slider 400 wide.
            // With whole numbers the value jumps to 1 in one go, and listeners hear that one
            // change and no steps between.
            ui.Game.Drag(new Vector2(20f, 20f), new Vector2(390f, 20f));

            Assert.Equal(1f, slider.Value);
            Assert.Equal(new[] { 1f }, heard);
        }

        /// <summary>
        /// Runs Tick once per update. An exception from Tick leaves OnUpdate unhandled, which is
        /// how the tests make a frame fail.
        /// </summary>
        private sealed class Counter : Component
        {
            public Action? Tick { get; set; }

            protected internal override void OnUpdate() => Tick?.Invoke();
        }

        /// <summary>
        /// Receives pointer events through the handler interfaces it implements and writes each as
        /// the object's name and the event to Trace. Two recorders given the same list produce one
        /// common order.
        /// </summary>
        private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
            IPointerClickHandler, IBeginDragHandler, IDragHandler, IDropHandler, IEndDragHandler
        {
            public List<string> Trace { get; set; } = new();

            public bool FailOnClick { get; set; }

            public bool LetRaysPassWhileDragged { get; set; }

            public void OnPointerEnter(PointerEventData eventData) => Trace.Add($"{Name}.enter");

            public void OnPointerExit(PointerEventData eventData) => Trace.Add($"{Name}.exit");

            public void OnPointerDown(PointerEventData eventData) => Trace.Add($"{Name}.down");

            public void OnPointerUp(PointerEventData eventData) => Trace.Add($"{Name}.up");

            public void OnPointerClick(PointerEventData eventData)
            {
                // Written before the throw, so a failing click still shows in the trace.
                Trace.Add($"{Name}.click");
                if (FailOnClick)
                {
                    throw new InvalidOperationException("cannot run empty variable!");
                }
            }

            public void OnBeginDrag(PointerEventData eventData)
            {
                Trace.Add($"{Name}.beginDrag");
                if (LetRaysPassWhileDragged)
                {
                    // From here on rays pass through the dragged object, which would otherwise
                    // stay under the pointer and hide the drop target. The object must carry a
                    // CanvasGroup.
                    GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
                }
            }

            public void OnDrag(PointerEventData eventData)
            {
                Trace.Add($"{Name}.drag");
                // Moving by the pointer's own delta keeps the object under the pointer at a
                // constant distance.
                RectTransform.Position += eventData.Delta;
            }

            public void OnDrop(PointerEventData eventData) => Trace.Add($"{Name}.drop");

            public void OnEndDrag(PointerEventData eventData) => Trace.Add($"{Name}.endDrag");
        }
    }
}
