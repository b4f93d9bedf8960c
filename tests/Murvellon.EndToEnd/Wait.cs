namespace Murvellon.EndToEnd
{
    /// <summary>Polling with a deadline: the window tests wait for what they expect instead of sleeping a fixed time.</summary>
    internal static class Wait
    {
        public static bool Until(Func<bool> condition, TimeSpan timeout, int pollMilliseconds = 50)
        {
            var deadline = DateTime.UtcNow + timeout;
            while (true)
            {
                if (condition())
                {
                    return true;
                }

                if (DateTime.UtcNow >= deadline)
                {
                    return false;
                }

                Thread.Sleep(pollMilliseconds);
            }
        }

        /// <summary>Polls <paramref name="probe"/> until it gives a value; fails with <paramref name="what"/> on timeout.</summary>
        public static T For<T>(Func<T?> probe, TimeSpan timeout, string what)
            where T : class
        {
            T? found = null;
            if (!Until(() => (found = probe()) != null, timeout))
            {
                throw new TimeoutException($"Timed out after {timeout.TotalSeconds} s waiting for {what}.");
            }

            return found!;
        }
    }
}
