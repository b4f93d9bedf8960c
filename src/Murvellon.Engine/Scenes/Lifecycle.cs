/*
 * Moves components through created, enabled, started, disabled and destroyed, with flags on each
 * component recording which calls it has had. SceneObject calls Refresh after a change of state,
 * and Refresh either goes forward or hands over to Deactivate. The start call is put off: Refresh
 * queues the component and RunStarts empties the queue. On removal Deactivate must come before
 * CallDestroyed, which does not call OnDisabled itself.
 */
namespace Murvellon.Engine.Scenes
{
    /// <summary>Makes the guarded lifecycle calls of one engine and keeps the components waiting for their start.</summary>
    internal sealed class Lifecycle
    {
        private readonly FaultGuard faults;
        private readonly RoutineScheduler routines;
        private readonly List<Component> startQueue = new();

        public Lifecycle(FaultGuard faults, RoutineScheduler routines)
        {
            this.faults = faults;
            this.routines = routines;
        }

        /// <summary>Creates, enables or disables a component as its object's state now asks.</summary>
        public void Refresh(Component component, bool objectLive)
        {
            if (component.DestroyedCalled)
            {
                return;
            }

            if (objectLive && !component.CreatedCalled)
            {
                // Set before the call, so that a Refresh set off from inside OnCreated does not
                // create the component twice.
                component.CreatedCalled = true;
                Call(component, nameof(Component.OnCreated), static c => c.OnCreated());
                // OnCreated may have deactivated, moved or destroyed its object, so the caller's
                // answer is out of date and is worked out again.
                objectLive = component.SceneObject.IsLive && component.SceneObject.ActiveInHierarchy && !component.IsDestroyed;
            }

            if (objectLive && component.Enabled && !component.IsDestroyed)
            {
                if (!component.EnabledCalled)
                {
                    component.EnabledCalled = true;
                    Call(component, nameof(Component.OnEnabled), static c => c.OnEnabled());
                    // StartQueued keeps a component that is disabled and enabled again before
                    // RunStarts from being queued twice.
                    if (!component.StartedCalled && !component.StartQueued)
                    {
                        component.StartQueued = true;
                        startQueue.Add(component);
                    }
                }
            }
            else
            {
                Deactivate(component);
            }
        }

        public void Deactivate(Component component)
        {
            if (!component.EnabledCalled)
            {
                return;
            }

            // Cleared first, so a nested call from OnDisabled returns at the check above.
            component.EnabledCalled = false;
            routines.StopAll(component);
            Call(component, nameof(Component.OnDisabled), static c => c.OnDisabled());
        }

        public void CallDestroyed(Component component)
        {
            if (component.DestroyedCalled)
            {
                return;
            }

            component.DestroyedCalled = true;
            component.IsDestroyed = true;
            if (component is Ui.Canvas)
            {
                component.SceneObject.HostOrNull?.Placements.Advance();
            }
            // Repeats the stop in Deactivate, which returns early for a component that is not
            // enabled and runs before OnDisabled.
            routines.StopAll(component);
            routines.CancelInvoke(component, null);
            // A component that never became live gets no OnDestroyed.
            if (component.CreatedCalled)
            {
                Call(component, nameof(Component.OnDestroyed), static c => c.OnDestroyed());
            }
        }

        /// <summary>True when components wait for their start call.</summary>
        public bool HasPendingStarts => startQueue.Count > 0;

        /// <summary>Calls OnStarted of every enabled component that has not started yet.</summary>
        public void RunStarts()
        {
            // Count is read on each pass, so components queued by an OnStarted are started in this
            // same run.
            for (var i = 0; i < startQueue.Count; i++)
            {
                var component = startQueue[i];
                component.StartQueued = false;
                // One disabled while waiting is skipped; with StartQueued now false, its next
                // enabling queues it again.
                if (component.EnabledCalled && !component.StartedCalled)
                {
                    component.StartedCalled = true;
                    Call(component, nameof(Component.OnStarted), static c => c.OnStarted());
                }
            }

            startQueue.Clear();
        }

        public void CallUpdate(Component component)
        {
            try
            {
                component.OnUpdate();
            }
            catch (Exception exception)
            {
                faults.Report(component, nameof(Component.OnUpdate), exception);
            }
        }

        /// <summary>
        /// The callers set their flag beforehand, so a call that throws is reported and not tried
        /// again.
        /// </summary>
        private void Call(Component component, string name, Action<Component> call)
        {
            try
            {
                call(component);
            }
            catch (Exception exception)
            {
                faults.Report(component, name, exception);
            }
        }
    }
}
