using System.Numerics;
using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>
/// The opaque placements of one mesh gathered during a pass and drawn in one instanced call at its end. Each entry is
/// a raylib model matrix whose bottom row, (0, 0, 0, 1) for every affine placement, carries the colour instead; the
/// instanced lighting shader reads it from there and restores the row.
/// </summary>
internal sealed class ShapeBatch
{
    private Matrix4x4[] _instances = new Matrix4x4[64];

    public ShapeBatch(Mesh mesh) => Mesh = mesh;

    public Mesh Mesh { get; }

    public int Count { get; private set; }

    /// <summary>Adds a placement given as a raylib model matrix (see <see cref="WorldToRaylib.ModelMatrix"/>).</summary>
    public void Add(in Matrix4x4 model, Color colour)
    {
        if (Count == _instances.Length)
        {
            Array.Resize(ref _instances, _instances.Length * 2);
        }
        // Raylib-cs hands M41..M44 to raylib as the matrix's bottom row.
        Matrix4x4 entry = model;
        entry.M41 = colour.R / 255f;
        entry.M42 = colour.G / 255f;
        entry.M43 = colour.B / 255f;
        entry.M44 = colour.A / 255f;
        _instances[Count++] = entry;
    }

    /// <summary>The colour an entry carries, as the shader reads it (for tests).</summary>
    internal static Vector4 ColourOf(in Matrix4x4 entry) => new(entry.M41, entry.M42, entry.M43, entry.M44);

    internal ReadOnlySpan<Matrix4x4> Entries => _instances.AsSpan(0, Count);

    public unsafe void Flush(Material material)
    {
        if (Count == 0)
        {
            return;
        }
        fixed (Matrix4x4* instances = _instances)
        {
            Raylib.DrawMeshInstanced(Mesh, material, instances, Count);
        }
        Count = 0;
    }

    public void Discard() => Count = 0;
}
