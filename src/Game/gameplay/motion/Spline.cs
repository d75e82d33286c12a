using System;
using System.Collections.Generic;
using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;

namespace TRGameplay;

/// <summary>
/// A path of cubic Bezier curves that share their end points (joints). Curve k uses control points 3k to 3k+3;
/// each joint has a mode that keeps its two handles free, aligned or mirrored. With world space on, the points
/// are stored in this object's local space and evaluated to the world through its placement. Distributed
/// evaluation spreads the parameter over the curves by their share of the length, measured at creation.
/// </summary>
/// <remarks>
/// Authored in templates: <c>"m_points": [[x,y,z], ...]</c> (3 × curves + 1 points), <c>"m_modes": ["Free", ...]</c>
/// (one per joint; left out, every joint is free), <c>"m_loop"</c>, <c>"m_distributedEvaluation"</c>,
/// <c>"m_isInWorldSpace"</c>. A spline without points starts as one straight curve.
/// </remarks>
public class Spline : Component, IContentValidation
{
    public enum BezierControlPointMode
    {
        Free = 0,
        Aligned = 1,
        Mirrored = 2,
    }

    public List<Vector3>? m_points;
    public BezierControlPointMode[]? m_modes;
    public bool m_loop;
    public bool m_distributedEvaluation;
    public bool m_isInWorldSpace;
    public bool m_showDirection;
    public Rgba m_directionColour = new(0f, 1f, 0f, 1f);
    public int m_stepsPerCurve = 10;
    public float m_directionScale = 0.5f;
    public bool m_renderWhenNotSelected;

    /// <summary>Each curve's share of the total length, measured at creation.</summary>
    [NotContent]
    public float[]? m_segmentDistribution;

    private const float DISTRIBUTION_ACCURACY = 100f;

    public int ControlPointCount => Pts.Count;

    public int CurveCount => (Pts.Count - 1) / 3;

    [NotContent]
    public List<Vector3> Points
    {
        get => Pts;
        set => m_points = value;
    }

    /// <summary>Closes or opens the path; closing gives the last joint the first joint's mode and position.</summary>
    [NotContent]
    public bool Loop
    {
        get => m_loop;
        set
        {
            m_loop = value;
            if (!value)
                return;
            var modes = Modes;
            modes[^1] = modes[0];
            // The stored point is already in stored coordinates: join the ends without a space conversion.
            SetStoredControlPoint(0, Pts[0]);
        }
    }

    private List<Vector3> Pts => m_points ?? throw new InvalidOperationException($"spline '{Name}' has no points");

    private BezierControlPointMode[] Modes => m_modes ?? throw new InvalidOperationException($"spline '{Name}' has no modes");

    protected override void OnCreate()
    {
        InitSpline();
        CalculateDistribution();
    }

    public string? ValidateContent()
    {
        if (m_points is null || m_points.Count == 0)
            return m_modes is { Length: > 0 } ? "m_modes is set but m_points is empty" : null;
        var count = m_points.Count;
        if (count < 4 || (count - 1) % 3 != 0)
            return $"m_points has {count} points; a spline needs 3 per curve plus 1 (4, 7, 10, ...)";
        var joints = CurveCount + 1;
        if (m_modes is not null && m_modes.Length != joints)
            return $"m_modes has {m_modes.Length} modes; {count} points make {joints} joints, one mode each";
        return null;
    }

    // ---- accessors ----

    public Vector3 GetControlPoint(int index) => Pts[index];

    public BezierControlPointMode GetControlPointMode(int index) => Modes[(index + 1) / 3];

    public bool IsInWorldSpace() => m_isInWorldSpace;

    public bool ShowDirection() => m_showDirection;

    public bool RenderWhenNotSelected() => m_renderWhenNotSelected;

    public Rgba GetDirectionColour() => m_directionColour;

    public float GetDirectionScale() => m_directionScale;

    public int GetDirectionStepSize() => m_stepsPerCurve;

    // ---- evaluation ----

