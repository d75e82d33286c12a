using Swivel.Engine.UserInterface;

namespace TRGameplay
{
    /// <summary>A second touch area of the same shape with its own event; nothing in the game listens to it.</summary>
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
}
