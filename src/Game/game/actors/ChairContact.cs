using Swivel.Engine.Physics;

/// <summary>Tells the player's chair apart from everything else that touches a prop.</summary>
internal static class ChairContact
{
    /// <summary>
    /// True when <paramref name="collider"/>'s own object carries the chair: a collider on a child of the chair does not
    /// count, so the chair's rider, extinguisher and spray never set props off.
    /// </summary>
    public static bool IsChair(Collider? collider) =>
        collider is { IsAlive: true } && collider.SceneObject.GetComponent<OfficeChair>() is not null;
}
