using System.Numerics;
using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Draws the generated shapes (made once at construction and reused) with the lighting shader.
/// Opaque shapes are gathered per mesh and drawn at the end of the pass in one instanced call each; shapes whose
/// colour has alpha below 255 are queued and drawn after every opaque shape, back to front, without depth writes.
/// Round shapes that cover few pixels on screen use coarser meshes whose facets stay under about a pixel.
/// </summary>
public sealed class ShapeDrawer
{
    private const int SphereRings = 16;
    private const int SphereSlices = 24;
    private const int RoundSlices = 28;
    private const int CoarseSphereRings = 8;
    private const int CoarseSphereSlices = 12;
    private const int CoarseRoundSlices = 12;

    /// <summary>Round shapes narrower than this on screen (pixels) use the coarse meshes: a 12-sided outline is then within about 0.7 px of the circle.</summary>
    internal const float CoarseBelowPixels = 40f;

    private static readonly Comparison<Transparent> FarthestFirst = (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);

    private readonly WorldPass _pass;
    private readonly ShapeBatch[] _batches = new ShapeBatch[(int)Piece.Count];
    private Material _material;
    private Material _instancedMaterial;
    private Transparent[] _transparent = new Transparent[64];
    private int _transparentCount;

    internal ShapeDrawer(WorldPass pass, DesktopResources resources, LitShader lit, LitShader instanced)
    {
        _pass = pass;
        var meshes = new Mesh[(int)Piece.Count];
        meshes[(int)Piece.Box] = resources.AddMesh(Raylib.GenMeshCube(1f, 1f, 1f), "box");
        meshes[(int)Piece.Sphere] = resources.AddMesh(Raylib.GenMeshSphere(0.5f, SphereRings, SphereSlices), "sphere");
        meshes[(int)Piece.CoarseSphere] = resources.AddMesh(Raylib.GenMeshSphere(0.5f, CoarseSphereRings, CoarseSphereSlices), "coarse sphere");
        meshes[(int)Piece.Cylinder] = resources.AddMesh(RoundMeshes.Cylinder(RoundSlices), "cylinder");
        meshes[(int)Piece.CoarseCylinder] = resources.AddMesh(RoundMeshes.Cylinder(CoarseRoundSlices), "coarse cylinder");
        meshes[(int)Piece.Hemisphere] = resources.AddMesh(Raylib.GenMeshHemiSphere(0.5f, SphereRings / 2, RoundSlices), "hemisphere");
        meshes[(int)Piece.CoarseHemisphere] = resources.AddMesh(Raylib.GenMeshHemiSphere(0.5f, CoarseSphereRings / 2, CoarseRoundSlices), "coarse hemisphere");
        meshes[(int)Piece.Plane] = resources.AddMesh(Raylib.GenMeshPlane(1f, 1f, 1, 1), "plane");
        for (int i = 0; i < _batches.Length; i++)
        {
            _batches[i] = new ShapeBatch(meshes[i]);
        }
        _material = resources.CreateMaterial(lit.Shader);
        _instancedMaterial = resources.CreateMaterial(instanced.Shader);
    }

    /// <summary>The meshes shapes are made of; a round one comes in a fine and a coarse version.</summary>
    internal enum Piece
    {
        Box,
        Sphere,
        CoarseSphere,
        Cylinder,
        CoarseCylinder,
        Hemisphere,
        CoarseHemisphere,
        Plane,
        Count,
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
        if (!_pass.MayBeVisible(world.Translation, BoundingRadius(shape, world)))
        {
            return;
        }
        if (colour.A < 255)
        {
            Queue(shape, world, colour);
            return;
        }
        Emit(shape, world, colour, immediate: false);
    }

    /// <summary>Number of opaque placements of <paramref name="piece"/> waiting for the end of the pass (for tests).</summary>
    internal int QueuedOpaqueCount(Piece piece) => _batches[(int)piece].Count;

