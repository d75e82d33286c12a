using System.Numerics;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Physics;

/// <summary>
/// Tells cheaply whether an object's world placement may have changed since it was recorded, by comparing the local
/// placement of the object and of each parent up to its root. Reading a world pose multiplies up the whole tree, which
/// for a level's thousand static colliders would cost more than the step itself; most of them never move.
/// </summary>
internal sealed class PlacementWatch
{
    private SceneObject[] _chain = [];
    private Vector3[] _positions = [];
    private Quaternion[] _rotations = [];
    private Vector3[] _scales = [];
    private int _count = -1;

    /// <summary>Remembers the placement of <paramref name="o"/> and its parents as they are now.</summary>
    public void Record(SceneObject o)
    {
        var depth = 0;
        for (var p = o; p is not null; p = p.Parent)
            depth++;
        if (_chain.Length < depth)
        {
            _chain = new SceneObject[depth];
            _positions = new Vector3[depth];
            _rotations = new Quaternion[depth];
            _scales = new Vector3[depth];
        }
        var i = 0;
        for (var p = o; p is not null; p = p.Parent, i++)
        {
            _chain[i] = p;
            _positions[i] = p.LocalPosition;
            _rotations[i] = p.LocalRotation;
            _scales[i] = p.LocalScale;
        }
        _count = depth;
    }

    /// <summary>True when anything on the way to the root moved, turned, scaled or was re-parented since the last record (or none was made).</summary>
    public bool Changed(SceneObject o)
    {
        var i = 0;
        for (var p = o; p is not null; p = p.Parent, i++)
        {
            if (i >= _count || _chain[i] != p || p.LocalPosition != _positions[i] || p.LocalRotation != _rotations[i] || p.LocalScale != _scales[i])
                return true;
        }
        return i != _count;
    }

    /// <summary>Forgets the record, so the next check reports a change.</summary>
    public void Reset()
    {
        _count = -1;
        Array.Clear(_chain);
    }
}
