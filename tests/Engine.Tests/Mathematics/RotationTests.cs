using System.Numerics;
using Swivel.Engine.Mathematics;

namespace Swivel.Engine.Tests.Mathematics;

public sealed class RotationTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3> Turns => new()
    {
        // euler (x, y, z), vector, expected: left-handed conventions
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },    // +y turns +z towards +x
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },   // +x tips +z down
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },    // +z turns +x towards +y
        { new Vector3(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },  // pitch first, then yaw leaves straight down
        { new Vector3(0, 90, 90), Vector3.UnitX, Vector3.UnitY },   // roll first (z), then yaw keeps +y
    };

    [Theory, MemberData(nameof(Turns))]
    public void Euler_angles_turn_vectors_left_handed(Vector3 euler, Vector3 v, Vector3 expected) =>
        Near(expected, Rotations.Euler(euler).Rotate(v));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(45, 0, 0)]
    [InlineData(0, 270, 0)]
    public void Euler_round_trips_in_0_to_360(float x, float y, float z)
    {
        var e = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Assert.InRange(e.X, 0f, 360f);
        var again = Rotations.Euler(e);
        Assert.True(Rotations.Angle(Rotations.Euler(x, y, z), again) < 0.01f);
    }

    [Fact]
    public void Look_rotation_turns_forward_and_keeps_identity_for_zero()
    {
        var q = Rotations.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        Near(Vector3.UnitX, q.Rotate(Vector3.UnitZ));
        Near(Vector3.UnitY, q.Rotate(Vector3.UnitY));
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Vector3.UnitY));
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.UnitY, Vector3.UnitY));
        var down = Rotations.LookRotation(new Vector3(0, -1, 1), Vector3.UnitY);
        Assert.InRange(Rotations.ToEuler(down).X, 44.9f, 45.1f); // a camera looking down has positive pitch
    }
}
