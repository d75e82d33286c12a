using System.Numerics;
using Jitter2.Collision;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using static Swivel.Engine.Tests.Physics.PhysicsKit;

namespace Swivel.Engine.Tests.Physics;

/// <summary>
/// The trigger search against a plain one built on Jitter2's own box query of its tree: the same entries, in the same
/// order, on the same steps, in a crowd where ragdolls walk with their triggers, balls roll through them in rows, and
/// a bone is taken out of its ragdoll on the way.
/// </summary>
public sealed class TriggerSearchTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly List<Collider> _triggers = new();
    private readonly HashSet<(Collider, Collider)> _overlapping = new();
    private readonly List<SceneObject> _arms = new();

    public TriggerSearchTests() => ContactLog.Clear();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Entries_match_a_search_by_jitters_own_query_step_by_step_in_order()
    {
        var walkers = new List<SceneObject>();
        for (var i = 0; i < 6; i++)
            walkers.Add(Walker($"P{i}", new Vector3(-6 + 2.5f * i, 0, -4)));
        Zone("Gate", new Vector3(0, 0, 2), new Vector3(3, 2, 3));
        Zone("Hall", new Vector3(4, 0, 3), new Vector3(2, 2, 6));
        var balls = new List<SceneObject>();
        for (var i = 0; i < 8; i++)
        {
            // Rows side by side, so that one trigger meets several of them on one step.
            var ball = Ball($"B{i}", new Vector3(-5 - (i / 4) * 0.05f, 0, 0.8f * (i % 4) + 0.9f), radius: 0.2f, gravity: false);
            ball.Body().AngularDrag = 0f;
            balls.Add(ball);
        }
        _world.Steps(1);
        for (var i = 0; i < balls.Count; i++)
            balls[i].Body().Velocity = new Vector3(3, 0, 0);

        var crowded = 0;
        for (var step = 0; step < 160; step++)
        {
            for (var i = 0; i < walkers.Count; i++)
                walkers[i].LocalPosition += new Vector3(0.01f * (i - 2), 0, 0.06f); // across the rows and the zones
            if (step == 70)
                _arms[1].SetParent(null, keepWorldPlacement: true); // out of its ragdoll, still inside its trigger
            var before = ContactLog.Entries.Count;
            _world.Steps(1);
            var expected = Search();
            var got = ContactLog.Entries.Skip(before).Where(e => e.Contains(" trigger ")).ToList();
            Assert.True(expected.SequenceEqual(got), $"step {step}: expected [{string.Join(", ", expected)}], got [{string.Join(", ", got)}]");
            if (expected.Count(e => e.StartsWith("Gate trigger") || e.StartsWith("Hall trigger")) >= 2)
                crowded++;
        }

        Assert.True(crowded > 0, "no step had two entries for one zone: the order of the search went untested");
        Assert.Contains("P1 trigger P1.Arm", ContactLog.Entries);
    }

    /// <summary>
    /// The plain search: every trigger in the order it became one, the candidates of Jitter2's own box query in its
    /// order, the same rules and the exact shape test. Returns the entries as the contact log writes them.
    /// </summary>
    private List<string> Search()
    {
        var world = World;
        var tree = world.NativeWorld.DynamicTree;
        var now = new HashSet<(Collider, Collider)>();
        var log = new List<string>();
        foreach (var trigger in _triggers)
        {
            if (trigger.Shape is not { RigidBody: { } body } shape)
                continue;
            var candidates = new List<IDynamicTreeProxy>();
            tree.Query(candidates, shape.WorldBoundingBox);
            foreach (var proxy in candidates)
            {
                if (proxy is not ColliderShape otherShape || otherShape == shape)
                    continue;
                var other = otherShape.Owner;
                if (other.IsTrigger && other.Id < trigger.Id)
                    continue;
                if (trigger.Home is null && other.Home is null)
                    continue;
                if (trigger.Group is { } group && group == other.Group)
                    continue;
                if (otherShape.RigidBody is not { } otherBody || otherBody == body)
                    continue;
                if (!NarrowPhase.Overlap(shape, otherShape, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position))
                    continue;
                var pair = trigger.Id < other.Id ? (trigger, other) : (other, trigger);
                if (now.Add(pair) && !_overlapping.Contains(pair))
                {
                    log.Add($"{trigger.Name} trigger {other.Name}");
                    log.Add($"{other.Name} trigger {trigger.Name}");
                }
            }
        }
        _overlapping.Clear();
        _overlapping.UnionWith(now);
        return log;
    }

    /// <summary>A ragdoll's root with its own trigger and two kinematic bones standing inside it.</summary>
    private SceneObject Walker(string name, Vector3 at)
    {
        var root = Box(name, at, size: new Vector3(1, 2, 1), trigger: true, body: false);
        root.AddComponent<RagdollGroup>();
        _triggers.Add(root.GetComponent<Collider>()!);
        var torso = Box($"{name}.Torso", at + new Vector3(0, 0.3f, 0), size: new Vector3(0.5f, 0.8f, 0.3f), kinematic: true);
        torso.SetParent(root, keepWorldPlacement: true);
        var arm = Box($"{name}.Arm", at + new Vector3(0.35f, 0.3f, 0), size: new Vector3(0.15f, 0.6f, 0.15f), kinematic: true);
        arm.SetParent(torso, keepWorldPlacement: true);
        _arms.Add(arm);
        return root;
    }

    private void Zone(string name, Vector3 at, Vector3 size)
    {
        var zone = Box(name, at, size: size, trigger: true, body: false);
        _triggers.Add(zone.GetComponent<Collider>()!);
    }
}
