/*
 * Turns the engine's main loop by hand on a headless backend and checks which turns draw and which
 * wait. Host.Cycle is one turn: true when it drew a frame, false when it idled. The backend lists
 * the length of each wait in Waits, and a test can make an event arrive or run work in the middle
 * of one. The tests first turn the loop until start-up frames are over, or ask for a frame
 * themselves. Those that count waits clear the list just before the turns they check.
 */
using System.Collections;
using System.Numerics;
using Murvellon.Engine.Audio;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Scenes;
using Murvellon.Platform;
using Murvellon.Engine.Tests.Scenes;

namespace Murvellon.Engine.Tests
{
    /// <summary>The main loop draws only while something changes and otherwise waits without drawing.</summary>
    public sealed class IdleTests : IDisposable
    {
        private readonly HeadlessGame game = new(frameSeconds: 1.0 / 60.0);
        private readonly Probe probe;

        public IdleTests()
        {
            TestStatics.Reset();
            // Device.Log is static, so each test gets its own log; the failing idle step's test
            // casts it back to read the lines.
            Device.Log = new RecordingLog();
            Probe? made = null;
            // A readonly field cannot be assigned inside a lambda, so the component passes through
            // a local, which must be set by the time Load returns.
            game.Load("Test", scene => made = scene.CreateObject("Holder").AddComponent<Probe>());
            probe = made!;
            game.Step(3);
        }

        public void Dispose() => TestStatics.Reset();

        private EngineHost Host => game.Host;

        /// <summary>Turns the loop until it has idled once; the frames drawn on the way.</summary>
        private int FramesUntilIdle(int limit = 200)
        {
            var frames = 0;
            // The idle turn that ends the loop is not counted, but it has already waited, so Waits
            // holds its entry. With the default limit the 200th drawn frame fails the test instead
            // of hanging it.
            while (Host.Cycle())
            {
                Assert.True(++frames < limit, "The loop never idled.");
            }

            return frames;
        }

        /// <summary>The waits are sixtieth-second slices (the last may be shorter) over the longest idle wait.</summary>
        private static void AssertSlices(List<double> waits)
        {
            // The lower bound on the count rules out one long block: a 30 s wait in sixtieths of a
            // second gives about 1800 entries. The cast drops a fraction, and the 1e-9 below
            // absorbs rounding in a slice's length.
            Assert.InRange(waits.Count, (int)(EngineHost.LongestIdleWaitSeconds / EngineHost.IdleStepSeconds), int.MaxValue);
            Assert.All(waits, wait => Assert.InRange(wait, 0.0, EngineHost.IdleStepSeconds + 1e-9));
        }

        [Fact]
        public void A_quiet_scene_stops_drawing_and_waits_and_input_brings_frames_back_for_a_short_tail()
        {
            FramesUntilIdle();
            var drawnBefore = Host.Time.FrameCount;
            for (var i = 0; i < 10; i++)
            {
                Assert.False(Host.Cycle());
            }

            Assert.Equal(drawnBefore, Host.Time.FrameCount);
            Assert.NotEmpty(game.Backend.Waits);

            game.Backend.MovePointer(new Vector2(100, 100));
            game.Backend.EventArrives = true;
            // The event ends this turn's wait, yet the turn still reports idle; the frames it
            // brings start with the next turn and are counted as the tail.
            Assert.False(Host.Cycle());
            var tail = FramesUntilIdle();
            // About the input tail at 60 frames a second, and more than one frame.
            Assert.InRange(tail, 2, (int)(EngineHost.InputTailSeconds * 60) + 3);
        }

