using System.Numerics;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Physics;

/// <summary>
/// Trigger and collision entries found during a step, held until the step is over and then delivered on the main
/// thread to the components of both parties: the collider's own object and, when different, its body's object.
/// Nothing from Jitter2 is kept here, least of all an arbiter, which Jitter2 reuses once its contact ends.
/// </summary>
internal sealed class ContactEntries
{
    private readonly List<(Collider Trigger, Collider Other)> _triggers = new();
    private readonly List<(Collider A, Collider B, Vector3 VelocityA, Vector3 VelocityB)> _collisions = new();
    private readonly List<Component> _receivers = new();

    public int Pending => _triggers.Count + _collisions.Count;

    public void AddTrigger(Collider trigger, Collider other) => _triggers.Add((trigger, other));

    public void AddCollision(Collider a, Collider b, Vector3 velocityA, Vector3 velocityB) => _collisions.Add((a, b, velocityA, velocityB));

    public void Clear()
    {
        _triggers.Clear();
        _collisions.Clear();
    }

    /// <summary>Collisions first (found during the step), then trigger entries (found after it); a party destroyed meanwhile gets nothing.</summary>
    public void Deliver()
    {
        try
        {
            for (var i = 0; i < _collisions.Count; i++)
            {
                var (a, b, va, vb) = _collisions[i];
                if (!Live(a, b))
                    continue;
                SendCollision(a, new Collision(b, b.Home, vb - va));
                if (!Alive(a, b))
                    continue;
                SendCollision(b, new Collision(a, a.Home, va - vb));
            }
            for (var i = 0; i < _triggers.Count; i++)
            {
                var (t, o) = _triggers[i];
                if (!Live(t, o))
                    continue;
                SendTrigger(t, o);
                if (!Alive(t, o))
                    continue;
                SendTrigger(o, t);
            }
        }
        finally
        {
            Clear();
            _receivers.Clear();
        }
    }

    private static bool Live(Collider a, Collider b) => a.IsAlive && b.IsAlive && a.World is not null && b.World is not null;

    // Once the first party has heard of a contact, the second hears of it too unless one of them is gone: the first
    // party's reaction may switch its own collider off (a pane that shatters), and the contact was still made.
    private static bool Alive(Collider a, Collider b) => a.IsAlive && b.IsAlive;

    private void SendCollision(Collider self, Collision collision)
    {
        Gather(self);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!self.IsAlive || !collision.Other.IsAlive)
                break;
            if (c.IsAlive && c.IsActiveAndEnabled)
                c.RunCollisionEntry(collision);
        }
        _receivers.Clear();
    }

    private void SendTrigger(Collider self, Collider other)
    {
        Gather(self);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!self.IsAlive || !other.IsAlive)
                break;
            if (c.IsAlive && c.IsActiveAndEnabled)
                c.RunTriggerEntry(other);
        }
        _receivers.Clear();
    }

    /// <summary>The receivers are copied first, so a callback that adds or removes components does not disturb the walk.</summary>
    private void Gather(Collider self)
    {
        _receivers.Clear();
        var own = self.SceneObject;
        _receivers.AddRange(own.ComponentList);
        if (self.Home?.SceneObjectOrNull is { } bodyObject && bodyObject != own)
            _receivers.AddRange(bodyObject.ComponentList);
    }
}
