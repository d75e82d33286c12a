/*
 * Derives both the Jitter2 shape and the world bounds from ScaledRadius, so the two agree in size
 * for the same scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Swivel.Engine.Physics;

/// <summary>A sphere collider: a centre and a radius; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // Checked before the store, so a throw here leaves the old radius in place.
            CheckRunTimeValue(FloatChecks.Positive(value), nameof(Radius));
            _radius = value;
            GeometryChanged();
        }
    }

    public override string? ValidateContent() =>
        base.ValidateContent() ?? (FloatChecks.Positive(_radius) ? null : $"SphereCollider.Radius must be above zero, got {_radius}");

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) gives 0.5 x 3 = 1.5; the result never drops below
    /// MinimumExtent, even at zero scale.
    /// </summary>
    internal float ScaledRadius(Vector3 absScale) => MathF.Max(_radius * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z)), MinimumExtent);

    internal override RigidBodyShape CreatePrimitive(Vector3 absScale, out JMatrix axes)
    {
        axes = JMatrix.Identity;
        return new SphereShape(ScaledRadius(absScale));
    }

    protected override Bounds ComputeWorldBounds()
    {
        var o = SceneObject;
        // Abs lets a mirrored (negative) scale still count by its size.
        var r = ScaledRadius(Vector3.Abs(o.LossyScale));
        return new Bounds(o.TransformPoint(Center), new Vector3(2f * r));
    }
}