    /// <summary>The point at <paramref name="t"/> in [0, 1] (distributed and world-converted as configured).</summary>
    public Vector3 GetPoint(float t)
    {
        var p = GetPointInternal(t, m_distributedEvaluation);
        return m_isInWorldSpace ? SceneObject.TransformPoint(p) : p;
    }

    /// <summary>The point at <paramref name="t"/> in stored coordinates.</summary>
    public Vector3 GetPointInternal(float t, bool distributedEvaluation)
    {
        var points = Pts;
        int i;
        float local;
        if (t >= 1f)
        {
            i = points.Count - 4;
            local = 1f;
        }
        else
        {
            var s = distributedEvaluation ? Distribute(t) : t;
            s = s > 0f ? (s < 1f ? s : 1f) : 0f; // also turns NaN into 0
            var n = CurveCount;
            var scaled = s * n;
            var whole = (int)scaled;
            if (whole >= n)
            {
                // Reached 1 through the length shares (or rounding): the end of the last curve.
                i = points.Count - 4;
                local = 1f;
            }
            else
            {
                i = whole * 3;
                local = scaled - whole;
            }
        }
        return GetPoint(points[i], points[i + 1], points[i + 2], points[i + 3], local);
    }

    /// <summary>
    /// The curve's tangent at the plain parameter <paramref name="t"/> (never distributed), in stored coordinates,
    /// minus this object's local position: callers add their own local position and look along the sum.
    /// </summary>
    public Vector3 GetVelocity(float t)
    {
        var points = Pts;
        int i;
        if (t >= 1f)
        {
            t = 1f;
            i = points.Count - 4;
        }
        else
        {
            t = t > 0f ? t : 0f;
            var n = CurveCount;
            var scaled = t * n;
            var whole = Math.Min((int)scaled, n - 1);
            t = scaled - whole;
            i = whole * 3;
        }
        return GetFirstDerivative(points[i], points[i + 1], points[i + 2], points[i + 3], t) - SceneObject.LocalPosition;
    }

