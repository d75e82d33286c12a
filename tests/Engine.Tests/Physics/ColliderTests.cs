/*
 * Checks how colliders take their shape, size and owning body from the scene, and how that carries
 * over into the simulation. A test builds scene objects with the PhysicsKit helpers or from a
 * template, advances its TestWorld by steps or seconds, then reads positions, bounds and
 * AttachedBody back. Expected resting heights are the height of the surface below plus half the
 * object's own height, with the floor's top at y = 0. Assertions made before any step cover what
 * must hold at once, later ones what the simulation makes of it.
 */
using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using static Swivel.Engine.Tests.Physics.PhysicsKit;

namespace Swivel.Engine.Tests.Physics;

public sealed class ColliderTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, theory rows included, so no case sees
    /// objects left by another.
    /// </summary>
    private readonly TestWorld _world = new();

    /// <summary>
    /// The log's lists are static and outlive the test instance, so they are emptied before each
    /// case.
    /// </summary>
    public ColliderTests() => ContactLog.Clear();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string, Vector3, Vector3> BoundsCases => new()
    {
        // collider kind, expected centre, expected size; the object sits at (1, 2, 3), turned 90 degrees about y, scaled (2, 1, 1)
        { "box", new Vector3(1, 2.5f, 3), new Vector3(3, 2, 4) },
        { "sphere", new Vector3(1, 2.5f, 3), new Vector3(2, 2, 2) },
        { "capsule", new Vector3(1, 2.5f, 3), new Vector3(0.5f, 0.5f, 3) },
    };

    /// <summary>
    /// Compares the expected box with two sources: the collider's own Bounds, read before any step,
    /// and the bounding box of the Jitter2 shape after one step under a turned parent.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void World_bounds_follow_the_objects_placement_and_scale(string kind, Vector3 center, Vector3 size)
    {
        var o = new SceneObject("Shape") { LocalPosition = new Vector3(1, 2, 3), LocalRotation = Rotations.Euler(0, 90, 0), LocalScale = new Vector3(2, 1, 1) };
        Collider c = kind switch
        {
            "box" => o.AddComponent<BoxCollider>(),
            "sphere" => o.AddComponent<SphereCollider>(),
            _ => o.AddComponent<CapsuleCollider>(),
        };
        // The offset is local. A turn about y leaves it pointing up and the y scale is 1, so the
        // world centre is 2 + 0.5 = 2.5 high.
        c.Center = new Vector3(0, 0.5f, 0);
        switch (c)
        {
            case BoxCollider box: box.Size = new Vector3(2, 2, 3); break; // x: 2 * 2 = 4 along world z; z: 3 along world x
            case SphereCollider sphere: sphere.Radius = 0.5f; break; // grows with the largest scale axis
            // The capsule lies along local x, so its height takes that scale, 1.5 * 2 = 3. Its
            // radius lies across y and z, both scaled by 1, and stays 0.25, which gives 0.5
            // across.
            case CapsuleCollider capsule: capsule.Radius = 0.25f; capsule.Height = 1.5f; capsule.Direction = CapsuleDirection.X; break; // 3 along world z
        }

        var b = c.Bounds;

        Assert.True(Vector3.Distance(center, b.Center) < 1e-4f, $"centre {b.Center}");
        Assert.True(Vector3.Distance(size, b.Size) < 1e-4f, $"size {b.Size}");

        // The shape the physics world built sits where the collider says it is, also as part of a turned body above it.
        var carrier = new SceneObject("Carrier") { LocalPosition = new Vector3(-1, 0, 2), LocalRotation = Rotations.Euler(0, -30, 0) };
        // With gravity on, the carrier would start to fall during the step. Held still, and with
        // SetParent leaving the shape where it was in the world, the bounds taken earlier remain
        // the right answer.
        AddBody(carrier, gravity: false);
        o.SetParent(carrier);
        _world.Steps(1);
        var simulated = c.Shape!.WorldBoundingBox.ToBounds();
        Assert.True(Vector3.Distance(b.Center, simulated.Center) < 0.02f, $"simulated centre {simulated.Center}");
        Assert.True(Vector3.Distance(b.Size, simulated.Size) < 0.05f, $"simulated size {simulated.Size}");
    }

    /// <summary>
    /// Follows one collider through four owners in turn: none, its own object's body, the tray's
    /// body once its own is destroyed, and none again after leaving the tray. AttachedBody is read
    /// straight after each change, without a step between.
    /// </summary>
    [Fact]
    public void Colliders_rehome_to_the_nearest_body_as_bodies_come_and_go()
    {
        Floor();
        var mug = Box("Mug", new Vector3(0, 2, 0), size: new Vector3(0.2f, 0.3f, 0.2f), body: false);
        var collider = mug.GetComponent<Collider>()!;
        _world.Steps(10);
        Assert.Null(collider.AttachedBody);
        Assert.Equal(2f, mug.Position.Y); // static: it stays in the air

        var body = mug.AddComponent<RigidBody>(); // dropped
        Assert.Same(body, collider.AttachedBody);
        _world.Seconds(2f);
        // The mug is 0.3 high, so its centre rests at 0.15.
        Assert.InRange(mug.Position.Y, 0.13f, 0.16f);

        var tray = Box("Tray", new Vector3(4, 3, 0), size: new Vector3(1, 0.1f, 1));
        mug.SetParent(tray); // now part of the tray's body, and its body below the tray's still rules it
        Assert.Same(body, collider.AttachedBody);
        // Destroyed immediately, because the next line already expects the collider to have passed
        // to the tray's body.
        Component.DestroyImmediate(body);
        Assert.Same(tray.Body(), collider.AttachedBody);

        mug.SetParent(null);
        Assert.Null(collider.AttachedBody);
    }

    public enum ShelfHistory { JustPlaced, Scaled, LostItsBody, UnderAMovedParent }

    /// <summary>
    /// A solid without a body stands wherever game code last put it, however it came to be one: a ball dropped where it
    /// went lands on it, one dropped where it was falls to the floor.
    /// </summary>
    [Theory]
    [InlineData(ShelfHistory.JustPlaced)]
    [InlineData(ShelfHistory.Scaled)]
    [InlineData(ShelfHistory.LostItsBody)]
    [InlineData(ShelfHistory.UnderAMovedParent)]
    public void A_solid_without_a_body_stands_where_game_code_moved_it(ShelfHistory history)
    {
        Floor();
        var holder = new SceneObject("Holder");
        // Only the LostItsBody case starts with a body. It is kinematic so that the shelf is still
        // at height 1 when the body is taken away.
        var shelf = Box("Shelf", new Vector3(0, 1, 0), size: new Vector3(1, 0.2f, 1), body: history == ShelfHistory.LostItsBody, kinematic: true);
        shelf.SetParent(holder, keepWorldPlacement: true);
        _world.Steps(5);
        if (history == ShelfHistory.Scaled)
        {
            // The steps after this let the world take in the new scale before the move, so the two
            // changes arrive separately.
            shelf.LocalScale = new Vector3(1.5f, 1, 1.5f);
            _world.Steps(5);
        }
        if (history == ShelfHistory.LostItsBody)
        {
            Component.DestroyImmediate(shelf.Body());
            _world.Steps(5);
        }

        // Here the shelf's own local placement stays untouched and only its parent moves, so the
        // world has to notice a change made further up.
        if (history == ShelfHistory.UnderAMovedParent)
            holder.LocalPosition += new Vector3(5, 0, 0);
        else
            shelf.Position += new Vector3(5, 0, 0);
        // The move gets a step of its own before the balls exist. They then fall at x = 5, over
        // the shelf, and at x = 0, which even the scaled shelf, reaching from 4.25 to 5.75, has
        // left.
        _world.Steps(1);
        var onIt = Ball("OnIt", new Vector3(5, 2, 0), radius: 0.2f);
        var whereItWas = Ball("WhereItWas", new Vector3(0, 2, 0), radius: 0.2f);
        _world.Seconds(2f);

        // A ball of radius 0.2 on the top at 1.1 has its centre at 1.3; on the floor it has it at
        // 0.2.
        Assert.InRange(onIt.Position.Y, 1.25f, 1.35f); // resting on the shelf's top at 1.1
        Assert.InRange(whereItWas.Position.Y, 0.15f, 0.25f); // on the floor
    }

    /// <summary>
    /// The cart has no collider of its own, so the child's box, offset by 1 along x, is the only
    /// thing that can stop it at the floor. The box exists before the body does and must join it
    /// when the body is added.
    /// </summary>
    [Fact]
    public void A_collider_below_a_body_moves_with_it()
    {
        Floor();
        var cart = new SceneObject("Cart") { LocalPosition = new Vector3(0, 2, 0) };
        var side = new SceneObject("Side");
        side.SetParent(cart, keepWorldPlacement: false);
        side.LocalPosition = new Vector3(1, 0, 0);
        side.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        _world.Steps(5);
        Assert.Null(side.GetComponent<Collider>()!.AttachedBody);

        AddBody(cart);
        _world.Seconds(2f);

        Assert.Same(cart.Body(), side.GetComponent<Collider>()!.AttachedBody);
        Assert.True(side.GetComponent<Collider>()!.Bounds.Min.Y > -0.02f); // landed on the floor, not through it
        Assert.True(cart.Position.Y < 1f);
    }

    /// <summary>
    /// Without a given size the box copies the extent reported by the IBoundsSource on its object,
    /// centre included. With no such source it is a unit box, and a size written in a template wins
    /// over the fitted one.
    /// </summary>
    [Fact]
    public void A_box_added_at_run_time_without_a_size_fits_what_its_object_shows()
    {
        var shard = new SceneObject("Shard");
        shard.AddComponent<FakeShapeRenderer>();
        var fitted = shard.AddComponent<BoxCollider>();
        var bare = new SceneObject("Bare").AddComponent<BoxCollider>();
        var sized = new SceneObject("Sized");
        sized.AddComponent<FakeShapeRenderer>();

        Assert.Equal(new Vector3(0.3f, 0.5f, 0.2f), fitted.Size);
        Assert.Equal(new Vector3(0, 0.25f, 0), fitted.Center);
        Assert.Equal(Vector3.One, bare.Size);

        _world.WriteContent("Props/Sized", """{ "components": [ { "type": "FakeShapeRenderer" }, { "type": "BoxCollider", "Size": [2, 3, 4] } ] }""");
        var copy = _world.Runtime.Content.LoadTemplate("Props/Sized").Copy();
        Assert.Equal(new Vector3(2, 3, 4), copy.GetComponent<BoxCollider>()!.Size);
    }

    [Fact]
    public void A_body_added_at_run_time_takes_an_impulse_at_once_and_a_box_added_after_it_joins_it()
    {
        Floor();
        var chair = new SceneObject("Chair") { LocalPosition = new Vector3(0, 1, 0) };
        var extinguisher = new SceneObject("Extinguisher");
        extinguisher.SetParent(chair, keepWorldPlacement: false);
        extinguisher.LocalPosition = new Vector3(0.5f, 0.5f, 0);
        extinguisher.AddComponent<FakeShapeRenderer>();
        _world.Steps(3);

        // Once detached it stands free at (0.5, 1.5, 0), the chair's position plus the local
        // offset.
        extinguisher.SetParent(null);
        var body = extinguisher.AddComponent<RigidBody>();
        // The impulse comes before the object has a collider. The velocity asserted below equals
        // the impulse, as it does for a mass of 1, and adding the box afterwards must not disturb
        // it.
        body.AddForce(new Vector3(0, 4, 6), ForceMode.Impulse);
        var box = extinguisher.AddComponent<BoxCollider>();

        Assert.Equal(new Vector3(0, 4, 6), body.Velocity);
        Assert.Equal(new Vector3(0.3f, 0.5f, 0.2f), box.Size);
        Assert.Same(body, box.AttachedBody);
        _world.Seconds(3f);
        Assert.True(extinguisher.Position.Z > 3f, $"thrown to {extinguisher.Position}");
        Assert.True(box.Bounds.Min.Y > -0.02f && box.Bounds.Min.Y < 0.1f, $"lying at {box.Bounds}");
    }

    /// <summary>Breaks like a window: on its first trigger entry the pane's collider goes off and every shard gets a box and a body.</summary>
    private sealed class Pane : Component
    {
        protected override void OnTriggerEntry(Collider other)
        {
            GetComponent<BoxCollider>()!.IsEnabled = false;
            // Adding components leaves the list of children itself unchanged, so it can be walked
            // while the shards are equipped.
            foreach (var shard in SceneObject.Children)
            {
                shard.AddComponent<BoxCollider>();
                shard.AddComponent<RigidBody>();
            }
        }
    }

    [Fact]
    public void Colliders_and_bodies_added_in_a_contact_entry_take_part_from_the_next_step()
    {
        Floor();
        var pane = Box("Pane", new Vector3(0, 1, 0), size: new Vector3(2, 2, 0.1f), trigger: true, body: false);
        pane.AddComponent<Pane>();
        var shards = Enumerable.Range(0, 4).Select(i =>
        {
            var shard = new SceneObject("Shard" + i);
            shard.SetParent(pane, keepWorldPlacement: false);
            // The shards stand at x = -0.75, -0.25, 0.25 and 0.75. Their unit boxes are scaled to
            // 0.4 wide, which leaves gaps of 0.1, so they don't push one another apart.
            shard.LocalPosition = new Vector3(i * 0.5f - 0.75f, 0.5f, 0);
            shard.LocalScale = new Vector3(0.4f, 0.4f, 0.05f);
            return shard;
        }).ToList();
        var ball = Ball("Ball", new Vector3(0, 1, -3), kinematic: true);

        // Puts the kinematic ball against the pane, whose front face is at z = -0.05, so that the
        // next step reports the trigger entry.
        ball.Position = new Vector3(0, 1, -0.2f);
        _world.Steps(1);
        _world.Seconds(2f);

        // A shard lying flat has its centre at 0.025, half its thickness of 0.05; one standing on
        // edge has it at 0.2.
        Assert.All(shards, s => Assert.InRange(s.Position.Y, 0.005f, 0.2f)); // fallen from 1.5 onto the floor
    }

    [Fact]
    public void Physics_components_load_from_a_template()
    {
        _world.WriteContent("Props/Cannonball", """
        {
          "position": [0, 5, 0],
          "components": [
            { "type": "RigidBody", "Mass": 3, "Drag": 0.5, "UseGravity": false, "Locks": "RotationX" },
            { "type": "SphereCollider", "Radius": 0.25, "Center": [0, 0.1, 0] },
            { "type": "CapsuleCollider", "Radius": 0.1, "Height": 1, "Direction": "Z", "IsTrigger": true }
          ]
        }
        """);
        var ball = _world.Runtime.Content.LoadTemplate("Props/Cannonball").Copy();
        _world.Steps(10);

        var body = ball.Body();
        Assert.Equal((3f, 0.5f, false, MotionLocks.RotationX), (body.Mass, body.Drag, body.UseGravity, body.Locks));
        // Exactly 5 after ten steps, which shows that UseGravity was read as false.
        Assert.Equal(5f, ball.Position.Y);
        Assert.True(ball.GetComponent<CapsuleCollider>()!.IsTrigger);
        Assert.Same(body, ball.GetComponent<SphereCollider>()!.AttachedBody);
    }

    [Theory]
    [InlineData("""{ "type": "RigidBody", "Mass": 0 }""", "Mass")]
    [InlineData("""{ "type": "RigidBody", "Mass": -2 }""", "Mass")]
    [InlineData("""{ "type": "RigidBody", "Drag": -1 }""", "Drag")]
    [InlineData("""{ "type": "BoxCollider", "Size": [1, 0, 1] }""", "Size")]
    [InlineData("""{ "type": "SphereCollider", "Radius": 0 }""", "Radius")]
    [InlineData("""{ "type": "CapsuleCollider", "Height": -1 }""", "Height")]
    [InlineData("""{ "type": "BallSocketJoint", "SwingLimit": 0 }""", "SwingLimit")]
    public void Bad_physics_values_are_an_error_at_template_load_naming_the_place(string component, string field)
    {
        // The valid sphere comes first so that the bad component has index 1, as the expected
        // place says. With two dollar signs only double braces interpolate, and the single ones
        // stay JSON.
        _world.WriteContent("Bad/Prop", $$"""{ "name": "Prop", "children": [ { "name": "Part", "components": [ { "type": "SphereCollider" }, {{component}} ] } ] }""");

        var e = Assert.Throws<ContentException>(() => _world.Runtime.Content.LoadTemplate("Bad/Prop"));

        Assert.Equal("/children/0/components/1", e.Place);
        Assert.Contains(field, e.Problem);
    }

    /// <summary>
    /// The setters themselves must throw, as no step follows. One negative axis is enough to reject
    /// a size.
    /// </summary>
    [Fact]
    public void Bad_values_set_by_code_throw_at_once()
    {
        var o = Box("Crate", Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Body().Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => o.GetComponent<BoxCollider>()!.Size = new Vector3(1, -1, 1));
    }

    [Fact]
    public void A_switched_off_collider_takes_no_part_until_switched_on_again()
    {
        Floor();
        var crate = Box("Crate", new Vector3(0, 3, 0));
        var pad = Box("Pad", new Vector3(0, 1, 0), size: new Vector3(4, 0.2f, 4), body: false);
        pad.GetComponent<Collider>()!.IsEnabled = false;

        _world.Seconds(2f);
        Assert.InRange(crate.Position.Y, 0.48f, 0.52f); // fell through the switched-off pad

        // The crate is lifted before the next step runs with the pad on. Left at 0.5, its top at
        // 1.0 would reach into the pad, whose underside is at 0.9.
        crate.Position = new Vector3(0, 3, 0);
        pad.GetComponent<Collider>()!.IsEnabled = true;
        _world.Seconds(2f);
        // The pad's top is at 1.1, and half the crate adds 0.5, giving 1.6.
        Assert.InRange(crate.Position.Y, 1.58f, 1.62f); // lands on it now
    }
}
