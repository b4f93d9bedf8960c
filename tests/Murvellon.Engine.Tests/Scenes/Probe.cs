/*
 * Records lifecycle callbacks as text entries made of the label and the event, so that tests can
 * compare call order as plain lists.
 */
using Murvellon.Engine.Scenes;

namespace Murvellon.Engine.Tests.Scenes
{
    /// <summary>A component that writes each lifecycle call into a shared trace.</summary>
    internal sealed class Probe : Component
    {
        /// <summary>
        /// Each probe starts with a list of its own; order across several probes is visible only
        /// after a test gives them the same list.
        /// </summary>
        public List<string> Trace { get; set; } = new();

        public string Label { get; set; } = "probe";

        public Action? OnUpdateAction { get; set; }

        protected internal override void OnCreated() => Trace.Add($"{Label}.created");

        protected internal override void OnEnabled() => Trace.Add($"{Label}.enabled");

        protected internal override void OnStarted() => Trace.Add($"{Label}.started");

        protected internal override void OnUpdate()
        {
            Trace.Add($"{Label}.update");
            // Runs after the update entry is written, so anything the action adds follows that
            // entry.
            OnUpdateAction?.Invoke();
        }

        protected internal override void OnDisabled() => Trace.Add($"{Label}.disabled");

        protected internal override void OnDestroyed() => Trace.Add($"{Label}.destroyed");
    }
}
