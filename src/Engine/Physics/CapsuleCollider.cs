/*
 * Holds a capsule's unscaled radius, full height and axis, and turns them into a Jitter2 shape and
 * a world-space box. Each setter stores its value and then calls GeometryChanged, so a collider
 * already in a physics world has its shape rebuilt. CreatePrimitive and ComputeWorldBounds both
 * take their measures from ScaledSize, which keeps the simulated shape and the reported box in
 * agreement under uneven scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Swivel.Engine.Physics;

/// <summary>A capsule collider: a centre, a radius and a full height (end to end) along one of the object's axes.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            // Throws before the field changes, except in the Attached stage, where a bad value is
            // stored and left for ValidateContent to report.
            CheckRunTimeValue(FloatChecks.Positive(value), nameof(Radius));
            _radius = value;
            GeometryChanged();
        }
    }

    /// <summary>Full height including both caps; a height below twice the radius makes a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            CheckRunTimeValue(FloatChecks.Positive(value), nameof(Height));
            _height = value;
            GeometryChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            GeometryChanged();
        }
    }

    public override string? ValidateContent()
    {
        if (base.ValidateContent() is { } error)
            return error;
        if (!FloatChecks.Positive(_radius))
            return $"CapsuleCollider.Radius must be above zero, got {_radius}";
        if (!FloatChecks.Positive(_height))
            return $"CapsuleCollider.Height must be above zero, got {_height}";
        return null;
    }

    internal Vector3 AxisVector => _direction switch
    {
        CapsuleDirection.X => Vector3.UnitX,
        CapsuleDirection.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    /// <summary>The radius and the length of the straight part, with the object's scale applied.</summary>
    internal void ScaledSize(Vector3 absScale, out float radius, out float straight)
    {
        // The caps must stay round, so the larger of the two cross scales widens the radius:
        // direction Y with scale (1, 3, 2) gives along 3 and across 2.
        var (along, across) = _direction switch
        {
            CapsuleDirection.X => (absScale.X, MathF.Max(absScale.Y, absScale.Z)),
            CapsuleDirection.Z => (absScale.Z, MathF.Max(absScale.X, absScale.Y)),
            _ => (absScale.Y, MathF.Max(absScale.X, absScale.Z)),
        };
        radius = MathF.Max(_radius * across, MinimumExtent);
        // With the default sizes and scale (1, 3, 2), radius is 1 and straight is 2 * 3 - 2 = 4; a
        // negative result becomes 0, leaving a sphere.
        straight = MathF.Max(_height * along - 2f * radius, 0f);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 absScale, out JMatrix axes)
    {
        ScaledSize(absScale, out var radius, out var straight);
        // Jitter2's capsule runs along its own y axis.
        axes = _direction switch
        {
            CapsuleDirection.X => JMatrix.CreateRotationZ(-MathF.PI / 2f),
            CapsuleDirection.Z => JMatrix.CreateRotationX(MathF.PI / 2f),
            _ => JMatrix.Identity,
        };
        return new CapsuleShape(radius, straight);
    }

    protected override Bounds ComputeWorldBounds()
    {
        var o = SceneObject;
        ScaledSize(Vector3.Abs(o.LossyScale), out var radius, out var straight);
        var c = o.TransformPoint(Center);
        var half = o.TransformDirection(AxisVector) * (straight * 0.5f);
        // The box of the segment between the cap centres, grown by the radius on every axis,
        // encloses both caps at any rotation.
        var min = Vector3.Min(c - half, c + half) - new Vector3(radius);
        var max = Vector3.Max(c - half, c + half) + new Vector3(radius);
        return Bounds.FromMinMax(min, max);
    }
}
