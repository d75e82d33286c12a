using Swivel.Engine.UserInterface;

/// <summary>A full-screen UI element that announces presses and releases on it to whoever listens (the chair).</summary>
public class TouchArea : Swivel.Engine.Scene.Component, IPointerDownHandler, IPointerUpHandler
{
    public enum PressType
    {
        DOWN = 0,
        UP = 1,
    }

    public delegate void InputDelegate(PressType pressType);

    public static event InputDelegate? Input;

    private static int s_switchedOn;

    static TouchArea() => Swivel.Engine.StaticState.OnReset(() => { Input = null; s_switchedOn = 0; });

    /// <summary>Whether a touch area is switched on: the chair is being played, so steering keys steer it.</summary>
    public static bool AnySwitchedOn => s_switchedOn > 0;

    public static void SendInputEvent(PressType pressType) => Input?.Invoke(pressType);

    public void HandlePointerDown(PointerEvent pointer) => SendInputEvent(PressType.DOWN);

    public void HandlePointerUp(PointerEvent pointer) => SendInputEvent(PressType.UP);

    protected override void OnSwitchedOn() => s_switchedOn++;

    protected override void OnSwitchedOff() => s_switchedOn--;
}
