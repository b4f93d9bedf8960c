/*
 * Checks the order of the tutorial's masks, first on a small scene of empty mask objects and then
 * on the real one. MaskScene builds the small scene, where tests call MasksHandler directly and
 * read currentMaskIndex, which is one more than the index of the mask on show. The tests of the
 * real scene click and drag as a child would, until "Main" is loaded. Click, TopLevel and
 * DragAbove are shared with the other tutorial and voice tests.
 */
using Murvellon.App.Scenes;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Input;
using Murvellon.Engine.Scenes;
using Murvellon.Platform;
using Murvellon.Views.CodeElements;

namespace Murvellon.App.Tests.Shell.Tutorial
{
    /// <summary>The tutorial's mask sequence, its arrangement check and delayed mask, and the real "Tutorial" scene.</summary>
    public sealed class TutorialTests : IDisposable
    {
        /// <summary>
        /// The arrangement check goes by object names, so these must match the names of the blocks
        /// in the real scene.
        /// </summary>
        private const string Draw = "DrawTurtleImage(Clone)";
        private const string Right = "TurtleRight Variant(Clone)";

        public TutorialTests()
        {
            TestStatics.Reset();
            Device.Log = new RecordingLog();
        }

        public void Dispose()
        {
            TestStatics.Reset();
        }

        [Fact]
        public void Three_masks_show_one_by_one_and_the_step_after_the_last_loads_main_once()
        {
            var (game, masks) = MaskScene(3);
            // The first mask is on show without any call, because MaskScene has already stepped a
            // frame.
            Assert.Equal(new[] { true, false, false }, Shown(masks));

            masks.ActivateNextMask();
            Assert.Equal(new[] { false, true, false }, Shown(masks));
            masks.ActivateNextMask();
            Assert.Equal(new[] { false, false, true }, Shown(masks));
            masks.ActivateNextMask();
            // One call more than needed: the index went 1, 2, 3, 4 and must stay at 4 instead of
            // starting a second load.
            masks.ActivateNextMask();
            Assert.Equal(4, masks.currentMaskIndex);
            game.Step();
            Assert.Equal("Main", game.ActiveScene.Name);
            Assert.Equal(1, game.Host.Scenes.ActiveScene.Roots.Count(root => root.Name == "MainContent"));
        }

        [Fact]
        public void Run_first_mask_in_the_middle_shows_the_first_mask_again_and_drops_a_pending_delayed_step()
        {
            var (game, masks) = MaskScene(3);
            masks.ActivateNextMask();
            // The delayed step is still waiting when the sequence starts again. The 1.5 seconds
            // below outlast its delay of 1, so a step that was not dropped would show up as index
            // 2.
            masks.ActivateNextMaskWithDelay(1f);
            masks.GetComponent<TutorialManager>()!.RunFirstMask();
            game.RunFor(1.5);

            Assert.Equal(new[] { true, false, false }, Shown(masks));
            Assert.Equal(1, masks.currentMaskIndex);
        }

        [Fact]
        public void A_delayed_mask_moves_on_after_its_delay_and_fires_its_event()
        {
            var (game, masks) = MaskScene(3, delayedMask: 1, delay: 2f);
            var fired = 0;
            masks.masks[1].GetComponent<PlayingMaskNextMaskActiavtor>()!.onEndRunning.AddListener(() => fired++);
            masks.ActivateNextMask();
            // The delay of 2 seconds is checked from both sides: nothing has moved after 1.9, and
            // the mask has changed after 2.1.
            game.RunFor(1.9);
            Assert.Equal(new[] { false, true, false }, Shown(masks));

            game.RunFor(0.2);
            Assert.Equal(new[] { false, false, true }, Shown(masks));
            Assert.Equal(1, fired);
        }

        [Fact]
        public void A_delayed_mask_left_early_does_not_move_the_sequence_on_later()
        {
            var (game, masks) = MaskScene(3, delayedMask: 1, delay: 2f);
            masks.ActivateNextMask();
            // Leaves mask 1 before its 2 seconds are over. If its timer still counted, the index
            // would be 4 after the 3 seconds, not 3.
            masks.ActivateNextMask();
            game.RunFor(3);

            Assert.Equal(new[] { false, false, true }, Shown(masks));
            Assert.Equal(3, masks.currentMaskIndex);
        }

