using System.Numerics;
using Swivel.Engine;
using Swivel.Engine.Input;
using Swivel.Engine.Scene;
using TRCore.Debugging;

/// <summary>Writes the input device in use (mouse, keyboard or gamepad) to the session log whenever the player switches to another.</summary>
public class InputDeviceLog : Component
{
    private InputDevice? _current;
    private Vector2 _lastPointer;
    private bool _started;

    /// <summary>The device the player used last, or null before any use.</summary>
    public InputDevice? Current => _current;

    protected override void OnEveryFrame()
    {
        var frame = Runtime.Current.Input.Frame;
        // The first frame only learns where the pointer rests: a pointer that starts somewhere has not moved.
        var device = _started ? frame.DeviceInUse(_lastPointer) : null;
        _started = true;
        _lastPointer = frame.PointerPosition;
        if (device is null || device == _current)
            return;
        _current = device;
        SessionLog.Note(SharedSystems.Systems.PLAYER, $"input device: {device.Value.ToString().ToLowerInvariant()}");
    }
}
