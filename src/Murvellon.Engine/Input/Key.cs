namespace Murvellon.Engine.Input
{
    /// <summary>The keys the engine reads.</summary>
    public enum Key
    {
        None = 0,
        Escape,
        Backspace,
        Enter,
        Space,
        Tab,
        Delete,
        Left,
        Right,
        Up,
        Down,
        F1,
        F11,
        F12,

        /// <summary>Either Control key; <see cref="InputState.IsControlHeld"/> reads it for shortcuts.</summary>
        Control,

        /// <summary>Either Shift key.</summary>
        Shift,
        A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
        Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    }
}
