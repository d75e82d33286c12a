using Jitter2;
using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Swivel.Engine.Physics;

/// <summary>
/// Finds which colliders overlap each trigger after a step and reports each overlap once, when it begins. The search
/// runs on the main thread over Jitter2's bounding-volume tree and an exact shape test, so it sees every pair the
/// table of contacts asks for (a kinematic body in a static trigger, a trigger moved onto a sleeping body), which
/// Jitter2's own contact search skips because nothing dynamic is awake there.
/// </summary>
internal sealed class TriggerOverlaps
{
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private HashSet<long> _current = new();
    private HashSet<long> _previous = new();

    /// <summary>
    /// Makes room for a world of <paramref name="colliders"/> colliders, as they are added: a trigger's candidates are
    /// at most every collider, and as many overlapping pairs are kept, so the search grows nothing in play unless a
    /// crowd stands in the triggers. Room is doubled, so adding colliders one by one copies little.
    /// </summary>
    public void Reserve(int colliders)
    {
        if (_candidates.Capacity < colliders)
            _candidates.Capacity = Math.Max(colliders, _candidates.Capacity * 2);
        if (_current.EnsureCapacity(0) < colliders)
        {
            var room = Math.Max(colliders, _current.EnsureCapacity(0) * 2);
            _current.EnsureCapacity(room);
            _previous.EnsureCapacity(room);
        }
    }

    /// <summary>Pairs that overlapped at the last search.</summary>
    public int OverlapCount => _previous.Count;

    public void Detect(World world, List<Collider> triggers, ContactFilter filter, ContactEntries entries)
    {
        for (var i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            var shape = trigger.Shape;
            if (shape?.RigidBody is not { } body)
                continue;
            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            var box = shape.WorldBoundingBox;
            world.DynamicTree.Query(ref sink, in box);
            for (var k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape otherShape || otherShape == shape)
                    continue;
                var other = otherShape.Owner;
                // Two triggers meet once, from the side of the lower id.
                if (other.IsTrigger && other.Id < trigger.Id)
                    continue;
                // Only a rigid body brings a collider into a trigger; two static shapes never report.
                if (trigger.Home is null && other.Home is null)
                    continue;
                // A trigger on a ragdoll's own tree (an employee's root) does not report the ragdoll's bones, which
                // stand inside it all the time.
                if (trigger.Group is { } group && group == other.Group)
                    continue;
                var otherBody = otherShape.RigidBody;
                if (otherBody is null || otherBody == body || !filter.MayTouch(trigger, other))
                    continue;
                if (!NarrowPhase.Overlap(shape, otherShape, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position))
                    continue;
                var key = PairKey(trigger.Id, other.Id);
                if (_current.Add(key) && !_previous.Contains(key))
                    entries.AddTrigger(trigger, other);
            }
        }
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _candidates.Clear();
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
