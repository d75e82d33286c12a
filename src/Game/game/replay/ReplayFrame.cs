using System;
using System.Numerics;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;

/// <summary>
/// One recorded frame of a round: its real time step and everything the player's devices said in it (the pointer and
/// its button, keys, gamepad buttons and stick, focus and close). Playing the frames back in order with their time
/// steps gives the round again.
/// </summary>
public struct ReplayFrame : IEquatable<ReplayFrame>
{
    public float Delta;
    public Vector2 Pointer;
    public Flags Buttons;
    public ulong KeysHeld;
    public ulong KeysPressed;
    public ulong PadHeld;
    public ulong PadPressed;
    public Vector2 Stick;

    [Flags]
    public enum Flags : byte
    {
        None = 0,
        PrimaryHeld = 1,
        PrimaryPressed = 2,
        PrimaryReleased = 4,
        Quit = 8,
        FocusChanged = 16,
        FocusLost = 32,
    }

    /// <summary>The frame's input as the runtime polled it, with the frame's real time step.</summary>
    public static ReplayFrame Capture(InputState input, float delta)
    {
        ref readonly var f = ref input.Frame;
        var frame = new ReplayFrame
        {
            Delta = delta,
            Pointer = f.PointerPosition,
            KeysHeld = f.KeysHeld.Bits,
            KeysPressed = f.KeysPressed.Bits,
            PadHeld = f.ButtonsHeld.Bits,
            PadPressed = f.ButtonsPressed.Bits,
            Stick = f.LeftStick,
        };
        if (f.PrimaryHeld) frame.Buttons |= Flags.PrimaryHeld;
        if (f.PrimaryPressed) frame.Buttons |= Flags.PrimaryPressed;
        if (f.PrimaryReleased) frame.Buttons |= Flags.PrimaryReleased;
        if (f.QuitRequested) frame.Buttons |= Flags.Quit;
        if (f.FocusLost is { } lost) frame.Buttons |= Flags.FocusChanged | (lost ? Flags.FocusLost : Flags.None);
        return frame;
    }

    /// <summary>Puts the recorded input into the frame's input, as a device poll would.</summary>
    public readonly void Apply(InputState input) => input.Frame = new InputFrame
    {
        PointerPosition = Pointer,
        PrimaryHeld = (Buttons & Flags.PrimaryHeld) != 0,
        PrimaryPressed = (Buttons & Flags.PrimaryPressed) != 0,
        PrimaryReleased = (Buttons & Flags.PrimaryReleased) != 0,
        KeysHeld = new FlagSet<Key>(KeysHeld),
        KeysPressed = new FlagSet<Key>(KeysPressed),
        ButtonsHeld = new FlagSet<GamepadButton>(PadHeld),
        ButtonsPressed = new FlagSet<GamepadButton>(PadPressed),
        LeftStick = Stick,
        QuitRequested = (Buttons & Flags.Quit) != 0,
        FocusLost = (Buttons & Flags.FocusChanged) != 0 ? (Buttons & Flags.FocusLost) != 0 : null,
    };

    public readonly bool Equals(ReplayFrame other) =>
        Delta.Equals(other.Delta) && Pointer.Equals(other.Pointer) && Buttons == other.Buttons && KeysHeld == other.KeysHeld
        && KeysPressed == other.KeysPressed && PadHeld == other.PadHeld && PadPressed == other.PadPressed && Stick.Equals(other.Stick);

    public override readonly bool Equals(object? obj) => obj is ReplayFrame other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Delta, Pointer, Buttons, KeysHeld, KeysPressed, PadHeld, Stick);
}
