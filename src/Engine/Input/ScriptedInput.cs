using System.Numerics;

namespace Swivel.Engine.Input;

/// <summary>Pointer and key input set by code, applied at the next poll: tests and the autopilot drive the game with it.</summary>
public sealed class ScriptedInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private Vector2 _position;
    private bool _held;
    private bool _pressPending;
    private bool _releasePending;
    private readonly HashSet<Key> _keysHeld = new();
    private readonly HashSet<Key> _keysPressed = new();
    private bool _quit;
    private bool? _focusLost;

    public Vector2 Position => _position;

    public bool Held => _held;

    public void MoveTo(Vector2 position) => _position = position;

    public void Press(Vector2 position)
    {
        _position = position;
        if (!_held)
            _pressPending = true;
        _held = true;
    }

    public void Release()
    {
        if (_held)
            _releasePending = true;
        _held = false;
    }

    public void PressKey(Key key)
    {
        _keysPressed.Add(key);
    }

    public void HoldKey(Key key, bool held)
    {
        if (held) { _keysHeld.Add(key); _keysPressed.Add(key); }
        else _keysHeld.Remove(key);
    }

    public void RequestQuit() => _quit = true;

    public void SetFocusLost(bool lost) => _focusLost = lost;

    public void Poll(InputState state)
    {
        state.PointerPosition = _position;
        state.PrimaryPressed = _pressPending;
        state.PrimaryReleased = _releasePending;
        state.PrimaryHeld = _held;
        _pressPending = _releasePending = false;
        foreach (var key in AllKeys)
            state.SetKey(key, _keysHeld.Contains(key), _keysPressed.Contains(key));
        _keysPressed.Clear();
        state.QuitRequested = _quit;
        _quit = false;
        state.FocusLost = _focusLost;
        _focusLost = null;
    }
}
