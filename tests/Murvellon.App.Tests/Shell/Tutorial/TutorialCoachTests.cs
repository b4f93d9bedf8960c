/*
 * Covers the coaching on the tutorial's arranging mask, from the pure calculation of a hint to its
 * effect in the real tutorial scene. BlockMove.Towards names one move that leads to
 * MasksHandler.ExpectedArrangement, and the coach shows that move as a ghost drag. The scene tests
 * start with Tutorial, walk to a mask with NextUntil and move blocks with Drag. The remaining
 * tests check where arrows and bubbles lie on the screen, and that the game asks for no more
 * frames once a mask has finished moving.
 */
using System.Numerics;
using Murvellon.App.Scenes;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Scenes;
using Murvellon.Platform;
using Murvellon.Shell;
using static Murvellon.App.Tests.Shell.Tutorial.TutorialTests;

namespace Murvellon.App.Tests.Shell.Tutorial
{
    /// <summary>The tutorial's arranging mask judges the blocks whenever it shows and after every drop, and shows the
    /// way out of a wrong order; its masks stay inside small windows and rest once they have pointed.</summary>
    public sealed class TutorialCoachTests : IDisposable
    {
        /// <summary>
        /// These are the names of the block objects, which the arrangement is compared by.
        /// </summary>
        private const string D = "DrawTurtleImage(Clone)";
        private const string R = "TurtleRight Variant(Clone)";

        public TutorialCoachTests()
        {
            TestStatics.Reset();
            Device.Log = new RecordingLog();
            // The language is fixed because a test compares the coach's text with its translation.
            Device.LanguageOverride = "EN";
        }

        public void Dispose() => TestStatics.Reset();

        /// <summary>
        /// Each row holds the order of the blocks, the index to take a block from and the index to
        /// put it at. In the first row, taking the D at 1 and putting it at 0 gives D R D R D R D R
        /// D. Several moves can lead to the right order, as 8 to 0 would in the second row, so the
        /// rows also pin down which one is chosen.
        /// </summary>
        public static TheoryData<string[], int, int> Moves => new()
        {
            // The tutorial's start: the first two swapped.
            { [R, D, D, R, D, R, D, R, D], 1, 0 },
            // The draw block dropped at the bottom: one of the last two draw blocks goes to the top, the nearer one.
            { [R, D, R, D, R, D, R, D, D], 7, 0 },
            // One right move too low.
            { [D, D, R, R, D, R, D, R, D], 2, 1 },
        };

        [Theory]
        [MemberData(nameof(Moves))]
        public void The_hint_is_the_one_move_that_puts_the_blocks_right(string[] names, int from, int to)
        {
            var move = BlockMove.Towards(names, MasksHandler.ExpectedArrangement);
            Assert.Equal(new BlockMove(from, to), move);
            // Applying the move proves that it really ends in the expected order, whatever its
            // indices are.
            Assert.Equal(MasksHandler.ExpectedArrangement, move!.Value.Apply(names));
        }

        [Fact]
        public void No_hint_for_the_right_order()
        {
            Assert.Null(BlockMove.Towards(MasksHandler.ExpectedArrangement, MasksHandler.ExpectedArrangement));
        }

        [Fact]
        public void After_a_wrong_drop_the_mask_says_so_shows_the_drag_and_following_it_moves_the_tutorial_on()
        {
            var (game, parts) = Tutorial();
            NextUntil(game, parts, 3);
            var coach = parts.Coach;
            var text = coach.text!;
            var original = text.Text;
            // The mask judges the starting order as soon as it shows, so a hint is there before
            // any drop.
            Assert.Equal(new BlockMove(1, 0), coach.Shown);

            // The draw block dropped at the very bottom, as a child might.
            var blocks = coach.Blocks();
            var last = blocks[^1].RectTransform.ScreenRect;
            // Screen y grows upwards, so YMin is the lower edge and the drop lands in the bottom 4
            // pixels of the last block.
            Drag(game, blocks[1], new Vector2(last.Center.X, last.YMin + 4f));
            // Taking the D from index 1 and adding it at the end turns R D D R D R D R D into this
            // order.
            Assert.Equal([R, D, R, D, R, D, R, D, D], coach.Blocks().Select(b => b.Name));
            Assert.Same(parts.Masks.masks[3], parts.Masks.ShownMask);
            Assert.True(coach.SaysWrong);
            Assert.NotEqual(original, text.Text);
            Assert.Equal(TranslationsManagerText("tutorial_mask4_wrong"), text.Text);
            Assert.True(coach.hint!.IsPlaying);
            // Both 7 and 8 hold a draw block that would do; the hint takes the one nearer to the
            // top.
            Assert.Equal(new BlockMove(7, 0), coach.Shown);

            // The ghost goes from the block it names to the top of the stack.
            var moving = coach.Blocks()[7].RectTransform.ScreenRect;
            Assert.Equal(moving.Center, coach.hint.From.Center);
            // The hint's goal is the top edge of the first block, compared to one decimal.
            Assert.Equal(coach.Blocks()[0].RectTransform.ScreenRect.YMax, coach.hint.To.Y, 1);

            // The drop follows the hint but ends 4 pixels lower, just inside the first block
            // instead of on its edge.
            Drag(game, coach.Blocks()[7], coach.hint.To - new Vector2(0f, 4f));
            Assert.Same(parts.Masks.masks[4], parts.Masks.ShownMask);
        }

