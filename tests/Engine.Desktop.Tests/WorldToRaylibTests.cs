/*
 * Checks the conversion between the engine's world space and raylib's by doing the same job along
 * two routes: transform in world space and then convert, or convert first and transform in
 * raylib's space. Both routes must end at the same vector. The rotation and matrix tests share one
 * table of angles and probes, and vector results are compared through one tolerant helper. Cameras
 * and colours are checked against known directions and byte values.
 */
using System.Numerics;
using Raylib_cs;
using Swivel.Engine.Desktop;

namespace Swivel.Engine.Desktop.Tests;

public sealed class WorldToRaylibTests
{
    /// <summary>
    /// The level-camera check uses this as it stands; AssertClose allows ten times as much.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The first three rows turn about a single axis with both probes perpendicular to it, so a
    /// wrong sign on that axis moves them visibly. The last row mixes the three.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Rotations => new()
    {
        // yaw, pitch, roll in degrees; a probe vector; a second probe
        { new Vector3(90f, 0f, 0f), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(0f, 45f, 0f), Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(0f, 0f, 30f), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(-135f, 20f, 75f), new Vector3(1f, 2f, 3f), new Vector3(-0.5f, 0.1f, 0.9f) },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Converted_rotation_turns_mirrored_vectors_as_the_world_rotation_turns_the_originals(Vector3 yawPitchRollDegrees, Vector3 probe, Vector3 otherProbe)
    {
        Quaternion world = FromDegrees(yawPitchRollDegrees);
        Quaternion raylib = WorldToRaylib.Rotation(world);
        foreach (Vector3 v in new[] { probe, otherProbe })
        {
            AssertClose(WorldToRaylib.Direction(Vector3.Transform(v, world)), Vector3.Transform(WorldToRaylib.Direction(v), raylib));
        }
    }

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Converted_model_matrix_places_points_where_the_world_matrix_does_and_keeps_winding(Vector3 yawPitchRollDegrees, Vector3 probe, Vector3 otherProbe)
    {
        // Row vectors apply the factors left to right: scale, rotate, then move. The scale's
        // determinant is 2 * 0.5 * 1.5 = 1.5, so the world matrix itself does not mirror.
        Matrix4x4 world = Matrix4x4.CreateScale(new Vector3(2f, 0.5f, 1.5f))
            * Matrix4x4.CreateFromQuaternion(FromDegrees(yawPitchRollDegrees))
            * Matrix4x4.CreateTranslation(3f, -1f, 4f);
        Matrix4x4 model = WorldToRaylib.ModelMatrix(world);
        // The zero vector is untouched by scale and rotation, so it tests the translation alone.
        foreach (Vector3 local in new[] { probe, otherProbe, Vector3.Zero })
        {
            // raylib's own transform: the mesh vertex is read in raylib-handed local space.
            Vector3 drawn = Raymath.Vector3Transform(WorldToRaylib.Position(local), model);
            AssertClose(WorldToRaylib.Position(Vector3.Transform(local, world)), drawn);
        }
        // A positive determinant means triangles keep their winding, so back-face culling stays right.
        Assert.True(WorldToRaylib.Matrix(world).GetDeterminant() > 0f);
    }

    [Fact]
    public void Camera_that_looks_forward_sees_world_right_on_screen_right_and_world_up_on_screen_up()
    {
        Camera3D camera = WorldToRaylib.Camera(new Vector3(0f, 1f, -1f), Quaternion.Identity, 55f);
        Vector3 forward = Vector3.Normalize(camera.Target - camera.Position);
        // Forward cross up gives right only in a right-handed space. With unconverted axes, Z
        // cross Y would be -X and the picture would be mirrored.
        Vector3 screenRight = Vector3.Cross(forward, camera.Up);
        AssertClose(WorldToRaylib.Direction(Vector3.UnitZ), forward);
        AssertClose(Vector3.UnitX, WorldToRaylib.ToWorld(screenRight));
        AssertClose(Vector3.UnitY, WorldToRaylib.ToWorld(camera.Up));
    }

    /// <summary>
    /// In the last row the view direction is (0, -1, 0), parallel to world up, so up alone cannot
    /// fix the camera's right; the result must still be level.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, -10f)]
    [InlineData(4f, 6f, 3f)]
    [InlineData(-2f, 8f, -1f)]
    [InlineData(1f, 10f, 2f)] // straight above the target
    public void Look_at_camera_faces_its_target(float x, float y, float z)
    {
        var eye = new Vector3(x, y, z);
        var target = new Vector3(1f, 0f, 2f);
        ViewCamera camera = ViewCamera.LookAt(eye, target, 55f);
        AssertClose(Vector3.Normalize(target - eye), Vector3.Transform(Vector3.UnitZ, camera.Rotation));
        // No roll: the camera's right stays level.
        Assert.InRange(Vector3.Transform(Vector3.UnitX, camera.Rotation).Y, -Tolerance, Tolerance);
    }

    private static Quaternion FromDegrees(Vector3 yawPitchRoll) =>
        Quaternion.CreateFromYawPitchRoll(yawPitchRoll.X * MathF.PI / 180f, yawPitchRoll.Y * MathF.PI / 180f, yawPitchRoll.Z * MathF.PI / 180f);

    // Channels round to the nearest byte and are clamped, as the content's hex colours are written.
    [Theory]
    [InlineData(0f, 0.5f, 1f, 1f, 0, 128, 255, 255)]
    [InlineData(0.2f, 0.4f, 0.6f, 0.8f, 51, 102, 153, 204)]
    [InlineData(-0.5f, 1.5f, 0.001f, 0.999f, 0, 255, 0, 255)]
    public void Colours_become_raylibs_bytes_rounded_and_clamped(float r, float g, float b, float a, int r8, int g8, int b8, int a8)
    {
        // Half a channel is 127.5 and becomes 128; 0.001 is 0.255 and becomes 0. ToHex must agree
        // with the raylib colour on all four bytes.
        var colour = new Swivel.Engine.Mathematics.Rgba(r, g, b, a);
        Assert.Equal(new Color(r8, g8, b8, a8), WorldToRaylib.Colour(colour));
        Assert.Equal($"#{r8:X2}{g8:X2}{b8:X2}{a8:X2}", colour.ToHex());
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance * 10f, $"expected {expected}, got {actual}");
    }
}
