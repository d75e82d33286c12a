using System.Numerics;

namespace Swivel.Engine.Devices;

/// <summary>A connected gamepad: buttons, sticks and rumble.</summary>
public interface IGamepad
{
    string Name { get; }
    bool IsButtonDown(GamepadButton button);
    Vector2 LeftStick { get; }
    Vector2 RightStick { get; }
    /// <summary>Rumbles both motors at <paramref name="strength"/> in [0, 1] for <paramref name="seconds"/>.</summary>
    void Rumble(float strength, float seconds);
}
