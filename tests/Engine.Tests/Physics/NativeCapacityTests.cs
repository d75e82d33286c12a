/*
 * Tests NativeCapacity at two levels. Two tests drive a bare Jitter2 world and call Reserve
 * themselves; the one between them builds objects through the engine and checks that the room is
 * already there. The bare worlds step on one thread in deterministic mode, so two runs can be
 * compared exactly.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Swivel.Engine.Tests.Physics;

/// <summary>
/// The room reserved up front in a Jitter2 body's own contact lists and its island: it reaches the lists the body really uses (so
/// a Jitter2 update that changes them fails here, loudly, instead of quietly reserving nothing), every body the
/// physics world makes gets it, and a pile stepped with it comes out bit for bit as one stepped without.
/// </summary>
public sealed class NativeCapacityTests
{
    /// <summary>
    /// The box starts with its underside at 0.7, above the ground's top at 0.5, and has 30 * 0.02 =
    /// 0.6 seconds to land. Contacts therefore appear only after Reserve has run.
    /// </summary>
    [Fact]
    public void Reserved_lists_are_the_ones_the_body_fills_with_its_contacts()
    {
        using var world = new World { SolveMode = SolveMode.Deterministic };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(20f, 1f, 20f));
        ground.MotionType = Jitter2.Dynamics.MotionType.Static;
        var box = world.CreateRigidBody();
        box.AddShape(new BoxShape(1f));
        box.Position = new JVector(0f, 1.2f, 0f);
        NativeCapacity.Reserve(box);

        for (var i = 0; i < 30; i++)
            world.Step(0.02f, multiThread: false);

        Assert.True(box.Contacts.Count > 0, "the box rests on the ground");
        Assert.Equal(box.Contacts.Count, NativeCapacity.ContactsOf(box).Count);
        Assert.Equal(box.Connections.Count, NativeCapacity.ConnectionsOf(box).Count);
        // Equal counts could be chance, so each contact is also looked up in the reserved
        // collection.
        foreach (var arbiter in box.Contacts)
            Assert.Contains(arbiter, NativeCapacity.ContactsOf(box));
        Assert.Contains(box, NativeCapacity.BodiesOf(box.Island));
    }

    /// <summary>
    /// Each row holds a function rather than an object, so that the object is made inside the test,
    /// once its TestWorld exists. The expected room for a static box grows with its footprint, 6 *
    /// 5 = 30, between the per-body figure and the upper limit used for the wide floor.
    /// </summary>
    public static TheoryData<string, Func<SceneObject>, int> Bodies => new()
    {
        { "a dynamic box", () => PhysicsKit.Box("Box", new Vector3(0, 2, 0)), NativeCapacity.ContactsPerBody },
        { "a kinematic box", () => PhysicsKit.Box("Box", new Vector3(0, 2, 0), kinematic: true), NativeCapacity.ContactsPerBody },
        { "a small static box", () => PhysicsKit.Box("Box", new Vector3(0, 2, 0), body: false), NativeCapacity.ContactsPerBody },
        { "a static box 6 by 5", () => PhysicsKit.Box("Box", new Vector3(0, 2, 0), size: new Vector3(6, 1, 5), body: false), 30 },
        { "a wide floor", () => PhysicsKit.Floor(-3f), NativeCapacity.MostContactsPerStaticBody },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Every_body_the_world_makes_has_room_for_its_first_contacts(string name, Func<SceneObject> make, int contacts)
    {
        _ = name;
        using var t = new TestWorld();
        var o = make();
        t.Steps(1);

        // An object with a RigidBody uses that body's native one; a static object has none, and
        // its collider's own body is taken instead.
        var native = o.GetComponent<RigidBody>()?.Native ?? o.GetComponent<BoxCollider>()!.OwnBody!;
        Assert.True(NativeCapacity.ConnectionsOf(native).Capacity >= NativeCapacity.ContactsPerBody);
        // EnsureCapacity(0) asks for nothing and returns the present capacity, so the check
        // doesn't enlarge what it measures.
        Assert.True(NativeCapacity.ContactsOf(native).EnsureCapacity(0) >= contacts);
        if (native.Island is { } island && o.GetComponent<RigidBody>() is { IsKinematic: false })
            Assert.True(NativeCapacity.BodiesOf(island).EnsureCapacity(0) >= NativeCapacity.BodiesPerIsland);
    }

    [Fact]
    public void A_pile_stepped_with_reserved_lists_ends_bit_for_bit_where_it_does_without()
    {
        // Floats are compared without tolerance, so the slightest drift in any box fails the test.
        Assert.Equal(Pile(reserve: false), Pile(reserve: true));
    }

    /// <summary>Boxes dropped onto one another and the ground, tumbling into many contacts that come and go.</summary>
    private static List<(float, float, float, float, float, float, float)> Pile(bool reserve)
    {
        using var world = new World { SolveMode = SolveMode.Deterministic };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(20f, 1f, 20f));
        ground.MotionType = Jitter2.Dynamics.MotionType.Static;
        if (reserve)
            NativeCapacity.Reserve(ground);
        var boxes = new List<JBody>();
        for (var i = 0; i < 24; i++)
        {
            var body = world.CreateRigidBody();
            if (reserve)
                NativeCapacity.Reserve(body);
            body.AddShape(new BoxShape(0.8f));
            // Boxes 0.8 high start 0.9 apart, so none overlap at first. The sideways offsets
            // repeat every five and three boxes, which makes them land off centre: box 7 starts at
            // (0.04, 7.8, 0.23).
            body.Position = new JVector(0.37f * (i % 5) - 0.7f, 1.5f + 0.9f * i, 0.23f * (i % 3));
            body.Orientation = JQuaternion.CreateFromMatrix(JMatrix.CreateRotationY(0.3f * i));
            boxes.Add(body);
        }
        for (var i = 0; i < 400; i++)
            world.Step(0.02f, multiThread: false);
        // Copied into plain values here, before the world is disposed on return.
        return boxes.Select(b => (b.Position.X, b.Position.Y, b.Position.Z, b.Orientation.X, b.Orientation.Y, b.Orientation.Z, b.Orientation.W)).ToList();
    }
}
