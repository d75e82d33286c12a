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

    static TouchArea() => Swivel.Engine.StaticState.OnReset(() => Input = null);

    public static void SendInputEvent(PressType pressType) => Input?.Invoke(pressType);

    public void HandlePointerDown(PointerEvent pointer) => SendInputEvent(PressType.DOWN);

    public void HandlePointerUp(PointerEvent pointer) => SendInputEvent(PressType.UP);
}