        [Fact]
        public void A_long_timed_routine_idles_until_near_its_time_and_resumes_on_time()
        {
            // Below zero means not resumed yet. If the routine never resumes, the loop below gives
            // up after 400 turns and the range check fails on the negative difference.
            var resumedAt = -1.0;
            IEnumerator Wait()
            {
                yield return new WaitForSeconds(3f);
                resumedAt = Host.Time.Time;
            }

            FramesUntilIdle();
            game.Backend.Waits.Clear();
            var start = Host.Time.Time;
            probe.StartRoutine(Wait());
            var frames = 0;
            for (var i = 0; i < 400 && resumedAt < 0; i++)
            {
                frames += Host.Cycle() ? 1 : 0;
            }

            // The small slack below 3 s allows for rounding; the upper bound leaves about six
            // frames at 60 a second.
            Assert.InRange(resumedAt - start, 2.999, 3.1);
            // Only the last stretch before the wake is drawn, not three seconds of frames.
            Assert.InRange(frames, 1, (int)(EngineHost.ShortWaitSeconds * 60) + 5);
            // The wait before it is one block, up to half the short wait before the routine is due, not slices.
            Assert.Equal(3.0 - (EngineHost.ShortWaitSeconds / 2), Assert.Single(game.Backend.Waits), 0.05);
        }

        [Fact]
        public void With_nothing_to_wait_for_each_wait_blocks_for_the_longest_idle_wait_and_input_ends_it()
        {
            FramesUntilIdle();
            game.Backend.Waits.Clear();
            Assert.False(Host.Cycle());
            Assert.False(Host.Cycle());
            // Even with no routine due a wait is capped, so two idle turns give two entries of
            // full length rather than one endless wait.
            Assert.Equal([EngineHost.LongestIdleWaitSeconds, EngineHost.LongestIdleWaitSeconds], game.Backend.Waits);

            game.Backend.Waits.Clear();
            game.Backend.EventArrives = true;
            Assert.False(Host.Cycle());
            Assert.Single(game.Backend.Waits);
            Assert.True(Host.Cycle());
        }

        [Fact]
        public void A_busy_idle_step_keeps_the_wait_in_short_slices_and_is_fed_the_time_waited()
        {
            FramesUntilIdle();
            var busy = true;
            var fed = 0.0;
            // The first delegate receives the seconds waited, the second says whether the step
            // still needs them in small portions. Disposing the result takes the step out of the
            // loop.
            using (Host.AddIdleStep(seconds => fed += seconds, () => busy))
            {
                game.Backend.Waits.Clear();
                Assert.False(Host.Cycle());
                AssertSlices(game.Backend.Waits);
                // The slices must add up to the whole wait, so no time is lost to the step; the
                // tolerance covers the rounding of many small additions.
                Assert.Equal(EngineHost.LongestIdleWaitSeconds, fed, 1e-3);

                // Once it has nothing to feed, it is called once per wait, with the whole wait.
                busy = false;
                fed = 0.0;
                game.Backend.Waits.Clear();
                Assert.False(Host.Cycle());
                Assert.Equal([EngineHost.LongestIdleWaitSeconds], game.Backend.Waits);
                Assert.Equal(EngineHost.LongestIdleWaitSeconds, fed, 1e-3);
            }
        }

        [Fact]
        public void An_idle_step_whose_question_fails_counts_as_busy_and_is_logged()
        {
            FramesUntilIdle();
            // The step itself does nothing; only its question throws, and the turn has to survive
            // that and still finish its wait.
            using var step = Host.AddIdleStep(_ => { }, () => throw new InvalidOperationException("broken"));
            game.Backend.Waits.Clear();
            Assert.False(Host.Cycle());
            AssertSlices(game.Backend.Waits);
            Assert.Contains(((RecordingLog)Device.Log).Lines, line => line.Contains("broken", StringComparison.Ordinal));
        }

