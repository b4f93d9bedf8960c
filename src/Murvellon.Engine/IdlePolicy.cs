using Murvellon.Engine.Backends;
using Murvellon.Engine.Input;

namespace Murvellon.Engine
{
    /// <summary>
    /// When the loop of one engine draws and when it waits: frames run while something changes (input lately, work or
    /// a scene load waiting, starts pending, a routine due soon, a frame asked for, something kept awake); otherwise the
    /// loop waits in the backend without drawing, feeding the idle steps, until input, a window event, posted work or
    /// the next timed routine ends the wait. Work posted from another thread wakes a wait at once.
    /// </summary>
    internal sealed class IdlePolicy
    {
        private readonly EngineHost host;
        private readonly List<EngineHost.Registration<IdleStep>> idleSteps = new();
        private readonly HashSet<object> keptAwake = new(ReferenceEqualityComparer.Instance);
        private bool frameRequested;
        private bool resumedFromIdle;

        // 1 while the loop is in Idle, set before it looks for posted work (see WakeWhenIdle).
        private int idling;
        private double lastActivity = double.NegativeInfinity;
        private InputSnapshot? lastInput;
        private int lastWidth;
        private int lastHeight;

        public IdlePolicy(EngineHost host) => this.host = host;

        /// <summary>How long frames go on after the last input, so that hover and press colours settle.</summary>
        public static double InputTailSeconds => 0.35;

        /// <summary>Frames run for this long after the start, while the window is being shown and the first scene settles.</summary>
        public static double WarmUpSeconds => 1.0;

        /// <summary>A timed routine whose wait ends sooner than this keeps frames running (playback, short animations).</summary>
        public static double ShortWaitSeconds => 0.5;

        /// <summary>
        /// The longest single wait with nothing to wait for: a safety net only, since input, window events, posted work
        /// and timed routines end a wait by themselves (each wake costs a little CPU, so it is long).
        /// </summary>
        public static double LongestIdleWaitSeconds => 30.0;

        /// <summary>How often a busy idle step (a music stream to feed) is called while the loop idles.</summary>
        public static double IdleStepSeconds => 1.0 / 60.0;

        private IBackend Backend => host.Backend;

        public void RequestFrame() => frameRequested = true;

        public IDisposable KeepAwake(object owner)
        {
            keptAwake.Add(owner);
            return new AwakeToken(this, owner);
        }

        public IDisposable AddIdleStep(Action<float> step, Func<bool>? busy) => EngineHost.Register(idleSteps, 0, new IdleStep(step, busy));

        /// <summary>Called as a frame begins: the request is answered by it.</summary>
        public void FrameBegins() => frameRequested = false;

        /// <summary>
        /// The frame's time: after a wait the backend's frame time spans the wait, which the clock has already skipped.
        /// </summary>
        public double FrameSeconds(double backendSeconds)
        {
            if (!resumedFromIdle)
            {
                return backendSeconds;
            }

            resumedFromIdle = false;
            return Math.Min(backendSeconds, 1.0 / 60.0);
        }

        public bool NeedsFrame(bool screenshotsWaiting)
        {
            var time = host.Time.Time;
            if (frameRequested || keptAwake.Count > 0 || screenshotsWaiting || host.Dispatcher.HasPending || host.Scenes.HasPending
                || host.Lifecycle.HasPendingStarts || host.Input.IsPointerDown || time < WarmUpSeconds || time - lastActivity < InputTailSeconds)
            {
                return true;
            }

            var (everyFrame, nextWake) = host.Routines.Demand();
            return everyFrame || nextWake - time < ShortWaitSeconds;
        }

        /// <summary>
        /// Waits without drawing until input or a window event arrives, work is posted, or the earliest timed routine is
        /// due (then frames run again for its last stretch). The backend blocks for the whole wait unless an idle step is
        /// busy, which wakes the loop in short slices. The clock moves on by the time waited.
        /// </summary>
        public void Idle()
        {
            var (_, nextWake) = host.Routines.Demand();
            var limit = Math.Clamp(nextWake - host.Time.Time - (ShortWaitSeconds / 2), 0.0, LongestIdleWaitSeconds);
            var waited = 0.0;
            var start = Backend.ClockSeconds;

            // Work posted after this is seen by the check below or wakes the backend's wait (see WakeWhenIdle).
            Interlocked.Exchange(ref idling, 1);
            while (!host.QuitRequested && !host.Dispatcher.HasPending)
            {
                var remaining = Math.Max(0.001, limit - waited);
                var arrived = Backend.WaitForEvents(IdleStepsBusy() ? Math.Min(IdleStepSeconds, remaining) : remaining);
                var now = Backend.ClockSeconds - start;
                RunIdleSteps((float)(now - waited));
                waited = now;
                if (arrived)
                {
                    lastActivity = host.Time.Time + waited;
                    break;
                }

                // Slices add up with rounding: a microsecond short is the whole wait.
                if (limit - waited < 1e-6)
                {
                    break;
                }
            }

            Interlocked.Exchange(ref idling, 0);
            host.Time.Skip(waited);
            resumedFromIdle = true;
        }

        /// <summary>
        /// Called on the posting thread after work was queued: wakes the backend's wait while the loop idles. Both sides
        /// write, fence, then read (the queue here, the flag in Idle), so at least one sees the other: either the loop
        /// finds the work before it waits, or this wakes the wait (a wake sent just before the wait begins ends it).
        /// </summary>
        public void WakeWhenIdle()
        {
            if (Interlocked.CompareExchange(ref idling, 0, 0) == 1)
            {
                Backend.Wake();
            }
        }

        /// <summary>Notes input that changes something: a move, a press or release, a held button, the wheel, keys, a resize.</summary>
        public void NoteInput(InputSnapshot input)
        {
            var previous = lastInput;
            lastInput = input;
            if (previous == null || input.PointerDown || input.PointerWentDown || input.PointerWentUp || input.ScrollWheel != 0f
                || input.KeysDown.Count > 0 || input.KeysPressed is { Count: > 0 } || input.PointerPosition != previous.PointerPosition
                || Backend.ScreenWidth != lastWidth || Backend.ScreenHeight != lastHeight)
            {
                lastActivity = host.Time.Time;
            }

            lastWidth = Backend.ScreenWidth;
            lastHeight = Backend.ScreenHeight;
        }

        /// <summary>True when an idle step wants short slices; one whose question fails counts as busy.</summary>
        private bool IdleStepsBusy()
        {
            foreach (var step in idleSteps)
            {
                var ask = step.Value.Busy;
                if (ask == null)
                {
                    return true;
                }

                var busy = true;
                host.Faults.Run(ask.Target, ask.Method.Name, () => busy = ask());
                if (busy)
                {
                    return true;
                }
            }

            return false;
        }

        private void RunIdleSteps(float seconds)
        {
            foreach (var step in idleSteps.ToArray())
            {
                if (!step.Removed)
                {
                    var run = step.Value.Run;
                    host.Faults.Run(run.Target, run.Method.Name, () => run(seconds));
                }
            }
        }

        internal sealed record IdleStep(Action<float> Run, Func<bool>? Busy);

        private sealed class AwakeToken(IdlePolicy policy, object owner) : IDisposable
        {
            public void Dispose() => policy.keptAwake.Remove(owner);
        }
    }
}
