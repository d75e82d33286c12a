using System.Numerics;

namespace Swivel.Engine.Input;

/// <summary>The input of one frame: the primary pointer in pixels (origin bottom-left) and the keys.</summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];

    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary button (mouse left or a touch) is down.</summary>
    public bool PrimaryHeld { get; set; }

    public bool PrimaryPressed { get; set; }

    public bool PrimaryReleased { get; set; }

    /// <summary>The window asked to close this frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Focus changed this frame: true lost (the application pauses), false regained, null unchanged.</summary>
    public bool? FocusLost { get; set; }

    public bool IsKeyHeld(Key key) => _held[(int)key];

    public bool WasKeyPressed(Key key) => _pressed[(int)key];

    public void SetKey(Key key, bool held, bool pressedThisFrame)
    {
        _held[(int)key] = held;
        _pressed[(int)key] = pressedThisFrame;
    }

    /// <summary>Clears the one-frame flags before a new poll.</summary>
    public void BeginFrame()
    {
        PrimaryPressed = false;
        PrimaryReleased = false;
        QuitRequested = false;
        FocusLost = null;
        Array.Clear(_pressed);
    }
}
