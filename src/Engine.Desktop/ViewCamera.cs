using System.Numerics;

namespace Swivel.Engine.Desktop;

/// <summary>A world-space eye for one 3D pass: where it is, how it is turned (it looks along its +z) and its vertical field of view.</summary>
public readonly record struct ViewCamera(Vector3 Position, Quaternion Rotation, float FieldOfViewDegrees)
{
    /// <summary>A camera at <paramref name="position"/> looking at <paramref name="target"/> with world +y as up.</summary>
    public static ViewCamera LookAt(Vector3 position, Vector3 target, float fieldOfViewDegrees)
    {
        // Left-handed look rotation: +z towards the target, +y as close to world up as possible.
        Vector3 forward = Vector3.Normalize(target - position);
        Vector3 right = Vector3.Cross(Vector3.UnitY, forward);
        if (right.LengthSquared() < 1e-8f)
        {
            right = Vector3.UnitX;
        }
        right = Vector3.Normalize(right);
        Vector3 up = Vector3.Cross(forward, right);
        // Rows are the images of the local axes (x, y, z): row-vector convention.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return new ViewCamera(position, Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis)), fieldOfViewDegrees);
    }
}
