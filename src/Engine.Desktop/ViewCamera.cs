using System.Numerics;
using Swivel.Engine.Mathematics;

namespace Swivel.Engine.Desktop;

/// <summary>A world-space eye for one 3D pass: where it is, how it is turned (it looks along its +z) and its vertical field of view.</summary>
public readonly record struct ViewCamera(Vector3 Position, Quaternion Rotation, float FieldOfViewDegrees)
{
    /// <summary>A camera at <paramref name="position"/> looking at <paramref name="target"/> with world +y as up.</summary>
    public static ViewCamera LookAt(Vector3 position, Vector3 target, float fieldOfViewDegrees)
    {
        Vector3 forward = target - position;
        // Straight up or down world up gives no right: +x stays the screen's right instead.
        Vector3 up = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(forward)).LengthSquared() < 1e-8f
            ? Vector3.Cross(forward, Vector3.UnitX)
            : Vector3.UnitY;
        return new ViewCamera(position, Rotations.LookRotation(forward, up), fieldOfViewDegrees);
    }
}
