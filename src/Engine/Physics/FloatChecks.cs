/*
 * Tests floats and vectors for range, where a vector passes only if all three components do and
 * NaN or infinity fails.
 */
using System.Numerics;

namespace Swivel.Engine.Physics;

/// <summary>Value checks shared by the physics components' validation.</summary>
internal static class FloatChecks
{
    public static bool Finite(float v) => float.IsFinite(v);

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// The comparison alone rejects NaN but would let positive infinity through.
    /// </summary>
    public static bool Positive(float v) => float.IsFinite(v) && v > 0f;

    public static bool Positive(Vector3 v) => Positive(v.X) && Positive(v.Y) && Positive(v.Z);

    public static bool NonNegative(float v) => float.IsFinite(v) && v >= 0f;
}
