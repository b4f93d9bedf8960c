/*
 * Keeps the running routines and pending delayed calls of components and moves them on as frame
 * time passes. Start takes a routine's first step at once; later steps come from Run, called for
 * the routine phase and for the end of the frame, and the former also makes the delayed calls that
 * are due. Iterators and called methods may start, stop or cancel work here, so both passes loop
 * over a copy of their list.
 */
using System.Collections;
using System.Reflection;
using Murvellon.Platform;

namespace Murvellon.Engine.Scenes
{
    /// <summary>Steps the routines and the delayed calls of every component of one engine.</summary>
    internal sealed class RoutineScheduler
    {
        private readonly List<Routine> routines = new();
        private readonly List<Routine> stepping = new();
        private readonly List<DelayedCall> delayedCalls = new();
        private readonly List<DelayedCall> calling = new();
        private readonly FrameTime time;
        private readonly FaultGuard faults;

        public RoutineScheduler(FrameTime time, FaultGuard faults)
        {
            this.time = time;
            this.faults = faults;
        }

        public int Count => routines.Count;

        public Routine Start(Component owner, IEnumerator body)
        {
            var routine = new Routine(owner, body);
            // A routine that ends in its first step, without reaching a wait, is never listed; the
            // caller gets it back already finished.
            if (routine.Step(time, faults))
            {
                routines.Add(routine);
            }

            return routine;
        }

        /// <summary>
        /// What the routines and delayed calls need of the next frames: <c>EveryFrame</c> when one waits for a frame or
        /// polls a condition, else the engine time of the earliest timed wake (infinity when none waits).
        /// </summary>
        public (bool EveryFrame, double NextWake) Demand()
        {
            var next = double.PositiveInfinity;
            foreach (var routine in routines)
            {
                if (!routine.IsRunning)
                {
                    continue;
                }

                switch (routine.Waiting)
                {
                    case WaitForSeconds:
                        next = Math.Min(next, routine.ResumeAt);
                        break;
                    case Routine:
                        // The inner routine is in this list too and says what it waits for.
                        break;
                    default:
                        // Returns early, so NextWake may then leave out later routines and the
                        // delayed calls. With only timed wakes at 5.0 and 3.2 and a call due at
                        // 4.0, the result is (false, 3.2).
                        return (true, next);
                }
            }

            foreach (var call in delayedCalls)
            {
                next = Math.Min(next, call.DueTime);
            }

            return (false, next);
        }

        /// <summary>
        /// Only marks the routines as ended and leaves the list unchanged, so a routine may cause
        /// this while Run is looping; Run drops them afterwards.
        /// </summary>
        public void StopAll(Component owner)
        {
            foreach (var routine in routines)
            {
                if (routine.Owner == owner)
                {
                    routine.Stop();
                }
            }
        }

        /// <summary>Steps every routine whose wait is over: the frame's routine phase, or its end.</summary>
        public void Run(bool endOfFrame)
        {
            stepping.Clear();
            stepping.AddRange(routines);
            foreach (var routine in stepping)
            {
                // IsReady also turns down a routine that an earlier one in this pass has stopped.
                if (routine.IsReady(time, endOfFrame, faults))
                {
                    routine.Step(time, faults);
                }
            }

            routines.RemoveAll(r => !r.IsRunning);
            if (!endOfFrame)
            {
                RunDelayedCalls();
            }
        }

        public void Invoke(Component owner, string methodName, float delaySeconds)
        {
            // Type.EmptyTypes picks the overload without parameters. A wrong name is logged, not
            // thrown, and nothing is scheduled.
            var method = owner.GetType().GetMethod(
                methodName,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                Type.EmptyTypes);
            if (method == null)
            {
                Device.Log.Error(
                    $"{owner.GetType().Name}.Invoke: no method '{methodName}' without parameters; pass nameof(Method) of a method of this component.");
                return;
            }

            // Asked for at time 10.0 in frame 600 with a delay of 0.5, the call is due at 10.5.
            // The frame number holds a zero or negative delay back until frame 601.
            delayedCalls.Add(new DelayedCall(owner, method, time.Time + delaySeconds, time.FrameCount));
        }

        public void CancelInvoke(Component owner, string? methodName)
        {
            // Every destroyed component cancels its calls; most have none, so skip making the filter then.
            if (delayedCalls.Count == 0)
            {
                return;
            }

            delayedCalls.RemoveAll(c => c.Owner == owner && (methodName == null || c.Method.Name == methodName));
        }

        public bool IsInvoking(Component owner, string? methodName) =>
            delayedCalls.Exists(c => c.Owner == owner && (methodName == null || c.Method.Name == methodName));

        private void RunDelayedCalls()
        {
            if (delayedCalls.Count == 0)
            {
                return;
            }

            calling.Clear();
            foreach (var call in delayedCalls)
            {
                // The small tolerance absorbs rounding: a float delay of 0.1 is slightly more than
                // 0.1 as a double, and would otherwise miss a frame at exactly that time.
                if (time.FrameCount > call.Frame && time.Time + 1e-6 >= call.DueTime)
                {
                    calling.Add(call);
                }
            }

            // Late calls run in order of due time, not of request; List.Sort is unstable, so equal
            // due times have no fixed order.
            calling.Sort((a, b) => a.DueTime.CompareTo(b.DueTime));
            foreach (var call in calling)
            {
                // Removed before the call, so the method can schedule itself again and IsInvoking
                // no longer counts this one. Records compare by value, so of several identical
                // entries one goes per call.
                delayedCalls.Remove(call);
                // Destruction marks the owner at once but cancels its calls only at the end of the
                // frame, so a due call can still be found here. A merely disabled owner is still
                // called.
                if (call.Owner.IsDestroyed)
                {
                    continue;
                }

                try
                {
                    call.Method.Invoke(call.Owner, null);
                }
                catch (TargetInvocationException exception)
                {
                    // Reflection wraps what the method threw; the inner exception is the one worth
                    // reporting.
                    faults.Report(call.Owner, call.Method.Name, exception.InnerException ?? exception);
                }
                catch (Exception exception)
                {
                    faults.Report(call.Owner, call.Method.Name, exception);
                }
            }
        }

        private sealed record DelayedCall(Component Owner, MethodInfo Method, double DueTime, long Frame);
    }
}
