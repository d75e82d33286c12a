using System.Numerics;
using Raylib_cs;
using Swivel.Engine.Devices;
using EngineButton = Swivel.Engine.Devices.GamepadButton;
using NativeButton = Raylib_cs.GamepadButton;

namespace Swivel.Engine.Desktop;

/// <summary>A gamepad the window reports as connected.</summary>
public sealed class DesktopGamepad : IGamepad
{
    private readonly int _index;

    public DesktopGamepad(int index) => _index = index;

    public string Name => Raylib.GetGamepadName_(_index);

    public bool IsButtonDown(EngineButton button) => Raylib.IsGamepadButtonDown(_index, button switch
    {
        EngineButton.South => NativeButton.RightFaceDown,
        EngineButton.East => NativeButton.RightFaceRight,
        EngineButton.West => NativeButton.RightFaceLeft,
        EngineButton.North => NativeButton.RightFaceUp,
        EngineButton.Start => NativeButton.MiddleRight,
        EngineButton.Back => NativeButton.MiddleLeft,
        EngineButton.LeftShoulder => NativeButton.LeftTrigger1,
        _ => NativeButton.RightTrigger1,
    });

    public Vector2 LeftStick => new(Raylib.GetGamepadAxisMovement(_index, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(_index, GamepadAxis.LeftY));

    public Vector2 RightStick => new(Raylib.GetGamepadAxisMovement(_index, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(_index, GamepadAxis.RightY));

    public void Rumble(float strength, float seconds)
    {
        strength = Math.Clamp(strength, 0f, 1f);
        Raylib.SetGamepadVibration(_index, strength, strength, seconds);
    }

    /// <summary>The gamepads connected now (raylib knows up to four).</summary>
    public static IReadOnlyList<IGamepad> Connected()
    {
        List<IGamepad>? list = null;
        for (var i = 0; i < 4; i++)
            if (Raylib.IsGamepadAvailable(i))
                (list ??= new List<IGamepad>()).Add(new DesktopGamepad(i));
        return list ?? (IReadOnlyList<IGamepad>)Array.Empty<IGamepad>();
    }
}
