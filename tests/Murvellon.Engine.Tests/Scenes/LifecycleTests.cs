/*
 * Checks the life of scene objects in a headless game: the order of component callbacks, deferred
 * destruction, template copies, lookup by name and tag, and scene loading. The tests build a scene
 * with Load, advance it with Step and compare the trace that a Probe has written. Timing matters
 * throughout: callbacks for a scene under construction wait for its builder, while those for an
 * object added later run at once. The device log and active scene name are shared state, so the
 * reset runs before and after each test.
 */
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Scenes;
using Murvellon.Platform;

namespace Murvellon.Engine.Tests.Scenes
{
    public sealed class LifecycleTests : IDisposable
    {
        /// <summary>
        /// The test with a failing builder reads its error from here, which works because the
        /// constructor hands this same instance to the device.
        /// </summary>
        private readonly RecordingLog log = new();

        public LifecycleTests()
        {
            TestStatics.Reset();
            Device.Log = log;
        }

        public void Dispose() => TestStatics.Reset();

        [Fact]
        public void A_component_is_created_enabled_started_updated_disabled_and_destroyed_in_that_order_and_not_updated_once_destroyed()
        {
            var game = new HeadlessGame();
            var trace = new List<string>();
            SceneObject? holder = null;
            game.Load("Test", scene =>
            {
                holder = scene.CreateObject("Holder");
                holder.AddComponent<Probe>().Trace = trace;
                // This entry comes out first, ahead of the creation entry, because callbacks wait
                // until the builder has returned. That is also why setting Trace after
                // AddComponent loses nothing here.
                trace.Add("built");
            });

            game.Step(2);
            // Switching off and on takes effect at once, so both entries precede the destroy
            // request. The start is not repeated on the second enabling.
            holder!.SetActive(false);
            holder.SetActive(true);
            holder.Destroy();
            trace.Add("destroy asked");
            // The pending destruction is carried out in this frame, giving disabled and then
            // destroyed, with no third update before them.
            game.Step();

            Assert.Equal(
                new[]
                {
                    "built", "probe.created", "probe.enabled", "probe.started", "probe.update", "probe.update",
                    "probe.disabled", "probe.enabled", "destroy asked", "probe.disabled", "probe.destroyed",
                },
                trace);
        }

        [Fact]
        public void A_destroyed_object_stays_among_its_parents_children_until_the_end_of_the_frame()
        {
            var game = new HeadlessGame();
            SceneObject? parent = null;
            var countsSeen = new List<int>();
            game.Load("Test", scene =>
            {
                parent = scene.CreateObject("Parent");
                parent.CreateChild("A");
                parent.CreateChild("B");
                var probe = scene.CreateObject("Watcher").AddComponent<Probe>();
                probe.OnUpdateAction = () =>
                {
                    // Children are destroyed in the first update only. The count read right after
                    // is still 2, as removal waits for the end of the frame; the second frame's
                    // update reads 0.
                    if (countsSeen.Count == 0)
                    {
                        Murvellon.Extensions.TransformExtensions.DestroyChildren(parent);
                    }

                    countsSeen.Add(parent.ChildCount);
                };
            });

            game.Step(2);

            Assert.Equal(new[] { 2, 0 }, countsSeen);
        }

        [Fact]
        public void A_component_added_to_a_running_object_starts_before_its_first_update_in_the_next_frame()
        {
            var game = new HeadlessGame();
            SceneObject? holder = null;
            game.Load("Test", scene => holder = scene.CreateObject("Holder"));
            game.Step();

            // The scene is already running, so created and enabled are written before AddComponent
            // returns. The test therefore reads the probe's own list, as one assigned afterwards
            // would miss them.
            var probe = holder!.AddComponent<Probe>();
            probe.Trace.Add("added");
            game.Step();

            Assert.Equal(new[] { "probe.created", "probe.enabled", "added", "probe.started", "probe.update" }, probe.Trace);
        }

        [Fact]
        public void A_component_disabled_before_its_start_is_started_when_enabled_again()
        {
            var game = new HeadlessGame();
            var trace = new List<string>();
            Probe? probe = null;
            game.Load("Test", scene =>
            {
                probe = scene.CreateObject("Holder").AddComponent<Probe>();
                probe.Trace = trace;
                // Switched off while the scene is still being built, the probe has not been
                // enabled yet, so the trace holds no disabled entry. The first frame must not
                // start it either.
                probe.Enabled = false;
            });
            game.Step();
            // Enabling brings the missing enabled entry, and the next frame then runs the start
            // before the update, just as for a new component.
            probe!.Enabled = true;
            game.Step();

            Assert.Equal(new[] { "probe.created", "probe.enabled", "probe.started", "probe.update" }, trace);
        }

        [Fact]
        public void Copies_of_a_template_are_named_after_it_and_share_no_state()
        {
            var game = new HeadlessGame();
            // The builder sets the label before any callback runs on a copy, which is why the
            // copies write block.created and not probe.created.
            var template = new Template<Probe>("Block", o =>
            {
                o.CreateChild("Frame");
                var probe = o.AddComponent<Probe>();
                probe.Label = "block";
                return probe;
            }, ui: false);
            SceneObject? container = null;
            game.Load("Test", scene => container = scene.CreateObject("Container"));

            var first = template.Instantiate(container!);
            var second = template.Instantiate(container!);
            // Changing the first copy's list and its child's name shows that both the component's
            // state and the child objects are separate in the second copy.
            first.Trace.Add("only in the first");
            first.SceneObject.GetChild(0).Name = "Renamed";

            Assert.Equal("Block(Clone)", first.Name);
            Assert.Equal(new[] { "Block(Clone)", "Block(Clone)" }, container!.Children.Select(c => c.Name));
            Assert.DoesNotContain("only in the first", second.Trace);
            Assert.Equal("Frame", second.SceneObject.GetChild(0).Name);
            Assert.Equal("block", template.Prototype.Label);
            // The prototype receives no lifecycle calls, so its list stays empty while each copy
            // records its own creation and enabling.
            Assert.Empty(template.Prototype.Trace);
            // No frame has run since the copies were made, hence no started entry.
            Assert.Equal(new[] { "block.created", "block.enabled" }, second.Trace);
        }

