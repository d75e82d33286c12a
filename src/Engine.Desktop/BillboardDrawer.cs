using System.Numerics;
using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>
/// Camera-facing quads for particles, each with a colour, a size and a turn in the screen plane.
/// They are queued and drawn after opaque shapes and transparent shapes, blended without depth
/// writes; they are not sorted among themselves, which soft, small particles do not show.
/// </summary>
public sealed class BillboardDrawer
{
    private const int TextureSize = 32;
    private readonly WorldPass _pass;
    private readonly Texture2D _dot;
    private Billboard[] _items = new Billboard[256];
    private int _count;

    internal BillboardDrawer(WorldPass pass, DesktopResources resources)
    {
        _pass = pass;
        _dot = MakeDot(resources);
    }

    /// <summary>A quad of width and height <paramref name="size"/> centred at <paramref name="position"/> (world space), turned <paramref name="turnDegrees"/> in the screen plane.</summary>
    public void Draw(Vector3 position, float size, Color colour, float turnDegrees = 0f, BillboardStyle style = BillboardStyle.SoftDot)
    {
        _pass.RequireOpen("draw a billboard");
        if (size <= 0f || colour.A == 0)
        {
            return;
        }
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[_count++] = new Billboard(WorldToRaylib.Position(position), size * 0.5f, colour, turnDegrees * (MathF.PI / 180f), style);
    }

    internal void Flush()
    {
        if (_count == 0)
        {
            return;
        }
        Vector3 right = _pass.Right;
        Vector3 up = _pass.Up;
        GlState.BeginBlendedLayer();
        try
        {
            for (int i = 0; i < _count; i++)
            {
                ref readonly Billboard item = ref _items[i];
                (float sin, float cos) = MathF.SinCos(item.Turn);
                Vector3 across = (right * cos + up * sin) * item.HalfSize;
                Vector3 along = (up * cos - right * sin) * item.HalfSize;
                Vector3 c = item.Centre;
                Rlgl.SetTexture(item.Style == BillboardStyle.SoftDot ? _dot.Id : Rlgl.GetTextureIdDefault());
                GlState.TexturedQuad(item.Colour, c - across + along, c - across - along, c + across - along, c + across + along);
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

    private static Texture2D MakeDot(DesktopResources resources) =>
        RadialTexture.Make(resources, TextureSize, r =>
        {
            // Solid core, soft last third.
            float t = Math.Clamp((1f - r) / 0.35f, 0f, 1f);
            return t * t * (3f - 2f * t);
        }, "particle dot");

    private readonly record struct Billboard(Vector3 Centre, float HalfSize, Color Colour, float Turn, BillboardStyle Style);
}
