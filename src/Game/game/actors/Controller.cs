/*
 * Turns touch-area presses into steering calls on one registered IControllable. A DOWN press
 * starts control and sets the drag anchor, frames while held send the drag direction, and other
 * press types stop it. Until something is registered, presses are tracked but steer nothing.
 */
using System.Numerics;
using Swivel.Engine.Scene;

/// <summary>A generic drag controller that drives any <see cref="IControllable"/> from the global touch area.</summary>
public class Controller : Component
{
    public const float DEADZONE_DISTANCE = DragLeash.DEADZONE_DISTANCE;

    private IControllable? m_controllable;
    public bool m_mouseDown;
    public Vector3 m_initialMousePress;
    public int m_deadZone = 100;

    public void RegisterControllable(IControllable controllable) => m_controllable = controllable;

    protected override void OnCreate()
    {
        TouchArea.Input += TouchArea_Input;
        // Replaces the field's 100 once, at creation: a 1000 pixel wide screen gives 150.
        m_deadZone = DragLeash.DeadZoneForScreen();
    }

    protected override void OnDestroyed() => TouchArea.Input -= TouchArea_Input;

    public void TouchArea_Input(TouchArea.PressType pressType)
    {
        if (pressType == TouchArea.PressType.DOWN)
        {
            m_mouseDown = true;
            m_controllable?.ControlStart();
            m_initialMousePress = DragLeash.Pointer();
        }
        else
        {
            m_mouseDown = false;
            m_controllable?.ControlStop();
        }
    }

    protected override void OnEveryFrame()
    {
        if (!m_mouseDown)
            return;
        // Follow also drags the anchor along, so reversing the finger turns the direction without
        // returning to the first press.
        var u = DragLeash.Follow(ref m_initialMousePress, DragLeash.Pointer(), m_deadZone);
        m_controllable?.ControlChanged(0f, u);
    }
}
