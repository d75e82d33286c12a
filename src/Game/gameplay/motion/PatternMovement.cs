using System;
using System.Numerics;
using Swivel.Engine.Animation;
using Swivel.Engine.Content;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;

namespace TRGameplay;

/// <summary>
/// One timed movement of one object: a delay, a rotation, a scale change, a position change or a trip along a
/// spline, shaped by an easing curve, optionally repeated, reversed and ping-ponged. Each frame it advances by the
/// scaled frame time; at the end of its last pass it calls back with the time it overshot, so a sequence of
/// movements (<see cref="Pattern"/>) keeps exact time.
/// </summary>
/// <remarks>
/// A duration of zero or less takes no time: the movement shows its end value on its first frame and ends (or
/// starts its next pass) in that frame, handing on all of its time.
/// </remarks>
public class PatternMovement : Component, IContentValidation
{
    public enum TYPE
    {
        DELAY = 0,
        ROTATION = 1,
        SCALE = 2,
        POSITION = 3,
        SPLINE = 4,
    }

    public enum DirectionVector
    {
        UP = 0,
        DOWN = 1,
        FORWARD = 2,
        BACKWARD = 3,
        LEFT = 4,
        RIGHT = 5,
    }

    public TYPE m_type;
    /// <summary>Start value: Euler angles in degrees (rotation), local scale or local position.</summary>
    public Vector3 m_initial;
    public Vector3 m_end = Vector3.One;
    public bool m_pingpong;
    public bool m_reversed;
    public float m_duration;
    /// <summary>Extra passes after the first; a negative count repeats without end.</summary>
    public int m_loops;
    /// <summary>Maps the pass fraction to the interpolation factor; linear unless authored.</summary>
    public Curve m_curve = Curve.Linear();
    /// <summary>Start phase within the pass.</summary>
    public float m_initialTime;
    /// <summary>Time skipped when the movement starts by itself at its first frame.</summary>
    public float m_timeOffset;
    public bool m_playAtStart;
    public Spline? m_spline;
    public DirectionVector m_rotationDirectionVector;
    public bool m_orientateToSplineDirection;
    public Rgba m_directionColour = new(0f, 1f, 0f, 1f);
    [NotContent] public float m_timer;
    [NotContent] public bool m_active;
    [NotContent] public bool m_internalReversed;
    [NotContent] public int m_currentLoops;
    [NotContent] public Action<float>? m_callback;
    [NotContent] public float m_speedMultiplier = 1f;
    /// <summary>The moved object; none moves this movement's own object.</summary>
    public SceneObject? m_MovementTransform;

    // A pattern that starts this movement from the completion of another, in the middle of the every-frame pass,
    // hands it a time offset that already holds this frame's time; the movement then waits for the next frame.
    private long m_heldFrame = -1;

    public int Loops => m_loops;

    public TYPE PatternType => m_type;

    public bool PlayAtStart => m_playAtStart;

    public float Duration => m_duration;

    public Vector3 Initial => m_initial;

    public Vector3 End => m_end;

    public SceneObject MovementTransform => m_MovementTransform ?? SceneObject;

    public DirectionVector RotationDirectionVector
    {
        get => m_rotationDirectionVector;
        set => m_rotationDirectionVector = value;
    }

    public bool Orientate
    {
        get => m_orientateToSplineDirection;
        set => m_orientateToSplineDirection = value;
    }

    /// <summary>True while the movement runs.</summary>
    public bool IsPlaying => m_active;

    public TYPE GetPatternType() => m_type;

    public Vector3 GetStart() => m_initial;

    public Vector3 GetEnd() => m_end;

    public Rgba GetSplineDirectionColour() => m_directionColour;

    protected override void OnCreate()
    {
        // A pattern on the same object drives this movement: it starts, repeats and offsets it itself.
        if (GetComponent<Pattern>() is not null)
            ClearSelfDriving();
    }

    protected override void OnFirstFrame()
    {
        if (m_playAtStart)
            Play(null, m_timeOffset, 1f);
    }

    /// <summary>Starts from the first pass, <paramref name="timeOffset"/> seconds in, in the authored direction.</summary>
    public void Play(Action<float>? callback, float timeOffset, float speedMultiplier) => Start(callback, timeOffset, speedMultiplier, m_reversed);

    /// <summary>As <see cref="Play"/>, in the other direction.</summary>
    public void PlayBackwards(Action<float>? callback, float timeOffset, float speedMultiplier) => Start(callback, timeOffset, speedMultiplier, !m_reversed);

    /// <summary>Stops and rewinds; with <paramref name="reset"/> also puts the moved object back at the start.</summary>
    public void Stop(bool reset)
    {
        m_active = false;
        m_timer = m_initialTime;
        m_internalReversed = m_reversed;
        m_currentLoops = m_loops;
        if (!reset)
            return;
        var target = MovementTransform;
        switch (m_type)
        {
            case TYPE.ROTATION:
                target.LocalRotation = Rotations.Euler(m_initial);
                break;
            case TYPE.SCALE:
                target.LocalScale = m_initial;
                break;
            case TYPE.POSITION:
                target.LocalPosition = m_initial;
                break;
            case TYPE.SPLINE:
                if (m_spline is not null)
                    target.LocalPosition = m_spline.GetPoint(0f);
                target.LocalRotation = Quaternion.Identity;
                break;
        }
    }

