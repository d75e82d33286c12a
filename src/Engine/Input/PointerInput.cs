/*
 * Forwards reads of the pointer, keys, gamepad buttons and left stick to the input state of the
 * current runtime, and offers no way to change it.
 */
using System.Numerics;
using Swivel.Engine.Devices;

namespace Swivel.Engine.Input;

/// <summary>Static access to this frame's input of the current runtime.</summary>
public static class PointerInput
{
    /// <summary>
    /// Looked up again on every read, so a different current runtime takes effect from the next
    /// read.
    /// </summary>
    private static InputState S => Runtime.Current.Input;

    public static Vector2 Position => S.PointerPosition;
    public static bool Held => S.PrimaryHeld;
    public static bool Pressed => S.PrimaryPressed;
    public static bool Released => S.PrimaryReleased;
    public static bool IsKeyHeld(Key key) => S.IsKeyHeld(key);
    public static bool WasKeyPressed(Key key) => S.WasKeyPressed(key);
    public static bool IsButtonHeld(GamepadButton button) => S.IsButtonHeld(button);
    public static bool WasButtonPressed(GamepadButton button) => S.WasButtonPressed(button);
    public static Vector2 LeftStick => S.LeftStick;
}
