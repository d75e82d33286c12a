using System.Numerics;
using Raylib_cs;
using Swivel.Engine.Mathematics;

namespace Swivel.Engine.Desktop;

/// <summary>
/// The one place where the engine's values meet raylib's: the left-handed world (+x right, +y up, +z forward) becomes
/// raylib's right-handed space, and colours of floats become its bytes.
/// </summary>
/// <remarks>
/// The conversion is a mirror of z, S = diag(1, 1, -1). Points and directions are mirrored.
/// A world matrix M (row vectors, as System.Numerics uses them) becomes S·M·S: it mirrors the
/// mesh's local space, applies M, and mirrors the result. Because S appears twice the determinant
/// keeps its sign, so triangle winding, raylib's back-face culling and its normal matrix stay valid
/// and no culled-face swap is needed anywhere in the drawing code. The price is that mesh data is
/// read as raylib-handed local space; every generated shape (box, sphere, cylinder, capsule,
/// plane) is symmetric about its local z = 0 plane, so for them the mirror is invisible. A mesh
/// authored in world handedness would be mirrored once at load (negate z, swap winding).
/// The alternative, M·S with a swapped front face, would mirror every mesh and make every
/// culling-sensitive draw depend on remembering the swap; this form keeps it in one place.
/// </remarks>
public static class WorldToRaylib
{
    /// <summary>A world position in raylib space.</summary>
    public static Vector3 Position(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A world direction (or normal) in raylib space.</summary>
    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A raylib position back in world space (the mirror is its own inverse).</summary>
    public static Vector3 ToWorld(Vector3 raylib) => new(raylib.X, raylib.Y, -raylib.Z);

    /// <summary>A world rotation in raylib space: the rotation axis is mirrored as an axial vector.</summary>
    /// <remarks>A reflection R' = S·R·S keeps the angle and maps the axis a to −S·a (det S = −1),
    /// so (x, y, z, w) becomes (−x, −y, z, w).</remarks>
    public static Quaternion Rotation(Quaternion world) => new(-world.X, -world.Y, world.Z, world.W);

    /// <summary>A world matrix (System.Numerics row-vector convention) as a raylib model matrix: S·M·S.</summary>
    public static Matrix4x4 Matrix(in Matrix4x4 world)
    {
        // S·M·S negates every element whose row or column (but not both) is the z one.
        Matrix4x4 m = world;
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return m;
    }

    /// <summary>
    /// A raylib model matrix in the layout raylib's DrawMesh expects. Raylib-cs marshals a
    /// Matrix4x4 field-for-field into raylib's column-major Matrix, and raylib multiplies column
    /// vectors, so the System.Numerics row-vector matrix is passed transposed.
    /// </summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 world) => Matrix4x4.Transpose(Matrix(world));

    /// <summary>An engine colour (floats in [0, 1], sRGB) as raylib's bytes.</summary>
    public static Color Colour(Rgba c) => new(Rgba.ToByte(c.R), Rgba.ToByte(c.G), Rgba.ToByte(c.B), Rgba.ToByte(c.A));

    /// <summary>A raylib camera for a world-space eye with the given rotation (it looks along its +z, +y up).</summary>
    public static Camera3D Camera(Vector3 position, Quaternion rotation, float verticalFieldOfViewDegrees)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 eye = Position(position);
        return new Camera3D(eye, eye + Direction(forward), Direction(up), verticalFieldOfViewDegrees, CameraProjection.Perspective);
    }
}
