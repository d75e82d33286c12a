using Swivel.Engine.Physics;
using Swivel.Engine.Scene;

/// <summary>
/// Makes its object a physics prop at creation: a dynamic rigid body when it has no body (an existing one, kinematic or
/// not, is left as it is), and a box fitted to what it shows when it has no collider of any shape.
/// </summary>
public class RBAwaker : Component
{
    protected override void OnCreate()
    {
        if (SceneObject.GetComponent<RigidBody>() is null)
            SceneObject.AddComponent<RigidBody>().IsKinematic = false;
        if (SceneObject.GetComponent<Collider>() is null)
            SceneObject.AddComponent<BoxCollider>();
    }
}
