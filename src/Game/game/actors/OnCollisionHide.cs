using Swivel.Engine.Physics;
using Swivel.Engine.Scene;

/// <summary>Switches the listed objects off when the chair enters this object's trigger.</summary>
public class OnCollisionHide : Component
{
    public SceneObject[] toHide = [];

    protected override void OnTriggerEntry(Collider other)
    {
        if (!ChairContact.IsChair(other))
            return;
        foreach (var obj in toHide)
            if (obj is { IsDestroyed: false })
                obj.SetActive(false);
    }
}
