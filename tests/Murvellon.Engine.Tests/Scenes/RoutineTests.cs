/*
 * Checks when routines, delayed calls and posted work run on a headless game whose frames a test
 * steps by hand. xUnit builds a new instance for each test, so the constructor prepares a fresh
 * log, game and probe, and Dispose resets the statics afterwards. A test starts work on probe or
 * on a DelayedTarget beside it, steps some frames, and compares what was recorded with frame
 * numbers worked out from the frame length. Failures are read back from log, because stepping the
 * game is expected to carry on after them.
 */
using System.Collections;
using Murvellon.Engine.Backends.Headless;
using Murvellon.Engine.Scenes;
using Murvellon.Platform;

namespace Murvellon.Engine.Tests.Scenes
{
    public sealed class RoutineTests : IDisposable
    {
        private readonly RecordingLog log = new();
        /// <summary>
        /// With 0.05 seconds a frame, a wait of 0.2 seconds takes 4 frames and one of 0.1 takes 2.
        /// The expected counts in the tests depend on this value.
        /// </summary>
        private readonly HeadlessGame game = new(frameSeconds: 0.05);
        private readonly Probe probe;

        public RoutineTests()
        {
            // The statics are reset before the log is installed, and the log is installed before
            // the scene loads, so lines written from loading onwards land in log.
            TestStatics.Reset();
            Device.Log = log;
            Probe? made = null;
            // Load has to run this callback before it returns, because probe is taken from made
            // straight afterwards.
            game.Load("Test", scene => made = scene.CreateObject("Holder").AddComponent<Probe>());
            probe = made!;
            // Drops what the probe recorded during loading, so a test starts with an empty trace.
            probe.Trace.Clear();
        }

        public void Dispose() => TestStatics.Reset();

        [Fact]
        public void A_wait_in_seconds_resumes_in_the_first_frame_that_reaches_it_on_the_fixed_clock()
        {
            var resumedAt = new List<long>();
            IEnumerator Steps()
            {
                for (var i = 0; i < 3; i++)
                {
                    yield return new WaitForSeconds(0.2f);
                    resumedAt.Add(game.Host.Time.FrameCount);
                }
            }

            // One frame passes first, so the routine starts in frame 1. Each wait takes 4 frames,
            // which gives 1 + 4 = 5, then 9, then 13, the last of the 12 further frames.
            game.Step();
            probe.StartRoutine(Steps());
            game.Step(12);

            Assert.Equal(new long[] { 5, 9, 13 }, resumedAt);
        }

        [Fact]
        public void A_routine_runs_to_its_first_wait_at_once_then_once_per_frame_and_at_the_end_of_the_frame()
        {
            var trace = new List<string>();
            IEnumerator Steps()
            {
                trace.Add($"start {game.Host.Time.FrameCount}");
                yield return null;
                trace.Add($"next {game.Host.Time.FrameCount}");
                yield return WaitForNextFrame.Instance;
                trace.Add($"next again {game.Host.Time.FrameCount}");
                // Set during frame 2, after that frame's OnUpdate has already run, so the action
                // is first called in frame 3. This is why "update" comes after "end of frame 2".
                probe.OnUpdateAction = () => trace.Add("update");
                yield return WaitForEndOfFrame.Instance;
                trace.Add($"end of frame {game.Host.Time.FrameCount}");
            }

            probe.StartRoutine(Steps());
            game.Step(3);

            Assert.Equal(new[] { "start 0", "next 1", "next again 2", "end of frame 2", "update" }, trace);
        }

        [Fact]
        public void Routines_stop_one_by_one_all_at_once_and_when_their_component_is_disabled()
        {
            var ticks = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0 };
            IEnumerator Tick(string name)
            {
                while (true)
                {
                    ticks[name]++;
                    yield return null;
                }
            }

            // Starting a routine ticks it once at once, so both counts are 1 here and 2 after the
            // first step. With a stopped, the second step raises b alone to 3.
            var a = probe.StartRoutine(Tick("a"));
            probe.StartRoutine(Tick("b"));
            game.Step();
            probe.StopRoutine(a);
            game.Step();
            Assert.Equal((2, 3), (ticks["a"], ticks["b"]));
            Assert.False(a.IsRunning);

            probe.Enabled = false;
            game.Step(2);
            Assert.Equal(3, ticks["b"]);

            probe.Enabled = true;
            // The start itself ticks a from 2 to 3. The routine is stopped before the next frame,
            // so the count stays there.
            var c = probe.StartRoutine(Tick("a"));
            probe.StopAllRoutines();
            game.Step();
            Assert.False(c.IsRunning);
            Assert.Equal(3, ticks["a"]);
        }

