using System.Numerics;
using Raylib_cs;
using Swivel.Engine.Input;
using EngineButton = Swivel.Engine.Devices.GamepadButton;
using InputKey = Swivel.Engine.Input.Key;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Reads the window's devices into a frame's input: the mouse's left button or the first touch as the primary
/// pointer, in screen pixels with the origin at the bottom-left; keys; the gamepads' buttons and left stick; focus
/// changes and the close request. Nothing pressed between two frames is lost: the mouse button's events are
/// latched in order (<see cref="MouseButtonEvents"/>), and keys count as pressed when raylib's queue of key presses
/// holds them even if they were released again before the frame.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    private static readonly (InputKey Key, KeyboardKey Native)[] Keys =
    [
        (InputKey.Escape, KeyboardKey.Escape), (InputKey.Enter, KeyboardKey.Enter), (InputKey.Enter, KeyboardKey.KpEnter),
        (InputKey.Space, KeyboardKey.Space), (InputKey.Left, KeyboardKey.Left), (InputKey.Right, KeyboardKey.Right),
        (InputKey.Up, KeyboardKey.Up), (InputKey.Down, KeyboardKey.Down), (InputKey.A, KeyboardKey.A), (InputKey.D, KeyboardKey.D),
        (InputKey.S, KeyboardKey.S), (InputKey.W, KeyboardKey.W), (InputKey.R, KeyboardKey.R), (InputKey.F1, KeyboardKey.F1),
        (InputKey.F2, KeyboardKey.F2), (InputKey.F3, KeyboardKey.F3), (InputKey.F11, KeyboardKey.F11), (InputKey.Tab, KeyboardKey.Tab),
        (InputKey.Backspace, KeyboardKey.Backspace), (InputKey.P, KeyboardKey.P), (InputKey.Shift, KeyboardKey.LeftShift),
        (InputKey.Shift, KeyboardKey.RightShift), (InputKey.F5, KeyboardKey.F5),
    ];

    private static readonly EngineButton[] Buttons = Enum.GetValues<EngineButton>();

    private const int MaxGamepads = 4;

    private bool? _buttonEventsSeen;
    private bool _focused = true;
    private bool _touchHeld;

    /// <summary>
    /// Whether every mouse press and release is seen, also two inside one frame (false: frame-end edges only). The
    /// listener goes on the window the first time this is asked or input is polled: the input may be made before
    /// the window opens.
    /// </summary>
    public bool SeesEveryClick
    {
        get
        {
            if (_buttonEventsSeen is null && Raylib.IsWindowReady())
                _buttonEventsSeen = MouseButtonEvents.TryInstall();
            return _buttonEventsSeen == true;
        }
    }

    /// <summary>Overrides the pointer (the autopilot steers through the same path as a player); null reads the mouse.</summary>
    public ScriptedInput? Override { get; set; }

    public void Poll(InputState state)
    {
        if (Override is not null)
            Override.Poll(state);
        else
            PollPointer(state);
        PollKeys(state, keepScripted: Override is not null);
        if (Override is null)
            PollGamepads(state);
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            state.FocusLost = !focused;
        }
        if (Raylib.WindowShouldClose())
            state.QuitRequested = true;
    }

    private void PollPointer(InputState state)
    {
        var height = Raylib.GetScreenHeight();
        var touches = Raylib.GetTouchPointCount();
        bool held, pressed, released;
        Vector2 position;
        if (touches > 0 || _touchHeld)
        {
            held = touches > 0;
            pressed = held && !_touchHeld;
            released = !held && _touchHeld;
            _touchHeld = held;
            position = held ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        }
        else if (SeesEveryClick && MouseButtonEvents.Left is { } latch)
        {
            (held, pressed, released) = latch.TakeFrame();
            position = Raylib.GetMousePosition();
        }
        else
        {
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
            pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            released = Raylib.IsMouseButtonReleased(MouseButton.Left);
            position = Raylib.GetMousePosition();
        }
        // Raylib's origin is the top-left corner; the game's pointer has y up from the bottom.
        state.PointerPosition = new Vector2(position.X, height - position.Y);
        state.PrimaryHeld = held;
        state.PrimaryPressed = pressed;
        state.PrimaryReleased = released;
    }

    private static void PollKeys(InputState state, bool keepScripted)
    {
        ref var frame = ref state.Frame;
        var held = keepScripted ? frame.KeysHeld : default;
        var pressed = keepScripted ? frame.KeysPressed : default;
        // The queue holds every key that went down since the last poll, also one already up again.
        for (var native = Raylib.GetKeyPressed(); native != 0; native = Raylib.GetKeyPressed())
            foreach (var (key, n) in Keys)
                if ((int)n == native)
                    pressed = pressed.With(key);
        foreach (var (key, native) in Keys)
        {
            if (Raylib.IsKeyDown(native))
                held = held.With(key);
            if (Raylib.IsKeyPressed(native))
                pressed = pressed.With(key);
        }
        frame.KeysHeld = held;
        frame.KeysPressed = pressed;
    }

    private void PollGamepads(InputState state)
    {
        ref var frame = ref state.Frame;
        var previous = frame.ButtonsHeld;
        FlagSet<EngineButton> held = default, pressed = default;
        var stick = Vector2.Zero;
        for (var pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
                continue;
            foreach (var button in Buttons)
            {
                var native = DesktopGamepad.Native(button);
                if (Raylib.IsGamepadButtonDown(pad, native))
                    held = held.With(button);
                if (Raylib.IsGamepadButtonPressed(pad, native))
                    pressed = pressed.With(button);
            }
            var s = DesktopGamepad.Stick(pad, GamepadAxis.LeftX, GamepadAxis.LeftY);
            if (s.LengthSquared() > stick.LengthSquared())
                stick = s;
        }
        // A button down now that was up at the last frame was pressed, whatever raylib's own edge says.
        frame.ButtonsHeld = held;
        frame.ButtonsPressed = new FlagSet<EngineButton>(pressed.Bits | (held.Bits & ~previous.Bits));
        frame.LeftStick = stick;
    }
}
