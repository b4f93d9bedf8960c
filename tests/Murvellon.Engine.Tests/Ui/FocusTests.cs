/*
 * Checks keyboard focus: the order Tab follows, which keys act on the focused control, how a
 * FocusScope narrows the choice, when the ring shows, and scrolling to a focused object. Each test
 * builds buttons through AddButton, which records a click by adding the button's name to clicks.
 * Keys are sent with TapKeys, and the results are read from Focus, from clicks, from the draw
 * commands or from KeyProbe components that note the keys offered to them.
 */
using System.Numerics;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Input;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;
using Murvellon.Platform;
using Color = Murvellon.Engine.Graphics.Color;

namespace Murvellon.Engine.Tests.Ui
{
    public sealed class FocusTests : IDisposable
    {
        private readonly UiTestScene ui;
        private readonly List<string> clicks = new();

        public FocusTests()
        {
            TestStatics.Reset();
            Device.Log = new RecordingLog();
            ui = new UiTestScene();
        }

        public void Dispose() => TestStatics.Reset();

        private FocusSystem Focus => ui.Game.Host.Ui.Focus;

        private Button AddButton(SceneObject parent, string name, float x)
        {
            // The caption and the click record both use the object's name, so a name in clicks
            // identifies the button.
            var button = UiFactory.CreateButton(parent, name, name, Color.White, new Vector2(100f, 100f), () => clicks.Add(name));
            // Buttons are 100 wide. The tests that use several place them 200 apart, so they do
            // not overlap.
            button.RectTransform.Place(Vector2.Zero, new Vector2(100f, 100f), Vector2.Zero, new Vector2(x, 0f));
            return button;
        }

        [Fact]
        public void Tab_walks_the_usable_controls_in_drawing_order_and_wraps_and_shift_tab_walks_back()
        {
            AddButton(ui.Root, "A", 0f);
            var b = AddButton(ui.Root, "B", 200f);
            AddButton(ui.Root, "C", 400f);
            var hidden = AddButton(ui.Root, "Hidden", 600f);
            // Hidden is inactive and B is not interactable, so Tab has just A and C to visit.
            // Three presses give A, C and, after wrapping, A again; Shift and Tab then step back
            // past the start to C.
            hidden.SceneObject.SetActive(false);
            b.Interactable = false;
            var seen = new List<string?>();

            for (var i = 0; i < 3; i++)
            {
                ui.Game.TapKeys(Key.Tab);
                seen.Add(Focus.Focused?.Name);
            }

            ui.Game.TapKeys(Key.Shift, Key.Tab);
            seen.Add(Focus.Focused?.Name);

            Assert.Equal(new[] { "A", "C", "A", "C" }, seen);
            Assert.True(Focus.RingVisible);
        }

        [Theory]
        [InlineData(Key.Enter)]
        [InlineData(Key.Space)]
        public void Enter_and_space_tap_the_focused_control_once(Key key)
        {
            AddButton(ui.Root, "A", 0f);
            AddButton(ui.Root, "B", 200f);

            // The first Tab focuses A and the second B, so a click on A would show that the key
            // went to the wrong control.
            ui.Game.TapKeys(Key.Tab);
            ui.Game.TapKeys(Key.Tab);
            ui.Game.TapKeys(key);

            Assert.Equal(new[] { "B" }, clicks);
        }

        [Fact]
        public void A_shown_focus_scope_keeps_tab_inside_it_and_the_front_one_wins()
        {
            AddButton(ui.Root, "Behind", 0f);
            var dialog = ui.Root.CreateChild("Dialog");
            dialog.AddComponent<FocusScope>();
            AddButton(dialog, "Ok", 200f);
            AddButton(dialog, "Cancel", 400f);

            // While the dialog is shown, the button outside it is no candidate. Hiding the dialog
            // brings it back without a frame in between, so the list is worked out from the
            // current state of the scene.
            Assert.Equal(new[] { "Ok", "Cancel" }, Focus.Candidates().Select(c => c.Name));
            dialog.SetActive(false);
            Assert.Equal(new[] { "Behind" }, Focus.Candidates().Select(c => c.Name));
        }

