using System;
using System.Numerics;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;

/// <summary>
/// A 64-bit fingerprint of a level's poses: its chair's, then every rigid body's in the level, in scene order, by the
/// exact bits of their positions and rotations. Two runs of one round end with the same hash exactly when everything
/// in the level ends in the same place.
/// </summary>
public static class WorldHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(Level? level)
    {
        var hash = Offset;
        if (level is null)
            return hash;
        if (level.m_currentChair is { } chair)
            Add(ref hash, chair.SceneObject);
        foreach (var body in level.SceneObject.GetComponentsInChildren<RigidBody>(includeInactive: true))
            Add(ref hash, body.SceneObject);
        return hash;
    }

    private static void Add(ref ulong hash, SceneObject obj)
    {
        Add(ref hash, obj.Position);
        var r = obj.Rotation;
        Add(ref hash, new Vector3(r.X, r.Y, r.Z));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(r.W));
    }

    private static void Add(ref ulong hash, Vector3 v)
    {
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.X));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.Y));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.Z));
    }

    private static void Mix(ref ulong hash, uint bits)
    {
        for (var i = 0; i < 4; i++)
        {
            hash ^= (bits >> (8 * i)) & 0xFF;
            hash *= Prime;
        }
    }
}
