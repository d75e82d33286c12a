using System.Numerics;
using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>The debug overlay's primitives in world space: lines, wire and solid boxes, wire and solid spheres.</summary>
public sealed class DebugDrawer
{
    private const int CircleSegments = 32;
    private readonly WorldPass _pass;

    internal DebugDrawer(WorldPass pass) => _pass = pass;

    /// <summary>A thin line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Line(Vector3 from, Vector3 to, Color colour)
    {
        _pass.RequireOpen("draw a debug line");
        Raylib.DrawLine3D(WorldToRaylib.Position(from), WorldToRaylib.Position(to), colour);
    }

    /// <summary>The twelve edges of the unit box placed by <paramref name="world"/>.</summary>
    public void WireBox(in Matrix4x4 world, Color colour)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            corners[i] = Vector3.Transform(local, world);
        }
        for (int i = 0; i < 8; i++)
        {
            // Each corner joins the corners that differ from it in one axis bit above its own.
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                {
                    Line(corners[i], corners[i | bit], colour);
                }
            }
        }
    }

    /// <summary>The edges of an axis-aligned box.</summary>
    public void WireBox(Vector3 centre, Vector3 size, Color colour) =>
        WireBox(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), colour);

    /// <summary>A lit solid box (drawn by the pass's shape drawer, so alpha is respected).</summary>
    public void SolidBox(in Matrix4x4 world, Color colour) => _pass.Shapes.Draw(ShapeKind.Box, world, colour);

    /// <summary>Three great circles of a sphere.</summary>
    public void WireSphere(Vector3 centre, float radius, Color colour)
    {
        Circle(centre, Vector3.UnitX * radius, Vector3.UnitY * radius, colour);
        Circle(centre, Vector3.UnitY * radius, Vector3.UnitZ * radius, colour);
        Circle(centre, Vector3.UnitZ * radius, Vector3.UnitX * radius, colour);
    }

    /// <summary>A lit solid sphere.</summary>
    public void SolidSphere(Vector3 centre, float radius, Color colour) => _pass.Shapes.DrawSphere(centre, radius, colour);

    private void Circle(Vector3 centre, Vector3 a, Vector3 b, Color colour)
    {
        Vector3 previous = centre + a;
        for (int i = 1; i <= CircleSegments; i++)
        {
            (float sin, float cos) = MathF.SinCos(i * (2f * MathF.PI / CircleSegments));
            Vector3 next = centre + a * cos + b * sin;
            Line(previous, next, colour);
            previous = next;
        }
    }
}
