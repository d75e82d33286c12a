using System;
using System.Numerics;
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

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>The frame's input as the runtime polled it, with the frame's real time step.</summary>
    public static ReplayFrame Capture(InputState input, float delta)
    {
        var frame = new ReplayFrame { Delta = delta, Pointer = input.PointerPosition };
        if (input.PrimaryHeld) frame.Buttons |= Flags.PrimaryHeld;
        if (input.PrimaryPressed) frame.Buttons |= Flags.PrimaryPressed;
        if (input.PrimaryReleased) frame.Buttons |= Flags.PrimaryReleased;
        if (input.QuitRequested) frame.Buttons |= Flags.Quit;
        if (input.FocusLost is { } lost) frame.Buttons |= Flags.FocusChanged | (lost ? Flags.FocusLost : Flags.None);
        foreach (var key in AllKeys)
        {
            if (input.IsKeyHeld(key)) frame.KeysHeld |= 1UL << (int)key;
            if (input.WasKeyPressed(key)) frame.KeysPressed |= 1UL << (int)key;
        }
        return frame;
    }

    /// <summary>Puts the recorded input into the frame's input, as a device poll would.</summary>
    public readonly void Apply(InputState input)
    {
        input.PointerPosition = Pointer;
        input.PrimaryHeld = (Buttons & Flags.PrimaryHeld) != 0;
        input.PrimaryPressed = (Buttons & Flags.PrimaryPressed) != 0;
        input.PrimaryReleased = (Buttons & Flags.PrimaryReleased) != 0;
        input.QuitRequested = (Buttons & Flags.Quit) != 0;
        input.FocusLost = (Buttons & Flags.FocusChanged) != 0 ? (Buttons & Flags.FocusLost) != 0 : null;
        foreach (var key in AllKeys)
            input.SetKey(key, (KeysHeld & (1UL << (int)key)) != 0, (KeysPressed & (1UL << (int)key)) != 0);
    }

    public readonly bool Equals(ReplayFrame other) =>
        Delta.Equals(other.Delta) && Pointer.Equals(other.Pointer) && Buttons == other.Buttons && KeysHeld == other.KeysHeld
        && KeysPressed == other.KeysPressed && PadHeld == other.PadHeld && PadPressed == other.PadPressed && Stick.Equals(other.Stick);

    public override readonly bool Equals(object? obj) => obj is ReplayFrame other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Delta, Pointer, Buttons, KeysHeld, KeysPressed, PadHeld, Stick);
}