        [Fact]
        public void Music_keeps_the_idle_wait_in_slices_while_it_plays_and_an_effect_does_not()
        {
            using var sounds = new TestSounds();
            // Declared after the sounds, so it is disposed before them, while their files still
            // exist.
            using var audio = AudioSystem.Install(Host, new HeadlessAudio());
            FramesUntilIdle();
            // 80000 samples at 8000 a second last 10 s, so the effect is still sounding when the
            // wait begins, and the wait is one block all the same.
            var effect = audio.Play(audio.LoadClip(sounds.Wav("effect", 8000, 1, 80000))!, 1f, loop: false);
            game.Backend.Waits.Clear();
            Assert.False(Host.Cycle());
            Assert.Equal([EngineHost.LongestIdleWaitSeconds], game.Backend.Waits);

            // Only 0.1 s long, but streamed and looped, so it goes on needing to be fed through
            // the whole wait.
            var music = audio.Play(audio.LoadClip(sounds.Wav("music", 8000, 1, 800), streaming: true)!, 1f, loop: true);
            game.Backend.Waits.Clear();
            Assert.False(Host.Cycle());
            AssertSlices(game.Backend.Waits);

            music.Stop();
            effect.Stop();
            game.Backend.Waits.Clear();
            Assert.False(Host.Cycle());
            Assert.Equal([EngineHost.LongestIdleWaitSeconds], game.Backend.Waits);
        }

        [Fact]
        public void While_the_sound_device_opens_the_idle_wait_stays_in_slices()
        {
            var backend = new HeadlessAudio(opening: true);
            using var audio = AudioSystem.Install(Host, backend);
            FramesUntilIdle();
            game.Backend.Waits.Clear();
            Assert.False(Host.Cycle());
            AssertSlices(game.Backend.Waits);

            backend.FinishOpening();
            // How this turn waits is left open, since the list is cleared after it; only the next
            // one must be a single block again.
            Assert.False(Host.Cycle());
            game.Backend.Waits.Clear();
            Assert.False(Host.Cycle());
            Assert.Equal([EngineHost.LongestIdleWaitSeconds], game.Backend.Waits);
        }

        [Fact]
        public void Frames_run_while_asked_for_kept_awake_or_a_routine_waits_for_the_next_frame()
        {
            FramesUntilIdle();
            // One request is worth exactly one frame: the turn after it idles again.
            Host.RequestFrame();
            Assert.True(Host.Cycle());
            Assert.False(Host.Cycle());

            var token = Host.KeepAwake(this);
            for (var i = 0; i < 30; i++)
            {
                Assert.True(Host.Cycle());
            }

            token.Dispose();
            // Disposing the token twice must do no harm, and the loop must still go idle
            // afterwards.
            token.Dispose();
            Assert.False(Host.Cycle());

            var steps = 0;
            IEnumerator EveryFrame()
            {
                for (; steps < 20; steps++)
                {
                    yield return null;
                }
            }

            probe.StartRoutine(EveryFrame());
            // A routine waiting for the next frame keeps the loop drawing, so this returns only
            // once the routine has ended, with all 20 steps taken.
            FramesUntilIdle();
            Assert.Equal(20, steps);
        }

        [Fact]
        public void Work_posted_from_another_thread_while_the_loop_waits_wakes_it_and_runs_next()
        {
            FramesUntilIdle();
            var ran = false;
            game.Backend.Waits.Clear();
            // Waiting for the task holds the backend inside its wait until the post is made, so
            // the post is certain to fall within the wait and not after it.
            game.Backend.DuringWait = () => Task.Run(() => Host.Dispatcher.Post(() => ran = true)).Wait();
            Assert.False(Host.Cycle());
            game.Backend.DuringWait = null;

            // The post woke the wait under way, and the loop waited no more before running it.
            Assert.Equal(1, game.Backend.Wakes);
            Assert.Single(game.Backend.Waits);
            Assert.True(Host.Cycle());
            Assert.True(ran);
        }

        [Fact]
        public async Task Work_posted_between_waits_is_found_before_the_next_wait_without_a_wake()
        {
            // The requested frame leaves the loop between two turns with no wait under way, which
            // is the state the post has to meet.
            Host.RequestFrame();
            Assert.True(Host.Cycle());
            var ran = false;
            await Task.Run(() => Host.Dispatcher.Post(() => ran = true));
            // Nothing was waiting, so no wake is spent; the next turn finds the work by itself and
            // draws instead of waiting.
            Assert.Equal(0, game.Backend.Wakes);
            Assert.True(Host.Cycle());
            Assert.True(ran);
        }
    }
}
