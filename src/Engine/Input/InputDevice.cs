namespace Swivel.Engine.Input;

/// <summary>The kinds of device a player steers and navigates with.</summary>
public enum InputDevice
{
    Mouse,
    Keyboard,
    Gamepad,
}
