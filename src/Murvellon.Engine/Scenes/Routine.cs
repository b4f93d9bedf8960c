using System.Collections;

namespace Murvellon.Engine.Scenes
{
    /// <summary>
    /// A timed routine: a C# iterator stepped by the engine. It may yield null or <see cref="WaitForNextFrame"/> (resume
    /// next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForEndOfFrame"/>, another <see cref="Routine"/> (resume
    /// when it ends), a nested iterator (run inside this one) or any <see cref="IWaitCondition"/>. It belongs to the
    /// component that started it and ends with it: when the component is disabled or destroyed, when it is stopped, when
    /// the iterator ends, or when a step throws (the fault is logged).
    /// </summary>
    public sealed class Routine : IWaitCondition
    {
        private readonly Stack<IEnumerator> stack = new();

        internal Routine(Component owner, IEnumerator body)
        {
            Owner = owner;
            stack.Push(body);
        }

        /// <summary>
        /// The component that started the routine; the routine ends when it is disabled or destroyed.
        /// </summary>
        public Component Owner { get; }

        /// <summary>
        /// True until the routine ends: its iterator finished, it was stopped, its owner was disabled or destroyed, or
        /// a step threw.
        /// </summary>
        public bool IsRunning { get; private set; } = true;

        bool IWaitCondition.KeepWaiting => IsRunning;

        internal object? Waiting { get; private set; }

        internal double ResumeAt { get; private set; }

        internal long YieldFrame { get; private set; }

        internal bool WaitsForEndOfFrame => Waiting is WaitForEndOfFrame;

        internal void Stop()
        {
            IsRunning = false;
            stack.Clear();
            Waiting = null;
        }

        /// <summary>True when the routine may take its next step in the given phase; a failing wait condition ends it.</summary>
        internal bool IsReady(FrameTime time, bool endOfFrame, FaultGuard faults)
        {
            try
            {
                return IsReady(time, endOfFrame);
            }
            catch (Exception exception)
            {
                faults.Report(Owner, $"wait {Waiting?.GetType().Name}", exception);
                Stop();
                return false;
            }
        }

        private bool IsReady(FrameTime time, bool endOfFrame)
        {
            if (!IsRunning)
            {
                return false;
            }

            switch (Waiting)
            {
                case WaitForEndOfFrame:
                    return endOfFrame;
                case WaitForSeconds:
                    return !endOfFrame && time.FrameCount > YieldFrame && time.Time + 1e-6 >= ResumeAt;
                case IWaitCondition condition:
                    return !endOfFrame && time.FrameCount > YieldFrame && !condition.KeepWaiting;
                default:
                    return !endOfFrame && time.FrameCount > YieldFrame;
            }
        }

        /// <summary>Runs the routine up to its next wait; false when it has ended.</summary>
        internal bool Step(FrameTime time, FaultGuard faults)
        {
            while (IsRunning && stack.Count > 0)
            {
                var top = stack.Peek();
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception exception)
                {
                    faults.Report(Owner, $"routine {top.GetType().Name}", exception);
                    Stop();
                    return false;
                }

                if (!IsRunning)
                {
                    return false;
                }

                if (!moved)
                {
                    stack.Pop();
                    continue;
                }

                var yielded = top.Current;
                if (yielded is IEnumerator nested && yielded is not Routine)
                {
                    stack.Push(nested);
                    continue;
                }

                Waiting = yielded;
                YieldFrame = time.FrameCount;
                ResumeAt = yielded is WaitForSeconds wait ? time.Time + wait.Seconds : time.Time;
                return true;
            }

            Stop();
            return false;
        }
    }
}
