/*
 * Checks which pairs of colliders report trigger or collision entries, how often, to whom, and
 * what a contact does to motion. Box, Ball and Floor give their objects a ContactLog, which writes
 * each entry it receives into one static list; objects made directly need one added by hand. A
 * test places its parties, advances the world so that contacts are found and delivered, then
 * compares the list. It is mostly sorted first, because the order in which the two parties hear of
 * a contact is seldom the point. The constructor clears the list, since it outlives each test's
 * world.
 */
using System.Numerics;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using static Swivel.Engine.Tests.Physics.PhysicsKit;

namespace Swivel.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly TestWorld _world = new();

    public ContactTests() => ContactLog.Clear();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Dynamic_body_entering_a_static_trigger_gives_one_entry_to_each_party_and_keeps_its_course()
    {
        var ball = Ball("Ball", new Vector3(-4, 0, 0), gravity: false);
        ball.Body().AngularDrag = 0f;
        ball.Body().Velocity = new Vector3(4, 0, 0);
        Box("Gate", Vector3.Zero, size: new Vector3(2, 2, 2), trigger: true, body: false);

        // At speed 4 for two seconds the ball goes from -4 to 4, crossing the gate, which spans -1
        // to 1.
        _world.Seconds(2f); // through the gate and out

        Assert.Equal(new[] { "Ball trigger Gate", "Gate trigger Ball" }, ContactLog.Entries.Order());
        // Compared exactly, so neither the trigger nor any drag may take anything from the
        // velocity.
        Assert.Equal(new Vector3(4, 0, 0), ball.Body().Velocity);
        Assert.InRange(ball.Position.X, 3.9f, 4.1f);
        Assert.Equal(0f, ball.Position.Y, 4);
    }

    [Fact]
    public void Each_new_overlap_with_a_trigger_is_a_new_entry()
    {
        var ball = Ball("Ball", new Vector3(-3, 0, 0), kinematic: true);
        Box("Gate", Vector3.Zero, size: new Vector3(2, 2, 2), trigger: true, body: false);

        // In at 0, still in at 0.5, out at -3, in again at 0 and still in at 0.2: two overlaps.
        // The moves inside the gate would show up as extra entries if an overlap were reported
        // again after a move.
        foreach (var x in new[] { 0f, 0.5f, -3f, 0f, 0.2f })
        {
            ball.Position = new Vector3(x, 0, 0);
            _world.Steps(3);
        }

        Assert.Equal(4, ContactLog.Entries.Count); // two entries per overlap, two overlaps
    }

    /// <summary>
    /// The first three kinds are solid and the last three are triggers. Static means that there is
    /// no body at all.
    /// </summary>
    public enum Kind { Dynamic, Kinematic, Static, DynamicTrigger, KinematicTrigger, StaticTrigger }

    /// <summary>
    /// The rows follow two rules. Two solids report a collision if at least one is dynamic. A pair
    /// with a trigger in it reports a trigger entry if at least one party has a body, dynamic or
    /// kinematic, even when both are triggers.
    /// </summary>
    public static TheoryData<Kind, Kind, string> PairTable => new()
    {
        // The mover comes from the left; the other waits at the origin, a resting body asleep by then.
        { Kind.Dynamic, Kind.Static, "collision" },
        { Kind.Dynamic, Kind.Dynamic, "collision" },
        { Kind.Dynamic, Kind.Kinematic, "collision" },
        { Kind.Kinematic, Kind.Dynamic, "collision" },
        { Kind.Kinematic, Kind.Static, "" },
        { Kind.Kinematic, Kind.Kinematic, "" },
        { Kind.Dynamic, Kind.StaticTrigger, "trigger" },
        { Kind.Kinematic, Kind.StaticTrigger, "trigger" },
        { Kind.Dynamic, Kind.KinematicTrigger, "trigger" },
        { Kind.DynamicTrigger, Kind.Static, "trigger" },
        { Kind.KinematicTrigger, Kind.Dynamic, "trigger" },
        { Kind.StaticTrigger, Kind.Dynamic, "trigger" },   // a trigger without a body, moved by game code, meets a resting body
        { Kind.StaticTrigger, Kind.Kinematic, "trigger" },
        { Kind.StaticTrigger, Kind.Static, "" },
        { Kind.StaticTrigger, Kind.StaticTrigger, "" },
        { Kind.DynamicTrigger, Kind.StaticTrigger, "trigger" },
    };

    [Theory]
    [MemberData(nameof(PairTable))]
    public void Which_pairs_report_an_entry(Kind mover, Kind other, string expected)
    {
        // Both parties are made before the wait, so the mover too may be asleep when it is set
        // going.
        Make("Other", other, Vector3.Zero);
        var m = Make("Mover", mover, new Vector3(-3, 0, 0));
        _world.Seconds(2f); // long enough for a resting body to fall asleep
        // Drops whatever was logged while the scene settled, so that only the approach counts.
        ContactLog.Clear();

        // A dynamic mover is given a velocity once and left to the simulation. The others are
        // moved by hand, 100 times 0.05, from -3 to 2 and so right past the origin.
        if (mover is Kind.Dynamic or Kind.DynamicTrigger)
            m.Body().Velocity = new Vector3(3, 0, 0);
        for (var i = 0; i < 100; i++)
        {
            if (mover is not (Kind.Dynamic or Kind.DynamicTrigger))
                m.Position += new Vector3(0.05f, 0, 0);
            _world.Steps(1);
        }

        // Written in sorted order, Mover before Other, to match the sorted log.
        var want = expected.Length == 0 ? [] : new[] { $"Mover {expected} Other", $"Other {expected} Mover" };
        // Duplicates are removed here so that a failure shows which entries are wrong; the count
        // below then catches repeats over the many steps of overlap.
        Assert.Equal(want, ContactLog.Entries.Distinct().Order());
        Assert.Equal(want.Length, ContactLog.Entries.Count); // once per pair, not once per step
    }

    /// <summary>
    /// Gravity is off for the dynamic kinds, so they stay at the height of the other party during
    /// the two seconds of waiting.
    /// </summary>
    private static SceneObject Make(string name, Kind kind, Vector3 at) => kind switch
    {
        Kind.Dynamic => Box(name, at, gravity: false),
        Kind.Kinematic => Box(name, at, kinematic: true),
        Kind.Static => Box(name, at, body: false),
        Kind.DynamicTrigger => Box(name, at, gravity: false, trigger: true),
        Kind.KinematicTrigger => Box(name, at, kinematic: true, trigger: true),
        _ => Box(name, at, body: false, trigger: true),
    };

    [Fact]
    public void A_trigger_carried_by_a_moving_parent_meets_a_resting_body()
    {
        var walker = new SceneObject("Walker") { LocalPosition = new Vector3(-4, 0, 0) };
        var reach = Box("Reach", Vector3.Zero, size: new Vector3(0.5f, 2, 0.5f), trigger: true, body: false);
        // The trigger is put in place below the walker before any step runs, so its brief stay at
        // the origin is never simulated.
        reach.SetParent(walker, keepWorldPlacement: false);
        reach.LocalPosition = new Vector3(0, 1, 0);
        // Without gravity the mug hangs at the trigger's height and can fall asleep there.
        Box("Mug", new Vector3(0, 1, 0), size: new Vector3(0.2f, 0.3f, 0.2f), gravity: false);
        _world.Seconds(2f); // the mug is asleep by now

        // 80 moves of 0.05 take the walker from -4 to 0. The half widths 0.25 and 0.1 add up to
        // 0.35, so the trigger reaches the mug at about the 73rd move. Only the parent is moved,
        // so the child's shape has to follow it and wake the mug.
        for (var i = 0; i < 80; i++)
        {
            walker.LocalPosition += new Vector3(0.05f, 0, 0); // walked by game code along its path
            _world.Steps(1);
        }

        Assert.Equal(new[] { "Mug trigger Reach", "Reach trigger Mug" }, ContactLog.Entries.Order());
    }

    [Fact]
    public void A_walking_trigger_that_stops_stays_where_its_object_stopped()
    {
        var reach = Box("Reach", new Vector3(-4, 0, 0), size: new Vector3(1, 1, 1), trigger: true, body: false);
        for (var i = 0; i < 40; i++)
        {
            reach.LocalPosition += new Vector3(0.05f, 0, 0); // walked by game code, then left standing at x = -2
            _world.Steps(1);
        }
        // Just clear of where it stopped: a trigger that drifted on at its walking speed would reach it.
        Box("Mug", new Vector3(-1.2f, 0, 0), size: new Vector3(0.2f, 0.2f, 0.2f), gravity: false);
        // The trigger's right face is at -1.5 and the mug's left face at -1.3. Drifting on at 0.05
        // a step would close that gap of 0.2 in four steps, so two seconds are ample to expose it.
        _world.Seconds(2f);

        Assert.Empty(ContactLog.Entries);
        // Four decimals, since 40 additions of 0.05 gather rounding error.
        Assert.Equal(-2f, reach.Position.X, 4);
        reach.LocalPosition = new Vector3(-1.2f, 0, 0); // and it still meets what it is moved onto
        _world.Steps(2);
        Assert.Equal(new[] { "Mug trigger Reach", "Reach trigger Mug" }, ContactLog.Entries.Order());
    }

    [Fact]
    public void A_trigger_on_a_ragdolls_root_reports_others_but_not_the_ragdolls_own_bones()
    {
        var person = Box("Person", Vector3.Zero, size: new Vector3(1, 2, 1), trigger: true, body: false);
        // The bones are kinematic bodies inside a trigger without a body, a pair that otherwise
        // reports entries. The group on the root is what keeps them quiet, including the head,
        // which is a grandchild.
        person.AddComponent<RagdollGroup>();
        var torso = Box("Torso", new Vector3(0, 0.5f, 0), size: new Vector3(0.4f, 0.6f, 0.3f), kinematic: true);
        torso.SetParent(person, keepWorldPlacement: true);
        var head = Box("Head", new Vector3(0, 0.95f, 0), size: new Vector3(0.2f, 0.2f, 0.2f), kinematic: true);
        head.SetParent(torso, keepWorldPlacement: true);
        // The ball spans -0.8 to -0.2 in height and the torso starts at 0.2, so the person's
        // trigger is all it can touch.
        var chair = Ball("Chair", new Vector3(-3, -0.5f, 0), radius: 0.3f, gravity: false); // low, clear of the bones
        chair.Body().AngularDrag = 0f;
        chair.Body().Velocity = new Vector3(4, 0, 0);

        for (var i = 0; i < 60; i++)
        {
            person.LocalPosition += new Vector3(0.01f, 0, 0); // walking, bones and all
            _world.Steps(1);
        }

        Assert.Equal(new[] { "Chair trigger Person", "Person trigger Chair" }, ContactLog.Entries.Order());
    }

    [Fact]
    public void A_trigger_does_not_push_and_a_solid_on_the_same_spot_does()
    {
        Floor();
        // The two crates fall in separate columns, four units apart, so that the only difference
        // between them is whether the box below is a trigger.
        var onTrigger = Box("OnTrigger", new Vector3(-2, 2, 0));
        var onSolid = Box("OnSolid", new Vector3(2, 2, 0));
        Box("Pad", new Vector3(-2, 0.5f, 0), trigger: true, body: false);
        Box("Block", new Vector3(2, 0.5f, 0), body: false);

        _world.Seconds(2f);

        Assert.InRange(onTrigger.Position.Y, 0.48f, 0.52f); // fell through the pad onto the floor
        Assert.InRange(onSolid.Position.Y, 1.48f, 1.52f); // rests on the block
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_chairs_rider_kinematic_inside_it_neither_pushes_the_chair_nor_reports_a_contact(bool ignored)
    {
        // The text carries its own trailing comma, so the component list is valid JSON with or
        // without it.
        var ignore = ignored ? """{ "type": "ContactIgnore", "Other": "Rider" },""" : "";
        // The chair's box reaches from 0 to 1 and the rider's capsule from 0.5 to 1.7, so they
        // overlap by half a unit from the start. A kinematic rider does not give way, so without
        // the ignore the chair would be the one pushed.
        _world.WriteContent("Actors/Chair", $$"""
        {
          "name": "Chair", "position": [0, 0.5, 0],
          "components": [ {{ignore}} { "type": "RigidBody", "Mass": 10 }, { "type": "BoxCollider" }, { "type": "ContactLog" } ],
          "children": [
            { "name": "Rider", "position": [0, 0.6, 0],
              "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "CapsuleCollider", "Radius": 0.3, "Height": 1.2 },
                              { "type": "ContactLog" } ] }
          ]
        }
        """);
        Floor();
        var chair = _world.Runtime.Content.LoadTemplate("Actors/Chair").Copy();

        _world.Seconds(2f);

        var riderEntries = ContactLog.Entries.Where(e => e.Contains("Rider")).ToList();
        if (ignored)
        {
            Assert.Empty(riderEntries);
            Assert.InRange(chair.Position.Y, 0.48f, 0.52f);
            Assert.Equal(0f, chair.Position.X, 2);
            Assert.Equal(0f, chair.Position.Z, 2);
            // The ignore covers the named object only; the chair still meets the floor.
            Assert.Contains("Chair collision Floor", ContactLog.Entries);
        }
        else
        {
            Assert.Contains("Chair collision Rider", riderEntries); // the control: without the ignore they do touch
        }
    }

    [Fact]
    public void Entries_of_a_party_destroyed_before_delivery_are_dropped()
    {
        var gate = Box("Gate", Vector3.Zero, size: new Vector3(2, 2, 2), trigger: true, body: false);
        var first = Ball("First", new Vector3(-2, 0, 0), kinematic: true);
        var second = Ball("Second", new Vector3(2, 0, 0), kinematic: true);
        gate.AddComponent<Destroyer>();
        _world.Steps(2);

        // Setting both positions before one step makes the two entries wait for delivery together,
        // which is what lets the first handler remove a party of the second.
        first.Position = new Vector3(-0.5f, 0, 0);
        second.Position = new Vector3(0.5f, 0, 0);
        _world.Steps(1); // both enter in the same step; the first entry destroys the other ball

        // Either ball may be delivered first, so the survivor is worked out from the victim the
        // handler recorded.
        var survivor = Destroyer.Victim == "First" ? "Second" : "First";
        // Not sorted: the gate hears first, then the survivor. The victim's pair must leave no
        // entry on either side, not even in the gate's log.
        Assert.Equal(new[] { $"Gate trigger {survivor}", $"{survivor} trigger Gate" }, ContactLog.Entries);
    }

    [Fact]
    public void A_trigger_that_switches_its_collider_off_on_entry_still_lets_the_other_party_hear_of_it()
    {
        var pane = Box("Pane", Vector3.Zero, size: new Vector3(2, 2, 2), trigger: true, body: false);
        pane.AddComponent<SwitchOffOnEntry>();
        var ball = Ball("Ball", new Vector3(-2, 0, 0), kinematic: true);
        _world.Steps(2);

        ball.Position = new Vector3(-0.5f, 0, 0);
        _world.Steps(1);

        // Unlike a destroyed party, a collider that is merely switched off during delivery does
        // not cancel the other side's entry.
        Assert.Equal(new[] { "Ball trigger Pane", "Pane trigger Ball" }, ContactLog.Entries.Order());
        Assert.False(pane.GetComponent<Collider>()!.IsEnabled);
    }

    private sealed class SwitchOffOnEntry : Component
    {
        protected override void OnTriggerEntry(Collider other) => SceneObject.GetComponent<Collider>()!.IsEnabled = false;
    }

    private sealed class Destroyer : Component
    {
        /// <summary>
        /// Static, so that the test can read it without holding the component; null until an entry
        /// has come.
        /// </summary>
        public static string? Victim;

        protected override void OnTriggerEntry(Collider other)
        {
            // Picks the ball that did not cause this entry, so the entry being delivered keeps
            // both its parties.
            var victim = other.Name == "First" ? "Second" : "First";
            Victim = victim;
            SceneObject.Destroy(Runtime.Current.Scene.FindByName(victim)!);
        }
    }

    [Fact]
    public void A_collision_entry_names_the_other_collider_and_its_body()
    {
        var floor = Floor();
        var crate = Box("Crate", new Vector3(0, 1, 0));

        _world.Seconds(1f);

        // The log holds one record per receiver, so the one whose other party is the floor is the
        // crate's. Single also fails if a party was told twice.
        var crateSide = ContactLog.Collisions.Single(c => c.Other.SceneObject == floor);
        var floorSide = ContactLog.Collisions.Single(c => c.Other.SceneObject == crate);
        // The floor has no body, so the crate is given the collider alone.
        Assert.Null(crateSide.OtherBody);
        Assert.Same(crate.Body(), floorSide.OtherBody);
        // The velocity is the other party's relative to the receiver, so for a falling crate the
        // resting floor moves upwards and y is positive.
        Assert.True(crateSide.RelativeVelocity.Y > 2f); // the floor came up at the falling crate
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_its_own_object_and_to_its_bodys()
    {
        Floor();
        var cart = new SceneObject("Cart") { LocalPosition = new Vector3(0, 1, 0) };
        AddBody(cart);
        cart.AddComponent<ContactLog>();
        var wheel = new SceneObject("Wheel");
        wheel.SetParent(cart, keepWorldPlacement: false);
        wheel.LocalPosition = new Vector3(0, -0.5f, 0);
        // The cart has no collider of its own. The wheel's sphere ends 0.5 + 0.25 = 0.75 below the
        // cart's origin, which gives the cart's resting height.
        wheel.AddComponent<SphereCollider>().Radius = 0.25f;
        wheel.AddComponent<ContactLog>();

        _world.Seconds(1f);

        // The wheel and the cart each hear of the floor, but the floor hears once, and of the
        // wheel: an entry names the object that holds the collider, not the one that holds the
        // body.
        Assert.Equal(new[] { "Cart collision Floor", "Floor collision Wheel", "Wheel collision Floor" }, ContactLog.Entries.Order());
        Assert.InRange(cart.Position.Y, 0.73f, 0.76f); // carried by the wheel's sphere
    }
}
