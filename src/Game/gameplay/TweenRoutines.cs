using System;
using System.Collections;
using System.Numerics;
using Swivel.Engine.Animation;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Routines;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;

/// <summary>
/// Factories of frame-stepped routines that ease a position, a scale, a rotation or a value over time, or wait,
/// and then call back. Each call makes a fresh routine holding all its own state; start it on a component with
/// <c>StartRoutine</c>. Stopping the routine (or switching off or destroying its object) ends it without a callback.
/// </summary>
/// <remarks>
/// Timed tweens advance with scaled frame time, so slow motion slows them and a time scale of 0 freezes them. Each
/// step first tests the time gathered so far against the duration, then adds this frame's time and applies the
/// fraction: the first applied value is already one frame in, the last interpolated one reaches or passes the end,
/// and the exact end value and the callback come one step later. A duration of zero or less applies the end
/// fraction on its interpolating steps, clamped or not.
/// </remarks>
public static class TweenRoutines
{
    /// <summary>Waits <paramref name="delay"/> seconds of real time (whatever the time scale), then calls back.</summary>
    public static IEnumerator Delay(Action callBack, float delay)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        return DelayRoutine(callBack, delay);
    }

    /// <summary>Moves <paramref name="obj"/>'s world position from <paramref name="origin"/> to <paramref name="target"/>.</summary>
    public static IEnumerator MoveTo(SceneObject obj, Vector3 origin, Vector3 target, float duration, Action? callBack = null, bool clamp = true)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return MoveRoutine(obj, origin, target, duration, null, callBack, clamp);
    }

    /// <summary>As <see cref="MoveTo(SceneObject, Vector3, Vector3, float, Action?, bool)"/>, the fraction shaped by
    /// <paramref name="curve"/> when one is given (none leaves it linear).</summary>
    public static IEnumerator MoveTo(SceneObject obj, Vector3 origin, Vector3 target, float duration, Curve? curve, Action? callBack = null, bool clamp = true)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return MoveRoutine(obj, origin, target, duration, curve, callBack, clamp);
    }

    /// <summary>Scales <paramref name="obj"/>'s local scale from <paramref name="startScale"/> to <paramref name="endScale"/>.</summary>
    public static IEnumerator ScaleTo(SceneObject obj, Vector3 startScale, Vector3 endScale, float duration, Action? callBack = null, bool clamp = true)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return ScaleRoutine(obj, startScale, endScale, duration, null, callBack, clamp);
    }

    /// <summary>As <see cref="ScaleTo(SceneObject, Vector3, Vector3, float, Action?, bool)"/>, the fraction shaped by
    /// <paramref name="curve"/> when one is given (none leaves it linear).</summary>
    public static IEnumerator ScaleTo(SceneObject obj, Vector3 startScale, Vector3 endScale, float duration, Curve? curve, Action? callBack = null, bool clamp = true)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return ScaleRoutine(obj, startScale, endScale, duration, curve, callBack, clamp);
    }

    /// <summary>
    /// Turns <paramref name="obj"/>'s world rotation to the Euler angles <paramref name="targetRot"/> (degrees), a
    /// fraction <paramref name="rotationSpeed"/> of the turn per scaled second, whatever the angle.
    /// </summary>
    public static IEnumerator Rotate(SceneObject obj, Vector3 targetRot, float rotationSpeed, Action? callBack = null)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return RotateRoutine(obj, targetRot, rotationSpeed, null, callBack);
    }

    /// <summary>As <see cref="Rotate(SceneObject, Vector3, float, Action?)"/>, the turn's fraction shaped by <paramref name="curve"/>.</summary>
    public static IEnumerator Rotate(SceneObject obj, Vector3 targetRot, float rotationSpeed, Curve curve, Action? callBack = null)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(curve);
        return RotateRoutine(obj, targetRot, rotationSpeed, curve, callBack);
    }

    /// <summary>
    /// Eases a float from <paramref name="startValue"/> to <paramref name="endValue"/> along <paramref name="curve"/>,
    /// handing each step's value to <paramref name="valueChangedCallback"/> and the end value to <paramref name="finishedCallback"/>.
    /// </summary>
    public static IEnumerator LerpFloat(float startValue, float endValue, float duration, Curve curve, Action<float> valueChangedCallback,
        Action<float>? finishedCallback = null, bool clamp = true)
    {
        ArgumentNullException.ThrowIfNull(curve);
        ArgumentNullException.ThrowIfNull(valueChangedCallback);
        return FloatRoutine(startValue, endValue, duration, curve, valueChangedCallback, finishedCallback, clamp);
    }

    /// <summary>Eases a float linearly; see <see cref="LerpFloat(float, float, float, Curve, Action{float}, Action{float}?, bool)"/>.</summary>
    public static IEnumerator LerpFloat(float startValue, float endValue, float duration, Action<float> valueChangedCallback,
        Action<float>? finishedCallback = null, bool clamp = true)
    {
        ArgumentNullException.ThrowIfNull(valueChangedCallback);
        return FloatRoutine(startValue, endValue, duration, null, valueChangedCallback, finishedCallback, clamp);
    }

    /// <summary>Eases a 3-vector linearly, handing each step's value and then the end value to the callbacks.</summary>
    public static IEnumerator LerpVector(Vector3 startValue, Vector3 endValue, float duration, Action<Vector3> valueChangedCallback,
        Action<Vector3>? finishedCallback = null, bool clamp = true)
    {
        ArgumentNullException.ThrowIfNull(valueChangedCallback);
        return VectorRoutine(startValue, endValue, duration, valueChangedCallback, finishedCallback, clamp);
    }

    // ---- the routines ----

    private static IEnumerator DelayRoutine(Action callBack, float delay)
    {
        yield return Wait.ForRealSeconds(delay);
        callBack();
    }

    private static IEnumerator MoveRoutine(SceneObject obj, Vector3 origin, Vector3 end, float duration, Curve? curve, Action? callBack, bool clamp)
    {
        var journey = 0f;
        while (journey <= duration)
        {
            journey += Clock.Delta;
            obj.Position = origin + (end - origin) * Fraction(journey, duration, curve, clamp);
            yield return null;
        }
        obj.Position = end;
        callBack?.Invoke();
    }

    private static IEnumerator ScaleRoutine(SceneObject obj, Vector3 start, Vector3 end, float duration, Curve? curve, Action? callBack, bool clamp)
    {
        var journey = 0f;
        while (journey <= duration)
        {
            journey += Clock.Delta;
            obj.LocalScale = start + (end - start) * Fraction(journey, duration, curve, clamp);
            yield return null;
        }
        obj.LocalScale = end;
        callBack?.Invoke();
    }

    private static IEnumerator FloatRoutine(float start, float end, float duration, Curve? curve, Action<float> valueChanged, Action<float>? finished, bool clamp)
    {
        var journey = 0f;
        while (journey <= duration)
        {
            journey += Clock.Delta;
            valueChanged(start + (end - start) * Fraction(journey, duration, curve, clamp));
            yield return null;
        }
        finished?.Invoke(end);
    }

    private static IEnumerator VectorRoutine(Vector3 start, Vector3 end, float duration, Action<Vector3> valueChanged, Action<Vector3>? finished, bool clamp)
    {
        var journey = 0f;
        while (journey <= duration)
        {
            journey += Clock.Delta;
            valueChanged(start + (end - start) * Fraction(journey, duration, null, clamp));
            yield return null;
        }
        finished?.Invoke(end);
    }

    private static IEnumerator RotateRoutine(SceneObject obj, Vector3 targetRot, float rotationSpeed, Curve? curve, Action? callBack)
    {
        var oldRotation = obj.Rotation;
        var newRotation = Rotations.Euler(targetRot);
        var t = 0f;
        obj.Rotation = Rotations.Slerp(oldRotation, newRotation, curve?.Evaluate(t) ?? t);
        yield return null;
        while (true)
        {
            t += Clock.Delta * rotationSpeed;
            if (!(t < 1f))
                break;
            // Rotations.Slerp limits the factor to [0, 1], so a curve that leaves it cannot over-turn.
            obj.Rotation = Rotations.Slerp(oldRotation, newRotation, curve?.Evaluate(t) ?? t);
            yield return null;
        }
        obj.Rotation = newRotation;
        callBack?.Invoke();
    }

    /// <summary>The interpolation factor of a timed tween after <paramref name="journey"/> seconds.</summary>
    private static float Fraction(float journey, float duration, Curve? curve, bool clamp)
    {
        // A zero duration would divide to infinity (or 0/0 when frozen); it means "already at the end".
        var f = duration > 0f ? journey / duration : 1f;
        if (clamp)
            f = Math.Clamp(f, 0f, 1f);
        if (curve is not null)
            f = curve.Evaluate(f);
        if (clamp)
            f = Math.Clamp(f, 0f, 1f);
        return f;
    }
}