        [Fact]
        public void A_template_whose_builder_fails_leaves_no_copy_behind()
        {
            var game = new HeadlessGame();
            // The exception from the builder reaches the caller of Instantiate unchanged in type.
            var template = Template.Of("Broken", o => throw new InvalidOperationException("broken template"), ui: false);
            SceneObject? container = null;
            game.Load("Test", scene => container = scene.CreateObject("Container"));

            Assert.Throws<InvalidOperationException>(() => template.Instantiate(container!));
            // Destruction is deferred to the end of a frame, so the children are counted only
            // after one has run.
            game.Step();

            Assert.Equal(0, container!.ChildCount);
        }

        [Fact]
        public void Objects_are_found_by_name_and_by_tag_in_the_scene_and_among_kept_objects()
        {
            var game = new HeadlessGame();
            // The scene must be registered under its name before Load can be asked for it by that
            // name.
            game.Host.Scenes.Register("Second", scene => scene.CreateObject("Other"));
            game.Load("First", scene =>
            {
                var music = scene.CreateObject("BackgroundMusic");
                music.Tag = "Music";
                scene.CreateObject("Board").CreateChild("Cell").Tag = "Cell";
            });
            // The mark has to be set before the next scene is loaded. Board, left unmarked, is
            // gone afterwards, while the music object is still found by its tag.
            game.Host.Scenes.Find("BackgroundMusic")!.KeepAcrossSceneLoads();

            // The tag sits on a child of Board, so this also shows that the search goes below the
            // top-level objects.
            Assert.Equal("Cell", game.Host.Scenes.FindWithTag("Cell")!.Name);
            game.Host.Scenes.Load("Second");

            Assert.Null(game.Host.Scenes.Find("Board"));
            Assert.NotNull(game.Host.Scenes.Find("Other"));
            Assert.Single(game.Host.Scenes.FindAllWithTag("Music"));
            Assert.Equal("Second", Device.ActiveSceneName);
        }

        [Fact]
        public void Finding_by_name_passes_over_an_object_destroyed_in_this_frame_to_its_live_namesake()
        {
            var game = new HeadlessGame();
            SceneObject? board = null;
            game.Load("First", scene => (board = scene.CreateObject("Board")).CreateChild("Cell"));

            // The destroyed Cell remains in its parent's list until the frame ends and stands
            // before the new one, so a search that ignored its state would return the wrong
            // object.
            board!.GetChild(0).Destroy();
            var fresh = board.CreateChild("Cell");

            Assert.Same(fresh, game.Host.Scenes.Find("Cell"));
        }

        [Fact]
        public void A_scene_loaded_in_the_background_waits_until_activation_is_allowed()
        {
            var game = new HeadlessGame();
            var trace = new List<string>();
            game.Host.Scenes.Register("Next", scene => scene.CreateObject("New").AddComponent<Probe>().Trace = trace);
            game.Load("Start", scene => scene.CreateObject("Old").AddComponent<Probe>().Label = "old");

            // Activation is not allowed by this call, so the operation stops at 0.9 however many
            // frames pass, and the old scene stays active.
            var operation = game.Host.Scenes.LoadInBackground("Next");
            game.Step(3);

            Assert.Equal("Start", Device.ActiveSceneName);
            // An empty trace after three frames means that the waiting scene has had no created or
            // enabled call.
            Assert.Empty(trace);
            Assert.Equal(0.9f, operation.Progress);
            Assert.False(operation.IsDone);

            // Allowing activation is not enough by itself: the switch happens in the frame that
            // follows. The new probe is created and enabled there but not yet started.
            operation.AllowSceneActivation = true;
            game.Step();

            Assert.True(operation.IsDone);
            Assert.Equal("Next", Device.ActiveSceneName);
            Assert.Equal(new[] { "probe.created", "probe.enabled" }, trace);
            Assert.Null(game.Host.Scenes.Find("Old"));
        }

        [Fact]
        public void A_scene_whose_builder_fails_leaves_the_current_scene_running_and_is_logged()
        {
            var game = new HeadlessGame();
            game.Host.Scenes.Register("Broken", _ => throw new InvalidOperationException("no board"));
            game.Load("Start", scene => scene.CreateObject("Old"));

            // With activation allowed from the outset, one frame is enough to reach the failing
            // builder. The exception does not leave Step; it shows up as Failed and as an error
            // line in the log.
            var operation = game.Host.Scenes.LoadInBackground("Broken", allowSceneActivation: true);
            game.Step();

            Assert.True(operation.Failed);
            Assert.Equal("Start", Device.ActiveSceneName);
            Assert.NotNull(game.Host.Scenes.Find("Old"));
            Assert.Contains(log.Lines, l => l.StartsWith("ERROR Scene 'Broken'", StringComparison.Ordinal) && l.Contains("no board"));
        }

        [Fact]
        public void Loading_an_unknown_scene_names_the_known_ones()
        {
            var game = new HeadlessGame();
            game.Host.Scenes.Register("Main", _ => { });

            // The misspelt name does not itself contain the text Main, so the message can pass the
            // check below only by listing the registered scene.
            var error = Assert.Throws<ArgumentException>(() => game.Host.Scenes.Load("Mian"));

            Assert.Contains("Main", error.Message);
        }
    }
}
