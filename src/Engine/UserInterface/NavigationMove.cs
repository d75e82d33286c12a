namespace Swivel.Engine.UserInterface;

/// <summary>A directional step of keyboard or gamepad navigation.</summary>
public enum NavigationMove
{
    Up,
    Down,
    Left,
    Right,
}
