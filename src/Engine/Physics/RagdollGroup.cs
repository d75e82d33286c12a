using Swivel.Engine.Content;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Physics;

/// <summary>Marks an object tree as one ragdoll: the rigid bodies below it never collide with each other.</summary>
public sealed class RagdollGroup : Component
{
    // The shapes of the colliders in this ragdoll, as the physics world's trigger search last listed them.
    [NotContent] internal ColliderShape[] Shapes = [];
    [NotContent] internal int ShapeCount;

    protected override void OnSwitchedOn() => PhysicsWorld.CurrentOrNull?.MarkHierarchyChanged();

    protected override void OnSwitchedOff() => PhysicsWorld.CurrentOrNull?.MarkHierarchyChanged();
}
