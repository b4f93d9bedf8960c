namespace Murvellon.Engine.Ui
{
    /// <summary>
    /// A counter that every cached interface placement is stamped with. It moves on when something changes that may
    /// move any placement at all (the window size, a canvas appearing or going, a canvas's scaling), which forgets them
    /// all at once; changes to one object forget only that object's subtree. Each engine has its own
    /// (<see cref="EngineHost.Placements"/>): its objects are placed by nothing else.
    /// </summary>
    internal sealed class PlacementEpoch
    {
        private long current;

        public long Current => current;

        public void Advance() => current++;
    }
}
