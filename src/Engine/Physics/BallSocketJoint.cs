using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Scene;
using Jitter2.Dynamics.Constraints;

namespace Swivel.Engine.Physics;

/// <summary>
/// Holds a point of this object's rigid body to the same point of another body (or to the world), letting it turn
/// freely within a cone around <see cref="Axis"/>. The two bodies no longer collide with each other.
/// </summary>
public sealed class BallSocketJoint : Component, IContentValidation
{
    private RigidBody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitY;
    private float _swingLimit = 45f;

    [NotContent] internal PhysicsWorld? World;
    [NotContent] internal BallSocket? Socket;
    [NotContent] internal ConeLimit? Cone;
    [NotContent] internal RigidBody? JoinedBody;
    [NotContent] internal RigidBody? JoinedOther;

    /// <summary>The body held to; null holds this body to a fixed point in the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            World?.OnJointChanged(this);
        }
    }

    /// <summary>The joint's point in this object's own space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            World?.OnJointChanged(this);
        }
    }

    /// <summary>The cone's axis in this object's own space.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            World?.OnJointChanged(this);
        }
    }

    /// <summary>Largest angle in degrees between the axis on this body and on the connected one; 180 leaves the swing free.</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            _swingLimit = value;
            World?.OnJointChanged(this);
        }
    }

    /// <summary>True while the joint holds its bodies in the physics world.</summary>
    public bool IsHolding => Socket is { IsValid: true };

    public string? ValidateContent()
    {
        if (!FloatChecks.Finite(_anchor))
            return "BallSocketJoint.Anchor must be finite";
        if (!FloatChecks.Finite(_axis) || _axis.LengthSquared() < 1e-12f)
            return $"BallSocketJoint.Axis must be a non-zero vector, got {_axis}";
        if (!(_swingLimit > 0f && _swingLimit <= 180f))
            return $"BallSocketJoint.SwingLimit must be above 0 and at most 180 degrees, got {_swingLimit}";
        return null;
    }

    protected override void OnSwitchedOn() => PhysicsWorld.Current.Add(this);

    protected override void OnSwitchedOff() => World?.Remove(this);
}
