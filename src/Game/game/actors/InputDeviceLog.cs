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
    private int _framesSinceMove = int.MaxValue;

    /// <summary>A pointer move counts as the mouse in use when another came at most this many frames before it.</summary>
    public const int MOVE_PAIR_FRAMES = 15;

    /// <summary>The device the player used last, or null before any use.</summary>
    public InputDevice? Current => _current;

    protected override void OnEveryFrame()
    {
        var frame = Runtime.Current.Input.Frame;
        // The first frame only learns where the pointer rests: a pointer that starts somewhere has not moved.
        var device = _started ? frame.DeviceInUse(_lastPointer) : null;
        _started = true;
        _lastPointer = frame.PointerPosition;
        var sinceMove = _framesSinceMove;
        _framesSinceMove = sinceMove == int.MaxValue ? sinceMove : sinceMove + 1;
        if (device == InputDevice.Mouse && !frame.PrimaryPressed)
        {
            // A pointer that only moved counts once it moves again soon after: the window reports the resting
            // pointer's place in one jump when it first learns it, which is no one using the mouse.
            _framesSinceMove = 0;
            if (sinceMove > MOVE_PAIR_FRAMES)
                return;
        }
        if (device is null || device == _current)
            return;
        _current = device;
        SessionLog.Note(SharedSystems.Systems.PLAYER, $"input device: {device.Value.ToString().ToLowerInvariant()}");
    }
}
