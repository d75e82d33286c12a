using System.Numerics;

namespace Swivel.Engine.Physics;

/// <summary>
/// One collision entry: the other party's collider, its body (null for a static collider) and how fast it came. A
/// small value, so the many entries of a round of play cost no allocation each.
/// </summary>
public readonly struct Collision
{
    public Collision(Collider other, RigidBody? otherBody, Vector3 relativeVelocity = default)
    {
        Other = other;
        OtherBody = otherBody;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider this party touched.</summary>
    public Collider Other { get; }

    /// <summary>The body that collider moves with, or null when it is static.</summary>
    public RigidBody? OtherBody { get; }

    /// <summary>The other party's velocity minus this party's, as the touch began.</summary>
    public Vector3 RelativeVelocity { get; }
}
