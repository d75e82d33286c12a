using System;
using System.Collections.Generic;
using System.Numerics;

/// <summary>
/// The floor areas the pilot must never roll into (kill zones), as rectangles on the floor plane, and what it needs to
/// know of them: the margin to keep on the way to a goal, whether a straight line runs into one, and a steering
/// direction that keeps clear of them (sliding along an edge, braking when the chair rolls at one too fast to stop).
/// </summary>
/// <remarks>
/// Rectangles whose safety margins touch are merged, so that a row of kill zones along an open ledge is one edge
/// rather than a fence of boxes with gaps between.
/// </remarks>
public sealed class HazardMap
{
    /// <summary>Clearance kept between the chair's centre and a hazard: the chair's half size and some room to steer.</summary>
    public const float MARGIN = 1.0f;

    /// <summary>The least clearance kept when the goal itself lies close to a hazard.</summary>
    public const float MIN_MARGIN = 0.55f;

    /// <summary>Seconds of rolling the pilot looks ahead when deciding whether to brake.</summary>
    public const float BRAKE_LOOKAHEAD = 0.45f;

    private readonly List<Rect> _rects = new();

    /// <summary>A rectangle on the floor: x from MinX to MaxX, z from MinZ to MaxZ.</summary>
    public readonly record struct Rect(float MinX, float MinZ, float MaxX, float MaxZ)
    {
        public Rect Grow(float by) => new(MinX - by, MinZ - by, MaxX + by, MaxZ + by);

        public bool Contains(Vector2 p) => p.X > MinX && p.X < MaxX && p.Y > MinZ && p.Y < MaxZ;

        public Vector2 Nearest(Vector2 p) => new(Math.Clamp(p.X, MinX, MaxX), Math.Clamp(p.Y, MinZ, MaxZ));

        public float Distance(Vector2 p) => Vector2.Distance(p, Nearest(p));

        public bool Overlaps(Rect o) => MinX <= o.MaxX && o.MinX <= MaxX && MinZ <= o.MaxZ && o.MinZ <= MaxZ;

        public Rect Union(Rect o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinZ, o.MinZ), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxZ, o.MaxZ));
    }

    public int Count => _rects.Count;

    public IReadOnlyList<Rect> Rects => _rects;

    public void Clear() => _rects.Clear();

    /// <summary>Adds a hazard by its world bounds (only x and z matter), merging it with any whose margins it touches.</summary>
    public void Add(Vector3 min, Vector3 max)
    {
        var rect = new Rect(min.X, min.Z, max.X, max.Z);
        for (var merged = true; merged;)
        {
            merged = false;
            for (var i = 0; i < _rects.Count; i++)
            {
                if (!_rects[i].Grow(MARGIN).Overlaps(rect.Grow(MARGIN)))
                    continue;
                rect = rect.Union(_rects[i]);
                _rects.RemoveAt(i);
                merged = true;
                break;
            }
        }
        _rects.Add(rect);
    }

    /// <summary>The clearance kept from a hazard on the way to <paramref name="goal"/>: less when the goal sits close to it.</summary>
    public static float MarginFor(Rect r, Vector2 goal) => Math.Clamp(r.Distance(goal) - 0.15f, MIN_MARGIN, MARGIN);

    /// <summary>True when the straight line from a to b passes within the safety margin of a hazard.</summary>
    public bool Crosses(Vector2 a, Vector2 b)
    {
        foreach (var r in _rects)
            if (SegmentEntry(a, b, r.Grow(MarginFor(r, b))) is not null)
                return true;
        return false;
    }

    /// <summary>Where (0..1 along it) the segment enters the rectangle, or null when it misses it.</summary>
    public static float? SegmentEntry(Vector2 a, Vector2 b, Rect r)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        if (!Clip(-d.X, a.X - r.MinX, ref t0, ref t1) || !Clip(d.X, r.MaxX - a.X, ref t0, ref t1) ||
            !Clip(-d.Y, a.Y - r.MinZ, ref t0, ref t1) || !Clip(d.Y, r.MaxZ - a.Y, ref t0, ref t1))
            return null;
        return t0;
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-9f)
            return q >= 0f;
        var t = q / p;
        if (p < 0f)
        {
            if (t > t1) return false;
            if (t > t0) t0 = t;
        }
        else
        {
            if (t < t0) return false;
            if (t < t1) t1 = t;
        }
        return true;
    }

    /// <summary>
    /// Bends a wanted steering direction so the chair keeps clear: within a hazard's margin it loses the part that
    /// points at the hazard and gains a push away, and when the chair rolls at a hazard faster than it could stop in
    /// the distance left, it steers straight away from it (the drag then brakes the chair).
    /// </summary>
    public Vector2 KeepClear(Vector2 position, Vector2 velocity, Vector2 direction, Vector2 goal)
    {
        foreach (var r in _rects)
        {
            var nearest = r.Nearest(position);
            var offset = position - nearest;
            var distance = offset.Length();
            if (distance < 1e-4f)
                continue; // inside: nothing sensible to do, the round is over anyway
            var away = offset / distance;
            var margin = MarginFor(r, goal);
            var closing = -Vector2.Dot(velocity, away);
            if (closing > 0f && distance - MIN_MARGIN < closing * BRAKE_LOOKAHEAD)
                return away;
            if (distance < margin)
            {
                var into = -Vector2.Dot(direction, away);
                if (into > 0f)
                    direction += away * into;
                direction += away * (1f - distance / margin);
                direction = Normalized(direction);
            }
        }
        return direction;
    }

    private static Vector2 Normalized(Vector2 v) => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.Zero;
}
