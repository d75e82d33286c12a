using System.Numerics;
using Swivel.Engine.Devices;

namespace Swivel.Engine.Input;

/// <summary>
/// Everything the player did in one frame, as a plain value: the primary pointer in pixels (origin bottom-left) with
/// its button, the keys and gamepad buttons held and pressed, the gamepad's left stick, and the window's focus and
/// close. "Pressed" means pressed at least once since the last frame, even when released again before it ended.
/// A recording of these, one per frame, plays a session back exactly.
/// </summary>
public struct InputFrame : IEquatable<InputFrame>
{
    public Vector2 PointerPosition;

    /// <summary>The primary button (mouse left or a touch) is down at the frame's end.</summary>
    public bool PrimaryHeld;

    public bool PrimaryPressed;

    public bool PrimaryReleased;

    public FlagSet<Key> KeysHeld;

    public FlagSet<Key> KeysPressed;

    public FlagSet<GamepadButton> ButtonsHeld;

    public FlagSet<GamepadButton> ButtonsPressed;

    /// <summary>The left stick of the gamepad in use, each axis in [-1, 1], x right and y up.</summary>
    public Vector2 LeftStick;

    /// <summary>The window asked to close this frame.</summary>
    public bool QuitRequested;

    /// <summary>Focus changed this frame: true lost (the application pauses), false regained, null unchanged.</summary>
    public bool? FocusLost;

    /// <summary>The left stick counts as pushed beyond this length.</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>The same frame with its one-frame events cleared: what carries over into the next frame before it is polled.</summary>
    public readonly InputFrame HeldOnly() => this with
    {
        PrimaryPressed = false,
        PrimaryReleased = false,
        KeysPressed = default,
        ButtonsPressed = default,
        QuitRequested = false,
        FocusLost = null,
    };

    /// <summary>
    /// The device this frame shows in use, or null when it shows none: a gamepad button or a pushed stick, a key,
    /// or the mouse's button; a pointer that moved more than <paramref name="pointerSlack"/> pixels since
    /// <paramref name="previousPointer"/> counts as the mouse too.
    /// </summary>
    public readonly InputDevice? DeviceInUse(Vector2 previousPointer, float pointerSlack = 4f)
    {
        if (!ButtonsPressed.IsEmpty || LeftStick.LengthSquared() > StickDeadZone * StickDeadZone)
            return InputDevice.Gamepad;
        if (!KeysPressed.IsEmpty)
            return InputDevice.Keyboard;
        if (PrimaryPressed || Vector2.DistanceSquared(PointerPosition, previousPointer) > pointerSlack * pointerSlack)
            return InputDevice.Mouse;
        return null;
    }

    public readonly bool Equals(InputFrame other) =>
        PointerPosition == other.PointerPosition && PrimaryHeld == other.PrimaryHeld && PrimaryPressed == other.PrimaryPressed
        && PrimaryReleased == other.PrimaryReleased && KeysHeld == other.KeysHeld && KeysPressed == other.KeysPressed
        && ButtonsHeld == other.ButtonsHeld && ButtonsPressed == other.ButtonsPressed && LeftStick == other.LeftStick
        && QuitRequested == other.QuitRequested && FocusLost == other.FocusLost;

    public override readonly bool Equals(object? obj) => obj is InputFrame other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(PointerPosition, KeysHeld, KeysPressed, ButtonsHeld, ButtonsPressed, LeftStick);

    public static bool operator ==(InputFrame a, InputFrame b) => a.Equals(b);

    public static bool operator !=(InputFrame a, InputFrame b) => !a.Equals(b);
}
