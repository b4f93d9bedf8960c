namespace Murvellon.Engine.Ui
{
    /// <summary>
    /// A counter that every cached interface placement is stamped with. It moves on when something changes that may
    /// move any placement at all (the window size, a canvas appearing or going, a canvas's scaling), which forgets them
    /// all at once; changes to one object forget only that object's subtree. Engines on other threads share it, which
    /// costs them no more than a recomputation.
    /// </summary>
    internal static class PlacementEpoch
    {
        private static long current;

        public static long Current => Volatile.Read(ref current);

        public static void Advance() => Interlocked.Increment(ref current);
    }
}
