/*
 * Checks animation clips and the animator that plays them: clip length, easing curves, playback
 * over frames, looping and errors. Length and easing are computed without running a game, while
 * the playback tests put an animator on a world object and advance the fixture by frames of a
 * sixtieth of a second. Tracks hand their values to callbacks, so a test observes playback through
 * the object's scale or a list of shown frames.
 */
using System.Numerics;
using Murvellon.Engine.World;

namespace Murvellon.Engine.Tests.World
{
    public sealed class AnimatorTests
    {
        private readonly WorldFixture world = new();

        [Theory]
        [InlineData(8, 12f, null, 0.6667f)]
        [InlineData(8, 12f, 1.5f, 1.5f)]
        [InlineData(1, 4f, null, 0.25f)]
        public void A_flip_book_clip_lasts_its_frames_over_the_frame_rate_unless_a_length_is_given(int frames, float rate, float? length, float expected)
        {
            // Eight frames at 12 per second last 8 / 12 = 0.6667 s and one frame at 4 lasts 0.25
            // s. A given length, such as 1.5, replaces that result.
            var track = new FrameTrack<int>(Enumerable.Range(0, frames).ToList(), rate, (_, _) => { });

            Assert.Equal(expected, new AnimationClip("spin", [track], length).Length, 4);
        }

        [Fact]
        public void A_tween_clip_lasts_until_its_last_track_ends()
        {
            var grow = new TweenTrack(0f, 0.4f, 0f, 1f, (_, _) => { });
            // The second argument is a duration, not an end time: this track ends at 0.6 + 0.9 =
            // 1.5, later than the other at 0.4.
            var fade = new TweenTrack(0.6f, 0.9f, 1f, 0f, (_, _) => { });

            Assert.Equal(1.5f, new AnimationClip("star", [grow, fade]).Length);
        }

        /// <summary>
        /// Halfway, ease-in gives 0.5 squared, 0.25, and ease-out mirrors it to 0.75. At a quarter,
        /// ease-in-out gives 2 times 0.25 squared, 0.125. For BackOut only the two ends are
        /// checked.
        /// </summary>
        [Theory]
        [InlineData(Easing.Linear, 0.5f, 0.5f)]
        [InlineData(Easing.EaseIn, 0.5f, 0.25f)]
        [InlineData(Easing.EaseOut, 0.5f, 0.75f)]
        [InlineData(Easing.EaseInOut, 0.25f, 0.125f)]
        [InlineData(Easing.BackOut, 1f, 1f)]
        [InlineData(Easing.BackOut, 0f, 0f)]
        public void Easings_run_from_nothing_to_all(Easing easing, float progress, float eased)
        {
            Assert.Equal(eased, TweenTrack.Ease(easing, progress), 4);
        }

        [Fact]
        public void Enabling_an_animator_plays_its_clip_which_the_game_can_ask_for_its_length()
        {
            var star = world.Object("Star");
            var animator = star.AddComponent<Animator>();
            animator.AddClip(Grow(0.5f));
            star.SetActive(false);

            Assert.Empty(animator.GetCurrentClips(0));

            star.SetActive(true);
            var playing = Assert.Single(animator.GetCurrentClips(0));
            Assert.Equal(0.5f, playing.Length);
            // No frame has run since the enabling, so the zero scale shows that the clip's first
            // pose is applied at once.
            Assert.Equal(Vector2.Zero, star.Transform.LocalScale);
        }

        [Fact]
        public void A_clip_plays_on_the_frame_clock_and_holds_its_last_pose()
        {
            var star = world.Object("Star");
            var animator = star.AddComponent<Animator>();
            animator.AddClip(Grow(0.5f));

            // 15 frames are 0.25 s, half of the 0.5 s clip, so the scale is halfway from 0 to 1.
            world.Frames(15);
            Assert.Equal(0.5f, star.Transform.LocalScale.X, 3);
            Assert.False(animator.IsFinished);

            // Now 45 frames, or 0.75 s, have passed. The scale stays at 1 beyond the clip's end,
            // and the finished clip is still reported as current.
            world.Frames(30);
            Assert.Equal(Vector2.One, star.Transform.LocalScale);
            Assert.True(animator.IsFinished);
            Assert.Same(animator.DefaultClip, Assert.Single(animator.GetCurrentClips(0)));
        }

        [Fact]
        public void A_finished_clip_asks_for_no_more_frames_and_a_looping_one_keeps_asking()
        {
            var star = world.Object("Star");
            star.AddComponent<Animator>().AddClip(Grow(0.5f));
            world.Frames(90);
            Assert.False(world.Host.NeedsFrame());

            // This clip's callback changes nothing, so it is the looping alone that keeps frames
            // being requested.
            world.Object("Spinner").AddComponent<Animator>().AddClip(new AnimationClip("Spin", [new TweenTrack(0f, 0.5f, 0f, 1f, (_, _) => { })], loop: true));
            world.Frames(90);
            Assert.True(world.Host.NeedsFrame());
        }

        [Fact]
        public void A_flip_book_shows_each_frame_for_its_share_of_a_second_and_a_looping_clip_starts_over()
        {
            var shown = new List<int>();
            var animator = world.Object("Carrot").AddComponent<Animator>();
            animator.AddClip(new AnimationClip("wiggle", [new FrameTrack<int>([0, 1, 2], 7f, (_, frame) => shown.Add(frame))], loop: true));

            world.Frames(30);

            // The list has 31 entries: one from adding the clip and one for each of 30 frames. The
            // index is the whole part of n * 7 / 60: n = 8 gives 0.93 and shows 0, n = 9 gives
            // 1.05 and shows 1, and n = 26 gives 3.03, which wraps round to 0.
            Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 2, 2, 0, 0, 0, 0, 0], shown);
        }

        [Fact]
        public void Asking_for_a_layer_other_than_the_first_or_an_unknown_clip_fails_with_the_reason()
        {
            var animator = world.Object("Star").AddComponent<Animator>();

            Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetCurrentClips(1));
            Assert.Contains("no clip named 'pop'", Assert.Throws<ArgumentException>(() => animator.Play("pop")).Message);
        }

        /// <summary>
        /// Scales its target evenly on both axes from 0 to 1 over the given seconds, so the scale
        /// tells how far the clip has run.
        /// </summary>
        private static AnimationClip Grow(float seconds) =>
            new("grow", [new TweenTrack(0f, seconds, 0f, 1f, (target, value) => target.Transform.LocalScale = new Vector2(value, value))]);
    }
}
