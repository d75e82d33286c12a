using Swivel.Engine.Scene;

namespace Swivel.Engine.Physics;

/// <summary>
/// Tells cheaply whether an object's world placement may have changed since it was recorded: the object counts every
/// change to its own placement or a parent's, so one comparison answers for the whole way to the root. A level's
/// thousand static colliders mostly never move, and a sleeping body's object stays where the body left it. A value
/// kept inside its collider or body, so the check reads no further object than the one watched.
/// </summary>
internal struct PlacementWatch
{
    private SceneObject? _object;
    private int _version;

    /// <summary>Remembers the placement of <paramref name="o"/> as it is now.</summary>
    public void Record(SceneObject o)
    {
        // The count moves on only when a clean placement goes stale, so the record is taken from a clean one.
        o.EnsureWorld();
        _object = o;
        _version = o.PlacementVersion;
    }

    /// <summary>True when anything on the way to the root moved, turned, scaled or was re-parented since the last record (or none was made).</summary>
    public bool Changed(SceneObject o) => _object != o || o.PlacementVersion != _version;

    /// <summary>Forgets the record, so the next check reports a change.</summary>
    public void Reset() => _object = null;
}
