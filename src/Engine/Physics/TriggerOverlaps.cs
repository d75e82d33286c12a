using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Swivel.Engine.Physics;

/// <summary>
/// Finds which colliders overlap each trigger after a step and reports each overlap once, when it begins. The search
/// runs on the main thread over Jitter2's bounding-volume tree and an exact shape test, so it sees every pair the
/// table of contacts asks for (a kinematic body in a static trigger, a trigger moved onto a sleeping body), which
/// Jitter2's own contact search skips because nothing dynamic is awake there.
/// </summary>
internal sealed class TriggerOverlaps
{
    private readonly List<RagdollGroup> _listed = new();
    private HashSet<long> _current = new();
    private HashSet<long> _previous = new();
    private int[] _stack = new int[64];
    private int _listedFor = -1;

    /// <summary>
    /// Makes room for a world of <paramref name="colliders"/> colliders, as they are added: at most as many overlapping
    /// pairs are kept, so the search grows nothing in play unless a crowd stands in the triggers. Room is doubled, so
    /// adding colliders one by one copies little.
    /// </summary>
    public void Reserve(int colliders)
    {
        if (_current.EnsureCapacity(0) < colliders)
        {
            var room = Math.Max(colliders, _current.EnsureCapacity(0) * 2);
            _current.EnsureCapacity(room);
            _previous.EnsureCapacity(room);
        }
    }

    /// <summary>Pairs that overlapped at the last search.</summary>
    public int OverlapCount => _previous.Count;

    /// <summary>
    /// Searches every trigger. <paramref name="shapesVersion"/> moves on whenever a shape is added or removed or a
    /// ragdoll's members change, which is when the shapes listed on each ragdoll are listed again.
    /// </summary>
    public void Detect(World world, List<Collider> triggers, List<Collider> colliders, int shapesVersion, ContactFilter filter, ContactEntries entries)
    {
        if (shapesVersion != _listedFor)
        {
            ListRagdollShapes(colliders);
            _listedFor = shapesVersion;
        }
        var tree = world.DynamicTree;
        for (var i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            var shape = trigger.Shape;
            if (shape?.RigidBody is not { } body)
                continue;
            Search(tree, trigger, shape, body, filter, entries);
        }
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }

    /// <summary>
    /// Walks the tree as Jitter2's own box query does, so the candidates come in its order: from the root, a node's
    /// right child before its left. The trigger's own shape and those of its own ragdoll are passed over by reference
    /// before anything of theirs is read: the rules below would drop them all, and a walker's trigger holds its own
    /// bones all the time.
    /// </summary>
    private void Search(DynamicTree tree, Collider trigger, ColliderShape shape, Jitter2.Dynamics.RigidBody body, ContactFilter filter, ContactEntries entries)
    {
        var root = tree.Root;
        if (root == DynamicTree.NullNode)
            return;
        var nodes = tree.Nodes;
        var box = shape.WorldBoundingBox;
        var query = new TreeBox(in box);
        var group = trigger.Group;
        var own = group?.Shapes;
        var ownCount = group?.ShapeCount ?? 0;
        var stack = _stack;
        var top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            var proxy = node.Proxy;
            if (proxy is not null)
            {
                if (ReferenceEquals(proxy, shape) || IsListed(proxy, own, ownCount) || proxy is not ColliderShape otherShape)
                    continue;
                if (!JBoundingBox.Disjoint(otherShape.WorldBoundingBox, in box))
                    Consider(trigger, shape, body, otherShape, filter, entries);
                continue;
            }
            if (top + 2 > stack.Length)
            {
                Array.Resize(ref _stack, stack.Length * 2);
                stack = _stack;
            }
            var left = node.Left;
            var right = node.Right;
            if (!TreeBox.Disjoint(in nodes[left].ExpandedBox, in query))
                stack[top++] = left;
            if (!TreeBox.Disjoint(in nodes[right].ExpandedBox, in query))
                stack[top++] = right;
        }
    }

    private static bool IsListed(IDynamicTreeProxy proxy, ColliderShape[]? own, int count)
    {
        for (var i = 0; i < count; i++)
            if (ReferenceEquals(proxy, own![i]))
                return true;
        return false;
    }

    private void Consider(Collider trigger, ColliderShape shape, Jitter2.Dynamics.RigidBody body, ColliderShape otherShape, ContactFilter filter, ContactEntries entries)
    {
        var other = otherShape.Owner;
        // Two triggers meet once, from the side of the lower id.
        if (other.IsTrigger && other.Id < trigger.Id)
            return;
        // Only a rigid body brings a collider into a trigger; two static shapes never report.
        if (trigger.Home is null && other.Home is null)
            return;
        // A trigger on a ragdoll's own tree (an employee's root) does not report the ragdoll's bones, which stand
        // inside it all the time.
        if (trigger.Group is { } group && group == other.Group)
            return;
        var otherBody = otherShape.RigidBody;
        if (otherBody is null || otherBody == body || !filter.MayTouch(trigger, other))
            return;
        if (!NarrowPhase.Overlap(shape, otherShape, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position))
            return;
        var key = PairKey(trigger.Id, other.Id);
        if (_current.Add(key) && !_previous.Contains(key))
            entries.AddTrigger(trigger, other);
    }

    /// <summary>Lists on each ragdoll the shapes of its colliders, which its own trigger's search passes over.</summary>
    private void ListRagdollShapes(List<Collider> colliders)
    {
        foreach (var group in _listed)
        {
            Array.Clear(group.Shapes, 0, group.ShapeCount);
            group.ShapeCount = 0;
        }
        _listed.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Shape is not { } shape || c.Group is not { } group)
                continue;
            if (group.ShapeCount == 0)
                _listed.Add(group);
            if (group.ShapeCount == group.Shapes.Length)
                Array.Resize(ref group.Shapes, Math.Max(8, group.ShapeCount * 2));
            group.Shapes[group.ShapeCount++] = shape;
        }
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
