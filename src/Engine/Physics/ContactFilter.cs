using Jitter2.Collision;

namespace Swivel.Engine.Physics;

/// <summary>
/// Decides which pairs of colliders may push each other, before Jitter2 tests their shapes. Triggers never push (their
/// overlaps are found after the step), nor do colliders of one body, bodies held by a joint, bodies of one ragdoll, or
/// pairs that game code asked to ignore. The world steps on one thread, so the filter only reads.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly HashSet<(Collider, Collider)> _ignored = new();
    private readonly Dictionary<(RigidBody, RigidBody), int> _joined = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
            return true;
        var ca = a.Owner;
        var cb = b.Owner;
        if (ca.IsTrigger || cb.IsTrigger)
            return false;
        return MayTouch(ca, cb);
    }

    /// <summary>Whether two colliders of different shapes may report or push each other at all.</summary>
    public bool MayTouch(Collider a, Collider b)
    {
        // Jitter2 asks for every pair of nearby shapes each step (thousands among a crowd's ragdoll bones), so the
        // cheap answers come first: one body, one ragdoll. Every rule only ever says no, so their order changes nothing.
        var ba = a.Home;
        var bb = b.Home;
        if (ba is not null && bb is not null)
        {
            if (ba == bb)
                return false;
            if (ba.Group is not null && ba.Group == bb.Group)
                return false;
        }
        // An object waiting for its end-of-frame destruction takes no further part in contacts.
        if (!a.IsAlive || !b.IsAlive)
            return false;
        if (a.IgnoredPartners is { Count: > 0 } && _ignored.Contains((a, b)))
            return false;
        if (ba is null || bb is null)
            return true;
        return _joined.Count == 0 || !_joined.ContainsKey((ba, bb));
    }

    public bool IsIgnored(Collider a, Collider b) => _ignored.Contains((a, b));

    public void SetIgnored(Collider a, Collider b, bool ignore)
    {
        if (ignore)
        {
            if (!_ignored.Add((a, b)))
                return;
            _ignored.Add((b, a));
            (a.IgnoredPartners ??= new()).Add(b);
            (b.IgnoredPartners ??= new()).Add(a);
        }
        else if (_ignored.Remove((a, b)))
        {
            _ignored.Remove((b, a));
            a.IgnoredPartners?.Remove(b);
            b.IgnoredPartners?.Remove(a);
        }
    }

    /// <summary>Drops every ignore that names a destroyed collider.</summary>
    public void Forget(Collider c)
    {
        if (c.IgnoredPartners is not { } partners)
            return;
        foreach (var other in partners.ToArray())
            SetIgnored(c, other, false);
        c.IgnoredPartners = null;
    }

    public void Join(RigidBody a, RigidBody b)
    {
        _joined[(a, b)] = _joined.GetValueOrDefault((a, b)) + 1;
        _joined[(b, a)] = _joined.GetValueOrDefault((b, a)) + 1;
    }

    public void Unjoin(RigidBody a, RigidBody b)
    {
        Decrement((a, b));
        Decrement((b, a));

        void Decrement((RigidBody, RigidBody) key)
        {
            if (!_joined.TryGetValue(key, out var n))
                return;
            if (n <= 1)
                _joined.Remove(key);
            else
                _joined[key] = n - 1;
        }
    }
}
