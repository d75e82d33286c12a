using System.Numerics;
using Swivel.Engine.Devices;

namespace Swivel.Engine.Input;

/// <summary>
/// Input set by code, applied at the next poll: tests and the autopilot drive the game with it. Presses made between
/// two polls all reach the next frame (a press and release of the pointer, a key or a button in one frame count as a
/// press), and whole recorded frames can be queued to be played back verbatim, one per poll.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private InputFrame _next;
    private readonly Queue<InputFrame> _recorded = new();

    public Vector2 Position => _next.PointerPosition;

    public bool Held => _next.PrimaryHeld;

    /// <summary>Recorded frames still to play.</summary>
    public int QueuedFrames => _recorded.Count;

    public void MoveTo(Vector2 position) => _next.PointerPosition = position;

    public void Press(Vector2 position)
    {
        _next.PointerPosition = position;
        if (!_next.PrimaryHeld)
            _next.PrimaryPressed = true;
        _next.PrimaryHeld = true;
    }

    public void Release()
    {
        if (_next.PrimaryHeld)
            _next.PrimaryReleased = true;
        _next.PrimaryHeld = false;
    }

    /// <summary>A tap of the key: pressed in the next frame, not held.</summary>
    public void PressKey(Key key) => _next.KeysPressed = _next.KeysPressed.With(key);

    /// <summary>Holds the key down (pressed in the next frame when it was up) or lets it go.</summary>
    public void HoldKey(Key key, bool held)
    {
        if (held && !_next.KeysHeld.Contains(key))
            _next.KeysPressed = _next.KeysPressed.With(key);
        _next.KeysHeld = _next.KeysHeld.With(key, held);
    }

    /// <summary>A tap of the gamepad button: pressed in the next frame, not held.</summary>
    public void PressButton(GamepadButton button) => _next.ButtonsPressed = _next.ButtonsPressed.With(button);

    /// <summary>Holds the gamepad button down (pressed in the next frame when it was up) or lets it go.</summary>
    public void HoldButton(GamepadButton button, bool held)
    {
        if (held && !_next.ButtonsHeld.Contains(button))
            _next.ButtonsPressed = _next.ButtonsPressed.With(button);
        _next.ButtonsHeld = _next.ButtonsHeld.With(button, held);
    }

    /// <summary>Sets the left stick, each axis clamped to [-1, 1].</summary>
    public void SetLeftStick(Vector2 stick) => _next.LeftStick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);

    public void RequestQuit() => _next.QuitRequested = true;

    public void SetFocusLost(bool lost) => _next.FocusLost = lost;

    /// <summary>Queues a recorded frame: a later poll delivers it exactly, before any input scripted by the calls above.</summary>
    public void Play(in InputFrame frame) => _recorded.Enqueue(frame);

    public void Poll(InputState state)
    {
        if (_recorded.TryDequeue(out var recorded))
        {
            state.Frame = recorded;
            // Scripted calls after the recording continue from where it left off.
            _next = recorded.HeldOnly();
            return;
        }
        state.Frame = _next;
        _next = _next.HeldOnly();
    }
}
