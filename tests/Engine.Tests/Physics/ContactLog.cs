using Swivel.Engine.Physics;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Tests.Physics;

/// <summary>Writes every trigger and collision entry its object receives into a shared log, as "Self kind Other".</summary>
public sealed class ContactLog : Component
{
    public static readonly List<string> Entries = new();

    public static List<Collision> Collisions { get; } = new();

    public static void Clear()
    {
        Entries.Clear();
        Collisions.Clear();
    }

    protected override void OnTriggerEntry(Collider other) => Entries.Add($"{Name} trigger {other.Name}");

    protected override void OnCollisionEntry(Collision collision)
    {
        Entries.Add($"{Name} collision {collision.Other.Name}");
        Collisions.Add(collision);
    }
}
