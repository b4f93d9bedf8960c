using Murvellon.Platform;

namespace Murvellon.Engine
{
    /// <summary>
    /// Guards every call from the engine into game code. A fault is written to <see cref="Device.Log"/> with its stack;
    /// a fault that repeats at the same site (the same type and call) is written at most once a second, and the next line
    /// says how many were left out. The caller then ends that handler or routine and goes on.
    /// </summary>
    public sealed class FaultGuard
    {
        private readonly Func<double> now;
        private readonly Dictionary<(Type?, string), SiteRecord> sites = new();

        /// <summary>
        /// A guard that reads the time in seconds from <paramref name="now"/> to space repeated reports of one site a
        /// second apart.
        /// </summary>
        public FaultGuard(Func<double> now)
        {
            this.now = now;
        }

        /// <summary>Runs an action; true when it finished without an exception.</summary>
        public bool Run(object? owner, string call, Action action)
        {
            try
            {
                action();
                return true;
            }
            catch (Exception exception)
            {
                Report(owner, call, exception);
                return false;
            }
        }

        /// <summary>Writes a fault of <paramref name="owner"/>'s <paramref name="call"/> to the log, limited per site.</summary>
        public void Report(object? owner, string call, Exception exception)
        {
            var type = owner as Type ?? owner?.GetType();
            var key = (type, call);
            var time = now();
            if (sites.TryGetValue(key, out var record) && time - record.LastLogged < 1.0)
            {
                record.Suppressed++;
                return;
            }

            var suppressed = record?.Suppressed ?? 0;
            sites[key] = new SiteRecord { LastLogged = time };
            var where = type == null ? call : $"{type.Name}.{call}";
            var objectName = owner is Scenes.Component { ObjectName: { } name } ? $" on '{name}'" : string.Empty;
            var repeats = suppressed > 0 ? $" ({suppressed} more since the last report)" : string.Empty;
            try
            {
                Device.Log.Error($"{where}{objectName} failed: {exception.Message}{repeats}", exception);
            }
            catch
            {
                // A failing log must not stop the frame.
            }
        }

        private sealed class SiteRecord
        {
            public double LastLogged;
            public int Suppressed;
        }
    }
}