        /// <summary>
        /// The flag says whether the sequence moves on. Swapped first blocks and a missing ninth
        /// block hold it back, while a tenth block after the right nine, or a repeat block among
        /// them, does not.
        /// </summary>
        public static TheoryData<string[], bool> Arrangements => new()
        {
            { [Draw, Right, Draw, Right, Draw, Right, Draw, Right, Draw], true },
            { [Right, Draw, Draw, Right, Draw, Right, Draw, Right, Draw], false },
            { [Draw, Right, Draw, Right, Draw, Right, Draw, Right], false },
            { [Draw, Right, Draw, Right, Draw, Right, Draw, Right, Draw, Draw], true },
            { [Draw, "RepeatNTimes(Clone)", Right, Draw, Right, Draw, Right, Draw, Right, Draw], true },
        };

        [Theory]
        [MemberData(nameof(Arrangements))]
        public void The_arrangement_check_moves_on_only_for_the_expected_nine_blocks(string[] blocks, bool movesOn)
        {
            var (_, masks) = MaskScene(3);
            var container = masks.SceneObject.Scene!.CreateObject("Blocks");
            foreach (var name in blocks)
            {
                // Bare objects with the right names are enough, since the check does not need
                // block views.
                container.CreateChild(name);
            }

            masks.ActivateNextMask(container);

            // The index is 1 while the first mask shows, so 2 means one step on.
            Assert.Equal(movesOn ? 2 : 1, masks.currentMaskIndex);
        }

        [Fact]
        public void Only_the_mask_that_waits_for_the_arrangement_is_advanced_by_it()
        {
            var (_, masks) = MaskScene(3);
            // Once a mask is named here, a right arrangement moves the sequence on only while that
            // mask is showing.
            masks.arrangementMask = masks.masks[1];
            var container = masks.SceneObject.Scene!.CreateObject("Blocks");
            // The cast gives the collection expression a type, which foreach needs.
            foreach (var name in (string[])[Draw, Right, Draw, Right, Draw, Right, Draw, Right, Draw])
            {
                container.CreateChild(name);
            }

            // Mask 0 is showing, so the right blocks change nothing. The same call works below
            // with mask 1 and is ignored again with mask 2.
            masks.ActivateNextMask(container);
            Assert.Equal(1, masks.currentMaskIndex);
            masks.ActivateNextMask();
            masks.ActivateNextMask(container);
            Assert.Equal(3, masks.currentMaskIndex);
            masks.ActivateNextMask(container);
            Assert.Equal(3, masks.currentMaskIndex);
        }

