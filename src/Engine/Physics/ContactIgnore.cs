using Swivel.Engine.Scene;

namespace Swivel.Engine.Physics;

/// <summary>
/// Lets the colliders of this object's tree and of <see cref="Other"/>'s tree pass through each other without contacts
/// or entries (the chair and the rider sitting in it). It covers the colliders present when it is switched on.
/// </summary>
public sealed class ContactIgnore : Component
{
    private SceneObject? _other;

    /// <summary>The other tree; it may lie inside this one.</summary>
    public SceneObject? Other
    {
        get => _other;
        set
        {
            _other = value;
            if (IsActiveAndEnabled)
                Apply();
        }
    }

    protected override void OnSwitchedOn() => Apply();

    private void Apply()
    {
        if (_other is { IsDestroyed: false } other && other != SceneObject)
            PhysicsWorld.Current.IgnoreContacts(SceneObject, other);
    }
}
