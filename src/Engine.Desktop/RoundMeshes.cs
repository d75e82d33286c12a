using System.Numerics;
using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>Round meshes made here rather than by raylib, with no more triangles than their outline needs.</summary>
internal static class RoundMeshes
{
    /// <summary>
    /// An upright cylinder of radius 0.5 from y = 0 to y = 1 (the shape of raylib's generated one), uploaded: see
    /// <see cref="CylinderTriangles"/>. raylib's own cylinder splits the band into eight rings, which adds
    /// triangles but no shape.
    /// </summary>
    public static Mesh Cylinder(int slices)
    {
        var (positions, normals) = CylinderTriangles(slices);
        var mesh = new Mesh { VertexCount = positions.Length, TriangleCount = positions.Length / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        positions.CopyTo(mesh.VerticesAs<Vector3>());
        normals.CopyTo(mesh.NormalsAs<Vector3>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// The cylinder's triangles, three vertices each, counter-clockwise seen from outside (raylib's front face): one
    /// band of <paramref name="slices"/> quads with smooth normals and two flat caps.
    /// </summary>
    public static (Vector3[] Positions, Vector3[] Normals) CylinderTriangles(int slices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        var positions = new Vector3[slices * 12];
        var normals = new Vector3[slices * 12];
        int n = 0;
        void Add(Vector3 position, Vector3 normal)
        {
            positions[n] = position;
            normals[n] = normal;
            n++;
        }
        for (int i = 0; i < slices; i++)
        {
            float a0 = MathF.Tau * i / slices;
            float a1 = MathF.Tau * (i + 1) / slices;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            Vector3 b0 = d0 * 0.5f, b1 = d1 * 0.5f;
            Vector3 t0 = b0 + Vector3.UnitY, t1 = b1 + Vector3.UnitY;
            // Band: (b0, t0, b1) and (b1, t0, t1).
            Add(b0, d0);
            Add(t0, d0);
            Add(b1, d1);
            Add(b1, d1);
            Add(t0, d0);
            Add(t1, d1);
            // Top cap faces +y, bottom cap -y.
            Add(Vector3.UnitY, Vector3.UnitY);
            Add(t1, Vector3.UnitY);
            Add(t0, Vector3.UnitY);
            Add(Vector3.Zero, -Vector3.UnitY);
            Add(b0, -Vector3.UnitY);
            Add(b1, -Vector3.UnitY);
        }
        return (positions, normals);
    }
}
