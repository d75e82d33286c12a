namespace Swivel.Engine.Input;

/// <summary>The keys the game and its tools read.</summary>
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
}