        [Fact]
        public void Keys_go_to_the_focused_object_then_its_parents_until_one_takes_them()
        {
            var outer = ui.Root.CreateChild("Outer");
            var outerKeys = outer.AddComponent<KeyProbe>();
            // The parent takes Up and the button takes Down. Down therefore stops at the button,
            // Up is passed on and stops at the parent, and Z, which neither takes, is offered to
            // both.
            outerKeys.Takes = Key.Up;
            var inner = AddButton(outer, "Inner", 0f);
            var innerKeys = inner.SceneObject.AddComponent<KeyProbe>();
            innerKeys.Takes = Key.Down;
            Focus.SetFocus(inner.SceneObject);

            ui.Game.TapKeys(Key.Down);
            ui.Game.TapKeys(Key.Up);
            ui.Game.TapKeys(Key.Control, Key.Z);

            // Control itself does not appear as a press; it shows as a flag on the press of Z.
            Assert.Equal(new[] { Key.Down, Key.Up, Key.Z }, innerKeys.Seen.Select(p => p.Key));
            Assert.Equal(new[] { Key.Up, Key.Z }, outerKeys.Seen.Select(p => p.Key));
            Assert.True(innerKeys.Seen[^1].Control);
            Assert.Empty(clicks);
        }

        [Fact]
        public void The_ring_is_drawn_around_the_focused_object_after_a_key_and_hidden_by_a_pointer_press()
        {
            var a = AddButton(ui.Root, "A", 300f);
            ui.Game.TapKeys(Key.Tab);
            // The ring is told from other outlines by its colour. One match is expected, and it
            // must stand outside the button's rectangle at the left, right and bottom.
            var ring = ui.Game.Graphics.Commands.OfType<OutlineCommand>().Where(c => c.Color == FocusSystem.RingColor).ToList();

            Assert.Single(ring);
            var rect = a.RectTransform.ScreenRect;
            Assert.True(ring[0].Rect.XMin < rect.XMin && ring[0].Rect.XMax > rect.XMax && ring[0].Rect.YMin < rect.YMin);

            // The click lands on empty space, so it is the press itself that hides the ring, not a
            // change of focus to another control.
            ui.Game.Click(new Vector2(900f, 900f));
            Assert.False(Focus.RingVisible);
            Assert.DoesNotContain(ui.Game.Graphics.Commands.OfType<OutlineCommand>(), c => c.Color == FocusSystem.RingColor);
        }

        [Fact]
        public void Focusing_an_object_inside_a_scroll_view_scrolls_it_into_view()
        {
            var view = UiTestScene.Box(ui.Root, "View", 0f, 0f, 400f, 400f);
            view.SceneObject.AddComponent<RectMask>();
            var content = view.SceneObject.CreateChild("Content");
            content.RectTransform.Place(new Vector2(0f, 1f), new Vector2(400f, 2000f), new Vector2(0f, 1f));
            var scroll = view.SceneObject.AddComponent<ScrollRect>();
            scroll.Content = content.RectTransform;
            scroll.MovementType = ScrollMovement.Clamped;
            var far = AddButton(content, "Far", 0f);
            // The button hangs 1500 below the top of content that is 2000 high, in a view of 400.
            // At first it spans -1200 to -1100 on screen, so the content must rise by at least
            // 1200 to show it whole, within the 1600 it can scroll.
            far.RectTransform.Place(new Vector2(0f, 1f), new Vector2(100f, 100f), new Vector2(0f, 1f), new Vector2(0f, -1500f));
            ui.Game.Step();

            Focus.SetFocus(far.SceneObject);
            ui.Game.Step();

            var rect = far.RectTransform.ScreenRect;
            Assert.True(rect.YMin >= 0f && rect.YMax <= 400f, $"the button stands at {rect}");
        }

        /// <summary>
        /// Notes each key offered to its object and takes one of them. Returning true ends the
        /// search, while false lets the key go on to the parent, so Seen also holds keys that were
        /// passed on.
        /// </summary>
        private sealed class KeyProbe : Component, IKeyHandler
        {
            public Key Takes { get; set; }

            public List<KeyPress> Seen { get; } = new();

            public bool OnKeyPressed(KeyPress press)
            {
                Seen.Add(press);
                return press.Key == Takes;
            }
        }
    }
}
