/*
 * Exposes one raylib gamepad slot through the engine's IGamepad interface. Connected scans the
 * slots and wraps each available one; an instance stores only its slot number, so each property or
 * button query asks raylib for the current state. Button names and stick directions are translated
 * to the engine's conventions on the way.
 */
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

    /// <summary>
    /// A button without its own arm in Native is read as LeftFaceRight, which is how the right side
    /// of the D-pad gets its mapping.
    /// </summary>
    public bool IsButtonDown(EngineButton button) => Raylib.IsGamepadButtonDown(_index, Native(button));

    /// <summary>
    /// Raylib reports -1 for a stick pushed fully up, which becomes +1 here. The clamp works per
    /// axis, so a diagonal of (1, 1) keeps its length of about 1.41.
    /// </summary>
    public Vector2 LeftStick => Stick(_index, GamepadAxis.LeftX, GamepadAxis.LeftY);

    public Vector2 RightStick => Stick(_index, GamepadAxis.RightX, GamepadAxis.RightY);

    public void Rumble(float strength, float seconds)
    {
        // A strength of 1.5 becomes 1, and both motors get the same value.
        strength = Math.Clamp(strength, 0f, 1f);
        Raylib.SetGamepadVibration(_index, strength, strength, seconds);
    }

    /// <summary>raylib's button for one of ours.</summary>
    internal static NativeButton Native(EngineButton button) => button switch
    {
        EngineButton.South => NativeButton.RightFaceDown,
        EngineButton.East => NativeButton.RightFaceRight,
        EngineButton.West => NativeButton.RightFaceLeft,
        EngineButton.North => NativeButton.RightFaceUp,
        EngineButton.Start => NativeButton.MiddleRight,
        EngineButton.Back => NativeButton.MiddleLeft,
        EngineButton.LeftShoulder => NativeButton.LeftTrigger1,
        EngineButton.RightShoulder => NativeButton.RightTrigger1,
        EngineButton.DpadUp => NativeButton.LeftFaceUp,
        EngineButton.DpadDown => NativeButton.LeftFaceDown,
        EngineButton.DpadLeft => NativeButton.LeftFaceLeft,
        _ => NativeButton.LeftFaceRight,
    };

    /// <summary>A stick with y up (raylib's axes point down), clamped to the unit square.</summary>
    internal static Vector2 Stick(int pad, GamepadAxis x, GamepadAxis y) =>
        Vector2.Clamp(new Vector2(Raylib.GetGamepadAxisMovement(pad, x), -Raylib.GetGamepadAxisMovement(pad, y)), -Vector2.One, Vector2.One);

    /// <summary>The gamepads connected now (raylib knows up to four).</summary>
    public static IReadOnlyList<IGamepad> Connected()
    {
        // The list is created only when a pad is found, so a call with none connected allocates
        // nothing.
        List<IGamepad>? list = null;
        for (var i = 0; i < 4; i++)
            if (Raylib.IsGamepadAvailable(i))
                (list ??= new List<IGamepad>()).Add(new DesktopGamepad(i));
        return list ?? (IReadOnlyList<IGamepad>)Array.Empty<IGamepad>();
    }
}