        [Fact]
        public void The_right_order_made_before_the_arranging_mask_shows_moves_the_tutorial_on_when_it_shows()
        {
            var (game, parts) = Tutorial();
            NextUntil(game, parts, 2);
            var blocks = parts.Coach.Blocks();
            // Block 1 goes above block 0, which already makes the expected order while mask 2 is
            // showing.
            Drag(game, blocks[1], new Vector2(blocks[0].RectTransform.ScreenRect.Center.X, blocks[0].RectTransform.ScreenRect.YMax - 4f));
            // Mask 2 does not wait for the arrangement, so the right order leaves it in place.
            Assert.Same(parts.Masks.masks[2], parts.Masks.ShownMask);

            Click(game, parts.MaskParts[2].Next!);
            game.Step(2);

            // Mask 3 finds the order already right when it shows and gives way to mask 4 without
            // another drop.
            Assert.Same(parts.Masks.masks[4], parts.Masks.ShownMask);
        }

        [Fact]
        public void The_first_arrow_points_at_the_rabbit()
        {
            var (game, parts) = Tutorial(720, 1280);
            // The wait outlasts the bounce, so the arrow is measured at rest.
            game.RunFor(TutorialMask.BounceSeconds + 0.5);
            var arrow = parts.MaskParts[0].Mask.FindChild("Arrow")!.RectTransform.ScreenRect;
            var rabbit = parts.Screen.Exercise.Rabbit.RectTransform.ScreenRect;

            Assert.InRange(arrow.Center.X, rabbit.XMin, rabbit.XMax);
            var angle = parts.MaskParts[0].Mask.FindChild("Arrow")!.GetComponent<PointerArrow>()!.Angle;
            // An arrow below the rabbit must point up, at 90 degrees, and one above it down, at
            // -90.
            Assert.Equal(arrow.Center.Y < rabbit.Center.Y ? 90f : -90f, angle, 1);
            // The gap lies between the edges that face each other. A negative value means overlap,
            // of which one pixel is allowed.
            var gap = arrow.Center.Y < rabbit.Center.Y ? rabbit.YMin - arrow.YMax : arrow.YMin - rabbit.YMax;
            Assert.InRange(gap, -1f, 40f);
        }

        [Theory]
        [InlineData(720, 1280)]
        [InlineData(600, 600)]
        [InlineData(1600, 900)]
        public void Every_bubble_stays_inside_the_window(int width, int height)
        {
            var (game, parts) = Tutorial(width, height);
            for (var i = 0; i < parts.MaskParts.Count; i++)
            {
                // Masks are activated directly, so the test needs no blocks arranged to reach the
                // later ones. Each is put away again before the next is measured.
                parts.Masks.ActivateMask(i);
                game.Step(2);
                var bubble = parts.MaskParts[i].Mask.FindChild("Bubble")!.RectTransform.ScreenRect;
                Assert.True(bubble.XMin >= -0.5f && bubble.YMin >= -0.5f && bubble.XMax <= width + 0.5f && bubble.YMax <= height + 0.5f, $"mask {i} at {width}x{height}: {bubble}");
                parts.Masks.DeactivateMask(i);
            }
        }

        [Fact]
        public void A_mask_rests_once_its_arrow_has_bounced_and_its_ghost_has_shown_the_drag()
        {
            var (game, parts) = Tutorial();
            game.RunFor(TutorialMask.BounceSeconds + 0.5);
            // No frame is asked for once nothing moves any more, so a mask that kept animating
            // would fail here.
            Assert.False(game.Host.NeedsFrame());

            NextUntil(game, parts, 3);
            Assert.True(parts.Coach.hint!.IsPlaying);
            // Bounce and ghost run at the same time, so waiting for the longer of the two covers
            // both.
            game.RunFor(Math.Max(TutorialMask.BounceSeconds, DragHint.Cycles * DragHint.CycleSeconds) + 0.5);
            Assert.False(parts.Coach.hint.IsPlaying);
            Assert.False(game.Host.NeedsFrame());
        }

        private static string TranslationsManagerText(string key) => Murvellon.Tools.TranslationsManager.TranslationsManager.TranslateUIID(key);

        /// <summary>
        /// Builds the real tutorial scene with a bare "Main" to leave for. Sound and both scenes
        /// must be in place before Load, and the parts come from the callback that runs when the
        /// scene is built, so the frames are stepped before they are returned.
        /// </summary>
        private static (HeadlessGame Game, TutorialSceneParts Parts) Tutorial(int width = 1080, int height = 1920)
        {
            var game = new HeadlessGame(width, height, 0.05);
            AudioSystem.Install(game.Host, new HeadlessAudio());
            TutorialSceneParts? parts = null;
            TutorialScene.Register(game.Host.Scenes, built => parts = built);
            game.Host.Scenes.Register("Main", scene => scene.CreateObject("MainContent"));
            game.Host.Scenes.Load(TutorialScene.Name);
            game.Step(3);
            return (game, parts!);
        }

        /// <summary>
        /// Starts from mask 0 and presses Next on the masks before maskIndex: for 3, on masks 0, 1
        /// and 2. It works up to mask 3 only, since that one waits for the blocks to be arranged.
        /// </summary>
        private static void NextUntil(HeadlessGame game, TutorialSceneParts parts, int maskIndex)
        {
            for (var i = 0; i < maskIndex; i++)
            {
                Click(game, parts.MaskParts[i].Next!);
            }

            game.Step(2);
            Assert.Same(parts.Masks.masks[maskIndex], parts.Masks.ShownMask);
        }


        private static void Drag(HeadlessGame game, SceneObject block, Vector2 to)
        {
            game.Drag(block.RectTransform.ScreenRect.Center, to, steps: 10);
            // The extra frames let the drop be judged and the blocks settle before a test reads
            // their order or places.
            game.Step(3);
        }
    }
}
