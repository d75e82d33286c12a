namespace Swivel.Engine.Devices;

/// <summary>Gamepad buttons by position (South is A on most pads, East is B); new buttons go at the end.</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    Start,
    Back,
    LeftShoulder,
    RightShoulder,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
