namespace Murvellon.Engine.Input
{
    /// <summary>The keys the engine reads.</summary>
    public enum Key
    {
        /// <summary>No key; never reported as pressed.</summary>
        None = 0,
        /// <summary>Escape: a back key.</summary>
        Escape,
        /// <summary>Backspace: a back key, and deletes before the cursor in a text field.</summary>
        Backspace,
        /// <summary>Either Enter key (the main one or the keypad's).</summary>
        Enter,
        /// <summary>The space bar.</summary>
        Space,
        /// <summary>Tab: moves the keyboard focus.</summary>
        Tab,
        /// <summary>Delete.</summary>
        Delete,
        /// <summary>The left arrow key.</summary>
        Left,
        /// <summary>The right arrow key.</summary>
        Right,
        /// <summary>The up arrow key.</summary>
        Up,
        /// <summary>The down arrow key.</summary>
        Down,
        /// <summary>The function key F1.</summary>
        F1,
        /// <summary>The function key F11.</summary>
        F11,
        /// <summary>The function key F12.</summary>
        F12,

        /// <summary>Either Control key; <see cref="InputState.IsControlHeld"/> reads it for shortcuts.</summary>
        Control,

        /// <summary>Either Shift key.</summary>
        Shift,
        // The letter keys (by their place on a US layout) and the digit keys of the main row (not the keypad's): each is
        // the key of its character, so they go without a comment of their own.
#pragma warning disable CS1591
        A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
        Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
#pragma warning restore CS1591
    }
}
