using System.Reflection;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Swivel.Engine.Physics;

/// <summary>
/// Gives a Jitter2 body's own lists of contacts and connections, and the island it starts in, room up front, when the
/// body is made, so that its first contacts in play do not grow them mid-frame. Jitter2 exposes those only through read-only wrappers
/// with no way to reserve, so the collection inside each wrapper is reached once by reflection: the one field of the
/// wrapped collection's type, which the wrappers' public constructors take. Growing a list or a set earlier changes
/// no order in it (both keep their elements in the order they were added, whatever their capacity), so the
/// simulation steps exactly as before.
/// </summary>
internal static class NativeCapacity
{
    /// <summary>Contacts (and contact partners) a body has room for from the start; a busier body grows its own.</summary>
    public const int ContactsPerBody = 8;

    private static readonly FieldInfo ConnectionsField = Inner(typeof(ReadOnlyList<JBody>), typeof(List<JBody>));
    private static readonly FieldInfo ContactsField = Inner(typeof(ReadOnlyHashSet<Arbiter>), typeof(HashSet<Arbiter>));
    private static readonly FieldInfo IslandBodiesField = Inner(typeof(ReadOnlyHashSet<JBody>), typeof(HashSet<JBody>));

    /// <summary>Bodies the island a new body starts in has room for (a ragdoll's bones, the chair and its rider).</summary>
    public const int BodiesPerIsland = 16;

    /// <summary>Most contacts a static body is given room for up front, however wide it is.</summary>
    public const int MostContactsPerStaticBody = 256;

    /// <summary>
    /// Room for the contacts of a static body as wide as <paramref name="footprint"/> (world units along x and z): a
    /// floor meets every prop, shard and bone that comes to rest on it, about one a square unit at most.
    /// </summary>
    public static int ContactsForFootprint(float footprint) =>
        (int)Math.Clamp(footprint, ContactsPerBody, MostContactsPerStaticBody);

    /// <summary>Reserves room for <paramref name="contacts"/> contacts (at least <see cref="ContactsPerBody"/>) on <paramref name="body"/>.</summary>
    public static void Reserve(JBody body, int contacts = ContactsPerBody)
    {
        ConnectionsOf(body).EnsureCapacity(ContactsPerBody);
        ContactsOf(body).EnsureCapacity(Math.Max(contacts, ContactsPerBody));
        if (body.Island is { } island)
            BodiesOf(island).EnsureCapacity(BodiesPerIsland);
    }

    /// <summary>The set behind <see cref="Island.Bodies"/>.</summary>
    internal static HashSet<JBody> BodiesOf(Island island)
    {
        var wrapper = island.Bodies;
        return (HashSet<JBody>)IslandBodiesField.GetValueDirect(__makeref(wrapper))!;
    }

    /// <summary>The list behind <see cref="JBody.Connections"/>.</summary>
    internal static List<JBody> ConnectionsOf(JBody body)
    {
        var wrapper = body.Connections;
        return (List<JBody>)ConnectionsField.GetValueDirect(__makeref(wrapper))!;
    }

    /// <summary>The set behind <see cref="JBody.Contacts"/>.</summary>
    internal static HashSet<Arbiter> ContactsOf(JBody body)
    {
        var wrapper = body.Contacts;
        return (HashSet<Arbiter>)ContactsField.GetValueDirect(__makeref(wrapper))!;
    }

    private static FieldInfo Inner(Type wrapper, Type collection)
    {
        var fields = wrapper.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            .Where(f => f.FieldType == collection)
            .ToArray();
        return fields.Length == 1
            ? fields[0]
            : throw new InvalidOperationException(
                $"Jitter2's {wrapper.Name} no longer holds exactly one {collection.Name}: the room reserved for a body's contacts cannot be reached");
    }
}
