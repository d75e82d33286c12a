/*
 * Exercises ball-and-socket joints and contact filtering between overlapping solids. Tests build
 * scene objects, let the physics world run in fixed steps through `_world.Steps`, then compare
 * positions, `IsHolding` and the shared `ContactLog`. `Part` and `Joint` assemble the ragdoll,
 * while the other tests take their boxes from `PhysicsKit`. Bodies, colliders and joints are set
 * up before the first step, because the assertions count steps from there.
 */
using System.Numerics;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using static Swivel.Engine.Tests.Physics.PhysicsKit;

namespace Swivel.Engine.Tests.Physics;

public sealed class JointTests : IDisposable
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// The log is static and so outlives a test. xUnit builds a new instance for each case, so
    /// clearing here keeps one case's contacts out of the next one's assertions.
    /// </summary>
    public JointTests() => ContactLog.Clear();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Parts start kinematic so that they hold their pose until the test releases all of them
    /// together. Each weighs 2, which makes five parts weigh 10. A null parent leaves the part at
    /// the top level.
    /// </summary>
    private static SceneObject Part(string name, SceneObject? parent, Vector3 local, Action<SceneObject> shape)
    {
        var o = new SceneObject(name);
        // The parent is set before the local position, so `local` is read as an offset from the
        // parent: a torso at 0.45 above a pelvis at 1.5 ends up at 1.95.
        if (parent is not null)
            o.SetParent(parent, keepWorldPlacement: false);
        o.LocalPosition = local;
        AddBody(o, mass: 2f, kinematic: true);
        shape(o);
        return o;
    }

    /// <summary>
    /// The anchor is in the part's own space, not that of the body it hangs from, and `to` must
    /// already have a body or `Body()` throws.
    /// </summary>
    private static void Joint(SceneObject part, SceneObject to, Vector3 anchor, Vector3 axis, float swing)
    {
        var j = part.AddComponent<BallSocketJoint>();
        j.ConnectedBody = to.Body();
        j.Anchor = anchor;
        j.Axis = axis;
        j.SwingLimit = swing;
    }

    [Fact]
    public void A_ragdoll_of_five_jointed_parts_stays_connected_after_an_impulse()
    {
        Floor();
        var rider = new SceneObject("Rider") { LocalPosition = new Vector3(0, 1.5f, 0) };
        rider.AddComponent<RagdollGroup>();
        var pelvis = Part("Pelvis", rider, Vector3.Zero, o => o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.3f, 0.25f));
        var torso = Part("Torso", pelvis, new Vector3(0, 0.45f, 0), o => o.AddComponent<BoxCollider>().Size = new Vector3(0.45f, 0.6f, 0.25f));
        var head = Part("Head", torso, new Vector3(0, 0.45f, 0), o => o.AddComponent<SphereCollider>().Radius = 0.15f);
        SceneObject Arm(string name, float side) => Part(name, torso, new Vector3(side * 0.45f, 0.15f, 0), o =>
        {
            var c = o.AddComponent<CapsuleCollider>();
            c.Direction = CapsuleDirection.X;
            c.Radius = 0.08f;
            c.Height = 0.5f;
        });
        var left = Arm("ArmL", -1f);
        var right = Arm("ArmR", 1f);
        // Anchors sit where neighbours meet. The torso centre is at 1.95, so an anchor 0.3 below
        // it is at 1.65, which is also the pelvis top (1.5 + 0.15).
        Joint(torso, pelvis, new Vector3(0, -0.3f, 0), Vector3.UnitY, 30f);
        Joint(head, torso, new Vector3(0, -0.15f, 0), Vector3.UnitY, 40f);
        Joint(left, torso, new Vector3(0.23f, 0, 0), -Vector3.UnitX, 70f);
        Joint(right, torso, new Vector3(-0.23f, 0, 0), Vector3.UnitX, 70f);
        var parts = new[] { pelvis, torso, head, left, right };
        _world.Steps(10); // animated (kinematic) for a while: the joints wait

        // Records each anchor a second time, in the space of the connected body, while the pose is
        // still intact. Later the two points are turned back to world space, and their distance is
        // how far the joint has opened. The pelvis has no joint, so `OfType` drops its null.
        var joints = parts.Select(p => p.GetComponent<BallSocketJoint>()).OfType<BallSocketJoint>()
            .Select(j => (Joint: j, Other: j.ConnectedBody!.SceneObject,
                OtherAnchor: j.ConnectedBody.SceneObject.InverseTransformPoint(j.SceneObject.TransformPoint(j.Anchor))))
            .ToList();
        // All parts become dynamic before the push, so the impulse meets a free chain rather than
        // a torso tied to parts that are still kinematic.
        foreach (var p in parts)
            p.Body().IsKinematic = false;
        torso.Body().AddForce(new Vector3(12f, 8f, 4f), ForceMode.Impulse);

        // The gap is measured after each of the 150 steps (3 s) and the largest is kept, so a
        // joint that opens briefly and closes again still fails the test.
        var worstGap = 0f;
        for (var i = 0; i < 150; i++)
        {
            _world.Steps(1);
            foreach (var (j, other, otherAnchor) in joints)
                worstGap = MathF.Max(worstGap, Vector3.Distance(j.SceneObject.TransformPoint(j.Anchor), other.TransformPoint(otherAnchor)));
        }

        Assert.All(joints, j => Assert.True(j.Joint.IsHolding));
        Assert.True(worstGap < 0.08f, $"a joint opened by {worstGap} units");
        // An impulse of 12 along x on a total weight of 10 gives the whole ragdoll about 1.2 units
        // per second, so passing x = 1 within 3 s shows that the push carried the other parts
        // along.
        Assert.True(pelvis.Position.X > 1f, "the impulse threw the ragdoll");
        Assert.All(parts, p => Assert.True(p.Position.Y > 0f && p.Position.Y < 3f, $"{p.Name} at {p.Position}"));
    }

    public enum Pairing { Plain, SameBody, Joined, OneRagdoll, Ignored }

    /// <summary>
    /// Two unit boxes start with centres 0.5 apart, so they overlap by half. Only the plain pairing
    /// may separate them; the others must leave the gap alone and log no contact.
    /// </summary>
    [Theory]
    [InlineData(Pairing.Plain, true)]
    [InlineData(Pairing.SameBody, false)]
    [InlineData(Pairing.Joined, false)]
    [InlineData(Pairing.OneRagdoll, false)]
    [InlineData(Pairing.Ignored, false)]
    public void Overlapping_solids_push_apart_unless_their_pairing_is_filtered(Pairing pairing, bool pushed)
    {
        var root = new SceneObject("Root");
        if (pairing == Pairing.OneRagdoll)
            root.AddComponent<RagdollGroup>();
        var a = Box("A", Vector3.Zero, gravity: false);
        a.SetParent(root);
        // For `SameBody`, B gets a collider but no body and becomes a child of A, so both
        // colliders belong to A's body. Root and A both sit at the origin, so parenting does not
        // shift B.
        var b = pairing == Pairing.SameBody ? Box("B", new Vector3(0.5f, 0, 0), body: false) : Box("B", new Vector3(0.5f, 0, 0), gravity: false);
        b.SetParent(pairing == Pairing.SameBody ? a : root);
        if (pairing == Pairing.Joined)
        {
            var j = b.AddComponent<BallSocketJoint>();
            j.ConnectedBody = a.Body();
            // In B's space -0.25 is world x = 0.25, halfway between the centres, so the joint is
            // already satisfied and has no reason to move the boxes itself.
            j.Anchor = new Vector3(-0.25f, 0, 0);
            j.SwingLimit = 180f;
        }
        if (pairing == Pairing.Ignored)
            PhysicsKit.World.IgnoreContacts(a.GetComponent<Collider>()!, b.GetComponent<Collider>()!);

        _world.Steps(25);

        var gap = b.Position.X - a.Position.X;
        if (pushed)
        {
            // Full separation needs a gap of 1; 0.9 leaves room for the solver. Both boxes carry a
            // log, hence one entry from each side, sorted because their order does not matter
            // here.
            Assert.True(gap > 0.9f, $"gap {gap}");
            Assert.Equal(new[] { "A collision B", "B collision A" }, ContactLog.Entries.Order());
        }
        else
        {
            Assert.Equal(0.5f, gap, 2);
            Assert.Empty(ContactLog.Entries);
        }
    }

    public enum SocketLoss { OwnBodyOffAndOn, ConnectedBodyOffAndOn, ConnectedBodyChanged, ConnectedBodyJoinsLater }

    /// <summary>The world makes sockets only when one may be missing, so each way of losing one must be followed by a new socket.</summary>
    [Theory]
    [InlineData(SocketLoss.OwnBodyOffAndOn)]
    [InlineData(SocketLoss.ConnectedBodyOffAndOn)]
    [InlineData(SocketLoss.ConnectedBodyChanged)]
    [InlineData(SocketLoss.ConnectedBodyJoinsLater)]
    public void A_joint_holds_again_after_the_world_released_its_socket(SocketLoss loss)
    {
        var anchor = Box("Anchor", Vector3.Zero, kinematic: true);
        var other = Box("Other", new Vector3(0, 0, 3f), kinematic: true);
        var part = Box("Part", new Vector3(1.5f, 0, 0), gravity: false);
        if (loss == SocketLoss.ConnectedBodyJoinsLater)
            anchor.Body().IsEnabled = false;
        var joint = part.AddComponent<BallSocketJoint>();
        joint.ConnectedBody = anchor.Body();
        // The part is at x = 1.5, so the anchor lies at 0.75, in the middle of the free space
        // between the two boxes (0.5 to 1).
        joint.Anchor = new Vector3(-0.75f, 0, 0);
        _world.Steps(3);
        Assert.Equal(loss != SocketLoss.ConnectedBodyJoinsLater, joint.IsHolding);

        switch (loss)
        {
            case SocketLoss.OwnBodyOffAndOn or SocketLoss.ConnectedBodyOffAndOn:
                var toggled = loss == SocketLoss.OwnBodyOffAndOn ? part.Body() : anchor.Body();
                toggled.IsEnabled = false;
                _world.Steps(2);
                Assert.False(joint.IsHolding);
                toggled.IsEnabled = true;
                break;
            case SocketLoss.ConnectedBodyChanged:
                // No step runs between this change and the last one below, so that single step has
                // to give the joint its socket to the new body.
                joint.ConnectedBody = other.Body();
                break;
            case SocketLoss.ConnectedBodyJoinsLater:
                _world.Steps(5); // still waiting, looked over every step
                Assert.False(joint.IsHolding);
                anchor.Body().IsEnabled = true;
                break;
        }
        _world.Steps(1);
        Assert.True(joint.IsHolding, $"no socket after {loss}");
    }
}
