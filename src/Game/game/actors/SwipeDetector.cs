/*
 * Stores pointer position and round time on a press, then on release judges only the straight line
 * between the two points, by length and average speed, before its angle.
 */
using System;
using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Input;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;

/// <summary>Fires one of four callback lists when a release ends a fast, long enough swipe.</summary>
public class SwipeDetector : Component
{
    public float m_maxAngleDiff = 45f;
    public float m_minDist = 60f;
    public float m_minSpeed = 1500f;
    public CallbackList m_onSwipeUp = new();
    public CallbackList m_onSwipeDown = new();
    public CallbackList m_onSwipeLeft = new();
    public CallbackList m_onSwipeRight = new();
    public Vector2 m_startPos;
    public float m_mouseDownTime;

    protected override void OnEveryFrame()
    {
        if (PointerInput.Pressed)
        {
            m_startPos = PointerInput.Position;
            m_mouseDownTime = Clock.RoundTime;
        }
        if (!PointerInput.Released)
            return;
        var delta = PointerInput.Position - m_startPos;
        var dt = Clock.RoundTime - m_mouseDownTime;
        var length = delta.Length();
        // 150 units in 0.08 s is 1875 a second and passes; in 0.12 s it is 1250 and fails. No
        // movement in zero time gives NaN, which the negated test rejects.
        if (!(length / dt > m_minSpeed) || !(length > m_minDist))
            return;
        var u = Vector2.Normalize(delta);
        // Rounding could push the dot product past 1, where Acos returns NaN.
        var aL = MathF.Acos(Math.Clamp(Vector2.Dot(u, new Vector2(-1f, 0f)), -1f, 1f)) * 57.29578f;
        if (aL < m_maxAngleDiff)
            m_onSwipeRight.Invoke();
        else if (180f - aL < m_maxAngleDiff)
            m_onSwipeLeft.Invoke();
        else
        {
            // Horizontal is tested first, so with a limit above 45 an exact diagonal never gets
            // here.
            var aU = MathF.Acos(Math.Clamp(Vector2.Dot(u, new Vector2(0f, 1f)), -1f, 1f)) * 57.29578f;
            if (aU < m_maxAngleDiff)
                m_onSwipeUp.Invoke();
            else if (180f - aU < m_maxAngleDiff)
                m_onSwipeDown.Invoke();
        }
    }
}
