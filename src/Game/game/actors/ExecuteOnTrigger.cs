using Swivel.Engine.Content;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;

namespace TRGameplay;

/// <summary>Invokes its wired callbacks whenever any collider enters this object's trigger.</summary>
public class ExecuteOnTrigger : Component
{
    public CallbackList m_events = new();

    // Only the 3D trigger can reach this: the game has no flat (2D) physics, so there is no 2D trigger entry to answer.
    protected override void OnTriggerEntry(Collider other) => m_events?.Invoke();
}