        [Fact]
        public void A_routine_may_wait_for_a_nested_iterator_and_for_another_routine()
        {
            var trace = new List<string>();
            IEnumerator Inner()
            {
                trace.Add("inner");
                yield return new WaitForSeconds(0.1f);
                trace.Add("inner done");
            }

            IEnumerator Outer()
            {
                // A yielded iterator runs as part of Outer, while the later yield waits on the
                // handle of a separately started routine. Either way Outer goes on once Inner has
                // ended. Each wait is 2 frames long, so six frames leave room for both.
                yield return Inner();
                trace.Add("after nested");
                yield return probe.StartRoutine(Inner());
                trace.Add("after routine");
            }

            probe.StartRoutine(Outer());
            game.Step(6);

            Assert.Equal(new[] { "inner", "inner done", "after nested", "inner", "inner done", "after routine" }, trace);
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_failing_routine_is_logged_and_ends_while_the_others_go_on(bool inItsWaitCondition)
        {
            var ticks = 0;
            IEnumerator Failing()
            {
                yield return null;
                if (inItsWaitCondition)
                {
                    // Here the exception comes from evaluating the condition and not from the
                    // iterator body. The condition never returns true, so the throw below belongs
                    // to the other case alone.
                    yield return new WaitUntil(() => throw new InvalidOperationException("Cannot Find NextInstruction"));
                }

                throw new InvalidOperationException("Cannot Find NextInstruction");
            }

            IEnumerator Ticking()
            {
                while (true)
                {
                    ticks++;
                    yield return null;
                }
            }

            var failing = probe.StartRoutine(Failing());
            probe.StartRoutine(Ticking());
            game.Step(3);

            Assert.False(failing.IsRunning);
            // One tick at the start and one in each of the three frames make 4, so the failure
            // cost the other routine no frame.
            Assert.Equal(4, ticks);
            Assert.Single(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("Cannot Find NextInstruction"));
        }

        [Fact]
        public void A_delayed_call_runs_the_named_method_once_after_its_delay_unless_cancelled()
        {
            var delayed = probe.SceneObject.AddComponent<DelayedTarget>();
            // Two calls of one method are pending together. After 3 frames 0.15 seconds have
            // passed and neither is due; the fourth frame reaches 0.2 and runs the first.
            // Cancelling by name then removes the second, and 10 more frames go well past its 0.5
            // seconds.
            delayed.Invoke(nameof(DelayedTarget.Ring), 0.2f);
            delayed.Invoke(nameof(DelayedTarget.Ring), 0.5f);
            game.Step(3);
            Assert.Equal(0, delayed.Rings);
            game.Step();
            Assert.Equal(1, delayed.Rings);
            Assert.True(delayed.IsInvoking(nameof(DelayedTarget.Ring)));

            delayed.CancelInvoke(nameof(DelayedTarget.Ring));
            game.Step(10);
            Assert.Equal(1, delayed.Rings);
        }

        [Fact]
        public void A_delayed_call_of_a_missing_method_is_refused_with_a_logged_reason()
        {
            // No method has this name. Invoke must still return normally, with the reason found in
            // the log.
            probe.Invoke("Rnig", 0.1f);
            game.Step(3);

            Assert.Contains(log.Lines, l => l.Contains("no method 'Rnig'"));
        }

        [Fact]
        public void Work_posted_from_another_thread_runs_on_the_main_thread_between_frames()
        {
            var mainThread = Environment.CurrentManagedThreadId;
            var ranOn = -1;
            var worker = new Thread(() => game.Host.Dispatcher.Post(() => ranOn = Environment.CurrentManagedThreadId));
            worker.Start();
            // After Join the Post call has surely finished, so a ranOn of -1 shows that the work
            // was queued and did not run on the worker.
            worker.Join();
            Assert.Equal(-1, ranOn);

            game.Step();

            Assert.Equal(mainThread, ranOn);
        }

        [Theory]
        [InlineData("delayed call")]
        [InlineData("posted work")]
        [InlineData("async void")]
        public void Work_that_fails_later_is_logged_and_the_frames_go_on(string kind)
        {
            var delayed = probe.SceneObject.AddComponent<DelayedTarget>();
            var updates = 0;
            switch (kind)
            {
                case "delayed call":
                    delayed.Invoke(nameof(DelayedTarget.Fail), 0.05f);
                    break;
                case "posted work":
                    game.Host.Dispatcher.Post(delayed.Fail);
                    break;
            }

            delayed.Tick = () =>
            {
                // An async method begun in an update resumes on the main thread in a later frame.
                if (updates++ == 0 && kind == "async void")
                {
                    // Reached in the first update alone, where updates++ yields 0, so a single
                    // error is expected.
                    delayed.FailAfterAwait();
                }
            };
            game.Step(4);

            Assert.Single(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("no water on the board"));
            Assert.True(updates >= 3);
        }

        private sealed class DelayedTarget : Component
        {
            public int Rings { get; private set; }

            public Action? Tick { get; set; }

            public void Ring() => Rings++;

            public void Fail() => throw new InvalidOperationException("no water on the board");

            /// <summary>
            /// An async void method has no task to hold its exception, so the exception is raised
            /// on the synchronization context that was current at the call. Task.Yield puts Fail
            /// after the return to OnUpdate, where a catch around OnUpdate can no longer see it.
            /// </summary>
            public async void FailAfterAwait()
            {
                await Task.Yield();
                Fail();
            }

            protected internal override void OnUpdate() => Tick?.Invoke();
        }
    }
}
