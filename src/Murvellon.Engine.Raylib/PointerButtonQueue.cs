using System.Numerics;

namespace Murvellon.Engine.Backends.Raylib
{
    /// <summary>
    /// The primary button's presses and releases in the order the window system delivered them, each with the pointer's
    /// place at that moment, handed to the engine frame by frame. Raylib keeps only the button's state of this and the
    /// last poll, so a press and its release within one poll (a touchpad tap, a touch screen, a tool's click) would
    /// cancel out; here they stay. A frame takes a press and the release after it (one click), or a lone press or
    /// release; what comes after that (a second click, a press right after a release) waits for the next frame, so the
    /// engine sees every change, in order.
    /// </summary>
    internal sealed class PointerButtonQueue
    {
        private readonly Queue<(bool Pressed, Vector2 Position)> changes = new();

        /// <summary>The button as the frames have been told so far.</summary>
        public bool Down { get; private set; }

        /// <summary>True while a change waits for a frame.</summary>
        public bool HasPending => changes.Count > 0;

        /// <summary>Notes a press (<paramref name="pressed"/> true) or a release at a point of the window.</summary>
        public void Add(bool pressed, Vector2 position) => changes.Enqueue((pressed, position));

        /// <summary>Forgets what is waiting and the held state (a new window).</summary>
        public void Clear()
        {
            changes.Clear();
            Down = false;
        }

        /// <summary>
        /// The changes for one frame: whether the button is down after them, whether it went down and whether it went
        /// up in this frame, and where the last change taken happened (null when nothing changed).
        /// </summary>
        public (bool Down, bool WentDown, bool WentUp, Vector2? At) TakeFrame()
        {
            var (wentDown, wentUp) = (false, false);
            Vector2? at = null;
            while (changes.TryPeek(out var change))
            {
                if (change.Pressed == Down)
                {
                    // The window system repeats a state it already gave (a press while held): nothing changes.
                    changes.Dequeue();
                    continue;
                }

                if (change.Pressed && (wentDown || wentUp))
                {
                    break;
                }

                changes.Dequeue();
                Down = change.Pressed;
                at = change.Position;
                if (change.Pressed)
                {
                    wentDown = true;
                }
                else
                {
                    wentUp = true;
                }
            }

            return (Down, wentDown, wentUp, at);
        }
    }
}