    /// <summary>
    /// The length of the path between two parameters (either order, limited to [0, 1]) as a sum of chords, in stored
    /// units: <c>1 / accuracy</c> of the range per chord (0.001 to 0.2; 0.2 for an accuracy of 0 or less).
    /// </summary>
    public float GetLengthApproximately(float startNormalizedT, float endNormalizedT, float accuracy)
    {
        // A walker asks for its whole path's length every frame: the last answer holds while the question and the
        // stored points are the same (it depends on nothing else), so the chords are summed again only after a change.
        var stored = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Pts);
        if (startNormalizedT == _lengthStart && endNormalizedT == _lengthEnd && accuracy == _lengthAccuracy
            && stored.SequenceEqual(_lengthPoints))
            return _length;
        var length = MeasureLength(startNormalizedT, endNormalizedT, accuracy);
        if (_lengthPoints.Length != stored.Length)
            _lengthPoints = new Vector3[stored.Length];
        stored.CopyTo(_lengthPoints);
        _lengthStart = startNormalizedT;
        _lengthEnd = endNormalizedT;
        _lengthAccuracy = accuracy;
        _length = length;
        return length;
    }

    [NotContent] private Vector3[] _lengthPoints = [];
    [NotContent] private float _lengthStart = float.NaN;
    [NotContent] private float _lengthEnd;
    [NotContent] private float _lengthAccuracy;
    [NotContent] private float _length;

    private float MeasureLength(float startNormalizedT, float endNormalizedT, float accuracy)
    {
        var lo = MathF.Max(MathF.Min(startNormalizedT, endNormalizedT), 0f);
        var hi = MathF.Min(MathF.Max(startNormalizedT, endNormalizedT), 1f);
        var step = (hi - lo) * AccuracyToStepSize(accuracy);
        var prev = GetPointInternal(lo, false);
        var sum = 0f;
        // Each sample is lo + k·step (not a running sum), so the count is bounded by 1 / step size.
        for (var k = 1; ; k++)
        {
            var u = lo + k * step;
            if (!(u < hi))
                break;
            var p = GetPointInternal(u, false);
            sum += Vector3.Distance(p, prev);
            prev = p;
        }
        return sum + Vector3.Distance(prev, GetPointInternal(hi, false));
    }

    /// <summary>
    /// The sampled point of the path nearest <paramref name="worldPos"/> (t = 0, step, 2·step, ... below 1), and its
    /// parameter; -1 and the zero vector when nothing was sampled.
    /// </summary>
    public Vector3 FindClosestPoint(Vector3 worldPos, out float normalizedT, float accuracy)
    {
        normalizedT = -1f;
        var result = Vector3.Zero;
        var best = float.PositiveInfinity;
        var step = AccuracyToStepSize(accuracy);
        for (var k = 0; ; k++)
        {
            var t = k * step;
            if (!(t < 1f))
                break;
            var p = GetPoint(t);
            var d = Vector3.DistanceSquared(worldPos, p);
            if (d < best)
            {
                best = d;
                normalizedT = t;
                result = p;
            }
        }
        return result;
    }

    /// <summary>The parameter step for an accuracy: 1 / accuracy within [0.001, 0.2]; 0.2 for 0 or less.</summary>
    public float AccuracyToStepSize(float accuracy) => accuracy <= 0f ? 0.2f : Math.Clamp(1f / accuracy, 0.001f, 0.2f);

    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        return 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }

    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    /// <summary>The quadratic tangent; <paramref name="t"/> is not clamped.</summary>
    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, float t) =>
        2f * (1f - t) * (p1 - p0) + 2f * t * (p2 - p1);

    /// <summary>Maps a fraction of the whole length to a plain parameter through the curves' length shares.</summary>
    private float Distribute(float t)
    {
        var n = CurveCount;
        var d = m_segmentDistribution;
        if (d is null || d.Length != n)
        {
            // Never measured (made outside a scene) or curves added since: the old shares cannot be used.
            CalculateDistribution();
            d = m_segmentDistribution!;
        }
        var acc = 0f;
        var i = 0;
        while (i < n - 1 && acc + d[i] < t)
        {
            acc += d[i];
            i++;
        }
        var within = d[i] > 0f ? (t - acc) / d[i] : 0f;
        var inv = 1f / n;
        return inv * i + inv * within;
    }

    /// <summary>Measures each curve's share of the total length (from one chord per 1% of a curve).</summary>
    public void CalculateDistribution()
    {
        var n = CurveCount;
        var shares = new float[n];
        var total = GetLengthApproximately(0f, 1f, DISTRIBUTION_ACCURACY);
        var inv = 1f / n;
        for (var i = 0; i < n; i++)
        {
            // A path of zero length has no proportions: its curves share the parameter evenly.
            shares[i] = total > 0f ? GetLengthApproximately(inv * i, inv * (i + 1), DISTRIBUTION_ACCURACY) / total : inv;
        }
        m_segmentDistribution = shares;
    }

    // ---- editing ----

    /// <summary>
    /// Moves a control point (given in world space when the spline is, else in stored coordinates). A joint carries
    /// its two handles with it; in a loop the first and last joints move together. Then the joint's mode is enforced.
    /// </summary>
    public void SetControlPoint(int index, Vector3 point)
    {
        if (m_isInWorldSpace)
            point = SceneObject.InverseTransformPoint(point);
        SetStoredControlPoint(index, point);
    }

    private void SetStoredControlPoint(int index, Vector3 point)
    {
        var points = Pts;
        var count = points.Count;
        if (index % 3 == 0)
        {
            var delta = point - points[index];
            if (m_loop)
            {
                if (index == 0)
                {
                    points[1] += delta;
                    points[count - 2] += delta;
                    points[count - 1] = point;
                }
                else if (index == count - 1)
                {
                    points[0] = point;
                    points[1] += delta;
                    points[index - 1] += delta;
                }
                else
                {
                    points[index - 1] += delta;
                    points[index + 1] += delta;
                }
            }
            else
            {
                if (index > 0)
                    points[index - 1] += delta;
                if (index + 1 < count)
                    points[index + 1] += delta;
            }
        }
        points[index] = point;
        EnforceMode(index);
    }

    /// <summary>Sets the mode of the joint that point <paramref name="index"/> belongs to (both ends in a loop), then enforces it.</summary>
    public void SetControlPointMode(int index, BezierControlPointMode mode)
    {
        var modes = Modes;
        var m = (index + 1) / 3;
        modes[m] = mode;
        if (m_loop)
        {
            if (m == 0)
                modes[^1] = mode;
            else if (m == modes.Length - 1)
                modes[0] = mode;
        }
        EnforceMode(index);
    }

    /// <summary>
    /// Applies the joint rule after point <paramref name="index"/> was edited: the handle across the joint from the
    /// edited side is turned opposite the other (aligned: keeping its own length; mirrored: taking the same length).
    /// Free joints and, on an open path, the two end joints are left alone.
    /// </summary>
    public void EnforceMode(int index)
    {
        var points = Pts;
        var modes = Modes;
        var m = (index + 1) / 3;
        var mode = modes[m];
        if (mode == BezierControlPointMode.Free || (!m_loop && (m == 0 || m == modes.Length - 1)))
            return;
        var count = points.Count;
        var middle = m * 3;
        int fixedIndex, enforcedIndex;
        if (index <= middle)
        {
            fixedIndex = middle - 1;
            enforcedIndex = middle + 1;
        }
        else
        {
            fixedIndex = middle + 1;
            enforcedIndex = middle - 1;
        }
        fixedIndex = Wrap(fixedIndex, count);
        enforcedIndex = Wrap(enforcedIndex, count);

        var joint = points[middle];
        var tangent = joint - points[fixedIndex];
        if (mode == BezierControlPointMode.Aligned)
        {
            var length = tangent.Length();
            // A fixed handle on the joint gives no direction to align to.
            if (!(length > 0f))
                return;
            tangent *= Vector3.Distance(joint, points[enforcedIndex]) / length;
        }
        points[enforcedIndex] = joint + tangent;
    }

    private static int Wrap(int index, int count) => index < 0 ? count - 2 : index >= count ? 1 : index;

    /// <summary>
    /// Splits curve <paramref name="point"/> − 1 with a new joint halfway between its two joints (handles one unit
    /// along −x and +x). The new joint takes the mode of the joint that ends the split curve; every other joint keeps
    /// its own. Nothing happens for 0 or a number past the last curve.
    /// </summary>
    public void AddPointAtIndex(int point)
    {
        var points = Pts;
        var k = 3 * point;
        if (point <= 0 || k > points.Count - 1)
            return;
        var mid = (points[k - 3] + points[k]) / 2f;
        points.Insert(k - 1, mid + Vector3.UnitX);
        points.Insert(k - 1, mid);
        points.Insert(k - 1, mid - Vector3.UnitX);

        // The new joint is mode number `point`; later joints move up one so each keeps its own mode.
        var old = Modes;
        var modes = new BezierControlPointMode[old.Length + 1];
        Array.Copy(old, 0, modes, 0, point);
        modes[point] = old[point];
        Array.Copy(old, point, modes, point + 1, old.Length - point);
        m_modes = modes;

        EnforceMode(k);
        if (m_loop)
        {
            points[^1] = points[0];
            modes[^1] = modes[0];
            EnforceMode(0);
        }
    }

    /// <summary>One straight curve from (1, 0, 0) to (4, 0, 0) with two free joints.</summary>
    public void Reset()
    {
        m_points = new List<Vector3> { new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f), new(4f, 0f, 0f) };
        m_modes = new[] { BezierControlPointMode.Free, BezierControlPointMode.Free };
    }

    /// <summary>Gives a spline without points the straight starting curve, and authored points without modes free joints.</summary>
    public void InitSpline()
    {
        if (m_points is null || m_points.Count == 0)
            Reset();
        else if (m_modes is null)
            m_modes = new BezierControlPointMode[CurveCount + 1];
    }
}
