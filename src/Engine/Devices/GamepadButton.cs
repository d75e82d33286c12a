namespace Swivel.Engine.Devices;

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
}
