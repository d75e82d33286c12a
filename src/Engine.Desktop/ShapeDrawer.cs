using System.Numerics;
using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Draws the generated shapes (made once at construction and reused) with the lighting shader.
/// Opaque shapes draw at once; shapes whose colour has alpha below 255 are queued and drawn at the
/// end of the pass, back to front, without depth writes, after every opaque shape.
/// </summary>
public sealed class ShapeDrawer
{
    private const int SphereRings = 16;
    private const int SphereSlices = 24;
    private const int RoundSlices = 28;

    private readonly WorldPass _pass;
    private readonly Mesh _box;
    private readonly Mesh _sphere;
    private readonly Mesh _cylinder;
    private readonly Mesh _hemisphere;
    private readonly Mesh _plane;
    private Material _material;
    private Transparent[] _transparent = new Transparent[64];
    private int _transparentCount;

    internal ShapeDrawer(WorldPass pass, DesktopResources resources, LitShader lit)
    {
        _pass = pass;
        _box = resources.AddMesh(Raylib.GenMeshCube(1f, 1f, 1f), "box");
        _sphere = resources.AddMesh(Raylib.GenMeshSphere(0.5f, SphereRings, SphereSlices), "sphere");
        _cylinder = resources.AddMesh(Raylib.GenMeshCylinder(0.5f, 1f, RoundSlices), "cylinder");
        _hemisphere = resources.AddMesh(Raylib.GenMeshHemiSphere(0.5f, SphereRings / 2, RoundSlices), "hemisphere");
        _plane = resources.AddMesh(Raylib.GenMeshPlane(1f, 1f, 1, 1), "plane");
        _material = resources.CreateMaterial(lit.Shader);
    }

    /// <summary>Number of transparent shapes waiting for the end of the pass.</summary>
    public int QueuedTransparentCount => _transparentCount;

    /// <summary>Draws <paramref name="shape"/> placed by <paramref name="world"/> (world space, System.Numerics convention) in <paramref name="colour"/>.</summary>
    public void Draw(ShapeKind shape, in Matrix4x4 world, Color colour)
    {
        _pass.RequireOpen("draw a shape");
        if (colour.A == 0)
        {
            return;
        }
        if (colour.A < 255)
        {
            Queue(shape, world, colour);
            return;
        }
        DrawNow(shape, world, colour);
    }

    /// <summary>Draws a box of <paramref name="size"/> centred at <paramref name="centre"/>.</summary>
    public void DrawBox(Vector3 centre, Vector3 size, Quaternion rotation, Color colour) =>
        Draw(ShapeKind.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre), colour);

    /// <summary>Draws a sphere of <paramref name="radius"/> at <paramref name="centre"/>.</summary>
    public void DrawSphere(Vector3 centre, float radius, Color colour) =>
        Draw(ShapeKind.Sphere, Matrix4x4.CreateScale(radius * 2f) * Matrix4x4.CreateTranslation(centre), colour);

    internal void FlushTransparent(Vector3 eye)
    {
        if (_transparentCount == 0)
        {
            return;
        }
        Span<Transparent> queued = _transparent.AsSpan(0, _transparentCount);
        for (int i = 0; i < queued.Length; i++)
        {
            Vector3 centre = WorldToRaylib.Position(queued[i].World.Translation);
            queued[i].DistanceSquared = Vector3.DistanceSquared(centre, eye);
        }
        queued.Sort(new FarthestFirst());
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        try
        {
            foreach (ref readonly Transparent item in queued)
            {
                DrawNow(item.Shape, item.World, item.Colour);
            }
        }
        finally
        {
            Rlgl.EnableDepthMask();
            _transparentCount = 0;
        }
    }

    internal void DiscardQueued() => _transparentCount = 0;

    private void Queue(ShapeKind shape, in Matrix4x4 world, Color colour)
    {
        if (_transparentCount == _transparent.Length)
        {
            Array.Resize(ref _transparent, _transparent.Length * 2);
        }
        _transparent[_transparentCount++] = new Transparent { Shape = shape, World = world, Colour = colour };
    }

    private unsafe void DrawNow(ShapeKind shape, in Matrix4x4 world, Color colour)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        switch (shape)
        {
            case ShapeKind.Box:
                DrawMesh(_box, world);
                break;
            case ShapeKind.Sphere:
                DrawMesh(_sphere, world);
                break;
            case ShapeKind.Cylinder:
                // raylib's cylinder stands on y = 0; centre it on the local origin.
                DrawMesh(_cylinder, Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * world);
                break;
            case ShapeKind.Capsule:
                DrawCapsule(world);
                break;
            case ShapeKind.Plane:
                DrawMesh(_plane, world);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, "unknown shape");
        }
    }

    /// <summary>A tube and two round caps whose radius follows the larger horizontal scale, so caps never squash.</summary>
    private void DrawCapsule(in Matrix4x4 world)
    {
        Vector3 axisX = new(world.M11, world.M12, world.M13);
        Vector3 axisY = new(world.M21, world.M22, world.M23);
        Vector3 axisZ = new(world.M31, world.M32, world.M33);
        float scaleX = axisX.Length();
        float scaleY = axisY.Length();
        float scaleZ = axisZ.Length();
        if (scaleX <= 0f || scaleY <= 0f || scaleZ <= 0f)
        {
            return;
        }
        Vector3 unitX = axisX / scaleX;
        Vector3 unitY = axisY / scaleY;
        Vector3 unitZ = axisZ / scaleZ;
        Vector3 centre = world.Translation;
        float radius = 0.5f * MathF.Max(scaleX, scaleZ);
        float halfTube = MathF.Max(0f, scaleY - radius);
        float diameter = 2f * radius;
        if (halfTube > 0f)
        {
            DrawMesh(_cylinder, Basis(unitX * diameter, unitY * (2f * halfTube), unitZ * diameter, centre - unitY * halfTube));
        }
        DrawMesh(_hemisphere, Basis(unitX * diameter, unitY * diameter, unitZ * diameter, centre + unitY * halfTube));
        // The lower cap is the upper one turned over about x (a rotation, so winding is kept).
        DrawMesh(_hemisphere, Basis(unitX * diameter, -unitY * diameter, -unitZ * diameter, centre - unitY * halfTube));
    }

    private static Matrix4x4 Basis(Vector3 x, Vector3 y, Vector3 z, Vector3 translation) => new(
        x.X, x.Y, x.Z, 0f,
        y.X, y.Y, y.Z, 0f,
        z.X, z.Y, z.Z, 0f,
        translation.X, translation.Y, translation.Z, 1f);

    private void DrawMesh(Mesh mesh, in Matrix4x4 world) => Raylib.DrawMesh(mesh, _material, WorldToRaylib.ModelMatrix(world));

    private struct Transparent
    {
        public ShapeKind Shape;
        public Matrix4x4 World;
        public Color Colour;
        public float DistanceSquared;
    }

    private readonly struct FarthestFirst : IComparer<Transparent>
    {
        public int Compare(Transparent a, Transparent b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    }
}
