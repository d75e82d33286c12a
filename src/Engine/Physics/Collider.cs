using Swivel.Engine.Scene;

namespace Swivel.Engine.Physics;

/// <summary>A shape that takes part in contacts; static unless a rigid body sits on it or above it.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger { get; set; }
}
