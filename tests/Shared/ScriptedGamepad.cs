using System.Numerics;
using Swivel.Engine.Devices;

namespace Swivel.Tests.Shared;

/// <summary>A gamepad whose buttons and sticks a test sets; it records the rumbles it was asked for.</summary>
public sealed class ScriptedGamepad : IGamepad
{
    private readonly HashSet<GamepadButton> _down = new();

    public string Name => "scripted gamepad";

    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    public List<(float Strength, float Seconds)> Rumbles { get; } = new();

    public void Hold(GamepadButton button, bool down)
    {
        if (down)
            _down.Add(button);
        else
            _down.Remove(button);
    }

    public bool IsButtonDown(GamepadButton button) => _down.Contains(button);

    public void Rumble(float strength, float seconds) => Rumbles.Add((strength, seconds));
}
