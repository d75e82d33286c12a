using System.Numerics;
using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Round soft shadows: a radial-gradient texture laid as a flat quad just above the floor under a
/// point. They are queued and drawn after all opaque shapes (depth-tested, no depth writes), so
/// they darken the floor but never hide what stands on it.
/// </summary>
public sealed class BlobShadowDrawer
{
    /// <summary>How far above the given floor height the quad floats, so it does not fight the floor for depth.</summary>
    public const float Lift = 0.015f;

    private const int TextureSize = 64;
    private readonly WorldPass _pass;
    private readonly Texture2D _texture;
    private Blob[] _blobs = new Blob[64];
    private int _count;

    internal BlobShadowDrawer(WorldPass pass, DesktopResources resources)
    {
        _pass = pass;
        _texture = MakeTexture(resources);
    }

    /// <summary>Colour of the shadows (a warm dark grey rather than black, so shadows read as soft light).</summary>
    public Color Colour { get; set; } = new(58, 48, 40, 255);

    /// <summary>A shadow of <paramref name="radius"/> on the floor at <paramref name="floorPoint"/> (world space); <paramref name="strength"/> 0 to 1 is its darkness at the centre.</summary>
    public void Draw(Vector3 floorPoint, float radius, float strength)
    {
        _pass.RequireOpen("draw a blob shadow");
        // A blob is a square quad: its corners lie radius x sqrt(2) from the centre.
        if (radius <= 0f || strength <= 0f || !_pass.MayBeVisible(floorPoint, radius * 1.4143f))
        {
            return;
        }
        if (_count == _blobs.Length)
        {
            Array.Resize(ref _blobs, _blobs.Length * 2);
        }
        _blobs[_count++] = new Blob(WorldToRaylib.Position(floorPoint), radius, Math.Clamp(strength, 0f, 1f));
    }

    internal void Flush()
    {
        if (_count == 0)
        {
            return;
        }
        GlState.BeginBlendedLayer();
        try
        {
            Rlgl.SetTexture(_texture.Id);
            // The normal is state rlgl gives every vertex after it: the quads all face up.
            Rlgl.Normal3f(0f, 1f, 0f);
            for (int i = 0; i < _count; i++)
            {
                ref readonly Blob blob = ref _blobs[i];
                float y = blob.Centre.Y + Lift;
                float x0 = blob.Centre.X - blob.Radius;
                float x1 = blob.Centre.X + blob.Radius;
                float z0 = blob.Centre.Z - blob.Radius;
                float z1 = blob.Centre.Z + blob.Radius;
                Color colour = Colour with { A = (byte)(Colour.A * blob.Strength) };
                GlState.TexturedQuad(colour, new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0));
            }
            Rlgl.SetTexture(0);
        }
        finally
        {
            GlState.EndBlendedLayer();
            _count = 0;
        }
    }

    internal void DiscardQueued() => _count = 0;

    // (1 - r^2)^2: dark in the middle, no visible rim at the edge.
    private static Texture2D MakeTexture(DesktopResources resources) =>
        RadialTexture.Make(resources, TextureSize, r => r >= 1f ? 0f : (1f - r * r) * (1f - r * r), "blob shadow");

    private readonly record struct Blob(Vector3 Centre, float Radius, float Strength);
}
