/*
 * Checks how GameEvent and GameEventListener keep their registrations in step, and how variable
 * assets and DestroyChildren behave. Most event tests build listeners through Listen, which ties a
 * new scene object to the shared event raised and adds the object's name to heard on each call.
 * The order in heard then shows who was called and when, while eventListeners and listeners show
 * what is still registered.
 */
using Murvellon.Engine.Backends.Headless;
using Murvellon.Extensions;
using Murvellon.Scriptable.Events;
using Murvellon.Scriptable.Variables;

namespace Murvellon.Engine.Tests.Scriptable
{
    public sealed class SharedAssetTests
    {
        private readonly HeadlessGame game = new();
        private readonly GameEvent raised = new();
        private readonly List<string> heard = new();

        public SharedAssetTests()
        {
            // Listen and several tests create objects in ActiveScene, so a scene must be loaded
            // first, even an empty one.
            game.Load("Assets", _ => { });
        }

        [Fact]
        public void Listeners_are_called_from_the_last_registered_to_the_first()
        {
            Listen("First");
            Listen("Second");

            raised.Raise();

            Assert.Equal(new[] { "Second", "First" }, heard);
        }

        [Fact]
        public void A_listener_that_unregisters_itself_while_raised_does_not_make_another_miss_the_call()
        {
            Listen("First");
            var second = Listen("Second");
            // This response runs after the one that records the name, so "Second" is heard before
            // the listener disables itself. Calls go from last to first: removing the middle entry
            // leaves "First" at its index, and it is still called.
            second.Response.AddListener(() => second.Enabled = false);
            Listen("Third");

            raised.Raise();

            Assert.Equal(new[] { "Third", "Second", "First" }, heard);
            Assert.Equal(2, raised.eventListeners.Count);
        }

        [Fact]
        public void Two_listeners_on_objects_of_one_name_leave_one_name_which_goes_with_either()
        {
            var one = Listen("Star");
            Listen("Star");
            // The names in listeners are kept without duplicates, while eventListeners holds both
            // components. Disabling one listener therefore removes the shared name although the
            // other stays registered.
            Assert.Equal(new[] { "Star" }, raised.listeners);

            one.Enabled = false;

            Assert.Empty(raised.listeners);
            Assert.Single(raised.eventListeners);
        }

        [Fact]
        public void An_enabled_listener_given_its_event_later_registers_and_moves_with_each_change()
        {
            var other = new GameEvent();
            var listener = game.ActiveScene.CreateObject("Late").AddComponent<GameEventListener>();
            listener.Response.AddListener(() => heard.Add("Late"));

            // The listener is already enabled, so setting Event must register it at once. Of the
            // four raises, the first and third reach it; the second and fourth go to an event it
            // has left.
            listener.Event = raised;
            raised.Raise();
            listener.Event = other;
            raised.Raise();
            other.Raise();
            listener.Event = null;
            other.Raise();

            Assert.Equal(new[] { "Late", "Late" }, heard);
            Assert.Empty(raised.eventListeners);
            Assert.Empty(other.eventListeners);
            Assert.Empty(other.listeners);
        }

        [Fact]
        public void A_destroyed_listener_is_unregistered_at_the_end_of_the_frame()
        {
            var listener = Listen("Gone");
            Listen("Stays");

            listener.SceneObject.Destroy();
            // Destroy takes full effect at the end of the frame, so this step has to come before
            // the raise.
            game.Step();
            raised.Raise();

            Assert.Equal(new[] { "Stays" }, heard);
            Assert.Equal(new[] { "Stays" }, raised.listeners);
        }

        [Fact]
        public void Raising_an_event_without_listeners_does_nothing()
        {
            raised.Raise();

            Assert.Empty(heard);
        }

        [Fact]
        public void Fields_that_hold_one_variable_asset_see_one_value()
        {
            var shared = new FloatVariable();
            var writer = shared;
            var reader = shared;

            writer.value = 0.5f;

            // The variable is a reference type, so writer and reader are the same object and no
            // copying is involved.
            Assert.Equal(0.5f, reader.value);
            Assert.Null(new TransformVariable().value);
        }

        [Fact]
        public void Destroying_the_children_removes_each_child_present_at_the_end_of_the_frame()
        {
            var board = game.ActiveScene.CreateObject("Board");
            board.CreateChild("(0,0)");
            board.CreateChild("(1,0)");

            board.DestroyChildren();
            Assert.Equal(2, board.ChildCount);
            Assert.All(board.Children, c => Assert.True(c.IsDestroyed));
            // Created after the call and with a name already used, this child must survive:
            // removal goes by the objects marked earlier, not by name or by what the parent holds
            // when the frame ends.
            board.CreateChild("(0,0)");
            game.Step();

            Assert.Equal(new[] { "(0,0)" }, board.Children.Select(c => c.Name));
            Assert.False(board.GetChild(0).IsDestroyed);
        }

        private GameEventListener Listen(string objectName)
        {
            var listener = game.ActiveScene.CreateObject(objectName).AddComponent<GameEventListener>();
            // Disabled while Event is set, so that registration happens on enabling. The order of
            // Listen calls is thus the order of registration.
            listener.Enabled = false;
            listener.Event = raised;
            listener.Response.AddListener(() => heard.Add(objectName));
            listener.Enabled = true;
            return listener;
        }
    }
}
