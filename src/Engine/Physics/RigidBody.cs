using Swivel.Engine.Scene;

namespace Swivel.Engine.Physics;

/// <summary>A body simulated by the physics world: dynamic, or kinematic when it follows its object.</summary>
public class RigidBody : Component
{
    public bool IsKinematic { get; set; }
}
