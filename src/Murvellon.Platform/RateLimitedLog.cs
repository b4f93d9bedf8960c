namespace Murvellon.Platform
{
    /// <summary>
    /// Passes lines on to another log, but the same line (same level, same text, same exception) at most
    /// <see cref="MaxRepeats"/> times within <see cref="Window"/>; the repeats after that are counted, and once the
    /// window has passed one line says how many were left out. So a fault that repeats every frame, or a flood of equal
    /// messages from the network, costs a few lines a minute instead of filling the disk. Safe to use from several threads.
    /// </summary>
    public sealed class RateLimitedLog : IDiagnosticLog, IDisposable
    {
        /// <summary>How often the same line is written within <see cref="Window"/> before it is only counted.</summary>
        public const int MaxRepeats = 3;

        /// <summary>The most different lines whose repeats are followed at once; lines beyond pass unlimited.</summary>
        public const int MaxFollowed = 1024;

        /// <summary>The time within which <see cref="MaxRepeats"/> equal lines are written.</summary>
        public static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

        private const int LongestQuoted = 200;

        private readonly IDiagnosticLog inner;
        private readonly TimeProvider clock;
        private readonly Dictionary<(char Level, string Text), Repeats> followed = new();
        private DateTimeOffset lastSweep;

        /// <summary>Limits the repeats of the lines written to <paramref name="inner"/>.</summary>
        /// <param name="inner">Where the lines go.</param>
        /// <param name="clock">The time; null for the system's.</param>
        public RateLimitedLog(IDiagnosticLog inner, TimeProvider? clock = null)
        {
            ArgumentNullException.ThrowIfNull(inner);
            this.inner = inner;
            this.clock = clock ?? TimeProvider.System;
            lastSweep = this.clock.GetUtcNow();
        }

        /// <inheritdoc />
        public void Info(string message) => Write('I', message, null);

        /// <inheritdoc />
        public void Warning(string message) => Write('W', message, null);

        /// <inheritdoc />
        public void Error(string message, Exception? exception = null) => Write('E', message, exception);

        /// <summary>Writes how many lines were left out in the windows still open; the inner log is not closed.</summary>
        public void Dispose()
        {
            lock (followed)
            {
                foreach (var ((level, _), repeats) in followed)
                {
                    Summarise(level, repeats);
                }

                followed.Clear();
            }
        }

        private void Write(char level, string message, Exception? exception)
        {
            ArgumentNullException.ThrowIfNull(message);
            var key = (level, exception == null ? message : $"{message}\n{exception.GetType().FullName}: {exception.Message}");
            lock (followed)
            {
                var now = clock.GetUtcNow();
                if (now - lastSweep >= TimeSpan.FromSeconds(1))
                {
                    Sweep(now);
                }

                if (!followed.TryGetValue(key, out var repeats))
                {
                    if (followed.Count >= MaxFollowed)
                    {
                        Pass(level, message, exception);
                        return;
                    }

                    repeats = new Repeats(now, message);
                    followed.Add(key, repeats);
                }

                if (repeats.Written < MaxRepeats)
                {
                    repeats.Written++;
                    Pass(level, message, exception);
                }
                else
                {
                    repeats.LeftOut++;
                }
            }
        }

        private void Sweep(DateTimeOffset now)
        {
            lastSweep = now;
            List<(char, string)>? ended = null;
            foreach (var (key, repeats) in followed)
            {
                if (now - repeats.Since >= Window)
                {
                    Summarise(key.Level, repeats);
                    (ended ??= []).Add(key);
                }
            }

            foreach (var key in ended ?? [])
            {
                followed.Remove(key);
            }
        }

        private void Summarise(char level, Repeats repeats)
        {
            if (repeats.LeftOut == 0)
            {
                return;
            }

            var quoted = repeats.Message.Length <= LongestQuoted ? repeats.Message : repeats.Message[..LongestQuoted] + "...";
            Pass(level, $"The line \"{quoted}\" came {repeats.LeftOut} more times within a minute; they were left out of the log.", null);
        }

        private void Pass(char level, string message, Exception? exception)
        {
            switch (level)
            {
                case 'I': inner.Info(message); break;
                case 'W': inner.Warning(message); break;
                default: inner.Error(message, exception); break;
            }
        }

        private sealed class Repeats(DateTimeOffset since, string message)
        {
            public DateTimeOffset Since { get; } = since;

            public string Message { get; } = message;

            public int Written { get; set; }

            public long LeftOut { get; set; }
        }
    }
}
