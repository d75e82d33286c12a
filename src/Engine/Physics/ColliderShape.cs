using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Swivel.Engine.Physics;

/// <summary>
/// The Jitter2 shape of one collider: the primitive placed in its body's frame (centre, the collider object's
/// rotation and scale relative to the body), and a way back from the shape to the collider in filters and contacts.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, in JVector translation, in JMatrix transformation)
        : base(primitive, translation, transformation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
