using Swivel.Engine.Scene;

namespace Swivel.Engine.Physics;

/// <summary>Marks an object tree as one ragdoll: the rigid bodies below it never collide with each other.</summary>
public sealed class RagdollGroup : Component
{
    protected override void OnSwitchedOn() => PhysicsWorld.CurrentOrNull?.MarkHierarchyChanged();

    protected override void OnSwitchedOff() => PhysicsWorld.CurrentOrNull?.MarkHierarchyChanged();
}
