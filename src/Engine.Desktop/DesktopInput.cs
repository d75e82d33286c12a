using System.Numerics;
using Raylib_cs;
using Swivel.Engine.Devices;
using Swivel.Engine.Input;
using InputKey = Swivel.Engine.Input.Key;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Reads the window's devices into a frame's input: the mouse's left button or the first touch as the primary
/// pointer, in screen pixels with the origin at the bottom-left; keys; focus changes and the close request.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    private static readonly (InputKey Key, KeyboardKey Native)[] Keys =
    [
        (InputKey.Escape, KeyboardKey.Escape), (InputKey.Enter, KeyboardKey.Enter), (InputKey.Space, KeyboardKey.Space),
        (InputKey.Left, KeyboardKey.Left), (InputKey.Right, KeyboardKey.Right), (InputKey.Up, KeyboardKey.Up),
        (InputKey.Down, KeyboardKey.Down), (InputKey.A, KeyboardKey.A), (InputKey.D, KeyboardKey.D), (InputKey.S, KeyboardKey.S),
        (InputKey.W, KeyboardKey.W), (InputKey.R, KeyboardKey.R), (InputKey.F1, KeyboardKey.F1), (InputKey.F2, KeyboardKey.F2),
        (InputKey.F3, KeyboardKey.F3), (InputKey.F11, KeyboardKey.F11),
    ];

    private bool _focused = true;
    private bool _touchHeld;

    /// <summary>Overrides the pointer (the autopilot steers through the same path as a player); null reads the mouse.</summary>
    public ScriptedInput? Override { get; set; }

    public void Poll(InputState state)
    {
        if (Override is not null)
        {
            Override.Poll(state);
        }
        else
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
            foreach (var (key, native) in Keys)
                state.SetKey(key, Raylib.IsKeyDown(native), Raylib.IsKeyPressed(native));
        }
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            state.FocusLost = !focused;
        }
        if (Raylib.WindowShouldClose())
            state.QuitRequested = true;
    }
}
