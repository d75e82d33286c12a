using System.Numerics;
using Swivel.Engine.Animation;
using Swivel.Engine.Content;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Rendering;

/// <summary>
/// A ribbon through a list of points, in world space or in its object's own space, with a width that follows a
/// curve along the line (0 at the first point, 1 at the last) and one colour.
/// </summary>
public sealed class LineRenderer : Component
{
    [NotContent] private Vector3[] _points = [];
    [NotContent] private int _count;

    /// <summary>Points are world positions; off, they are in the object's own space and move with it.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Width along the line, read at 0 (first point) to 1 (last point), times <see cref="WidthMultiplier"/>.</summary>
    public Curve WidthCurve { get; set; } = Curve.Constant(0.1f);

    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>Colour (alpha = opacity); multiplied by the material's colour when one is set.</summary>
    public Rgba Colour { get; set; } = Rgba.White;

    public Material? Material { get; set; }

    /// <summary>Switched-on line renderers, in the order they were switched on.</summary>
    public static IReadOnlyList<LineRenderer> Active => SwitchedOnList<LineRenderer>.Items;

    public Rgba EffectiveColour => Material is null ? Colour : Colour * Material.Colour;

    /// <summary>The number of points; growing it adds points at the origin, shrinking it drops the last ones.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _points.Length)
                Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            for (var i = _count; i < value; i++)
                _points[i] = Vector3.Zero;
            _count = value;
        }
    }

    /// <summary>The points as authored (a copy).</summary>
    public Vector3[] Points
    {
        get => Positions.ToArray();
        set => SetPositions(value ?? []);
    }

    public ReadOnlySpan<Vector3> Positions => _points.AsSpan(0, _count);

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _points[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _points[index] = position;
    }

    /// <summary>Replaces every point (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : SceneObject.TransformPoint(p);
    }

    /// <summary>The width at point <paramref name="index"/>.</summary>
    public float WidthAt(int index)
    {
        CheckIndex(index);
        var t = _count > 1 ? index / (float)(_count - 1) : 0f;
        return Math.Max(0f, WidthCurve.Evaluate(t) * WidthMultiplier);
    }

    protected override void OnSwitchedOn() => SwitchedOnList<LineRenderer>.Add(this);

    protected override void OnSwitchedOff() => SwitchedOnList<LineRenderer>.Remove(this);

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {_count} points");
    }
}
