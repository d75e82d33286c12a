using System.Numerics;
using Jitter2.LinearMath;

namespace Swivel.Engine.Physics;

/// <summary>
/// The one place where engine math meets Jitter2's. Both libraries use Hamilton quaternions that rotate a vector as
/// q v q*, and Jitter2's world has no handedness of its own, so the engine's left-handed world maps component by component.
/// </summary>
internal static class JitterMath
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJitterMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJitter());

    public static Bounds ToBounds(this in JBoundingBox box) => Bounds.FromMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());
}