    /// <summary>Stops where it is; the timer keeps its value, but <see cref="Play"/> starts over.</summary>
    public void Pause() => m_active = false;

    public void SetMovementTarget(SceneObject? target) => m_MovementTransform = target;

    public void SetLoops(int loops) => m_loops = loops;

    public void GrabRotationInitial() => m_initial = MovementTransform.LocalEulerAngles;

    public void GrabRotationEnd() => m_end = MovementTransform.LocalEulerAngles;

    public void GrabScaleInitial() => m_initial = MovementTransform.LocalScale;

    public void GrabScaleEnd() => m_end = MovementTransform.LocalScale;

    public void SetPositionInitial(Vector3 pos) => m_initial = pos;

    public void SetPositionEnd(Vector3 pos) => m_end = pos;

    public void ApplyOffset(Vector3 offset)
    {
        m_initial += offset;
        m_end += offset;
    }

    public void SetEditorValues(Rgba colour) => m_directionColour = colour;

    /// <summary>The value at pass fraction <paramref name="ratio"/>: the curve's factor, cut to [0, 1], between start and end.</summary>
    public Vector3 GetValue(float ratio)
    {
        var c = Math.Clamp(m_curve.Evaluate(ratio), 0f, 1f);
        return m_internalReversed ? Vector3.Lerp(m_end, m_initial, c) : Vector3.Lerp(m_initial, m_end, c);
    }

    public Vector3 GetSplinePoint(float t) => RequireSpline().GetPoint(t);

    public Vector3 GetSplineDirection(float t) => FloatMath.NormalizedOrZero(RequireSpline().GetVelocity(t));

    public int GetSplineCount() => RequireSpline().CurveCount;

    /// <summary>Turns the moved object along the spline's direction at <paramref name="distanceAlongSpline"/>, one of its own axes as the up hint.</summary>
    public void SplineRotation(float distanceAlongSpline)
    {
        var target = MovementTransform;
        var up = m_rotationDirectionVector switch
        {
            DirectionVector.UP => target.Up,
            DirectionVector.DOWN => -target.Up,
            DirectionVector.FORWARD => target.Forward,
            DirectionVector.BACKWARD => -target.Forward,
            DirectionVector.LEFT => -target.Right,
            DirectionVector.RIGHT => target.Right,
            _ => Vector3.Zero,
        };
        var lookAt = target.LocalPosition + GetSplineDirection(distanceAlongSpline);
        target.Rotation = Rotations.LookRotation(lookAt - target.Position, up);
    }

    internal void ClearSelfDriving()
    {
        m_playAtStart = false;
        m_loops = 0;
        m_timeOffset = 0f;
        m_pingpong = false;
    }

    internal void HoldThisFrame() => m_heldFrame = Clock.FrameCount;

    protected override void OnEveryFrame()
    {
        if (m_active && m_heldFrame != Clock.FrameCount)
            Advance(Clock.Delta);
    }

    private void Start(Action<float>? callback, float timeOffset, float speedMultiplier, bool reversed)
    {
        m_callback = callback;
        m_active = true;
        m_internalReversed = reversed;
        m_currentLoops = m_loops;
        m_timer = m_initialTime + timeOffset;
        m_speedMultiplier = speedMultiplier;
        m_heldFrame = -1;
    }

    private void Advance(float delta)
    {
        var passEnd = m_duration + m_initialTime;
        if (m_timer < passEnd || m_duration <= 0f)
        {
            m_timer += delta * m_speedMultiplier;
            var local = m_timer;
            if (local > m_duration && m_initialTime > 0f)
                local -= m_duration;
            if (m_type != TYPE.DELAY)
                Apply(m_duration > 0f ? Math.Min(local / m_duration, 1f) : 1f);
        }
        if (m_timer < passEnd)
            return;
        if (m_currentLoops != 0)
        {
            m_currentLoops -= 1;
            m_timer = m_timer - passEnd + m_initialTime;
            if (m_pingpong)
                m_internalReversed = !m_internalReversed;
            return;
        }
        m_active = false;
        m_callback?.Invoke(m_timer - passEnd);
    }

    private void Apply(float ratio)
    {
        var target = MovementTransform;
        switch (m_type)
        {
            case TYPE.ROTATION:
                target.LocalRotation = Rotations.Euler(GetValue(ratio));
                break;
            case TYPE.SCALE:
                target.LocalScale = GetValue(ratio);
                break;
            case TYPE.POSITION:
                target.LocalPosition = GetValue(ratio);
                break;
            case TYPE.SPLINE:
                if (m_spline is null)
                    return;
                var d = m_curve.Evaluate(m_internalReversed ? 1f - ratio : ratio);
                target.LocalPosition = m_spline.GetPoint(d);
                if (m_orientateToSplineDirection)
                    SplineRotation(d);
                break;
        }
    }

    public string? ValidateContent()
    {
        if (m_curve is null)
            return "PatternMovement: m_curve needs an easing curve";
        return m_type == TYPE.SPLINE && m_spline is null ? "PatternMovement: a SPLINE movement needs m_spline" : null;
    }

    private Spline RequireSpline() =>
        m_spline ?? throw new InvalidOperationException($"pattern movement on '{Name}' has no spline");
}