    /// <summary>Draws a box of <paramref name="size"/> centred at <paramref name="centre"/>.</summary>
    public void DrawBox(Vector3 centre, Vector3 size, Quaternion rotation, Color colour) =>
        Draw(ShapeKind.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre), colour);

    /// <summary>Draws a sphere of <paramref name="radius"/> at <paramref name="centre"/>.</summary>
    public void DrawSphere(Vector3 centre, float radius, Color colour) =>
        Draw(ShapeKind.Sphere, Matrix4x4.CreateScale(radius * 2f) * Matrix4x4.CreateTranslation(centre), colour);

    /// <summary>Draws the gathered opaque shapes, one instanced call per mesh.</summary>
    internal void FlushOpaque()
    {
        foreach (ShapeBatch batch in _batches)
        {
            batch.Flush(_instancedMaterial);
        }
    }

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
        queued.Sort(FarthestFirst);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        try
        {
            foreach (ref readonly Transparent item in queued)
            {
                Emit(item.Shape, item.World, item.Colour, immediate: true);
            }
        }
        finally
        {
            Rlgl.EnableDepthMask();
            _transparentCount = 0;
        }
    }

    internal void DiscardQueued()
    {
        _transparentCount = 0;
        foreach (ShapeBatch batch in _batches)
        {
            batch.Discard();
        }
    }

    private void Queue(ShapeKind shape, in Matrix4x4 world, Color colour)
    {
        if (_transparentCount == _transparent.Length)
        {
            Array.Resize(ref _transparent, _transparent.Length * 2);
        }
        _transparent[_transparentCount++] = new Transparent { Shape = shape, World = world, Colour = colour };
    }

    /// <summary>Draws the pieces of a shape now (<paramref name="immediate"/>) or adds them to the batches of the pass.</summary>
    private void Emit(ShapeKind shape, in Matrix4x4 world, Color colour, bool immediate)
    {
        switch (shape)
        {
            case ShapeKind.Box:
                Add(Piece.Box, world, colour, immediate);
                break;
            case ShapeKind.Sphere:
                Add(Fine(world) ? Piece.Sphere : Piece.CoarseSphere, world, colour, immediate);
                break;
            case ShapeKind.Cylinder:
                // raylib's cylinder stands on y = 0; centre it on the local origin.
                Add(Fine(world) ? Piece.Cylinder : Piece.CoarseCylinder, Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * world, colour, immediate);
                break;
            case ShapeKind.Capsule:
                AddCapsule(world, colour, immediate);
                break;
            case ShapeKind.Plane:
                Add(Piece.Plane, world, colour, immediate);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, "unknown shape");
        }
    }

    /// <summary>The radius of a sphere about the placement's origin that holds the whole shape.</summary>
    internal static float BoundingRadius(ShapeKind shape, in Matrix4x4 world)
    {
        // Every unit shape fits in the box from -0.5 to 0.5 on each axis (a capsule in twice that along y, since its
        // caps grow with the wider of x and z: twice the whole box bounds it).
        float halfDiagonal = 0.5f * MathF.Sqrt(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared()
            + new Vector3(world.M21, world.M22, world.M23).LengthSquared()
            + new Vector3(world.M31, world.M32, world.M33).LengthSquared());
        return shape == ShapeKind.Capsule ? 2f * halfDiagonal : halfDiagonal;
    }

    /// <summary>Whether a unit round shape placed by <paramref name="world"/> is wide enough on screen to need the fine mesh.</summary>
    private bool Fine(in Matrix4x4 world)
    {
        float diameter = MathF.Sqrt(MathF.Max(
            MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(), new Vector3(world.M21, world.M22, world.M23).LengthSquared()),
            new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        return _pass.PixelsAcross(world.Translation, diameter) >= CoarseBelowPixels;
    }

    /// <summary>A tube and two round caps whose radius follows the larger horizontal scale, so caps never squash.</summary>
    private void AddCapsule(in Matrix4x4 world, Color colour, bool immediate)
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
        bool fine = _pass.PixelsAcross(centre, diameter) >= CoarseBelowPixels;
        if (halfTube > 0f)
        {
            Add(fine ? Piece.Cylinder : Piece.CoarseCylinder, Basis(unitX * diameter, unitY * (2f * halfTube), unitZ * diameter, centre - unitY * halfTube), colour, immediate);
        }
        Piece cap = fine ? Piece.Hemisphere : Piece.CoarseHemisphere;
        Add(cap, Basis(unitX * diameter, unitY * diameter, unitZ * diameter, centre + unitY * halfTube), colour, immediate);
        // The lower cap is the upper one turned over about x (a rotation, so winding is kept).
        Add(cap, Basis(unitX * diameter, -unitY * diameter, -unitZ * diameter, centre - unitY * halfTube), colour, immediate);
    }

    private static Matrix4x4 Basis(Vector3 x, Vector3 y, Vector3 z, Vector3 translation) => new(
        x.X, x.Y, x.Z, 0f,
        y.X, y.Y, y.Z, 0f,
        z.X, z.Y, z.Z, 0f,
        translation.X, translation.Y, translation.Z, 1f);

    private unsafe void Add(Piece piece, in Matrix4x4 world, Color colour, bool immediate)
    {
        Matrix4x4 model = WorldToRaylib.ModelMatrix(world);
        if (immediate)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
            Raylib.DrawMesh(_batches[(int)piece].Mesh, _material, model);
        }
        else
        {
            _batches[(int)piece].Add(model, colour);
        }
    }

    private struct Transparent
    {
        public ShapeKind Shape;
        public Matrix4x4 World;
        public Color Colour;
        public float DistanceSquared;
    }
}
