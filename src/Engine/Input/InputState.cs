using System.Numerics;
using Swivel.Engine.Devices;

namespace Swivel.Engine.Input;

/// <summary>The input of the current frame, filled by the runtime's input source at the frame's start.</summary>
public sealed class InputState
{
    private InputFrame _frame;

    /// <summary>The whole frame as one value: a recorder copies it, a player of recordings sets it.</summary>
    public ref InputFrame Frame => ref _frame;

    public Vector2 PointerPosition { get => _frame.PointerPosition; set => _frame.PointerPosition = value; }

    /// <summary>The primary button (mouse left or a touch) is down.</summary>
    public bool PrimaryHeld { get => _frame.PrimaryHeld; set => _frame.PrimaryHeld = value; }

    public bool PrimaryPressed { get => _frame.PrimaryPressed; set => _frame.PrimaryPressed = value; }

    public bool PrimaryReleased { get => _frame.PrimaryReleased; set => _frame.PrimaryReleased = value; }

    /// <summary>The window asked to close this frame.</summary>
    public bool QuitRequested { get => _frame.QuitRequested; set => _frame.QuitRequested = value; }

    /// <summary>Focus changed this frame: true lost (the application pauses), false regained, null unchanged.</summary>
    public bool? FocusLost { get => _frame.FocusLost; set => _frame.FocusLost = value; }

    /// <summary>The gamepad's left stick, x right and y up, each axis in [-1, 1].</summary>
    public Vector2 LeftStick { get => _frame.LeftStick; set => _frame.LeftStick = value; }

    public bool IsKeyHeld(Key key) => _frame.KeysHeld.Contains(key);

    /// <summary>The key went down since the last frame (also when it came up again before this frame).</summary>
    public bool WasKeyPressed(Key key) => _frame.KeysPressed.Contains(key);

    public bool IsButtonHeld(GamepadButton button) => _frame.ButtonsHeld.Contains(button);

    /// <summary>The gamepad button went down since the last frame.</summary>
    public bool WasButtonPressed(GamepadButton button) => _frame.ButtonsPressed.Contains(button);

    public void SetKey(Key key, bool held, bool pressedThisFrame)
    {
        _frame.KeysHeld = _frame.KeysHeld.With(key, held);
        _frame.KeysPressed = _frame.KeysPressed.With(key, pressedThisFrame);
    }

    public void SetButton(GamepadButton button, bool held, bool pressedThisFrame)
    {
        _frame.ButtonsHeld = _frame.ButtonsHeld.With(button, held);
        _frame.ButtonsPressed = _frame.ButtonsPressed.With(button, pressedThisFrame);
    }

    /// <summary>Clears the one-frame flags before a new poll.</summary>
    public void BeginFrame() => _frame = _frame.HeldOnly();
}
