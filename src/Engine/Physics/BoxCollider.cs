using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Swivel.Engine.Physics;

/// <summary>A box collider: a centre and a full size in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private bool _sizeGiven;

    /// <summary>Full size along the object's own axes, before its scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            CheckRunTimeValue(FloatChecks.Positive(value), nameof(Size));
            _size = value;
            _sizeGiven = true;
            GeometryChanged();
        }
    }

    /// <summary>A box added without a size fits what its object shows (a unit box when nothing on it knows its bounds).</summary>
    protected override void OnCreate()
    {
        if (_sizeGiven)
            return;
        // The object's own list, walked by index: the read-only view's enumerator would be a new object per box.
        var components = SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IBoundsSource source && source.TryGetLocalBounds(out var center, out var size) && FloatChecks.Positive(size))
            {
                Center = center;
                _size = size;
                GeometryChanged();
                return;
            }
        }
    }

    public override string? ValidateContent() =>
        base.ValidateContent() ?? (FloatChecks.Positive(_size) ? null : $"BoxCollider.Size must be above zero on every axis, got {_size}");

    internal override RigidBodyShape CreatePrimitive(Vector3 absScale, out JMatrix axes)
    {
        axes = JMatrix.Identity;
        return new BoxShape(Vector3.Max(_size * absScale, new Vector3(MinimumExtent)).ToJitter());
    }

    protected override Bounds ComputeWorldBounds()
    {
        var m = SceneObject.LocalToWorld;
        var half = _size * 0.5f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return Bounds.FromMinMax(min, max);
    }
}
