using Swivel.Engine.Devices;
using Swivel.Engine.Input;

namespace Swivel.Engine.UserInterface;

/// <summary>
/// The menu commands of one frame, read from the keys and every connected gamepad in one place: Tab and Shift+Tab
/// (next, previous), the arrows and the D-pad (directions), Enter, Space and A (press), Escape, Backspace and B
/// (back), P and Start (pause). Gamepad buttons count on the frame they go down.
/// </summary>
public static class NavigationInput
{
    private static readonly GamepadButton[] Watched =
    [
        GamepadButton.South, GamepadButton.East, GamepadButton.Start,
        GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadRight,
    ];

    private static long s_frame = -1;
    private static Commands s_commands;
    private static readonly Dictionary<IGamepad, bool[]> s_padsDown = new(ReferenceEqualityComparer.Instance);

    static NavigationInput() => StaticState.OnReset(() =>
    {
        s_frame = -1;
        s_commands = default;
        s_padsDown.Clear();
    });

    /// <summary>What was asked for this frame.</summary>
    public readonly record struct Commands(bool Next, bool Previous, bool Up, bool Down, bool Left, bool Right, bool Submit, bool Back, bool Pause)
    {
        public bool Any => Next || Previous || Up || Down || Left || Right || Submit || Back || Pause;

        /// <summary>The directional step asked for, if any (up first).</summary>
        public NavigationMove? Move => Up ? NavigationMove.Up : Down ? NavigationMove.Down : Left ? NavigationMove.Left : Right ? NavigationMove.Right : null;
    }

    /// <summary>This frame's commands of the current runtime (read once a frame).</summary>
    public static Commands Current
    {
        get
        {
            var runtime = Runtime.Current;
            if (s_frame != runtime.Clock.FrameCount)
            {
                s_frame = runtime.Clock.FrameCount;
                s_commands = Read(runtime.Input, runtime.Device.Gamepads);
            }
            return s_commands;
        }
    }

    private static Commands Read(InputState keys, IReadOnlyList<IGamepad> pads)
    {
        var shift = keys.IsKeyHeld(Key.Shift);
        var tab = keys.WasKeyPressed(Key.Tab);
        Span<bool> pressed = stackalloc bool[Watched.Length];
        foreach (var pad in pads)
        {
            if (!s_padsDown.TryGetValue(pad, out var was))
                s_padsDown[pad] = was = new bool[Watched.Length];
            for (var i = 0; i < Watched.Length; i++)
            {
                var down = pad.IsButtonDown(Watched[i]);
                pressed[i] |= down && !was[i];
                was[i] = down;
            }
        }
        return new Commands(
            Next: tab && !shift,
            Previous: tab && shift,
            Up: keys.WasKeyPressed(Key.Up) || pressed[3],
            Down: keys.WasKeyPressed(Key.Down) || pressed[4],
            Left: keys.WasKeyPressed(Key.Left) || pressed[5],
            Right: keys.WasKeyPressed(Key.Right) || pressed[6],
            Submit: keys.WasKeyPressed(Key.Enter) || keys.WasKeyPressed(Key.Space) || pressed[0],
            Back: keys.WasKeyPressed(Key.Escape) || keys.WasKeyPressed(Key.Backspace) || pressed[1],
            Pause: keys.WasKeyPressed(Key.P) || pressed[2]);
    }
}
