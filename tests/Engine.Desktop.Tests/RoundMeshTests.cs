/*
 * Checks the triangle list of a generated cylinder of diameter 1 and height 1 standing on y = 0,
 * for several slice counts. Every three positions form one triangle, with a normal stored at the
 * same index as each position.
 */
using System.Numerics;
using Swivel.Engine.Desktop;

namespace Swivel.Engine.Desktop.Tests;

public sealed class RoundMeshTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    [InlineData(28)]
    public void Cylinder_triangles_face_outwards_and_fill_the_unit_cylinder(int slices)
    {
        var (positions, normals) = RoundMeshes.CylinderTriangles(slices);

        // Four triangles per slice with three vertices each: 12 slices give 144 positions.
        Assert.Equal(slices * 4 * 3, positions.Length);
        // Halfway up the axis; a cylinder is convex, so each outward face points away from this
        // point.
        var centre = new Vector3(0f, 0.5f, 0f);
        for (int t = 0; t < positions.Length; t += 3)
        {
            Vector3 a = positions[t], b = positions[t + 1], c = positions[t + 2];
            // Counter-clockwise seen from outside: the winding's normal points away from the centre, as the stored normals do.
            Vector3 winding = Vector3.Cross(b - a, c - a);
            Vector3 middle = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(winding, middle - centre) > 0f, $"triangle {t / 3} of {slices} slices faces inwards (culled from outside)");
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(normals[t + k], winding) > 0f, $"triangle {t / 3}: normal {k} disagrees with its winding");
        }
        foreach (var p in positions)
        {
            Assert.InRange(p.Y, 0f, 1f);
            Assert.True(new Vector2(p.X, p.Z).Length() <= 0.5f + 1e-5f, $"{p} lies outside the radius");
        }
        // The bounds above would also pass for a mesh that is too small; a vertex on the top rim
        // shows that it reaches full size.
        Assert.Contains(positions, p => MathF.Abs(p.X - 0.5f) < 1e-5f && p.Y == 1f);
    }
}
