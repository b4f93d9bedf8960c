using System.Collections;
using System.Numerics;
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
            Device.Log = new RecordingLog();
            Probe? made = null;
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
            while (Host.Cycle())
            {
                Assert.True(++frames < limit, "The loop never idled.");
            }

            return frames;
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
            Assert.False(Host.Cycle());
            var tail = FramesUntilIdle();
            // About the input tail at 60 frames a second, and more than one frame.
            Assert.InRange(tail, 2, (int)(EngineHost.InputTailSeconds * 60) + 3);
        }

        [Fact]
        public void A_long_timed_routine_idles_until_near_its_time_and_resumes_on_time()
        {
            var resumedAt = -1.0;
            IEnumerator Wait()
            {
                yield return new WaitForSeconds(3f);
                resumedAt = Host.Time.Time;
            }

            FramesUntilIdle();
            var start = Host.Time.Time;
            probe.StartRoutine(Wait());
            var frames = 0;
            for (var i = 0; i < 400 && resumedAt < 0; i++)
            {
                frames += Host.Cycle() ? 1 : 0;
            }

            Assert.InRange(resumedAt - start, 2.999, 3.1);
            // Only the last stretch before the wake is drawn, not three seconds of frames.
            Assert.InRange(frames, 1, (int)(EngineHost.ShortWaitSeconds * 60) + 5);
        }

        [Fact]
        public void Frames_run_while_asked_for_kept_awake_or_a_routine_waits_for_the_next_frame()
        {
            FramesUntilIdle();
            Host.RequestFrame();
            Assert.True(Host.Cycle());
            Assert.False(Host.Cycle());

            var token = Host.KeepAwake(this);
            for (var i = 0; i < 30; i++)
            {
                Assert.True(Host.Cycle());
            }

            token.Dispose();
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
            FramesUntilIdle();
            Assert.Equal(20, steps);
        }

        [Fact]
        public async Task Work_posted_from_another_thread_wakes_the_loop()
        {
            FramesUntilIdle();
            var ran = false;
            await Task.Run(() => Host.Dispatcher.Post(() => ran = true));
            Assert.True(Host.Cycle());
            Assert.True(ran);
        }
    }
}
