/*
 * Builds the scene objects that physics tests share and advances a test world by whole physics
 * steps. `Box` and `Ball` follow one path: create the object, add a body through `AddBody` if
 * wanted, add the collider, then a `ContactLog` so that touches can be asserted. `Floor` leaves
 * out the body, which is what makes it static.
 */
using System.Numerics;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Tests.Physics;

/// <summary>Small builders for physics tests: floors, boxes and balls with the components a case needs.</summary>
internal static class PhysicsKit
{
    public static PhysicsWorld World => PhysicsWorld.Current;

    /// <summary>A static floor whose top face is at <paramref name="top"/>.</summary>
    public static SceneObject Floor(float top = 0f)
    {
        // The slab is 1 thick, so its centre goes half a unit below the wanted top: `top` = 2 puts
        // the centre at 1.5.
        var floor = new SceneObject("Floor") { LocalPosition = new Vector3(0, top - 0.5f, 0) };
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        floor.AddComponent<ContactLog>();
        return floor;
    }

    /// <summary>
    /// A null size gives a unit cube. With `body: false` the mass, kinematic and gravity arguments
    /// have no effect.
    /// </summary>
    public static SceneObject Box(string name, Vector3 position, Vector3? size = null, float? mass = null, bool kinematic = false,
        bool trigger = false, bool body = true, bool gravity = true)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        if (body)
            AddBody(o, mass, kinematic, gravity);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        o.AddComponent<ContactLog>();
        return o;
    }

    public static SceneObject Ball(string name, Vector3 position, float radius = 0.5f, float? mass = null, bool kinematic = false,
        bool trigger = false, bool body = true, bool gravity = true)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        if (body)
            AddBody(o, mass, kinematic, gravity);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        o.AddComponent<ContactLog>();
        return o;
    }

    public static RigidBody AddBody(SceneObject o, float? mass = null, bool kinematic = false, bool gravity = true)
    {
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        // A null mass leaves the value the component starts with.
        if (mass is { } m)
            rb.Mass = m;
        return rb;
    }

    /// <summary>
    /// Throws with the object's name when there is no body, so a badly built test fails here and
    /// not later on a null reference.
    /// </summary>
    public static RigidBody Body(this SceneObject o) => o.GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{o.Name} has no body");

    /// <summary>Frames of exactly one physics step each (0.02 s at time scale 1).</summary>
    public static void Steps(this TestWorld world, int count) => world.Frames(count, 0.02f);
}