        [Fact]
        public void The_tutorial_scene_walks_from_the_rabbit_to_main_as_the_child_follows_the_masks()
        {
            var game = new HeadlessGame(1080, 1920, 0.05);
            AudioSystem.Install(game.Host, new HeadlessAudio());
            Device.LanguageOverride = "EN";
            TutorialSceneParts? parts = null;
            TutorialScene.Register(game.Host.Scenes, built => parts = built);
            game.Host.Scenes.Register("Main", scene => scene.CreateObject("MainContent"));
            game.Host.Scenes.Load(TutorialScene.Name);
            game.Step(3);
            var tutorial = parts!;
            var masks = tutorial.Masks;
            Assert.Equal(7, masks.masks.Count);
            Assert.Same(masks.masks[0], masks.ShownMask);

            // Masks 0 to 2 go on with their Next button; mask 3 waits for the blocks.
            for (var i = 0; i < 3; i++)
            {
                Click(game, tutorial.MaskParts[i].Next!);
            }

            Assert.Same(masks.masks[3], masks.ShownMask);
            var blocks = TopLevel(tutorial);
            // The program starts with its first two blocks swapped, so one drag puts it right.
            Assert.Equal(Right, blocks[0].Name);
            Assert.Equal(Draw, blocks[1].Name);
            // Play must not get past the arranging mask while the order is wrong.
            Click(game, tutorial.Screen.Exercise.Controls.Play);
            Assert.Same(masks.masks[3], masks.ShownMask);

            DragAbove(game, blocks[1], blocks[0]);
            Assert.Equal(Draw, TopLevel(tutorial)[0].Name);
            Assert.Same(masks.masks[4], masks.ShownMask);
            // The two drags swap the first blocks and swap them back. Neither moves mask 4, and
            // the program is right again before Play is pressed.
            DragAbove(game, TopLevel(tutorial)[1], TopLevel(tutorial)[0]);
            Assert.Same(masks.masks[4], masks.ShownMask);
            DragAbove(game, TopLevel(tutorial)[1], TopLevel(tutorial)[0]);

            Click(game, tutorial.Screen.Exercise.Controls.Play);
            Assert.Same(masks.masks[5], masks.ShownMask);
            // Mask 5 stays while the child watches the run and goes by itself after WatchSeconds;
            // the 0.2 seconds carry the test past that moment.
            game.RunFor(TutorialScene.WatchSeconds + 0.2);
            Assert.Same(masks.masks[6], masks.ShownMask);
            // The run on the tutorial's board also leaves its point in the device's store.
            Assert.Equal(1, Device.Store.GetInt("points_9d7e32a4-6f75-4421-8205-33f47c042ee3"));

            Click(game, tutorial.MaskParts[6].Next!);
            game.Step();
            Assert.Equal("Main", game.ActiveScene.Name);
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void The_skip_control_and_the_back_key_leave_the_tutorial_for_main(bool backKey)
        {
            var game = new HeadlessGame();
            AudioSystem.Install(game.Host, new HeadlessAudio());
            TutorialSceneParts? parts = null;
            TutorialScene.Register(game.Host.Scenes, built => parts = built);
            game.Host.Scenes.Register("Main", scene => scene.CreateObject("MainContent"));
            game.Host.Scenes.Load(TutorialScene.Name);
            game.Step(3);
            if (backKey)
            {
                // The key press is only read in a later frame, so frames are stepped after it.
                game.Backend.PressKey(Key.Escape);
                game.Step(2);
            }
            else
            {
                Click(game, parts!.MaskParts[0].Skip);
            }

            game.Step();
            Assert.Equal("Main", game.ActiveScene.Name);
            // The back key leaves the tutorial here, not the whole game.
            Assert.False(game.Host.QuitRequested);
        }

        /// <summary>A tap on <paramref name="button"/>, and two frames for what it leads to.</summary>
        internal static void Click(HeadlessGame game, Murvellon.Engine.Ui.Button button)
        {
            // The tap goes to a point on the screen and not to the button object, so the button
            // must be visible there and not covered.
            game.Click(button.RectTransform.ScreenRect.Center);
            game.Step(2);
        }

        /// <summary>The blocks at the top level of the tutorial's program, in order.</summary>
        internal static IReadOnlyList<SceneObject> TopLevel(TutorialSceneParts parts) =>
            parts.Screen.Editor.Content.Children.Where(child => !child.IsDestroyed && child.GetComponent<CodeBlockView>() != null).ToList();

        /// <summary>Drags <paramref name="block"/> to just above <paramref name="before"/>.</summary>
        internal static void DragAbove(HeadlessGame game, SceneObject block, SceneObject before)
        {
            var rect = before.RectTransform.ScreenRect;
            // Screen y grows upwards, so YMax is the top edge. For a block from 500 to 600 the
            // drop lands at 596, still inside the block but near enough to its top to go before
            // it.
            game.Drag(block.RectTransform.ScreenRect.Center, new System.Numerics.Vector2(rect.Center.X, rect.YMax - 4f), steps: 10);
            game.Step(2);
        }

        /// <summary>
        /// Gives one flag per mask in the order of the sequence, so a test sees at once if two
        /// masks show together.
        /// </summary>
        private static bool[] Shown(MasksHandler masks) => masks.masks.Select(mask => mask.ActiveSelf).ToArray();

        /// <summary>
        /// Makes count empty masks under one handler, with a timed activator on the mask at
        /// delayedMask if one is given. The handler is set inside the load callback and the first
        /// mask appears in the step before the return.
        /// </summary>
        private static (HeadlessGame Game, MasksHandler Masks) MaskScene(int count, int? delayedMask = null, float delay = 2f)
        {
            var game = new HeadlessGame();
            game.Host.Scenes.Register("Main", scene => scene.CreateObject("MainContent"));
            MasksHandler? handler = null;
            game.Load("Tutorial", scene =>
            {
                var tutorial = scene.CreateObject("TutorialManager");
                handler = tutorial.AddComponent<MasksHandler>();
                tutorial.AddComponent<TutorialManager>();
                for (var i = 0; i < count; i++)
                {
                    var mask = scene.CreateObject("Mask" + i);
                    // With delayedMask null this comparison is false for each i, so no mask gets a
                    // timer.
                    if (i == delayedMask)
                    {
                        var activator = mask.AddComponent<PlayingMaskNextMaskActiavtor>();
                        activator.tutorialManager = tutorial;
                        activator.delay = delay;
                    }

                    // Masks start hidden, so that one on show was shown by the sequence. The order
                    // in which they are added is the order of the steps.
                    mask.SetActive(false);
                    handler.masks.Add(mask);
                }
            });
            game.Step();
            return (game, handler!);
        }
    }
}
