using System;
using System.Numerics;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;

/// <summary>
/// Steering without the pointer: WASD or the arrow keys and the gamepad's D-pad give a unit screen direction
/// (diagonals included), the left stick a direction whose length grows from 0 at its dead zone to 1 at full tilt.
/// Screen directions are x right and y up, as the drag's are, so the chair maps both to the world the same way.
/// </summary>
public static class KeySteering
{
    /// <summary>The screen direction the keys, D-pad and stick ask for now; zero when none is used.</summary>
    public static Vector2 Direction(InputState input)
    {
        var x = Axis(input, Key.D, Key.Right, GamepadButton.DpadRight) - Axis(input, Key.A, Key.Left, GamepadButton.DpadLeft);
        var y = Axis(input, Key.W, Key.Up, GamepadButton.DpadUp) - Axis(input, Key.S, Key.Down, GamepadButton.DpadDown);
        var digital = new Vector2(x, y);
        if (digital != Vector2.Zero)
            return Vector2.Normalize(digital);
        var stick = input.LeftStick;
        var tilt = stick.Length();
        if (tilt <= InputFrame.StickDeadZone)
            return Vector2.Zero;
        var strength = MathF.Min(1f, (tilt - InputFrame.StickDeadZone) / (1f - InputFrame.StickDeadZone));
        return stick / tilt * strength;
    }

    private static float Axis(InputState input, Key letter, Key arrow, GamepadButton pad) =>
        input.IsKeyHeld(letter) || input.IsKeyHeld(arrow) || input.IsButtonHeld(pad) ? 1f : 0f;
}
