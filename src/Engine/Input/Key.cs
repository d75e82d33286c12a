namespace Swivel.Engine.Input;

/// <summary>The keys the game and its tools read (at most 64; new keys go at the end so recorded input keeps its meaning).</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    S,
    W,
    R,
    F1,
    F2,
    F3,
    F11,
    Tab,
    Backspace,
    P,
    /// <summary>Either shift key.</summary>
    Shift,
    F5,
}
