namespace Swivel.Engine.Physics;

/// <summary>One collision entry: the other party's collider and its body (null for a static collider).</summary>
public sealed class Collision
{
    public Collision(Collider other, RigidBody? otherBody)
    {
        Other = other;
        OtherBody = otherBody;
    }

    public Collider Other { get; }

    public RigidBody? OtherBody { get; }
}
