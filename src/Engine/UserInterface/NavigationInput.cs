using Swivel.Engine.Devices;
using Swivel.Engine.Input;

namespace Swivel.Engine.UserInterface;

/// <summary>
/// The menu commands of one frame, read from the frame's keys and gamepad buttons in one place (so recorded input
/// plays them back too): Tab and Shift+Tab (next, previous), the arrows and the D-pad (directions), Enter, Space and
/// A (press), Escape, Backspace and B (back), P and Start (pause).
/// </summary>
public static class NavigationInput
{
    /// <summary>What was asked for this frame.</summary>
    public readonly record struct Commands(bool Next, bool Previous, bool Up, bool Down, bool Left, bool Right, bool Submit, bool Back, bool Pause)
    {
        public bool Any => Next || Previous || Up || Down || Left || Right || Submit || Back || Pause;

        /// <summary>The directional step asked for, if any (up first).</summary>
        public NavigationMove? Move => Up ? NavigationMove.Up : Down ? NavigationMove.Down : Left ? NavigationMove.Left : Right ? NavigationMove.Right : null;
    }

    /// <summary>This frame's commands of the current runtime.</summary>
    public static Commands Current => Read(Runtime.Current.Input);

    public static Commands Read(InputState input)
    {
        var tab = input.WasKeyPressed(Key.Tab);
        var shift = input.IsKeyHeld(Key.Shift);
        return new Commands(
            Next: tab && !shift,
            Previous: tab && shift,
            Up: input.WasKeyPressed(Key.Up) || input.WasButtonPressed(GamepadButton.DpadUp),
            Down: input.WasKeyPressed(Key.Down) || input.WasButtonPressed(GamepadButton.DpadDown),
            Left: input.WasKeyPressed(Key.Left) || input.WasButtonPressed(GamepadButton.DpadLeft),
            Right: input.WasKeyPressed(Key.Right) || input.WasButtonPressed(GamepadButton.DpadRight),
            Submit: input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space) || input.WasButtonPressed(GamepadButton.South),
            Back: input.WasKeyPressed(Key.Escape) || input.WasKeyPressed(Key.Backspace) || input.WasButtonPressed(GamepadButton.East),
            Pause: input.WasKeyPressed(Key.P) || input.WasButtonPressed(GamepadButton.Start));
    }
}
